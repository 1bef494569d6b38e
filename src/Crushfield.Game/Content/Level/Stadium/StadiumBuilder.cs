using System.Numerics;
using Crushfield.Game.Content.Art;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Level.Stadium;

/// <summary>The surfaces of a level's stadium that the weather tints: the arena floor and its tyre tracks.</summary>
public sealed class StadiumSurfaces : Component
{
    public Material? Ground;
    public Material? Tracks;
}

/// <summary>
/// The looks of a level's stadium, built around the colliders the level already has: a dirt floor
/// with colour patches, worn driving lines and tyre tracks; walls of cast concrete with a jersey
/// base, sponsor boards and a steel cap; boulders; ramps of planks on steel. All of it merges into
/// a handful of meshes, one per material.
/// </summary>
public static class StadiumBuilder
{
    public static Material GroundMaterial(ArenaLook look, float halfSize)
        => new(Color.White, ArtTextures.Dirt, "ArenaDirt") { MainTextureScale = new Vector2(halfSize / 5f, halfSize / 5f), Specular = 0.06f };

    /// <summary>
    /// The arena floor: a grid whose vertex colours carry the level's dirt, lighter and darker
    /// patches, a darker band churned up along the walls and a worn ring round the middle.
    /// </summary>
    public static Mesh Ground(ArenaLook look, float size, int seed)
    {
        var mesh = MeshBuilder.Plane(size, size, 32, 1f);
        var baseColour = new Color(look.GroundColor.X, look.GroundColor.Y, look.GroundColor.Z);
        var accent = new Color(look.GroundAccent.X, look.GroundAccent.Y, look.GroundAccent.Z);
        float h = look.HalfSize;
        var colours = new Color[mesh.VertexCount];
        var normals = mesh.Normals;
        for (int i = 0; i < colours.Length; i++)
        {
            var p = mesh.Vertices[i];
            float patch = ArtNoise.Fractal(p.X / 22f, p.Z / 22f, seed);
            float fine = ArtNoise.Value(p.X / 4f, p.Z / 4f, seed + 7);
            var c = Color.Lerp(baseColour, accent, Math.Clamp(patch * 1.6f - 0.3f, 0, 1));
            // Churned dirt along the walls and a worn ring where the trucks circle.
            float edge = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) / h;
            float ring = MathF.Abs(new Vector2(p.X, p.Z).Length() - h * 0.45f) / (h * 0.08f);
            float dark = 0.08f * Math.Clamp((edge - 0.82f) * 8f, 0, 1) + 0.07f * Math.Clamp(1 - ring, 0, 1) + 0.06f * (fine - 0.5f);
            colours[i] = (c * (1 - dark)).WithAlpha(1);
            // Small bumps in the light only: the floor the wheels roll on stays flat.
            float dx = ArtNoise.Value((p.X + 0.5f) / 3f, p.Z / 3f, seed + 3) - ArtNoise.Value((p.X - 0.5f) / 3f, p.Z / 3f, seed + 3);
            float dz = ArtNoise.Value(p.X / 3f, (p.Z + 0.5f) / 3f, seed + 3) - ArtNoise.Value(p.X / 3f, (p.Z - 0.5f) / 3f, seed + 3);
            normals[i] = Vector3.Normalize(new Vector3(-dx * 0.5f, 1, -dz * 0.5f));
        }
        mesh.Colors = colours;
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// Tyre tracks laid over the floor: loops round the middle, swerves and figure-eights, each a
    /// pair of tread strips a truck's width apart that fade in and out.
    /// </summary>
    public static Mesh Tracks(float halfSize, int seed, Color colour, float lift = 0.02f)
    {
        var b = new ShapeBuilder { Occludes = false };
        var r = new Random(seed);
        float h = halfSize - 8f;
        var paths = new List<List<Vector2>>();
        for (int i = 0; i < 3; i++)
        {
            // Loops of different sizes round the middle, not quite centred.
            float rad = h * (0.25f + 0.15f * i), cx = (float)(r.NextDouble() - 0.5) * 10, cz = (float)(r.NextDouble() - 0.5) * 10;
            float a0 = (float)r.NextDouble() * MathF.Tau, sweep = MathF.PI * (1.1f + (float)r.NextDouble() * 0.8f);
            paths.Add(Arc(new Vector2(cx, cz), rad, a0, sweep, 28));
        }
        for (int i = 0; i < 3; i++)
        {
            // Swerves: an S from one side of the arena towards the other.
            var start = new Vector2((float)(r.NextDouble() * 2 - 1) * h, (float)(r.NextDouble() * 2 - 1) * h);
            var dir = Vector2.Normalize(-start + new Vector2((float)(r.NextDouble() - 0.5) * h, (float)(r.NextDouble() - 0.5) * h));
            var pts = new List<Vector2>();
            float bend = (float)(r.NextDouble() - 0.5) * 2.4f;
            for (int k = 0; k <= 24; k++)
            {
                float t = k / 24f;
                var side = new Vector2(-dir.Y, dir.X);
                pts.Add(start + dir * (t * h * 1.1f) + side * MathF.Sin(t * MathF.PI * 1.5f) * bend * 8f);
            }
            paths.Add(pts);
        }
        {
            // One figure-eight where the trucks showed off.
            var c = new Vector2((float)(r.NextDouble() - 0.5) * h, (float)(r.NextDouble() - 0.5) * h);
            var pts = new List<Vector2>();
            for (int k = 0; k <= 48; k++)
            {
                float t = MathF.Tau * k / 48;
                pts.Add(c + new Vector2(MathF.Sin(t) * 14f, MathF.Sin(2 * t) * 7f));
            }
            paths.Add(pts);
        }
        foreach (var path in paths)
        {
            var clipped = path.Select(p => Vector2.Clamp(p, new Vector2(-h), new Vector2(h))).ToList();
            foreach (float offset in new[] { -1.35f, 1.35f }) Strip(b, clipped, offset, 0.6f, lift, colour);
        }
        return b.Build("TyreTracks");
    }

