/*
 * Lays out the touch controls for driving and wires them to the truck and the level.
 * DrivingControlsBuilder.Build makes the nodes first, then puts a TouchControlButton on each
 * control, subscribes the press handlers, binds the controls into one MobileButtons set, and adds
 * the key hints and key input over the same controls. It returns a DrivingControls holding the
 * parts that change in play. The caller then uses ApplyStored for the player's steering choice and
 * AssignTo to give the nitrous widgets to the level controller.
 */
using System.Numerics;
using Crushfield.Game.Level;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Content.Level.Trucks;

/// <summary>The on-screen driving controls, for the level builder to place and hand to the level controller.</summary>
public sealed class DrivingControls
{
    /// <summary>
    /// Parent of the whole set, and the object that carries the key input component.
    /// </summary>
    public required SceneObject Root { get; init; }
    /// <summary>The half of the layout that a mirrored setting flips.</summary>
    public required Transform LayoutRoot { get; init; }
    /// <summary>
    /// The set passed to Build, or the one Build made on the root. The wheel and the keys refer to
    /// this same object.
    /// </summary>
    public required MobileButtons Buttons { get; init; }
    public required TouchControlKeys Keys { get; init; }
    public required TouchControlButton Gas { get; init; }
    public required TouchControlButton Brake { get; init; }
    public required TouchControlButton Left { get; init; }
    public required TouchControlButton Right { get; init; }
    public required TouchControlButton Nitrous { get; init; }
    /// <summary>
    /// The same object that carries Nitrous; AssignTo also looks for its Button here.
    /// </summary>
    public required SceneObject NosButton { get; init; }
    public required Text NosCountText { get; init; }
    public required Text NosTimerText { get; init; }
    public required Image NosTimerFiller { get; init; }
    /// <summary>
    /// Dark overlay with a padlock, shown by AssignTo when the count is zero.
    /// </summary>
    public required SceneObject NosLocked { get; init; }
    public required SceneObject NosVideoButton { get; init; }
    public required SceneObject Arrows { get; init; }
    public required TouchControlSteeringWheel Wheel { get; init; }
    public required SceneObject TiltHint { get; init; }
    /// <summary>Swaps the on-screen controls for key hints while the keyboard or a pad drives.</summary>
    public required DrivingInputHints Hints { get; init; }

    /// <summary>Shows the steering controls of a mode: arrows, the wheel, or a hint for tilting.</summary>
    public void ShowSteering(SteeringMode mode)
    {
        // Stored in the shared vehicle settings along with the change on screen, so the mode in
        // force and the controls shown agree. Setting the mode elsewhere leaves the old controls
        // visible.
        VehicleSettings.Current.SteeringMode = mode;
        // Each control is compared with the mode by itself, so at most one is shown, and a mode
        // that matches none hides all three.
        Arrows.SetActive(mode == SteeringMode.TouchButtons);
        Wheel.SceneObject.SetActive(mode == SteeringMode.SteeringWheel);
        TiltHint.SetActive(mode == SteeringMode.Tilt);
    }

    /// <summary>Applies the stored control type and mirrored layout.</summary>
    public void ApplyStored()
    {
        var data = Core.DataManager.Instance;
        // Without a live data manager the controls stay as they were, which straight after Build
        // means arrows shown, wheel and tilt hint hidden, and no flip applied.
        if (!data.IsLive()) return;
        ShowSteering(TouchControlLayout.ModeFor(data!.ControlsType));
        TouchControlLayout.ApplyFlip(LayoutRoot, data.Controls_Flip);
    }

    /// <summary>Hands the nitrous widgets and the gas pedal to the level controller.</summary>
    public void AssignTo(GamePlayHandler handler)
    {
        // Copies references, so the handler works on these very widgets from now on.
        handler.mobileButtons = Buttons;
        handler.nosButton = NosButton;
        handler.nosCountText = NosCountText;
        handler.nosTimerText = NosTimerText;
        handler.nosTimerFiller = NosTimerFiller;
        handler.nosLocked = NosLocked;
        handler.gassButton = Gas;
        // Read once, here: handler.nosCounts must be set before this call, and a later change
        // needs its own update of the text and lock.
        NosCountText.Value = handler.nosCounts.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A count of 0 shows the lock, hides the number and disables the button. A count of 3
        // shows "3", hides the lock and enables it.
        bool locked = handler.nosCounts == 0;
        NosLocked.SetActive(locked);
        NosCountText.SceneObject.SetActive(!locked);
        if (NosButton.GetComponent<Button>() is { } b) b.Enabled = !locked;
    }
}

