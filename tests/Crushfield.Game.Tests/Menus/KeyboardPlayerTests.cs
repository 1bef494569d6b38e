using Crushfield.Game.Content;
using Crushfield.Game.Level;
using Crushfield.Game.Menus;
using Crushfield.Game.Presentation;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Crushfield.Platform.Storage;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Menus;

/// <summary>
/// A player with a keyboard only, headless: every screen from launch to a level's result opens
/// with its main button focused, Enter presses it, and the back key does what the screen's back
/// button does.
/// </summary>
public sealed class KeyboardPlayerTests : IDisposable
{
    private readonly TestHost _host = new();

    public KeyboardPlayerTests() => GameScenes.Register(_host.Engine.Scenes.Registry);

    public void Dispose() => _host.Dispose();

    private UiNavigation Nav => UiModule.For(_host.Engine).Navigation;
    private string? Focus => Nav.Focused?.SceneObject.Name;
    private int ActiveIndex => _host.Engine.Scenes.ActiveScene.BuildIndex;

    /// <summary>Waits for the focus to land on a control by itself, answering the consent form and closing adverts by Enter on the way.</summary>
    private void WaitForFocus(string control, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (Focus == control) return;
            if (Focus is "ConsentAccept" or "AdClose") _host.QuickTap(Key.Enter);
            else _host.Step();
        }
        Assert.Fail($"the focus never came to '{control}': it is on '{Focus}' of '{Nav.Screen?.Name}'");
    }

    private void EnterOn(string control, int maxFrames = 3000)
    {
        WaitForFocus(control, maxFrames);
        _host.QuickTap(Key.Enter);
        _host.Step();
    }

    /// <summary>Tabs round the screen to a control.</summary>
    private void TabUntil(string control)
    {
        for (int i = 0; i < 30 && Focus != control; i++) _host.TapKey(Key.Tab);
        Assert.Equal(control, Focus);
    }

    private void TabTo(string control)
    {
        TabUntil(control);
        _host.QuickTap(Key.Enter);
        _host.Step();
    }

    private void Launch()
    {
        _host.Engine.Scenes.LoadImmediately(GameScenes.SplashIndex);
        Assert.True(_host.StepUntil(() => ActiveIndex == GameScenes.MenuIndex, 600), "the splash never opened the menu");
    }

    [Fact]
    public void A_newcomer_reaches_a_level_by_enter_alone_pauses_and_resumes_with_the_back_key_and_meets_the_result_on_restart()
    {
        Launch();
        // The wizard opens on NEXT; Tab goes round to the name (BACK is off on the first page), typing fills it, Tab moves on.
        WaitForFocus("WizardNext");
        TabUntil("NameInput");
        UiTestDriver.Type(_host, "Keys");
        _host.TapKey(Key.Tab);
        _host.TapKey(Key.Tab);
        Assert.Equal("WizardNext", Focus);
        Assert.Equal("Keys", Prefs.GetString("playerName"));
        for (int page = 1; page < 5; page++) EnterOn("WizardNext");
        EnterOn("SAVE");

        EnterOn("PLAY");
        EnterOn("CONTINUE");
        EnterOn("CustomiseNext");
        EnterOn("DEMOLITION");
        EnterOn("WeatherNext");
        EnterOn("LevelButton");
        Assert.True(_host.StepUntil(() => ActiveIndex == GameScenes.LevelIndex, 1200), "the level never loaded");

        EnterOn("PlayButton", 60 * 60);
        Assert.True(Crushfield.Game.Level.Timer.Instance!.isTimer);

        // The back key pauses; paused (after the advert pausing may bring), RESUME has the focus and the back key presses it; the quit count never hears of it.
        _host.QuickTap(Key.Escape);
        _host.Step();
        Assert.Equal(0f, Time.TimeScale);
        WaitForFocus("ResumeButton");
        _host.QuickTap(Key.Escape);
        _host.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, GameController.Instance!.clickCount);

        GamePlayHandler.Instance!.Fail();
        EnterOn("RestartButton", 60 * 30);
        Assert.True(_host.StepUntil(() => ActiveIndex == GameScenes.LevelIndex && GamePlayHandler.Instance is { } h && h.ObjectivePanel is not null, 1200));
    }

    [Fact]
    public void Back_on_a_side_panel_returns_to_the_main_menu_and_back_there_asks_to_quit_with_no_focused()
    {
        GameDataKeys.FirstInstall.Set(1);
        Launch();
        EnterOn("PLAY");
        EnterOn("CONTINUE");
        // Garage to customisation, then the back key twice: customisation's BACK, then the header's.
        Assert.True(_host.StepUntil(() => Focus == "CustomiseNext", 600));
        _host.TapKey(Key.Escape);
        Assert.True(_host.StepUntil(() => Focus == "CONTINUE", 600));
        _host.TapKey(Key.Escape);
        Assert.True(_host.StepUntil(() => Focus == "PLAY", 600));

        // Settings open on their first tab; the back key closes them.
        TabTo("SETTINGS");
        Assert.True(_host.StepUntil(() => Focus == "TabGAME", 60), $"focus on {Focus}");
        _host.TapKey(Key.Escape);
        Assert.True(_host.StepUntil(() => Focus == "PLAY", 60));

        _host.TapKey(Key.Escape);
        Assert.True(_host.StepUntil(() => Focus == "ExitNo", 60), $"focus on {Focus}");
        _host.TapKey(Key.Escape);
        Assert.True(_host.StepUntil(() => Focus == "PLAY", 60));
        Assert.False(_host.Engine.QuitRequested);
    }
}
