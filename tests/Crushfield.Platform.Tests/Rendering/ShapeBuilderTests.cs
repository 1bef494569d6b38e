/*
 * Checks the geometry that ShapeBuilder produces: winding, size, shared vertices, colours, texture
 * coordinates and baked occlusion. Each test adds shapes to a builder, calls Build and inspects
 * the arrays of the resulting mesh, where three indices make a triangle. Make turns a shape name
 * into a mesh and a point inside it, which the outward-facing theory measures against. No host is
 * needed, as nothing here touches a scene.
 */
using System.Numerics;
using Crushfield.Platform.Rendering;

namespace Crushfield.Platform.Tests.Drawing;

public sealed class ShapeBuilderTests
{
    /// <summary>
    /// These names must match the cases in Make; one without a case would leave the builder empty.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new() { "box", "beveled box", "gridded box", "raked cab", "cylinder", "cone", "sphere", "lathe", "rotated box" };

    /// <summary>
    /// The returned point need not be the exact middle. For a convex shape, every face points away
    /// from whichever interior point is chosen.
    /// </summary>
    private static (Mesh Mesh, Vector3 Centre) Make(string shape)
    {
        var b = new ShapeBuilder();
        var centre = Vector3.Zero;
        switch (shape)
        {
            case "box": b.Box(Vector3.Zero, new Vector3(2, 1, 3)); break;
            case "beveled box": b.Box(Vector3.Zero, new Vector3(2, 1, 3), 0.15f); break;
            case "gridded box": b.Box(Vector3.Zero, new Vector3(2, 1, 3), 0.15f, cell: 0.5f); break;
            // The eight corners are listed with x changing fastest, then y, then z.
            case "raked cab":
                // The top leans back: a windscreen and a rear window at different angles.
                b.Block([new(-1, 0, -1), new(1, 0, -1), new(-0.8f, 1, -0.4f), new(0.8f, 1, -0.4f),
                         new(-1, 0, 1), new(1, 0, 1), new(-0.8f, 1, 0.8f), new(0.8f, 1, 0.8f)], 0.1f);
                centre = new Vector3(0, 0.5f, 0.1f);
                break;
            // The point is midway between the two ends: (1, 0, 0) and (-1, 2, 1) give (0, 1, 0.5).
            case "cylinder": b.Cylinder(new Vector3(1, 0, 0), new Vector3(-1, 2, 1), 0.5f, segments: 10); centre = new Vector3(0, 1, 0.5f); break;
            case "cone": b.Cylinder(Vector3.Zero, new Vector3(0, 0, 2), 0.8f, 0.2f, 10); centre = new Vector3(0, 0, 0.7f); break;
            case "sphere": b.Sphere(new Vector3(3, 1, 0), 1f, 10, 6); centre = new Vector3(3, 1, 0); break;
            // A profile point holds radius, height and the U coordinate. The first and last radius
            // are 0, which closes the shape at both ends.
            case "lathe": b.Lathe([new(0, 0, 0), new(1, 0, 0.1f), new(1.2f, 0.5f, 0.5f), new(1, 1, 0.9f), new(0, 1, 1)], 12); centre = new Vector3(0, 0.5f, 0); break;
            case "rotated box":
                // The placement has to be set before the box is added. Its uneven scale also tests
                // the normals, which go wrong if they are transformed like positions.
                b.At(new Vector3(5, 0, 0), Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, 0.2f), new Vector3(1, 2, 1));
                b.Box(Vector3.Zero, Vector3.One, 0.1f);
                centre = new Vector3(5, 0, 0);
                break;
        }
        return (b.Build(shape), centre);
    }

    // Back-face culling hides any triangle wound the wrong way; every face of these convex shapes
    // must point away from the centre, and the vertex normals must agree with their faces.
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Shapes_are_valid_and_every_face_points_outward(string shape)
    {
        var (m, centre) = Make(shape);
        Assert.True(m.IsValid(out var problem), problem);
        Assert.NotNull(m.Colors);
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Indices[i]], b = m.Vertices[m.Indices[i + 1]], c = m.Vertices[m.Indices[i + 2]];
            // The cross product points to the side from which the triangle runs counter-clockwise,
            // and its length is twice the area, so one vector serves both the area and the
            // direction check.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 1e-12f, $"{shape}: triangle {i / 3} has no area");
            Assert.True(Vector3.Dot(face, (a + b + c) / 3 - centre) > 0, $"{shape}: triangle {i / 3} faces inward");
            // Normals may be smoothed across faces, so they need not match exactly. A dot product
            // over 0.2 allows up to about 78 degrees.
            foreach (var k in new[] { m.Indices[i], m.Indices[i + 1], m.Indices[i + 2] })
                Assert.True(Vector3.Dot(m.Normals[k], Vector3.Normalize(face)) > 0.2f, $"{shape}: normal of vertex {k} disagrees with its face");
        }
    }

    [Fact]
    public void A_coil_spring_spans_its_two_ends_and_faces_outward_along_its_wire()
    {
        var b = new ShapeBuilder();
        b.Coil(new Vector3(0, 0, 0), new Vector3(0, 0, 2), 0.3f, 0.04f, turns: 5);
        var m = b.Build();
        Assert.True(m.IsValid(out var problem), problem);
        Assert.InRange(m.BoundsMin.Z, -0.05f, 0.05f);
        Assert.InRange(m.BoundsMax.Z, 1.95f, 2.05f);
        // A coil is not convex, so no single inner point tells outside from inside. The normal of
        // the triangle's first vertex serves as the outward direction instead.
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Indices[i]], c1 = m.Vertices[m.Indices[i + 1]], c2 = m.Vertices[m.Indices[i + 2]];
            var face = Vector3.Cross(c1 - a, c2 - a);
            // A triangle with almost no area has no dependable direction, so it is passed over
            // here, unlike in the test of the closed shapes.
            if (face.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(m.Normals[m.Indices[i]], face) > 0, $"coil triangle {i / 3} faces into its wire");
        }
    }

    [Fact]
    public void A_bevel_adds_edge_strips_and_corners_but_keeps_the_outer_size()
    {
        var sharp = new ShapeBuilder(); sharp.Box(Vector3.Zero, new Vector3(2, 1, 3));
        var round = new ShapeBuilder(); round.Box(Vector3.Zero, new Vector3(2, 1, 3), 0.2f);
        Assert.Equal(12, sharp.TriangleCount);
        // Six faces of two triangles, twelve edge strips of two and eight corners of one: 12 + 24
        // + 8 = 44.
        Assert.Equal(6 * 2 + 12 * 2 + 8, round.TriangleCount);
        var m = round.Build();
        // The bevel cuts into the box and doesn't grow it, so the bounds are still half of 2, 1
        // and 3 either way.
        Assert.Equal(new Vector3(-1, -0.5f, -1.5f), m.BoundsMin);
        Assert.Equal(new Vector3(1, 0.5f, 1.5f), m.BoundsMax);
    }

    [Fact]
    public void A_gridded_face_shares_its_vertices_so_a_dent_in_its_middle_has_something_to_move()
    {
        var b = new ShapeBuilder();
        b.Box(Vector3.Zero, new Vector3(2, 1, 2), cell: 0.5f);
        var m = b.Build();
        // The top is split into 4 x 4 cells on a shared 5 x 5 grid; the underside stays one quad.
        Assert.Contains(m.Vertices, v => v == new Vector3(0, 0.5f, 0));
        Assert.DoesNotContain(m.Vertices, v => v == new Vector3(0, -0.5f, 0));
        // Four sides of 4 x 2 cells give 64 triangles, the top's 4 x 4 cells give 32 and the plain
        // underside 2, 98 in total.
        Assert.Equal(4 * (4 * 2 * 2) + 4 * 4 * 2 + 2, m.TriangleCount);
    }

    [Fact]
    public void Each_shape_keeps_the_colour_it_was_painted_and_a_mirrored_placement_still_faces_out()
    {
        var b = new ShapeBuilder();
        b.Paint(Color.Red).Box(Vector3.Zero, Vector3.One);
        // A negative scale on one axis reverses the winding, so the builder has to turn the
        // triangles round to keep them facing out.
        b.Paint(Color.Blue).At(new Vector3(3, 0, 0), scale: new Vector3(-1, 1, 1)).Box(Vector3.Zero, Vector3.One);
        var m = b.Build();
        // A plain box has 24 vertices, four for each face, so the first 24 belong to the red box
        // and the rest to the blue one.
        Assert.All(m.Colors![..24], c => Assert.Equal(Color.Red, c));
        Assert.All(m.Colors![24..], c => Assert.Equal(Color.Blue, c));
        // Index 36 is where the second box starts, after 12 triangles of three. Its centre (3, 0,
        // 0) is subtracted to test the direction.
        for (int i = 36; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Indices[i]], c1 = m.Vertices[m.Indices[i + 1]], c2 = m.Vertices[m.Indices[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(c1 - a, c2 - a), (a + c1 + c2) / 3 - new Vector3(3, 0, 0)) > 0, "the mirrored box faces inward");
        }
    }

    [Fact]
    public void A_lathe_carries_its_profile_U_across_and_wraps_V_around()
    {
        var b = new ShapeBuilder();
        b.Lathe([new(1, 0, 0.1f), new(1, 1, 0.9f)], 8, vTurns: 3);
        var m = b.Build();
        Assert.Equal(new[] { 0.1f, 0.9f }, m.Uvs.Select(u => u.X).Distinct().Order());
        Assert.Equal(0f, m.Uvs.Min(u => u.Y));
        // V must reach the full 3 and not stop one segment short at 2.625, so the seam needs
        // vertices for both V = 0 and V = 3.
        Assert.Equal(3f, m.Uvs.Max(u => u.Y), 4);
        // Eight segments with one quad each make 16 triangles; an open profile gets no caps.
        Assert.Equal(16, m.TriangleCount);
    }

    [Fact]
    public void Baked_occlusion_darkens_what_is_hidden_and_leaves_open_tops_bright()
    {
        var b = new ShapeBuilder();
        // A slab with a roof close over it: the slab's top is covered, the roof's top is open sky.
        b.Box(new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4));
        b.Box(new Vector3(0, 1.6f, 0), new Vector3(6, 0.2f, 6));
        // The bake comes after both boxes so that one can shade the other. The slab ends at y = 1
        // and the roof begins at 1.5, a gap of 0.5 that is well within the reach of 2.
        b.BakeOcclusion(reach: 2f, strength: 0.6f, groundY: 0f);
        var m = b.Build();
        // No paint was set, so an unshaded vertex has a red value of 1. Average throws on an empty
        // selection, so a filter that matches nothing fails the test.
        float Brightness(Func<Vector3, Vector3, bool> where)
            => Enumerable.Range(0, m.VertexCount).Where(i => where(m.Vertices[i], m.Normals[i])).Average(i => m.Colors![i].R);
        float slabTop = Brightness((p, n) => n.Y > 0.9f && MathF.Abs(p.Y - 1f) < 1e-3f);
        float roofTop = Brightness((p, n) => n.Y > 0.9f && MathF.Abs(p.Y - 1.7f) < 1e-3f);
        // The height limit keeps out the roof's own sides, which start at y = 1.5.
        float slabSide = Brightness((p, n) => MathF.Abs(n.X) > 0.9f && p.Y < 1.01f);
        Assert.Equal(1f, roofTop, 3);
        Assert.True(slabTop < 0.6f, $"covered top {slabTop}");
        Assert.True(slabSide < 1f && slabSide > slabTop, $"side {slabSide}, top {slabTop}");
    }

    [Fact]
    public void A_copied_mesh_is_placed_and_tinted()
    {
        var b = new ShapeBuilder();
        b.Paint(new Color(0.5f, 0.5f, 0.5f)).At(new Vector3(0, 2, 0)).Add(MeshBuilder.Box(1, 1, 1));
        var m = b.Build();
        // The lower corner of a unit box is at -0.5, and the placement lifts it by 2 to 1.5.
        Assert.Equal(new Vector3(-0.5f, 1.5f, -0.5f), m.BoundsMin);
        Assert.All(m.Colors!, c => Assert.Equal(0.5f, c.R));
    }
}
