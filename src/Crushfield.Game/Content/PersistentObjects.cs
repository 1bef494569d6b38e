using Crushfield.Game.Ads;
using Crushfield.Game.Core;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Objects;

namespace Crushfield.Game.Content;

/// <summary>
/// The start-up routine: creates the objects that live for the whole run, the ad facade first
/// (it starts the ad manager) and the data singleton after it. Every entry path runs it once.
/// </summary>
public static class PersistentObjects
{
    public static void EnsureCreated()
    {
        if (!AdsController.Instance.IsLive())
        {
            var ads = new SceneObject("AdsController");
            var manager = ads.AddComponent<AdmobManager>();
            // The facade's creation step starts the manager, so the reference is set first.
            var facade = new AdsController { _admobManager = manager };
            ads.AddComponent(facade);
        }
        if (!DataManager.Instance.IsLive())
        {
            new SceneObject("DataManager").AddComponent<DataManager>();
        }
        if (!GameController.Instance.IsLive())
        {
            new SceneObject("GameController").AddComponent<GameController>();
        }
    }
}
