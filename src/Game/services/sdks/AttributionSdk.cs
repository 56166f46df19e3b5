using Engine.Core;

namespace Qorv;

/// <summary>
/// The attribution service of this desktop build, on its own object: configured with the app's
/// token and environment, then started. There is no install to attribute on a desktop, so nothing
/// leaves the machine; it keeps what it was given. Main thread only.
/// </summary>
public sealed class AttributionSdk : Component
{
    public string AppToken { get; private set; } = "";

    public AttributionEnvironment Environment { get; private set; }

    /// <summary>Sending while the app is in the background is allowed, as configured by the hub.</summary>
    public bool SendInBackground { get; private set; }

    public bool IsStarted { get; private set; }

    public void Configure(string appToken, AttributionEnvironment environment)
    {
        AppToken = appToken;
        Environment = environment;
        SendInBackground = true;
    }

    public void StartTracking() => IsStarted = true;
}
