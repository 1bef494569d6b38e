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

    public MenuScene(string? dataDir = null, double fill = 0, bool firstVisit = false)
    {
        AdsSdkSettings.Current = new AdsSdkSettings { ConsentRequired = false, FillRate = fill };
        if (dataDir is not null) Host.Engine.SetService(PreferenceStore.OpenIn(dataDir));
        GameScenes.Register(Host.Engine.Scenes.Registry);
        if (!firstVisit) Prefs.SetInt(HeaderManager.FirstInstallKey, 1);
        Host.Engine.Scenes.LoadImmediately(GameScenes.MenuIndex);
        Host.Step(2);
    }

    /// <summary>Presses a control once it can be pressed, closing any advert in the way.</summary>
    public void Press(string name) => AuditScreens.Press(Host, name);

    public T Find<T>(string name) where T : class
        => UiTestDriver.Find<T>(Host, name) ?? throw new InvalidOperationException($"nothing named '{name}' on screen");

    public bool Shows(string name) => UiTestDriver.Find<RectTransform>(Host, name) is not null;

    public void Dispose()
    {
        Host.Dispose();
        AdsSdkSettings.Current = _savedAds;
    }
}
