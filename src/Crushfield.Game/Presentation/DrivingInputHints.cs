using System.Numerics;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;
using PlatformInput = Crushfield.Platform.Input.Input;

namespace Crushfield.Game.Presentation;

/// <summary>One hint of the driving HUD: a key cap (or pad button) beside what it does.</summary>
public sealed class KeyHint
{
    public required SceneObject Root { get; init; }
    public required Image Cap { get; init; }
    public required Text CapText { get; init; }
}

/// <summary>
/// The on-screen pedals, arrows and wheel are the pointer's: while the keyboard or a pad drives,
/// they fade out and hints for nitrous, camera and reset fade in, naming the keys, or the pad's
/// buttons when the pad was used last. The first mouse move or click brings the on-screen
/// controls back; a click on a hidden control already counts as the mouse, so it presses at once.
/// </summary>
/// <summary>A capped button's label and its (left, right) insets without and with the cap showing.</summary>
public readonly record struct CapLabel(RectTransform Label, CanvasGroup Cap, Vector2 Plain, Vector2 Capped);

public class DrivingInputHints : Behaviour
{
    /// <summary>Pad glyph colours as printed on common pads.</summary>
    private static readonly Color PadA = Color.FromHex("#3FAE4A"), PadB = Color.FromHex("#D8453C"),
        PadX = Color.FromHex("#3C78D8"), PadY = Color.FromHex("#E8B02A"), PadOther = Color.FromHex("#4A5266");
    private static readonly Color KeyCapColour = Color.FromHex("#E9EDF5"), KeyTextColour = Color.FromHex("#151A24");

    public CanvasGroup[] touchControls = [];
    public CanvasGroup? hints;
    /// <summary>Key caps that sit on buttons elsewhere (camera, reset), faded with the hints.</summary>
    public CanvasGroup[] capGroups = [];
    /// <summary>
    /// The label of each capped button with its left and right insets without and with the cap:
    /// it slides clear of the cap as the cap fades in.
    /// </summary>
    public CapLabel[] capLabels = [];
    public KeyHint? nitrous, camera, reset;
    /// <summary>Tab reaches the other assist buttons (keyboard only: the pad's buttons drive).</summary>
    public KeyHint? assists;
    /// <summary>While this is shown (the tutorial teaching the keys itself) the hints stay hidden.</summary>
    public SceneObject? hiddenWhile;
    /// <summary>Seconds a fade takes, in real time (the hints also show while the game is paused).</summary>
    public float FadeSeconds = 0.25f;

    private InputDevice? _shown;

    /// <summary>The pad button that changes the camera in a level.</summary>
    public const GamepadButton CameraButton = GamepadButton.RightBumper;

    public bool ShowsTouchControls => PlatformInput.LastDevice == InputDevice.Pointer;

    private float HintsTarget(float touch) => hiddenWhile is { ActiveInHierarchy: true } ? 0 : 1 - touch;

    protected override void OnEnable()
    {
        // The controls open as the device in use wants them; the hints fade in (a tutorial
        // starting in the same frame may still want them hidden).
        float touch = ShowsTouchControls ? 1 : 0;
        foreach (var g in touchControls) Apply(g, touch);
        if (hints is not null) hints.Alpha = 0;
        foreach (var g in capGroups) g.Alpha = 0;
        PlaceCapLabels();
        _shown = null;
        Refresh();
    }

    protected override void Update()
    {
        float target = ShowsTouchControls ? 1 : 0;
        float step = FadeSeconds > 0 ? Platform.Timing.Time.UnscaledDeltaTime / FadeSeconds : 1;
        foreach (var g in touchControls) Apply(g, MoveTowards(g.Alpha, target, step));
        if (hints is not null)
        {
            hints.Alpha = MoveTowards(hints.Alpha, HintsTarget(target), step);
            hints.BlocksRaycasts = false;
        }
        foreach (var g in capGroups)
        {
            g.Alpha = MoveTowards(g.Alpha, HintsTarget(target), step);
            g.BlocksRaycasts = false;
        }
        PlaceCapLabels();
        Refresh();
    }

    private void PlaceCapLabels()
    {
        foreach (var (label, cap, plain, capped) in capLabels)
        {
            var inset = Vector2.Lerp(plain, capped, cap.Alpha);
            // Only a change moves it, so a steady frame leaves the layout alone.
            if (label.OffsetMin.X != inset.X) label.OffsetMin = new Vector2(inset.X, label.OffsetMin.Y);
            if (label.OffsetMax.X != -inset.Y) label.OffsetMax = new Vector2(-inset.Y, label.OffsetMax.Y);
        }
    }

    private static void Apply(CanvasGroup group, float alpha) => group.Alpha = alpha;

    private static float MoveTowards(float from, float to, float step)
        => MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    /// <summary>Writes the hints for the device in use (the keys as bound).</summary>
    private void Refresh()
    {
        var device = PlatformInput.LastDevice;
        if (device == InputDevice.Pointer || device == _shown) return;
        _shown = device;
        var keys = DriveBindings.Current;
        if (device == InputDevice.Gamepad)
        {
            ShowPad(nitrous, keys.PadButtonFor(DriveAction.Nitrous));
            ShowPad(camera, CameraButton);
            ShowPad(reset, keys.PadButtonFor(DriveAction.Reset));
            ShowPad(assists, null);
        }
        else
        {
            ShowKey(nitrous, keys.KeyFor(DriveAction.Nitrous));
            ShowKey(camera, Key.C);
            ShowKey(reset, keys.KeyFor(DriveAction.Reset));
            ShowKey(assists, Key.Tab);
        }
    }

    /// <summary>A key's name as printed on the cap; both shift keys read SHIFT.</summary>
    public static string KeyCapLabel(Key key) => key switch
    {
        Key.LeftShift or Key.RightShift => "SHIFT",
        Key.LeftControl or Key.RightControl => "CTRL",
        Key.LeftAlt or Key.RightAlt => "ALT",
        Key.Up => "UP", Key.Down => "DOWN", Key.Left => "LEFT", Key.Right => "RIGHT",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString().ToUpperInvariant(),
    };

    private static void ShowKey(KeyHint? hint, Key key)
    {
        if (hint is null) return;
        hint.Root.SetActive(key != Key.None);
        hint.Cap.Sprite = Sprites.RoundedRect(14);
        hint.Cap.Type = ImageType.Sliced;
        hint.Cap.PreserveAspect = false;
        hint.Cap.Color = KeyCapColour;
        hint.CapText.Color = KeyTextColour;
        hint.CapText.Value = KeyCapLabel(key);
    }

    private static void ShowPad(KeyHint? hint, GamepadButton? button)
    {
        if (hint is null) return;
        hint.Root.SetActive(button is not null);
        if (button is not { } b) return;
        bool face = b is GamepadButton.A or GamepadButton.B or GamepadButton.X or GamepadButton.Y;
        hint.Cap.Sprite = face ? Sprites.Circle(64) : Sprites.RoundedRect(30);
        hint.Cap.Type = face ? ImageType.Simple : ImageType.Sliced;
        hint.Cap.PreserveAspect = face;
        hint.Cap.Color = b switch { GamepadButton.A => PadA, GamepadButton.B => PadB, GamepadButton.X => PadX, GamepadButton.Y => PadY, _ => PadOther };
        hint.CapText.Color = Color.White;
        hint.CapText.Value = DriveBindings.PadButtonLabel(b);
    }
}
