using System.Globalization;
using System.Text.Json;
using Cairnix;
using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Engine.Raylib;
using Engine.UI;
using Qorv;
using Tesk;

namespace App;

/// <summary>
/// The look check (--shot-screens DIR): every screen of <see cref="ScreenStages"/> is staged on a
/// fresh game in memory (an empty store, no save file read or written, no sound), played in steps
/// of 1/60 s to its moment, frozen, drawn in the window and saved as DIR/NAME.png. DIR/screens.json
/// lists, per picture, where each of the screen's parts is (pixels from the top-left corner) and
/// which picture and tint it is drawn with, for the window test that checks them.
/// </summary>
internal static class ScreenShots
{
    public const string ManifestName = "screens.json";

    private const float Step = 1f / 60f;

    /// <summary>The look check draws the same pictures each time, unless --seed asks for another.</summary>
    private const int StageSeed = 1;

    public static int Run(AppOptions options, string directory)
    {
        var assets = AppPaths.DefaultAssetDirectory;
        var config = AppConfig.Load(assets);
        Directory.CreateDirectory(directory);
        using var host = new RaylibHost(new RaylibHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Msaa = options.Msaa,
            Uncapped = true,
            AssetDirectory = assets,
        });
        using var manifest = new Utf8JsonWriter(File.Create(Path.Combine(directory, ManifestName)), new JsonWriterOptions { Indented = true });
        manifest.WriteStartObject();
        manifest.WriteStartArray("screens");
        foreach (var stage in ScreenStages.All)
        {
            var file = Path.Combine(directory, stage.Name + ".png");
            using var runtime = new Runtime(options.Seed ?? StageSeed, host.Input, new SilentAudioDevice());
            runtime.MakeCurrent();
            runtime.Screen.Width = options.Width;
            runtime.Screen.Height = options.Height;
            SecurePrefs.Init(config.SecurePrefsKey, config.SecurePrefsSerializeKey);
            UserData.ResetCache();
            var data = GameScene.Register(runtime, assets);
            LanguageChoice.Start(runtime, assets, options.Language ?? "en");
            stage.Before(data);
            runtime.Scenes.LoadNow(GameScene.Name);
            stage.Play(seconds =>
            {
                for (var t = 0f; t < seconds - 1e-4f; t += Step)
                {
                    runtime.Step(Step);
                }
            });

            // Frozen: the window's frames draw this moment and move nothing on.
            runtime.Clock.MaximumDeltaTime = 0f;
            var result = host.Run(runtime, frames: 3, screenshotPath: file);
            if (result.ScreenshotError is { } error)
            {
                Log.Error($"Screen {stage.Name}: {error}");
                return 1;
            }

            Write(manifest, stage, file, result.ScreenshotSize, runtime.Screen, host.View);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"screen: {Path.GetFullPath(file)} {result.ScreenshotSize.Width}x{result.ScreenshotSize.Height}"));
        }

        manifest.WriteEndArray();
        manifest.WriteEndObject();
        return 0;
    }

    private static void Write(Utf8JsonWriter w, ScreenStages.Stage stage, string file, (int Width, int Height) size, Screen screen, Letterbox view)
    {
        w.WriteStartObject();
        w.WriteString("name", stage.Name);
        w.WriteString("file", Path.GetFileName(file));
        w.WriteNumber("width", size.Width);
        w.WriteNumber("height", size.Height);
        w.WriteStartArray("parts");
        foreach (var part in stage.Parts())
        {
            // Game pixels have their origin at the bottom-left of the picture inside the window.
            var r = part.Pixels;
            var left = view.X + r.X;
            var top = view.Y + (screen.Height - r.YMax);
            w.WriteStartObject();
            w.WriteString("name", part.Name);
            w.WriteNumber("x", MathF.Round(left));
            w.WriteNumber("y", MathF.Round(top));
            w.WriteNumber("width", MathF.Round(r.Width));
            w.WriteNumber("height", MathF.Round(r.Height));
            if (part.Image is { } image)
            {
                if (image.sprite is { } sprite)
                {
                    w.WriteString("sprite", sprite.Name);
                }

                // The colour it is drawn with: its own, times the tint of a button it is the face of.
                var c = image.color;
                if (image.GetComponent<Button>() is { } button && button.TargetGraphic == image)
                {
                    var t = button.CurrentTint;
                    c = new Engine.Core.Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
                }

                w.WriteString("tint", string.Create(CultureInfo.InvariantCulture, $"#{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}{Byte(c.A):X2}"));
                w.WriteBoolean("greyscale", image.IsGreyscale);
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
