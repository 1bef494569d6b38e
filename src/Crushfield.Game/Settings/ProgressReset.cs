using Crushfield.Game.Core;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Storage;

namespace Crushfield.Game.Settings;

/// <summary>
/// Erases the player's progress (coins, trucks, levels, career, profile, rewards) and keeps the
/// settings, the privacy answer and a bought ad removal.
/// </summary>
public static class ProgressReset
{
    private static readonly HashSet<string> Kept =
        GameDataKeys.All.Where(k => k.KeptOnReset).Select(k => k.Name).ToHashSet(StringComparer.Ordinal);

    public static bool IsKept(string key) => Kept.Contains(key) || key.StartsWith(GameDataKeys.DesktopPrefix, StringComparison.Ordinal);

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
        Engine.Current.Scenes.LoadScene(SceneIds.MenuName);
    }
}
