using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.ServicesSdk;

namespace Crushfield.Game.Services;

/// <summary>Checks at launch that the services can run, then switches analytics on.</summary>
public class FireBaseInitializer : Behaviour
{
    public static FireBaseInitializer? Instance;

    public DependencyStatus _dependencyStatus = DependencyStatus.UnavailableOther;
    public bool _firebaseInitialized;

    protected override void Awake()
    {
        if (!Singleton.RegisterUnlessPresent(ref Instance, this)) return;
        if (Transform.Parent is null) SceneObject.MarkPersistent();
        ServicesApp.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(task =>
        {
            _dependencyStatus = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (_dependencyStatus == DependencyStatus.Available)
            {
                _firebaseInitialized = true;
                var analytics = FirebaseAnalyticsHandler.Instance;
                if (analytics.IsLive()) analytics!.InitializeFirebase_Analytics();
            }
            else
            {
                Log.Error("Could not resolve all Firebase dependencies: " + _dependencyStatus);
            }
        });
    }

    protected override void OnDestroy()
    {
        Singleton.Unregister(ref Instance, this);
    }
}

/// <summary>A start step for the GameAnalytics service; that service is not used.</summary>
public class GameAnalyticsInitializer : Behaviour
{
    protected override void Start() { }
}

/// <summary>Apple's tracking permission request has no meaning on the desktop.</summary>
public class AttPermissionRequest : Behaviour
{
    protected override void Awake() { }
}

/// <summary>Keeps its object alive across scene loads.</summary>
public class PluginManager : Behaviour
{
    protected override void Awake() => SceneObject.MarkPersistent();
}
