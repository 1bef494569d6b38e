/*
 * Turns a command line into one immutable options record or an error text. A single table
 * describes the options; the name index and the help text are both built from it, so a new entry
 * reaches parsing and help together. Parsing looks each word up, takes a value as the entry's
 * arity demands, and lets the entry return a changed copy of the record or a reason to stop. Rules
 * that span two options are checked after the last word. Static fields initialise in textual
 * order, so the table must stay above the index and the help.
 */
using System.Globalization;
using System.Text;
using Crushfield.Game.Content.Level;
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Rendering;

namespace Crushfield.App;

/// <summary>
/// The command line, parsed. Unknown, malformed and out-of-range options are errors (exit code 2);
/// nothing is clamped quietly. Values come as "--opt value" or "--opt=value".
/// </summary>
internal sealed record Options
{
    public bool Help { get; init; }
    public bool Version { get; init; }
    public string? DataDir { get; init; }
    /// <summary>
    /// Null when neither --windowed nor --fullscreen was given; with both, the later word wins.
    /// </summary>
    public bool? Fullscreen { get; init; }
    /// <summary>
    /// Set only together with Height, by --size, so in a parsed record both are null or both have a
    /// value.
    /// </summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Headless { get; init; }
    public string? Scene { get; init; }
    public int? Level { get; init; }
    /// <summary>
    /// Zero means the option was absent, because ParseFrames refuses 0.
    /// </summary>
    public long Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Bench { get; init; }
    public bool StartupTrace { get; init; }
    public string? FrameLog { get; init; }
    public int? Seed { get; init; }
    public bool NoAudio { get; init; }
    public int? Quality { get; init; }
    /// <summary>Mixer levels to apply at start, e.g. MusicVolume=-20.</summary>
    public IReadOnlyList<(string Name, float Db)> MixerLevels { get; init; } = [];
    /// <summary>Play by itself: null off, otherwise how many levels to finish before quitting (0: the whole run).</summary>
    public int? AutopilotLevels { get; init; }
    /// <summary>Desktop ad network overrides, already checked against a scratch settings object.</summary>
    public IReadOnlyList<(string Name, string Value)> AdsOverrides { get; init; } = [];
    public string? RemoteConfig { get; init; }
    public bool AdsLive { get; init; }
    public bool AdsDebug { get; init; }
    /// <summary>Folder for F12 screenshots.</summary>
    public string? ScreenshotDir { get; init; }
    /// <summary>File to append the pressable controls on screen to whenever they change.</summary>
    public string? UiDump { get; init; }
    /// <summary>Folder to write the application icons into (hicolor layout), then exit.</summary>
    public string? ExportIconDir { get; init; }
    /// <summary>Weather stored before the first scene (0 sunny, 1 night, 2 rain, 3 snow).</summary>
    public int? Weather { get; init; }
    /// <summary>Controls to press in order, each once it is on screen.</summary>
    public IReadOnlyList<string> Presses { get; init; } = [];
    /// <summary>Object name, optionally "+SECONDS": take the screenshot once it shows, then quit.</summary>
    public string? ScreenshotWhen { get; init; }

    /// <summary>How an option takes its value.</summary>
    private enum Arity { None, Required, Optional }

    /// <summary>One option: its name, value placeholder, help line(s), and how it changes the options (an error text on a bad value).</summary>
    private sealed record Spec(string Name, Arity Arity, string Placeholder, string Help, bool ForTesting, Func<Options, string?, (Options? Next, string? Error)> Apply);

    /// <summary>
    /// In the pair from Ok or Bad one side is null: Parse takes a null record as failure and
    /// reports the text.
    /// </summary>
    private static (Options?, string?) Ok(Options o) => (o, null);
    private static (Options?, string?) Bad(string error) => (null, error);

    private static int LastLevel => LevelDefinitions.Count - 1;
    private static IReadOnlyList<QualityLevel> QualityLevels => QualityState.DefaultLevels;

