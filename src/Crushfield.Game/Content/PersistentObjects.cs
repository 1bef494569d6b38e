using Crushfield.Game.Ads;
using Crushfield.Game.Core;
using Crushfield.Game.Services;
using Crushfield.Platform.Objects;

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
            new SceneObject("DataManager").AddComponent<DataManager>();
        }
    }

    private static FirebaseRemoteConfigHandler? _pendingRemoteConfig;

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
    }
}