/// <summary>
/// Builds the pedals, steering arrows and nitrous button on a canvas. Each control is a
/// <see cref="TouchControlButton"/> bound into the truck's on-screen button set, pressed by the
/// mouse and, through <see cref="TouchControlKeys"/>, by the keyboard and gamepad.
/// </summary>
public static class DrivingControlsBuilder
{
    /// <summary>
    /// Names given to the control nodes in Build. They are public, so code that finds a control by
    /// name should use them rather than its own text.
    /// </summary>
    public const string GasName = "GasPedal";
    public const string BrakeName = "BrakePedal";
    public const string LeftName = "SteerLeft";
    public const string RightName = "SteerRight";
    public const string NitrousName = "NitrousButton";
    public const string NosVideoName = "NitrousVideoButton";
    public const string WheelName = "SteeringWheel";

    /// <summary>
    /// Half see-through backing shared by the arrows and the pedals.
    /// </summary>
    private static readonly Color Pad = new(0.1f, 0.12f, 0.16f, 0.55f);
    private static readonly Color GasColour = new(0.25f, 0.75f, 0.3f, 0.95f);
    private static readonly Color BrakeColour = new(0.85f, 0.25f, 0.2f, 0.95f);
    private static readonly Color NosColour = new(0.15f, 0.5f, 1f, 0.95f);