    /// <summary>
    /// Entries print in this order within each help group, and a line break in a help text starts
    /// an indented continuation line. Each Apply works on a copy through a with expression, so the
    /// record passed in stays as it was.
    /// </summary>
    private static readonly Spec[] Specs =
    [
        // For players.
        new("--help", Arity.None, "", "show this help and exit", false, (o, _) => Ok(o with { Help = true })),
        new("--version", Arity.None, "", "print the version and exit", false, (o, _) => Ok(o with { Version = true })),
        new("--data-dir", Arity.Required, "DIR", "keep saved data, settings and logs in DIR\n(default: $XDG_DATA_HOME/crushfield or ~/.local/share/crushfield)", false,
            (o, v) => Ok(o with { DataDir = v })),
        new("--windowed", Arity.None, "", "open in a window (the default)", false, (o, _) => Ok(o with { Fullscreen = false })),
        new("--fullscreen", Arity.None, "", "open fullscreen (F11 toggles while playing)", false, (o, _) => Ok(o with { Fullscreen = true })),
        new("--size", Arity.Required, "WxH", "window size in pixels, e.g. 1920x1080 (default 1280x720)", false, ParseSize),
        new("--quality", Arity.Required, "N", $"graphics level: {string.Join(", ", QualityLevels.Select((l, i) => $"{i} {l.Name}"))}", false, ParseQuality),
        new("--mute", Arity.None, "", "no sound device", false, (o, _) => Ok(o with { NoAudio = true })),
        new("--screenshot-dir", Arity.Required, "DIR", "save F12 screenshots in DIR (default: your pictures folder)", false,
            (o, v) => Ok(o with { ScreenshotDir = v })),

        // For testing and development.
        new("--headless", Arity.None, "", "run without a window, on a simulated clock", true, (o, _) => Ok(o with { Headless = true })),
        new("--scene", Arity.Required, "N|NAME", "start in a scene by build index or name\n(0 splash, 1 MainMenu, 2 GamePlay, showcase, arena, empty)", true,
            (o, v) => Ok(o with { Scene = v })),
        new("--level", Arity.Required, "N", $"go straight into demolition level N, 0 to {LastLevel}\n(0-based: the menu shows them as 1 to {LastLevel + 1})", true, ParseLevel),
        new("--frames", Arity.Required, "N", "quit after N frames", true, ParseFrames),
        new("--screenshot", Arity.Required, "FILE", "save the last frame as a PNG", true, (o, v) => Ok(o with { Screenshot = v })),
        new("--startup-trace", Arity.None, "", "print the start-up milestones (ms from process start)\nand quit once the main menu is drawn", true, (o, _) => Ok(o with { StartupTrace = true })),
        new("--bench", Arity.None, "", "run unthrottled and print a frame-time report at exit", true, (o, _) => Ok(o with { Bench = true })),
        new("--frame-log", Arity.Required, "FILE", "write every frame's time, parts, draws and what happened\nin it to FILE (tab-separated)", true, (o, v) => Ok(o with { FrameLog = v })),
        new("--seed", Arity.Required, "N", "fixed random seed, for repeatable runs", true, ParseSeed),
        new("--mixer", Arity.Required, "NAME=DB", $"set an exposed mixer level at start, e.g. MusicVolume=-20\n({AudioMixer.MinDecibels:0} to {AudioMixer.MaxDecibels:0} dB; names: {string.Join(", ", MixerNames)})", true, ParseMixer),
        new("--autopilot", Arity.Optional, "[N]", "the game plays itself by pointer and keys from launch;\nwith N, it quits once N levels are won", true, ParseAutopilot),
        new("--ads", Arity.Required, "NAME=VALUE", $"desktop ad network setting (repeatable), names:\n{AdsNames}", true, ParseAds),
        new("--ads-live", Arity.None, "", "live ad units instead of the test units", true, (o, _) => Ok(o with { AdsLive = true })),
        new("--ads-debug", Arity.None, "", "ad and service status lines in the log", true, (o, _) => Ok(o with { AdsDebug = true })),
        new("--remote-config", Arity.Required, "SRC", "remote configuration source (file or URL)", true, (o, v) => Ok(o with { RemoteConfig = v })),
        new("--ui-dump", Arity.Required, "FILE", "append the pressable controls and their window rects to\nFILE (JSON lines) whenever they change", true, (o, v) => Ok(o with { UiDump = v })),
        new("--screenshot-when", Arity.Required, "NAME[+S]", "take the --screenshot once an object called NAME is\nshowing (S seconds later), then quit", true,
            (o, v) => Ok(o with { ScreenshotWhen = v })),
        new("--press", Arity.Required, "NAME", "press the control called NAME once it is on screen\n(repeatable, in order)", true, ParsePress),
        new("--weather", Arity.Required, "N", "play in weather N: 0 sunny, 1 night, 2 rain, 3 snow", true, ParseWeather),
        new("--export-icon", Arity.Required, "DIR", "write the icon as DIR/<size>x<size>/apps/crushfield.png and exit", true,
            (o, v) => Ok(o with { ExportIconDir = v })),
    ];

