using System.Numerics;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Presentation;

/// <summary>
/// Scenery dressing in a plain and a snowy version: trees, tyre stacks, grandstands, flags,
/// snowmen and snow heaps. Nothing here is solid; it frames the arena and the cut-scene stages.
/// </summary>
public static class ScenerySets
{
    private static readonly Dictionary<(Color, string), Material> Cache = new();

    private static Material Mat(Color c, string name = "Scenery")
    {
        if (!Cache.TryGetValue((c, name), out var m)) Cache[(c, name)] = m = new Material(c, null, name);
        return m;
    }

    private static readonly Color Bark = new(0.36f, 0.24f, 0.14f);
    private static readonly Color Leaves = new(0.2f, 0.45f, 0.18f);
    private static readonly Color LeavesDark = new(0.14f, 0.33f, 0.15f);
    private static readonly Color SnowWhite = new(0.95f, 0.96f, 1f);
    private static readonly Color Rubber = new(0.16f, 0.16f, 0.17f);
    private static readonly Color Hole = new(0.03f, 0.03f, 0.03f);
    private static readonly Color TyrePaint = new(0.92f, 0.92f, 0.9f);
    private static readonly Color StandBlue = new(0.2f, 0.32f, 0.6f);
    private static readonly Color StandSeat = new(0.75f, 0.2f, 0.16f);
    private static readonly Color Steel = new(0.55f, 0.57f, 0.6f);
    private static readonly Color Carrot = new(0.95f, 0.5f, 0.1f);
    private static readonly Color Concrete = new(0.62f, 0.61f, 0.58f);

    private static SceneObject Part(string name, Mesh mesh, Color color, SceneObject parent, Vector3 at, Quaternion? rot = null)
    {
        var o = MeshObjects.Create(name, mesh, Mat(color), parent, at, rot);
        o.GetComponent<MeshRenderer>()!.IsStatic = true;
        return o;
    }

