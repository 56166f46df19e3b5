/*
 * Turns the command-line arguments into one settings object. Parse walks the list from left to
 * right and fills a fresh instance through the private setters, and the helpers below it check
 * each kind of value. Rules that involve two options run after the loop, when all arguments have
 * been read, so the order in which options are typed does not affect them. The first problem found
 * ends the parse with an OptionException, so a caller gets either a complete object or an
 * exception. Nothing here opens files or a window; paths are kept as text.
 */
using System.Globalization;

namespace App;

/// <summary>The command line, checked: <see cref="Parse"/> throws <see cref="OptionException"/> with a one-line reason.</summary>
internal sealed class AppOptions
{
    /// <summary>
    /// The default size and play time shown here repeat the initial values of Width, Height and
    /// Seconds, and the option names repeat the cases in Parse. Nothing links them, so change both
    /// together.
    /// </summary>
    public const string Usage = """
        Usage: cairnix [options]
          --help             show this list and exit
          --data-dir PATH    where the save file and log.txt live
                             (default: $CAIRNIX_DATA_DIR, $XDG_DATA_HOME/cairnix or ~/.local/share/cairnix)
          --size WxH         window size in pixels (default: as last time, first 540x960)
          --headless         run without a window (bots, benchmarks)
          --frames N         run N frames, then quit as if the window were closed, and exit
          --screenshot PATH  when the run ends, save the window's last picture as PNG (needs a window)
          --seed N           seed of the game's random numbers (default: a fresh one each
                             launch, written in log.txt; --shot-screens draws with 1)
          --msaa             smooth edges with 4x multisampling (slower on software rendering)
          --uncapped         no frame cap and no vsync (for measuring)
          --no-sound         do not open the sound card
          --lang CODE        the game's language for this run: en, de, fr, es or ru
                             (default: the one chosen before, else the system's)
          --bench-window     measure the window: frame times, start-up and memory of the run
          --bench-effects    every 2 s of play: confetti, the level-up banner and 30 gems flying in
          --record FILE      write the seed, the starting save and every input with its frame to FILE
          --replay FILE      play a recording back (in the window or --headless) to the same end;
                             it plays in a fresh data directory unless --data-dir names an empty one
          --shot-screens DIR draw each screen (HUD, reward, game over, retry, pause menu,
                             settings, tutorials, gems flying in) on a fresh game in memory and
                             save DIR/NAME.png and DIR/screens.json, where each screen's parts
                             are; then exit
          --autoplay [MODE]  the game plays itself: calm (waits for rest, default) or frantic
                             (a throw every 0.3 s); prints one summary line at the end
          --seconds N        game seconds the autoplay plays (default 60)
        """;

    /// <summary>
    /// Setting this does not stop the parse: "--help --bogus" still throws for the unknown option.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>--shot-screens: the folder the screens' pictures go to.</summary>
    public string? ShotScreens { get; private set; }

    /// <summary>
    /// Null means the option was not given; no default directory is worked out here.
    /// </summary>
    public string? DataDir { get; private set; }

