/*
 * Checks ray queries against boxes, a height field and a triangle mesh: which object is hit, at
 * what distance, and what is passed over. Scene builds a common line of boxes along -Z and steps
 * once before any query; the height field and mesh tests build their own objects. Expected
 * distances follow from box centres and half sizes. The PhysicsQuery alias is needed because the
 * plain name Physics means a namespace here.
 */
using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Physics;
using PhysicsQuery = Crushfield.Platform.Physics.Physics;

namespace Crushfield.Platform.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Seen from the origin at height 2, the near faces are the trigger at 4.5, the ghost at 6.5
    /// and the wall at 9.5. A ray that wrongly stops at one of the first two therefore gives a
    /// clearly different distance. The caller disposes the host.
    /// </summary>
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

        // The direction has length 5, yet the distance must be 10 world units from y 10 down to
        // the ground's top at 0. A result of 2 would mean that it was counted in multiples of the
        // direction.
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
        // The wall's face is 9.5 away, so 9.4 and 9.6 fall just either side of it.
        using var host = Scene();
        Assert.Equal(expected, PhysicsQuery.Raycast(new Vector3(0, 2, 0), -Vector3.UnitZ, maxDistance, mask));
    }

    [Fact]
    public void Ray_all_lists_every_hit_nearest_first_and_degenerate_rays_hit_nothing()
    {
        using var host = Scene();
        // With all layers in the mask the ghost now counts, but the trigger still does not:
        // leaving triggers out does not depend on the layer.
        var hits = PhysicsQuery.RaycastAll(new Vector3(0, 2, 0), -Vector3.UnitZ, 100, PhysicsQuery.AllLayers);
        Assert.Equal(new[] { "Ghost", "Wall" }, hits.Select(h => h.SceneObject!.Name));
        // A zero direction cannot be normalised and a zero length reaches nothing; both must
        // report a miss without throwing.
        Assert.False(PhysicsQuery.Raycast(new Vector3(0, 2, 0), Vector3.Zero, out _));
        Assert.False(PhysicsQuery.Raycast(new Vector3(0, 2, 0), -Vector3.UnitZ, out _, 0));
    }

    [Fact]
    public void Static_collider_moved_with_its_object_is_found_at_the_new_place()
    {
        using var host = Scene();
        var wall = Crushfield.Platform.Objects.SceneObject.Find("Wall")!;
        // The wall has no Rigidbody, so this covers a static collider following its transform.
        // Centred at -20 and 1 deep, it has its near face at -19.5.
        wall.Transform.Position = new Vector3(0, 2, -20);
        host.Step();
        Assert.True(PhysicsQuery.Raycast(new Vector3(0, 2, 0), -Vector3.UnitZ, out var hit, 100));
        Assert.Equal(19.5f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(3.3f, 7.9f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(9.2f, 2.6f)]
    public void Height_field_and_triangle_mesh_are_hit_where_their_surface_is(float x, float z)
    {
        using var host = new TestHost();
        HeightmapCollider field = null!;
        host.LoadFixture(_ =>
        {
            // 11 samples a side, one unit apart, span 10 units, so each x and z in the test data
            // lands inside the field. The sine and the slope in k make the height vary along both
            // axes.
            var heights = new float[11, 11];
            for (int i = 0; i <= 10; i++)
                for (int k = 0; k <= 10; k++)
                    heights[i, k] = MathF.Sin(i * 0.6f) + 0.3f * k;
            var o = new Crushfield.Platform.Objects.SceneObject("Hill");
            o.Transform.Position = new Vector3(100, 0, 0);
            field = o.AddComponent<HeightmapCollider>();
            field.SetHeights(heights, Vector2.One, new Vector2(0, 0));

            // A single sloping triangle.
            var m = new Crushfield.Platform.Objects.SceneObject("Slope");
            // Placed 200 units from the hill, so a ray aimed at one surface cannot meet the other.
            m.Transform.Position = new Vector3(-100, 0, 0);
            m.AddComponent<MeshCollider>().SetMesh(
                new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 20), new Vector3(20, 10, 0) }, new[] { 0, 1, 2 });
        });
        host.Step();
        Assert.True(PhysicsQuery.Raycast(new Vector3(100 + x, 50, z), -Vector3.UnitY, out var hit));
        Assert.Equal("Hill", hit.SceneObject!.Name);
        // Between samples the surface is two flat triangles, so allow the bilinear sample a little.
        Assert.Equal(field.SampleHeight(x, z), hit.Point.Y, 1);

        Assert.True(PhysicsQuery.Raycast(new Vector3(-100 + x, 50, z * 0.4f), -Vector3.UnitY, out hit));
        // The three corners lie on the plane y = x / 2, whatever z is: for x 3.3 the ray must stop
        // at 1.65. The surface is flat, so three decimals can be asked for here.
        Assert.Equal(x / 2, hit.Point.Y, 3);
    }

    [Fact]
    public void Mesh_with_bad_indices_is_refused()
    {
        using var host = new TestHost();
        host.LoadFixture(_ => { });
        var c = new Crushfield.Platform.Objects.SceneObject("Bad").AddComponent<MeshCollider>();
        // Indices 1 and 2 point past the single vertex.
        Assert.Throws<ArgumentOutOfRangeException>(() => c.SetMesh(new[] { Vector3.Zero }, new[] { 0, 1, 2 }));
        // Both indices are in range, but two do not make a triangle. Assert.Throws wants the exact
        // type, so the out-of-range exception derived from this one would not pass.
        Assert.Throws<ArgumentException>(() => c.SetMesh(new[] { Vector3.Zero }, new[] { 0, 0 }));
        c.SetMesh(new[] { Vector3.Zero, Vector3.Zero, Vector3.Zero }, new[] { 0, 1, 2 }); // degenerate: no surface, no failure
        host.Step();
        // The ray runs straight through the point where the collapsed triangle lies, and the scene
        // has no ground that could be hit instead.
        Assert.False(PhysicsQuery.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10));
    }
}
