using System.Globalization;
using Crushfield.Game.Settings;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Content.Settings;

/// <summary>
/// The desktop page: fullscreen, vertical sync, window size and frame-rate cap on the left; the
/// driving keys with their second key and gamepad control on the right, each rebindable, and a
/// reset to the defaults. While a key is being bound the next key press takes it, while a pad
/// button is being bound the next pad button; Backspace, Escape or the pad's B cancels.
/// </summary>
public sealed class DesktopSettingsPage : Behaviour
{
    public Toggle? fullscreenToggle, vsyncToggle;
    public Text? windowSizeText, frameCapText;
    public readonly Dictionary<DriveAction, Text> KeyTexts = new();
    public readonly Dictionary<DriveAction, Text> PadTexts = new();

    /// <summary>The action waiting for a key, if any.</summary>
    public DriveAction? Binding { get; private set; }
    /// <summary>The action waiting for a pad button, if any.</summary>
    public DriveAction? PadBinding { get; private set; }

    public static DesktopSettingsPage Build(UiNode page)
    {
        var view = new DesktopSettingsPage();
        var left = page.Box("Window", 0, 0, SettingsScreens.Card).Anchor(new(0, 0), new(0.42f, 1)).Margins(0, 0, 15, 0);
        var right = page.Box("Keys", 0, 0, SettingsScreens.Card).Anchor(new(0.42f, 0), new(1, 1)).Margins(15, 0, 0, 0);

        view.fullscreenToggle = left.Toggle("FullscreenToggle", "FULLSCREEN", false, on => DesktopSettings.Fullscreen = on)
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(40, -55).ToggleComponent;
        view.vsyncToggle = left.Toggle("VSyncToggle", "VERTICAL SYNC", true, on => DesktopSettings.VSync = on)
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(40, -135).ToggleComponent;

        UiNode Cycle(string name, string label, float y, Action next)
        {
            left.Text(name + "Label", label, 34, UiTheme.MutedText, TextAnchor.MiddleLeft, bold: true).Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Size(300, 70).Pos(40, y);
            return left.Button(name + "Button", "", next, UiTheme.PanelLight, 34).Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Size(300, 80).Pos(350, y)
                .Do(b => b.Text("Label", "", 34, bold: true));
        }
        view.windowSizeText = Cycle("WindowSize", "WINDOW SIZE", -225, view.NextWindowSize).TextComponent;
        view.frameCapText = Cycle("FrameCap", "FRAME CAP", -315, view.NextFrameCap).TextComponent;

        var header = Band(right, "Header", 50, -10);
        Column(header, "ActionHead", "ACTION", 30, 0, UiTheme.MutedText);
        Column(header, "KeyHead", "KEY", 250, 0, UiTheme.MutedText);
        Column(header, "SecondHead", "ALSO", 450, 0, UiTheme.MutedText);
        Column(header, "PadHead", "GAMEPAD", 610, 0, UiTheme.MutedText);
        float y = -56;
        foreach (var action in DesktopSettings.DrivingActions)
        {
            var row = Band(right, "Row" + action, 44, y);
            Column(row, "Action", action.ToString().ToUpperInvariant(), 30, 0, UiTheme.Text);
            var keyButton = row.Button("KeyButton", "", () => view.StartBinding(action), UiTheme.PanelLight, 30)
                .Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(180, 42).Pos(240, 0).Do(b => b.Text("Label", "", 30, SettingsScreens.Gold, bold: true));
            view.KeyTexts[action] = keyButton.TextComponent!;
            Column(row, "Second", DesktopSettings.KeyLabel(DriveBindings.SecondKeyFor(action)), 450, 0, UiTheme.MutedText);
            var padButton = row.Button("PadButton", "", () => view.StartPadBinding(action), UiTheme.PanelLight, 26)
                .Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(250, 42).Pos(600, 0).Do(b => b.Text("Label", "", 26, UiTheme.MutedText, bold: true));
            view.PadTexts[action] = padButton.TextComponent!;
            y -= 47;
        }
        right.Button("ResetKeysButton", "RESET KEYS", view.ResetKeys, UiTheme.Danger, 32).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Size(240, 66).Pos(-30, 14);
        // Wide enough for one line at every window size, short of the reset button.
        right.Text("Hint", "PICK A KEY OR PAD BUTTON, THEN PRESS THE NEW ONE", 26, UiTheme.MutedText, TextAnchor.MiddleLeft).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Size(660, 66).Pos(30, 14);

        page.Object.AddComponent(view);
        return view;
    }

