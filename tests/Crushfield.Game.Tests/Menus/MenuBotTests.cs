/*
 * Plays the real scenes on a headless host by pressing controls found by name, then checks both
 * what the screen shows and what the saved data holds. Each test runs Launch first, which lets the
 * splash lead to the menu; a test that wants no wizard sets FirstInstall to 1 before that call.
 * Press carries the input: it clears overlays through CloseAds, steps frames until the control can
 * be pressed, then clicks it. WatchVideo has to come straight after the press that starts a video,
 * because another Press would hand the advert to CloseAds instead.
 */
using Crushfield.Game.Content;
using Crushfield.Game.Level;
using Crushfield.Game.Menus;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Storage;
using Crushfield.Platform.UI;
using static Crushfield.Game.Tests.Menus.MenuTestKit;

namespace Crushfield.Game.Tests.Menus;

/// <summary>A headless player that reaches a level through the menus alone: pointer presses on buttons found by name.</summary>
public sealed class MenuBotTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts on its own host
    /// and Dispose ends it.
    /// </summary>
    private readonly TestHost _host = new();

    /// <summary>
    /// The scenes must be in the registry before Launch loads the splash by its index.
    /// </summary>
    public MenuBotTests()
    {
        GameScenes.Register(_host.Engine.Scenes.Registry);
    }

    public void Dispose() => _host.Dispose();

    private int ActiveIndex => _host.Engine.Scenes.ActiveScene.BuildIndex;

    /// <summary>Presses a control by name once it can be pressed: interactable and not covered.</summary>
    private void Press(string name)
    {
        // One pass clears overlays, waits up to 600 frames and clicks. A click that returns false,
        // as when an advert opened after the wait, leads to another pass, five at most. A control
        // with no Selectable counts as interactable, so it only has to be reachable.
        for (int attempt = 0; attempt < 5; attempt++)
        {
            CloseAds();
            // A closing ad still covers the screen for a frame, so reachability is waited for too.
            bool pressable = _host.StepUntil(() => UiTestDriver.Find<RectTransform>(_host, name) is { } rt
                && (rt.SceneObject.GetComponent<Selectable>()?.IsInteractable() ?? true)
                && UiTestDriver.IsReachable(_host.Engine, rt), 600);
            // A timeout with an advert up is worth another pass, since CloseAds runs first there.
            // With no advert the assertion below fails at once.
            if (!pressable && UiTestDriver.Find<Button>(_host, "AdClose") is not null) continue;
            Assert.True(pressable, $"'{name}' never became pressable; on screen: {OnScreen}");
            // An ad may open in between: close it and try again.
            if (UiTestDriver.Click(_host, UiTestDriver.Find<RectTransform>(_host, name)!)) return;
        }
        Assert.Fail($"'{name}' stayed covered; on screen: {OnScreen}");
    }

    private string OnScreen => string.Join(", ", UiTestDriver.VisibleButtons(_host.Engine));

    /// <summary>Answers the consent form and closes any full-screen ad on show, as a player would.</summary>
    private void CloseAds()
    {
        // Each pass either clicks an overlay or steps the host. Running out of passes raises no
        // failure here; the caller's own wait reports it.
        for (int i = 0; i < 1200; i++)
        {
            var overlays = new[] { UiTestDriver.Find<Button>(_host, "AdClose"), UiTestDriver.Find<Button>(_host, "ConsentAccept") };
            // Tests for presence, not readiness: an overlay whose button cannot be pressed yet
            // keeps the loop stepping until it can.
            if (overlays.All(o => o is null)) return;
            var open = overlays.FirstOrDefault(o => o is not null && o.IsInteractable() && UiTestDriver.IsReachable(_host.Engine, o.RectTransform));
            if (open is not null) UiTestDriver.Click(_host, open);
            else _host.Step();
        }
    }

    /// <summary>Watches the rewarded video on show to its end and closes it.</summary>
    private void WatchVideo()
    {
        // An interactable button is not enough: its own label must also read "Close", which is
        // taken as the end of the video.
        Assert.True(_host.StepUntil(() => UiTestDriver.Find<Button>(_host, "AdClose") is { } c
            && c.IsInteractable() && UiTestDriver.Find<Text>(_host, "Label") is not null
            && c.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<Text>()?.Value == "Close", 3000), "no rewarded video came up");
        UiTestDriver.Click(_host, UiTestDriver.Find<Button>(_host, "AdClose")!);
        _host.Step(2);
    }

    private void Launch()
    {
        // Only the splash is loaded here; it must open the menu by itself within 600 frames.
        _host.Engine.Scenes.LoadImmediately(GameScenes.SplashIndex);
        Assert.True(_host.StepUntil(() => ActiveIndex == GameScenes.MenuIndex, 600), "the splash never opened the menu");
        _host.Step(2);
    }

    [Fact]
    public void Launch_to_level_one_with_a_bought_truck_through_the_ui()
    {
        Launch();
        // First visit: the wizard.
        Press("NameInput");
        // Typing needs the focus that the press on NameInput has just given.
        UiTestDriver.Type(_host, "Bot");
        Press("WizardNext");
        Press("Female");
        Press("WizardNext");
        Press("Photo2");
        Press("WizardNext");
        // This page is passed with nothing chosen; four presses of WizardNext in all lead to the
        // page with SAVE.
        Press("WizardNext");
        Press("SAVE");
        Assert.Equal("Bot", Prefs.GetString("playerName"));
        Assert.Equal(1, Prefs.GetInt("gender"));
        Assert.Equal("Bot", UiTestDriver.Find<Text>(_host, "ProfileName")!.Value);

        // Exactly the price of the second truck, so the purchase must bring the balance to 0.
        Data.Currency = 2000;
        Press("PLAY");
        Assert.Equal("GARAGE", UiTestDriver.Find<Text>(_host, "HeaderTitle")!.Value);
        Press("Next");
        Press("BUY");
        Assert.Equal(0, Data.Currency);
        Assert.True(Data.Get_Vehicle_Status(1));
        Assert.Equal("0", UiTestDriver.Find<Text>(_host, "CoinsText")!.Value);
        Press("CONTINUE");
        Press("CustomiseNext");
        Press("DEMOLITION");
        Press("WeatherNext");
        Assert.Equal("LEVEL SELECTION", UiTestDriver.Find<Text>(_host, "HeaderTitle")!.Value);
        _host.StepSeconds(1f);
        Press("LevelButton");
        Assert.True(_host.StepUntil(() => ActiveIndex == GameScenes.LevelIndex, 1200), "the level scene never became active");

        // Vehicles, weathers and levels count from 0: vehicle 1 is the truck reached by one press
        // of Next, and level 0 is level one.
        Assert.Equal(1, Data.Current_Vehicle);
        Assert.Equal(0, Data.Current_Weather);
        Assert.Equal(1, Data.Current_Mode);
        Assert.Equal(0, Data.Current_Level_Demolition);

        // The level scene starts from those choices.
        _host.Step(5);
        var level = GamePlayHandler.Instance;
        Assert.True(level.IsLive());
        Assert.Same(level!.Cars[1], level.ActivePlayerCar);
        // Either weather group may be missing from the scene, and is checked only when present.
        if (level.SunnyWeatherItems is { } sunny) Assert.True(sunny.ActiveSelf);
        if (level.NightWeatherItems is { } night) Assert.False(night.ActiveSelf);

        // Time runs out; the failure screen's home button leads back to the menu.
        level.Fail();
        Press("HomeButton");
        Assert.True(_host.StepUntil(() => ActiveIndex == GameScenes.MenuIndex, 1200), "home never reached the menu");
        Press("PLAY");
        Assert.Equal("GARAGE", UiTestDriver.Find<Text>(_host, "HeaderTitle")!.Value);
        // The bought truck is still the selected one after the trip through the level.
        Assert.Equal("BLUE THUNDER", UiTestDriver.Find<Text>(_host, "TruckName")!.Value);
    }

    [Fact]
    public void Second_visit_skips_the_wizard_and_back_twice_asks_to_quit()
    {
        GameDataKeys.FirstInstall.Set(1);
        Launch();
        Assert.Null(UiTestDriver.Find<Button>(_host, "WizardNext"));
        Press("PLAY");
        Press("HeaderBack");
        Assert.Equal("MAIN MENU", UiTestDriver.Find<Text>(_host, "HeaderTitle")!.Value);
        Press("HeaderBack");
        Press("ExitNo");
        Press("PLAY");
        Press("Next");
        Press("BUY");
        Assert.NotNull(UiTestDriver.Find<Button>(_host, "NotEnoughClose"));
        Press("NotEnoughClose");
        // The first back leaves the garage for the main menu, the second brings up the quit
        // question.
        Press("HeaderBack");
        Press("HeaderBack");
        Press("ExitYes");
        Assert.True(_host.Engine.QuitRequested);
    }

    [Fact]
    public void A_weather_unlocked_by_video_stays_open_and_try_once_leaves_the_truck_locked()
    {
        GameDataKeys.FirstInstall.Set(1);
        Launch();
        Press("PLAY");
        Press("Next");
        Press("TRY ONCE");
        WatchVideo();
        // The video selects the truck for use without marking it as owned.
        Assert.Equal(1, Data.Current_Vehicle);
        Assert.False(Data.Get_Vehicle_Status(1));
        // Customisation hides the header bar.
        Assert.Null(UiTestDriver.Find<Text>(_host, "HeaderTitle"));
        Press("CustomiseNext");
        Press("DEMOLITION");
        Press("Unlock2");
        WatchVideo();
        Assert.Equal(1, Prefs.GetInt("weatherunlock2"));
        Assert.Null(UiTestDriver.Find<Button>(_host, "Unlock2"));
        Assert.NotNull(UiTestDriver.Find<Button>(_host, "Unlock1"));

        // A later visit: rain is still open, and the tried truck is back behind its price.
        _host.Engine.Scenes.LoadScene(GameScenes.MenuIndex);
        _host.Step(2);
        Press("PLAY");
        // The tried truck is still selected but not owned, so the garage offers BUY.
        Assert.NotNull(UiTestDriver.Find<Button>(_host, "BUY"));
        Assert.Equal("BLUE THUNDER", UiTestDriver.Find<Text>(_host, "TruckName")!.Value);
        // Steps back to the first truck, from which CONTINUE can be pressed.
        Press("Previous");
        Press("CONTINUE");
        Press("CustomiseNext");
        Press("DEMOLITION");
        Assert.Null(UiTestDriver.Find<Button>(_host, "Unlock2"));
        Assert.NotNull(UiTestDriver.Find<Button>(_host, "Unlock3"));
    }

    [Fact]
    public void Header_free_coins_video_pays_2000_at_the_end_of_the_count()
    {
        GameDataKeys.FirstInstall.Set(1);
        Launch();
        Data.Currency = 500;
        Press("HeaderFreeCoins");
        WatchVideo();
        // The reward is not stored when the video closes: the balance stays 500 until the count
        // ends, then becomes 500 + 2000 = 2500.
        Assert.Equal(500, Data.Currency);
        Assert.NotEqual("2500", UiTestDriver.Find<Text>(_host, "CoinsText")!.Value);
        _host.StepSeconds(2.1f);
        Assert.Equal(2500, Data.Currency);
        Assert.Equal("2500", UiTestDriver.Find<Text>(_host, "CoinsText")!.Value);
    }

    [Fact]
    public void Side_panels_open_from_the_main_menu_and_lead_back_to_it()
    {
        GameDataKeys.FirstInstall.Set(1);
        Launch();
        // Set after the menu is up, so the career panel has to pick up the new value.
        Data.TotalWinnings = 3;
        Press("SETTINGS");
        Assert.Equal("SETTINGS", UiTestDriver.Find<Text>(_host, "HeaderTitle")!.Value);
        Press("SettingsBack");
        Press("CAREER");
        Assert.Equal("3", UiTestDriver.Find<Text>(_host, "WinsValue")!.Value);
        Press("CareerBack");
        Press("DAILY REWARDS");
        Press("Claim0");
        _host.Step();
        Assert.Equal(50, GameDataKeys.MyReward.Read());
        Assert.Equal("POINTS COLLECTED: 50", UiTestDriver.Find<Text>(_host, "RewardTotal")!.Value);
        // Claiming the first reward turns its button off and leaves the second one ready to claim.
        Assert.False(UiTestDriver.Find<Button>(_host, "Claim0")!.IsInteractable());
        Assert.True(UiTestDriver.Find<Button>(_host, "Claim1")!.IsInteractable());
        Press("RewardsBack");
        Press("RATE US");
        // The host's opener records addresses, so the last entry shows what RATE US asked for.
        var opener = (RecordingUrlOpener)PlatformServices.For(_host.Engine).UrlOpener;
        Assert.EndsWith("id=" + LinksManager.PackageIdentifier, opener.Opened[^1]); // the desktop opens the store page on the web
        Assert.NotNull(UiTestDriver.Find<Button>(_host, "PLAY"));
    }
}
