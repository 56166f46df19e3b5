/*
 * Assembles the gem reward display on the first call to Ensure and returns the existing controller
 * on later calls. The parts are built under a switched-off canvas, handed to the controller as its
 * single currency entry, and only then is the canvas switched on.
 */
using System.Numerics;
using Cairnix.UI;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Qorv;

namespace Cairnix;

/// <summary>
/// The app-wide gem fly-in: its own overlay canvas above the HUD and the dialogs, and the gem entry
/// (a gem icon, the "+amount" label, the information text, the burst and arrival sounds). Made
/// once, on the first load of the game scene; it outlives the scene.
/// </summary>
internal static class CurrencyEffects
{
    public const int SortingOrder = 40;

    public static CurrencyEffectController Ensure()
    {
        if (CurrencyEffectController.HasInstance)
        {
            return CurrencyEffectController.Instance;
        }

        var canvas = UiFactory.CreateCanvas(nameof(CurrencyEffectController), sortingOrder: SortingOrder);
        // Stays off until the currency list is filled, so the controller added below does not
        // start without its entry.
        canvas.GameObject.SetActive(false);
        canvas.referenceResolution = new Vector2(1080f, 1920f);
        // Weighs the width and height ratios equally, so neither alone sets the scale on screens
        // that are not 9:16.
        canvas.matchWidthOrHeight = 0.5f;

        var icon = UiFactory.Create<Image>("Gem Icon", canvas.Transform);
        icon.sprite = HudPictures.IconGem;
        icon.RectTransform.SizeDelta = new Vector2(84f, 84f);
        icon.raycastTarget = false;
        // Hidden on its own, because activating the canvas at the end would otherwise show it at
        // once.
        icon.GameObject.SetActive(false);

        var amount = UiFactory.Create<CanvasGroup>("Gem Amount", canvas.Transform);
        // Lets touches through to the screens underneath while the amount is showing.
        amount.blocksRaycasts = false;
        amount.GetRectTransform().SizeDelta = new Vector2(300f, 100f);
        var amountText = UiFactory.Create<Label>("Amount", amount.Transform);
        amountText.RectTransform.SizeDelta = new Vector2(300f, 100f);
        amountText.fontSize = 72f;
        amountText.alignment = TextAnchor.MiddleCenter;
        amountText.raycastTarget = false;
        amount.GameObject.SetActive(false);

        var information = UiFactory.Create<Label>("Information", canvas.Transform);
        information.RectTransform.SizeDelta = new Vector2(800f, 80f);
        // With centred pivots, half the amount's height (50) plus half of this one's (40) makes
        // 90, so the two boxes meet without overlapping.
        information.RectTransform.AnchoredPosition = new Vector2(0f, 90f);
        information.fontSize = 48f;
        information.alignment = TextAnchor.MiddleCenter;
        information.color = Color.White;
        information.raycastTarget = false;
        information.GameObject.SetActive(false);

        var sounds = GameSounds.Get();
        var controller = canvas.GameObject.AddComponent<CurrencyEffectController>();
        controller.currencies =
        [
            new CurrencyEffectController.Currency
            {
                id = PanelGem.CurrencyId,
                icon = icon,
                panel = amount,
                textInformation = information,
                soundReward = sounds.GemBurst,
                soundFinished = sounds.GemTick,
            },
        ];
        canvas.GameObject.SetActive(true);
        return controller;
    }
}
