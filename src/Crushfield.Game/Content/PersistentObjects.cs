using Crushfield.Game.Ads;
using Crushfield.Game.Core;
using Crushfield.Game.Menus;
using Crushfield.Game.Presentation;
using Crushfield.Game.Services;
using Crushfield.Game.Settings;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content;

/// <summary>
/// The start-up routine: creates the objects that live for the whole run, the ad facade first
/// (it starts the ad manager), then the services, then the data singleton. Every entry path runs it once.
/// </summary>
public static class PersistentObjects
{
    public static void EnsureCreated()
    {
        CreateAds();
        CreateServices();
        if (!DataManager.Instance.IsLive())
        {
            var data = new SceneObject("DataManager");
            var manager = new DataManager();
            BuildLoadingOverlay(data, manager);
            data.AddComponent(manager);
        }
        if (!GameController.Instance.IsLive())
        {
            new SceneObject("GameController").AddComponent<GameController>().AskToQuit = () => HeaderManager.Live?.AskToQuit();
        }
        if (!AudioManager.instance.IsLive()) new SceneObject("AudioManager").AddComponent<AudioManager>();
        if (!UiSounds.instance.IsLive())
        {
            new SceneObject("UiSounds").AddComponent<UiSounds>();
            // Once per run, with the run-long objects: the menu's pictures are painted behind the splash.
            _ = Menu.MenuLook.WarmUpInBackground();
        }
        DesktopSettings.ApplyStored();
    }

    private static FirebaseRemoteConfigHandler? _pendingRemoteConfig;

    /// <summary>The loading overlay shown after an interstitial a menu asked for.</summary>
    private static void BuildLoadingOverlay(SceneObject root, DataManager data)
    {
        var canvas = UiBuilder.Canvas("LoadingSimple", 31200, root);
        canvas.Panel("LoadingBackground", Color.FromHex("#0B0E14F2"));
        canvas.Text("LoadingText", "Loading...", 64, bold: true).Anchor(AnchorPreset.Center).Size(800, 120).Pos(0, 60);
        var bar = canvas.Slider("LoadingBar", 0, 1, 0).Anchor(AnchorPreset.Center).Size(900, 40).Pos(0, -60);
        var slider = bar.SliderComponent!;
        slider.Interactable = false;
        canvas.Active(false);
        data.LoadingSimple = canvas;
        data.slide = slider;
    }

    private static void CreateAds()
    {
        if (AdsController.Instance.IsLive()) return;
        // The manager seeds the remote store as it starts, so the store exists (not yet placed) before it.
        _pendingRemoteConfig = FirebaseRemoteConfigHandler.Instance.IsLive() ? null : new FirebaseRemoteConfigHandler();
        var ads = new SceneObject("AdsController");
        var manager = new AdmobManager { _firebaseRemoteConfigHandler = _pendingRemoteConfig ?? FirebaseRemoteConfigHandler.Instance };
        AdUnitSettings.Apply(manager);
        ads.AddComponent(new AdConsentController());
        ads.AddComponent(manager);
        // The facade's creation step starts the manager, so the reference is set first.
        var facade = new AdsController { _admobManager = manager, TestMode = AdUnitSettings.TestMode, DebugMode = AdUnitSettings.DebugMode };
        AdOverlays.Build(ads, facade);
        ads.AddComponent(facade);
    }

    private static void CreateServices()
    {
        if (FireBaseInitializer.Instance.IsLive() && FirebaseRemoteConfigHandler.Instance.IsLive()) return;
        var services = new SceneObject("Firebase");
        services.AddComponent<FirebaseAnalyticsHandler>();
        services.AddComponent<FireBaseInitializer>();
        if (_pendingRemoteConfig is not null) services.AddComponent(_pendingRemoteConfig);
        else if (!FirebaseRemoteConfigHandler.Instance.IsLive()) services.AddComponent<FirebaseRemoteConfigHandler>();
        _pendingRemoteConfig = null;
        services.AddComponent<GameAnalyticsInitializer>();
        services.AddComponent<AttPermissionRequest>();
        services.AddComponent<PluginManager>();
    }
}
