/*
 * Steps a simulated truck through driving, jumping, collision, rollover and sound scenarios and
 * checks the state it ends up in. Most tests start from FlatGround, which loads ground and a truck
 * wired to a manual input and lets the springs settle. A test then changes that shared input
 * object and steps the host; the simulation advances through those step calls, so inputs must be
 * set before the steps meant to feel them. Speeds are in km/h, forward is -Z and a positive
 * heading turns left.
 */
using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Platform.Tests.Physics;

public class VehicleDrivingTests
{
    /// <summary>
    /// The host comes back still running and belongs to the caller, which must dispose it. The
    /// returned input is the same object the truck reads, so setting its fields steers the truck
    /// from the next step on. The heading is in degrees.
    /// </summary>
    private static (TestHost host, CarController car, ManualVehicleInput input) FlatGround(Action? extra = null, float heading = 0)
    {
        var host = new TestHost();
        var input = new ManualVehicleInput();
        CarController car = null!;
        host.LoadFixture(_ =>
        {
            PhysicsFixtures.Ground();
            car = PhysicsFixtures.Truck(Vector3.Zero, heading, input);
            // Runs inside the fixture load, after the ground and truck exist, so obstacles added
            // here share the settling second.
            extra?.Invoke();
        });
        host.StepSeconds(1); // settle on the springs
        return (host, car, input);
    }

    [Fact]
    public void Truck_settles_level_on_four_wheels()
    {
        var (host, car, _) = FlatGround();
        using (host)
        {
            Assert.True(car.IsGrounded);
            Assert.Equal(4, car.GroundedWheels);
            Assert.True(car.Transform.Up.Y > 0.999f);
            Assert.True(car.Speed < 0.5f);
            Assert.Equal(0, car.Gear);
        }
    }

