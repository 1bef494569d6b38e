using Crushfield.Game.SaveData;
using Crushfield.Game.Content;
using Crushfield.Game.Menus;
using Crushfield.Game.Tests.Audit;
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Storage;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Menus;

/// <summary>
/// The real "MainMenu" scene on the headless host, past the first-visit wizard, used through the
/// pointer only. With a data folder the store lives in files, so a second scene is a restart.
/// </summary>
internal sealed class MenuScene : IDisposable
{
    private readonly AdsSdkSettings _savedAds = AdsSdkSettings.Current;

    public TestHost Host { get; } = new();

    /// <param name="saved">stored values to put in place before the menu is built (an earlier run's)</param>
    public MenuScene(string? dataDir = null, double fill = 0, bool firstVisit = false, Action? saved = null)
    {
        AdsSdkSettings.Current = new AdsSdkSettings { ConsentRequired = false, FillRate = fill };
        if (dataDir is not null) Host.Engine.SetService(PreferenceStore.OpenIn(dataDir));
        GameScenes.Register(Host.Engine.Scenes.Registry);
        if (!firstVisit) GameDataKeys.FirstInstall.Write(1);
        saved?.Invoke();
        Host.Engine.Scenes.LoadImmediately(GameScenes.MenuIndex);
        Host.Step(2);
    }

    /// <summary>Presses a control once it can be pressed, closing any advert in the way.</summary>
    public void Press(string name) => AuditScreens.Press(Host, name);

    /// <summary>Watches the rewarded video now on show to its end and closes it.</summary>
    public void WatchVideo()
    {
        Assert.True(Host.StepUntil(() => UiTestDriver.Find<Button>(Host, "AdClose") is { } c && c.IsInteractable()
            && c.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<Text>()?.Value == "Close", 60 * 60), "no rewarded video came up");
        UiTestDriver.Click(Host, UiTestDriver.Find<Button>(Host, "AdClose")!);
        Host.Step(2);
    }

    /// <summary>Clicks a window pixel this far below the top edge of a control, at its middle.</summary>
    public void ClickBelowTop(string name, float pixels)
    {
        UiModule.For(Host.Engine).UpdateLayout();
        var r = Find<RectTransform>(name).ScreenRect;
        Host.Click(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + pixels));
    }

    public T Find<T>(string name) where T : class
        => UiTestDriver.Find<T>(Host, name) ?? throw new InvalidOperationException($"nothing named '{name}' on screen");

    public bool Shows(string name) => UiTestDriver.Find<RectTransform>(Host, name) is not null;

    public void Dispose()
    {
        Host.Dispose();
        AdsSdkSettings.Current = _savedAds;
    }
}
