using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Physics;
using PhysicsQuery = Crushfield.Platform.Physics.Physics;

namespace Crushfield.Platform.Tests.Physics;

public class RaycastTests
{
    private static TestHost Scene()
    {
        var host = new TestHost();
        host.LoadFixture(_ =>
        {
            PhysicsFixtures.Ground(tag: "ground");
            PhysicsFixtures.Box("Wall", new Vector3(0, 2, -10), new Vector3(10, 4, 1));
            var trigger = PhysicsFixtures.Box("Trigger", new Vector3(0, 2, -5), new Vector3(10, 4, 1));
            trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
            var ghost = PhysicsFixtures.Box("Ghost", new Vector3(0, 2, -7), new Vector3(10, 4, 1));
            ghost.Layer = PhysicsQuery.IgnoreRaycastLayer;
        });
        host.Step();
        return host;
    }

    [Fact]
    public void Ray_hits_the_nearest_solid_surface_with_its_distance_point_and_normal()
    {
        using var host = Scene();
        Assert.True(PhysicsQuery.Raycast(new Vector3(0, 2, 0), -Vector3.UnitZ, out var hit, 100));
        Assert.Equal("Wall", hit.SceneObject!.Name); // the trigger and the ignored layer are passed through
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.Equal(-9.5f, hit.Point.Z, 3);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitZ) > 0.99f);

        Assert.True(PhysicsQuery.Raycast(new Vector3(3, 10, 3), new Vector3(0, -5, 0), out hit));
        Assert.Equal("ground", hit.SceneObject!.Tag);
        Assert.Equal(10f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(9.4f, PhysicsQuery.DefaultRaycastLayers, false)] // too short
    [InlineData(9.6f, PhysicsQuery.DefaultRaycastLayers, true)]
    [InlineData(100f, 0, false)]                                  // nothing in the mask
    public void Ray_respects_length_and_layer_mask(float maxDistance, int mask, bool expected)
    {
        using var host = Scene();
        Assert.Equal(expected, PhysicsQuery.Raycast(new Vector3(0, 2, 0), -Vector3.UnitZ, maxDistance, mask));
    }

    [Fact]
    public void Ray_all_lists_every_hit_nearest_first_and_degenerate_rays_hit_nothing()
    {
        using var host = Scene();
        var hits = PhysicsQuery.RaycastAll(new Vector3(0, 2, 0), -Vector3.UnitZ, 100, PhysicsQuery.AllLayers);
        Assert.Equal(new[] { "Ghost", "Wall" }, hits.Select(h => h.SceneObject!.Name));
        Assert.False(PhysicsQuery.Raycast(new Vector3(0, 2, 0), Vector3.Zero, out _));
        Assert.False(PhysicsQuery.Raycast(new Vector3(0, 2, 0), -Vector3.UnitZ, out _, 0));
    }

    [Fact]
    public void Static_collider_moved_with_its_object_is_found_at_the_new_place()
    {
        using var host = Scene();
        var wall = Crushfield.Platform.Objects.SceneObject.Find("Wall")!;
        wall.Transform.Position = new Vector3(0, 2, -20);
        host.Step();
        Assert.True(PhysicsQuery.Raycast(new Vector3(0, 2, 0), -Vector3.UnitZ, out var hit, 100));
        Assert.Equal(19.5f, hit.Distance, 3);
    }
}
