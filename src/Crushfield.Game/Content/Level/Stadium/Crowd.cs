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

    private static void Figure(ShapeBuilder b, Vector3 seat, Random r)
    {
        float tall = 0.9f + (float)r.NextDouble() * 0.25f;
        var shirt = Shirts[r.Next(Shirts.Length)] * (0.85f + 0.15f * (float)r.NextDouble());
        // Shoulders a little narrower than the waist seen from the arena: a block that tapers.
        float w = 0.22f, d = 0.14f, h = 0.52f * tall;
        b.Paint(shirt.WithAlpha(1)).Block(
        [
            seat + new Vector3(-w, 0, -d), seat + new Vector3(w, 0, -d), seat + new Vector3(-w * 0.85f, h, -d * 0.8f), seat + new Vector3(w * 0.85f, h, -d * 0.8f),
            seat + new Vector3(-w, 0, d), seat + new Vector3(w, 0, d), seat + new Vector3(-w * 0.85f, h, d * 0.8f), seat + new Vector3(w * 0.85f, h, d * 0.8f),
        ]);
        b.Paint(Skins[r.Next(Skins.Length)]).Box(seat + new Vector3(0, h + 0.13f, 0), new Vector3(0.2f, 0.24f, 0.2f));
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
