/*
 * Runs a GameController on a bare test host and checks when repeated back presses or quit calls
 * lead to the question about leaving. Create builds the controller in a fixture scene and replaces
 * its question with a counter, so the press tests compare _asked with the expected number and
 * check that the engine itself was given no quit request. The last test loads another scene
 * instead, to see which of two controllers stays alive.
 */
using Crushfield.Game.Presentation;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Tests.Level;

public sealed class GameControllerTests : IDisposable
{
    private readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    private int _asked;

    private GameController Create(float window)
    {
        // Built inside the fixture load so that the component belongs to the loaded scene. The
        // window and the callback are set before the step, so the stepped frame already runs with
        // them.
        GameController? controller = null;
        _host.LoadFixture(_ => controller = new SceneObject("GameController").AddComponent<GameController>());
        controller!.Timer = window;
        controller.AskToQuit = () => _asked++;
        _host.Step();
        return controller;
    }

    /// <summary>A second press asks (the confirmation), it never quits on its own.</summary>
    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.8f, 0)]
    public void Second_back_press_within_the_window_asks_to_quit(float gap, int asked)
    {
        Create(0.5f);
        _host.TapKey(Key.Escape);
        _host.StepSeconds(gap);
        _host.TapKey(Key.Escape);
        Assert.Equal(asked, _asked);
        Assert.False(_host.Engine.QuitRequested);
    }

    /// <summary>The window is real time: stopped game time (a pause, an ad) cannot hold it open.</summary>
    [Fact]
    public void Back_presses_three_real_seconds_apart_do_not_ask_while_game_time_is_stopped()
    {
        Create(0.5f);
        // Game time stands still for the whole gap. A window measured in game time would still be
        // open after 3 s and the second press would ask.
        using var stopped = _host.Engine.Clock.Claim(0f, "ad");
        Time.TimeScale = 0f;
        _host.TapKey(Key.Escape);
        _host.StepSeconds(3f);
        _host.TapKey(Key.Escape);
        Assert.Equal(0, _asked);
        Assert.False(_host.Engine.QuitRequested);
    }

    [Fact]
    public void Quit_button_asks_on_two_presses_within_a_second()
    {
        var controller = Create(0.5f);
        controller.QuitCalled();
        // 1.1 s is past the button's window, so the next call counts as a new first press and
        // _asked stays 0. The third call follows at once and pairs with it.
        _host.StepSeconds(1.1f);
        controller.QuitCalled();
        Assert.Equal(0, _asked);
        controller.QuitCalled();
        Assert.Equal(1, _asked);
        Assert.False(_host.Engine.QuitRequested);
    }

    [Fact]
    public void Survives_scene_loads_and_a_second_copy_destroys_itself()
    {
        var first = Create(0.5f);
        GameController? second = null;
        _host.LoadFixture(_ => second = new SceneObject("GameController").AddComponent<GameController>(), "Other");
        _host.Step();
        Assert.Same(first, GameController.Instance);
        Assert.True(first.IsLive());
        Assert.False(second.IsLive());
    }
}
