/*
 * Tests how the level handler applies weather: sky, ambient light, item groups, scenery, thunder
 * and the lightning flash. A level rig starts with a stored weather, and tests then call
 * ChnageWeather or go through the reward video, stepping time where thunder, fades or flashes need
 * it. Stored and applied weather are separate: the scenery follows the stored one, the light and
 * groups the applied one. Much of the outcome is read from the global RenderSettings, so these
 * tests share the engine collection.
 */
using Crushfield.Game.Level;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Tests.Presentation;

[Collection("engine")]
public sealed class WeatherTests
{
    /// <summary>
    /// The order fixes the meaning of the digits in the expected text: "00101" is the rain group
    /// plus the rain light.
    /// </summary>
    private static SceneObject?[] Groups(GamePlayHandler h) => [h.SunnyWeatherItems, h.NightWeatherItems, h.rainWeatherItems, h.SnowWeatherItems, h.rainWeatherLight];

    [Theory]
    // weather, night sky, ambient (0 sunny, 1 night, 2 snow), shown groups (sunny, night, rain, snow, rain light), raining, snowy scenery
    [InlineData(0, false, 0, "10000", false, false)]
    [InlineData(1, true, 1, "01000", false, false)]
    [InlineData(2, false, 0, "00101", true, false)]
    [InlineData(3, false, 2, "00010", false, true)]
    public void Stored_weather_sets_sky_light_groups_rain_and_scenery(int weather, bool nightSky, int ambient, string shown, bool raining, bool snowy)
    {
        using var rig = new LevelRig(weather);
        var h = rig.Handler;

        Assert.Same(nightSky ? rig.Night : rig.Sunny, RenderSettings.Sky);
        Assert.Equal(new[] { LevelRig.SunnyAmbient, LevelRig.NightAmbient, LevelRig.SnowAmbient }[ambient], RenderSettings.AmbientLight);
        // Turns the active states into one string, so a failure shows the state of the five groups
        // at once.
        Assert.Equal(shown, string.Concat(Groups(h).Select(g => g!.ActiveSelf ? '1' : '0')));
        Assert.Equal(raining, h.israin);
        Assert.Equal(snowy, h.SnowEviroenemnt!.ActiveSelf);
        Assert.Equal(snowy, h.gamePlayPropsSnow!.ActiveSelf);
        Assert.Equal(!snowy, h.simpleEnvironment!.ActiveSelf);
        Assert.Equal(!snowy, h.gamePlayPropsSimple!.ActiveSelf);
    }

    [Fact]
    public void An_unknown_weather_hides_every_group_and_keeps_sky_and_scenery()
    {
        // Starting at night makes the check telling: sky and light must remain the night ones,
        // where a fallback to sunny would show up.
        using var rig = new LevelRig(weather: 1);
        var h = rig.Handler;
        h.ChnageWeather(7);
        Assert.All(Groups(h), g => Assert.False(g!.ActiveSelf));
        Assert.Same(rig.Night, RenderSettings.Sky);
        Assert.Equal(LevelRig.NightAmbient, RenderSettings.AmbientLight);
    }

    [Fact]
    public void Scenery_follows_the_stored_weather_not_the_one_applied()
    {
        using var rig = new LevelRig(weather: 3);
        // The stored weather is still 3 here, so the snow scenery stays although the light turns
        // sunny.
        rig.Handler.ChnageWeather(0);
        Assert.True(rig.Handler.SnowEviroenemnt!.ActiveSelf);
        Assert.Equal(LevelRig.SunnyAmbient, RenderSettings.AmbientLight);
    }

