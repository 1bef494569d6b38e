using System.Numerics;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Level.Trucks;

/// <summary>A lamp of a truck: where its lens sits, which way it shines, its lens mesh.</summary>
public sealed record LampModel(Vector3 Position, Vector3 Facing, Mesh Lens, bool Headlight);

/// <summary>
/// The meshes of one truck look, built once and shared by every instance: the body (one mesh for
/// paint, glass, chrome and frame, ambient occlusion baked in; instances copy it to dent it),
/// the parts that break off, the lamp lenses, one tyre and the rims, the suspension pieces and a
/// distant model of a few hundred triangles.
/// </summary>
public sealed class TruckModel
{
    private static readonly Dictionary<(TruckLook, float), TruckModel> Cache = new();

    public required TruckDims Dims { get; init; }
    public required Mesh Body { get; init; }
    public required IReadOnlyList<LoosePartModel> LooseParts { get; init; }
    public required IReadOnlyList<LampModel> Lamps { get; init; }
    public required Mesh Lod { get; init; }
    /// <summary>One tyre, axle along X, centred; U across the tread (rubber at the edges), V around it.</summary>
    public required Mesh Tyre { get; init; }
    public required Mesh RimLeft { get; init; }
    public required Mesh RimRight { get; init; }
    public required RunningGearModel Gear { get; init; }
    public required IReadOnlyList<Vector3> ExhaustPoints { get; init; }

