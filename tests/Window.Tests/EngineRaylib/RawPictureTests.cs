/*
 * Draws two pictures made from bytes on a UI canvas, one of them already destroyed, saves a
 * screenshot after three frames and samples single pixels of it. The upper and lower samples show
 * whether the rows came out in the right order; the third shows what stands in the destroyed
 * picture's place.
 */
using System.Numerics;
using Engine.Core;
using Engine.Imaging;
using Engine.Raylib;
using Engine.UI;
using Window.Tests.Support;

namespace Window.Tests.EngineRaylib;

/// <summary>A picture made at run time reaches the window the right way up; a destroyed one draws as plain colour.</summary>
[Collection(WindowCollection.Name)]
public sealed class RawPictureTests
{
    [WindowFact]
    public void A_run_time_picture_is_drawn_upright_and_a_destroyed_one_as_plain_colour()
    {
        using var dir = new TempDirectory();
        using var host = new RaylibHost(new RaylibHostOptions { Uncapped = true });
        using var runtime = new Runtime(1, host.Input);
        var canvas = UiFactory.CreateCanvas("Canvas");
        canvas.referenceResolution = new Vector2(540f, 960f);
        var image = UiFactory.Create<RawImage>("Picture", canvas.Transform);
        image.RectTransform.SizeDelta = new Vector2(200f, 200f);

        // Rows from the top: the upper half red, the lower half green.
        var pixels = new byte[8 * 8 * 4];
        for (var i = 0; i < 64; i++)
        {
            // Eight pixels a row, so indices 0 to 31 are the top four rows.
            var top = i < 32;
            pixels[(i * 4) + 0] = (byte)(top ? 230 : 20);
            pixels[(i * 4) + 1] = (byte)(top ? 20 : 210);
            pixels[(i * 4) + 2] = 20;
            pixels[(i * 4) + 3] = 255;
        }

        image.texture = new Picture(8, 8, pixels);
        var gone = UiFactory.Create<RawImage>("Destroyed", canvas.Transform);
        gone.RectTransform.SizeDelta = new Vector2(100f, 100f);
        gone.RectTransform.AnchoredPosition = new Vector2(0f, 300f);
        // A copy of the bytes keeps the two pictures independent of each other.
        gone.texture = new Picture(8, 8, (byte[])pixels.Clone());
        gone.texture.Destroy();
        var shot = dir.File("picture.png");
        // Checked before loading, so a failed screenshot reports its own error.
        Assert.Null(host.Run(runtime, frames: 3, screenshotPath: shot).ScreenshotError);
        var png = PngImage.Load(shot);
        // The middle of the view, not of the window, as the letterbox may set the picture off from
        // the corner.
        var (cx, cy) = (host.View.X + (host.View.Width / 2), host.View.Y + (host.View.Height / 2));
        // Screenshot rows count downwards, so minus is up. The picture reaches 100 units from its
        // centre, which puts 50 well inside either half.
        var upper = png[cx, cy - 50];
        var lower = png[cx, cy + 50];
        Assert.True(upper.R > 180 && upper.G < 80, $"the upper half is {upper}");
        Assert.True(lower.G > 160 && lower.R < 80, $"the lower half is {lower}");

        // The destroyed picture was anchored 300 units up. Its pixels were red and green, so a
        // bright value in all three channels shows that they were not drawn.
        var plain = png[cx, cy - 300];
        Assert.True(plain.R > 200 && plain.G > 200 && plain.B > 200, $"a destroyed picture still draws {plain}");
    }
}
