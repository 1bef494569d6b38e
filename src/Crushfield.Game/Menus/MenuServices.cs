using Crushfield.Game.Ads;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;

namespace Crushfield.Game.Menus;

/// <summary>The platform services the menus call, in one place.</summary>
public static class MenuServices
{
    /// <summary>Links go through the platform's checked opener (http, https and store links only).</summary>
    public static void OpenUrl(string url) => Application.OpenUrl(url);

    public static void Quit() => Application.Quit();

    public static void SetNeverSleep() => Application.SleepTimeout = SleepTimeout.NeverSleep;

    public static void SetListenerVolume(float volume) => AudioListenerSettings.Volume = volume;

    public static void SetTargetFrameRate(int fps) => Application.TargetFrameRate = fps;

    public static AdsController? Ads => AdsController.Instance.IsLive() ? AdsController.Instance : null;

    /// <summary>True when the ad facade exists and rewarded slot 0 holds an ad that can be shown.</summary>
    public static bool RewardedReady()
    {
        var manager = Ads?._admobManager;
        return manager.IsLive() && manager!.IsRewardedReady(0);
    }
}
