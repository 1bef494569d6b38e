/*
 * Checks how pedals, steering and their layout turn mouse, key and gamepad input into the values
 * and flags that drive the truck. A press sets a flag on the level handler at once, while the
 * control's analogue input climbs or falls a little on each host step, so most tests press, step
 * for a known time and then compare against rate times time. VehicleSettings.Current and
 * DriveBindings.Current are reached statically, not through the fixture, so tests that depend on
 * the rates set them first. The rest covers tutorial waits, key hints, the value read-out and
 * mirroring.
 */
using Crushfield.Game.Content.Level.Trucks;
using Crushfield.Game.Level;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Tests.Trucks;

public sealed class TouchControlTests : IDisposable
{
    private readonly TruckLevelFixture _level = new();
    public void Dispose() => _level.Dispose();

    /// <summary>
    /// Presses the gas by the named device and lets one frame pass, so the press has been processed
    /// on return. Any text other than "mouse" or "gamepad" means the W key.
    /// </summary>
    private void Hold(string how)
    {
        if (how == "mouse") UiTestDriver.Press(_level.Host, DrivingControlsBuilder.GasName);
        else if (how == "gamepad") { _level.Host.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 1f); _level.Host.Step(); }
        else { _level.Host.KeyDown(Key.W); _level.Host.Step(); }
    }

    private void Let(string how)
    {
        // The trigger is let go with -1 here, while the pad test further down uses 0; both must
        // count as released.
        if (how == "mouse") UiTestDriver.Release(_level.Host);
        else if (how == "gamepad") { _level.Host.Input.SetGamepadAxis(GamepadAxis.RightTrigger, -1f); _level.Host.Step(); }
        else { _level.Host.KeyUp(Key.W); _level.Host.Step(); }
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("keyboard")]
    [InlineData("gamepad")]
    public void Gas_ramps_at_the_sensitivity_and_decays_at_the_gravity_whichever_way_it_is_pressed(string how)
    {
        var settings = VehicleSettings.Current;
        settings.UiSensitivity = 3f;
        settings.UiGravity = 5f;
        var gas = _level.Controls.Gas;

        Hold(how);
        Assert.True(_level.Handler.isGassPress);
        // Hold has already used one frame, so this makes 0.2 s in total, and 3 per second times
        // 0.2 s gives 0.6. One frame more or less would shift the value by 0.05 and fall outside
        // the range.
        _level.Host.StepSeconds(0.2f - 1f / 60f);
        Assert.InRange(gas.input, 0.58f, 0.62f);
        Assert.Equal(gas.input, _level.Controls.Buttons.Gas, 3);

        // At 3 per second another second would carry the input well past 1, so an exact 1 shows
        // that it is capped.
        _level.Host.StepSeconds(1f);
        Assert.Equal(1f, gas.input);

        Let(how);
        Assert.False(_level.Handler.isGassPress);
        // Let runs a single frame, so the input has dropped by 5/60, from 1 to about 0.917. The
        // second that follows is far more than the remaining 0.18 s of decay, and the input must
        // stop at exactly 0.
        Assert.InRange(gas.input, 1f - 5f / 60f - 0.01f, 1f - 5f / 60f + 0.01f);
        _level.Host.StepSeconds(1f);
        Assert.Equal(0f, gas.input);
    }

    [Fact]
    public void A_non_interactable_control_gives_nothing_while_touched()
    {
        var gas = _level.Controls.Gas;
        gas.button!.Interactable = false;
        // Press is called directly, so the refusal has to come from the control itself and not
        // from pointer handling that skips disabled buttons.
        gas.Press();
        _level.Host.StepSeconds(0.5f);
        Assert.Equal(0f, gas.input);
        Assert.False(gas.pressing);
        Assert.False(_level.Handler.isGassPress);
    }

    [Fact]
    public void A_slider_control_reports_its_value_only_while_touched_and_springs_back()
    {
        TouchControlButton control = null!;
        Slider slider = null!;
        _level.Host.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("Wheel");
            var node = canvas.Slider("SteeringSlider", 0, 1, 0);
            slider = node.SliderComponent!;
            control = node.Object.AddComponent(new TouchControlButton());
        }, "SliderFixture");
        _level.Host.Step();

        // The pressing flag is set by hand in place of a finger. On the next step the control
        // copies the slider's value; once the flag is cleared, a single step returns both input
        // and slider to 0, with no gradual decay.
        control.pressing = true;
        slider.Value = 0.7f;
        _level.Host.Step();
        Assert.Equal(0.7f, control.input, 3);

        control.pressing = false;
        _level.Host.Step();
        Assert.Equal(0f, control.input);
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void Brake_pedal_sets_its_flag_and_sound_and_clears_both_on_release()
    {
        UiTestDriver.Press(_level.Host, DrivingControlsBuilder.BrakeName);
        Assert.True(_level.Handler.isBrakePress);
        Assert.True(_level.Handler.brakeSound!.IsPlaying);

        UiTestDriver.Release(_level.Host);
        Assert.False(_level.Handler.isBrakePress);
        Assert.False(_level.Handler.brakeSound.IsPlaying);
    }

    [Fact]
    public void Pedal_graphic_slides_to_the_pressed_mark_and_back()
    {
        var gas = _level.Controls.Gas;
        UiTestDriver.Press(_level.Host, DrivingControlsBuilder.GasName);
        _level.Host.StepSeconds(0.2f);
        // The graphic is compared with two marks: targetButton1 is where it rests while pressed
        // and targetButton2 where it rests when free. Only the height matters, to one decimal
        // place, after 0.2 s of sliding.
        Assert.Equal(gas.targetButton1!.Position.Y, gas.myButton!.Position.Y, 1);
        UiTestDriver.Release(_level.Host);
        _level.Host.StepSeconds(0.2f);
        Assert.Equal(gas.targetButton2!.Position.Y, gas.myButton.Position.Y, 1);
    }

    [Fact]
    public void Hiding_a_held_pedal_releases_it()
    {
        UiTestDriver.Press(_level.Host, DrivingControlsBuilder.GasName);
        Assert.True(_level.Handler.isGassPress);
        // The mouse button is still down and no step runs before the checks, so hiding the
        // controls must itself clear the flag and the input. Otherwise the truck would keep
        // accelerating with no pedal to let go of.
        _level.Controls.Root.SetActive(false);
        Assert.False(_level.Handler.isGassPress);
        Assert.Equal(0f, _level.Controls.Gas.input);
    }

    /// <summary>
    /// Records the tutorial calls in order, so a test can tell a missing call from an early,
    /// repeated or wrong one.
    /// </summary>
    private sealed class TutorialSpy : Behaviour, ITutorialSteps
    {
        public readonly List<string> Calls = new();
        public void CallForBrake() => Calls.Add("brake");
        public void CallForRight() => Calls.Add("right");
        public void CallForLeft() => Calls.Add("left");
        public void CallForNos() => Calls.Add("nos");
        public void CallForShield() => Calls.Add("shield");
        public void SkipTutorial() => Calls.Add("skip");
    }

    [Theory]
    [InlineData("gas", 2.0f, "brake")]
    [InlineData("brake", 1.0f, "right")]
    [InlineData("right", 0.5f, "left")]
    [InlineData("left", 0.5f, "nos")]
    public void Tutorial_hooks_advance_after_their_wait_whatever_happens_to_the_press(string hook, float wait, string next)
    {
        var spy = new SceneObject("Tutorial").AddComponent(new TutorialSpy());
        // The right and left hooks are called on the gas control too: they belong to the shared
        // control type, so any instance can run them.
        var control = hook == "brake" ? _level.Controls.Brake : _level.Controls.Gas;
        switch (hook)
        {
            case "gas": control.GassPressTrueT(); break;
            case "brake": control.BrakePressTrueT(); break;
            case "right": control.OnPressRightDownT(); break;
            case "left": control.OnPressLeftDownT(); break;
        }
        // The finger lifts and the control is hidden straight away; the step still follows.
        control.Release();
        control.SceneObject.SetActive(false);

        // Brackets the wait by 0.1 s on each side. For the gas row nothing may be recorded at 1.9
        // s, and exactly one "brake" by 2.1 s.
        _level.Host.StepSeconds(wait - 0.1f);
        Assert.Empty(spy.Calls);
        _level.Host.StepSeconds(0.2f);
        Assert.Equal([next], spy.Calls);
        // The gas hook leaves the pedal flag set, even though the control was released and hidden
        // before the wait ended.
        if (hook == "gas") Assert.True(_level.Handler.isGassPress);
    }

    [Theory]
    [InlineData(0, SteeringMode.TouchButtons)]
    [InlineData(1, SteeringMode.SteeringWheel)]
    [InlineData(2, SteeringMode.Tilt)]
    [InlineData(7, SteeringMode.TouchButtons)]
    public void Stored_control_type_selects_the_steering_mode(int stored, SteeringMode mode)
    {
        // The stored number is read when ApplyStored runs, so it has to be set first. A number
        // outside the known types, such as 7, gives touch buttons.
        _level.Data.ControlsType = stored;
        TouchControlLayout.ApplyStored(_level.Controls.LayoutRoot);
        Assert.Equal(mode, VehicleSettings.Current.SteeringMode);
    }

    [Fact]
    public void In_wheel_mode_keys_and_a_drag_turn_the_wheel_which_springs_back()
    {
        var controls = _level.Controls;
        controls.ShowSteering(SteeringMode.SteeringWheel);
        Assert.False(controls.Arrows.ActiveSelf);
        _level.Host.Step();

        _level.Host.KeyDown(Key.D);
        _level.Host.StepSeconds(0.5f);
        // The steering must come from the wheel: the right arrow is hidden in this mode, and its
        // input stays 0 although D is held.
        Assert.True(controls.Buttons.Steer > 0.9f, $"steer {controls.Buttons.Steer}");
        Assert.Equal(0f, controls.Right.input);
        _level.Host.KeyUp(Key.D);
        _level.Host.StepSeconds(0.5f);
        Assert.Equal(0f, controls.Buttons.Steer);

        // Turning the wheel anticlockwise from its top to its left side steers left.
        var rect = RectTransform.Of(controls.Wheel.SceneObject);
        var centre = rect.ScreenCenter;
        // A radius of 40% of the width keeps the pointer inside the rim. Screen Y grows downwards,
        // so the top of the wheel is at minus r.
        var r = rect.ScreenRect.Width * 0.4f;
        _level.Host.PointerDown(centre + new System.Numerics.Vector2(0, -r));
        _level.Host.Step();
        for (int i = 1; i <= 6; i++)
        {
            // Moves from -90 to -180 degrees in six steps of 15, ending at the left side, where
            // the cosine is -1 and the sine 0. A step after each move lets the wheel follow the
            // turn piece by piece.
            float a = -MathF.PI / 2 - i * (MathF.PI / 2) / 6;
            _level.Host.PointerMove(centre + new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            _level.Host.Step();
        }
        // A quarter turn steers strongly but not to full lock, and left is negative.
        Assert.InRange(controls.Buttons.Steer, -0.9f, -0.6f);
        _level.Host.PointerUp();
        _level.Host.StepSeconds(0.5f);
        Assert.Equal(0f, controls.Buttons.Steer);
    }

    [Theory]
    [InlineData(SteeringMode.TouchButtons)]
    [InlineData(SteeringMode.SteeringWheel)]
    [InlineData(SteeringMode.Tilt)]
    public void The_pad_drives_by_trigger_and_stick_travel_in_every_control_type(SteeringMode mode)
    {
        var settings = VehicleSettings.Current;
        settings.UiSensitivity = 3f;
        settings.UiGravity = 5f;
        _level.Controls.ShowSteering(mode);
        var s = _level.Host.Input;
        float dz = Platform.Input.Input.DeadZone;
        // Builds the raw axis value that should read as 40% travel once the dead zone is taken
        // off. With a dead zone of 0.2 it would be 0.52, and (0.52 - 0.2) / 0.8 gives 0.4 back.
        s.SetGamepadAxis(GamepadAxis.RightTrigger, dz + (1 - dz) * 0.4f);
        s.SetGamepadAxis(GamepadAxis.LeftX, dz + (1 - dz) * 0.5f);
        // At 3 per second 1.5 s is enough to reach 1, so staying at 0.4 shows that the travel sets
        // the target and not just the fact of a press.
        _level.Host.StepSeconds(1.5f);
        Assert.Equal(0.4f, _level.Controls.Gas.input, 2);
        Assert.True(_level.Handler.isGassPress, "a pulled trigger presses the pedal");
        Assert.Equal(0.5f, _level.Controls.Buttons.Steer, 2);

        s.SetGamepadAxis(GamepadAxis.RightTrigger, 0);
        s.SetGamepadAxis(GamepadAxis.LeftX, 0.05f); // drift inside the dead zone
        _level.Host.StepSeconds(1.5f);
        Assert.Equal(0f, _level.Controls.Gas.input);
        Assert.False(_level.Handler.isGassPress);
        Assert.Equal(0f, _level.Controls.Buttons.Steer, 2);
    }

    [Fact]
    public void A_key_tap_shorter_than_a_frame_still_presses_the_pedal()
    {
        var pressed = 0;
        _level.Controls.Gas.PointerPressed.Subscribe(() => pressed++);
        // Key down and key up fall within one frame, so code that only looked at the held state
        // would miss the press. It must count once, give some input, and be released after the
        // next step.
        _level.Host.QuickTap(Key.W);
        Assert.Equal(1, pressed);
        Assert.True(_level.Controls.Gas.input > 0);
        _level.Host.Step();
        Assert.False(_level.Handler.isGassPress);
    }

    [Fact]
    public void Keys_fade_the_pedals_out_for_key_hints_and_the_mouse_brings_them_back()
    {
        var hints = _level.Controls.Hints;
        // The level puts the camera and reset keys on its assist buttons.
        var assists = UiBuilder.Wrap(_level.Controls.Root);
        // The camera and reset hints are filled in by the test, because they hang on assist
        // buttons that are built here.
        hints.camera = DrivingKeyHintsBuilder.Cap(assists.Button("CameraButton", "CAMERA"), hints);
        hints.reset = DrivingKeyHintsBuilder.Cap(assists.Button("ResetButton", "RESET"), hints);
        var pedal = _level.Controls.Gas.SceneObject.GetComponent<CanvasGroup>()!;
        // The pairs read pedal alpha first, then hint alpha. Exactly one of the two is in sight at
        // each check, and half a second is enough for the fade to finish.
        Assert.Equal((1f, 0f), (pedal.Alpha, hints.hints!.Alpha));

        _level.Host.TapKey(Key.W);
        _level.Host.StepSeconds(0.5f);
        Assert.Equal((0f, 1f), (pedal.Alpha, hints.hints.Alpha));
        Assert.Equal(["SHIFT", "C", "R", "TAB"], new[] { hints.nitrous!, hints.camera!, hints.reset!, hints.assists! }.Select(h => h.CapText.Value));

        // The pad names its buttons; a rebound nitrous key shows as bound.
        _level.Host.Input.SetGamepadButton(GamepadButton.X, true);
        _level.Host.Step();
        Assert.Equal(["A", "RB", "Y"], new[] { hints.nitrous!, hints.camera!, hints.reset! }.Select(h => h.CapText.Value));
        Assert.False(hints.assists!.Root.ActiveSelf, "Tab is the keyboard's");
        DriveBindings.Current.Bind(DriveAction.Nitrous, Key.N);
        // The tap also moves the captions back from pad to keyboard names, so the new binding can
        // be read.
        _level.Host.TapKey(Key.N);
        Assert.Equal("N", hints.nitrous!.CapText.Value);

        // Hidden pedals still drive from the keys.
        _level.Host.KeyDown(Key.W);
        _level.Host.StepSeconds(0.5f);
        Assert.True(_level.Controls.Gas.input > 0.9f);
        _level.Host.KeyUp(Key.W);

        // Moving the pointer is enough to bring the pedals back; no click is needed.
        _level.Host.PointerMove(new System.Numerics.Vector2(900, 500));
        _level.Host.StepSeconds(0.5f);
        Assert.Equal((1f, 0f), (pedal.Alpha, hints.hints.Alpha));
    }

    [Theory]
    [InlineData(1, "Level index =  3")]
    [InlineData(0, "as placed")]
    public void Read_out_shows_the_stored_values_and_the_level_only_in_the_demolition_mode(int mode, string levelText)
    {
        _level.Data.Current_Vehicle = 2;
        _level.Data.Current_Mode = mode;
        _level.Data.Current_Level_Demolition = 3;
        _level.Data.Currency = 1500;
        var hud = UiBuilder.Canvas("ReadOut");
        var readout = hud.Object.AddComponent(new TestControls
        {
            VehicleText = hud.Text("V", "").TextComponent,
            ModeText = hud.Text("M", "").TextComponent,
            LevelText = hud.Text("L", "as placed").TextComponent,
            ConisText = hud.Text("C", "").TextComponent,
        });
        // The read-out copies the stored values during this step, so they are set beforehand. In
        // mode 0 the level label is left alone and keeps the text it was built with.
        _level.Host.Step();
        Assert.Equal("Vehicle index =  2", readout.VehicleText!.Value);
        Assert.Equal("Mode index =  " + mode, readout.ModeText!.Value);
        Assert.Equal(levelText, readout.LevelText!.Value);
        Assert.Equal("Coins =  1500", readout.ConisText!.Value);
    }

    [Fact]
    public void Flip_mirrors_the_layout_and_unflip_restores_it()
    {
        var root = _level.Controls.LayoutRoot;
        var gasAt = UiTestDriver.ScreenCenter(_level.Controls.Gas);
        TouchControlLayout.ApplyFlip(root, 1);
        Assert.True(root.LocalScale.X < 0);
        // Applying the same flip again must not undo it: the call sets a side and does not toggle.
        // Simply multiplying the scale by -1 each time would end up positive here.
        TouchControlLayout.ApplyFlip(root, 1);
        Assert.True(root.LocalScale.X < 0);
        // The screen position is read after a step with the new scale, and compared with 960, the
        // middle of a 1920 wide screen.
        _level.Host.Step();
        Assert.True(UiTestDriver.ScreenCenter(_level.Controls.Gas).X < 1920 / 2, "the gas pedal moves to the left side");
        Assert.True(gasAt.X > 1920 / 2);
        UiTestDriver.Press(_level.Host, DrivingControlsBuilder.GasName);
        Assert.True(_level.Handler.isGassPress, "a mirrored pedal still takes presses");
        UiTestDriver.Release(_level.Host);
        TouchControlLayout.ApplyFlip(root, 0);
        Assert.True(root.LocalScale.X > 0);
    }
}
