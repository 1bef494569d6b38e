using Crushfield.Platform.Hosting;
using Crushfield.Platform.Storage;

namespace Crushfield.Game.Settings;

/// <summary>
/// Erases the player's progress (coins, trucks, levels, career, profile, rewards) and keeps the
/// settings, the privacy answer and a bought ad removal.
/// </summary>
public static class ProgressReset
{
    private static readonly HashSet<string> Kept = new(StringComparer.Ordinal)
    {
        "MusicVolume", "SoundVolume", "SFXVolume", "ControlsType", "ControlsFlip", "GraphicStatus", "SetShadow", "NewInstalled",
        "privacyClick", "PrivacyPanel", "RemoveAds", "AdsRemoved",
    };

    public static bool IsKept(string key) => Kept.Contains(key) || key.StartsWith("Desktop", StringComparison.Ordinal);

    public static void Reset()
    {
        var store = Prefs.Store;
        foreach (var key in store.Keys.ToList())
            if (!IsKept(key)) store.DeleteKey(key);
        store.Save();
    }

    /// <summary>Resets and opens the menu afresh, so every screen reads the cleared values.</summary>
    public static void ResetAndReload()
    {
        Reset();
        Engine.Current.Scenes.LoadScene("MainMenu");
    }
}
