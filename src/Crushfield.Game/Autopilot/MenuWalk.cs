using Crushfield.Platform.UI;

namespace Crushfield.Game.Autopilot;

/// <summary>
/// The autopilot in the menus: closes pop-ups, fills the profile wizard, walks the panel chain
/// and starts the highest level the player may play.
/// </summary>
internal sealed class MenuWalk(ScreenLook screen, AutopilotHands hands, AutopilotOptions options)
{
    private bool _nameTyped;

    private static readonly string[] PopUpCloses = ["VideoOk", "NotEnoughClose", "ExitNo", "SettingsBack", "CareerBack", "RewardsBack"];

    // The panel chain in the order a player walks it.
    private static readonly string[] ChainButtons = ["PLAY", "CONTINUE", "CustomiseNext", "DEMOLITION", "WeatherNext"];

    /// <summary>One look at the menu scene: closes what is in the way, else takes the next step.</summary>
    public AutopilotPhase Step(IReadOnlyList<AutopilotResult> results)
    {
        if (screen.Shown("LoadingPanel")) return AutopilotPhase.Loading;
        if (options.StopAfterLastLevel && results.Count > 0 && results[^1] is { Complete: true } last
            && last.Level >= Content.Level.LevelDefinitions.Count - 1)
            return AutopilotPhase.Done;

        foreach (var name in PopUpCloses)
            if (screen.Pressable(name) is { } close) { hands.Press(close); return AutopilotPhase.Menu; }

        if (Wizard()) return AutopilotPhase.Menu;

        foreach (var name in ChainButtons)
            if (screen.Pressable(name) is { } next) { hands.Press(next); return AutopilotPhase.Menu; }

        // The garage showing a truck that is not ours: back to one that is.
        if (screen.Shown("BUY") && screen.Pressable("Previous") is { } previous) { hands.Press(previous); return AutopilotPhase.Menu; }

        if (HighestLevelButton() is { } level) { hands.Press(level); return AutopilotPhase.Loading; }
        return AutopilotPhase.Menu;
    }

    /// <summary>The first-visit profile wizard: a name, then next through the pages, then save.</summary>
    private bool Wizard()
    {
        if (screen.Pressable("SAVE") is { } save) { hands.Press(save); return true; }
        var next = screen.Pressable("WizardNext");
        if (next is null) return false;
        if (!_nameTyped && screen.Pressable("NameInput") is { } field)
        {
            hands.Press(field);
            hands.Type(options.PlayerName);
            _nameTyped = true;
            return true;
        }
        hands.Press(next);
        return true;
    }

    /// <summary>The level grid's button for the highest level the player may start.</summary>
    private Selectable? HighestLevelButton()
    {
        Selectable? best = null;
        int bestLevel = -1;
        foreach (var b in screen.Controls("LevelButton"))
        {
            if (!screen.CanPress(b)) continue;
            var label = b.SceneObject.Transform.Find("Number")?.SceneObject.GetComponent<Text>();
            int level = ScreenLook.Number(label) ?? 0;
            if (level > bestLevel) { bestLevel = level; best = b; }
        }
        return best;
    }
}
