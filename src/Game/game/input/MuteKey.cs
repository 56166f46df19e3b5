using Cairnix.UI;
using Engine.Core;
using Engine.Input;
using Qorv;

namespace Cairnix;

/// <summary>
/// M mutes everything, and M again brings it all back: when music or sound effects play, both go
/// quiet; when both are quiet, both come back. It goes through the hub's toggles, so the choice is
/// stored with the settings and the settings page shows it. Without the hub (a game scene on its
/// own) the key does nothing. One per game scene, handed the settings page by the scene builder;
/// main thread only.
/// </summary>
public sealed class MuteKey : Component
{
    /// <summary>The settings page, brought up to date when it shows.</summary>
    public SettingsMenu? settings;

    /// <summary>Mutes all if anything plays, else unmutes all.</summary>
    public static void ToggleAll(QorvController hub)
    {
        ArgumentNullException.ThrowIfNull(hub);
        var mute = !QorvController.IsMuted || !QorvController.IsSFXMuted;
        if (QorvController.IsMuted != mute)
        {
            hub.ToggleMuteMusic();
        }

        if (QorvController.IsSFXMuted != mute)
        {
            hub.ToggleMuteSFX();
        }

        Engine.Platform.Log.Info(mute ? "Sound off (M)." : "Sound on (M).");
    }

    protected override void Update()
    {
        if (Runtime.Input.GetKeyDown(Key.M) && QorvController.HasInstance)
        {
            ToggleAll(QorvController.Instance);
            var page = settings ?? throw SceneWiring.Missing(this, nameof(settings));
            if (page.IsShowing)
            {
                page.Refresh();
            }
        }
    }

    protected override void Start() => SceneWiring.Require(this, [(settings, nameof(settings))]);
}
