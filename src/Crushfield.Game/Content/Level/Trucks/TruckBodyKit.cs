using System.Numerics;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Level.Trucks;

/// <summary>
/// The parts bin of the truck bodies: bevelled panels, paint laid on their faces (stripes,
/// windows, badges, seven-segment race numbers), fender flares, tubes, lamps. Everything goes
/// into a <see cref="ShapeBuilder"/>, so a whole body is one mesh.
/// </summary>
public sealed class TruckBodyKit(ShapeBuilder builder)
{
    /// <summary>How far paint and glass stand off the panel they lie on, so they never flicker into it.</summary>
    public const float Lift = 0.012f;

    public ShapeBuilder Builder { get; } = builder;

    public static Color C(Paint p) => Color.FromBytes(p.R, p.G, p.B);

    /// <summary>Size of the grid the big panels are split into, so a hit dents them where it lands.</summary>
    public const float DentCell = 0.38f;

    public BlockShape Panel(BlockShape shape, Paint paint, float bevel = 0.06f, float cell = 0f)
    {
        Builder.Paint(C(paint)).Block(shape.Corners, bevel, cell);
        return shape;
    }

    public void Box(Vector3 centre, Vector3 size, Paint paint, float bevel = 0.03f) => Builder.Paint(C(paint)).Box(centre, size, bevel);

    public void Tube(Vector3 a, Vector3 b, float radius, Paint paint, int segments = 8, bool caps = true)
        => Builder.Paint(C(paint)).Cylinder(a, b, radius, segments: segments, caps: caps);

    /// <summary>A flat patch on a face through four face-coordinate points (counter-clockwise or not; it is turned to face out).</summary>
    public void PatchQuad(BlockShape shape, BlockFace face, Paint paint, Vector2 a, Vector2 b, Vector2 c, Vector2 d, float lift = Lift)
    {
        var centre = shape.Centre;
        Vector3 P(Vector2 uv) => shape.On(face, uv.X, uv.Y) + shape.Normal(face, uv.X, uv.Y) * lift;
        Vector3 pa = P(a), pb = P(b), pc = P(c), pd = P(d);
        if (Vector3.Dot(Vector3.Cross(pc - pa, pd - pb), (pa + pb + pc + pd) / 4 - centre) < 0) (pb, pd) = (pd, pb);
        bool occludes = Builder.Occludes;
        Builder.Occludes = false;
        Builder.Paint(C(paint)).Quad(pa, pb, pc, pd);
        Builder.Occludes = occludes;
    }

