/*
 * Compares, in screen pixels, the lowest point of each block with the top edge of the power-up
 * row. The app runs at a fixed portrait size, once with a simulated banner and once without, and
 * the layout gets 120 frames to settle before anything is measured.
 */
using System.Numerics;
using Cairnix;
using Cairnix.UI;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Services;

namespace Game.Tests.Game.Presentation;

/// <summary>The scene keeps clear of the banner's strip as the HUD does, so the HUD lifted over the banner covers no block.</summary>
public sealed class CameraSafeAreaTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_block_of_the_column_lies_under_the_power_up_buttons_with_or_without_the_banner(bool banner)
    {
        // Ads are switched off in the configuration, so the simulation flag set below decides
        // whether a banner strip is reserved.
        using var app = new AppHost(config: c => c["ads"]!["enabled"] = false);
        app.Runtime.Screen.Width = 540;
        app.Runtime.Screen.Height = 960;
        app.Runtime.Screen.Dpi = 96f;
        app.StepUntilGameShown();
        app.Hub.bannerSimulation = banner;
        foreach (var type in new[] { PowerupType.Slick, PowerupType.SuperGlue, PowerupType.Organize })
        {
            // The power-ups are unlocked before the row is shown, so their buttons take part in
            // the measurement.
            UserData.UnlockPowerUp(type);
        }

        var hud = InGameUIController.Instance!;
        hud.ShowPowerUps();
        app.Step(120);

        var rowTop = hud.PowerUpUIs.Max(p => ((RectTransform)p.Transform).ScreenRect.YMax);
        var camera = Camera.Main!;
        Span<Vector3> corners = stackalloc Vector3[8];
        var renderers = new List<MeshRenderer>();
        foreach (var item in LevelController.Instance!.Items)
        {
            renderers.Clear();
            item.GameObject.GetComponentsInChildren(renderers);
            // A block may have several renderers; the one with the tallest bounds stands for it.
            var box = renderers.Select(r => r.Bounds).MaxBy(b => b.Size.Y);
            var lowest = float.MaxValue;
            for (var i = 0; i < 8; i++)
            {
                // The three low bits of i pick minimum or maximum per axis, which covers all eight
                // corners: i = 5 gives Max.X, Min.Y, Max.Z.
                var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
                lowest = Math.Min(lowest, camera.WorldToScreenPoint(corner).Y);
            }

            Assert.True(lowest > rowTop, $"a block reaches down to row {lowest:F0}, the power-up buttons reach up to {rowTop:F0} (banner {banner})");
        }
    }
}
