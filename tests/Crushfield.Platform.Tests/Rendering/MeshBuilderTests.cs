/*
 * Checks generated meshes by walking their index arrays three at a time and testing each
 * triangle's geometry. The cross product of two edges gives the direction a triangle faces, and
 * its dot product with a reference direction must be positive: away from the centre for closed
 * shapes, upward for terrain. Further tests cover height sampling, merging of transformed parts
 * and the refusal of damaged meshes.
 */
using System.Numerics;
using Crushfield.Platform.Rendering;

namespace Crushfield.Platform.Tests.Drawing;

public sealed class MeshBuilderTests
{
    public static TheoryData<string> ClosedShapes => new() { "box", "cylinder", "sphere", "wedge" };

    /// <summary>
    /// Needs an arm for each name in ClosedShapes; a name without one throws and fails its test
    /// case.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 3)),
        "cylinder" => MeshBuilder.Cylinder(0.8f, 2f, 12),
        "sphere" => MeshBuilder.Sphere(1.5f, 12, 8),
        "wedge" => MeshBuilder.Wedge(new Vector3(2, 1, 4)),
        _ => throw new ArgumentException(shape),
    };

    // Back-face culling hides any triangle wound the wrong way, so every face of a closed,
    // convex shape must point away from its centre, and its vertex normals must agree.
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_are_valid_and_every_face_points_outward(string shape)
    {
        var m = Make(shape);
        Assert.True(m.IsValid(out var problem), problem);
        // The mean of the vertices lies inside every one of these shapes (the wedge's slope runs through its bounds' centre).
        var centre = m.Vertices.Aggregate(Vector3.Zero, (a, v) => a + v) / m.VertexCount;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Indices[i]], b = m.Vertices[m.Indices[i + 1]], c = m.Vertices[m.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // A triangle squeezed to a line or point has no facing, so its dot products would mean
            // nothing. The limit is on the squared cross product: 1e-10 corresponds to an area of
            // 0.000005.
            if (face.LengthSquared() < 1e-10f) continue; // sphere poles
            var mid = (a + b + c) / 3;
            Assert.True(Vector3.Dot(face, mid - centre) > 0, $"{shape}: triangle {i / 3} faces inward");
            // A positive dot product allows up to 90 degrees between the two, which leaves room
            // for smooth normals that lean away from the flat face.
            foreach (var k in new[] { m.Indices[i], m.Indices[i + 1], m.Indices[i + 2] })
                Assert.True(Vector3.Dot(m.Normals[k], face) > 0, $"{shape}: normal of vertex {k} disagrees with its face");
        }
    }

    [Fact]
    public void Heightmap_samples_match_its_triangles_and_face_up()
    {
        var map = MeshBuilder.Heightmap(20, 10, 8, (x, z) => MathF.Sin(x * 0.7f) * 2 + z * 0.3f);
        // Eight cells along a side need nine samples, and two triangles per cell give 128.
        Assert.Equal(9, map.Heights.GetLength(0));
        Assert.Equal(8 * 8 * 2, map.Mesh.TriangleCount);
        var m = map.Mesh;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Indices[i]], b = m.Vertices[m.Indices[i + 1]], c = m.Vertices[m.Indices[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            Assert.True(n.Y > 0, "terrain triangle faces down");
            // A point inside the triangle must sample onto the triangle's own plane.
            var p = a * 0.2f + b * 0.3f + c * 0.5f;
            float expected = p.Y;
            // The weights 0.2, 0.3 and 0.5 are positive and add up to 1, so p is strictly inside
            // the triangle and its Y is the plane's height there.
            Assert.Equal(expected, map.SampleHeight(p.X, p.Z), 3);
        }
        // Outside the map the edge height holds rather than extrapolating.
        Assert.Equal(map.SampleHeight(10, 0), map.SampleHeight(50, 0), 4);
    }

    [Fact]
    public void Merge_places_each_part_tints_it_and_keeps_mirrored_parts_facing_out()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var moved = Matrix4x4.CreateTranslation(10, 0, 0);
        // The left matrix acts first: the box is mirrored about its own centre, then moved to x =
        // -10. Swapped, the mirror would carry it to +10. Mirroring reverses the winding, so the
        // merge has to turn these triangles round again.
        var mirrored = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0);
        var merged = MeshBuilder.Merge([(box, moved, Color.Red), (box, mirrored, null)]);

        Assert.True(merged.IsValid(out var problem), problem);
        Assert.Equal(box.VertexCount * 2, merged.VertexCount);
        Assert.Equal(new Vector3(-10.5f, -0.5f, -0.5f), merged.BoundsMin);
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), merged.BoundsMax);
        Assert.Equal(Color.Red, merged.Colors![0]);
        // The second part starts at this vertex. It was given no tint, yet needs a colour because
        // the first part has one, and white fills in.
        Assert.Equal(Color.White, merged.Colors![box.VertexCount]);
        // Second half: every face still points away from its own centre (-10, 0, 0).
        for (int i = box.Indices.Length; i < merged.Indices.Length; i += 3)
        {
            Vector3 a = merged.Vertices[merged.Indices[i]], b = merged.Vertices[merged.Indices[i + 1]], c = merged.Vertices[merged.Indices[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3 - new Vector3(-10, 0, 0)) > 0);
        }
    }

    [Theory]
    [InlineData("normals")]
    [InlineData("index")]
    [InlineData("count")]
    public void A_broken_mesh_is_reported_not_drawn(string fault)
    {
        var m = MeshBuilder.Box(Vector3.One);
        // Each case breaks one rule: fewer normals than vertices, an index past the last vertex,
        // or an index count that does not divide into triangles.
        switch (fault)
        {
            case "normals": m.Normals = m.Normals[..3]; break;
            case "index": m.Indices = [0, 1, 999]; break;
            case "count": m.Indices = [0, 1]; break;
        }
        Assert.False(m.IsValid(out var problem));
        Assert.NotNull(problem);
    }
}
