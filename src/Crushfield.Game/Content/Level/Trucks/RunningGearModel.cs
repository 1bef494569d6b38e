using System.Numerics;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Level.Trucks;

/// <summary>
/// The moving metal under a truck: solid axles with their differentials, two links and two shocks
/// (one a coil-over) per wheel, and the driveshafts, all one mesh; the four tyres and the four
/// rims are a mesh each. Each frame <see cref="Pose"/> and <see cref="PoseWheels"/> move every
/// piece to follow the wheels, so the running gear of a truck is three draw calls however much
/// of it there is.
/// </summary>
public sealed class RunningGearModel
{
    /// <summary>One piece: a template along +Y from 0 to 1 (stretched between two points) or of fixed length.</summary>
    private sealed record Piece(Mesh Template, bool Stretch);

    private readonly List<Piece> _pieces = new();
    /// <summary>Two shocks per wheel, ahead of and behind the axle.</summary>
    private static readonly float[] ShockOffsets = [-0.3f, 0.3f];

    public required TruckDims Dims { get; init; }

    private Mesh _link = null!, _shockBody = null!, _shaft = null!, _coil = null!, _beam = null!, _diff = null!, _driveshaft = null!;

    /// <summary>Where a shock's top hangs from the chassis hoop: over the inner side of the wheel.</summary>
    public static Vector3 ShockTop(TruckDims d, float side, float z)
        => new(side * (d.HalfTrack - d.TyreWidth * 0.5f - 0.22f), d.Bottom, z);

    public static RunningGearModel Build(TruckLook look, TruckDims d)
    {
        var m = new RunningGearModel { Dims = d };
        // The ends of links and shafts hide in their mounts: no caps.
        m._link = Unit(TruckBodyKit.Frame, 0.045f, 6);
        m._shaft = Unit(TruckBodyKit.Chrome, 0.03f, 6);
        m._driveshaft = Unit(TruckBodyKit.Chrome, 0.05f, 6);
        m._beam = Unit(TruckBodyKit.DarkMetal, 0.1f, 8);
        var body = new ShapeBuilder { Occludes = false };
        body.Paint(TruckBodyKit.C(TruckBodyKit.Chrome)).Cylinder(Vector3.Zero, new Vector3(0, 0.5f, 0), 0.075f, segments: 6);
        m._shockBody = body.Build("ShockBody");
        var coil = new ShapeBuilder { Occludes = false };
        // Springs stand out in the trim colour, or in red under a dark trim.
        coil.Paint(TruckBodyKit.C(look.Trim.R + look.Trim.G + look.Trim.B < 150 ? new Paint(230, 40, 30) : look.Trim)).Coil(Vector3.Zero, Vector3.UnitY, 0.12f, 0.024f, 3.5f, 3, 6);
        m._coil = coil.Build("Coil");
        var diff = new ShapeBuilder { Occludes = false };
        diff.Paint(TruckBodyKit.C(TruckBodyKit.DarkMetal)).Sphere(Vector3.Zero, 0.24f, 7, 4);
        diff.Paint(TruckBodyKit.C(TruckBodyKit.Chrome)).Cylinder(new Vector3(0, 0, 0.12f), new Vector3(0, 0, 0.27f), 0.16f, segments: 7);
        m._diff = diff.Build("Diff");
        return m;
    }

    private static Mesh Unit(Paint paint, float radius, int segments)
    {
        var b = new ShapeBuilder { Occludes = false };
        b.Paint(TruckBodyKit.C(paint)).Cylinder(Vector3.Zero, Vector3.UnitY, radius, segments: segments, caps: false);
        return b.Build("Link");
    }

    /// <summary>The suspension with every piece in order (per wheel its links and shocks, then per axle), posed at rest.</summary>
    public Mesh CreateSuspensionMesh()
    {
        _pieces.Clear();
        var mounts = Dims.Mounts;
        for (int i = 0; i < 4; i++)
        {
            _pieces.Add(new Piece(_link, true));
            _pieces.Add(new Piece(_link, true));
            _pieces.Add(new Piece(_shockBody, false));
            _pieces.Add(new Piece(_shaft, true));
            _pieces.Add(new Piece(_coil, true));
            _pieces.Add(new Piece(_shockBody, false));
            _pieces.Add(new Piece(_shaft, true));
        }
        for (int a = 0; a < 2; a++)
        {
            _pieces.Add(new Piece(_beam, true));
            _pieces.Add(new Piece(_diff, false));
            _pieces.Add(new Piece(_driveshaft, true));
        }
        var mesh = Concatenate(_pieces.Select(p => p.Template), "Suspension");
        Span<Matrix4x4> rest = stackalloc Matrix4x4[4];
        for (int i = 0; i < 4; i++) rest[i] = Matrix4x4.CreateTranslation(mounts[i]);
        Pose(mesh, rest);
        return mesh;
    }

    /// <summary>A template per wheel (FL FR RL RR) in one mesh, posed at rest: the tyres, or the rims (left ones mirrored).</summary>
    public Mesh CreateWheelsMesh(Mesh[] perWheel, string name)
    {
        var mesh = Concatenate(perWheel, name);
        Span<Matrix4x4> rest = stackalloc Matrix4x4[4];
        for (int i = 0; i < 4; i++) rest[i] = Matrix4x4.CreateTranslation(Dims.Mounts[i]);
        PoseWheels(mesh, perWheel, rest);
        return mesh;
    }

