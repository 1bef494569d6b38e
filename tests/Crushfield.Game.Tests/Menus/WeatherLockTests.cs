/*
 * Checks that a locked weather can neither be picked in the menu nor be played in a level. The two
 * menu tests let WeatherPanel walk a MenuScene to the weather cards, act on one card and then read
 * the choice from DataManager. The level test starts a LevelScenario with a locked weather already
 * stored and looks at what the scene shows.
 */
using Crushfield.Game.Core;
using Crushfield.Game.Tests.Level;
using Crushfield.Platform.Storage;

namespace Crushfield.Game.Tests.Menus;

public sealed class WeatherLockTests
{
    private static MenuScene WeatherPanel(double fill = 0, Action? saved = null)
    {
        var menu = new MenuScene(fill: fill, saved: saved);
        // The order matters, since each button is on the screen that the press before it opens.
        foreach (var step in new[] { "PLAY", "CONTINUE", "CustomiseNext", "DEMOLITION" }) menu.Press(step);
        Assert.True(menu.Shows("WeatherNext"));
        return menu;
    }

    [Theory]
    [InlineData(20f, false)] // the card's title strip
    [InlineData(100f, false)]
    [InlineData(230f, false)] // the middle
    [InlineData(20f, true)]
    [InlineData(230f, true)]
    public void A_locked_weather_card_takes_no_press_anywhere_and_an_open_one_does(float belowTop, bool unlocked)
    {
        using var menu = WeatherPanel(saved: () => { if (unlocked) Prefs.SetInt("weatherunlock2", 1); });
        menu.ClickBelowTop("Weather2", belowTop);
        // Card 2 stores its own number when open; a refused press leaves the choice at 0.
        Assert.Equal(unlocked ? 2 : 0, DataManager.Instance!.Current_Weather);
    }

    [Fact]
    public void Unlocking_a_weather_by_video_also_chooses_it()
    {
        using var menu = WeatherPanel(fill: 1);
        menu.Press("Unlock1");
        menu.WatchVideo();
        Assert.Equal(1, Prefs.GetInt("weatherunlock1"));
        Assert.False(menu.Shows("Lock1"));
        Assert.Equal(1, DataManager.Instance!.Current_Weather);
    }

    [Fact]
    public void A_level_started_with_a_locked_weather_stored_plays_sunny()
    {
        using var s = new LevelScenario(level: 1, weather: Crushfield.Game.Level.GamePlayHandler.WeatherSnow);
        // The stored choice itself falls back to 0, so the scenery and the saved data agree.
        Assert.Equal(0, LevelScenario.Data.Current_Weather);
        Assert.False(s.Handler.SnowEviroenemnt!.ActiveSelf);
        Assert.True(s.Handler.SunnyWeatherItems!.ActiveSelf);
        Assert.True(s.Host.LogSink.Contains("weather 3 is locked"));
    }
}
