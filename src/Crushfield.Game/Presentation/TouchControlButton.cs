using Crushfield.Game.Level;
using Crushfield.Platform.Events;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Presentation;

/// <summary>
/// One on-screen driving control (pedal, steering arrow or nitrous). Turns a held pointer into an
/// input from 0 to 1 that ramps up at the button sensitivity and falls back at its gravity; the
/// truck's on-screen button set reads <see cref="input"/> every frame. The keyboard and gamepad
/// press these same controls, so there is one input path.
/// </summary>
public class TouchControlButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IDriveButton, IHoldablePedal
{
    // Delegates for delayed calls made once, not on every call in play.
    private Action? _wait1Call;
    private Action? _wait2Call;
    private Action? _wait3Call;
    private Action? _wait4Call;

    public Button? button;
    public Slider? slider;
    public float input;
    public bool pressing;
    public Transform? myButton;
    public Transform? targetButton1;
    public Transform? targetButton2;
    /// <summary>
    /// The input a held press climbs to: 1 for a finger or a key, the travel of a trigger or the
    /// stick when the gamepad holds the control, so the pad drives by how far it is pushed.
    /// </summary>
    public float pressLimit = 1f;

    /// <summary>Raised when a pointer (or a key mapped onto this control) goes down on an interactable control; the pedal operations bind here.</summary>
    public readonly GameEvent PointerPressed = new();

    /// <summary>Raised when that press ends, wherever the pointer is then.</summary>
    public readonly GameEvent PointerReleased = new();

    private bool _pressRaised;

    /// <summary>How fast a held control's input rises, per second: the vehicle controller's UI-button setting.</summary>
    public float Sensitivity => VehicleSettings.Current.UiSensitivity;

    /// <summary>How fast a released control's input falls, per second.</summary>
    public float Gravity => VehicleSettings.Current.UiGravity;

    bool IHoldablePedal.Held { get => pressing; set => pressing = value; }

    // Whoever presses through the button set (a key mapper, a script) goes the pointer's way too.
    bool IDriveButton.Pressing
    {
        get => pressing;
        set
        {
            if (value) Press();
            else Release();
        }
    }

    /// <summary>The value the truck's on-screen button set reads.</summary>
    float IDriveButton.Input => input;

    float IDriveButton.PressLimit { get => pressLimit; set => pressLimit = value; }

    /// <summary>Whether the control accepts presses at all (a disabled or locked button does not).</summary>
    public bool IsInteractable
        => (button is null || button.IsInteractable()) && (slider is null || slider.IsInteractable());

    protected override void Awake()
    {
        button = SceneObject.GetComponent<Button>();
        slider = SceneObject.GetComponent<Slider>();
    }

    protected override void OnEnable() => ResetInput();

    protected override void OnDisable() => ResetInput();

    private void ResetInput()
    {
        // A control hidden mid-press still reports its release, so no pedal flag stays set.
        if (_pressRaised)
        {
            _pressRaised = false;
            PointerReleased.Raise();
        }
        input = 0f;
        pressing = false;
        pressLimit = 1f;
        if (slider is not null) slider.Value = 0f;
    }

    public void OnPointerDown(PointerEventData eventData) => Press();

    public void OnPointerUp(PointerEventData eventData) => Release();

    /// <summary>What a pointer going down does; keys and gamepad buttons mapped onto this control call it too.</summary>
    public void Press()
    {
        pressing = true;
        if (_pressRaised || !IsInteractable) return;
        _pressRaised = true;
        PointerPressed.Raise();
    }

    public void Release()
    {
        pressing = false;
        if (!_pressRaised) return;
        _pressRaised = false;
        PointerReleased.Raise();
    }

    // After all other per-frame work, so the value read next frame reflects this frame's presses.
    protected override void LateUpdate()
    {
        float dt = Platform.Timing.Time.DeltaTime;
        if (button is not null && !button.IsInteractable())
        {
            pressing = false;
            input = 0f;
            return;
        }
        if (slider is not null && !slider.IsInteractable())
        {
            pressing = false;
            input = 0f;
            slider.Value = 0f;
            return;
        }
        if (slider is not null)
        {
            input = pressing ? slider.Value : 0f;
            slider.Value = input;
        }
        else if (pressing)
        {
            // Rises at the sensitivity up to the press's limit; a trigger eased off falls back to it at the gravity.
            float limit = Math.Clamp(pressLimit, 0f, 1f);
            input = input < limit ? MathF.Min(limit, input + dt * Sensitivity) : MathF.Max(limit, input - dt * Gravity);
        }
        else
        {
            input -= dt * Gravity;
        }
        input = Math.Clamp(input, 0f, 1f);
    }

    // ---- Pedals ----

    public void GassPressTrue()
    {
        var gph = GamePlayHandler.Instance;
        if (gph.IsLive()) gph!.isGassPress = true;
        BDown();
    }

    public void GassPressFalse()
    {
        var gph = GamePlayHandler.Instance;
        if (gph.IsLive()) gph!.isGassPress = false;
        BUp();
    }

    public void BrakePressTrue()
    {
        var gph = GamePlayHandler.Instance;
        if (gph.IsLive())
        {
            gph!.isBrakePress = true;
        }
        BDown();
        if (gph.IsLive()) gph!.brakeSound?.Play();
    }

    public void BrakePressFalse()
    {
        var gph = GamePlayHandler.Instance;
        if (gph.IsLive())
        {
            gph!.brakeSound?.Stop();
            gph.isBrakePress = false;
        }
        BUp();
    }

    public void BDown() => MovePedal(targetButton1);

    public void BUp() => MovePedal(targetButton2);

    // The pedal slides by itself, eased out: a tween made on every press of a driving key would
    // be garbage on every press.
    private const float PedalSeconds = 0.1f;
    private System.Numerics.Vector3 _pedalFrom, _pedalTo;
    private float _pedalAge = -1f;

    private void MovePedal(Transform? target)
    {
        if (myButton is null || target is null) return;
        _pedalFrom = myButton.Position;
        _pedalTo = target.Position;
        _pedalAge = 0f;
    }

    protected override void Update()
    {
        if (_pedalAge < 0 || myButton is null) return;
        _pedalAge += Platform.Timing.Time.DeltaTime;
        float t = Math.Min(1f, _pedalAge / PedalSeconds);
        myButton.Position = System.Numerics.Vector3.Lerp(_pedalFrom, _pedalTo, 1 - (1 - t) * (1 - t));
        if (t >= 1f) _pedalAge = -1f;
    }

    // ---- Tutorial copies of the controls ----

    public void GassPressTrueT()
    {
        BDown();
        var gph = GamePlayHandler.Instance;
        if (gph.IsLive()) gph!.isGassPress = true;
        Invoke(_wait1Call ??= wait1, 2.0f);
    }

    public void wait1()
    {
        BUp();
        TouchControlTutorial.Steps?.CallForBrake();
    }

    public void BrakePressTrueT()
    {
        BDown();
        var gph = GamePlayHandler.Instance;
        if (gph.IsLive()) gph!.brakeSound?.Play();
        Invoke(_wait2Call ??= wait2, 1.0f);
    }

    public void wait2()
    {
        BUp();
        TouchControlTutorial.Steps?.CallForRight();
    }

    public void OnPressRightDownT() => Invoke(_wait3Call ??= wait3, 0.5f);

    public void wait3() => TouchControlTutorial.Steps?.CallForLeft();

    public void OnPressLeftDownT() => Invoke(_wait4Call ??= wait4, 0.5f);

    public void wait4() => TouchControlTutorial.Steps?.CallForNos();
}
