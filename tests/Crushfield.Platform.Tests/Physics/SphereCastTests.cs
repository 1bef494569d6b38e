/*
 * Checks sphere casts: where the sphere stops, what it passes through, and how one body can be
 * left out. The first test uses the static query with a line of boxes along -Z, the second calls
 * PhysicsWorld.Current with a post beside the path and a truck in it. Both scenes are stepped once
 * before the first cast. Distances are those travelled by the sphere's centre, so they fall short
 * of a ray's by the radius when a face is met head on.
 */
using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using PhysicsQuery = Crushfield.Platform.Physics.Physics;

namespace Crushfield.Platform.Tests.Physics;

public class SphereCastTests
{
    [Fact]
    public void A_sphere_stops_where_its_surface_meets_the_wall_and_passes_triggers_and_ignored_layers()
    {
        using var host = new TestHost();
        host.LoadFixture(_ =>
        {
            PhysicsFixtures.Box("Wall", new Vector3(0, 2, -10), new Vector3(10, 4, 1));
            PhysicsFixtures.Box("Trigger", new Vector3(0, 2, -5), new Vector3(10, 4, 1)).GetComponent<BoxCollider>()!.IsTrigger = true;
            PhysicsFixtures.Box("Ghost", new Vector3(0, 2, -7), new Vector3(10, 4, 1)).Layer = PhysicsQuery.IgnoreRaycastLayer;
        });
        host.Step();
        // The direction has length 3, but the distance expected below is still 9 world units, so
        // the length must not scale the result.
        Assert.True(PhysicsQuery.SphereCast(new Vector3(0, 2, 0), 0.5f, -Vector3.UnitZ * 3, out var hit, 100));
        Assert.Equal("Wall", hit.SceneObject!.Name);
        Assert.Equal(9f, hit.Distance, 2); // the wall's face at 9.5, less the radius
        // The sphere touches after 9 units, so a reach of 8.9 just misses.
        Assert.False(PhysicsQuery.SphereCast(new Vector3(0, 2, 0), 0.5f, -Vector3.UnitZ, out _, 8.9f));
        Assert.False(PhysicsQuery.SphereCast(new Vector3(0, 2, 0), 0.5f, Vector3.Zero, out _, 100));
    }

    [Fact]
    public void A_sphere_catches_a_post_a_ray_slips_past_and_skips_the_body_it_is_told_to()
    {
        using var host = new TestHost();
        Rigidbody truck = null!;
        host.LoadFixture(_ =>
        {
            PhysicsFixtures.Box("Post", new Vector3(0.6f, 2, -6), new Vector3(0.4f, 4, 0.4f));
            truck = PhysicsFixtures.Box("Truck", new Vector3(0, 2, 0), new Vector3(2, 2, 4), mass: 1000).GetComponent<Rigidbody>()!;
        });
        host.Step();
        var world = PhysicsWorld.Current!;
        // The post spans x 0.4 to 0.8, so a ray along x 0 misses it by 0.4, while a sphere of
        // radius 0.5 overlaps it by 0.1. Both start at z -3, clear of the truck's front at -2.
        Assert.False(world.Raycast(new Vector3(0, 2, -3), -Vector3.UnitZ, out _, 20));
        Assert.True(world.SphereCast(new Vector3(0, 2, -3), 0.5f, -Vector3.UnitZ, out var hit, 20));
        Assert.Equal("Post", hit.SceneObject!.Name);

        // From behind the truck the truck is in the way, unless it is left out.
        Assert.True(world.SphereCast(new Vector3(0, 2, 3), 0.5f, -Vector3.UnitZ, out hit, 20));
        Assert.Equal("Truck", hit.SceneObject!.Name);
        // The truck's rear face is at z 2, one unit from the start, less the radius of 0.5.
        Assert.Equal(0.5f, hit.Distance, 1);
        // The same cast with the truck ignored must carry on through it to the post, not merely
        // report a miss.
        Assert.True(world.SphereCast(new Vector3(0, 2, 3), 0.5f, -Vector3.UnitZ, out hit, 20, ignore: truck));
        Assert.Equal("Post", hit.SceneObject!.Name);
    }
}