    private static List<Vector2> Arc(Vector2 centre, float radius, float start, float sweep, int steps)
    {
        var pts = new List<Vector2>(steps + 1);
        for (int k = 0; k <= steps; k++)
        {
            float a = start + sweep * k / steps;
            pts.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return pts;
    }

    /// <summary>A flat ribbon along a path, offset sideways, fading in and out at its ends.</summary>
    private static void Strip(ShapeBuilder b, List<Vector2> path, float offset, float width, float y, Color colour)
    {
        float v = 0;
        for (int k = 0; k + 1 < path.Count; k++)
        {
            Vector2 p0 = path[k], p1 = path[k + 1];
            var d0 = Direction(path, k); var d1 = Direction(path, k + 1);
            var s0 = new Vector2(-d0.Y, d0.X); var s1 = new Vector2(-d1.Y, d1.X);
            float len = Vector2.Distance(p0, p1);
            float v1 = v + len / (width * 1.5f);
            float f0 = Fade(k, path.Count), f1 = Fade(k + 1, path.Count);
            Vector3 P(Vector2 p, Vector2 side, float across) => new(p.X + side.X * (offset + across), y, p.Y + side.Y * (offset + across));
            var a = P(p0, s0, -width / 2); var bb = P(p0, s0, width / 2);
            var c = P(p1, s1, width / 2); var d = P(p1, s1, -width / 2);
            // Wound to face up; each end carries its own fade.
            int firstVertex = b.VertexCount;
            b.Quad(a, bb, c, d, new Vector2(0, v), new Vector2(1, v), new Vector2(1, v1), new Vector2(0, v1));
            int corner = 0;
            b.Reshape(firstVertex, (p, _) => (p, colour.WithAlpha(colour.A * (corner++ < 2 ? f0 : f1))), keepNormals: true);
            v = v1;
        }
    }

    private static Vector2 Direction(List<Vector2> path, int k)
    {
        var a = path[Math.Max(0, k - 1)]; var b = path[Math.Min(path.Count - 1, k + 1)];
        var d = b - a;
        return d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitX;
    }

    private static float Fade(int k, int count) => Math.Clamp(MathF.Min(k, count - 1 - k) / 4f, 0f, 1f);

    /// <summary>The four walls round an arena of half size <paramref name="h"/>: each block's centre and size.</summary>
    public static (Vector3 Centre, Vector3 Size)[] WallBlocks(float h) =>
    [
        (new Vector3(0, 2f, -h), new Vector3(h * 2 + 4, 4f, 2f)),
        (new Vector3(0, 2f, h), new Vector3(h * 2 + 4, 4f, 2f)),
        (new Vector3(-h, 2f, 0), new Vector3(2f, 4f, h * 2)),
        (new Vector3(h, 2f, 0), new Vector3(2f, 4f, h * 2)),
    ];

    /// <summary>
    /// The looks of all four walls of <paramref name="look"/>'s arena under <paramref name="parent"/>:
    /// one concrete mesh and one of sponsor boards, starting at board <paramref name="firstBoard"/>.
    /// </summary>
    public static void WallLooks(SceneObject parent, ArenaLook look, int firstBoard)
    {
        var concrete = new ShapeBuilder();
        var boards = new ShapeBuilder { Occludes = false };
        var tint = Color.Lerp(new Color(0.78f, 0.77f, 0.74f), new Color(look.WallColor.X, look.WallColor.Y, look.WallColor.Z), 0.35f);
        int board = firstBoard;
        foreach (var (pos, size) in WallBlocks(look.HalfSize)) Wall(concrete, boards, pos, size, tint, ref board);
        MeshObjects.Create("Walls", concrete.Build("Walls"), new Material(Color.White, ArtTextures.Concrete, "Concrete") { MainTextureScale = new Vector2(6, 6), Specular = 0.1f }, parent)
            .GetComponent<MeshRenderer>()!.IsStatic = true;
        MeshObjects.Create("Boards", boards.Build("Boards"), new Material(Color.White, ArtTextures.Banners, "Boards") { Specular = 0.25f }, parent)
            .GetComponent<MeshRenderer>()!.IsStatic = true;
    }

    /// <summary>
    /// The walls' looks for a wall collider of <paramref name="size"/> at <paramref name="centre"/>:
    /// concrete into <paramref name="concrete"/>, boards into <paramref name="boards"/>. The inner face
    /// is the one towards the arena's middle.
    /// </summary>
    public static void Wall(ShapeBuilder concrete, ShapeBuilder boards, Vector3 centre, Vector3 size, Color tint, ref int board)
    {
        concrete.Paint(tint).Box(centre, size);
        // Which way is in, and along.
        bool alongX = size.X > size.Z;
        var inward = alongX ? new Vector3(0, 0, -MathF.Sign(centre.Z)) : new Vector3(-MathF.Sign(centre.X), 0, 0);
        var along = alongX ? Vector3.UnitX : Vector3.UnitZ;
        float length = alongX ? size.X : size.Z, half = (alongX ? size.Z : size.X) / 2;
        var face = centre - new Vector3(0, centre.Y, 0) + inward * half;
        // The jersey base: a slim sloped kerb in sections, with a yellow line along its top.
        const float section = 8f;
        int sections = (int)MathF.Floor((length - 2f) / section);
        float start = -sections * section / 2;
        for (int i = 0; i < sections; i++)
        {
            float a = start + i * section + 0.04f, bEnd = start + (i + 1) * section - 0.04f;
            var c = new Vector3[8];
            for (int k = 0; k < 8; k++)
            {
                bool hiX = (k & 1) != 0, hiY = (k & 2) != 0, hiZ = (k & 4) != 0;
                float s = hiX ? bEnd : a;
                float y = hiY ? 1.0f : 0f;
                float out_ = hiZ ? (hiY ? 0.06f : 0.28f) : -0.02f;
                c[k] = face + along * s + inward * out_ + new Vector3(0, y, 0);
            }
            concrete.Paint(tint * 1.08f).Block(c);
        }
        concrete.Paint(new Color(0.95f, 0.78f, 0.1f)).Box(face + inward * 0.07f + new Vector3(0, 1.02f, 0), AlongSize(alongX, sections * section, 0.04f, 0.1f));
        // Sponsor boards above the kerb.
        const float boardLength = 8f, boardHeight = 2f, gap = 0.3f;
        int count = (int)MathF.Floor(length / (boardLength + gap));
        float first = -count * (boardLength + gap) / 2 + gap / 2;
        for (int i = 0; i < count; i++)
        {
            float s0 = first + i * (boardLength + gap), s1 = s0 + boardLength;
            var (u0, v0, u1, v1) = ArtTextures.BoardUv(board++);
            var p0 = face + along * s0 + inward * 0.03f + new Vector3(0, 1.45f, 0);
            var p1 = face + along * s1 + inward * 0.03f + new Vector3(0, 1.45f, 0);
            var up = new Vector3(0, boardHeight, 0);
            // Facing in: left to right as seen from the middle.
            bool flip = Vector3.Dot(Vector3.Cross(along, Vector3.UnitY), inward) < 0;
            var (l, r) = flip ? (p1, p0) : (p0, p1);
            boards.Paint(Color.White).Quad(l, r, r + up, l + up, new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), new Vector2(u0, v0));
            // The board's frame.
            concrete.Paint(new Color(0.2f, 0.2f, 0.22f)).Box((p0 + p1) / 2 + up / 2 - inward * 0.03f, AlongSize(alongX, boardLength + 0.12f, boardHeight + 0.12f, 0.04f));
        }
        // A steel cap along the top.
        concrete.Paint(new Color(0.32f, 0.33f, 0.36f)).Box(centre with { Y = size.Y + 0.06f }, new Vector3(size.X + 0.1f, 0.12f, size.Z + 0.1f), 0.03f);
    }