    /// <summary>A full-width strip at a distance from the top.</summary>
    private static UiNode Band(UiNode parent, string name, float height, float y)
    {
        var band = parent.Child(name).Anchor(AnchorPreset.StretchTop).Pos(0, y);
        band.Rect.SizeDelta = new System.Numerics.Vector2(0, height);
        return band;
    }

    private static void Column(UiNode row, string name, string text, float x, float y, Platform.Rendering.Color color)
        => row.Text(name, text, 30, color, TextAnchor.MiddleLeft, bold: true).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(240, 48).Pos(x, y);

    private long _bindingFrom;

    protected override void OnEnable()
    {
        StopBinding();
        Refresh();
    }

    protected override void OnDisable() => StopBinding();

    // While a key is awaited the UI's navigation leaves the keys alone.
    private void StopBinding()
    {
        Binding = PadBinding = null;
        if (UiModule.TryGet() is { } ui) ui.Navigation.Enabled = true;
    }

    private void BeginBinding()
    {
        _bindingFrom = Engine.Clock.FrameCount;
        UiModule.For(Engine).Navigation.Enabled = false;
        Refresh();
    }

    public void Refresh()
    {
        fullscreenToggle?.SetIsOnWithoutNotify(DesktopSettings.Fullscreen);
        vsyncToggle?.SetIsOnWithoutNotify(DesktopSettings.VSync);
        var (w, h) = DesktopSettings.WindowSize;
        if (windowSizeText is not null) windowSizeText.Value = string.Create(CultureInfo.InvariantCulture, $"{w} x {h}");
        if (frameCapText is not null) frameCapText.Value = DesktopSettings.FrameRateCap.ToString(CultureInfo.InvariantCulture) + " FPS";
        var keys = DriveBindings.Current;
        foreach (var (action, text) in KeyTexts)
            text.Value = Binding == action ? "PRESS A KEY" : DesktopSettings.KeyLabel(keys.KeyFor(action));
        foreach (var (action, text) in PadTexts)
            text.Value = PadBinding == action ? "PRESS A BUTTON" : keys.GamepadLabel(action);
    }

    public void NextWindowSize()
    {
        DesktopSettings.WindowSize = DesktopSettings.Next(DesktopSettings.WindowSizes, DesktopSettings.WindowSize);
        Refresh();
    }

    public void NextFrameCap()
    {
        DesktopSettings.FrameRateCap = DesktopSettings.Next(DesktopSettings.FrameRateCaps, DesktopSettings.FrameRateCap);
        Refresh();
    }

    public void StartBinding(DriveAction action)
    {
        Binding = action;
        PadBinding = null;
        BeginBinding();
    }

    public void StartPadBinding(DriveAction action)
    {
        PadBinding = action;
        Binding = null;
        BeginBinding();
    }

    public void ResetKeys()
    {
        StopBinding();
        DesktopSettings.ResetKeys();
        Refresh();
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (Binding is null && PadBinding is null) return;
        // The key or button that started the binding (Enter, Space, the pad's A) is not the new one.
        if (Engine.Clock.FrameCount == _bindingFrom) return;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace)
            || input.GetGamepadButtonDown(GamepadButton.B) || input.GetGamepadButtonDown(GamepadButton.Back))
        {
            // The back key cancels here; the settings screen stays open.
            Engine.Input.ConsumeBackKey();
            StopBinding();
            Refresh();
            return;
        }
        if (PadBinding is { } padAction)
        {
            foreach (var button in Enum.GetValues<GamepadButton>())
            {
                // Pause and back stay with the game: keep waiting for another.
                if (!input.GetGamepadButtonDown(button) || !DesktopSettings.RebindPad(padAction, button)) continue;
                StopBinding();
                Refresh();
                return;
            }
            return;
        }
        if (Binding is not { } action) return;
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None || !input.GetKeyDown(key)) continue;
            // A reserved key (fullscreen, screenshot) keeps waiting for another.
            if (!DesktopSettings.Rebind(action, key)) return;
            StopBinding();
            Refresh();
            return;
        }
    }
}
