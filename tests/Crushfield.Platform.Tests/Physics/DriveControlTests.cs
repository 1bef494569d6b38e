/*
 * Checks the path from key, pointer or gamepad to the driving values that MobileButtons reports,
 * and the rules for rebinding keys and pad buttons. Controls puts MobileButtons and a
 * KeyboardDriveMapper on one object, joins them and fixes the ramp rates. Tests then change the
 * input, step the host so that the values can ramp, and read Gas or Steer. The binding tests need
 * no such object: they load an empty fixture and work on DriveBindings.Current directly.
 */
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Platform.Tests.Physics;

public class DriveControlTests
{
    /// <summary>Stands in for the game's touch button: keeps its own pressed flag and input.</summary>
    private sealed class FakeTouchButton : IDriveButton
    {
        public bool Pressing { get; set; }
        /// <summary>
        /// Jumps straight between 0 and 1 without a ramp; the test that uses it looks only at
        /// Pressing.
        /// </summary>
        public float Input => Pressing ? 1 : 0;
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, which is why the tests wrap it in a
    /// using block after taking the tuple apart.
    /// </summary>
    private static (TestHost host, MobileButtons buttons, KeyboardDriveMapper keys) Controls()
    {
        var host = new TestHost(frameSeconds: 0.05f);
        MobileButtons buttons = null!;
        KeyboardDriveMapper keys = null!;
        host.LoadFixture(_ =>
        {
            var canvas = new SceneObject("Controls");
            buttons = canvas.AddComponent<MobileButtons>();
            keys = canvas.AddComponent<KeyboardDriveMapper>();
            keys.Buttons = buttons;
        });
        // The expected values below depend on these rates. With 0.05 s frames a held control gains
        // 0.15 per step and a released one loses 0.1.
        VehicleSettings.Current.UiSensitivity = 3;
        VehicleSettings.Current.UiGravity = 2;
        return (host, buttons, keys);
    }

    [Fact]
    public void Held_button_ramps_up_at_the_sensitivity_and_falls_at_the_gravity_never_below_zero()
    {
        var (host, buttons, _) = Controls();
        using (host)
        {
            buttons.SetPressed(DriveControl.Gas, true);
            host.Step(4); // 0.2 s
            Assert.Equal(0.6f, buttons.Gas, 3);
            // Another 0.8 s at 3 per second would add 2.4 to the 0.6, so reading exactly 1 proves
            // the upper limit.
            host.Step(16);
            Assert.Equal(1f, buttons.Gas);
            buttons.SetPressed(DriveControl.Gas, false);
            host.Step(5); // 0.25 s at 2 per second
            Assert.Equal(0.5f, buttons.Gas, 3);
            // One more second could take away 2 from the 0.5 that is left, so exactly 0 proves the
            // lower limit.
            host.Step(20);
            Assert.Equal(0f, buttons.Gas);
        }
    }

    [Theory]
    [InlineData(Key.W, DriveControl.Gas)]
    [InlineData(Key.Up, DriveControl.Gas)]
    [InlineData(Key.S, DriveControl.Brake)]
    [InlineData(Key.A, DriveControl.Left)]
    [InlineData(Key.Right, DriveControl.Right)]
    [InlineData(Key.LeftShift, DriveControl.Nitrous)]
    public void Keys_press_the_same_control_the_game_bound(Key key, DriveControl control)
    {
        var (host, buttons, _) = Controls();
        using (host)
        {
            var touch = new FakeTouchButton();
            // Replaces the control's button with the fake, so the key press has to travel through
            // the mapper and MobileButtons to a button supplied from outside.
            buttons.Bind(control, touch);
            host.KeyDown(key);
            host.Step();
            Assert.True(touch.Pressing);
            host.KeyUp(key);
            host.Step();
            Assert.False(touch.Pressing);
        }
    }

    [Fact]
    public void A_pointer_press_is_not_undone_by_idle_keys_and_steering_follows_the_mode()
    {
        var (host, buttons, _) = Controls();
        using (host)
        {
            buttons.SetPressed(DriveControl.Right, true); // a mouse press on the on-screen button
            // The mapper runs in each of these steps with no key down. If it wrote "not pressed"
            // for idle keys, it would release the button that the pointer holds.
            host.Step(10);
            Assert.True(buttons.RightButton.Pressing);
            Assert.Equal(1f, buttons.Steer);

            // The pointer press is released as the mode changes, so only the A key can account for
            // the steering that follows.
            VehicleSettings.Current.SteeringMode = SteeringMode.SteeringWheel;
            buttons.SetPressed(DriveControl.Right, false);
            host.KeyDown(Key.A);
            host.Step(10);
            Assert.Equal(-1f, buttons.Steer, 3);
            Assert.False(buttons.LeftButton.Pressing, "in wheel mode the keys turn the wheel, not the buttons");
            host.KeyUp(Key.A);
            host.Step(10);
            Assert.Equal(0f, buttons.Steer, 3);
        }
    }