    private static readonly Dictionary<string, Spec> ByName = BuildIndex();

    private static Dictionary<string, Spec> BuildIndex()
    {
        // ToDictionary throws on a repeated key, so two entries with one name would fail the
        // type's initialisation at first use.
        var d = Specs.ToDictionary(s => s.Name, StringComparer.Ordinal);
        // The alias shares the --help entry instead of having one in the table, so it parses the
        // same but gets no line of its own in the help.
        d["-h"] = d["--help"];
        return d;
    }

    /// <summary>
    /// Builds a mixer on each read just to ask for its names, so the accepted names and those in
    /// the help come from the same source.
    /// </summary>
    private static IEnumerable<string> MixerNames => new AudioMixer().ExposedParameters;

    public static readonly string Usage = BuildUsage();

    private static string BuildUsage()
    {
        var sb = new StringBuilder("Usage: crushfield [options]\n");
        void Group(bool forTesting)
        {
            foreach (var s in Specs.Where(s => s.ForTesting == forTesting))
            {
                var lines = s.Help.Split('\n');
                string head = s.Placeholder.Length == 0 ? s.Name : $"{s.Name} {s.Placeholder}";
                // Two spaces, the padded head and one more space put the description after 25
                // characters, the indent used for continuation lines. PadRight never cuts:
                // "--screenshot-when NAME[+S]" is 26 characters, so its first line starts four
                // columns further right.
                sb.Append("  ").Append(head.PadRight(22)).Append(' ').Append(lines[0]).Append('\n');
                foreach (var more in lines.Skip(1)) sb.Append(new string(' ', 25)).Append(more).Append('\n');
            }
        }
        sb.Append('\n');
        Group(false);
        sb.Append("\nfor testing and development:\n");
        Group(true);
        // The blank line at the start of the literal sets the keys apart from the options, and the
        // closing quotes' indent is stripped from each line.
        sb.Append("""

            Keys: W/S or arrows drive, A/D steer, Shift nitrous, C camera, R reset,
                  Esc back/pause, F11 fullscreen, F12 screenshot.
            Values may follow an option as "--size 1280x720" or "--size=1280x720".
            """);
        return sb.ToString();
    }

    // The names wrapped to lines of about 60 characters.
    private static string AdsNames
    {
        get
        {
            var lines = new List<string> { "" };
            foreach (var name in AdsSdkSettings.OptionNames)
            {
                // The test leaves out the coming ", ": a line of 50 and a name of 8 make 58 and
                // still join, giving 60 characters, while a name of 9 opens a new line. The check
                // for an empty line keeps a name longer than 58 from leaving a blank line before
                // it.
                if (lines[^1].Length > 0 && lines[^1].Length + name.Length > 58) { lines[^1] += ","; lines.Add(""); }
                lines[^1] += lines[^1].Length == 0 ? name : ", " + name;
            }
            return string.Join('\n', lines);
        }
    }

