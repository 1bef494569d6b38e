/*
 * Pins down the numbers behind three simple components: the hover Car's corner forces, the
 * WheelCarController's trailing chassis and the MeshDeformer's dents. Each test builds a small
 * scene inside LoadFixture, steps the host so the components start and run, and compares their
 * public fields with values worked out by hand. Bodies are kinematic where a force or gravity
 * would otherwise move them and spoil the expected figure.
 */
using System.Numerics;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Tests.Physics;

public class SimplePhysicsTests
{
    private static SceneObject Ground()
    {
        var g = new SceneObject("Ground");
        // The box is 1 high and centred at -0.5, so its top lies at y = 0 and a body's height
        // equals its distance from the ground.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        return g;
    }

    /// <summary>A hover body held still at a height, so every ray measures that distance.</summary>
    private static Car HoverAt(TestHost host, float height, bool ground = true)
    {
        Car car = null!;
        host.LoadFixture(_ =>
        {
            if (ground) Ground();
            var body = new SceneObject("Hover");
            body.Transform.Position = new Vector3(0, height, 0);
            body.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
            // Kinematic, so the corner forces are computed but do not lift the body; a height that
            // changed between steps would change the spring and the damper too.
            body.AddComponent<Rigidbody>().IsKinematic = true;
            var wheel = new Template("Wheel", () => new SceneObject("Wheel"));
            car = body.AddComponent(new Car { wheelPrefab = wheel });
        });
        // One step lets the Car set up its corners and wheels and measure once, so callers can
        // read or overwrite its state straight away.
        host.Step();
        return car;
    }

