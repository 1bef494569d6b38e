/*
 * Checks a camera that follows a truck, one that circles it, and the dashboard that shows a car's
 * speed and gear. Each test builds its scene, steps the host for a set time and compares
 * positions, angles or texts with values worked out by hand. The orbit test also sends pointer
 * events through the host, with a step after each so that the camera sees press, move and release
 * in separate frames.
 */
using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Platform.Tests.Physics;

public class CameraAndDashboardTests
{
    [Fact]
    public void Chase_camera_settles_behind_and_above_the_truck_and_swings_round_when_it_turns()
    {
        using var host = new TestHost();
        var target = default(Transform)!;
        ChaseCamera chase = null!;
        host.LoadFixture(_ =>
        {
            target = new SceneObject("Truck").Transform;
            target.Position = new Vector3(5, 1, 5);
            chase = new SceneObject("Rig").AddComponent<ChaseCamera>();
            chase.Target = target;
            chase.Distance = 6;
            chase.Height = 2.5f;
            chase.Pitch = 20;
        });
        host.StepSeconds(1);
        var rig = chase.Transform;
        // The truck at (5, 1, 5) faces -Z, so 6 behind it is z = 11 and 2.5 above it is y = 3.5.
        Assert.True(Vector3.Distance(new Vector3(5, 3.5f, 11), rig.Position) < 0.05f, $"rig at {rig.Position}");
        // 0.349 radians is 20 degrees, the pitch set above, here pointing downwards.
        Assert.True(Vector3.Dot(rig.Forward, Vector3.Normalize(new Vector3(0, -MathF.Sin(0.349f), -MathF.Cos(0.349f)))) > 0.999f);

        // The truck turns to face +X (a right turn): the camera comes round behind it, gradually.
        target.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
        host.Step();
        // A camera that snapped round would be at z = 5 after this one frame.
        Assert.True(rig.Position.Z > 10, "does not snap round");
        host.StepSeconds(6);
        // Now the truck faces +X, so 6 behind it is x = 5 - 6 = -1, level with its z = 5.
        Assert.True(Vector3.Distance(new Vector3(-1, 3.5f, 5), rig.Position) < 0.3f, $"rig at {rig.Position}");
    }

    [Fact]
    public void Orbit_camera_turns_by_itself_follows_drags_and_holds_still_when_switched_off()
    {
        using var host = new TestHost();
        OrbitCamera orbit = null!;
        host.LoadFixture(_ =>
        {
            var truck = new SceneObject("Truck").Transform;
            orbit = new SceneObject("Garage Camera").AddComponent<OrbitCamera>();
            orbit.Target = truck;
            orbit.AutoOrbitSpeed = 10;
        });
        host.StepSeconds(1);
        Assert.InRange(orbit.Yaw, 9f, 11f);
        // The camera circles a point 1 above the truck's origin, not the origin itself.
        Assert.Equal(orbit.Distance, Vector3.Distance(orbit.Transform.Position, new Vector3(0, 1, 0)), 3);

        float before = orbit.Yaw;
        host.PointerDown(new Vector2(500, 500));
        host.Step();
        host.PointerMove(new Vector2(400, 500)); // drag left by 100 px
        host.Step();
        host.PointerUp();
        host.Step();
        // Dragging left raises the yaw by pixels times sensitivity. The slack of 1 leaves room for
        // the camera's own turning: at 10 degrees a second, three frames make 0.5.
        Assert.InRange(orbit.Yaw - before, 100 * orbit.DragSensitivity - 1, 100 * orbit.DragSensitivity + 1);
        host.StepSeconds(1); // paused after the drag
        // Had the camera gone on turning by itself, this second would have added 10 degrees, far
        // beyond the slack.
        Assert.InRange(orbit.Yaw - before, 100 * orbit.DragSensitivity - 1, 100 * orbit.DragSensitivity + 1);

        orbit.Orbiting = false;
        float held = orbit.Yaw;
        host.PointerDown(new Vector2(500, 500));
        host.Step();
        host.PointerMove(new Vector2(300, 500));
        host.StepSeconds(3);
        host.PointerUp();
        // Compared exactly, since neither the drag nor three seconds of waiting may move a camera
        // that is switched off.
        Assert.Equal(held, orbit.Yaw);
    }

    [Fact]
    public void Dashboard_off_hides_the_controls_and_full_shows_them_with_the_speed_and_gear()
    {
        using var host = new TestHost();
        DashboardDisplay dash = null!;
        SceneObject buttons = null!;
        CarController car = null!;
        var input = new ManualVehicleInput { Gas = 1 };
        host.LoadFixture(_ =>
        {
            PhysicsFixtures.Ground();
            car = PhysicsFixtures.Truck(Vector3.Zero, 0, input);
            var canvas = new SceneObject("Controls Canvas");
            buttons = new SceneObject("Buttons", canvas);
            dash = canvas.AddComponent<DashboardDisplay>();
            dash.Car = car;
            dash.ControllerButtons = buttons;
        });
        // No step follows before the check, as setting the type shows or hides the buttons at
        // once.
        dash.DisplayType = DashboardDisplayType.Off;
        Assert.False(buttons.ActiveSelf);
        dash.DisplayType = DashboardDisplayType.Full;
        Assert.True(buttons.ActiveSelf);

        host.StepSeconds(4);
        // The shown speed is cut to a whole number, not rounded: 41.9 reads 41.
        Assert.Equal((int)car.Speed, dash.Speed);
        Assert.True(dash.Speed > 30);
        Assert.Equal(car.Gear.ToString(System.Globalization.CultureInfo.InvariantCulture), dash.GearText);
        Assert.InRange(dash.NeedleValue, 0.15f, 0.6f);
    }
}
