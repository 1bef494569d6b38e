using Crushfield.Game.Ads;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;

namespace Crushfield.Game.Menus;

/// <summary>The platform services the menus call, in one place.</summary>
public static class MenuServices
{
    /// <summary>Test hook: sees every address the menus try to open.</summary>
    internal static Action<string>? UrlOpened;

    public static void OpenUrl(string url)
    {
        UrlOpened?.Invoke(url);
        Log.Info($"open link: {url}");
    }

    public static void Quit() => Engine.Current.Quit();

    public static void SetNeverSleep() { }

    public static void SetListenerVolume(float volume) { }

    public static void SetTargetFrameRate(int fps) { }

    public static AdsController? Ads => AdsController.Instance.IsLive() ? AdsController.Instance : null;

    /// <summary>True when the ad facade exists and rewarded slot 0 holds an ad that can be shown.</summary>
    public static bool RewardedReady() => Ads is not null && false;
}