    /// <summary>A rectangle of paint on a face, from (u0, v0) to (u1, v1).</summary>
    public void Patch(BlockShape shape, BlockFace face, Paint paint, float u0, float u1, float v0, float v1, float lift = Lift)
        => PatchQuad(shape, face, paint, new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1), lift);

    /// <summary>Glass with a lighter band of sky reflected across its top.</summary>
    public void Window(BlockShape shape, BlockFace face, float u0, float u1, float v0, float v1)
    {
        Patch(shape, face, Glass, u0, u1, v0, v1);
        float band = (v1 - v0) * 0.22f;
        PatchQuad(shape, face, GlassSheen, new(u0, v1 - band * 1.6f), new(u1, v1 - band * 0.5f), new(u1, v1 - band * 0.1f), new(u0, v1 - band), Lift * 1.6f);
    }

    // Segments a..g of a seven-segment digit, as (u0, v0, u1, v1) in a unit cell, v up.
    private static readonly (float U0, float V0, float U1, float V1)[] Segments =
    [
        (0.15f, 0.88f, 0.85f, 1.00f), // a top
        (0.78f, 0.52f, 0.92f, 0.94f), // b upper right
        (0.78f, 0.06f, 0.92f, 0.48f), // c lower right
        (0.15f, 0.00f, 0.85f, 0.12f), // d bottom
        (0.08f, 0.06f, 0.22f, 0.48f), // e lower left
        (0.08f, 0.52f, 0.22f, 0.94f), // f upper left
        (0.15f, 0.44f, 0.85f, 0.56f), // g middle
    ];

    private static readonly string[] DigitSegments = ["abcdef", "bc", "abdeg", "abcdg", "bcfg", "acdfg", "acdefg", "abc", "abcdefg", "abcdfg"];

    /// <summary>
    /// A race number on a white plate centred at (u, v) of a face, its digits
    /// <paramref name="digitHeight"/> metres tall; whatever the face's size, the digits keep their shape.
    /// </summary>
    public void Number(BlockShape shape, BlockFace face, int number, float u, float v, float digitHeight, Paint ink, bool mirrorU = false, bool mirrorV = false)
    {
        string text = Math.Clamp(number, 0, 99).ToString(System.Globalization.CultureInfo.InvariantCulture);
        float uLen = Vector3.Distance(shape.On(face, 0, v), shape.On(face, 1, v));
        float vLen = Vector3.Distance(shape.On(face, u, 0), shape.On(face, u, 1));
        if (uLen < 1e-3f || vLen < 1e-3f) return;
        float cellW = digitHeight * 0.62f / uLen, cellH = digitHeight / vLen;
        float plateW = cellW * (text.Length + 0.7f), plateH = cellH * 1.4f;
        Patch(shape, face, NumberPlate, u - plateW / 2, u + plateW / 2, v - plateH / 2, v + plateH / 2);
        for (int i = 0; i < text.Length; i++)
        {
            // Read left to right from outside: on the right flank and the front, u runs the other way.
            int slot = mirrorU ? text.Length - 1 - i : i;
            float cu0 = u - cellW * text.Length / 2 + slot * cellW, cv0 = v - cellH / 2;
            foreach (char s in DigitSegments[text[i] - '0'])
            {
                var (a0, b0, a1, b1) = Segments[s - 'a'];
                if (mirrorU) (a0, a1) = (1 - a1, 1 - a0);
                if (mirrorV) (b0, b1) = (1 - b1, 1 - b0);
                Patch(shape, face, ink, cu0 + (0.05f + a0 * 0.9f) * cellW, cu0 + (0.05f + a1 * 0.9f) * cellW, cv0 + b0 * cellH, cv0 + b1 * cellH, Lift * 2f);
            }
        }
    }

    /// <summary>A fender flare arching over a wheel: an arc band round the axle from the front of the wheel over its top to the back.</summary>
    public void Fender(Vector3 wheelCentre, float radius, float innerX, float outerX, Paint paint, int segments = 9)
    {
        // The lathe turns about its Y axis; lay Y along the axle (x). Its angle π then points up and π/2 forward.
        var saved = Builder.Placement;
        var axle = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2));
        Builder.Placement = axle * Matrix4x4.CreateTranslation(wheelCentre.X > 0 ? new Vector3(innerX, wheelCentre.Y, wheelCentre.Z) : new Vector3(-innerX, wheelCentre.Y, wheelCentre.Z)) * saved;
        float w = outerX - innerX;
        float r0 = radius + 0.05f, r1 = radius + 0.12f;
        // Rising profile along +Y = outwards for a right wheel; mirrored for a left one.
        float s = wheelCentre.X > 0 ? 1 : -1;
        if (s < 0) Builder.Placement = Matrix4x4.CreateScale(1, -1, 1) * Builder.Placement;
        Builder.Paint(C(paint)).Lathe([new(r0, 0, 0), new(r1, 0, 0), new(r1, w * 0.8f, 0), new(r1 - 0.03f, w, 0), new(r0, w, 0)],
            segments, startAngle: MathF.PI - 1.2f, sweep: 2.4f);
        Builder.Placement = saved;
    }

    /// <summary>A round lamp: a chrome bezel with the lens in front, facing -Z; the lens goes to <paramref name="lenses"/>.</summary>
    public static void Lamp(ShapeBuilder bezelInto, ShapeBuilder lensInto, Vector3 at, float radius, Color lens, Paint bezel, Vector3? facing = null)
    {
        var dir = facing ?? -Vector3.UnitZ;
        bezelInto.Paint(C(bezel)).Cylinder(at - dir * 0.06f, at, radius * 1.25f, segments: 10);
        lensInto.Paint(lens).Cylinder(at - dir * 0.01f, at + dir * 0.025f, radius, radius * 0.85f, 10);
    }

    public static readonly Paint Glass = new(28, 38, 52);
    public static readonly Paint GlassSheen = new(92, 118, 140);
    public static readonly Paint Chrome = new(205, 208, 215);
    public static readonly Paint DarkMetal = new(48, 50, 55);
    public static readonly Paint Frame = new(32, 33, 36);
    public static readonly Paint Rubber = new(26, 26, 28);
    public static readonly Paint NumberPlate = new(242, 242, 236);
    public static readonly Paint TailLight = new(210, 30, 25);
    public static readonly Paint Amber = new(255, 160, 30);
}
