using System.Globalization;

namespace Crushfield.App;

/// <summary>The command line, parsed. Unknown or malformed options are errors (exit code 2).</summary>
internal sealed record Options
{
    public bool Help { get; init; }
    public string? DataDir { get; init; }
    public bool? Fullscreen { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Headless { get; init; }
    public string? Scene { get; init; }
    public int? Level { get; init; }
    public long Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Bench { get; init; }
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
    /// <summary>Weather stored before the first scene (0 sunny, 1 night, 2 rain, 3 snow).</summary>
    public int? Weather { get; init; }
    /// <summary>Controls to press in order, each once it is on screen.</summary>
    public IReadOnlyList<string> Presses { get; init; } = [];
    /// <summary>Object name, optionally "+SECONDS": take the screenshot once it shows, then quit.</summary>
    public string? ScreenshotWhen { get; init; }

    public static readonly string Usage = $$"""
        Usage: crushfield [options]

          --help                 show this help and exit
          --data-dir DIR         keep saved data, settings and logs in DIR
                                 (default: $XDG_DATA_HOME/crushfield or ~/.local/share/crushfield)
          --windowed             open in a window (the default)
          --fullscreen           open fullscreen (F11 toggles while playing)
          --size WxH             window size in pixels, e.g. 1920x1080 (default 1280x720)
          --headless             run without a window, on a simulated clock
          --scene N|NAME         start in a scene by build index or name
                                 (0 splash, 1 MainMenu, 2 GamePlay, showcase, arena, empty)
          --level N              go straight into demolition level N (0-based)
          --frames N             quit after N frames
          --screenshot FILE      save the last frame as a PNG
          --screenshot-when NAME[+S]
                                 take the --screenshot once an object called NAME is
                                 showing (S seconds later), then quit
          --press NAME           press the control called NAME once it is on screen
                                 (repeatable, in order)
          --weather N            play in weather N: 0 sunny, 1 night, 2 rain, 3 snow
          --bench                run unthrottled and print a frame-time report at exit
          --seed N               fixed random seed, for repeatable runs
          --mute                 no sound device
          --quality N            graphics level: 0 Low, 1 Medium, 2 High (shadow map)
          --mixer NAME=DB        set an exposed mixer level at start, e.g. MusicVolume=-20
          --screenshot-dir DIR   save F12 screenshots in DIR
          --autopilot [N]        the game plays itself by pointer and keys from launch;
                                 with N, it quits once N levels are won
          --ads NAME=VALUE       desktop ad network setting (repeatable), names:
                                 {{AdsNames}}
          --ui-dump FILE         append the pressable controls and their window rects to
                                 FILE (JSON lines) whenever they change
          --remote-config SRC    remote configuration source (file or URL)
          --ads-live             live ad units instead of the test units
          --ads-debug            ad and service status lines in the log

        Keys: W/S or arrows drive, A/D steer, Shift nitrous, C camera, R reset,
              Esc back/pause, F11 fullscreen, F12 screenshot.
        """;

    private static string AdsNames => string.Join(",\n" + new string(' ', 25), Chunks(Crushfield.Platform.AdsSdk.AdsSdkSettings.OptionNames, 4));

    private static IEnumerable<string> Chunks(string[] names, int n) =>
        names.Select((x, i) => (x, i)).GroupBy(p => p.i / n).Select(g => string.Join(", ", g.Select(p => p.x)));

    /// <summary>Parses <paramref name="args"/>; on failure returns null and the reason.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        error = null;
        var o = new Options();
        var mixer = new List<(string, float)>();
        var presses = new List<string>();
        var ads = new List<(string, string)>();
        var scratch = new Crushfield.Platform.AdsSdk.AdsSdkSettings();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--windowed": o = o with { Fullscreen = false }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--bench": o = o with { Bench = true }; break;
                case "--mute": o = o with { NoAudio = true }; break;
                case "--ads-live": o = o with { AdsLive = true }; break;
                case "--ads-debug": o = o with { AdsDebug = true }; break;
                case "--autopilot":
                {
                    // The level count is optional: take the next word only when it is a number.
                    int levels = 0;
                    if (i + 1 < args.Length && !args[i + 1].StartsWith('-'))
                    {
                        if (!TryInt(args[i + 1], out levels)) { error = $"--autopilot takes an optional number of levels (got '{args[i + 1]}')"; return null; }
                        i++;
                    }
                    o = o with { AutopilotLevels = levels };
                    break;
                }
                case "--remote-config":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--remote-config needs a file or URL"; return null; }
                    o = o with { RemoteConfig = v };
                    break;
                }
                case "--ui-dump":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--ui-dump needs a file name"; return null; }
                    o = o with { UiDump = v };
                    break;
                }
                case "--screenshot-dir":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--screenshot-dir needs a folder"; return null; }
                    o = o with { ScreenshotDir = v };
                    break;
                }
                case "--ads":
                {
                    var v = Next();
                    var eq = v?.IndexOf('=') ?? -1;
                    if (v is null || eq <= 0) { error = $"--ads needs NAME=VALUE, e.g. fill=0.5 (got '{v}')"; return null; }
                    string name = v[..eq], value = v[(eq + 1)..];
                    try
                    {
                        if (!scratch.Set(name, value))
                        { error = $"--ads: unknown setting '{name}'; known: {string.Join(", ", Crushfield.Platform.AdsSdk.AdsSdkSettings.OptionNames)}"; return null; }
                    }
                    catch (Exception ex) when (ex is FormatException or OverflowException)
                    { error = $"--ads: bad value '{value}' for {name}: {ex.Message}"; return null; }
                    ads.Add((name, value));
                    break;
                }
                case "--press":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--press needs a control name"; return null; }
                    presses.Add(v);
                    break;
                }
                case "--screenshot-when":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--screenshot-when needs an object name, e.g. LevelCompletePanel+2"; return null; }
                    o = o with { ScreenshotWhen = v };
                    break;
                }
                case "--weather":
                {
                    var v = Next();
                    if (!TryInt(v, out int n) || n > 3) { error = $"--weather needs 0 sunny, 1 night, 2 rain or 3 snow (got '{v}')"; return null; }
                    o = o with { Weather = n };
                    break;
                }
                case "--data-dir":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--data-dir needs a folder"; return null; }
                    o = o with { DataDir = v };
                    break;
                }
                case "--size":
                {
                    var v = Next();
                    var parts = v?.Split('x', 'X');
                    if (parts is not { Length: 2 } || !TryInt(parts[0], out int w) || !TryInt(parts[1], out int h) || w < 160 || h < 120 || w > 16384 || h > 16384)
                    { error = $"--size needs WxH, e.g. 1280x720 (got '{v}')"; return null; }
                    o = o with { Width = w, Height = h };
                    break;
                }
                case "--scene":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--scene needs a build index or a name"; return null; }
                    o = o with { Scene = v };
                    break;
                }
                case "--level":
                {
                    var v = Next();
                    if (!TryInt(v, out int n) || n < 0) { error = $"--level needs a level number from 0 (got '{v}')"; return null; }
                    o = o with { Level = n };
                    break;
                }
                case "--frames":
                {
                    var v = Next();
                    if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n <= 0) { error = $"--frames needs a positive number (got '{v}')"; return null; }
                    o = o with { Frames = n };
                    break;
                }
                case "--screenshot":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--screenshot needs a file name"; return null; }
                    o = o with { Screenshot = v };
                    break;
                }
                case "--seed":
                {
                    var v = Next();
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) { error = $"--seed needs a whole number (got '{v}')"; return null; }
                    o = o with { Seed = n };
                    break;
                }
                case "--quality":
                {
                    var v = Next();
                    if (!TryInt(v, out int n)) { error = $"--quality needs a level number (got '{v}')"; return null; }
                    o = o with { Quality = n };
                    break;
                }
                case "--mixer":
                {
                    var v = Next();
                    var eq = v?.IndexOf('=') ?? -1;
                    if (v is null || eq <= 0 || !float.TryParse(v[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out float db))
                    { error = $"--mixer needs NAME=DB, e.g. MusicVolume=-20 (got '{v}')"; return null; }
                    mixer.Add((v[..eq], db));
                    break;
                }
                default:
                    error = $"unknown option '{a}' (see --help)";
                    return null;
            }
        }
        if (o.Level is not null && o.Scene is not null) { error = "--level and --scene cannot be combined"; return null; }
        if (o.ScreenshotWhen is not null && o.Screenshot is null) { error = "--screenshot-when needs --screenshot FILE"; return null; }
        return o with { MixerLevels = mixer, AdsOverrides = ads, Presses = presses };
    }

    private static bool TryInt(string? s, out int v) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v);
}
