/*
 * Exercises the level, mode and weather panels one at a time on hand-built fixtures. BuildLevels
 * prepares the level panel for three of the tests, while the other two build their own panels
 * inside Load. Panels are activated after their fields are filled, because activation is what
 * makes them draw. The tests then step the host to let animations and loading run, and read the
 * outcome from child objects, texts and stored progress.
 */
using Crushfield.Game.Content;
using Crushfield.Game.Menus;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Storage;
using Crushfield.Platform.UI;
using static Crushfield.Game.Tests.Menus.MenuTestKit;

namespace Crushfield.Game.Tests.Menus;

public sealed class SelectionTests : IDisposable
{
    private readonly TestHost _host = new();
    private LevelManager _levels = null!;
    private SceneObject _levelPanel = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The order of the children matters, because the marks are found by index: 0 is the completed
    /// mark, 1 the current mark, 2 the number and 3 the lock. The three marks start hidden, so one
    /// that shows was switched on by LevelManager.
    /// </summary>
    private static SceneObject LevelButton()
    {
        var root = new SceneObject("LevelButton");
        root.AddComponent<Button>();
        Obj("Completed", root, active: false);
        Obj("Current", root, active: false);
        Text("Number", root);
        Obj("Lock", root, active: false);
        return root;
    }

    private void BuildLevels(int unlocked)
    {
        Load(_host, () =>
        {
            // Progress has to be in place before the panel is activated, since the grid is drawn
            // from it at that moment.
            Data.Unlocked_Level_Demolition = unlocked;
            _levelPanel = Obj("LEVEL", active: false);
            var grid = Obj("Grid", _levelPanel);
            _levels = new LevelManager
            {
                LevelsParent = grid.Transform,
                LevelButtonTemplate = new Template("LevelButton", LevelButton),
                TotalLevelsDemolition = 8,
                LoadingPanel = Obj("Loading", active: false),
                slide = Slider("Bar"),
                slideText = Text("Percent"),
            };
            _levelPanel.AddComponent(_levels);
        });
        // An empty scene under the level's index and name is enough for the load to have somewhere
        // to go.
        _host.Engine.Scenes.Registry.Register(GameScenes.LevelIndex, GameScenes.LevelName, _ => { });
        // Activated after Load has run its frame, so a test sees the grid just as it is built,
        // with the buttons still at scale 0.
        _levelPanel.SetActive(true);
    }

    private SceneObject Button(int i) => _levels.LevelsParent!.GetChild(i).SceneObject;
    private static bool Mark(SceneObject b, int child) => b.Transform.GetChild(child).SceneObject.ActiveSelf;