    [Fact]
    public void Reset_key_asks_the_game_and_a_disabled_button_set_gives_nothing()
    {
        var (host, buttons, keys) = Controls();
        using (host)
        {
            int resets = 0;
            keys.ResetRequested = () => resets++;
            // No Step follows before the count is read, so TapKey itself has to run the frame in
            // which the mapper sees the key. A count of one also shows that a single tap asks only
            // once.
            host.TapKey(Key.R);
            Assert.Equal(1, resets);

            buttons.SetPressed(DriveControl.Gas, true);
            host.Step(10);
            buttons.Enabled = false;
            // Read without a step in between: the gas must drop to zero at once when the set is
            // disabled, not ramp down at the gravity.
            Assert.Equal(0f, buttons.Gas);
        }
    }

    [Fact]
    public void A_half_pulled_trigger_holds_half_the_gas_and_the_stick_steers_by_how_far_it_leans()
    {
        var (host, buttons, _) = Controls();
        using (host)
        {
            var s = host.Input;
            s.GamepadConnected = true;
            // Half of the travel past the dead zone.
            float half = Crushfield.Platform.Input.Input.DeadZone + (1 - Crushfield.Platform.Input.Input.DeadZone) * 0.5f;
            // The axis takes raw travel, dead zone included. If the dead zone were 0.2, half would
            // be 0.2 + 0.8 × 0.5 = 0.6 raw, which has to come out as 0.5 gas.
            s.SetGamepadAxis(GamepadAxis.RightTrigger, half);
            s.SetGamepadAxis(GamepadAxis.LeftX, -half);
            // One second at 3 per second is enough to reach 1, so stopping at 0.5 shows that the
            // pull sets the target and not just the speed of the ramp.
            host.Step(20);
            Assert.Equal(0.5f, buttons.Gas, 2);
            Assert.Equal(-0.5f, buttons.Steer, 2);

            // Easing off falls back at the gravity to the new travel, not to nothing.
            s.SetGamepadAxis(GamepadAxis.RightTrigger, Crushfield.Platform.Input.Input.DeadZone + (1 - Crushfield.Platform.Input.Input.DeadZone) * 0.2f);
            // Falling from 0.5 to 0.2 at 2 per second takes 0.15 s; the rest of the second shows
            // that the value holds there.
            host.Step(20);
            Assert.Equal(0.2f, buttons.Gas, 2);

            // The stick has not moved since, so it must go on steering by the same amount in tilt
            // mode.
            VehicleSettings.Current.SteeringMode = SteeringMode.Tilt;
            host.Step(20);
            Assert.Equal(-0.5f, buttons.Steer, 2);
        }
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    [InlineData(Key.P)]
    [InlineData(Key.C)]
    [InlineData(Key.R)]
    [InlineData(Key.F11)]
    [InlineData(Key.F12)]
    public void Keys_the_game_keeps_cannot_be_bound_to_driving(Key key)
    {
        using var host = new TestHost();
        host.LoadFixture(_ => { });
        var keys = DriveBindings.Current;
        // A refused Bind returns false and must leave the old binding alone, hence the check that
        // W still drives the gas.
        Assert.False(keys.Bind(DriveAction.Gas, key));
        Assert.Equal(Key.W, keys.KeyFor(DriveAction.Gas));
    }

    [Fact]
    public void Pad_buttons_rebind_beside_the_keys_swapping_and_keeping_pause_and_back()
    {
        using var host = new TestHost();
        host.LoadFixture(_ => { });
        var keys = DriveBindings.Current;
        Assert.True(keys.Bind(DriveAction.Reset, Key.R), "reset keeps its own key");

        // Gas takes A away from Nitrous, which has it by default as the last assertion shows.
        // Nitrous is left with no button, so its label becomes "-", while the gas label lists the
        // trigger and the new button together.
        Assert.True(keys.BindPad(DriveAction.Gas, GamepadButton.A));
        Assert.Equal((GamepadButton.A, (GamepadButton?)null), (keys.PadButtonFor(DriveAction.Gas), keys.PadButtonFor(DriveAction.Nitrous)));
        Assert.Equal("RT / A", keys.GamepadLabel(DriveAction.Gas));
        Assert.Equal("-", keys.GamepadLabel(DriveAction.Nitrous));
        foreach (var reserved in new[] { GamepadButton.Start, GamepadButton.Back, GamepadButton.B })
            Assert.False(keys.BindPad(DriveAction.Nitrous, reserved));

        // IsPadDown reads the input state passed to it, so no step is needed before the check.
        host.Input.SetGamepadButton(GamepadButton.A, true);
        Assert.True(keys.IsPadDown(host.Input, DriveAction.Gas));
        keys.ResetToDefaults();
        Assert.Equal(GamepadButton.A, keys.PadButtonFor(DriveAction.Nitrous));
    }
}
