/*
 * Checks the paths that lead into the menu: the splash, the privacy gate and the loading manager.
 * The constructor registers an empty menu scene, so arriving there is seen from the active scene's
 * index alone. LoadSplash builds a splash and RunSplash steps it to the menu while noting what it
 * displayed. Times are in the host's stepped seconds, and ranges rather than exact values allow
 * for the length of a frame.
 */
using Crushfield.Game.Content;
using Crushfield.Game.Menus;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;
using static Crushfield.Game.Tests.Menus.MenuTestKit;

namespace Crushfield.Game.Tests.Menus;

public sealed class StartUpTests : IDisposable
{
    private readonly TestHost _host = new();

    public StartUpTests()
    {
        _host.Engine.Scenes.Registry.Register(GameScenes.MenuIndex, GameScenes.MenuName, _ => { });
    }

    public void Dispose() => _host.Dispose();

    private bool InMenu => _host.Engine.Scenes.ActiveScene.BuildIndex == GameScenes.MenuIndex;

    private Splash LoadSplash()
    {
        Splash splash = null!;
        Load(_host, () =>
        {
            var root = Obj("Splash", active: false);
            // The dialog starts visible and the logo and bar start hidden, the reverse of what the
            // splash should make of them, so the checks cannot pass by default.
            splash = new Splash { PPDialog = Obj("Dialog"), logo = Obj("Logo", active: false), slide = Slider("Bar"), slideText = Text("Percent") };
            splash.slide.SceneObject.SetActive(false);
            root.AddComponent(splash);
            root.SetActive(true);
        });
        return splash;
    }

    /// <summary>Steps until the menu is up, returning every percentage the splash showed and the game time the menu came.</summary>
    private (List<string> Seen, double MenuAt) RunSplash(Splash splash)
    {
        var seen = new List<string>();
        // The frame limit ends the loop if the menu does not come, so a test fails on InMenu
        // instead of hanging. It counts frames since the engine started, including those stepped
        // before this call.
        while (!InMenu && _host.Engine.Clock.FrameCount < 1000)
        {
            // Read before stepping, so the last entry is what was on screen in the frame before
            // the menu came.
            seen.Add(Read(splash.slideText));
            _host.Step();
        }
        return (seen, _host.Engine.Clock.Time);
    }

    [Fact]
    public void Splash_hides_the_dialog_runs_the_bar_to_90_percent_and_never_shows_100()
    {
        var splash = LoadSplash();
        Assert.False(splash.PPDialog!.ActiveSelf);
        Assert.True(splash.logo!.ActiveSelf);
        Assert.True(splash.slide!.SceneObject.ActiveSelf);
        Assert.Equal(1, GameDataKeys.PrivacyClick.Read());

        var (seen, menuAt) = RunSplash(splash);
        Assert.True(InMenu);
        // The menu replaces the splash while the bar stands at 90%, so a full bar is not seen.
        Assert.DoesNotContain("100%", seen);
        Assert.Equal("90%", seen[^1]);
        // Nothing loads behind this splash: the menu comes at the end of the three seconds, no later.
        Assert.InRange(menuAt, 2.95, 3.1);
    }

    [Fact]
    public void Splash_bar_follows_the_loading_work_and_the_menu_opens_the_frame_the_work_ends()
    {
        // Without this the engine might wait for the unfinished task.
        _host.Engine.MainThread.WaitForTasks = false; // the test decides when the work ends
        var menuParts = new TaskCompletionSource();
        var work = LoadingWork.For(_host.Engine);
        work.Add("menu parts", menuParts.Task);
        work.Add("sounds", Task.CompletedTask);
        var splash = LoadSplash();

        // Well past the three seconds the splash takes on its own, so what still holds it back is
        // the open task. One task of two is done, and half of the 90% range is 45%.
        _host.StepSeconds(5f);
        Assert.False(InMenu);
        Assert.Equal(0.45f, splash.slide!.Value, 2);
        Assert.Equal("45%", Read(splash.slideText));

        menuParts.SetResult();
        var (seen, _) = RunSplash(splash);
        // One entry at most means that the menu opened on the first frame stepped after the task
        // ended.
        Assert.True(seen.Count <= 1, $"the menu took {seen.Count} frames after the work ended");
    }