    private static SceneObject Root(string name, SceneObject parent, Vector3 at, float heading)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = MathUtil.FromEuler(0, heading, 0);
        return o;
    }

    public static SceneObject Tree(SceneObject parent, Vector3 at, float scale, bool snowy)
    {
        var t = Root("Tree", parent, at, 0);
        Part("Trunk", MeshBuilder.Cylinder(0.35f * scale, 3f * scale, 8), Bark, t, new Vector3(0, 1.5f * scale, 0));
        for (int i = 0; i < 3; i++)
        {
            float r = (2.2f - i * 0.6f) * scale;
            float y = (3.2f + i * 1.4f) * scale;
            Part("Crown", MeshBuilder.Sphere(r, 8, 5), i % 2 == 0 ? Leaves : LeavesDark, t, new Vector3(0, y, 0));
            if (snowy) Part("Snow", MeshBuilder.Sphere(r * 0.8f, 8, 4), SnowWhite, t, new Vector3(0, y + r * 0.35f, 0));
        }
        return t;
    }

    public static SceneObject TyreStack(SceneObject parent, Vector3 at, int tyres, bool snowy)
    {
        var s = Root("TyreStack", parent, at, 0);
        // A solid black column reads as a box from across the arena: show each tyre's rounded
        // edge, the gap between tyres, painted bands on every other one and the hole on top.
        for (int i = 0; i < tyres; i++)
        {
            float y = 0.23f + i * 0.46f;
            Part("Tyre", MeshBuilder.Cylinder(0.8f, 0.3f, 16), Rubber, s, new Vector3(0, y, 0));
            Part("Shoulder", MeshBuilder.Cylinder(0.72f, 0.44f, 16), Rubber, s, new Vector3(0, y, 0));
            if (i % 2 == 1) Part("Paint", MeshBuilder.Cylinder(0.81f, 0.1f, 16), TyrePaint, s, new Vector3(0, y, 0));
        }
        float top = tyres * 0.46f;
        Part("Hole", MeshBuilder.Cylinder(0.42f, 0.02f, 14), Hole, s, new Vector3(0, top + 0.005f, 0));
        if (snowy) Part("Snow", MeshBuilder.Cylinder(0.75f, 0.12f, 14), SnowWhite, s, new Vector3(0, top + 0.06f, 0));
        return s;
    }

    /// <summary>A wall of old tyres laid in a row, <paramref name="rows"/> high, along its heading's sideways axis, painted bands on alternate rows.</summary>
    public static SceneObject TyreWall(SceneObject parent, Vector3 at, float heading, int across, int rows, bool snowy)
    {
        var w = Root("TyreWall", parent, at, heading);
        for (int row = 0; row < rows; row++)
            for (int i = 0; i < across - (row % 2); i++)
            {
                // Each row sits in the dips of the one below.
                float x = (i - (across - 1) / 2f + (row % 2) * 0.5f) * 1.55f;
                float y = 0.23f + row * 0.46f;
                Part("Tyre", MeshBuilder.Cylinder(0.78f, 0.44f, 12), Rubber, w, new Vector3(x, y, 0));
                if ((row + i) % 2 == 0) Part("Paint", MeshBuilder.Cylinder(0.79f, 0.1f, 12), TyrePaint, w, new Vector3(x, y, 0));
                if (row == rows - 1) Part(snowy ? "Snow" : "Hole", MeshBuilder.Cylinder(snowy ? 0.7f : 0.4f, 0.02f, 10), snowy ? SnowWhite : Hole, w, new Vector3(x, y + 0.23f, 0));
            }
        return w;
    }

    /// <summary>
    /// A grandstand of stepped seats facing its heading, on a concrete plinth when it must look over
    /// a wall, with a railing, a roof on posts and, unless <paramref name="crowd"/> is off, spectators.
    /// </summary>
    public static SceneObject Grandstand(SceneObject parent, Vector3 at, float heading, float width, bool snowy, int rows = 5, float plinth = 0f, bool crowd = true)
    {
        var g = Root("Grandstand", parent, at, heading);
        float depth = rows * 1.3f;
        if (plinth > 0) Part("Plinth", MeshBuilder.Box(width + 0.6f, plinth, depth + 0.4f), Concrete, g, new Vector3(0, plinth / 2, depth / 2 - 0.65f));
        var seatRows = new List<Content.Level.Stadium.Crowd.Row>();
        for (int row = 0; row < rows; row++)
        {
            float top = plinth + 0.9f + row * 0.9f;
            float z = row * 1.3f;
            Part("Step", MeshBuilder.Box(width, 0.9f + row * 0.9f, 1.3f), StandBlue, g, new Vector3(0, plinth + (0.9f + row * 0.9f) / 2, z));
            Part("Seats", MeshBuilder.Box(width - 0.4f, 0.25f, 0.5f), snowy ? SnowWhite : StandSeat, g, new Vector3(0, top + 0.12f, z - 0.3f));
            seatRows.Add(new(new Vector3(-width / 2 + 0.4f, 0, z - 0.3f), new Vector3(width / 2 - 0.4f, 0, z - 0.3f), top + 0.25f));
        }
        // The front railing, and the roof over the back rows.
        Part("Rail", MeshBuilder.Box(width, 0.06f, 0.06f), Steel, g, new Vector3(0, plinth + 1.05f, -0.62f));
        for (int i = 0; i <= 8; i++)
            Part("RailPost", MeshBuilder.Box(0.05f, 0.6f, 0.05f), Steel, g, new Vector3(-width / 2 + width * i / 8f, plinth + 0.75f, -0.62f));
        float roofY = plinth + rows * 0.9f + 2.7f;
        Part("Roof", MeshBuilder.Box(width + 1f, 0.3f, depth + 1f), snowy ? SnowWhite : Steel, g, new Vector3(0, roofY, depth / 2 - 0.65f));
        for (int i = -1; i <= 1; i += 2)
            Part("Post", MeshBuilder.Cylinder(0.18f, roofY, 8), Steel, g, new Vector3(i * width / 2, roofY / 2, depth - 0.5f));
        if (crowd) Content.Level.Stadium.Crowd.Fill(g, seatRows, unchecked((int)(at.X * 31 + at.Z * 7 + heading)), spacing: 0.9f, occupancy: 0.4f);
        return g;
    }

    public static SceneObject Flag(SceneObject parent, Vector3 at, Color cloth, bool snowy)
    {
        var f = Root("Flag", parent, at, 0);
        Part("Pole", MeshBuilder.Cylinder(0.08f, 6f, 6), Steel, f, new Vector3(0, 3f, 0));
        Part("Cloth", MeshBuilder.Box(1.6f, 1f, 0.05f), cloth, f, new Vector3(0.8f, 5.4f, 0));
        if (snowy) Part("Snow", MeshBuilder.Sphere(0.5f, 8, 5), SnowWhite, f, new Vector3(0, 0.1f, 0));
        return f;
    }

    public static SceneObject Snowman(SceneObject parent, Vector3 at, float heading)
    {
        var s = Root("Snowman", parent, at, heading);
        Part("Base", MeshBuilder.Sphere(1f, 12, 8), SnowWhite, s, new Vector3(0, 0.9f, 0));
        Part("Body", MeshBuilder.Sphere(0.7f, 12, 8), SnowWhite, s, new Vector3(0, 2.2f, 0));
        Part("Head", MeshBuilder.Sphere(0.48f, 12, 8), SnowWhite, s, new Vector3(0, 3.2f, 0));
        Part("Nose", MeshBuilder.Cylinder(0.08f, 0.5f, 6), Carrot, s, new Vector3(0, 3.2f, -0.6f), MathUtil.FromEuler(90, 0, 0));
        Part("Hat", MeshBuilder.Cylinder(0.35f, 0.5f, 10), Rubber, s, new Vector3(0, 3.75f, 0));
        return s;
    }

    public static SceneObject SnowHeap(SceneObject parent, Vector3 at, float size)
    {
        var h = Root("SnowHeap", parent, at, 0);
        Part("Heap", MeshBuilder.Sphere(size, 10, 6), SnowWhite, h, new Vector3(0, -size * 0.45f, 0));
        return h;
    }

    /// <summary>
    /// What stands outside the arena walls: grandstands full of people behind the long walls,
    /// floodlight towers at the corners, trees down the other sides and hills on the horizon.
    /// </summary>
    public static SceneObject Surroundings(string name, float halfSize, int seed, bool snowy, SceneObject? parent = null)
    {
        var root = new SceneObject(name, parent);
        var rng = new Random(seed);
        float h = halfSize;
        float standWidth = h * 1.3f;
        // Behind the north and south walls, raised to look over them, facing in.
        Grandstand(root, new Vector3(0, 0, -(h + 4f)), 180f, standWidth, snowy, rows: 5, plinth: 3.2f);
        Grandstand(root, new Vector3(0, 0, h + 4f), 0f, standWidth, snowy, rows: 5, plinth: 3.2f);
        for (int i = 0; i < 36; i++)
        {
            float along = ((float)rng.NextDouble() * 2 - 1) * (h + 10);
            float outward = h + 7 + (float)rng.NextDouble() * 16;
            var p = (i % 4) switch { 0 => new Vector3(along, 0, -outward), 1 => new Vector3(along, 0, outward), 2 => new Vector3(-outward, 0, along), _ => new Vector3(outward, 0, along) };
            // The stands take the middle of the north and south sides.
            if (i % 4 < 2 && MathF.Abs(along) < standWidth / 2 + 4) p = new Vector3(MathF.Sign(along + 0.01f) * (standWidth / 2 + 6 + (float)rng.NextDouble() * 8), 0, p.Z);
            Tree(root, p, 0.9f + (float)rng.NextDouble() * 0.8f, snowy);
        }
        foreach (var corner in Content.Level.Stadium.StadiumScenery.TowerCorners(h))
            Content.Level.Stadium.StadiumScenery.FloodlightTower(root, corner, snowy);
        Content.Level.Stadium.StadiumScenery.Hills(root, seed, snowy);
        return root;
    }

    /// <summary>Dressing along the inside of the walls: tyre stacks and corner flags; snowmen and heaps when snowy.</summary>
    public static SceneObject ArenaProps(string name, float halfSize, int seed, bool snowy, SceneObject? parent = null)
    {
        var root = new SceneObject(name, parent);
        var rng = new Random(seed);
        float h = halfSize;
        for (int i = 0; i < 12; i++)
        {
            float along = ((float)rng.NextDouble() * 2 - 1) * (h - 12);
            var p = (i % 4) switch { 0 => new Vector3(along, 0, -h + 2.5f), 1 => new Vector3(along, 0, h - 2.5f), 2 => new Vector3(-h + 2.5f, 0, along), _ => new Vector3(h - 2.5f, 0, along) };
            // Every third spot a short tyre wall along the barrier, the others single stacks.
            if (i % 3 == 0) TyreWall(root, p, i % 4 < 2 ? 0f : 90f, 4, 2, snowy);
            else TyreStack(root, p, 2 + i % 3, snowy);
        }
        Color[] cloth = [new(0.9f, 0.2f, 0.15f), new(0.95f, 0.75f, 0.1f), new(0.2f, 0.45f, 0.9f), new(0.2f, 0.7f, 0.3f)];
        int c = 0;
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Flag(root, new Vector3(x * (h - 4), 0, z * (h - 4)), cloth[c++], snowy);
        if (!snowy) return root;
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.Tau * (i + 0.5f) / 4;
            Snowman(root, new Vector3(MathF.Cos(a) * (h - 8), 0, MathF.Sin(a) * (h - 8)), i * 90f);
        }
        for (int i = 0; i < 20; i++)
        {
            float along = ((float)rng.NextDouble() * 2 - 1) * (h - 6);
            var p = (i % 4) switch { 0 => new Vector3(along, 0, -h + 1.5f), 1 => new Vector3(along, 0, h - 1.5f), 2 => new Vector3(-h + 1.5f, 0, along), _ => new Vector3(h - 1.5f, 0, along) };
            SnowHeap(root, p, 1.2f + (float)rng.NextDouble() * 1.5f);
        }
        return root;
    }

    /// <summary>Merges a finished set into a few draw calls; call while the set is still shown. Far scenery casts no shadow.</summary>
    public static void Finish(SceneObject set, bool show, bool shadows = true)
    {
        foreach (var batch in StaticBatch.Combine(set))
            batch.GetComponent<MeshRenderer>()!.CastShadows = shadows;
        set.SetActive(show);
    }
}
