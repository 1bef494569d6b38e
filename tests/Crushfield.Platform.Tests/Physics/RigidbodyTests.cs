/*
 * Checks that a Rigidbody moves as expected: force modes, drag, torque, resting, teleports,
 * kinematic pushing, leaving the world, and interpolation. Tests of plain motion take a lone
 * weightless box from FloatingBody, while the contact tests build a scene with ground. Several
 * hosts use 0.02 s frames so that one host step matches one physics step and the results can be
 * worked out by hand. Tests on the floating body step once before they push it or set its speed.
 */
using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Physics;
using PhysicsQuery = Crushfield.Platform.Physics.Physics;

namespace Crushfield.Platform.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Gravity and angular drag are turned off so that only what the test applies changes the
    /// motion. The mass must be above zero, or Box adds no Rigidbody and rb would be null.
    /// </summary>
    private static Rigidbody FloatingBody(TestHost host, float mass)
    {
        Rigidbody rb = null!;
        host.LoadFixture(_ =>
        {
            var o = PhysicsFixtures.Box("Body", new Vector3(0, 10, 0), Vector3.One, mass: mass);
            rb = o.GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.AngularDrag = 0;
        });
        return rb;
    }

    [Theory]
    [InlineData(ForceMode.Force, 1f, 100f, 2f)]          // 100 N for one 0.02 s step on 1 kg
    [InlineData(ForceMode.Force, 4f, 100f, 0.5f)]
    [InlineData(ForceMode.Acceleration, 4f, 100f, 2f)]   // mass does not matter
    [InlineData(ForceMode.Impulse, 4f, 10f, 2.5f)]
    [InlineData(ForceMode.VelocityChange, 4f, 3f, 3f)]
    public void Force_modes_change_velocity_by_the_usual_rules(ForceMode mode, float mass, float amount, float expectedSpeed)
    {
        using var host = new TestHost(frameSeconds: 0.02f);
        var rb = FloatingBody(host, mass);
        host.Step();
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        host.Step();
        // Force gives amount × 0.02 / mass, so 100 N on 4 kg is 0.5 m/s. Acceleration leaves out
        // the mass, Impulse leaves out the time (10 / 4 = 2.5), and VelocityChange leaves out
        // both.
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
    }

    [Fact]
    public void Drag_slows_by_one_over_one_plus_drag_dt_per_step()
    {
        using var host = new TestHost(frameSeconds: 0.02f);
        var rb = FloatingBody(host, 1);
        host.Step();
        rb.Drag = 2f;
        rb.Velocity = new Vector3(10, 0, 0);
        host.Step(50);
        // Each step divides the speed by 1.04, which leaves about 1.41 m/s after 50 steps. Smooth
        // exponential decay would give about 1.35, so two decimals are enough to tell the rules
        // apart.
        float expected = 10f * MathF.Pow(1f / (1f + 2f * 0.02f), 50);
        Assert.Equal(expected, rb.Velocity.X, 2);
    }

    [Fact]
    public void Force_at_an_offset_point_also_turns_the_body()
    {
        using var host = new TestHost(frameSeconds: 0.02f);
        var rb = FloatingBody(host, 1);
        host.Step();
        // An arm of 0.5 along X and an impulse of 1 along -Z make an angular impulse of 0.5 about
        // Y. A solid 1 kg unit cube has an inertia of 1/6, so about 3 rad/s is expected; the limit
        // below is loose and checks the axis, not the sign.
        rb.AddForceAtPosition(new Vector3(0, 0, -1), rb.Transform.Position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        host.Step();
        Assert.True(rb.Velocity.Z < -0.9f);
        Assert.True(MathF.Abs(rb.AngularVelocity.Y) > 0.5f, $"angular velocity {rb.AngularVelocity}");
    }

    [Fact]
    public void Falling_body_comes_to_rest_on_static_ground_and_moving_its_transform_teleports_it()
    {
        using var host = new TestHost();
        Rigidbody rb = null!;
        host.LoadFixture(_ =>
        {
            PhysicsFixtures.Ground();
            rb = PhysicsFixtures.Box("Crate", new Vector3(0, 3, 0), Vector3.One, mass: 20).GetComponent<Rigidbody>()!;
        });
        host.StepSeconds(3);
        // The ground's top is at 0, so a unit crate at rest has its centre at 0.5.
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(rb.Velocity.Length() < 0.05f);

        rb.Transform.Position = new Vector3(10, 5, 0);
        // Just one step, so gravity has hardly pulled the crate down from y 5 and the position
        // still shows where the teleport put it.
        host.Step();
        Assert.InRange(rb.Transform.Position.X, 9.99f, 10.01f);
        Assert.True(rb.Transform.Position.Y > 4.9f);
    }

    [Fact]
    public void Kinematic_body_follows_its_transform_and_pushes_a_crate_aside()
    {
        using var host = new TestHost(frameSeconds: 0.02f);
        Rigidbody pusher = null!, crate = null!;
        host.LoadFixture(_ =>
        {
            PhysicsFixtures.Ground();
            pusher = PhysicsFixtures.Box("Pusher", new Vector3(-3, 1, 0), new Vector3(1, 2, 3), mass: 100).GetComponent<Rigidbody>()!;
            pusher.IsKinematic = true;
            crate = PhysicsFixtures.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 10).GetComponent<Rigidbody>()!;
        });
        for (int i = 0; i < 100; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0); // 2.5 m/s
            host.Step();
        }
        // 100 moves of 0.05 take the pusher from -3 to 2. Neither the crate, the ground under it
        // nor gravity may shift it.
        Assert.InRange(pusher.Transform.Position.X, 1.99f, 2.01f); // exactly where it was put
        Assert.Equal(1f, pusher.Transform.Position.Y, 3);
        // The pusher's front face ends at 2.5, so a crate lying against it would be centred near
        // 3. The limit of 2.3 leaves slack for overlap at the contact.
        Assert.True(crate.Transform.Position.X > 2.3f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Deactivated_body_leaves_the_world_and_returns_with_its_object()
    {
        using var host = new TestHost();
        Rigidbody rb = null!;
        host.LoadFixture(_ =>
        {
            PhysicsFixtures.Ground();
            rb = PhysicsFixtures.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 10).GetComponent<Rigidbody>()!;
        });
        host.Step();
        var world = PhysicsWorld.Current!;
        Assert.True(PhysicsQuery.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10));
        Assert.Same(rb.SceneObject, hit.SceneObject);

        rb.SceneObject.SetActive(false);
        // Counted without a step, so deactivation has to take the body out at once. The ground has
        // no Rigidbody and is not part of the count.
        Assert.Equal(0, world.RigidbodyCount);
        Assert.True(PhysicsQuery.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit, 10));
        Assert.Equal("Ground", hit.SceneObject!.Name);

        rb.SceneObject.SetActive(true);
        Assert.Equal(1, world.RigidbodyCount);
        // Unlike deactivation, destruction is given a step before the count is checked.
        SceneObjectDestroy(rb);
        host.Step();
        Assert.Equal(0, world.RigidbodyCount);
    }

    [Fact]
    public void Interpolated_body_moves_every_frame_in_slow_motion_and_a_teleport_still_lands()
    {
        using var host = new TestHost();
        var rb = FloatingBody(host, 1);
        rb.Interpolate = true;
        rb.Drag = 0;
        host.Step();
        rb.Velocity = new Vector3(4, 0, 0);
        host.Step(5);
        Crushfield.Platform.Timing.Time.TimeScale = 0.25f; // a step only every fourth or fifth frame
        var xs = new List<float>();
        // At quarter speed a frame advances 1/240 s, so a 0.02 s physics step falls due about
        // every 4.8 frames. Without interpolation most moves would be 0 and the others 0.08, both
        // outside the range checked below.
        for (int i = 0; i < 30; i++) { host.Step(); xs.Add(rb.Transform.Position.X); }
        var moves = xs.Zip(xs.Skip(1), (a, b) => b - a).ToList();
        Assert.All(moves, d => Assert.InRange(d, 0.004f, 0.03f)); // 4 m/s × 1/60 s × 0.25 ≈ 0.0167 each frame
        // Drawn at most one step behind the simulation.
        Assert.InRange(rb.WorldCenterOfMass.X - rb.Transform.Position.X, -0.001f, 4 * 0.02f + 0.001f);

        rb.Transform.Position = new Vector3(50, 10, 0);
        host.Step(10);
        // Ten slow frames at 4 m/s add about 0.17. A value below 50 would mean that the drawn
        // position was still being blended from the place before the teleport.
        Assert.InRange(rb.Transform.Position.X, 50f, 50.2f);
    }

    private static void SceneObjectDestroy(Rigidbody rb) => Crushfield.Platform.Objects.SceneObject.Destroy(rb.SceneObject);
}
