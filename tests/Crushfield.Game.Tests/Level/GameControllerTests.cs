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

    private GameController Create(float window)
    {
        GameController? controller = null;
        _host.LoadFixture(_ => controller = new SceneObject("GameController").AddComponent<GameController>());
        controller!.Timer = window;
        _host.Step();
        return controller;
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.8f, false)]
    public void Second_back_press_within_the_window_quits(float gap, bool quits)
    {
        Create(0.5f);
        _host.TapKey(Key.Escape);
        _host.StepSeconds(gap);
        _host.TapKey(Key.Escape);
        Assert.Equal(quits, _host.Engine.QuitRequested);
    }

    [Fact]
    public void Back_press_window_does_not_run_out_while_paused()
    {
        Create(0.5f);
        _host.TapKey(Key.Escape);
        Time.TimeScale = 0f;
        _host.StepSeconds(3f);
        _host.TapKey(Key.Escape);
        Assert.True(_host.Engine.QuitRequested);
    }

    [Fact]
    public void Quit_button_needs_two_presses_within_a_second()
    {
        var controller = Create(0.5f);
        controller.QuitCalled();
        _host.StepSeconds(1.1f);
        controller.QuitCalled();
        Assert.False(_host.Engine.QuitRequested);
        controller.QuitCalled();
        Assert.True(_host.Engine.QuitRequested);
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