    [Fact]
    public void With_level_4_unlocked_four_are_done_the_fifth_pulses_and_the_rest_are_locked()
    {
        BuildLevels(unlocked: 4);
        Assert.Equal(8, _levels.LevelsParent!.ChildCount);
        Assert.Equal(1, Data.Current_Mode);
        Assert.Equal(8, Data.Total_Levels_Demolition);
        // With 4 unlocked, indexes 0 to 3 are completed, index 4 is current and 5 to 7 are locked.
        // The labels count from 1, so index 4 reads "5". Completed levels stay playable, hence the
        // buttons up to and including 4 can be pressed.
        for (int i = 0; i < 8; i++)
        {
            var b = Button(i);
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Read(b.Transform.GetChild(2).SceneObject.GetComponent<Text>()));
            Assert.Equal(i < 4, Mark(b, LevelManager.CompletedMark));
            Assert.Equal(i == 4, Mark(b, LevelManager.CurrentMark));
            Assert.Equal(i > 4, Mark(b, LevelManager.LockIcon));
            Assert.Equal(i <= 4, b.GetComponent<Button>()!.Interactable);
        }
        // Entrance: scaled from 0, the first button done by 0.6 s; later the current one pulses.
        Assert.Equal(0f, Button(0).Transform.LocalScale.X, 3);
        _host.StepSeconds(0.7f);
        Assert.Equal(1f, Button(0).Transform.LocalScale.X, 2);
        _host.StepSeconds(2f);
        // The upper bound lies below 1, so a button that had simply come to rest at full size
        // would fail.
        Assert.InRange(Button(4).Transform.LocalScale.X, 0.849f, 0.999f);
    }

    [Fact]
    public void Reopening_the_panel_rebuilds_the_grid()
    {
        BuildLevels(unlocked: 0);
        Assert.True(Mark(Button(0), LevelManager.CurrentMark));
        Assert.True(Mark(Button(1), LevelManager.LockIcon));
        _levelPanel.SetActive(false);
        // The old buttons are gone after this frame. Without the step the count below might still
        // include them.
        _host.Step();
        Assert.Equal(0, _levels.LevelsParent!.ChildCount);
        _levelPanel.SetActive(true);
        Assert.Equal(8, _levels.LevelsParent.ChildCount);
        // Scale 0 shows that the entrance starts over with the new buttons.
        Assert.Equal(0f, Button(0).Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Pressing_level_5_stores_4_and_loads_the_level_behind_a_bar_of_at_least_four_seconds()
    {
        BuildLevels(unlocked: 4);
        _host.StepSeconds(1f);
        Button(4).GetComponent<Button>()!.OnClick.Raise();
        // Levels are stored from zero, so the fifth button stores 4.
        Assert.Equal(4, Data.Current_Level_Demolition);
        Assert.True(_levels.LoadingPanel!.ActiveSelf);
        _host.StepSeconds(2.05f);
        Assert.Equal("30%", Read(_levels.slideText));
        // Works back to the moment of the press: the clock now, less the 2.05 seconds just
        // stepped. Real time is used, so the four-second minimum below is measured from the press
        // to the level scene being active.
        float start = (float)_host.Backend.RealTimeSeconds - 2.05f;
        Assert.True(_host.StepUntil(() => _host.Engine.Scenes.ActiveScene.BuildIndex == GameScenes.LevelIndex, 2000));
        Assert.True(_host.Backend.RealTimeSeconds - start >= 4f);
        Assert.Equal("100%", Read(_levels.slideText));
    }

    [Fact]
    public void Mode_panel_shows_progress_and_keeps_scene_values_for_a_new_player()
    {
        ModeManager mode = null!;
        Load(_host, () =>
        {
            Data.Unlocked_Level_Demolition = 3;
            Data.Total_Levels_Demolition = 20;
            var panel = Obj("MODE", active: false);
            mode = new ModeManager { Offroad_Mode_Completed_text = Text("Done"), modeFiller = Image("Fill") };
            // Starts empty, so the fill checked later has been put there by the panel.
            mode.modeFiller.FillAmount = 0f;
            panel.AddComponent(mode);
            panel.SetActive(true);
        });
        // Leaves time for the progress display to settle. 3 levels of 20 are unlocked, and 3 / 20
        // gives 0.15, shown as "15%".
        _host.StepSeconds(2.5f);
        Assert.Equal("15%", Read(mode.Offroad_Mode_Completed_text));
        Assert.Equal(0.15f, Fill(mode.modeFiller), 3);
        mode.SelectMode(1);
        Assert.Equal(1, Data.Current_Mode);

        // Removing the key is what makes the player new: there is no stored progress, as opposed
        // to a stored 0. The panel then has to leave the text it was given alone.
        Prefs.DeleteKey(Data.UnlockedLevelDemolitionPrefKey); // a new player
        Load(_host, () =>
        {
            var panel = Obj("MODE", active: false);
            mode = new ModeManager { Offroad_Mode_Completed_text = Text("Done"), modeFiller = Image("Fill") };
            mode.Offroad_Mode_Completed_text.Value = "0%";
            panel.AddComponent(mode);
            panel.SetActive(true);
        });
        _host.StepSeconds(0.5f);
        Assert.Equal("0%", Read(mode.Offroad_Mode_Completed_text));
    }

    [Fact]
    public void A_weather_unlocked_by_video_stays_open_on_later_visits()
    {
        WeatherSelection weather = null!;
        SceneObject[] locks = null!;
        SceneObject popUp = null!;
        // Called twice to act out two visits. A call replaces the captured panel, locks and
        // pop-up, so later checks look at the newest ones, while the stored unlock carries over.
        void Build() => Load(_host, () =>
        {
            var header = Obj("Header", active: false);
            var h = header.AddComponent<HeaderManager>();
            popUp = Obj("NoVideo", active: false);
            h.videoNotPopUp = popUp;
            // The header is up before the weather panel, which relies on its pop-up when there is
            // no video to show.
            header.SetActive(true);
            locks = new[] { Obj("Lock0"), Obj("Lock1"), Obj("Lock2"), Obj("Lock3") };
            var panel = Obj("WEATHER", active: false);
            weather = new WeatherSelection { unlockbuttons = locks };
            panel.AddComponent(weather);
            panel.SetActive(true);
        });
        Build();
        weather.SelectMode(2); // still locked: refused
        Assert.Equal(0, Data.Current_Weather);
        weather.WatchVideoToUnlock(2);
        // Asking for the video unlocks nothing by itself: the pop-up appears and the lock stays.
        Assert.True(popUp.ActiveSelf);
        Assert.True(locks[2].ActiveSelf);
        // Takes no index: it opens the weather last asked for, here 2.
        weather.UnlockWeather();
        Assert.False(locks[2].ActiveSelf);
        weather.SelectMode(2);
        Assert.Equal(2, Data.Current_Weather);

        // On the second visit lock 2 is hidden from the stored key, while lock 1 shows that the
        // others were not opened with it.
        Build();
        Assert.False(locks[2].ActiveSelf);
        Assert.True(locks[1].ActiveSelf);
        Assert.Equal(1, Prefs.GetInt("weatherunlock2"));
    }
}