    /// <summary>
    /// Width and Height hold 540 and 960 both when nothing was typed and after "--size 540x960";
    /// only SizeGiven tells the two apart.
    /// </summary>
    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    /// <summary>--size was given: it wins over the size the window had last time.</summary>
    public bool SizeGiven { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>
    /// Null when no limit was given, otherwise 1 to 100,000,000.
    /// </summary>
    public int? Frames { get; private set; }

    public string? Screenshot { get; private set; }

    /// <summary>--seed, or null: a launch then plays with a fresh seed (<see cref="GameStart.Seed"/>).</summary>
    public int? Seed { get; private set; }

    public bool Msaa { get; private set; }

    public bool Uncapped { get; private set; }

    public bool NoSound { get; private set; }

    public bool BenchWindow { get; private set; }

    /// <summary>--bench-effects: the HUD's heaviest effects over and over, for the window benchmark.</summary>
    public bool BenchEffects { get; private set; }

    public string? Record { get; private set; }

    public string? Replay { get; private set; }

    /// <summary>The bot's way of play, or null for a person at the keys.</summary>
    public Cairnix.AutoplayMode? Autoplay { get; private set; }

    /// <summary>Game seconds of autoplay.</summary>
    public double Seconds { get; private set; } = 60;

    /// <summary>
    /// Seconds already starts at 60, so its value cannot show whether the option was typed. This
    /// flag lets Parse refuse "--seconds 60" without --autoplay.
    /// </summary>
    private bool SecondsGiven { get; set; }

    /// <summary>
    /// Parse refuses only blank text here and keeps the code as typed, without comparing it with
    /// the languages listed in Usage.
    /// </summary>
    public string? Language { get; private set; }

    /// <summary>
    /// An empty list gives the defaults. A repeated option overwrites the earlier one, so "--seed 1
    /// --seed 2" leaves 2.
    /// </summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Only the first equals sign splits, so a value may contain more: "--data-dir=/a=b"
            // gives "--data-dir" and "/a=b". The test for a position above 2 demands a name after
            // the dashes; "--=x" stays whole and ends as an unknown option.
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                // "--record=" yields an empty string here, not null, so it counts as a given value
                // and is left for the option's own check to refuse.
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Returns the text after the equals sign, else takes the next argument and moves the
            // loop's own index past it, so that the value is not read again as an option. Call it
            // once per option: a second call would swallow a further argument.
            string Value()
            {
                if (inline is not null)
                {
                    return inline;
                }

                // Two leading dashes mark the next option, while one dash is accepted, which lets
                // "--seed -5" work. A value that itself begins with two dashes has to use the
                // equals form.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new OptionException($"{arg} needs a value (see --help)");
                }

                return args[++i];
            }

            // Switches call this before setting their flag; otherwise "--headless=false" would
            // turn headless on.
            void NoValue()
            {
                if (inline is not null)
                {
                    throw new OptionException($"{arg} takes no value (see --help)");
                }
            }

            switch (arg)
            {
                case "--help" or "-h":
                    NoValue();
                    o.Help = true;
                    break;
                case "--data-dir":
                    var dir = Value();
                    // Value checks only that an argument is present, so a quoted empty or blank
                    // one gets this far.
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        throw new OptionException("--data-dir needs a path");
                    }

                    o.DataDir = dir;
                    break;
                case "--size":
                    (o.Width, o.Height) = ParseSize(Value());
                    o.SizeGiven = true;
                    break;
                case "--headless":
                    NoValue();
                    o.Headless = true;
                    break;
                case "--frames":
                    o.Frames = ParseInt(arg, Value(), 1, 100_000_000);
                    break;
                case "--screenshot":
                    var shot = Value();
                    if (string.IsNullOrWhiteSpace(shot))
                    {
                        throw new OptionException("--screenshot needs a file path");
                    }

                    o.Screenshot = shot;
                    break;
                case "--seed":
                    // The range is the whole of int, so negative seeds and 0 are accepted and only
                    // text that does not parse is refused.
                    o.Seed = ParseInt(arg, Value(), int.MinValue, int.MaxValue);
                    break;
                case "--msaa":
                    NoValue();
                    o.Msaa = true;
                    break;
                case "--uncapped":
                    NoValue();
                    o.Uncapped = true;
                    break;
                case "--no-sound":
                    NoValue();
                    o.NoSound = true;
                    break;
                case "--lang":
                    var lang = Value();
                    if (string.IsNullOrWhiteSpace(lang))
                    {
                        throw new OptionException("--lang needs a language code, e.g. de");
                    }