    private static Vector3 AlongSize(bool alongX, float length, float height, float depth)
        => alongX ? new Vector3(length, height, depth) : new Vector3(depth, height, length);

    /// <summary>A faceted boulder of radius <paramref name="radius"/> sitting on its base, in rock greys with lichen.</summary>
    public static void Boulder(ShapeBuilder b, Vector3 at, float radius, int seed)
    {
        int first = b.VertexCount;
        b.Paint(new Color(0.5f, 0.48f, 0.45f)).Sphere(at, radius, 9, 5);
        b.BakeBoulder(first, at, radius, seed);
    }

    /// <summary>A ramp deck of planks between steel rails, <paramref name="size"/> as its collider, centred.</summary>
    public static Mesh RampDeck(Vector3 size)
    {
        var b = new ShapeBuilder();
        var steel = new Color(0.36f, 0.37f, 0.4f);
        int planks = Math.Max(4, (int)(size.Z / 0.5f));
        float pl = size.Z / planks;
        for (int i = 0; i < planks; i++)
        {
            float z = -size.Z / 2 + pl * (i + 0.5f);
            float tone = 0.85f + 0.15f * ArtNoise.Hash(i, 3, 71);
            b.Paint(new Color(0.58f * tone, 0.42f * tone, 0.26f * tone)).Box(new Vector3(0, 0, z), new Vector3(size.X - 0.5f, size.Y, pl - 0.04f));
        }
        foreach (float x in new[] { -1f, 1f })
            b.Paint(steel).Box(new Vector3(x * (size.X / 2 - 0.12f), 0.05f, 0), new Vector3(0.24f, size.Y + 0.12f, size.Z), 0.03f);
        return b.Build("RampDeck");
    }
}

internal static class BoulderShaping
{
    /// <summary>Knocks a sphere's vertices about (the same place always moves the same way, so the bands stay joined) and stains it; it sits flat on the ground 0.4 radius below its centre.</summary>
    public static void BakeBoulder(this ShapeBuilder b, int first, Vector3 centre, float radius, int seed) => b.Reshape(first, (p, c) =>
    {
        var d = p - centre;
        float n = ArtNoise.Value(d.X * 1.7f + seed, d.Z * 1.7f, seed) * 0.5f + ArtNoise.Value(d.Y * 2.1f, d.X * 2.1f + seed, seed + 1) * 0.5f;
        var moved = centre + d * (0.78f + 0.42f * n);
        float ground = centre.Y - radius * 0.4f;
        moved.Y = ground + (MathF.Max(moved.Y, ground) - ground) * 0.85f;
        float tone = 0.8f + 0.3f * n;
        var col = new Color(c.R * tone, c.G * tone * (n > 0.62f ? 1.08f : 1f), c.B * tone * 0.96f);
        return (moved, col);
    });

}
