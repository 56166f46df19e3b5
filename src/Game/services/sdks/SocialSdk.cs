using Engine.Core;

namespace Qorv;

/// <summary>The social service of this desktop build: it starts, and has nothing to share with. One per running game.</summary>
public sealed class SocialSdk
{
    public static SocialSdk Current => Runtime.Current.Service<SocialSdk>();

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;
}
