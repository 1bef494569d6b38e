using Crushfield.Platform.Vehicles;
using Crushfield.Platform.Input;
using Crushfield.Game.Content.Level;
using Crushfield.Game.Level;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Presentation;

/// <summary>
/// The guided driving tutorial: a tutorial copy over each real control with its hint panel, the
/// skip button, and the tutorial behaviour wired to the real controls it hands over to.
/// </summary>
public static class TutorialBuilder
{
    private static readonly Color Gold = Color.FromHex("#FFC93C");
    private static readonly Color Glow = new(0.2f, 0.8f, 0.35f, 0.95f);

    /// <summary>The hint of each step, in step order: gas, brake, right, left, nitrous, shield.</summary>
    public static readonly IReadOnlyList<string> Hints =
    [
        "HOLD GAS TO DRIVE FORWARD",
        "BRAKE TO SLOW DOWN. HOLD IT TO REVERSE",
        "PRESS RIGHT TO STEER RIGHT",
        "PRESS LEFT TO STEER LEFT",
        "PRESS NOS FOR A BURST OF SPEED",
        "TAP THE SHIELD AND YOU ARE READY TO CRUSH!",
    ];

    /// <summary>The same hints for the keyboard or a pad, naming the keys as bound (the shield has a key of its own).</summary>
    public static string KeyHint(int step, InputDevice device)
    {
        var keys = DriveBindings.Current;
        bool pad = device == InputDevice.Gamepad;
        string Key(DriveAction action) => pad ? keys.GamepadLabel(action) : DrivingInputHints.KeyCapLabel(keys.KeyFor(action));
        return step switch
        {
            0 => $"HOLD {Key(DriveAction.Gas)} TO DRIVE FORWARD",
            1 => $"PRESS {Key(DriveAction.Brake)} TO SLOW DOWN. HOLD IT TO REVERSE",
            2 => pad ? "PUSH THE STICK RIGHT TO STEER RIGHT" : $"PRESS {Key(DriveAction.Right)} TO STEER RIGHT",
            3 => pad ? "PUSH THE STICK LEFT TO STEER LEFT" : $"PRESS {Key(DriveAction.Left)} TO STEER LEFT",
            4 => $"PRESS {Key(DriveAction.Nitrous)} FOR A BURST OF SPEED",
            _ => $"PRESS {(pad ? DriveBindings.PadButtonLabel(LevelKeys.ShieldPadButton) : "ENTER")} FOR THE SHIELD AND YOU ARE READY TO CRUSH!",
        };
    }