    [Fact]
    public void Leaving_rain_for_night_hides_the_thunder_stops_it_and_puts_the_rain_light_out()
    {
        using var rig = new LevelRig(weather: 2);
        var h = rig.Handler;
        // The clap is kept in a local, so the object that was showing in the rain is the one
        // checked after the change.
        var clap = h.currentThnderClip;
        Assert.NotNull(clap);
        Assert.True(clap!.ActiveSelf);

        h.ChnageWeather(1);
        Assert.False(clap.ActiveSelf);
        Assert.False(h.israin);
        Assert.False(h.rainWeatherLight!.ActiveSelf);
        // Claps come ten seconds apart, so 30 s would add more if the thunder still ran. The sum
        // stays at the one clap shown when the rain began.
        rig.Host.StepSeconds(30f);
        Assert.Equal(1, rig.Thunder.Sum(t => t.GetComponent<ShowCounter>()!.Shows));
    }

    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 12)]
    public void Thunder_claps_every_ten_seconds_and_twice_as_often_when_rain_is_applied_twice(int rainApplied, int claps)
    {
        using var rig = new LevelRig(weather: 0);
        var picks = new CountingRandom();
        rig.Handler.thunderRandom = picks;
        for (int i = 0; i < rainApplied; i++) rig.Handler.ChnageWeather(2);
        // One application claps at once and then at 10, 20, 30, 40 and 50 s, which makes 6.
        // Stopping at 59 s stays clear of the next one at 60 s. A second application adds its own
        // 6.
        rig.Host.StepSeconds(59f);
        Assert.Equal(claps, picks.Calls);
    }

    /// <summary>Each thunder clap draws its sound once.</summary>
    private sealed class CountingRandom : Random
    {
        public int Calls;
        /// <summary>
        /// Counts calls to this overload and still returns a real random pick, so the choice of
        /// sound works as usual.
        /// </summary>
        public override int Next(int minValue, int maxValue)
        {
            Calls++;
            return base.Next(minValue, maxValue);
        }
    }

    [Fact]
    public void Thunder_waits_while_the_game_is_paused()
    {
        using var rig = new LevelRig(weather: 2);
        // With a time scale of 0 the 25 s do not count for the thunder, which would otherwise clap
        // again at 10 and 20 s. The single show is the one from the start.
        Platform.Timing.Time.TimeScale = 0f;
        rig.Host.StepSeconds(25f);
        Assert.Equal(1, rig.Thunder.Sum(t => t.GetComponent<ShowCounter>()!.Shows));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_level_change_stores_the_choice_at_once_and_changes_with_or_without_the_video(bool videoReady)
    {
        using var rig = new LevelRig(weather: 0);
        if (videoReady) rig.LoadVideo();
        rig.Handler.WatchVideoForChangeWeather(3);
        // The choice is checked before the video is watched, so it is stored whether or not the
        // video is ever finished.
        Assert.Equal(3, rig.Data.Current_Weather);
        if (videoReady) rig.WatchVideo();

        Assert.False(rig.Handler.MiniMap!.ActiveSelf);
        Assert.True(rig.Handler.fadeInfadeOutPanel!.ActiveSelf);
        Assert.False(rig.Handler.SnowWeatherItems!.ActiveSelf);
        // The change happens behind the fade: nothing snowy yet at the start, snow items and
        // scenery by 1.05 s, and the mini-map back by 1.55 s.
        rig.Host.StepSeconds(1.05f);
        Assert.True(rig.Handler.SnowWeatherItems!.ActiveSelf);
        Assert.True(rig.Handler.SnowEviroenemnt!.ActiveSelf);
        Assert.False(rig.Handler.MiniMap!.ActiveSelf);
        rig.Host.StepSeconds(0.5f);
        Assert.True(rig.Handler.MiniMap!.ActiveSelf);
    }

    [Fact]
    public void Lightning_brightens_the_ambient_light_and_puts_back_the_weather_it_found()
    {
        using var rig = new LevelRig(weather: 0);
        var clap = LevelRig.Plain("Clap");
        var flash = clap.AddComponent<WeatherLightning>();
        // Read before the clap is activated, since activation starts the flash and brightens the
        // light at once.
        var before = RenderSettings.AmbientLight;
        clap.SetActive(true);
        Assert.NotEqual(before, RenderSettings.AmbientLight);
        rig.Host.StepSeconds(1f);
        Assert.Equal(before, RenderSettings.AmbientLight);

        // A weather change during the flash is kept.
        clap.SetActive(false);
        // Switching the object off and on starts a second flash, which is why Flashes ends at 2.
        clap.SetActive(true);
        // The change comes in mid-flash. Putting back the sunny light found at the start would
        // overwrite the night light, so the flash must leave it alone.
        rig.Handler.ChnageWeather(1);
        rig.Host.StepSeconds(1f);
        Assert.Equal(LevelRig.NightAmbient, RenderSettings.AmbientLight);
        Assert.Equal(2, flash.Flashes);
    }
}