                    o.Language = lang;
                    break;
                case "--bench-window":
                    NoValue();
                    o.BenchWindow = true;
                    break;
                case "--bench-effects":
                    NoValue();
                    o.BenchEffects = true;
                    break;
                case "--record":
                    o.Record = FilePath(arg, Value());
                    break;
                case "--replay":
                    o.Replay = FilePath(arg, Value());
                    break;
                case "--shot-screens":
                    o.ShotScreens = FilePath(arg, Value());
                    break;
                // "--autoplay --seconds 30" finds an option next, leaves it for the following turn
                // and uses calm. "--autoplay 30" does take the 30 as a mode and throws. Mode names
                // must match in lower case.
                case "--autoplay":
                    // The mode may follow; anything else is the next option.
                    var mode = inline ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "calm");
                    o.Autoplay = mode switch
                    {
                        "calm" => Cairnix.AutoplayMode.Calm,
                        "frantic" => Cairnix.AutoplayMode.Frantic,
                        _ => throw new OptionException($"--autoplay {mode}: the modes are calm and frantic"),
                    };
                    break;
                case "--seconds":
                    // Whole numbers only, though the property is a double: "1.5" is refused.
                    o.Seconds = ParseInt(arg, Value(), 1, 10_000_000);
                    o.SecondsGiven = true;
                    break;
                default:
                    // A stray word after a switch also lands here: in "--headless 5" the 5 is
                    // reported as an unexpected argument.
                    throw new OptionException(arg.StartsWith('-') ? $"unknown option {arg} (see --help)" : $"unexpected argument \"{arg}\" (see --help)");
            }
        }

        if (o.Headless && o.Screenshot is not null)
        {
            throw new OptionException("--screenshot needs a window; it cannot be used with --headless");
        }

        if (o.Headless && o.ShotScreens is not null)
        {
            throw new OptionException("--shot-screens draws in the window; it cannot be used with --headless");
        }

        if (o.Headless && o.BenchWindow)
        {
            throw new OptionException("--bench-window measures the window; it cannot be used with --headless");
        }

        if (o.SecondsGiven && o.Autoplay is null)
        {
            throw new OptionException("--seconds says how long the autoplay plays; it needs --autoplay");
        }

        if (o.Replay is not null && o.Autoplay is not null)
        {
            throw new OptionException("--autoplay cannot be used with --replay: the recording plays by itself");
        }

        // The tests are for null, not for a value, so "--seed 0" is refused too. If several are
        // given, the first in the array is the one named.
        if (o.Replay is not null)
        {
            // The recording decides what these would.
            foreach (var (given, name) in (ReadOnlySpan<(bool, string)>)[(o.Record is not null, "--record"), (o.Seed is not null, "--seed"), (o.Language is not null, "--lang")])
            {
                if (given)
                {
                    throw new OptionException($"{name} cannot be used with --replay: the recording brings its own");
                }
            }
        }

        return o;
    }

    /// <summary>
    /// Returns the text unchanged, without checking that the path exists or can be written.
    /// </summary>
    private static string FilePath(string option, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new OptionException($"{option} needs a file path") : text;

    /// <summary>
    /// For "540x960" the separator is at index 3, giving 540 and 960. NumberStyles.None refuses
    /// signs and spaces, and "540x960x2" fails because "960x2" is not a number. A side too large
    /// for int gets the format message, not the range one.
    /// </summary>
    private static (int, int) ParseSize(string text)
    {
        var x = text.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            if (w is < 180 or > 8192 || h is < 180 or > 8192)
            {
                throw new OptionException($"--size {text}: each side must be between 180 and 8192 pixels");
            }

            return (w, h);
        }

        throw new OptionException($"--size {text}: expected WIDTHxHEIGHT, e.g. 540x960");
    }

    /// <summary>
    /// Both bounds are inclusive. The invariant culture keeps the result independent of the
    /// system's locale. Text beyond int, such as 3000000000, fails to parse and is reported as not
    /// a whole number, while "--frames 0" parses and gets the range message.
    /// </summary>
    private static int ParseInt(string option, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
        {
            throw new OptionException($"{option} {text}: not a whole number");
        }

        if (v < min || v > max)
        {
            throw new OptionException($"{option} {text}: must be between {min} and {max}");
        }

        return v;
    }
}