    /// <summary>Parses <paramref name="args"/>; on failure returns null and the reason.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        error = null;
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // "--opt=value" carries its value in the same word.
            string name = arg;
            string? inline = null;
            // Only words with two dashes are split, and at the first '=', so
            // "--mixer=MusicVolume=-20" yields the value "MusicVolume=-20".
            int eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
            // In "--size=1280x720" the sign is at index 6. An index of 2 would mean an empty name,
            // so "--=x" stays whole and is reported as unknown.
            if (eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }
            if (!ByName.TryGetValue(name, out var spec)) { error = $"unknown option '{arg}' (see --help)"; return null; }

            string? value = null;
            switch (spec.Arity)
            {
                case Arity.None:
                    if (inline is not null) { error = $"{spec.Name} takes no value (got '{arg}')"; return null; }
                    break;
                case Arity.Required:
                    // A following option is never taken for a value: "--data-dir --frames 5" lacks a folder.
                    value = inline ?? (i + 1 < args.Length && !IsOption(args[i + 1]) ? args[++i] : null);
                    // Only a null inline value lets the next word step in, so "--data-dir=" ends
                    // here as missing instead of swallowing the word after it. Taking a word has
                    // moved i on, so the loop does not read it again as an option.
                    if (string.IsNullOrWhiteSpace(value)) { error = $"{spec.Name} needs a value ({spec.Placeholder})"; return null; }
                    break;
                // The value may stay null without error. A word left in place is read as an option
                // on the next turn, so "--autopilot -3" fails with unknown option '-3'.
                case Arity.Optional:
                    // Only a word that does not look like an option at all: "--autopilot -3" is not a count.
                    value = inline ?? (i + 1 < args.Length && !args[i + 1].StartsWith('-') ? args[++i] : null);
                    break;
            }
            // The entry receives all that earlier words set. A repeated plain option therefore
            // overwrites its value, while --mixer, --ads and --press append to their lists.
            var (next, problem) = spec.Apply(o, value);
            if (next is null) { error = problem; return null; }
            o = next;
        }
        // Checked after the loop so that the order of the words makes no difference.
        if (o.Level is not null && o.Scene is not null) { error = "--level and --scene cannot be combined"; return null; }
        if (o.ScreenshotWhen is not null && o.Screenshot is null) { error = "--screenshot-when needs --screenshot FILE"; return null; }
        return o;
    }

    // Negative numbers ("--seed -4") are values; anything starting with two dashes is an option.
    private static bool IsOption(string word) => word.StartsWith("--", StringComparison.Ordinal) || word == "-h";

    private static (Options?, string?) ParseSize(Options o, string? v)
    {
        // Parse refuses a missing value for this option, so v is not null here. Text such as
        // "1x2x3" splits into three parts and fails the length test.
        var parts = v!.Split('x', 'X');
        if (parts is not { Length: 2 } || !TryInt(parts[0], out int w) || !TryInt(parts[1], out int h))
            return Bad($"--size needs WxH, e.g. 1280x720 (got '{v}')");
        if (w < 160 || h < 120 || w > 16384 || h > 16384)
            return Bad($"--size {v} is out of range (160x120 to 16384x16384)");
        return Ok(o with { Width = w, Height = h });
    }

    private static (Options?, string?) ParseQuality(Options o, string? v)
    {
        // TryInt admits no sign, so only the upper end needs a test; with four levels, 3 would be
        // the last accepted.
        if (!TryInt(v, out int n) || n >= QualityLevels.Count)
            return Bad($"--quality must be one of {string.Join(", ", QualityLevels.Select((l, i) => $"{i} ({l.Name})"))} (got '{v}')");
        return Ok(o with { Quality = n });
    }

    private static (Options?, string?) ParseLevel(Options o, string? v)
    {
        if (!TryInt(v, out int n) || n > LastLevel)
            return Bad($"--level must be a level from 0 to {LastLevel} (got '{v}')");
        return Ok(o with { Level = n });
    }

    private static (Options?, string?) ParsePress(Options o, string? v)
    {
        if (string.IsNullOrWhiteSpace(v)) return Bad("--press needs a control name");
        return Ok(o with { Presses = [.. o.Presses, v] });
    }

    private static (Options?, string?) ParseWeather(Options o, string? v)
    {
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 3)
            return Bad($"--weather needs 0 sunny, 1 night, 2 rain or 3 snow (got '{v}')");
        return Ok(o with { Weather = n });
    }

    private static (Options?, string?) ParseFrames(Options o, string? v)
    {
        if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n <= 0)
            return Bad($"--frames needs a positive number (got '{v}')");
        return Ok(o with { Frames = n });
    }

    private static (Options?, string?) ParseSeed(Options o, string? v)
    {
        // Unlike the counts, a seed may carry a minus; a number outside the int range fails to
        // parse and gets the same message.
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            return Bad($"--seed needs a whole number (got '{v}')");
        return Ok(o with { Seed = n });
    }

    private static (Options?, string?) ParseAutopilot(Options o, string? v)
    {
        // Stays 0 when no value came, so "--autopilot" equals "--autopilot 0". An empty inline
        // value, as in "--autopilot=", is not null and is refused.
        int levels = 0;
        if (v is not null && (!TryInt(v, out levels)))
            return Bad($"--autopilot takes an optional number of levels (got '{v}')");
        return Ok(o with { AutopilotLevels = levels });
    }

    private static (Options?, string?) ParseMixer(Options o, string? v)
    {
        // The invariant culture makes the decimal point a dot whatever the system's language;
        // "NaN" and "Infinity" parse too and go on to the tests below.
        if (!SplitPair(v, out var name, out var text) || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float db))
            return Bad($"--mixer needs NAME=DB, e.g. MusicVolume=-20 (got '{v}')");
        if (!MixerNames.Contains(name, StringComparer.Ordinal))
            return Bad($"--mixer: no level called '{name}'; known: {string.Join(", ", MixerNames)}");
        // Needed before the range test: NaN compares false with both limits and would pass it.
        if (!float.IsFinite(db))
            return Bad($"--mixer {name}: '{text}' is not a finite number of decibels");
        if (db < AudioMixer.MinDecibels || db > AudioMixer.MaxDecibels)
            return Bad($"--mixer {name}: {text} dB is out of range ({AudioMixer.MinDecibels:0} to {AudioMixer.MaxDecibels:0})");
        return Ok(o with { MixerLevels = [.. o.MixerLevels, (name, db)] });
    }

    private static (Options?, string?) ParseAds(Options o, string? v)
    {
        if (!SplitPair(v, out var name, out var value))
            return Bad($"--ads needs NAME=VALUE, e.g. fill=0.5 (got '{v}')");
        try
        {
            // Set on a throwaway object tests the pair: false means an unknown name, and a value
            // that cannot be read throws and becomes an error text below. The record keeps only
            // the pair of texts.
            if (!new AdsSdkSettings().Set(name, value))
                return Bad($"--ads: unknown setting '{name}'; known: {string.Join(", ", AdsSdkSettings.OptionNames)}");
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            return Bad($"--ads: bad value '{value}' for {name}: {ex.Message}");
        }
        // Runs once the value is known to parse; a non-null result is the reason for refusal.
        if (AdsSettingLimits.Check(name, value) is { } problem) return Bad($"--ads {name}: {problem}");
        return Ok(o with { AdsOverrides = [.. o.AdsOverrides, (name, value)] });
    }

    private static bool SplitPair(string? v, out string name, out string value)
    {
        int eq = v?.IndexOf('=') ?? -1;
        // The name must have at least one character: "=5" fails, while "fill=" succeeds with an
        // empty value that the caller has to judge. Later '=' signs stay in the value, so "a=b=c"
        // gives "a" and "b=c".
        name = eq > 0 ? v![..eq] : "";
        value = eq > 0 ? v![(eq + 1)..] : "";
        return eq > 0;
    }

    /// <summary>
    /// NumberStyles.None takes digits alone, so signs, spaces and separators fail, as does a number
    /// above int.MaxValue. A true result therefore means 0 or more, which the callers rely on.
    /// </summary>
    private static bool TryInt(string? s, out int v) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v);
}
