/*
 * Runs the built app once as a child process, which writes a picture of each screen and a
 * screens.json naming the parts on it, then judges those files without opening a window here.
 * Shot.Load turns the JSON into one Shot per screen, each holding its decoded picture and its Part
 * rectangles. The test first compares each opaque part's sprite with the pixels through Match,
 * then checks the order and nesting of named parts on rectangles alone, and last compares
 * brightness between screens. Coordinates are picture pixels from the top left, and the fixed
 * numbers assume a picture of 540 by 960.
 */
using System.Text.Json;
using Window.Tests.Support;

namespace Window.Tests.Screens;

/// <summary>
/// The look check: the executable draws every screen in a real window (--shot-screens), and each
/// picture must show the screen's parts where the layout puts them: each part's own picture,
/// stretched over its rectangle and tinted, is what the screen shows there (a good share of its
/// pixels, the rest covered by what lies on it), and far less so one width beside it; the parts
/// stand in the order a player reads them; the dialogs dim what lies under them.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenShotTests
{
    /// <summary>
    /// The expected screen names in the order the app lists them; the comparison with the loaded
    /// keys is ordered, so a screen that is added, renamed or moved must change here too.
    /// </summary>
    private static readonly string[] Screens = ["hud", "flyin", "reward", "gameover", "retry", "pause", "settings", "tutorial-swipe", "tutorial-oil", "tutorial-glue", "tutorial-organize"];

    [WindowFact]
    public void Every_screen_shows_its_parts_where_they_belong()
    {
        using var dir = new TempDirectory();
        var output = dir.File("screens");
        // The temporary directory serves as data directory as well, so a save written by this run
        // would land in it, beside the folder of pictures.
        var run = AppProcess.Run(["--shot-screens", output, "--data-dir", dir.Path], timeout: TimeSpan.FromSeconds(120));

        // Checked before anything is loaded, so a crash is reported with the app's own error
        // output and not as a missing screens.json.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.False(File.Exists(dir.File("save.dat")), "the look check wrote a save");
        var shots = Shot.Load(output);
        Assert.Equal(Screens, shots.Keys);

        // Collected over all screens before failing, so that one run names each misplaced part.
        var misplaced = new List<string>();
        foreach (var shot in shots.Values)
        {
            // The pixel limits further down, such as 270 for the middle, hold only at this size.
            Assert.Equal((540, 960), (shot.Picture.Width, shot.Picture.Height));
            // A part without a sprite has no picture to compare, and a see-through one takes on
            // colours from below; both still count in the rectangle checks.
            foreach (var part in shot.Parts.Values.Where(p => p.Sprite is not null && !p.IsTranslucent))
            {
                var (there, beside) = shot.Match(part);
                // A quarter is enough because other parts may cover this one, but the spot beside
                // it may reach at most half of that share. With 60% there, 30% beside passes and
                // 35% fails, which catches a plain background that would match anywhere.
                if (there < 0.25 || beside > there * 0.5)
                {
                    misplaced.Add($"{shot.Name} {part.Name}: {there:P0} of its picture shown where it belongs, {beside:P0} beside it");
                }
            }
        }

        Assert.True(misplaced.Count == 0, "Parts not where they belong:\n" + string.Join("\n", misplaced));

        var hud = shots["hud"];
        Assert.True(hud["best"].Right < hud["gems"].Left);
        Assert.True(hud["oil"].Right < hud["glue"].Left && hud["glue"].Right < hud["organize"].Left);
        // The tool buttons start in the lowest quarter of the picture (720 of 960) and the gem
        // panel ends within the top eighth.
        Assert.True(hud["oil"].Top > 720 && hud["gems"].Bottom < 120);

        // Gems in flight: spread out from the middle, on their way up to the gem panel, none there yet.
        var flyIn = shots["flyin"];
        var gems = flyIn.Parts.Values.Where(p => p.Name.StartsWith("flying gem", StringComparison.Ordinal)).ToList();
        Assert.True(gems.Count >= 3, $"{gems.Count} gems in flight");
        Assert.All(gems, g => Assert.True(g.Top > flyIn["gems"].Bottom, $"{g.Name} is already at the panel"));
        // At least one gem must have its centre right of the middle and in the upper half, which a
        // cluster still sitting at the start would not give.
        Assert.Contains(gems, g => g.CentreX > 270 && g.Top + (g.Height / 2) < 480);

        var reward = shots["reward"];
        // Centred to within 20 pixels of the middle, 270.
        Assert.InRange(reward["board"].CentreX, 250, 290);
        Assert.True(reward["header"].Top < reward["board"].Top);
        Assert.True(reward["tile"].Bottom < reward["bar"].Top);
        Assert.InRange(reward["needle"].CentreX, reward["bar"].Left, reward["bar"].Right);
        // The needle's lower edge is its tip, so that edge and not the whole needle must lie
        // within the bar's height.
        Assert.InRange(reward["needle"].Bottom, reward["bar"].Top, reward["bar"].Bottom);
        Assert.True(reward["bar"].Bottom < reward["accept"].Top);
        Assert.True(reward["accept"].Bottom < reward["decline"].Top);
        foreach (var cell in reward.Parts.Values.Where(p => p.Name.StartsWith("cell", StringComparison.Ordinal)))
        {
            Assert.True(reward["bar"].Holds(cell), $"{cell.Name} is outside the bar");
        }

        var gameOver = shots["gameover"];
        string[] rows = ["title", "level", "score", "high score", "retry"];
        // Starts at 1 because each row is compared with the one before it; the title therefore
        // only counts as the upper neighbour and is not held to the board.
        for (var i = 1; i < rows.Length; i++)
        {
            Assert.True(gameOver[rows[i - 1]].Bottom <= gameOver[rows[i]].Top + 1, $"{rows[i - 1]} is not above {rows[i]}");
            Assert.True(gameOver["board"].Holds(gameOver[rows[i]]), $"{rows[i]} is outside the board");
        }

        var retry = shots["retry"];
        Assert.True(retry["yes"].Right < retry["no"].Left);
        Assert.True(retry["board"].Holds(retry["yes"]) && retry["board"].Holds(retry["no"]));

        var pause = shots["pause"];
        string[] choices = ["resume", "settings", "restart", "quit"];
        // The loop below starts at the second choice, so the first is checked against the board
        // here.
        Assert.True(pause["board"].Holds(pause[choices[0]]), "resume is outside the pause menu");
        for (var i = 1; i < choices.Length; i++)
        {
            Assert.True(pause["board"].Holds(pause[choices[i]]), $"{choices[i]} is outside the pause menu");
            Assert.True(pause[choices[i - 1]].Bottom <= pause[choices[i]].Top, $"{choices[i - 1]} is not above {choices[i]}");
        }

        Assert.True(hud["pause button"].Right < hud["best"].Left && hud["pause button"].Bottom < 120, "the pause button is not at the top left");

        var settings = shots["settings"];
        string[] lines = ["music", "sound", "vibration", "fullscreen", "language", "swipe", "analytics", "back"];
        // As in the pause menu, the first line has no predecessor and is checked ahead of the
        // loop.
        Assert.True(settings["board"].Holds(settings[lines[0]]), "music is outside the settings");
        for (var i = 1; i < lines.Length; i++)
        {
            Assert.True(settings["board"].Holds(settings[lines[i]]), $"{lines[i]} is outside the settings");
            Assert.True(settings[lines[i - 1]].Bottom <= settings[lines[i]].Top, $"{lines[i - 1]} is not above {lines[i]}");
        }

        Assert.True(settings["music"].Holds(settings["music switch"]), "the music switch is not on its row");
        Assert.True(settings["music switch"].Left > settings["music"].CentreX, "the music switch is not at the row's right");

        var swipe = shots["tutorial-swipe"];
        Assert.True(swipe["hand"].Bottom < swipe["instruction"].Top, "the hand is not over the column");
        Assert.InRange(swipe["hand"].Left, 250, 540);
        // The trailing space in the prefix keeps out names that merely begin with the word.
        var blocks = swipe.Parts.Values.Where(p => p.Name.StartsWith("block ", StringComparison.Ordinal)).ToList();
        Assert.True(blocks.Count >= 3, $"{blocks.Count} blocks in the column");
        Assert.All(blocks, b => Assert.False(b.Overlaps(swipe["instruction"]), $"the instruction hides {b.Name}"));

        foreach (var name in new[] { "tutorial-oil", "tutorial-glue", "tutorial-organize" })
        {
            var lesson = shots[name];
            Assert.True(lesson["title"].Bottom <= lesson["picture"].Top + 1, $"{name}: the title is not above the picture");
            Assert.True(lesson["picture"].Bottom <= lesson["button"].Top + 1, $"{name}: the picture is not above the button");
            Assert.True(lesson["button"].Bottom <= lesson["instruction"].Top + 1, $"{name}: the button is not above the instruction");
            Assert.InRange(lesson["button"].CentreX, 260, 280);
        }

        // What lies under a dialog or a lesson is dimmed: the top of the picture (the HUD's score) is much darker.
        var light = hud.MeanLuminance(0, 0, 540, 80);
        // Left out are the screens not expected to dim: the HUD itself, the flying gems and the
        // swipe lesson.
        foreach (var name in new[] { "reward", "gameover", "retry", "pause", "settings", "tutorial-oil", "tutorial-glue", "tutorial-organize" })
        {
            Assert.True(shots[name].MeanLuminance(0, 0, 540, 80) < light * 0.5, $"{name} does not dim the screen under it");
        }
    }

    /// <summary>
    /// One drawn part as screens.json gives it, in whole picture pixels. Tint is "#RRGGBBAA" or
    /// null for none; an alpha below 230 of 255 makes the part translucent, so "#FFFFFFE5" (229) is
    /// left out of the picture comparison.
    /// </summary>
    private sealed record Part(string Name, int Left, int Top, int Width, int Height, string? Sprite, string? Tint, bool Greyscale)
    {
        /// <summary>Drawn see-through: what it shows depends on what lies under it, so only its place is checked.</summary>
        public bool IsTranslucent => Tint is { Length: 9 } t && Convert.ToInt32(t.Substring(7, 2), 16) < 230;

        /// <summary>
        /// The first column past the part: Left 10 and Width 5 cover columns 10 to 14 and give 15.
        /// Bottom works the same way.
        /// </summary>
        public int Right => Left + Width;

        public int Bottom => Top + Height;

        public int CentreX => Left + (Width / 2);

        /// <summary>
        /// Strict comparisons, so parts that only share an edge do not overlap.
        /// </summary>
        public bool Overlaps(Part other) =>
            other.Left < Right && Left < other.Right && other.Top < Bottom && Top < other.Bottom;

        /// <summary>
        /// One pixel of slack makes up for the fractions Load cuts off. An outer part at 0.9 with
        /// width 100.9 gets Right 100, while an inner one at 50 with width 51.8 gets 101, though
        /// both truly end at 101.8.
        /// </summary>
        public bool Holds(Part other) =>
            other.Left >= Left - 1 && other.Right <= Right + 1 && other.Top >= Top - 1 && other.Bottom <= Bottom + 1;
    }

    private sealed class Shot(string name, PngImage picture, Dictionary<string, Part> parts)
    {
        /// <summary>
        /// Decoded sprites by name, shared by all shots so that a sprite used on several screens is
        /// read from disk once.
        /// </summary>
        private static readonly Dictionary<string, PngImage> SpritePictures = [];

        public string Name { get; } = name;

        public PngImage Picture { get; } = picture;

        public Dictionary<string, Part> Parts { get; } = parts;

        /// <summary>
        /// Names the screen as well as the part, which the dictionary's own exception would not do.
        /// </summary>
        public Part this[string part] => Parts.TryGetValue(part, out var p) ? p : throw new KeyNotFoundException($"{Name} has no part \"{part}\"");

        /// <summary>
        /// Reads screens.json and the picture each entry names, relative to the same directory.
        /// Screens are added in file order, which the test's comparison of names depends on.
        /// </summary>
        public static Dictionary<string, Shot> Load(string directory)
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(directory, "screens.json")));
            var shots = new Dictionary<string, Shot>(StringComparer.Ordinal);
            foreach (var screen in doc.RootElement.GetProperty("screens").EnumerateArray())
            {
                var parts = new Dictionary<string, Part>(StringComparer.Ordinal);
                foreach (var p in screen.GetProperty("parts").EnumerateArray())
                {
                    // The casts drop the fraction, so 12.9 becomes 12. Sprite, tint and greyscale
                    // may be absent; a missing name, position or size throws.
                    var part = new Part(
                        p.GetProperty("name").GetString()!,
                        (int)p.GetProperty("x").GetDouble(),
                        (int)p.GetProperty("y").GetDouble(),
                        (int)p.GetProperty("width").GetDouble(),
                        (int)p.GetProperty("height").GetDouble(),
                        p.TryGetProperty("sprite", out var s) ? s.GetString() : null,
                        p.TryGetProperty("tint", out var t) ? t.GetString() : null,
                        p.TryGetProperty("greyscale", out var g) && g.GetBoolean());
                    // A repeated name replaces the earlier part, so parts that are to be checked
                    // separately need names of their own.
                    parts[part.Name] = part;
                }

                var name = screen.GetProperty("name").GetString()!;
                shots[name] = new Shot(name, PngImage.Load(Path.Combine(directory, screen.GetProperty("file").GetString()!)), parts);
            }

            return shots;
        }

        /// <summary>
        /// How much of the part's picture, stretched over its rectangle and tinted, the screen shows
        /// there: the share of the picture's opaque pixels whose screen pixel has their colour; and
        /// the same with the picture moved off by its own width (what the spot would show by chance).
        /// </summary>
        public (double There, double Beside) Match(Part part)
        {
            var sprite = Sprite(part.Sprite!);
            var tint = Tint(part);
            // The second spot lies right of a part that ends in the left half, otherwise left of
            // it. A part at 40 with width 100 is compared again at 140, one at 400 with width 100
            // at 300.
            return (MatchAt(part, sprite, tint, part.Left), MatchAt(part, sprite, tint, part.Right <= Picture.Width / 2 ? part.Right : part.Left - part.Width));
        }

        /// <summary>
        /// Averages the Rec. 709 weighted channels, from 0 for black to 255 for white. The
        /// rectangle must be non-empty and lie inside the picture.
        /// </summary>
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

        private double MatchAt(Part part, PngImage sprite, (double R, double G, double B) tint, int left)
        {
            var hits = 0;
            var count = 0;
            for (var y = part.Top; y < part.Bottom; y++)
            {
                for (var x = left; x < left + part.Width; x++)
                {
                    // Nearest-pixel scaling: for a sprite 64 wide drawn 128 wide, column 5 of the
                    // part reads sprite column 2.
                    var p = sprite[Math.Min((x - left) * sprite.Width / part.Width, sprite.Width - 1), Math.Min((y - part.Top) * sprite.Height / part.Height, sprite.Height - 1)];
                    // Soft edges blend with what lies below, so their screen colour cannot be
                    // foretold; they count neither for nor against.
                    if (p.A < 250)
                    {
                        continue;
                    }

                    // Counted before the bounds check, so a pixel that falls off the picture is a
                    // miss. A full-width part compared beside itself thus scores 0.
                    count++;
                    if (x < 0 || x >= Picture.Width || y < 0 || y >= Picture.Height)
                    {
                        continue;
                    }

                    var q = Picture[x, y];
                    var (r, g, b) = (p.R * tint.R, p.G * tint.G, p.B * tint.B);
                    if (part.Greyscale)
                    {
                        // Grey is taken after tinting, with the Rec. 601 weights.
                        r = g = b = (0.299 * r) + (0.587 * g) + (0.114 * b);
                    }

                    var dr = q.R - r;
                    var dg = q.G - g;
                    var db = q.B - b;
                    // A hit is a colour distance under 40, compared squared: 23 off in each
                    // channel gives 1587 and passes, 24 gives 1728 and misses.
                    hits += (dr * dr) + (dg * dg) + (db * db) < 40 * 40 ? 1 : 0;
                }
            }

            // A sprite without opaque pixels scores 0 and so is reported as misplaced.
            return count == 0 ? 0 : hits / (double)count;
        }

        private static PngImage Sprite(string name)
        {
            if (!SpritePictures.TryGetValue(name, out var sprite))
            {
                sprite = PngImage.Load(Path.Combine(AppContext.BaseDirectory, "assets", "sprites", name + ".png"));
                SpritePictures[name] = sprite;
            }

            return sprite;
        }

        /// <summary>
        /// Turns the tint into factors from 0 to 1, white when there is none. "#FF8000FF" gives 1,
        /// about 0.5 and 0; alpha is not used.
        /// </summary>
        private static (double R, double G, double B) Tint(Part part)
        {
            var tint = part.Tint ?? "#FFFFFFFF";
            double Channel(int i) => Convert.ToInt32(tint.Substring(1 + (2 * i), 2), 16) / 255.0;
            return (Channel(0), Channel(1), Channel(2));
        }
    }
}
