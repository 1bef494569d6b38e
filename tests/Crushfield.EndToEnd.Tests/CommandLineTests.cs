/*
 * Checks the game's command line at two levels. Most tests call Options.Parse directly: a refusal
 * is a null result with an error text, a success is an options object with a null error. The
 * others start the game through GameProcess, wait for it to end and then read its exit code and
 * text: 0 for a finished run, 2 for a refused value or an unset display, 1 for a display that
 * cannot be opened. The class has no fields, so the tests hand nothing to each other.
 */
using Crushfield.App;
using Crushfield.EndToEnd.Tests.Window;

namespace Crushfield.EndToEnd.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each row becomes the whole argument array. Two rows are refused for their combination, not
    /// their values: --level 1 and --scene showcase each pass elsewhere but not together, and
    /// --screenshot-when passes below only next to --screenshot.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--size", "12x")]
    [InlineData("--size", "0x0")]
    [InlineData("--frames", "-3")]
    [InlineData("--level", "x")]
    [InlineData("--data-dir")]
    [InlineData("--mixer", "MusicVolume")]
    [InlineData("--level", "1", "--scene", "showcase")]
    [InlineData("--ads", "fill")]
    [InlineData("--ads", "no-such-setting=1")]
    [InlineData("--ads", "fill=lots")]
    [InlineData("--ads", "consent-required=maybe")]
    [InlineData("--autopilot", "two")]
    [InlineData("--remote-config")]
    [InlineData("--mute=yes")]
    [InlineData("--size=")]
    [InlineData("--weather", "4")]
    [InlineData("--weather", "rain")]
    [InlineData("--press")]
    [InlineData("--screenshot-when", "GARAGE")]
    public void Bad_command_lines_are_refused_with_a_reason(params string[] args)
    {
        // Only refusal and a non-blank reason are required here; the wording is compared in the
        // next test.
        Assert.Null(Options.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    // Values that used to be clamped or taken as they came are refused, and the reason names the option.
    [Theory]
    [InlineData("--level 99", "--level must be a level from 0 to 4")]
    [InlineData("--level 5", "--level must be a level from 0 to 4")]
    [InlineData("--level -1", "--level must be a level from 0 to 4")]
    [InlineData("--quality 7", "--quality must be one of 0 (Low), 1 (Medium), 2 (High)")]
    [InlineData("--quality 3", "--quality must be one of")]
    [InlineData("--mixer MusicVolume=NaN", "not a finite number")]
    [InlineData("--mixer MusicVolume=-Infinity", "not a finite number")]
    [InlineData("--mixer MusicVolume=30", "out of range (-80 to 20)")]
    [InlineData("--mixer Loudness=-3", "no level called 'Loudness'")]
    [InlineData("--ads fill=NaN", "--ads fill: 'NaN' is not a finite number")]
    [InlineData("--ads fill=1.5", "--ads fill: 1.5 is out of range")]
    [InlineData("--ads load-latency=Infinity", "not a finite number")]
    [InlineData("--ads rewarded-duration=-2", "out of range")]
    [InlineData("--ads paid-value-micros=-1", "out of range")]
    [InlineData("--screenshot-dir --frames 5", "--screenshot-dir needs a value")]
    [InlineData("--data-dir --headless", "--data-dir needs a value")]
    [InlineData("--headless --frames", "--frames needs a value")]
    [InlineData("--size=1280", "--size needs WxH")]
    [InlineData("--size 100x100", "--size 100x100 is out of range")]
    public void Out_of_range_and_missing_values_are_refused_by_name(string line, string reason)
    {
        // Splitting at spaces turns "--screenshot-dir --frames 5" into three arguments, and the
        // parser must not take --frames as the directory. A single dash is different: in "--level
        // -1" the -1 counts as the value and gets the range message.
        Assert.Null(Options.Parse(line.Split(' '), out var error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// Both ends of each range are inclusive: level 0 and 4 and quality 0 and 2 pass here, while
    /// -1, 5 and 3 are refused above.
    /// </summary>
    [Theory]
    [InlineData("--level 4", nameof(Options.Level), 4)]
    [InlineData("--level=0", nameof(Options.Level), 0)]
    [InlineData("--quality=2", nameof(Options.Quality), 2)]
    [InlineData("--quality 0", nameof(Options.Quality), 0)]
    [InlineData("--autopilot=3", nameof(Options.AutopilotLevels), 3)]
    public void Edge_values_and_the_equals_form_are_accepted(string line, string property, int expected)
    {
        var o = Options.Parse(line.Split(' '), out var error);
        Assert.Null(error);
        // Looking the property up by name lets one theory cover several options, and nameof makes
        // a rename a compile error. A nullable int that holds a value boxes as a plain int, so
        // AutopilotLevels compares like the others.
        Assert.Equal(expected, typeof(Options).GetProperty(property)!.GetValue(o));
    }

    [Fact]
    public void The_equals_form_gives_the_same_options_as_the_spaced_form()
    {
        // Several values hold an equals sign of their own, so the joined form has to split at the
        // first one: "--data-dir=a=b" is the option --data-dir with the value "a=b".
        var spaced = Options.Parse(["--size", "1280x720", "--data-dir", "a=b", "--mixer", "MusicVolume=-20", "--ads", "fill=0", "--seed", "-4", "--frames", "3"], out var e1);
        var joined = Options.Parse(["--size=1280x720", "--data-dir=a=b", "--mixer=MusicVolume=-20", "--ads=fill=0", "--seed=-4", "--frames=3"], out var e2);
        Assert.Null(e1);
        Assert.Null(e2);
        // Fixed values come first, because two parses that both ignored an option would still
        // agree with each other.
        Assert.Equal((1280, 720, "a=b", -4, 3L), (joined!.Width, joined.Height, joined.DataDir, joined.Seed, joined.Frames));
        Assert.Equal((spaced!.Width, spaced.Height, spaced.DataDir, spaced.Seed, spaced.Frames), (joined.Width, joined.Height, joined.DataDir, joined.Seed, joined.Frames));
        Assert.Equal(spaced.MixerLevels, joined.MixerLevels);
        Assert.Equal(spaced.AdsOverrides, joined.AdsOverrides);
    }

    [Fact]
    public void A_full_command_line_parses()
    {
        // A negative number is fine for --seed, whereas --frames -3 is refused above.
        var o = Options.Parse(["--data-dir", "d", "--fullscreen", "--size", "1920x1080", "--scene", "showcase", "--frames", "10",
            "--screenshot", "a.png", "--bench", "--seed", "-4", "--mixer", "MusicVolume=-20", "--quality", "2"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(("d", true, 1920, 1080, "showcase", 10L, "a.png", true, -4), (o.DataDir, o.Fullscreen, o.Width, o.Height, o.Scene, o.Frames, o.Screenshot, o.Bench, o.Seed));
        Assert.Equal([("MusicVolume", -20f)], o.MixerLevels);
        Assert.Equal(2, o.Quality);
    }

    [Fact]
    public void Autopilot_ads_and_services_options_parse()
    {
        var o = Options.Parse(["--autopilot", "--ads", "fill=0.5", "--ads", "consent-required=true", "--remote-config", "rc.json", "--ads-live", "--ads-debug"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal((0, "rc.json", true, true), (o.AutopilotLevels, o.RemoteConfig, o.AdsLive, o.AdsDebug));
        // Repeated --ads options add up in the order given. Their values stay text, "0.5" and not
        // 0.5, although the parser already refuses ones such as fill=NaN.
        Assert.Equal([("fill", "0.5"), ("consent-required", "true")], o.AdsOverrides);
        // The level count is optional and an option right after it is not taken for one.
        Assert.Equal(2, Options.Parse(["--autopilot", "2"], out _)!.AutopilotLevels);
        Assert.True(Options.Parse(["--autopilot", "--mute"], out _) is { AutopilotLevels: 0, NoAudio: true });
        // Null means the option was absent, while 0 means --autopilot was given without a count,
        // so the two must stay distinct.
        Assert.Null(Options.Parse([], out _)!.AutopilotLevels);
    }

    [Fact]
    public void Picture_options_parse_and_a_cue_takes_an_optional_delay()
    {
        // The options keep the cue as raw text, and ShotDirector.ParseCue splits it into a name
        // and seconds. Repeated --press options are kept in order.
        var o = Options.Parse(["--weather", "2", "--press", "PLAY", "--press", "Next", "--screenshot", "a.png", "--screenshot-when", "MAIN MENU+1.5"], out var error);
        Assert.Null(error);
        Assert.Equal((2, "MAIN MENU+1.5"), (o!.Weather, o.ScreenshotWhen));
        Assert.Equal(["PLAY", "Next"], o.Presses);
        Assert.Equal(("MAIN MENU", 1.5), ShotDirector.ParseCue("MAIN MENU+1.5"));
        Assert.Equal(("EnemyWreck", 0.0), ShotDirector.ParseCue("EnemyWreck"));
        // A name may hold a plus of its own; only a number after the last one is a delay.
        Assert.Equal(("A+B", 0.0), ShotDirector.ParseCue("A+B"));
        // A blank cue yields a null name, not an empty one.
        Assert.Equal(((string?)null, 0.0), ShotDirector.ParseCue(" "));
    }

    [Fact]
    public void Help_lists_every_option_player_options_before_the_testing_ones()
    {
        // A new option belongs in one of these two arrays, which drive both the help check and the
        // parser check.
        string[] player = ["--help", "--version", "--data-dir", "--windowed", "--fullscreen", "--size", "--quality", "--mute", "--screenshot-dir"];
        string[] testing = ["--headless", "--scene", "--level", "--frames", "--screenshot", "--bench", "--seed", "--mixer",
            "--autopilot", "--ads", "--remote-config", "--ads-live", "--ads-debug", "--ui-dump", "--export-icon", "--weather", "--press", "--screenshot-when"];
        int heading = Options.Usage.IndexOf("for testing and development", StringComparison.Ordinal);
        // Without this check a missing heading would give -1, and any testing option found in the
        // text would count as below it.
        Assert.True(heading > 0, "no heading for the testing options");
        // The spaces around the name stop --ads from matching --ads-live, or --screenshot from
        // matching --screenshot-dir. A missing option gives -1, which falls below the lower bound
        // of 1.
        foreach (var opt in player) Assert.InRange(Options.Usage.IndexOf($"  {opt} ", StringComparison.Ordinal), 1, heading);
        foreach (var opt in testing) Assert.True(Options.Usage.IndexOf($"  {opt} ", StringComparison.Ordinal) > heading, $"{opt} missing or above the heading");
        foreach (var name in Crushfield.Platform.AdsSdk.AdsSdkSettings.OptionNames)
            Assert.Contains(name, Options.Usage);
        // What the help lists, the parser knows.
        foreach (var opt in player.Concat(testing))
        {
            // Options that need a value still fail when parsed alone, so any error is accepted
            // except "unknown option".
            Options.Parse([opt], out var error);
            Assert.DoesNotContain("unknown option", error ?? "");
        }
    }

    [Fact]
    public void Version_prints_the_name_and_the_build_version()
    {
        using var game = new GameProcess(["--version"]);
        Assert.Equal(0, game.WaitForExit());
        // The anchors allow nothing but this one line, with an optional suffix as in 1.2.3-beta or
        // 1.2.3+abc.
        Assert.Matches(@"^Crushfield \d+\.\d+\.\d+([+-]\S+)?$", game.Output.Trim());
    }

    [Fact]
    public void A_refused_value_exits_with_code_2_and_a_message()
    {
        using var game = new GameProcess(["--headless", "--level", "99"]);
        Assert.Equal(2, game.WaitForExit());
        // Beyond the parser's reason, this checks the program name in front and the offending
        // value echoed at the end.
        Assert.Contains("crushfield: --level must be a level from 0 to 4 (got '99')", game.Errors);
    }

    [Fact]
    public void An_unknown_ads_setting_exits_with_code_2_and_names_the_known_ones()
    {
        using var game = new GameProcess(["--ads", "speed=3", "--headless"]);
        Assert.Equal(2, game.WaitForExit());
        Assert.Contains("unknown setting 'speed'", game.Errors);
        // One known setting name stands for the list that the message should offer.
        Assert.Contains("load-latency", game.Errors);
    }

    [Fact]
    public void An_unknown_option_exits_with_code_2_and_says_why()
    {
        using var game = new GameProcess(["--no-such-thing"]);
        Assert.Equal(2, game.WaitForExit());
        Assert.Contains("unknown option '--no-such-thing'", game.Errors);
    }

    [Fact]
    public void Headless_runs_a_scene_for_the_given_frames_and_an_unknown_scene_is_refused()
    {
        // The block disposes the first process before the second starts, and the log is looked for
        // while the first is still undisposed.
        using (var ok = new GameProcess(["--headless", "--scene", "showcase", "--frames", "30"]))
        {
            Assert.Equal(0, ok.WaitForExit());
            Assert.Contains("scene 'showcase' loaded", ok.Output);
            Assert.True(File.Exists(Path.Combine(ok.DataDir, "crushfield.log")));
        }
        using var bad = new GameProcess(["--headless", "--scene", "nowhere", "--frames", "5"]);
        Assert.Equal(2, bad.WaitForExit());
        Assert.Contains("unknown scene 'nowhere'", bad.Errors);
    }

    [Fact]
    public void Without_a_reachable_display_the_window_fails_cleanly_and_suggests_headless()
    {
        using var game = new GameProcess(["--scene", "showcase", "--frames", "5", "--mute"], display: ":987654");
        // The command line itself is accepted here, so the code is 1; an unset DISPLAY gives 2 in
        // the next test.
        Assert.Equal(1, game.WaitForExit());
        Assert.Contains("cannot open the display", game.Errors);
        Assert.Contains("--headless", game.Errors);
    }

    /// <summary>A Wayland session without XWayland used to end in a segfault inside GLFW.</summary>
    [Theory]
    [InlineData("wayland-0")]
    [InlineData(null)]
    public void Without_an_x_display_it_says_so_and_exits_2(string? wayland)
    {
        using var game = new GameProcess(["--scene", "showcase", "--frames", "5", "--mute"], env: psi =>
        {
            psi.Environment.Remove("DISPLAY");
            // The null row also removes any WAYLAND_DISPLAY inherited from the machine running the
            // tests. Both rows expect the same message, so the outcome hangs on DISPLAY alone.
            if (wayland is null) psi.Environment.Remove("WAYLAND_DISPLAY");
            else psi.Environment["WAYLAND_DISPLAY"] = wayland;
        });
        Assert.Equal(2, game.WaitForExit());
        Assert.Contains("Crushfield needs an X display. On Wayland, run it under XWayland (DISPLAY is unset).", game.Errors);
    }
}