    /// <summary>
    /// The spring gives 120 for each unit short of 3, and the damper adds 500 for each unit fallen
    /// since the last step, between 0 and 40. Falling from 2.0 to 1.98 gives 122.4 + 10 = 132.4;
    /// falling from 2.0 to 1.9 gives 132 + 40 = 172, as the damper's 50 is cut.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 2.0f, 120f)]   // at rest: spring only, 120 × (3 − 2)
    [InlineData(1.9f, 2.0f, 120f)]   // rising: the damper does not pull down
    [InlineData(2.0f, 1.9f, 172f)]   // falling 0.1: 132 spring + 50 damper limited to 40
    [InlineData(2.0f, 1.98f, 132.4f)] // falling 0.02: damper 10, under the limit
    public void Corner_force_is_spring_plus_one_sided_limited_damper(float previous, float height, float expected)
    {
        using var host = new TestHost();
        var car = HoverAt(host, height);
        // The step inside HoverAt has already stored the present height here, so it is overwritten
        // to make the next step see the chosen rise or fall.
        for (int i = 0; i < 4; i++) car.oldDist[i] = previous;
        host.Step();
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(expected, car.lastForce[i], 2);
            // Each step leaves its own measurement behind as the next step's previous distance.
            Assert.Equal(height, car.oldDist[i], 3);
        }
    }

    [Fact]
    public void Corners_in_the_air_hang_their_wheels_at_full_reach_and_forget_the_distance()
    {
        using var host = new TestHost();
        var car = HoverAt(host, 10f, ground: false);
        Assert.All(car.wheelObjects, w => Assert.NotNull(w));
        var body = car.Transform;
        for (int i = 0; i < 4; i++)
        {
            // The corner offset is added without rotation, which holds only because the body
            // stands unrotated.
            var expected = body.Position + car.wheels[i] - body.Up * (car.maxSuspentionLenght - 0.5f);
            Assert.True(Vector3.Distance(expected, car.wheelObjects[i]!.Transform.Position) < 1e-4f);
            Assert.Equal(0f, car.oldDist[i]);
            Assert.Equal(0f, car.lastForce[i]);
        }
        // Corner 0 is right and forward, corner 3 left and back.
        Assert.Equal(new Vector3(2, 0, -2), car.wheels[0]);
        // The offsets are half of the collider's 4 by 4 footprint, with forward along -Z.
        Assert.Equal(new Vector3(-2, 0, 2), car.wheels[3]);
    }

    [Fact]
    public void Chassis_trails_towards_its_place_under_the_vehicle_by_ten_times_the_step()
    {
        // The step length is fixed because it sets the share of the way covered: 10 × 0.02 = 0.2.
        using var host = new TestHost(frameSeconds: 0.02f);
        WheelCarController controller = null!;
        Transform chassis = null!;
        host.LoadFixture(_ =>
        {
            var vehicle = new SceneObject("Vehicle");
            vehicle.Transform.Position = new Vector3(0, 5, 0);
            controller = vehicle.AddComponent<WheelCarController>();
            var wheels = new WheelCollider[4];
            for (int i = 0; i < 4; i++)
            {
                var w = new SceneObject("Wheel" + i, vehicle).AddComponent<WheelCollider>();
                w.SuspensionDistance = 0.3f + 0.1f * i; // mean 0.45
                w.ForceAppPointDistance = 0.05f;        // s = 0.4
                wheels[i] = w;
            }
            controller.frontLeftWheel = wheels[0];
            controller.frontRightWheel = wheels[1];
            controller.rearLeftWheel = wheels[2];
            controller.rearRightWheel = wheels[3];
            var c = new SceneObject("Chassis");
            c.Transform.Position = new Vector3(0, 10, 0);
            // Kinematic, so gravity leaves the chassis alone and only the controller moves it.
            c.AddComponent<Rigidbody>().IsKinematic = true;
            chassis = c.Transform;
            controller.chassis = chassis;
        });
        Assert.Equal(0.4f, controller.MeanTravel(), 4);
        // Exactly one step, which brings the chassis from 10 to 8.96; a second would carry it
        // further towards the goal.
        host.Step();
        // Goal 5 − 0.5 × 0.4 = 4.8; one step of 0.02 s moves a fifth of the way from 10.
        Assert.Equal(10f + (4.8f - 10f) * 0.2f, chassis.Position.Y, 3);
        // A missing wheel drops out of both the sum and the count. The other three average 0.45,
        // where dividing by four would give 0.3375.
        controller.frontLeftWheel = null;
        Assert.Equal((0.35f + 0.45f + 0.55f) / 3f, controller.MeanTravel(), 4);
    }

    [Fact]
    public void Mesh_is_dented_within_the_amount_once_and_fresh_dents_do_not_pile_up()
    {
        using var host = new TestHost();
        var mesh = MeshBuilder.Box(new Vector3(2, 1, 3));
        // The deformer writes into this same mesh, so the untouched shape has to be copied before
        // the first step.
        var original = (Vector3[])mesh.Vertices.Clone();
        MeshDeformer deformer = null!;
        host.LoadFixture(_ =>
        {
            var o = new SceneObject("Crate");
            o.AddComponent(new MeshRenderer(mesh, new Material()));
            // The fixed seed makes the dents the same on every run.
            deformer = o.AddComponent(new MeshDeformer { random = new Random(7) });
        });
        host.Step();
        Assert.Same(mesh, deformer.meshFilter!.Mesh);
        Assert.NotEqual(original, mesh.Vertices);
        // Distances are measured from the untouched shape each round, so dents added on top of
        // earlier dents would soon pass the limit. The small extra allows for rounding.
        for (int round = 0; round < 5; round++)
        {
            for (int i = 0; i < original.Length; i++)
                Assert.True(Vector3.Distance(original[i], mesh.Vertices[i]) <= deformer.deformationAmount + 1e-5f);
            deformer.Deform();
        }
        // The deformer's own copy must stay undented, as it is the base that keeps repeated dents
        // from adding up.
        Assert.Equal(original, deformer.originalVertices);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
    }

    [Fact]
    public void Mesh_without_vertices_is_left_unchanged()
    {
        using var host = new TestHost();
        var mesh = new Mesh("Empty");
        // The array itself is kept, so the check below also notices a replacement that is just as
        // empty.
        var vertices = mesh.Vertices;
        host.LoadFixture(_ =>
        {
            var o = new SceneObject("Nothing");
            o.AddComponent(new MeshRenderer(mesh, new Material()));
            o.AddComponent<MeshDeformer>();
        });
        host.Step();
        Assert.Same(vertices, mesh.Vertices);
        Assert.Equal(0, mesh.Version);
    }
}
