using System.Numerics;
using Crushfield.Game.Content.Level;
using Crushfield.Game.Tests.Level;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Vehicles;
using PhysicsQuery = Crushfield.Platform.Physics.Physics;

namespace Crushfield.Game.Tests.Presentation;

/// <summary>The level's chase camera keeps a clear view of the truck: walls and rival trucks never come between.</summary>
public sealed class ChaseCameraClearanceTests
{
    private static LevelScenario Playing()
    {
        var s = new LevelScenario(level: 1);
        s.StartPlaying();
        return s;
    }

    private static Transform Truck(LevelScenario s) => s.Handler.ActivePlayerCar!.Transform;

    /// <summary>Places the truck at rest at a spot, facing a heading (degrees; 0 faces -Z).</summary>
    private static void Park(LevelScenario s, Vector3 at, float heading)
    {
        var truck = Truck(s);
        truck.SetPositionAndRotation(at + new Vector3(0, 1.2f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f));
        var body = truck.SceneObject.GetComponent<Crushfield.Platform.Physics.Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        s.Handler.chaseCamera!.Snap();
        s.Host.StepSeconds(1.5f);
    }

    /// <summary>What a ray from the camera to the truck meets first (null: a clear view).</summary>
    private static string? InTheWay(Transform truck)
    {
        var eye = Camera.Main!.Transform.Position;
        var to = truck.Position - eye;
        if (!PhysicsQuery.Raycast(eye, to, out var hit, to.Length())) return null;
        for (var o = hit.SceneObject; o is not null; o = o.Parent)
            if (ReferenceEquals(o, truck.SceneObject)) return null;
        return hit.SceneObject!.Name;
    }

    /// <summary>The camera is outside the truck's body and nothing solid is between them.</summary>
    private static void ClearView(LevelScenario s, string when)
    {
        var eye = Camera.Main!.Transform.Position;
        float apart = Vector3.Distance(eye, Truck(s).Position);
        Assert.True(apart > 3f, $"{when}: the camera is inside the truck, {apart:0.0} m from its middle");
        var blocker = InTheWay(Truck(s));
        Assert.True(blocker is null, $"{when}: {blocker} is between the camera at {eye} and the truck at {Truck(s).Position}");
    }

    [Fact]
    public void Backing_up_to_the_arena_wall_keeps_the_camera_on_the_arena_side_of_it()
    {
        using var s = Playing();
        float h = LevelDefinitions.Get(1).Look.HalfSize;
        // Facing into the arena, a few metres from the north wall, then reversing onto it.
        Park(s, new Vector3(0, 0, -h + 6f), 180f);
        s.Host.KeyDown(Key.S);
        for (int i = 0; i < 12; i++)
        {
            s.Host.StepSeconds(0.25f);
            ClearView(s, $"reversing, {i * 0.25f + 0.25f:0.00} s");
            var eye = Camera.Main!.Transform.Position;
            // Past the wall's inner face only when up over its top (4 m).
            Assert.True(eye.Z > -h + 1f || eye.Y > 4.4f, $"the camera is in or behind the wall at {eye}");
        }
        s.Host.KeyUp(Key.S);
        Assert.True(Truck(s).Position.Z < -h + 4f, $"the truck never reached the wall: {Truck(s).Position}");
    }

    [Fact]
    public void A_rival_parked_behind_the_truck_never_hides_it_and_the_camera_eases_back_when_it_goes()
    {
        using var s = Playing();
        Park(s, new Vector3(0, 0, 10), 0f); // facing -Z: the camera sits behind, towards +Z
        var chase = s.Handler.chaseCamera!;
        Assert.Equal((0f, 0f), (chase.Clearance.Raise, chase.Clearance.Pull));
        var rival = s.Tracker.totalEnemies.First(e => e.ActiveInHierarchy);
        rival.Transform.SetPositionAndRotation(new Vector3(0, 1.2f, 15f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        s.Host.StepSeconds(0.5f);
        ClearView(s, "rival behind");
        float moved = chase.Clearance.Raise + chase.Clearance.Pull;
        Assert.True(moved > 1f, $"the camera did not move for the rival ({chase.Clearance.Raise} degrees, {chase.Clearance.Pull} m)");

        rival.Transform.Position = new Vector3(40, 1.2f, 40);
        s.Host.Step(4); // past the physics step that moves the rival's body
        Assert.True(chase.Clearance.Raise + chase.Clearance.Pull > moved * 0.6f, "the camera jumped back");
        s.Host.StepSeconds(3f);
        Assert.True(chase.Clearance.Raise + chase.Clearance.Pull < 0.1f, $"still moved: {chase.Clearance.Raise} degrees, {chase.Clearance.Pull} m");
    }
}
