using Qorv;

namespace Cairnix.UI;

/// <summary>The HUD's gem counter: the player's gems, the target of the gem fly-in.</summary>
public sealed class PanelGem : PanelCurrency
{
    public const string CurrencyId = "Coin";

    public override string Id => CurrencyId;

    public override long GetCurrentValue() => UserData.Gems;
}
