using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Content.Level.Stadium;

/// <summary>
/// Spectators on a grandstand's rows: simple figures (a shirt and a head) in a festival of shirt
/// colours, merged into one mesh per section of seats. Each section bobs on its own beat; when
/// something is wrecked the whole crowd jumps for a few seconds.
/// </summary>
public static class Crowd
{
    public static readonly Color[] Shirts =
    [
        new(0.85f, 0.15f, 0.12f), new(0.95f, 0.75f, 0.1f), new(0.15f, 0.35f, 0.8f), new(0.95f, 0.95f, 0.92f),
        new(0.2f, 0.6f, 0.25f), new(0.1f, 0.1f, 0.12f), new(0.95f, 0.45f, 0.1f), new(0.55f, 0.2f, 0.65f), new(0.3f, 0.75f, 0.9f),
    ];

    private static readonly Color[] Skins = [new(0.96f, 0.8f, 0.66f), new(0.82f, 0.62f, 0.45f), new(0.55f, 0.38f, 0.25f), new(0.36f, 0.24f, 0.16f)];

    private static readonly Lazy<Material> Material = new(() => new Material(Color.White, null, "Crowd") { Specular = 0.05f });

    /// <summary>Seats along one row: where the row's front edge starts and ends (local), at what height.</summary>
    public readonly record struct Row(Vector3 From, Vector3 To, float SeatHeight);

    /// <summary>Fills rows with spectators under <paramref name="parent"/>, one section of seats about <paramref name="sectionWidth"/> wide at a time.</summary>
    public static int Fill(SceneObject parent, IReadOnlyList<Row> rows, int seed, float spacing = 0.8f, float occupancy = 0.55f, float sectionWidth = 12f)
    {
        var r = new Random(seed);
        float width = rows.Count == 0 ? 0 : Vector3.Distance(rows[0].From, rows[0].To);
        int sections = Math.Max(1, (int)MathF.Ceiling(width / sectionWidth));
        var builders = new ShapeBuilder[sections];
        for (int s = 0; s < sections; s++) builders[s] = new ShapeBuilder { Occludes = false };
        int figures = 0;
        foreach (var row in rows)
        {
            float len = Vector3.Distance(row.From, row.To);
            var along = len > 0 ? (row.To - row.From) / len : Vector3.UnitX;
            int seats = (int)(len / spacing);
            for (int i = 0; i < seats; i++)
            {
                if (r.NextDouble() > occupancy) continue;
                float t = (i + 0.5f) / seats;
                var at = Vector3.Lerp(row.From, row.To, t) + along * (float)(r.NextDouble() - 0.5) * spacing * 0.3f + new Vector3(0, row.SeatHeight, 0);
                int section = Math.Clamp((int)(t * sections), 0, sections - 1);
                Figure(builders[section], at, r);
                figures++;
            }
        }
        for (int s = 0; s < sections; s++)
        {
            if (builders[s].VertexCount == 0) continue;
            var o = MeshObjects.Create("CrowdSection" + s, builders[s].Build("Crowd"), Material.Value, parent);
            o.GetComponent<MeshRenderer>()!.CastShadows = false;
            o.AddComponent(new CrowdCheer { Phase = s * 1.3f + (float)r.NextDouble() });
            // At the lowest graphics level every other section stays empty.
            if (s % 2 == 1) o.AddComponent(new Effects.QualityDetail { MinLevel = 1 });
        }
        return figures;
    }

    /// <summary>
    /// A crowd seen from across the arena: each section of each row is one upright strip painted
    /// with spectators, so a whole stand costs a few hundred triangles. A figure there is a few
    /// pixels tall, and a software renderer spends far more on a tiny triangle than on a pixel.
    /// </summary>
    public static int FillFar(SceneObject parent, IReadOnlyList<Row> rows, int seed, float sectionWidth = 12f)
    {
        var r = new Random(seed);
        float width = rows.Count == 0 ? 0 : Vector3.Distance(rows[0].From, rows[0].To);
        int sections = Math.Max(1, (int)MathF.Ceiling(width / sectionWidth));
        var builders = new ShapeBuilder[sections];
        for (int s = 0; s < sections; s++) builders[s] = new ShapeBuilder { Occludes = false };
        foreach (var row in rows)
        {
            float u0 = (float)r.NextDouble();
            for (int s = 0; s < sections; s++)
            {
                var a = Vector3.Lerp(row.From, row.To, (float)s / sections) + new Vector3(0, row.SeatHeight, 0);
                var b = Vector3.Lerp(row.From, row.To, (float)(s + 1) / sections) + new Vector3(0, row.SeatHeight, 0);
                var up = new Vector3(0, StripHeight, 0);
                float len = Vector3.Distance(a, b);
                float ua = u0 + s * len / StripMetres, ub = ua + len / StripMetres;
                // Facing the arena (-Z of the stand).
                var q0 = a - new Vector3(0, 0, 0.15f); var q1 = b - new Vector3(0, 0, 0.15f);
                if (Vector3.Cross(q1 - q0, up).Z > 0) (q0, q1, ua, ub) = (q1, q0, ub, ua);
                builders[s].Paint(Color.White).Quad(q0, q1, q1 + up, q0 + up, new Vector2(ua, 1), new Vector2(ub, 1), new Vector2(ub, 0), new Vector2(ua, 0));
            }
        }
        for (int s = 0; s < sections; s++)
        {
            var o = MeshObjects.Create("CrowdSection" + s, builders[s].Build("CrowdFar"), FarMaterial.Value, parent);
            o.GetComponent<MeshRenderer>()!.CastShadows = false;
            o.AddComponent(new CrowdCheer { Phase = s * 1.3f + (float)r.NextDouble() });
            if (s % 2 == 1) o.AddComponent(new Effects.QualityDetail { MinLevel = 1 });
        }
        return sections * rows.Count;
    }

