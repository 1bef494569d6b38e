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
        public float Input => Pressing ? 1 : 0;
    }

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
            host.Step(16);
            Assert.Equal(1f, buttons.Gas);
            buttons.SetPressed(DriveControl.Gas, false);
            host.Step(5); // 0.25 s at 2 per second
            Assert.Equal(0.5f, buttons.Gas, 3);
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
            host.Step(10);
            Assert.True(buttons.RightButton.Pressing);
            Assert.Equal(1f, buttons.Steer);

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
            host.TapKey(Key.R);
            Assert.Equal(1, resets);

            buttons.SetPressed(DriveControl.Gas, true);
            host.Step(10);
            buttons.Enabled = false;
            Assert.Equal(0f, buttons.Gas);
        }
    }
}
