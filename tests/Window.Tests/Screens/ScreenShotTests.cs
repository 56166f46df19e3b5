using System.Text.Json;
using Window.Tests.Support;

namespace Window.Tests.Screens;

/// <summary>
/// The look check: the executable draws every screen in a real window (--shot-screens), and each
/// picture must show the screen's parts where the layout puts them: in each part's rectangle the
/// part's own colour (its picture's mean colour times its tint) covers a good share of the pixels,
/// far more than just around the rectangle; the parts stand in the order a player reads them; the
/// dialogs dim what lies under them.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenShotTests
{
    private static readonly string[] Screens = ["hud", "reward", "gameover", "retry"];

    [WindowFact]
    public void Every_screen_shows_its_parts_where_they_belong()
    {
        using var dir = new TempDirectory();
        var output = dir.File("screens");
        var run = AppProcess.Run(["--shot-screens", output, "--data-dir", dir.Path], timeout: TimeSpan.FromSeconds(120));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.False(File.Exists(dir.File("save.dat")), "the look check wrote a save");
        var shots = Shot.Load(output);
        Assert.Equal(Screens, shots.Keys);

        var misplaced = new List<string>();
        foreach (var shot in shots.Values)
        {
            Assert.Equal((540, 960), (shot.Picture.Width, shot.Picture.Height));
            foreach (var part in shot.Parts.Values.Where(p => p.Sprite is not null))
            {
                var (inside, around) = shot.ColourShare(part);
                if (inside < 0.15 || inside < 2 * around)
                {
                    misplaced.Add($"{shot.Name} {part.Name}: {inside:P0} of its rectangle in its colour, {around:P0} around it");
                }
            }
        }

        Assert.True(misplaced.Count == 0, "Parts not where they belong:\n" + string.Join("\n", misplaced));

        var reward = shots["reward"];
        Assert.InRange(reward["board"].CentreX, 250, 290);
        Assert.True(reward["header"].Top < reward["board"].Top);
        Assert.True(reward["tile"].Bottom < reward["bar"].Top);
        Assert.InRange(reward["needle"].CentreX, reward["bar"].Left, reward["bar"].Right);
        Assert.InRange(reward["needle"].Bottom, reward["bar"].Top, reward["bar"].Bottom);
        Assert.True(reward["bar"].Bottom < reward["accept"].Top);
        Assert.True(reward["accept"].Bottom < reward["decline"].Top);
        foreach (var cell in reward.Parts.Values.Where(p => p.Name.StartsWith("cell", StringComparison.Ordinal)))
        {
            Assert.True(reward["bar"].Holds(cell), $"{cell.Name} is outside the bar");
        }

        var gameOver = shots["gameover"];
        string[] rows = ["title", "level", "score", "high score", "retry"];
        for (var i = 1; i < rows.Length; i++)
        {
            Assert.True(gameOver[rows[i - 1]].Bottom <= gameOver[rows[i]].Top + 1, $"{rows[i - 1]} is not above {rows[i]}");
            Assert.True(gameOver["board"].Holds(gameOver[rows[i]]), $"{rows[i]} is outside the board");
        }

        var retry = shots["retry"];
        Assert.True(retry["yes"].Right < retry["no"].Left);
        Assert.True(retry["board"].Holds(retry["yes"]) && retry["board"].Holds(retry["no"]));

        // What lies under a dialog is dimmed: the top of the picture (the HUD's score) is much darker.
        var hud = shots["hud"].MeanLuminance(0, 0, 540, 80);
        foreach (var name in new[] { "reward", "gameover", "retry" })
        {
            Assert.True(shots[name].MeanLuminance(0, 0, 540, 80) < hud * 0.5, $"{name} does not dim the screen under it");
        }
    }

    private sealed record Part(string Name, int Left, int Top, int Width, int Height, string? Sprite, string? Tint)
    {
        public int Right => Left + Width;

        public int Bottom => Top + Height;

        public int CentreX => Left + (Width / 2);

        public bool Holds(Part other) =>
            other.Left >= Left - 1 && other.Right <= Right + 1 && other.Top >= Top - 1 && other.Bottom <= Bottom + 1;
    }

    private sealed class Shot(string name, PngImage picture, Dictionary<string, Part> parts)
    {
        private static readonly Dictionary<string, (double R, double G, double B)> SpriteColours = [];

        public string Name { get; } = name;

        public PngImage Picture { get; } = picture;

        public Dictionary<string, Part> Parts { get; } = parts;

        public Part this[string part] => Parts.TryGetValue(part, out var p) ? p : throw new KeyNotFoundException($"{Name} has no part \"{part}\"");

        public static Dictionary<string, Shot> Load(string directory)
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(directory, "screens.json")));
            var shots = new Dictionary<string, Shot>(StringComparer.Ordinal);
            foreach (var screen in doc.RootElement.GetProperty("screens").EnumerateArray())
            {
                var parts = new Dictionary<string, Part>(StringComparer.Ordinal);
                foreach (var p in screen.GetProperty("parts").EnumerateArray())
                {
                    var part = new Part(
                        p.GetProperty("name").GetString()!,
                        (int)p.GetProperty("x").GetDouble(),
                        (int)p.GetProperty("y").GetDouble(),
                        (int)p.GetProperty("width").GetDouble(),
                        (int)p.GetProperty("height").GetDouble(),
                        p.TryGetProperty("sprite", out var s) ? s.GetString() : null,
                        p.TryGetProperty("tint", out var t) ? t.GetString() : null);
                    parts[part.Name] = part;
                }

                var name = screen.GetProperty("name").GetString()!;
                shots[name] = new Shot(name, PngImage.Load(Path.Combine(directory, screen.GetProperty("file").GetString()!)), parts);
            }

            return shots;
        }

        /// <summary>Share of the part's rectangle, and of a ring of the picture around it, drawn in the part's colour.</summary>
        public (double Inside, double Around) ColourShare(Part part)
        {
            var colour = Expected(part);
            var margin = Math.Clamp(Math.Min(part.Width, part.Height) / 4, 6, 24);
            var inside = 0;
            var insideCount = 0;
            var around = 0;
            var aroundCount = 0;
            for (var y = Math.Max(0, part.Top - margin); y < Math.Min(Picture.Height, part.Bottom + margin); y++)
            {
                for (var x = Math.Max(0, part.Left - margin); x < Math.Min(Picture.Width, part.Right + margin); x++)
                {
                    var near = Near(Picture[x, y], colour) ? 1 : 0;
                    if (x >= part.Left && x < part.Right && y >= part.Top && y < part.Bottom)
                    {
                        inside += near;
                        insideCount++;
                    }
                    else
                    {
                        around += near;
                        aroundCount++;
                    }
                }
            }

            return (insideCount == 0 ? 0 : inside / (double)insideCount, aroundCount == 0 ? 0 : around / (double)aroundCount);
        }

        public double MeanLuminance(int left, int top, int width, int height)
        {
            var sum = 0.0;
            var n = 0;
            for (var y = top; y < top + height; y++)
            {
                for (var x = left; x < left + width; x++)
                {
                    var (r, g, b, _) = Picture[x, y];
                    sum += (0.2126 * r) + (0.7152 * g) + (0.0722 * b);
                    n++;
                }
            }

            return sum / n;
        }

        private static bool Near((byte R, byte G, byte B, byte A) pixel, (double R, double G, double B) colour)
        {
            var dr = pixel.R - colour.R;
            var dg = pixel.G - colour.G;
            var db = pixel.B - colour.B;
            return (dr * dr) + (dg * dg) + (db * db) < 48 * 48;
        }

        // The picture's mean colour over its opaque pixels, times the part's tint.
        private static (double R, double G, double B) Expected(Part part)
        {
            if (!SpriteColours.TryGetValue(part.Sprite!, out var mean))
            {
                var sprite = PngImage.Load(Path.Combine(AppContext.BaseDirectory, "assets", "sprites", part.Sprite + ".png"));
                double r = 0, g = 0, b = 0;
                var n = 0;
                for (var y = 0; y < sprite.Height; y++)
                {
                    for (var x = 0; x < sprite.Width; x++)
                    {
                        var p = sprite[x, y];
                        if (p.A > 200)
                        {
                            r += p.R;
                            g += p.G;
                            b += p.B;
                            n++;
                        }
                    }
                }

                mean = (r / n, g / n, b / n);
                SpriteColours[part.Sprite!] = mean;
            }

            var tint = part.Tint ?? "#FFFFFFFF";
            double Channel(int i) => Convert.ToInt32(tint.Substring(1 + (2 * i), 2), 16) / 255.0;
            return (mean.R * Channel(0), mean.G * Channel(1), mean.B * Channel(2));
        }
    }
}