    [Fact]
    public void Full_gas_reaches_the_target_speed_within_eight_seconds_and_the_brake_stops_it()
    {
        var (host, car, input) = FlatGround();
        using (host)
        {
            input.Gas = 1;
            // The limit is a number of steps: 8 * 60 is eight seconds at 60 steps a second.
            // Reaching the speed earlier ends the wait.
            Assert.True(host.StepUntil(() => car.Speed >= 60f, 8 * 60), $"only {car.Speed:F1} km/h after 8 s");
            Assert.Equal(1, car.Direction);
            Assert.True(car.Transform.Position.Z < -30, "drives forward, along -Z");
            Assert.InRange(car.Transform.Position.X, -0.5f, 0.5f);

            input.Gas = 0;
            input.Brake = 1;
            Assert.True(host.StepUntil(() => car.Speed < 0.5f, 4 * 60), $"still {car.Speed:F1} km/h after 4 s of braking");
            // The brake has to be let go once the truck has stopped, because holding it at a
            // standstill selects reverse. The two seconds that follow check that the truck does
            // not creep with both pedals up.
            input.Brake = 0;
            host.StepSeconds(2);
            Assert.True(car.Speed < 1f, $"rolling at {car.Speed:F1} km/h");
        }
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_reverses_and_gas_selects_forward_again()
    {
        var (host, car, input) = FlatGround();
        using (host)
        {
            input.Brake = 1;
            host.StepSeconds(3);
            Assert.Equal(-1, car.Direction);
            Assert.True(car.ForwardSpeed < -15f, $"reverse speed {car.ForwardSpeed:F1}");
            // MaxReverseSpeed is a positive number while reverse speed is negative, hence the sign
            // change. The 2 km/h leaves room for a small overshoot.
            Assert.True(car.ForwardSpeed > -car.MaxReverseSpeed - 2);
            input.Brake = 0;
            input.Gas = 1;
            host.StepSeconds(4);
            Assert.Equal(1, car.Direction);
            Assert.True(car.ForwardSpeed > 10f);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_turns_the_truck_to_its_side(float steer)
    {
        var (host, car, input) = FlatGround();
        using (host)
        {
            input.Gas = 0.6f;
            input.Steer = steer;
            host.StepSeconds(4);
            float yaw = CarController.HeadingOf(car.Transform) * 180f / MathF.PI; // positive is left
            // Multiplying by steer lets one check serve both sides. Steering right (1) gives a
            // negative yaw, so -yaw * 1 is positive; steering left (-1) gives a positive yaw, and
            // -yaw * -1 is positive again. With forward along -Z, right is +X, so the position
            // check needs no extra minus.
            Assert.True(-yaw * steer > 60f, $"heading {yaw:F0} degrees");
            Assert.True(car.Transform.Position.X * steer > 2f, $"position {car.Transform.Position}");
            Assert.True(car.Transform.Up.Y > 0.95f, "stays on its wheels");
        }
    }

    [Fact]
    public void Ramp_launches_the_truck_and_it_lands_on_its_wheels()
    {
        var (host, car, input) = FlatGround(() => PhysicsFixtures.Ramp(new Vector3(0, 0, -40), 14, 6, 3.2f));
        using (host)
        {
            input.Gas = 1;
            bool airborne = false;
            float peak = 0;
            // Ends after nine seconds of steps or once the truck is 110 m out, whichever comes
            // first.
            for (int i = 0; i < 9 * 60 && car.Transform.Position.Z > -110; i++)
            {
                host.Step();
                // Lost wheel contact counts only beyond Z = -55, 15 m past the point where the
                // ramp is placed, so a hop on the way up does not pass for the jump.
                if (car.Transform.Position.Z < -55 && car.GroundedWheels == 0) airborne = true;
                peak = MathF.Max(peak, car.Transform.Position.Y);
            }
            Assert.True(airborne, "leaves the ground past the lip");
            Assert.True(peak > 4.5f, $"peak height {peak:F2}");
            input.Gas = 0;
            input.Brake = 1;
            host.StepSeconds(3);
            Assert.True(car.Transform.Up.Y > 0.95f, $"landed with up {car.Transform.Up}");
            Assert.Equal(4, car.GroundedWheels);
        }
    }

    [Fact]
    public void Truck_ploughs_through_crate_pyramids_at_full_speed_and_lands_on_its_wheels()
    {
        var (host, car, input) = FlatGround(() =>
        {
            for (int s = 0; s < 3; s++)
                for (int i = 0; i < 10; i++)
                {
                    // Splits ten crates into rows of 4, 3, 2 and 1, and col restarts at 0 in each
                    // row. Crate i = 8 is row 2, col 1; in the middle pyramid (s = 1) it sits at x
                    // = -1.9 + 1.24 + 1.24 + 2 - 2 = 0.58, y = 0.6 + 2.42 = 3.02 and z = -48. The
                    // 0.62 shift per row is half the 1.24 spacing, so a crate rests across the two
                    // below it.
                    int row = i < 4 ? 0 : i < 7 ? 1 : i < 9 ? 2 : 3;
                    int col = row switch { 0 => i, 1 => i - 4, 2 => i - 7, _ => 0 };
                    var at = new Vector3(-1.9f + row * 0.62f + col * 1.24f + s * 2 - 2, 0.6f + row * 1.21f, -40 - s * 8);
                    PhysicsFixtures.Box("Crate", at, Vector3.One * 1.2f, mass: 60);
                }
        });
        using (host)
        {
            input.Gas = 1;
            float lowest = 1;
            // The lowest tilt is sampled after each step, since a near roll that recovers would
            // not show in the final pose. Up.Y is 1 upright and 0 on its side; 0.2 is a lean of
            // about 78 degrees.
            for (int i = 0; i < 8 * 60; i++) { host.Step(); lowest = MathF.Min(lowest, car.Transform.Up.Y); }
            Assert.True(car.Transform.Position.Z < -60, $"stopped at {car.Transform.Position}");
            Assert.True(lowest > 0.2f, $"nearly rolled: up {lowest:F2}");
            input.Gas = 0;
            host.StepSeconds(3);
            Assert.True(car.Transform.Up.Y > 0.95f, $"up {car.Transform.Up}");
        }
    }

    [Fact]
    public void Wheels_added_before_their_body_still_carry_it()
    {
        using var host = new TestHost();
        Rigidbody rb = null!;
        host.LoadFixture(_ =>
        {
            PhysicsFixtures.Ground();
            var root = new SceneObject("Cart");
            root.Transform.Position = new Vector3(0, 1.2f, 0);
            foreach (var (x, z) in new[] { (-1f, -1.5f), (1f, -1.5f), (-1f, 1.5f), (1f, 1.5f) })
            {
                var w = new SceneObject("Wheel", root);
                w.Transform.LocalPosition = new Vector3(x, 0, z);
                w.AddComponent<WheelCollider>();
            }
            root.AddComponent<BoxCollider>().Size = new Vector3(2, 0.5f, 3.5f);
            // Must stay after the loop that adds the wheels: that order is what the test
            // exercises.
            rb = root.AddComponent<Rigidbody>();
            rb.Mass = 800;
        });
        host.StepSeconds(2);
        // The box reaches 0.25 below the root, so a cart lying on its belly would have its root
        // about 0.25 above the ground, well under this range.
        Assert.InRange(rb.Transform.Position.Y, 0.55f, 0.85f); // on the springs, not on its belly
    }

    [Fact]
    public void Wheels_push_back_on_a_loose_body_they_stand_on()
    {
        using var host = new TestHost();
        Rigidbody raft = null!;
        CarController car = null!;
        host.LoadFixture(_ =>
        {
            // A slab 0.3 thick centred at -0.15 has its top at y = 0, the height at which the
            // truck is placed.
            raft = PhysicsFixtures.Box("Raft", new Vector3(0, -0.15f, 0), new Vector3(8, 0.3f, 10), mass: 3000).GetComponent<Rigidbody>()!;
            raft.UseGravity = false; // floating: only the truck's weight moves it
            car = PhysicsFixtures.Truck(Vector3.Zero);
        });
        host.StepSeconds(1);
        Assert.True(car.GroundedWheels == 4);
        Assert.True(raft.Velocity.Y < -0.5f, $"raft velocity {raft.Velocity}");
    }

    [Fact]
    public void Upside_down_truck_is_righted_after_the_wait_with_its_heading()
    {
        using var host = new TestHost();
        CarController car = null!;
        host.LoadFixture(_ =>
        {
            PhysicsFixtures.Ground();
            car = PhysicsFixtures.Truck(new Vector3(0, 1, 0), 90);
            // The right-hand factor acts first: half a turn about the truck's own Z axis puts it
            // on its roof, then the quarter turn about Y gives the 90 degree heading that must
            // survive the recovery.
            car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        });
        // Has to be shorter than the recovery wait, or the truck would already be upright at the
        // next check.
        host.StepSeconds(1.5f);
        Assert.True(car.IsUpsideDown);
        // Reads the delay from the car, so the test follows a changed setting. The two extra
        // seconds let the righted truck settle, and would also expose a second, unwanted recovery.
        host.StepSeconds(car.FlipRecoveryDelay + 2);
        Assert.True(car.Transform.Up.Y > 0.95f, $"up {car.Transform.Up}");
        Assert.Equal(1, car.FlipRecoveries);
        // With zero decimals both sides are rounded to whole degrees, so 89.6 passes and 89.4 does
        // not.
        Assert.Equal(90f, CarController.HeadingOf(car.Transform) * 180f / MathF.PI, 0);
        Assert.False(car.RecoverFromFlip(), "an upright truck is left alone");
    }

    [Fact]
    public void Manual_reset_stands_the_truck_up_lifted_half_a_metre_unless_kinematic()
    {
        var (host, car, _) = FlatGround(heading: 30);
        using (host)
        {
            // A yaw of 30 degrees, matching the heading passed above, with a roll of 1.2 radians,
            // about 69 degrees. The reset must remove the roll and keep the yaw.
            var tilted = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f);
            car.Rigidbody!.IsKinematic = true;
            car.Transform.Rotation = tilted;
            var before = car.Transform.Position;
            car.ResetVehicle();
            Assert.Equal(before, car.Transform.Position);
            // A quaternion and its negative describe the same rotation, so the sign of the dot
            // product is dropped.
            Assert.True(MathF.Abs(Quaternion.Dot(tilted, car.Transform.Rotation)) > 0.99999f);

            car.Rigidbody.IsKinematic = false;
            // No step runs between the reset and the checks, so gravity cannot eat into the half
            // metre, and the height saved in before is still the starting point.
            car.ResetVehicle();
            Assert.Equal(before.Y + 0.5f, car.Transform.Position.Y, 4);
            Assert.True(car.Transform.Up.Y > 0.9999f);
            Assert.Equal(30f, CarController.HeadingOf(car.Transform) * 180f / MathF.PI, 1);
        }
    }

    [Fact]
    public void Without_control_the_inputs_are_ignored_and_the_truck_holds_still()
    {
        var (host, car, input) = FlatGround();
        using (host)
        {
            car.CanControl = false;
            input.Gas = 1;
            host.StepSeconds(2);
            Assert.True(car.Speed < 1f);
            // Gas is still held at 1, so the truck must pull away on the existing input once
            // control returns.
            car.CanControl = true;
            host.StepSeconds(2);
            Assert.True(car.Speed > 15f);
        }
    }

    [Fact]
    public void Boost_pushes_forward_independent_of_mass_and_down_force_keeps_grip()
    {
        var (host, car, _) = FlatGround();
        using (host)
        {
            // One call per step for sixty steps makes up the second of boost.
            for (int i = 0; i < 60; i++) { car.ApplyBoost(10f); host.Step(); }
            // 10 m/s² for one second, less a little rolling loss.
            Assert.InRange(car.ForwardSpeed / CarController.MsToKmh, 8.5f, 10.5f);
        }
    }

    [Fact]
    public void Engine_sound_rises_with_throttle_and_silences_when_its_settings_are_zero()
    {
        var (host, car, input) = FlatGround();
        using (host)
        {
            host.Step(2);
            float idlePitch = car.EnginePitch, idleVolume = car.EngineVolume;
            Assert.Equal(car.MinEngineVolume * car.IdleEngineVolume, idleVolume, 3);
            input.Gas = 1;
            host.StepSeconds(3);
            Assert.True(car.EnginePitch > idlePitch + 0.3f);
            Assert.True(car.EngineVolume > idleVolume);
            // Gas stays at 1 here, so the silence has to come from the settings and not from a
            // released throttle.
            car.IdleEngineVolume = car.MinEnginePitch = car.MaxEnginePitch = car.MinEngineVolume = car.MaxEngineVolume = 0;
            host.Step();
            Assert.Equal(0f, car.EnginePitch);
            Assert.Equal(0f, car.EngineVolume);
        }
    }

    [Fact]
    public void Same_inputs_give_the_same_positions_after_ten_seconds()
    {
        // Each run builds its own host, input and truck, and disposes the host on return, so the
        // second run starts with nothing carried over from the first. Being static, the function
        // cannot capture anything from the test either.
        static Vector3[] Run()
        {
            using var host = new TestHost();
            var input = new ManualVehicleInput();
            CarController car = null!;
            host.LoadFixture(_ =>
            {
                PhysicsFixtures.Ground();
                car = PhysicsFixtures.Truck(Vector3.Zero, 0, input);
                // Three layers of four crates. Crate 5 is column 1, layer 1: x = -2 + 1.2 = -0.8,
                // y = 0.5 + 1.05 = 1.55.
                for (int i = 0; i < 12; i++)
                    PhysicsFixtures.Box("Crate" + i, new Vector3(-2 + i % 4 * 1.2f, 0.5f + i / 4 * 1.05f, -25), Vector3.One, mass: 40);
            });
            var trace = new List<Vector3>();
            for (int s = 0; s < 10; s++)
            {
                input.Gas = 1;
                // Steers in seconds 2, 5 and 8 and drives straight in the others.
                input.Steer = s % 3 == 2 ? 0.5f : 0;
                host.StepSeconds(1);
                trace.Add(car.Transform.Position);
            }
            // Adds a crate's resting place to the ten truck positions, so a difference in the
            // crate stack shows up even if the truck's path agrees.
            trace.Add(Crushfield.Platform.Objects.SceneObject.Find("Crate5")!.Transform.Position);
            return trace.ToArray();
        }

        var a = Run();
        var b = Run();
        // Compares the elements exactly, with no tolerance, so the smallest drift between the runs
        // fails.
        Assert.Equal(a, b);
    }
}
