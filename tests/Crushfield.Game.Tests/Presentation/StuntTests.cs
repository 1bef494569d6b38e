/*
 * Drives the truck's stunt action in a stepped engine and checks the chassis turns, the tyre swap
 * and the slow-motion camera. The turn tests build a bare truck from plain scene objects, start
 * the stunt and sample the chassis axes half way and after the end. The camera test needs a real
 * car with a controller and a rigid body, so it borrows one from a level rig. Results depend on
 * simulated seconds, so the step lengths must match the stunt's duration.
 */
using System.Numerics;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Timing;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Tests.Presentation;

/// <summary>
/// The tests read and change engine-wide state such as the time scale; xUnit does not run classes
/// of the same collection in parallel with each other.
/// </summary>
[Collection("engine")]
public sealed class StuntTests
{
    private sealed class Stunter
    {
        public required VehicleStuntAction Stunt;
        public required SceneObject Wheels, Fakes;
        public required Transform Chassis;
    }

    /// <summary>
    /// The fake tyres hang under the chassis and so turn with it, while the real wheels are its
    /// sibling and do not. Fake tyres start hidden, the state the tests expect again once a stunt
    /// ends.
    /// </summary>
    private static Stunter MakeStunter()
    {
        var truck = new SceneObject("Truck");
        var chassis = new SceneObject("Chassis", truck);
        var fakes = new SceneObject("FakeTyres", chassis);
        fakes.SetActive(false);
        var wheels = new SceneObject("TruckWheels", truck);
        var stunt = truck.AddComponent<VehicleStuntAction>();
        stunt.Chassis = chassis.Transform;
        stunt.FakeTyres = fakes;
        stunt.TruckWheels = wheels;
        stunt.duration = 0.5f;
        return new Stunter { Stunt = stunt, Wheels = wheels, Fakes = fakes, Chassis = chassis.Transform };
    }

    [Fact]
    public void Roll_over_turns_the_chassis_three_times_on_fake_tyres_and_a_second_ramp_starts_no_second_turn()
    {
        using var host = new TestHost();
        Stunter s = null!;
        host.LoadFixture(_ => s = MakeStunter());
        s.Stunt.StuntRollOver = true;
        s.Stunt.StartActionStunt();
        Assert.True(s.Stunt.hasTrigger);
        Assert.False(s.Wheels.ActiveSelf);
        Assert.True(s.Fakes.ActiveSelf);

        // With a 0.5 s turn, 0.25 s is 180 degrees into the first of three.
        host.StepSeconds(0.25f);
        // Half way through the first roll the chassis is on its back.
        Assert.True(s.Chassis.Up.Y < -0.5f, $"up {s.Chassis.Up}");
        // The wheels are shown by hand so that the second start has something visible to undo: it
        // hides them again, yet must not restart the turns.
        s.Wheels.SetActive(true);
        s.Stunt.StartActionStunt();
        Assert.False(s.Wheels.ActiveSelf);

        // The time is now 1.55 s, just past 3 x 0.5 s. Turns restarted by the second call at 0.25
        // s would still be running until 1.75 s.
        host.StepSeconds(1.3f);
        Assert.False(s.Stunt.hasTrigger);
        Assert.True(s.Wheels.ActiveSelf);
        Assert.False(s.Fakes.ActiveSelf);
        Assert.True(s.Chassis.Up.Y > 0.99f);
        host.StepSeconds(0.5f);
        Assert.True(s.Chassis.Up.Y > 0.99f);
    }

    [Theory]
    [InlineData(false, true, false, 0.5f)]
    [InlineData(false, false, true, 2f)]
    public void Side_and_pipe_stunts_spin_once_about_the_roll_axis(bool rollOver, bool sideOver, bool pipe, float seconds)
    {
        using var host = new TestHost();
        Stunter s = null!;
        host.LoadFixture(_ => s = MakeStunter());
        s.Stunt.StuntRollOver = rollOver;
        s.Stunt.StuntSideOver = sideOver;
        s.Stunt.pipeStunt = pipe;
        s.Stunt.StartActionStunt();
        // Half of one full turn leaves the chassis' right side pointing to -X. The side stunt
        // takes the 0.5 s duration, the pipe stunt 2 s with the same setting.
        host.StepSeconds(seconds / 2f);
        Assert.True(s.Chassis.Right.X < -0.5f, $"right {s.Chassis.Right}");
        host.StepSeconds(seconds / 2f + 0.05f);
        Assert.False(s.Stunt.hasTrigger);
        Assert.True(s.Wheels.ActiveSelf);
    }

    [Theory]
    [InlineData(29.9f, false)]
    [InlineData(30.2f, true)]
    public void Stunt_camera_needs_thirty(float kmh, bool slowMotion)
    {
        using var rig = new LevelRig();
        var car = rig.Handler.Cars[0];
        car.SetActive(true);
        var controller = car.GetComponent<CarController>()!;
        rig.Handler.carController = controller;
        var body = car.GetComponent<Rigidbody>()!;
        // Gravity and drag are off and the car is lifted 20 units, so that falling, drag or ground
        // contact does not shift a speed chosen close to the 30 km/h limit.
        body.UseGravity = false;
        body.Drag = 0f;
        body.Transform.Position += new Vector3(0, 20, 0);
        // Forward is -Z, and the km/h figure is turned into metres per second for the body.
        body.Velocity = new Vector3(0, 0, -kmh / CarController.MsToKmh);
        rig.Host.Step(2);
        var stunt = car.AddComponent<VehicleStuntAction>();
        stunt.myCarController = controller;

        stunt.StartActionCamera();
        // Below the limit both values stay at their normal 1 and 50; above it time runs at a
        // quarter and the down force rises to 2500.
        Assert.Equal(slowMotion ? 0.25f : 1f, Time.TimeScale);
        Assert.Equal(slowMotion ? 2500f : 50f, controller.DownForce);
    }
}
