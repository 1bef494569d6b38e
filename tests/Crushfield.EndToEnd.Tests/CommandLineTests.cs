using Crushfield.App;
using Crushfield.EndToEnd.Tests.Window;

namespace Crushfield.EndToEnd.Tests;

public sealed class CommandLineTests
{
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
    public void Bad_command_lines_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(Options.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void A_full_command_line_parses()
    {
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
        Assert.Equal([("fill", "0.5"), ("consent-required", "true")], o.AdsOverrides);
        // The level count is optional and an option right after it is not taken for one.
        Assert.Equal(2, Options.Parse(["--autopilot", "2"], out _)!.AutopilotLevels);
        Assert.True(Options.Parse(["--autopilot", "--mute"], out _) is { AutopilotLevels: 0, NoAudio: true });
        Assert.Null(Options.Parse([], out _)!.AutopilotLevels);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        foreach (var opt in new[] { "--help", "--data-dir", "--windowed", "--fullscreen", "--size", "--headless", "--scene", "--level", "--frames", "--screenshot", "--bench", "--seed",
                     "--autopilot", "--ads", "--remote-config", "--ads-live", "--ads-debug", "--screenshot-dir" })
            Assert.Contains(opt, Options.Usage);
        foreach (var name in Crushfield.Platform.AdsSdk.AdsSdkSettings.OptionNames)
            Assert.Contains(name, Options.Usage);
    }

    [Fact]
    public void An_unknown_ads_setting_exits_with_code_2_and_names_the_known_ones()
    {
        using var game = new GameProcess(["--ads", "speed=3", "--headless"]);
        Assert.Equal(2, game.WaitForExit());
        Assert.Contains("unknown setting 'speed'", game.Errors);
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
            if (wayland is null) psi.Environment.Remove("WAYLAND_DISPLAY");
            else psi.Environment["WAYLAND_DISPLAY"] = wayland;
        });
        Assert.Equal(2, game.WaitForExit());
        Assert.Contains("Crushfield needs an X display. On Wayland, run it under XWayland (DISPLAY is unset).", game.Errors);
    }
}
