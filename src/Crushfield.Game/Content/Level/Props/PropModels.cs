using System.Numerics;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Level.Props;

/// <summary>
/// The looks of the smashable props, each one vertex-coloured mesh built once: ribbed oil drums
/// with hazard bands, plank huts with a window, door and tin roof, and ice-cream vans with a
/// serving hatch under a striped awning and a giant cone on the roof. Origins sit on the ground.
/// </summary>
public static class PropModels
{
    private static readonly Dictionary<string, Mesh> Cache = new();

    public static readonly Lazy<Material> Paint = new(() => new Material(Color.White, null, "PropPaint") { Specular = 0.3f });

    private static Mesh Cached(string key, Func<Mesh> build)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var m)) Cache[key] = m = build();
            return m;
        }
    }

    private static readonly Color[] DrumColours = [new(0.8f, 0.13f, 0.1f), new(0.12f, 0.35f, 0.75f), new(0.15f, 0.5f, 0.2f), new(0.85f, 0.55f, 0.08f)];

    /// <summary>An oil drum 0.9 m across and 1.2 m tall in one of four colours.</summary>
    public static Mesh Drum(int colour) => Cached("Drum" + colour, () =>
    {
        var b = new ShapeBuilder();
        var body = DrumColours[((colour % DrumColours.Length) + DrumColours.Length) % DrumColours.Length];
        const float r = 0.45f;
        b.Paint(body).Lathe(
        [
            new(0, 0, 0), new(r * 0.95f, 0, 0), new(r, 0.05f, 0), new(r, 0.3f, 0), new(r * 1.04f, 0.33f, 0), new(r, 0.36f, 0),
            new(r, 0.84f, 0), new(r * 1.04f, 0.87f, 0), new(r, 0.9f, 0), new(r, 1.15f, 0), new(r * 0.95f, 1.2f, 0), new(r * 0.85f, 1.2f, 0),
        ], 14);
        // The lid, a little sunk, with its bung.
        b.Paint(body * 0.8f).Lathe([new(r * 0.85f, 1.2f, 0), new(r * 0.85f, 1.17f, 0), new(0, 1.17f, 0)], 14);
        b.Paint(new Color(0.25f, 0.25f, 0.27f)).Cylinder(new Vector3(0.2f, 1.16f, 0.05f), new Vector3(0.2f, 1.22f, 0.05f), 0.06f, segments: 6);
        // A hazard band with a black diamond on the front.
        b.Paint(new Color(0.98f, 0.82f, 0.1f)).Lathe([new(r + 0.006f, 0.5f, 0), new(r + 0.006f, 0.7f, 0)], 14);
        b.Paint(new Color(0.08f, 0.08f, 0.08f)).At(new Vector3(0, 0.6f, -r - 0.012f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4)).Box(Vector3.Zero, new Vector3(0.12f, 0.12f, 0.005f));
        b.At(Vector3.Zero);
        b.BakeOcclusion(0.4f, 0.4f, 0f, 8);
        return b.Build("Drum");
    });

    /// <summary>A plank hut 3.2 m square and 2.4 m to the eaves, door facing -Z.</summary>
    public static Mesh Hut() => Cached("Hut", () =>
    {
        var b = new ShapeBuilder();
        var wood = new Color(0.58f, 0.4f, 0.24f);
        const float w = 3.2f, h = 2.4f;
        b.Paint(wood).Box(new Vector3(0, h / 2, 0), new Vector3(w, h, w), 0.04f);
        // Plank joints, corner posts and a plinth.
        var joint = wood * 0.62f;
        for (int i = 1; i < 8; i++)
        {
            float t = -w / 2 + w * i / 8f;
            b.Paint(joint).Box(new Vector3(t, h / 2, -w / 2 - 0.012f), new Vector3(0.03f, h, 0.01f));
            b.Paint(joint).Box(new Vector3(t, h / 2, w / 2 + 0.012f), new Vector3(0.03f, h, 0.01f));
            b.Paint(joint).Box(new Vector3(-w / 2 - 0.012f, h / 2, t), new Vector3(0.01f, h, 0.03f));
            b.Paint(joint).Box(new Vector3(w / 2 + 0.012f, h / 2, t), new Vector3(0.01f, h, 0.03f));
        }
        var post = wood * 0.75f;
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            b.Paint(post).Box(new Vector3(x * (w / 2 + 0.04f), h / 2, z * (w / 2 + 0.04f)), new Vector3(0.16f, h, 0.16f), 0.02f);
        b.Paint(new Color(0.45f, 0.45f, 0.44f)).Box(new Vector3(0, 0.1f, 0), new Vector3(w + 0.2f, 0.2f, w + 0.2f), 0.02f);
        // Door with its frame, and a window with a sill on the side.
        var red = new Color(0.62f, 0.18f, 0.12f);
        b.Paint(red).Box(new Vector3(0, 0.95f, -w / 2 - 0.03f), new Vector3(0.9f, 1.7f, 0.05f), 0.02f);
        b.Paint(new Color(0.85f, 0.82f, 0.7f)).Box(new Vector3(0.32f, 0.95f, -w / 2 - 0.07f), new Vector3(0.08f, 0.08f, 0.05f));
        b.Paint(new Color(0.9f, 0.88f, 0.8f)).Box(new Vector3(w / 2 + 0.03f, 1.45f, 0.3f), new Vector3(0.05f, 0.9f, 1.1f), 0.02f);
        b.Paint(new Color(0.16f, 0.22f, 0.3f)).Box(new Vector3(w / 2 + 0.05f, 1.45f, 0.3f), new Vector3(0.03f, 0.72f, 0.92f));
        b.Paint(new Color(0.9f, 0.88f, 0.8f)).Box(new Vector3(w / 2 + 0.05f, 1.45f, 0.3f), new Vector3(0.04f, 0.06f, 0.95f));
        // A tin roof in two slopes with an overhang, ridge cap and a stove pipe.
        var tin = new Color(0.55f, 0.2f, 0.14f);
        foreach (float s in new[] { -1f, 1f })
        {
            // A slab from the ridge down past the eaves: corner bit 0 picks ridge or eave, bit 1 the slab's thickness, bit 2 the end.
            var c = new Vector3[8];
            for (int k = 0; k < 8; k++)
            {
                bool eave = (k & 1) != 0, upper = (k & 2) != 0, back = (k & 4) != 0;
                float y = (eave ? h - 0.15f : h + 0.95f) + (upper ? 0.1f : 0f);
                c[k] = new Vector3(eave ? s * 2.05f : 0f, y, back ? w / 2 + 0.3f : -w / 2 - 0.3f);
            }
            b.Paint(tin).Block(c, 0.02f);
            for (int i = 0; i < 7; i++)
            {
                float z = -w / 2 - 0.25f + (w + 0.5f) * (i + 0.5f) / 7f;
                var a = new Vector3(s * 0.02f, h + 1.06f, z);
                var e = new Vector3(s * 2.0f, h - 0.04f, z);
                b.Paint(tin * 0.78f).Cylinder(a, e, 0.035f, segments: 4, caps: false);
            }
        }
        b.Paint(new Color(0.3f, 0.3f, 0.32f)).Box(new Vector3(0, h + 1.08f, 0), new Vector3(0.2f, 0.08f, w + 0.65f));
        b.Paint(new Color(0.22f, 0.22f, 0.24f)).Cylinder(new Vector3(0.9f, h + 0.5f, 0.8f), new Vector3(0.9f, h + 1.6f, 0.8f), 0.09f, segments: 8);
        b.BakeOcclusion(0.9f, 0.5f, 0f, 10);
        return b.Build("Hut");
    });

    /// <summary>An ice-cream van 2.1 m wide and 4.6 m long, cab at -Z, hatch on the +X side.</summary>
    public static Mesh IceVan() => Cached("IceVan", () =>
    {
        var b = new ShapeBuilder();
        var pink = new Color(0.98f, 0.8f, 0.88f);
        var blue = new Color(0.35f, 0.72f, 0.95f);
        var cream = new Color(0.98f, 0.95f, 0.86f);
        const float hw = 1.05f, len = 4.6f;
        // Body: a tall box at the back, a lower cab with a raked windscreen at the front.
        b.Paint(pink).Block(Corners(-hw, hw, 0.45f, 2.45f, -len / 2 + 1.3f, len / 2, topFront: 0.05f), 0.12f);
        b.Paint(pink).Block(Corners(-hw, hw, 0.45f, 1.85f, -len / 2, -len / 2 + 1.4f, topFront: 0.55f, topInset: 0.06f), 0.12f);
        b.Paint(blue).Box(new Vector3(0, 0.95f, 0.1f), new Vector3(2 * hw + 0.02f, 0.22f, len - 0.2f), 0.04f);
        b.Paint(cream).Box(new Vector3(0, 2.47f, 0.8f), new Vector3(2 * hw - 0.1f, 0.08f, len - 1.8f), 0.03f);
        // Glass: windscreen, cab sides.
        var glass = new Color(0.14f, 0.2f, 0.28f);
        b.Paint(glass).Block(Corners(-hw + 0.1f, hw - 0.1f, 1.25f, 1.8f, -len / 2 + 0.04f, -len / 2 + 0.12f, topFront: 0.45f, topBack: -0.45f), 0f);
        foreach (float s in new[] { -1f, 1f })
            b.Paint(glass).Box(new Vector3(s * (hw + 0.005f), 1.45f, -len / 2 + 0.85f), new Vector3(0.02f, 0.5f, 0.7f));
        // The serving hatch on the +X side, its counter and a striped awning.
        b.Paint(new Color(0.1f, 0.1f, 0.12f)).Box(new Vector3(hw + 0.01f, 1.75f, 0.6f), new Vector3(0.02f, 0.8f, 1.8f));
        b.Paint(cream).Box(new Vector3(hw + 0.12f, 1.33f, 0.6f), new Vector3(0.25f, 0.06f, 1.9f), 0.02f);
        for (int i = 0; i < 6; i++)
        {
            float z = -0.3f + 1.8f * (i + 0.5f) / 6f;
            var c = i % 2 == 0 ? new Color(0.9f, 0.2f, 0.3f) : cream;
            b.Paint(c).Block(Corners(hw, hw + 0.6f, 2.2f, 2.26f, z - 0.15f, z + 0.15f, topFront: 0f), 0f);
        }
        // Wheels, bumpers, lamps.
        var tyre = new Color(0.08f, 0.08f, 0.09f);
        foreach (var (x, z) in new[] { (-1f, -1.5f), (1f, -1.5f), (-1f, 1.5f), (1f, 1.5f) })
        {
            b.Paint(tyre).Cylinder(new Vector3(x * 0.85f, 0.4f, z), new Vector3(x * 1.1f, 0.4f, z), 0.4f, segments: 12);
            b.Paint(new Color(0.85f, 0.85f, 0.88f)).Cylinder(new Vector3(x * 1.1f, 0.4f, z), new Vector3(x * 1.12f, 0.4f, z), 0.22f, segments: 8);
        }
        b.Paint(new Color(0.8f, 0.8f, 0.84f)).Box(new Vector3(0, 0.5f, -len / 2 - 0.05f), new Vector3(2 * hw, 0.2f, 0.14f), 0.04f);
        b.Paint(new Color(0.8f, 0.8f, 0.84f)).Box(new Vector3(0, 0.5f, len / 2 + 0.05f), new Vector3(2 * hw, 0.2f, 0.14f), 0.04f);
        foreach (float s in new[] { -1f, 1f })
        {
            b.Paint(new Color(1f, 0.97f, 0.85f)).Cylinder(new Vector3(s * 0.7f, 0.85f, -len / 2 - 0.01f), new Vector3(s * 0.7f, 0.85f, -len / 2 - 0.05f), 0.12f, segments: 8);
            b.Paint(new Color(0.85f, 0.1f, 0.1f)).Box(new Vector3(s * 0.8f, 1.1f, len / 2 + 0.01f), new Vector3(0.2f, 0.25f, 0.03f));
        }
        // The giant cone and its scoops on the roof.
        b.Paint(new Color(0.88f, 0.66f, 0.35f)).Cylinder(new Vector3(0, 2.5f, 0.6f), new Vector3(0, 3.35f, 0.6f), 0.06f, 0.34f, 10);
        b.Paint(new Color(1f, 0.6f, 0.75f)).Sphere(new Vector3(0, 3.5f, 0.6f), 0.4f, 10, 6);
        b.Paint(new Color(0.98f, 0.95f, 0.8f)).Sphere(new Vector3(0, 3.85f, 0.6f), 0.28f, 10, 6);
        b.Paint(new Color(0.85f, 0.1f, 0.15f)).Sphere(new Vector3(0.05f, 4.15f, 0.6f), 0.08f, 6, 4);
        b.BakeOcclusion(0.7f, 0.45f, 0f, 10);
        return b.Build("IceVan");
    });

    private static Vector3[] Corners(float x0, float x1, float y0, float y1, float z0, float z1, float topFront = 0f, float topBack = 0f, float topInset = 0f)
    {
        var c = new Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            bool hx = (i & 1) != 0, hy = (i & 2) != 0, hz = (i & 4) != 0;
            float x = hx ? x1 : x0, y = hy ? y1 : y0, z = hz ? z1 : z0;
            if (hy) { x += hx ? -topInset : topInset; z += hz ? -topBack : topFront; }
            c[i] = new Vector3(x, y, z);
        }
        return c;
    }

    /// <summary>A splinter of wood or a shard of paint, for the chips a smashed prop throws about.</summary>
    public static Mesh Chip(Color colour) => Cached("Chip" + colour, () =>
    {
        var b = new ShapeBuilder();
        b.Paint(colour).Box(Vector3.Zero, new Vector3(0.5f, 0.06f, 0.12f));
        return b.Build("Chip");
    });
}