    /// <summary>Metres of crowd one width of the strip texture shows, and the strip's height.</summary>
    private const float StripMetres = 8f;
    private const float StripHeight = 0.95f;

    private static readonly Lazy<Material> FarMaterial = new(() => new Material(Color.White, StripTexture(), "CrowdFar") { Transparent = true, Specular = 0.02f });

    /// <summary>Eight metres of spectators side by side on a clear background: shirts, heads, the odd raised arm.</summary>
    private static Texture StripTexture()
    {
        const int w = 256, h = 32;
        var t = new Texture(w, h, "CrowdStrip");
        t.Fill((_, _) => Color.Clear);
        var r = new Random(77);
        const int step = 9; // 32 pixels a metre: a spectator every 0.3 m or so
        for (int x0 = 1; x0 + 7 < w; x0 += step + r.Next(0, 4))
        {
            if (r.NextDouble() < 0.35) continue;
            var shirt = Shirts[r.Next(Shirts.Length)] * (0.85f + 0.15f * (float)r.NextDouble());
            var skin = Skins[r.Next(Skins.Length)];
            int top = 4 + r.Next(0, 4);
            for (int y = top + 8; y < h; y++)
                for (int x = x0; x < x0 + 7 - (y < top + 11 ? 1 : 0); x++) t.SetPixel(x, y, shirt.WithAlpha(1));
            for (int y = top; y < top + 7; y++)
                for (int x = x0 + 1; x < x0 + 6; x++) t.SetPixel(x, y, (y < top + 2 ? new Color(0.2f, 0.14f, 0.1f) : skin).WithAlpha(1));
            if (r.NextDouble() < 0.3)
                for (int y = top - 4; y < top + 8; y++) t.SetPixel(x0 + (r.Next(2) == 0 ? 0 : 6), Math.Max(0, y), shirt.WithAlpha(1));
        }
        t.MarkChanged();
        return t;
    }

    private static void Figure(ShapeBuilder b, Vector3 seat, Random r)
    {
        float tall = 0.9f + (float)r.NextDouble() * 0.25f;
        var shirt = (Shirts[r.Next(Shirts.Length)] * (0.85f + 0.15f * (float)r.NextDouble())).WithAlpha(1);
        // Only what the arena can see: the front, top and sides of a shirt that narrows to the
        // shoulders, and the face and crown of a head. A dozen triangles a spectator.
        float w = 0.22f, d = 0.14f, h = 0.52f * tall;
        Vector3 P(float x, float y, float z) => seat + new Vector3(x, y, z);
        b.Paint(shirt);
        Face(b, P(-w, 0, -d), P(w, 0, -d), P(w * 0.85f, h, -d * 0.8f), P(-w * 0.85f, h, -d * 0.8f), -Vector3.UnitZ);
        Face(b, P(-w * 0.85f, h, -d * 0.8f), P(w * 0.85f, h, -d * 0.8f), P(w * 0.85f, h, d * 0.8f), P(-w * 0.85f, h, d * 0.8f), Vector3.UnitY);
        Face(b, P(-w, 0, -d), P(-w * 0.85f, h, -d * 0.8f), P(-w * 0.85f, h, d * 0.8f), P(-w, 0, d), -Vector3.UnitX);
        Face(b, P(w, 0, -d), P(w, 0, d), P(w * 0.85f, h, d * 0.8f), P(w * 0.85f, h, -d * 0.8f), Vector3.UnitX);
        b.Paint(Skins[r.Next(Skins.Length)]);
        float y0 = h + 0.02f, y1 = h + 0.26f, hw = 0.1f;
        Face(b, P(-hw, y0, -hw), P(hw, y0, -hw), P(hw, y1, -hw), P(-hw, y1, -hw), -Vector3.UnitZ);
        b.Paint(new Color(0.2f, 0.14f, 0.1f)); // hair
        Face(b, P(-hw, y1, -hw), P(hw, y1, -hw), P(hw, y1, hw), P(-hw, y1, hw), Vector3.UnitY);
    }

    /// <summary>A quad turned to face <paramref name="outward"/>.</summary>
    private static void Face(ShapeBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(c1 - a, c2 - a), outward) < 0) (c1, d) = (d, c1);
        b.Quad(a, c1, c2, d);
    }
}

/// <summary>A section of the crowd: a gentle bob on its own beat, and a jump when <see cref="Cheer"/> is called.</summary>
public sealed class CrowdCheer : Behaviour
{
    private static double _cheerUntil = -1;

    public float Phase;
    public float Calm = 0.04f;
    public float Excited = 0.32f;

    private Vector3 _rest;

    /// <summary>The crowd goes wild for <paramref name="seconds"/> of real time (a wreck, a win).</summary>
    public static void Cheer(float seconds = 3f) => _cheerUntil = Math.Max(_cheerUntil, Time.UnscaledTime + seconds);

    public static bool IsCheering => Time.UnscaledTime < _cheerUntil;

    protected override void Start() => _rest = Transform.LocalPosition;

    protected override void Update()
    {
        // Real time: the crowd keeps going through slow motion and pauses alike.
        float t = Time.UnscaledTime;
        bool wild = IsCheering;
        float amp = wild ? Excited : Calm, speed = wild ? 9f : 2.2f;
        Transform.LocalPosition = _rest + new Vector3(0, MathF.Abs(MathF.Sin(t * speed + Phase)) * amp, 0);
    }
}
