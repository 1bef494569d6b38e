using Crushfield.Platform.Events;
using Crushfield.Platform.Objects;

namespace Crushfield.Game.Ads;

/// <summary>The AdMob manager behind the facade. The ads work fills in start-up, slots and formats.</summary>
public class AdmobManager : Behaviour
{
    public bool _TestMode = true;
    public readonly GameEvent FullScreenAd_Shown = new();
    public readonly GameEvent FullScreenAd_Closed = new();
    /// <summary>Raised each time an interstitial closes or fails to show full screen.</summary>
    public readonly GameEvent showLoadingOnCompleteInit = new();

    public void StartFunctions() { }
}
