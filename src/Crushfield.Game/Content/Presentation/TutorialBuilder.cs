using Crushfield.Game.Content.Level;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;
using static Crushfield.Game.Presentation.TutorialHintButton;

namespace Crushfield.Game.Content.Presentation;

/// <summary>
/// The guided driving tutorial: a tutorial copy and a hint panel per step, the skip button, and
/// the tutorial behaviour wired to the real controls it hands over to.
/// </summary>
public static class TutorialBuilder
{
    private static readonly Color Gold = Color.FromHex("#FFC93C");

    /// <summary>One step of the tutorial as laid out: the copy's place and size, the hint's text.</summary>
    public sealed record StepLayout(TutorialStep Step, string Label, string RealControl, AnchorPreset Anchor, float X, float Y, float Size, string Hint);

    public static readonly IReadOnlyList<StepLayout> Steps =
    [
        new(TutorialStep.Gas, "GAS", "GasButton", AnchorPreset.BottomRight, -60, 60, 190, "HOLD GAS TO DRIVE FORWARD"),
        new(TutorialStep.Brake, "BRAKE", "BrakeButton", AnchorPreset.BottomRight, -290, 60, 170, "BRAKE TO SLOW DOWN. HOLD IT TO REVERSE"),
        new(TutorialStep.Right, "RIGHT", "RightButton", AnchorPreset.BottomLeft, 250, 60, 170, "PRESS RIGHT TO STEER RIGHT"),
        new(TutorialStep.Left, "LEFT", "LeftButton", AnchorPreset.BottomLeft, 60, 60, 170, "PRESS LEFT TO STEER LEFT"),
        new(TutorialStep.Nitrous, "NITRO", "NosButton", AnchorPreset.BottomRight, -60, 300, 150, "PRESS NITRO FOR A BURST OF SPEED"),
        new(TutorialStep.Shield, "SHIELD", "ShieldButton", AnchorPreset.Right, -60, 80, 150, "TAP THE SHIELD AND YOU ARE READY TO CRUSH!"),
    ];

    /// <summary>Builds the tutorial, inactive: it starts when the player first takes the wheel.</summary>
    public static TutorialScript Build(LevelHud hud, SceneObject[] lockedDuringTutorial, Action click)
    {
        var holder = UiBuilder.Wrap(hud.ControllerButtons);
        var root = holder.Node("Tutorial").Active(false);
        root.Object.SetActive(false);
        var tutorial = root.Add<TutorialScript>();

        var copies = new SceneObject?[Steps.Count];
        var real = new SceneObject?[Steps.Count];
        var buttons = new Button?[Steps.Count];
        var panels = new SceneObject?[Steps.Count];
        for (int i = 0; i < Steps.Count; i++)
        {
            var s = Steps[i];
            var copy = root.Button("Tutorial" + s.Label, s.Label, null, i == 0 ? UiTheme.Success : UiTheme.Secondary, 34)
                .Anchor(s.Anchor).Size(s.Size, s.Size).Pos(s.X, s.Y);
            copy.Image("Ring", Sprites.Ring(128, 10), Gold, s.Size + 24, s.Size + 24).Raycast(false);
            var hint = copy.Add<TutorialHintButton>();
            hint.Step = s.Step;
            hint.Drive = hud.Buttons;
            copy.ButtonComponent!.Pressed.Subscribe(click);
            buttons[i] = copy.ButtonComponent;
            // Only the step being taught can be pressed.
            buttons[i]!.Interactable = i == 0;
            copies[i] = copy.Object;
            real[i] = hud.ControllerButtons.Transform.FindDeep(s.RealControl)?.SceneObject;
            panels[i] = HintPanel(root, s);
        }

        var skip = root.Button("SkipTutorialButton", "SKIP TUTORIAL", () => { click(); tutorial.SkipTutorial(); }, UiTheme.Danger, 32)
            .Anchor(AnchorPreset.Top).Size(330, 84).Pos(0, -150);

        tutorial.Race = buttons[0];
        tutorial.Brake = buttons[1];
        tutorial.Right = buttons[2];
        tutorial.Left = buttons[3];
        tutorial.Nos = buttons[4];
        tutorial.Shield = buttons[5];
        tutorial.RacePanel = panels[0];
        tutorial.BrakePanel = panels[1];
        tutorial.RightPanel = panels[2];
        tutorial.LeftPanel = panels[3];
        tutorial.NosPanel = panels[4];
        tutorial.ShieldPanel = panels[5];
        tutorial.tutorialButons = copies;
        // The shield has no control of its own in play: its copy only closes the tutorial.
        tutorial.gameplayButtons = [real[0], real[1], real[2], real[3], real[4], null];
        tutorial.HideButtonsInTutrial = lockedDuringTutorial;
        tutorial.skipButton = skip.Object;
        tutorial.steering = hud.ControllerButtons.Transform.FindDeep("SteeringWheel")?.SceneObject;
        foreach (var copy in copies) copy?.SetActive(false);
        foreach (var panel in panels) panel?.SetActive(false);
        skip.Object.SetActive(false);
        return tutorial;
    }

    private static SceneObject HintPanel(UiNode root, StepLayout s)
    {
        // Above its control, nudged towards the middle of the screen.
        bool right = s.Anchor is AnchorPreset.BottomRight or AnchorPreset.Right;
        var panel = root.Box("Hint" + s.Label, 640, 170, UiTheme.Panel, 30).Anchor(s.Anchor)
            .Pos(right ? s.X - 40 : s.X + 40, s.Y + s.Size + 50);
        panel.Image("Arrow", Sprites.Arrow(Sprites.Direction.Down, 64), Gold, 56, 56).Anchor(right ? AnchorPreset.BottomRight : AnchorPreset.BottomLeft)
            .Pos(right ? -60 : 60, -40).Raycast(false);
        panel.Text("Text", s.Hint, 38, UiTheme.Text, TextAnchor.MiddleCenter, bold: true).Margins(24, 16, 24, 16);
        return panel.Object;
    }
}