    /// <summary>Builds the tutorial, inactive: it starts when the player first takes the wheel.</summary>
    public static TutorialScript Build(GamePlayHandler handler, LevelHud hud, SceneObject[] lockedDuringTutorial, Action click)
    {
        var driving = hud.Driving;
        var root = UiBuilder.Wrap(hud.ControllerButtons).Node("Tutorial");
        root.Object.SetActive(false);
        var tutorial = root.Add<TutorialScript>();

        SceneObject[] real = [driving.Gas.SceneObject, driving.Brake.SceneObject, driving.Right.SceneObject, driving.Left.SceneObject, driving.NosButton];
        string[] labels = ["GAS", "BRAKE", "RIGHT", "LEFT", "NOS"];
        var binding = root.Add<TutorialControlBinding>();
        binding.keys = driving.Keys;
        binding.buttons = driving.Buttons;
        binding.real = [driving.Gas, driving.Brake, driving.Right, driving.Left, driving.Nitrous];
        var copies = new SceneObject?[6];
        var buttons = new Button?[6];
        var panels = new SceneObject?[6];
        for (int i = 0; i < real.Length; i++)
        {
            var copy = CopyOf(real[i], "Tutorial" + labels[i], labels[i]);
            var control = copy.AddComponent<TouchControlButton>();
            switch (i)
            {
                case 0: control.PointerPressed.Subscribe(control.GassPressTrueT); break;
                case 1: control.PointerPressed.Subscribe(control.BrakePressTrueT); break;
                case 2: control.PointerPressed.Subscribe(control.OnPressRightDownT); break;
                case 3: control.PointerPressed.Subscribe(control.OnPressLeftDownT); break;
                default: control.PointerPressed.Subscribe(handler.NosDownPressT); break;
            }
            control.PointerPressed.Subscribe(click);
            if (i == 0) handler.gassButtonT = control;
            binding.copies[i] = control;
            copies[i] = copy;
            buttons[i] = copy.GetComponent<Button>();
        }

        // The shield has no effect in play: its copy only closes the tutorial.
        var shield = root.Button("TutorialSHIELD", "SHIELD", () => { click(); tutorial.finishTutorial(); }, Color.FromHex("#8E5BE8"), 36)
            .Anchor(AnchorPreset.BottomRight).Size(150, 150).Pos(-170, 420);
        shield.Image("Ring", Sprites.Ring(128, 10), Gold, 194, 194).Raycast(false);
        shield.Text("Keys", "ENTER / Y", 24, Gold, TextAnchor.MiddleCenter, bold: true).Anchor(AnchorPreset.Bottom).Size(220, 36).Pos(0, -50).Raycast(false);
        // The keyboard and the pad close the tutorial too; every other step's copy takes the driving keys.
        var shieldKeys = shield.Add<ButtonKeys>();
        shieldKeys.keys = [Key.Enter];
        shieldKeys.padButtons = [GamepadButton.Y];
        copies[5] = shield.Object;
        buttons[5] = shield.ButtonComponent;

        for (int i = 0; i < 6; i++)
        {
            // Only the step being taught can be pressed.
            buttons[i]!.Interactable = i == 0;
            panels[i] = HintPanel(root, copies[i]!, i);
        }

        // Beside the clock, so the hint under it still ends above the middle of the view.
        var skip = root.Button("SkipTutorialButton", "SKIP TUTORIAL", () => { click(); handler.SkipTutorial(); }, UiTheme.Danger, 28)
            .Anchor(AnchorPreset.Top).Size(290, 52).Pos(265, -82);
        // The hints teach the keys themselves while the tutorial runs.
        driving.Hints.hiddenWhile = skip.Object;

        (tutorial.Race, tutorial.Brake, tutorial.Right, tutorial.Left, tutorial.Nos, tutorial.Shield) =
            (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4], buttons[5]);
        (tutorial.RacePanel, tutorial.BrakePanel, tutorial.RightPanel, tutorial.LeftPanel, tutorial.NosPanel, tutorial.ShieldPanel) =
            (panels[0], panels[1], panels[2], panels[3], panels[4], panels[5]);
        tutorial.tutorialButons = copies;
        tutorial.gameplayButtons = [real[0], real[1], real[2], real[3], real[4], null];
        tutorial.HideButtonsInTutrial = lockedDuringTutorial;
        tutorial.skipButton = skip.Object;
        tutorial.binding = binding;
        tutorial.steering = driving.Wheel.SceneObject;
        tutorial.showTouchButtons = () => driving.ShowSteering(SteeringMode.TouchButtons);
        tutorial.restoreStoredControls = driving.ApplyStored;
        foreach (var copy in copies) copy?.SetActive(false);
        foreach (var panel in panels) panel?.SetActive(false);
        skip.Object.SetActive(false);
        return tutorial;
    }

    /// <summary>Top inset of a copy's label: twice the label's drop below the middle, clear of the arrow.</summary>
    private const float ArrowRoom = 20;

    /// <summary>A highlighted stand-in for a real control, in the same place under the same layout (so a mirrored layout mirrors it too).</summary>
    private static SceneObject CopyOf(SceneObject real, string name, string label)
    {
        var from = RectTransform.Of(real);
        var node = UiBuilder.Wrap(real.Parent!).Child(name);
        node.Rect.AnchorMin = from.AnchorMin;
        node.Rect.AnchorMax = from.AnchorMax;
        node.Rect.Pivot = from.Pivot;
        node.Rect.SizeDelta = from.SizeDelta;
        node.Rect.AnchoredPosition = from.AnchoredPosition;
        var image = node.Add<Image>();
        image.Sprite = Sprites.RoundedRect(28);
        image.Type = ImageType.Sliced;
        image.Color = Glow;
        var button = node.Add<Button>();
        button.TargetGraphic = image;
        // Taught by the keys of the control it stands in for.
        button.Navigable = false;
        // A little below the middle, leaving the top for the step's arrow.
        node.Text("Label", label, 40, Color.White, TextAnchor.MiddleCenter, bold: true).Fill(0, 0, 0, ArrowRoom).Raycast(false);
        var ring = node.Image("Ring", Sprites.RoundedRect(32, null, 8), Gold, from.SizeDelta.X + 24, from.SizeDelta.Y + 24).Raycast(false);
        ring.ImageComponent!.Type = ImageType.Sliced;
        return node.Object;
    }

    /// <summary>
    /// A hint at the top of the view, clear of the middle and the truck, with its arrow in the control
    /// it teaches (a child of that control, so it follows any layout) shown for as long as the hint is;
    /// its wording follows the device the player drives with.
    /// </summary>
    private static SceneObject HintPanel(UiNode root, SceneObject copy, int step)
    {
        // Under the clock and the top banner, ending above the middle quarter-lines at every 16:9 size.
        var panel = root.Box("Hint" + copy.Name, 880, 116, UiTheme.Panel, 30).Anchor(AnchorPreset.Top).Pos(0, -146);
        var text = panel.Text("Text", Hints[step], 36, UiTheme.Text, TextAnchor.MiddleCenter, bold: true).Margins(24, 8, 24, 8);
        var wording = text.Add<DeviceText>();
        wording.text = text.TextComponent;
        wording.pointer = Hints[step];
        wording.ForKeys = device => KeyHint(step, device);
        // Inside the control's top edge: above it the gas arrow would lie on the nitrous button.
        var arrow = UiBuilder.Wrap(copy).Image("Arrow", Sprites.Arrow(Sprites.Direction.Down, 64), Gold, 44, 44)
            .Anchor(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f)).Pos(0, -4).Raycast(false);
        arrow.Object.SetActive(false);
        panel.Add<ShowsWith>().other = arrow.Object;
        return panel.Object;
    }
}
