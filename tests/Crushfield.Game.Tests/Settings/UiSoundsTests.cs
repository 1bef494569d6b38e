/*
 * Counts the ticks that UiSounds plays as the mouse moves between two main menu buttons.
 */
using Crushfield.Game.Settings;
using Crushfield.Game.Tests.Audit;
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Settings;

public sealed class UiSoundsTests : IDisposable
{
    /// <summary>
    /// The ads settings are static, so the value found at the start is put back for the tests that
    /// run afterwards.
    /// </summary>
    private readonly AdsSdkSettings _savedAds = AdsSdkSettings.Current;

    public void Dispose() => AdsSdkSettings.Current = _savedAds;

    [Fact]
    public void The_menu_ticks_once_each_time_the_mouse_comes_onto_a_button()
    {
        using var host = new TestHost(1280, 720);
        AuditScreens.Named("main menu").Reach(host);
        var sounds = UiSounds.instance!;
        Assert.NotNull(sounds);
        // Parks the pointer away from both buttons before the baseline is read.
        host.PointerMove(new(2, 700));
        host.Step(2);
        int before = sounds.TicksPlayed;

        var play = UiTestDriver.Find<Button>(host, "PLAY")!;
        var settings = UiTestDriver.Find<Button>(host, "SETTINGS")!;
        host.PointerMove(UiTestDriver.ScreenCenter(play));
        host.Step(5);
        Assert.Equal(before + 1, sounds.TicksPlayed);
        host.PointerMove(UiTestDriver.ScreenCenter(settings));
        host.Step(5);
        host.PointerMove(UiTestDriver.ScreenCenter(play));
        host.Step(5);
        // Three arrivals, on play, settings and play again, make three ticks; the five frames
        // spent on each button add none.
        Assert.Equal(before + 3, sounds.TicksPlayed);
    }
}