    /// <summary>The model of a look, built on first use and kept for the run.</summary>
    public static TruckModel For(TruckLook look, float wheelRadius)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue((look, wheelRadius), out var m)) Cache[(look, wheelRadius)] = m = Build(look, wheelRadius);
            return m;
        }
    }

    private static TruckModel Build(TruckLook look, float wheelRadius)
    {
        var d = new TruckDims(look.BodyLength, look.BodyWidth, wheelRadius);
        var body = new ShapeBuilder();
        var parts = new BodyParts();
        TruckBodies.Build(look, d, new TruckBodyKit(body), parts);
        body.BakeOcclusion(reach: 0.55f, strength: 0.5f, groundY: -wheelRadius, samples: 10);

        var loose = new List<LoosePartModel>();
        foreach (var (name, shapes, at, lamp) in parts.Loose)
        {
            var mesh = shapes.Build(name);
            if (lamp >= 0)
            {
                // A broken-off lamp still shows its glass, unlit.
                var (pos, radius, facing) = parts.Headlights[lamp];
                var withLens = new ShapeBuilder();
                withLens.Add(mesh);
                TruckBodyKit.Lamp(new ShapeBuilder(), withLens, pos, radius, new Color(0.85f, 0.85f, 0.8f), TruckBodyKit.Chrome, facing);
                mesh = withLens.Build(name);
            }
            loose.Add(new LoosePartModel(name, mesh, mesh.BoundsCenter, at, lamp));
        }

        var lamps = new List<LampModel>();
        foreach (var (pos, radius, facing) in parts.Headlights)
        {
            var lens = new ShapeBuilder();
            // The bezel came with the loose part; only the glass glows.
            TruckBodyKit.Lamp(new ShapeBuilder(), lens, pos, radius, Color.White, TruckBodyKit.Chrome, facing);
            lamps.Add(new LampModel(pos + facing * 0.04f, facing, lens.Build("Lens"), true));
        }
        foreach (var pos in parts.RoofLights)
        {
            var lens = new ShapeBuilder();
            lens.Paint(Color.White).Box(pos, new Vector3(0.16f, 0.12f, 0.02f));
            lamps.Add(new LampModel(pos + new Vector3(0, 0, -0.02f), -Vector3.UnitZ, lens.Build("RoofLens"), false));
        }

        return new TruckModel
        {
            Dims = d,
            Body = body.Build("TruckBody"),
            LooseParts = loose,
            Lamps = lamps,
            Lod = BuildLod(look, d, parts),
            Tyre = BuildTyre(wheelRadius, d.TyreWidth),
            RimLeft = BuildRim(look, wheelRadius, d.TyreWidth, left: true),
            RimRight = BuildRim(look, wheelRadius, d.TyreWidth, left: false),
            Gear = RunningGearModel.Build(look, d),
            ExhaustPoints = parts.Exhausts,
        };
    }

    /// <summary>
    /// A big lugged tyre: rounded shoulders and a tread band that takes the tyre texture (the
    /// customised pattern), with rubber lugs standing out of the shoulders.
    /// </summary>
    /// <summary>How far the lugs stand out past the wheel's rolling radius.</summary>
    internal const float LugHeight = 0.06f;

    internal static Mesh BuildTyre(float r, float width, int segments = 12)
    {
        var b = new ShapeBuilder { Occludes = false };
        float h = width / 2, rim = r * 0.6f;
        // Lathe Y is the axle; turn it onto X.
        b.Placement = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2));
        const float side = 0.02f; // the rubber shoulder of every tread texture
        b.Lathe(
        [
            new(rim, -h * 0.86f, side), new(r * 0.9f, -h, side),
            new(r, -h * 0.72f, 0.1f), new(r, h * 0.72f, 0.9f),
            new(r * 0.9f, h, side), new(rim, h * 0.86f, side),
        ], segments, vTurns: 3);
        // Lugs on alternate shoulders.
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * (i + 0.2f) / segments, a1 = MathF.Tau * (i + 0.8f) / segments;
            float y0 = (i % 2 == 0 ? -h : h * 0.35f), y1 = (i % 2 == 0 ? -h * 0.35f : h);
            Vector3 P(float a, float rr, float y) => new(rr * MathF.Cos(a), y, -rr * MathF.Sin(a));
            float inner = r * 0.97f, outer = r + LugHeight;
            var c = new Vector3[8];
            for (int k = 0; k < 8; k++)
            {
                float a = (k & 1) == 0 ? a0 : a1;
                float rr = (k & 2) == 0 ? inner : outer;
                float y = (k & 4) == 0 ? y0 : y1;
                c[k] = P(a, rr, y);
            }
            b.Block(c);
        }
        var m = b.Build("Tyre");
        // Lugs and sidewalls are plain rubber: point their texture at the shoulder.
        for (int i = 0; i < m.Uvs.Length; i++) if (m.Uvs[i].X is not (0.1f or 0.9f)) m.Uvs[i] = new Vector2(side, m.Uvs[i].Y);
        m.MarkChanged();
        return m;
    }

    /// <summary>A dished rim in the truck's rim colour with a chrome lip, a beadlock ring of bolts and a dark hub; the dish faces out.</summary>
    internal static Mesh BuildRim(TruckLook look, float r, float width, bool left)
    {
        var b = new ShapeBuilder { Occludes = false };
        float h = width / 2, rr = r * 0.6f;
        var turn = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2));
        // Build a right-hand rim (dish towards +X) and mirror it for the left.
        var mirror = left ? Matrix4x4.CreateScale(-1, 1, 1) : Matrix4x4.Identity;
        b.Placement = turn * mirror;
        var rim = TruckBodyKit.C(look.Rim);
        b.Paint(rim).Lathe([new(rr * 0.98f, -h * 0.8f, 0), new(rr * 0.98f, h * 0.7f, 0)], 10);
        b.Paint(TruckBodyKit.C(TruckBodyKit.Chrome)).Lathe([new(rr * 0.9f, h * 0.72f, 0), new(rr * 1.06f, h * 0.82f, 0), new(rr * 0.86f, h * 0.86f, 0)], 10);
        b.Paint(rim).Lathe([new(rr * 0.88f, h * 0.82f, 0), new(rr * 0.5f, h * 0.6f, 0), new(rr * 0.28f, h * 0.64f, 0)], 10);
        b.Paint(TruckBodyKit.C(TruckBodyKit.DarkMetal)).Lathe([new(rr * 0.28f, h * 0.64f, 0), new(rr * 0.2f, h * 0.8f, 0), new(0, h * 0.82f, 0)], 8);
        // Beadlock bolts round the lip.
        var chrome = TruckBodyKit.C(TruckBodyKit.Chrome);
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6;
            b.Paint(chrome).Box(new Vector3(MathF.Cos(a) * rr * 0.93f, h * 0.87f, -MathF.Sin(a) * rr * 0.93f), new Vector3(0.06f, 0.05f, 0.06f));
        }
        return b.Build(left ? "RimLeft" : "RimRight");
    }

    /// <summary>The distant truck: its big panels without bevels or paintwork, windows as one dark band, four plain wheels.</summary>
    private static Mesh BuildLod(TruckLook look, TruckDims d, BodyParts parts)
    {
        var b = new ShapeBuilder();
        foreach (var (shape, paint) in parts.Silhouette)
            b.Paint(TruckBodyKit.C(paint)).Block(shape.Corners);
        var kit = new TruckBodyKit(b);
        if (parts.Silhouette.Count > 1)
        {
            var cab = parts.Silhouette[^1].Shape;
            kit.Patch(cab, BlockFace.Front, TruckBodyKit.Glass, 0.08f, 0.92f, 0.35f, 0.9f);
        }
        foreach (var m in d.Mounts)
        {
            float s = MathF.Sign(m.X);
            b.Paint(TruckBodyKit.C(TruckBodyKit.Rubber)).Cylinder(m - new Vector3(s * d.TyreWidth / 2, 0, 0), m + new Vector3(s * d.TyreWidth / 2, 0, 0), d.WheelRadius, segments: 10);
            b.Paint(TruckBodyKit.C(look.Rim)).Cylinder(m + new Vector3(s * d.TyreWidth / 2, 0, 0), m + new Vector3(s * (d.TyreWidth / 2 + 0.01f), 0, 0), d.WheelRadius * 0.55f, segments: 8, caps: false);
        }
        return b.Build("TruckLod");
    }
}