    [Fact]
    public void Splash_bar_never_goes_back_when_more_work_arrives()
    {
        var splash = LoadSplash();
        _host.StepSeconds(1.5f);
        float before = splash.slide!.Value;
        // Half of the three seconds has passed, and half of 90% is 0.45.
        Assert.InRange(before, 0.4f, 0.5f);
        _host.Engine.MainThread.WaitForTasks = false;
        var late = new TaskCompletionSource();
        // The added task is unfinished, so going by finished work alone the bar would drop. It has
        // to hold its value instead.
        LoadingWork.For(_host.Engine).Add("late", late.Task);
        _host.Step();
        Assert.True(splash.slide.Value >= before);
        late.SetResult();
        RunSplash(splash);
        Assert.True(InMenu);
    }

    [Fact]
    public void Privacy_gate_freezes_time_until_agreed_then_opens_the_menu_three_seconds_later()
    {
        PrivacyManager gate = null!;
        Load(_host, () =>
        {
            var root = Obj("Gate", active: false);
            // The fixture does not assign PrivacyPannel, so the gate has to find this child
            // itself.
            Obj("PrivacyPanel", root, active: false);
            gate = root.AddComponent<PrivacyManager>();
            root.SetActive(true);
        });
        Assert.True(gate.PrivacyPannel!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // With the time scale at 0 these five seconds do not count towards opening the menu.
        _host.StepSeconds(5f);
        Assert.False(InMenu);

        gate.Agree_Privacy();
        Assert.False(gate.PrivacyPannel.ActiveSelf);
        Assert.Equal(1, GameDataKeys.PrivacyPanel.Read());
        // 2.8 seconds is just short of the three-second wait and 3.2 just beyond it, so the two
        // checks enclose the moment the menu opens.
        _host.StepSeconds(2.8f);
        Assert.False(InMenu);
        _host.StepSeconds(0.4f);
        Assert.True(InMenu);
    }

    [Fact]
    public void Privacy_gate_already_agreed_never_shows_and_opens_the_menu_after_three_seconds()
    {
        GameDataKeys.PrivacyPanel.Set(1);
        PrivacyManager gate = null!;
        Load(_host, () =>
        {
            var root = Obj("Gate", active: false);
            // Left visible here, so the gate has to hide it when consent is already stored.
            Obj("PrivacyPanel", root);
            gate = root.AddComponent<PrivacyManager>();
            root.SetActive(true);
        });
        Assert.False(gate.PrivacyPannel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(_host.StepUntil(() => InMenu, 400));
        Assert.InRange(_host.Engine.Clock.Time, 2.95, 3.2);
    }

    [Fact]
    public void Loading_manager_counts_0_9_as_a_full_bar_and_then_activates()
    {
        LoadingManager loader = null!;
        Load(_host, () =>
        {
            var root = Obj("Loader", active: false);
            loader = new LoadingManager { loadingBar = Image("Bar"), LoadingWindow = Obj("Window", active: false) };
            root.AddComponent(loader);
            root.SetActive(true);
        });
        // Stretches the load to two seconds, so that the bar can be caught about half full after
        // one.
        _host.Engine.Scenes.AsyncLoadDuration = 2f;
        loader.LoadLevel(GameScenes.MenuName, "Fixture");
        Assert.True(loader.LoadingWindow!.ActiveSelf);
        _host.StepSeconds(1f);
        Assert.InRange(Fill(loader.loadingBar), 0.45f, 0.55f);
        Assert.True(_host.StepUntil(() => InMenu, 300));
        Assert.Equal(GameScenes.MenuName, loader.loadingSceneName);
    }
}