    /// <summary>The rim each wheel wears: the left ones dished the other way.</summary>
    public Mesh[] RimsPerWheel(Mesh rimLeft, Mesh rimRight) => [.. Dims.Mounts.Select(m => m.X < 0 ? rimLeft : rimRight)];

    private static Mesh Concatenate(IEnumerable<Mesh> parts, string name)
    {
        var list = parts.ToList();
        int nv = list.Sum(p => p.VertexCount), ni = list.Sum(p => p.Indices.Length);
        var m = new Mesh(name) { Vertices = new Vector3[nv], Normals = new Vector3[nv], Uvs = new Vector2[nv], Colors = new Color[nv], Indices = new int[ni] };
        int vo = 0, io = 0;
        foreach (var p in list)
        {
            p.Vertices.CopyTo(m.Vertices, vo);
            p.Normals.CopyTo(m.Normals, vo);
            p.Uvs.CopyTo(m.Uvs, vo);
            if (p.Colors is { } c) c.CopyTo(m.Colors, vo);
            else Array.Fill(m.Colors, Color.White, vo, p.VertexCount);
            for (int i = 0; i < p.Indices.Length; i++) m.Indices[io + i] = p.Indices[i] + vo;
            vo += p.VertexCount; io += p.Indices.Length;
        }
        m.MarkChanged();
        return m;
    }

    public static void PoseWheels(Mesh mesh, Mesh[] perWheel, ReadOnlySpan<Matrix4x4> wheels)
    {
        int offset = 0;
        for (int w = 0; w < 4; w++)
        {
            Stamp(mesh, offset, perWheel[w], wheels[w], wheels[w]);
            offset += perWheel[w].VertexCount;
        }
        mesh.MarkChanged();
    }

    /// <summary>Moves every piece to follow the wheel poses (each in the mesh's own frame, FL FR RL RR).</summary>
    public void Pose(Mesh mesh, ReadOnlySpan<Matrix4x4> wheels)
    {
        var d = Dims;
        int piece = 0, offset = 0;
        void Put(Matrix4x4 m, Matrix4x4 normals)
        {
            var t = _pieces[piece++].Template;
            Stamp(mesh, offset, t, m, normals);
            offset += t.VertexCount;
        }
        void Between(Vector3 a, Vector3 b)
        {
            var (m, n) = Span(a, b, _pieces[piece].Stretch);
            Put(m, n);
        }

        Span<Vector3> hubs = stackalloc Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            var w = wheels[i].Translation;
            float s = d.Mount(i).X < 0 ? -1 : 1;
            hubs[i] = new Vector3(w.X - s * (d.TyreWidth * 0.5f + 0.08f), w.Y, w.Z);
        }
        for (int i = 0; i < 4; i++)
        {
            var h = hubs[i];
            float s = d.Mount(i).X < 0 ? -1 : 1;
            // Links run from the axle towards the middle of the truck.
            float toward = i < 2 ? 1 : -1;
            float z = d.Mount(i).Z;
            Between(h + new Vector3(0, -0.08f, 0), new Vector3(s * 0.55f, 0.22f, z + toward * 1.1f));
            Between(h + new Vector3(-s * 0.22f, 0.14f, 0), new Vector3(s * 0.32f, 0.44f, z + toward * 0.9f));
            foreach (float dz in ShockOffsets)
            {
                var top = ShockTop(d, s, z + dz);
                var bottom = new Vector3(h.X + s * 0.04f, h.Y + 0.12f, h.Z + dz);
                Between(top, bottom); // body, hanging from the top
                Between(bottom, top); // shaft, up from the axle
                if (dz < 0) Between(bottom + Vector3.Normalize(top - bottom) * 0.05f, top);
            }
        }
        for (int a = 0; a < 2; a++)
        {
            Vector3 l = hubs[a * 2], r = hubs[a * 2 + 1];
            Between(l, r);
            var diff = (l + r) / 2 + new Vector3(0.18f, 0, 0);
            var facing = a == 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
            var dm = Matrix4x4.CreateFromQuaternion(facing) * Matrix4x4.CreateTranslation(diff);
            Put(dm, dm);
            Between(new Vector3(0, 0.2f, a == 0 ? -0.2f : 0.4f), diff + new Vector3(0, 0, a == 0 ? 0.2f : -0.2f));
        }
        mesh.MarkChanged();
    }

    /// <summary>A matrix laying a template's +Y from <paramref name="a"/> towards <paramref name="b"/>, stretched to reach it or not.</summary>
    private static (Matrix4x4 Positions, Matrix4x4 Normals) Span(Vector3 a, Vector3 b, bool stretch)
    {
        var axis = b - a;
        float len = axis.Length();
        var y = len > 1e-5f ? axis / len : Vector3.UnitY;
        var helper = MathF.Abs(y.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitX;
        var x = Vector3.Normalize(Vector3.Cross(helper, y));
        var z = Vector3.Cross(x, y);
        var rot = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, a.X, a.Y, a.Z, 1);
        return (stretch ? Matrix4x4.CreateScale(1, len, 1) * rot : rot, rot);
    }

    private static void Stamp(Mesh into, int offset, Mesh template, Matrix4x4 m, Matrix4x4 normals)
    {
        var tv = template.Vertices; var tn = template.Normals;
        var v = into.Vertices; var n = into.Normals;
        for (int i = 0; i < tv.Length; i++)
        {
            v[offset + i] = Vector3.Transform(tv[i], m);
            n[offset + i] = Vector3.TransformNormal(tn[i], normals);
        }
    }
}