    /// <summary>
    /// Works in a fixed order: nodes, then controls on them, then handlers and bindings, then hints
    /// and keys, because each stage needs the objects of the one before. Pass an existing button
    /// set to bind the controls into it; with null, a new one is made on the root.
    /// </summary>
    public static DrivingControls Build(UiNode parent, MobileButtons? buttons = null)
    {
        var root = parent.Node("DrivingControls");
        // Settled before anything else uses it, as the wheel, the bindings and the keys must all
        // get the same set.
        buttons ??= root.Object.AddComponent(new MobileButtons());
        // Everything that mirrors goes under this node, since ApplyStored flips it as a whole.
        var layout = root.Node("Layout");

        // Sized for a mouse, not a thumb: small and in the bottom corners, clear of the truck.
        var arrows = layout.Node("Arrows");
        // Each arrow is 140 wide: the left one covers 16 to 156 and the right one starts at 170, a
        // gap of 14.
        var left = Arrow(arrows, LeftName, Sprites.Arrow(Sprites.Direction.Left, 96), AnchorPreset.BottomLeft, 16, 16);
        var right = Arrow(arrows, RightName, Sprites.Arrow(Sprites.Direction.Right, 96), AnchorPreset.BottomLeft, 170, 16);

        // Takes the same corner as the arrows, so the two must not be shown together. It starts
        // hidden below, which leaves the arrows as the default.
        var wheelNode = layout.Child(WheelName).Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(16, 16).Size(240, 240);
        var wheelHit = wheelNode.Add<Image>();
        wheelHit.Sprite = Sprites.Circle(128);
        // Almost invisible on purpose: this disc is there to catch the pointer over the whole
        // wheel, while the rim and its parts ignore it.
        wheelHit.Color = new Color(0, 0, 0, 0.01f);
        var rim = wheelNode.Image("Rim", Sprites.Ring(256, 34), new Color(0.15f, 0.15f, 0.18f, 0.9f), 226, 226).Raycast(false);
        rim.Image("Spoke", Sprites.RoundedRect(8), new Color(0.15f, 0.15f, 0.18f, 0.9f), 200, 24).Raycast(false);
        rim.Image("Top", Sprites.RoundedRect(8), new Color(0.95f, 0.55f, 0.1f), 24, 34).Pos(0, 97).Raycast(false);
        // The component sits on the still outer node and is given the rim as its wheel. Spoke and
        // top mark are children of the rim, so they follow its rotation.
        var wheel = wheelNode.Object.AddComponent(new TouchControlSteeringWheel { buttons = buttons, wheel = rim.Object.Transform });
        wheelNode.Active(false);
        var tilt = layout.Text("TiltHint", "TILT: A / D", 26, new Color(1, 1, 1, 0.8f), TextAnchor.MiddleLeft, bold: true)
            .Anchor(AnchorPreset.BottomLeft).Pivot(0, 0).Pos(24, 24).Size(320, 44).Active(false);
        // Offsets count from the right edge. Gas, 130 wide, covers -146 to -16, and brake ends at
        // -160, again a gap of 14.
        var brake = Pedal(layout, BrakeName, "BRAKE", BrakeColour, -160);
        var gas = Pedal(layout, GasName, "GAS", GasColour, -16);

        // The pedals end at 16 + 190 = 206, so this starts 20 above them. The video button's
        // offsets follow from this position and size; move them together.
        var nos = layout.Child(NitrousName).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-16, 226).Size(124, 124);
        var nosImage = nos.Add<Image>();
        nosImage.Sprite = Sprites.Circle(128);
        nosImage.Color = NosColour;
        var nosButton = nos.Add<Button>();
        nosButton.TargetGraphic = nosImage;
        // The driving controls answer their own keys; Tab passes them by.
        nosButton.Navigable = false;
        nos.Text("Label", "NOS", 30, Color.White, TextAnchor.MiddleCenter, bold: true).Fill(0, 28, 0, 0).Raycast(false);
        // Negative insets push the ring 10 past each side, 144 across round a button of 124.
        var ring = nos.Child("NosTimerFiller").Fill(-10, -10, -10, -10);
        var ringImage = ring.Add<Image>();
        ringImage.Sprite = Sprites.Ring(128, 12);
        ringImage.Color = new Color(1f, 0.8f, 0.2f);
        // Filled with a radial method so that FillAmount can shrink the ring as a clock-like
        // sweep; 1 is the full circle.
        ringImage.Type = ImageType.Filled;
        ringImage.FillMethod = FillMethod.Radial360;
        ringImage.FillOrigin = FillOrigin.Top;
        ringImage.FillAmount = 1f;
        ringImage.RaycastTarget = false;
        ring.Active(false);
        var timerText = nos.Text("NosTimerText", "5", 28, Color.White, TextAnchor.MiddleCenter, bold: true).Fill(0, 0, 0, 46).Raycast(false);
        var countBadge = nos.Child("NosCount").Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f).Pos(-14, -14).Size(46, 46);
        var badge = countBadge.Add<Image>();
        badge.Sprite = Sprites.Circle(64);
        badge.Color = new Color(0.95f, 0.3f, 0.15f);
        // Badge, label, ring and lock all ignore the pointer, so a press on them goes through to
        // the button's own image.
        badge.RaycastTarget = false;
        var countText = countBadge.Text("Count", "0", 26, Color.White, TextAnchor.MiddleCenter, bold: true).Fill().Raycast(false);
        var locked = nos.Child("NosLocked").Fill();
        var lockImage = locked.Add<Image>();
        lockImage.Sprite = Sprites.Circle(128);
        lockImage.Color = new Color(0, 0, 0, 0.55f);
        lockImage.RaycastTarget = false;
        locked.Image("Lock", Sprites.Lock(96), Color.White, 58, 58).Raycast(false);
        // Hidden until AssignTo knows the count.
        locked.Active(false);
        // Beside the nitrous button, on the side away from the screen's edge.
        var video = layout.Button(NosVideoName, "+2 NOS", () => Handler()?.watchVideoForNos(), new Color(0.95f, 0.6f, 0.1f), 22)
            .Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-152, 264).Size(120, 48);

        // Added after the visuals, because PedalTargets looks up children that Pedal has already
        // made.
        var gasControl = Control(gas);
        var brakeControl = Control(brake);
        var leftControl = Control(left);
        var rightControl = Control(right);
        var nosControl = Control(nos);
        // Only the pedals have a sliding plate; the arrows and the nitrous button get no targets.
        PedalTargets(gasControl, gas);
        PedalTargets(brakeControl, brake);

        // The pedals answer through their own press methods. The arrows have no handlers here and
        // reach the truck only through the bindings below.
        gasControl.PointerPressed.Subscribe(gasControl.GassPressTrue);
        gasControl.PointerReleased.Subscribe(gasControl.GassPressFalse);
        brakeControl.PointerPressed.Subscribe(brakeControl.BrakePressTrue);
        brakeControl.PointerReleased.Subscribe(brakeControl.BrakePressFalse);
        // Nitrous goes to the level controller, looked up at each press, so Build may run before
        // that controller exists.
        nosControl.PointerPressed.Subscribe(() => Handler()?.NosDownPress());
        nosControl.PointerReleased.Subscribe(() => Handler()?.NosUpPress());

        // Ties each driving action to its control in the shared set; an action left out here would
        // have no on-screen control in it.
        buttons.Bind(DriveControl.Gas, gasControl);
        buttons.Bind(DriveControl.Brake, brakeControl);
        buttons.Bind(DriveControl.Left, leftControl);
        buttons.Bind(DriveControl.Right, rightControl);
        buttons.Bind(DriveControl.Nitrous, nosControl);

        // Takes the finished nodes of the controls it gives hints for, so it has to come after the
        // layout.
        var hints = DrivingKeyHintsBuilder.Build(root, gas, brake, left, right, wheelNode, tilt);

        // Holds the same control objects as the bindings, so a key and a pointer act on one shared
        // state. It sits on the root, outside the part that mirrors.
        var keys = root.Object.AddComponent(new TouchControlKeys
        {
            gas = gasControl,
            brake = brakeControl,
            left = leftControl,
            right = rightControl,
            nitrous = nosControl,
            buttons = buttons,
            wheel = wheel,
        });

        return new DrivingControls
        {
            Root = root.Object,
            LayoutRoot = layout.Object.Transform,
            Buttons = buttons,
            Keys = keys,
            Gas = gasControl,
            Brake = brakeControl,
            Left = leftControl,
            Right = rightControl,
            Nitrous = nosControl,
            NosButton = nos.Object,
            NosCountText = countText.TextComponent!,
            NosTimerText = timerText.TextComponent!,
            NosTimerFiller = ringImage,
            NosLocked = locked.Object,
            NosVideoButton = video.Object,
            Arrows = arrows.Object,
            Wheel = wheel,
            TiltHint = tilt.Object,
            Hints = hints,
        };
    }

    /// <summary>
    /// Gives null when no live controller exists, which turns the presses that use it into no-ops.
    /// Call it each time instead of keeping the result, as the instance may have gone or changed
    /// since.
    /// </summary>
    private static GamePlayHandler? Handler() => GamePlayHandler.Instance.IsLive() ? GamePlayHandler.Instance : null;

    /// <summary>
    /// Makes a round pad with a button and an icon. The offset is measured from the given anchor to
    /// the node's lower left corner, which suits anchors on the left.
    /// </summary>
    private static UiNode Arrow(UiNode parent, string name, Sprite icon, AnchorPreset anchor, float x, float y)
    {
        var n = parent.Child(name).Anchor(anchor).Pivot(0, 0).Pos(x, y).Size(140, 140);
        var img = n.Add<Image>();
        img.Sprite = Sprites.Circle(128);
        img.Color = Pad;
        var b = n.Add<Button>();
        b.TargetGraphic = img;
        // Keeps Tab focus away, as for the nitrous button.
        b.Navigable = false;
        // The icon ignores the pointer so the pad beneath gets the press.
        n.Image("Icon", icon, Color.White, 76, 76).Raycast(false);
        return n;
    }

    // A pedal: a pad the pointer presses, with the pedal plate sliding between two markers.
    private static UiNode Pedal(UiNode parent, string name, string label, Color colour, float x)
    {
        var n = parent.Child(name).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(x, 16).Size(130, 190);
        var pad = n.Add<Image>();
        pad.Sprite = Sprites.RoundedRect(24);
        pad.Type = ImageType.Sliced;
        pad.Color = Pad;
        var b = n.Add<Button>();
        b.TargetGraphic = pad;
        b.Navigable = false;
        // The markers have no image; they only give positions. The plate rests at 6 and goes down
        // to -14, a travel of 20.
        n.Child("ReleasedMark").Anchor(AnchorPreset.Center).Pos(0, 6).Size(1, 1);
        n.Child("PressedMark").Anchor(AnchorPreset.Center).Pos(0, -14).Size(1, 1);
        // Starts exactly on ReleasedMark, so keep the two offsets equal or the plate will jump on
        // first use. At 158 high it spans -73 to 85 released and -93 to 65 pressed, inside the
        // pad's -95 to 95.
        var plate = n.Child("Pedal").Anchor(AnchorPreset.Center).Pos(0, 6).Size(106, 158);
        var plateImage = plate.Add<Image>();
        plateImage.Sprite = Sprites.RoundedRect(16);
        plateImage.Type = ImageType.Sliced;
        plateImage.Color = colour;
        plateImage.RaycastTarget = false;
        plate.Text("Label", label, 26, Color.White, TextAnchor.MiddleCenter, bold: true).Fill().Raycast(false);
        return n;
    }

    /// <summary>
    /// Adds a new component on every call, so call it once per node and pass the result on.
    /// </summary>
    private static TouchControlButton Control(UiNode node) => node.Object.AddComponent(new TouchControlButton());

    /// <summary>
    /// Finds the parts by the literal names used in Pedal; rename them in both places. The first
    /// target is the pressed position and the second the released one, and swapping them would
    /// reverse the plate's movement.
    /// </summary>
    private static void PedalTargets(TouchControlButton control, UiNode pedal)
    {
        var t = pedal.Object.Transform;
        control.myButton = t.Find("Pedal");
        control.targetButton1 = t.Find("PressedMark");
        control.targetButton2 = t.Find("ReleasedMark");
    }
}
