/*
 * Turns a truck's look and measurements into bodywork. TruckBodies.Build draws fixed shapes
 * through the kit it is given and adds everything else to a BodyParts: breakable parts with their
 * own builders, lamp and exhaust points, and the large panels for the distant model. TruckDims
 * supplies the heights and wheel positions that the body and RunningGearModel both use, so that
 * they meet. Within a style, panels come first, because glass, grilles, lamps and livery are
 * placed by u and v fractions on the shapes those panels return.
 */
using System.Numerics;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Level.Trucks;

/// <summary>The measurements every body is built around (truck root at the wheel centres, forward -Z).</summary>
public readonly record struct TruckDims(float Length, float Width, float WheelRadius)
{
    /// <summary>
    /// The wheel centres stand 0.3 outside the body's side: a width of 2.2 gives 1.4. The shock
    /// tops are worked out from this too.
    /// </summary>
    public float HalfTrack => Width / 2 + 0.3f;
    /// <summary>
    /// Both axles sit 0.75 in from the ends, so a length of 5 puts them at z -1.75 and 1.75. The
    /// length has to stay above 1.5 or the front and rear mounts meet or swap.
    /// </summary>
    public float Axle => Length / 2 - 0.75f;
    /// <summary>Centre height of the old box tub; the colliders are sized from it and stay so.</summary>
    public float TubY => WheelRadius * 0.55f + 0.35f;
    /// <summary>
    /// The tub's lower edge, which is also the height of the shock tops. With a wheel radius of
    /// 0.8, TubY is 0.79, Bottom 0.53 and Waist 1.07, so the tub is 0.54 tall at any wheel size.
    /// </summary>
    public float Bottom => TubY - 0.26f;
    public float Waist => TubY + 0.28f;
    public float Front => -Length / 2;
    public float Back => Length / 2;
    /// <summary>
    /// RunningGearModel uses this width to place the hubs and shock tops inside the wheel, so a
    /// change here moves the suspension as well.
    /// </summary>
    public float TyreWidth => WheelRadius * 0.9f;

    /// <summary>
    /// Builds a new array on each read. Keep the result in a local when looping by index.
    /// </summary>
    public Vector3[] Mounts => [Mount(0), Mount(1), Mount(2), Mount(3)];

    /// <summary>One wheel's mount (FL FR RL RR) without building the array: the running gear asks every frame.</summary>
    public Vector3 Mount(int wheel) => new((wheel & 1) == 0 ? -HalfTrack : HalfTrack, 0, wheel < 2 ? -Axle : Axle);
}

/// <summary>A part that breaks off when health falls to <see cref="BreaksAt"/> (a fraction of full health).</summary>
public sealed record LoosePartModel(string Name, Mesh Mesh, Vector3 Centre, float BreaksAt, int Lamp = -1);

/// <summary>What a body style hands back: the shapes are already in the builders.</summary>
internal sealed class BodyParts
{
    /// <summary>
    /// BreaksAt is a fraction of full health. Lamp is the index of the matching entry in
    /// Headlights, or -1 for a part that carries no lamp.
    /// </summary>
    public readonly List<(string Name, ShapeBuilder Shapes, float BreaksAt, int Lamp)> Loose = new();
    /// <summary>
    /// Filled left lamp first, so an index here equals the Lamp number of its bezel in Loose.
    /// </summary>
    public readonly List<(Vector3 At, float Radius, Vector3 Facing)> Headlights = new();
    public readonly List<Vector3> RoofLights = new();
    /// <summary>
    /// Entry 0 is the low tail exhaust, which each style inserts ahead of the stacks. Stack tips
    /// follow only when the look has them, so the list is not empty after a build.
    /// </summary>
    public readonly List<Vector3> Exhausts = new();
    /// <summary>The big panels, redrawn plain for the distant model.</summary>
    public readonly List<(BlockShape Shape, Paint Paint)> Silhouette = new();

    /// <summary>
    /// The part is listed while its builder is still empty, and the caller then draws into the
    /// returned builder. Everything drawn there breaks off as one piece.
    /// </summary>
    public ShapeBuilder NewLoose(string name, float breaksAt, int lamp = -1)
    {
        var b = new ShapeBuilder();
        Loose.Add((name, b, breaksAt, lamp));
        return b;
    }
}

/// <summary>
/// The six monster-truck silhouettes: a pickup, a muscle car with a blower, a tall hauler, an
/// open buggy under a roll cage, a low wedge-nosed reaper and a cab-over big rig. Each is built
/// from bevelled panels with glass, grille, lamps, flares, bumpers and paint laid on top.
/// </summary>
internal static class TruckBodies
{
    /// <summary>
    /// Expects an empty BodyParts, since each step appends to its lists. The style must only be
    /// drawn once per instance, or lamp numbers and the leading tail exhaust no longer match their
    /// places.
    /// </summary>
    public static void Build(TruckLook look, TruckDims d, TruckBodyKit kit, BodyParts parts)
    {
        // The frame is common to all styles and depends on the measurements alone, not on the
        // look.
        Chassis(d, kit);
        switch (look.Style)
        {
            case BodyStyle.Muscle: Muscle(look, d, kit, parts); break;
            case BodyStyle.Hauler: Hauler(look, d, kit, parts); break;
            case BodyStyle.Buggy: Buggy(look, d, kit, parts); break;
            case BodyStyle.Reaper: Reaper(look, d, kit, parts); break;
            case BodyStyle.BigRig: BigRig(look, d, kit, parts); break;
            // A style without a case of its own is drawn as the pickup, so a new enum value still
            // gets a complete body.
            default: Pickup(look, d, kit, parts); break;
        }
        Fenders(look, d, kit);
        // Takes no kit because both bumpers are loose parts and draw into their own builders.
        Bumpers(look, d, parts);
    }

    // ---- Shared ----

    private static void Chassis(TruckDims d, TruckBodyKit kit)
    {
        var f = TruckBodyKit.Frame;
        // The rails stop short of the body at both ends: for a length of 5 they run from -2.15 to
        // 2.25.
        float z0 = d.Front + 0.35f, z1 = d.Back - 0.25f;
        // Out of the light under the body: plain boxes do.
        foreach (float x in new[] { -0.55f, 0.55f }) kit.Box(new Vector3(x, 0.32f, (z0 + z1) / 2), new Vector3(0.2f, 0.26f, z1 - z0), f, 0f);
        // The outer cross members sit 0.75 inboard of the axles, leaving the space around each
        // differential free.
        foreach (float z in new[] { -d.Axle + 0.75f, 0f, d.Axle - 0.75f }) kit.Box(new Vector3(0, 0.32f, z), new Vector3(1.1f, 0.18f, 0.16f), f, 0f);
        // Transfer case and the cage hoops the shocks hang from.
        kit.Box(new Vector3(0, 0.2f, 0.1f), new Vector3(0.42f, 0.3f, 0.5f), TruckBodyKit.DarkMetal, 0f);
        // One tube for each shock. The 0.3 steps must equal RunningGearModel.ShockOffsets, and the
        // upper end comes from the same ShockTop call, so each shock meets its hoop. The factor
        // 1.1 spreads the feet slightly, to 0.33 from the axle.
        foreach (float z in new[] { -d.Axle, d.Axle })
            foreach (float s in new[] { -1f, 1f })
                foreach (float dz in new[] { -0.3f, 0.3f })
                    kit.Tube(new Vector3(s * 0.55f, 0.4f, z + dz * 1.1f), RunningGearModel.ShockTop(d, s, z + dz), 0.05f, f, 6, false);
    }

    private static void Fenders(TruckLook look, TruckDims d, TruckBodyKit kit)
    {
        // Black plastic flares just off the body's edge; the tyres stand proud of them.
        var paint = look.Style == BodyStyle.Buggy ? look.Trim : TruckBodyKit.Frame;
        // The flare reaches from 0.12 inside the body's side to 0.22 outside it. A width of 2.2
        // gives 0.98 and 1.32, still short of the wheel centre at 1.4.
        foreach (var m in d.Mounts)
            kit.Fender(m + new Vector3(0, 0.18f, 0), d.WheelRadius, d.Width / 2 - 0.12f, d.Width / 2 + 0.22f, paint, 8);
    }

    private static void Bumpers(TruckLook look, TruckDims d, BodyParts parts)
    {
        float y = d.Bottom + 0.08f;
        // At 0.75 this is the first part to go as health falls, and the rear bumper at 0.25 is the
        // last. The bull bar is drawn into the same builder, so it leaves with the bumper.
        var front = new TruckBodyKit(parts.NewLoose("FrontBumper", 0.75f));
        front.Box(new Vector3(0, y, d.Front - 0.1f), new Vector3(d.Width * 0.96f, 0.26f, 0.24f), TruckBodyKit.DarkMetal, 0.06f);
        // The bumper's front face is at Front - 0.22 and this strip spans Front - 0.215 to Front -
        // 0.245, so it is rooted in the metal and stands 0.025 proud.
        front.Box(new Vector3(0, y + 0.02f, d.Front - 0.23f), new Vector3(d.Width * 0.9f, 0.08f, 0.03f), look.Trim, 0.01f);
        if (look.BullBar)
        {
            var chrome = TruckBodyKit.Chrome;
            float z = d.Front - 0.3f;
            front.Tube(new Vector3(-d.Width * 0.42f, y + 0.12f, z), new Vector3(d.Width * 0.42f, y + 0.12f, z), 0.06f, chrome);
            front.Tube(new Vector3(-d.Width * 0.3f, y + 0.5f, z + 0.02f), new Vector3(d.Width * 0.3f, y + 0.5f, z + 0.02f), 0.055f, chrome);
            foreach (float s in new[] { -1f, 1f })
            {
                front.Tube(new Vector3(s * d.Width * 0.3f, y, z), new Vector3(s * d.Width * 0.3f, y + 0.55f, z + 0.02f), 0.05f, chrome);
                // Closes the frame by joining the end of the lower bar (0.42 of the width) to the
                // end of the upper one (0.3). Its end points repeat theirs and must move with
                // them.
                front.Tube(new Vector3(s * d.Width * 0.42f, y + 0.12f, z), new Vector3(s * d.Width * 0.3f, y + 0.5f, z + 0.02f), 0.045f, chrome);
            }
        }
        var rear = new TruckBodyKit(parts.NewLoose("RearBumper", 0.25f));
        rear.Box(new Vector3(0, y, d.Back + 0.08f), new Vector3(d.Width * 0.94f, 0.24f, 0.2f), TruckBodyKit.DarkMetal, 0.06f);
        // Its top is 0.01 above the bumper's underside, so the two overlap and no gap shows
        // between them.
        rear.Box(new Vector3(0, y - 0.16f, d.Back + 0.12f), new Vector3(0.3f, 0.1f, 0.2f), TruckBodyKit.Chrome, 0.02f);
    }

    /// <summary>Two headlights on a front face, each with its bezel as a part that can break off.</summary>
    private static void Headlights(BodyParts parts, BlockShape face, BlockFace side, float u, float v, float radius)
    {
        // The second lamp mirrors the first on the front face: u 0.13 becomes 0.87. On other faces
        // u is not mirrored and both lamps would land on one point, so callers pass Front.
        for (int i = 0; i < 2; i++)
        {
            // Lamp 0 is the left one (the -X side), matching the left flare.
            float uu = side == BlockFace.Front ? (i == 0 ? u : 1 - u) : u;
            // The light point is lifted 0.03 along the face's normal. The bezel below steps back
            // by the same amount, so its box is centred on the panel and half sunk into it.
            var at = face.On(side, uu, v) + face.Normal(side, uu, v) * 0.03f;
            // The index i goes in as the lamp number, tying this bezel to the Headlights entry
            // added below. The two break at different health, left at 0.5 and right at 0.3, so a
            // truck can be left with one.
            var bezel = new TruckBodyKit(parts.NewLoose(i == 0 ? "HeadlightLeft" : "HeadlightRight", i == 0 ? 0.5f : 0.3f, i));
            bezel.Box(at - face.Normal(side, uu, v) * 0.03f, new Vector3(radius * 2.9f, radius * 2.5f, 0.1f), TruckBodyKit.Chrome, 0.03f);
            parts.Headlights.Add((at, radius, face.Normal(side, uu, v)));
        }
    }

    private static void Grille(TruckBodyKit kit, BlockShape shape, BlockFace face, float u0, float u1, float v0, float v1, int bars, Paint bar)
    {
        // The dark backing goes on first and fills the whole opening; the bars lie over it.
        kit.Patch(shape, face, TruckBodyKit.Frame, u0, u1, v0, v1);
        for (int i = 0; i < bars; i++)
        {
            // Spaces the bars evenly with equal margins at both ends. With 4 bars the centres fall
            // at 0.6/4.2 = 0.14 up to 3.6/4.2 = 0.86 of the height.
            float v = v0 + (v1 - v0) * (i + 0.6f) / (bars + 0.2f);
            // Each bar is a tenth of the opening tall, so up to 9 bars leave gaps between them and
            // 10 would overlap. The doubled lift raises them off the backing, which would
            // otherwise flicker through in the same plane.
            kit.Patch(shape, face, bar, u0 + 0.01f, u1 - 0.01f, v - (v1 - v0) * 0.05f, v + (v1 - v0) * 0.05f, TruckBodyKit.Lift * 2);
        }
    }

    private static void TailLights(TruckBodyKit kit, BlockShape shape)
    {
        // The u ranges of each pair mirror about 0.5, so the lamps look the same whichever way u
        // runs across the back. Amber sits below red with a gap of 0.05.
        kit.Patch(shape, BlockFace.Back, TruckBodyKit.TailLight, 0.04f, 0.17f, 0.45f, 0.85f);
        kit.Patch(shape, BlockFace.Back, TruckBodyKit.TailLight, 0.83f, 0.96f, 0.45f, 0.85f);
        kit.Patch(shape, BlockFace.Back, TruckBodyKit.Amber, 0.04f, 0.17f, 0.2f, 0.4f);
        kit.Patch(shape, BlockFace.Back, TruckBodyKit.Amber, 0.83f, 0.96f, 0.2f, 0.4f);
    }

    /// <summary>The livery laid on the flanks and on top: stripes, flames, the race number.</summary>
    private static void Livery(TruckLook look, TruckBodyKit kit, BlockShape flank, BlockShape? roof, IEnumerable<BlockShape> tops, BlockShape doors)
    {
        // A look with no matching stripe case gets none. Flames and number are tested separately
        // afterwards, so they can be combined with any stripes.
        switch (look.Stripes)
        {
            case StripeStyle.Racing:
                foreach (var top in tops)
                {
                    // Two bands mirrored about the centre line, each 0.12 wide with 0.16 of bare
                    // paint between them. Running v from 0 to 1 lets the stripes continue from one
                    // top panel to the next.
                    kit.Patch(top, BlockFace.Top, look.Trim, 0.3f, 0.42f, 0f, 1f);
                    kit.Patch(top, BlockFace.Top, look.Trim, 0.58f, 0.7f, 0f, 1f);
                }
                break;
            case StripeStyle.Side:
                foreach (var face in new[] { BlockFace.Left, BlockFace.Right })
                {
                    kit.Patch(flank, face, look.Trim, 0.02f, 0.98f, 0.5f, 0.7f);
                    kit.Patch(flank, face, look.Cab, 0.02f, 0.98f, 0.38f, 0.45f);
                }
                break;
            case StripeStyle.Lightning:
                foreach (var face in new[] { BlockFace.Left, BlockFace.Right })
                {
                    // A bolt running back along the flank.
                    Vector2[] bolt = [new(0.03f, 0.62f), new(0.3f, 0.78f), new(0.28f, 0.5f), new(0.58f, 0.68f), new(0.55f, 0.4f), new(0.97f, 0.6f)];
                    // Each neighbouring pair of points makes one quad, so the 6 points give 5.
                    // Shifting both ends by 0.07 down and up makes the band 0.14 tall and lets
                    // adjoining quads share an edge, with no break at the bends.
                    for (int i = 0; i + 1 < bolt.Length; i++)
                        kit.PatchQuad(flank, face, look.Trim, bolt[i] + new Vector2(0, -0.07f), bolt[i + 1] + new Vector2(0, -0.07f), bolt[i + 1] + new Vector2(0, 0.07f), bolt[i] + new Vector2(0, 0.07f));
                }
                break;
        }
        if (look.Flames)
        {
            var flame = new Paint(255, 120, 20);
            var core = new Paint(255, 210, 60);
            foreach (var face in new[] { BlockFace.Left, BlockFace.Right })
                for (int i = 0; i < 4; i++)
                {
                    // Four tongues stacked up the flank, longer in the middle: rows at 0.2, 0.37,
                    // 0.54 and 0.71 get lengths 0.37, 0.49, 0.49 and 0.37.
                    float v = 0.2f + i * 0.17f, len = 0.55f - MathF.Abs(i - 1.5f) * 0.12f;
                    kit.PatchQuad(flank, face, flame, new(0.02f, v - 0.07f), new(len, v - 0.01f), new(len + 0.08f, v + 0.03f), new(0.02f, v + 0.07f));
                    // The bright core is 0.6 of the tongue's length and lies above it by the
                    // doubled lift, so it stays visible over the orange.
                    kit.PatchQuad(flank, face, core, new(0.02f, v - 0.03f), new(len * 0.6f, v), new(len * 0.6f + 0.04f, v + 0.02f), new(0.02f, v + 0.03f), TruckBodyKit.Lift * 2);
                }
        }
        // Zero or a negative number means the truck carries none.
        if (look.Number > 0)
        {
            kit.Number(doors, BlockFace.Left, look.Number, 0.5f, 0.38f, 0.3f, TruckBodyKit.Frame);
            // On both flanks u runs from nose to tail, which reads left to right only from the
            // left side. The right side needs mirrorU or the digits come out reversed.
            kit.Number(doors, BlockFace.Right, look.Number, 0.5f, 0.38f, 0.3f, TruckBodyKit.Frame, mirrorU: true);
            if (roof is not null) kit.Number(roof, BlockFace.Top, look.Number, 0.5f, 0.5f, 0.32f, TruckBodyKit.Frame, mirrorV: true);
        }
    }

    /// <summary>
    /// Draws a mirrored pair of pipes at x on either side, from y0 up to y1, and records where each
    /// one ends.
    /// </summary>
    private static void Stacks(TruckLook look, BodyParts parts, TruckBodyKit kit, float x, float y0, float y1, float z)
    {
        if (!look.Exhausts) return;
        foreach (float s in new[] { -1f, 1f })
        {
            var a = new Vector3(s * x, y0, z);
            var b = new Vector3(s * x, y1, z);
            kit.Tube(a, b, 0.09f, TruckBodyKit.Chrome, 10);
            // The wider tip starts 0.05 below the pipe's end and rises 0.12 above it, so it wraps
            // the joint.
            kit.Tube(b - new Vector3(0, 0.05f, 0), b + new Vector3(0, 0.12f, 0), 0.11f, TruckBodyKit.Chrome, 10, false);
            // The recorded point is 0.02 below the rim of the tip, just inside its mouth.
            parts.Exhausts.Add(b + new Vector3(0, 0.1f, 0));
        }
    }

    private static void RoofLights(TruckLook look, BodyParts parts, TruckBodyKit kit, float y, float z, float span)
    {
        if (!look.RoofLights) return;
        kit.Box(new Vector3(0, y, z), new Vector3(span + 0.2f, 0.08f, 0.16f), TruckBodyKit.Frame, 0.02f);
        for (int i = 0; i < 4; i++)
        {
            // Divides the span into thirds: 1.4 gives x of -0.7, -0.23, 0.23 and 0.7. The housings
            // are 0.2 wide, so the outer two end flush with the bar, which is span + 0.2 long.
            var at = new Vector3(-span / 2 + span * i / 3f, y + 0.1f, z - 0.03f);
            kit.Box(at, new Vector3(0.2f, 0.16f, 0.14f), TruckBodyKit.Frame, 0.03f);
            // The housing is 0.07 deep from its centre to its front, so the light point lies 0.005
            // ahead of it and is not buried.
            parts.RoofLights.Add(at + new Vector3(0, 0, -0.075f));
        }
    }

    // ---- The styles ----

    private static void Pickup(TruckLook look, TruckDims d, TruckBodyKit kit, BodyParts parts)
    {
        float L = d.Length, W = d.Width, yb = d.Bottom, yw = d.Waist;
        var tub = Silhouette(parts, kit, BlockShape.Panel(-W / 2, W / 2, yb, yw, d.Front + 0.05f, d.Back, bottomFront: 0.15f), look.Body, 0.08f);
        // The body is divided by fractions of its length. A length of 5 puts the hood's end at
        // -0.7 and the cab's at 0.7, leaving 1.8 for the bed.
        float hoodEnd = d.Front + 0.36f * L, cabEnd = d.Front + 0.64f * L;
        var hood = Silhouette(parts, kit, BlockShape.Panel(-W / 2 + 0.05f, W / 2 - 0.05f, yw, yw + 0.26f, d.Front + 0.08f, hoodEnd, frontDrop: 0.08f, topInset: 0.04f), look.Body, 0.07f);
        // Starts 0.02 ahead of the hood's end, so the panels overlap and no slit opens between
        // them.
        var cab = Silhouette(parts, kit, BlockShape.Panel(-W / 2 + 0.1f, W / 2 - 0.1f, yw, yw + 0.82f, hoodEnd - 0.02f, cabEnd, topFront: 0.34f, topBack: 0.05f, topInset: 0.12f), look.Cab, 0.07f);
        CabGlass(kit, cab);
        kit.Box(new Vector3(0, yw + 0.34f, hoodEnd - 0.26f), new Vector3(W * 0.5f, 0.05f, 0.5f), look.Body.Darker(0.9f), 0.02f); // hood bulge
        Grille(kit, tub, BlockFace.Front, 0.25f, 0.75f, 0.3f, 0.92f, 4, TruckBodyKit.Chrome);
        Headlights(parts, tub, BlockFace.Front, 0.13f, 0.65f, 0.13f);
        TailLights(kit, tub);
        // The bed: floor, sides, bulkhead, and the tailgate that can come off.
        float bedLen = d.Back - cabEnd;
        kit.Box(new Vector3(0, yw + 0.03f, cabEnd + bedLen / 2), new Vector3(W - 0.2f, 0.06f, bedLen - 0.05f), TruckBodyKit.Frame, 0.01f);
        foreach (float s in new[] { -1f, 1f })
        {
            kit.Box(new Vector3(s * (W / 2 - 0.06f), yw + 0.2f, cabEnd + bedLen / 2), new Vector3(0.12f, 0.4f, bedLen), look.Body, 0.03f);
            kit.Box(new Vector3(s * (W / 2 - 0.06f), yw + 0.42f, cabEnd + bedLen / 2), new Vector3(0.16f, 0.05f, bedLen + 0.02f), TruckBodyKit.Chrome, 0.015f);
        }
        // The gate has its own builder, while the floor and sides go to the fixed body, so the bed
        // stays when the gate drops off.
        var gate = new TruckBodyKit(parts.NewLoose("Tailgate", 0.45f));
        gate.Box(new Vector3(0, yw + 0.2f, d.Back - 0.04f), new Vector3(W - 0.22f, 0.38f, 0.08f), look.Body, 0.025f);
        // Roll bar behind the cab.
        float z = cabEnd + 0.3f, top = yw + 1.0f;
        foreach (float s in new[] { -1f, 1f }) kit.Tube(new Vector3(s * (W / 2 - 0.22f), yw + 0.05f, z), new Vector3(s * (W / 2 - 0.3f), top, z), 0.055f, look.Trim);
        kit.Tube(new Vector3(-(W / 2 - 0.3f), top, z), new Vector3(W / 2 - 0.3f, top, z), 0.055f, look.Trim);
        // A diagonal brace from the left post's foot to the right post's top.
        kit.Tube(new Vector3(-(W / 2 - 0.22f), yw + 0.05f, z), new Vector3(W / 2 - 0.3f, top, z), 0.045f, look.Trim);
        RoofLights(look, parts, kit, top + 0.05f, z, W - 0.8f);
        Stacks(look, parts, kit, W / 2 - 0.3f, yw + 0.1f, top + 0.5f, cabEnd + 0.12f);
        // Inserted at 0 after Stacks has run, so the tail exhaust leads the list whether or not
        // there are stacks.
        parts.Exhausts.Insert(0, new Vector3(0, d.TubY, d.Back + 0.1f));
        Livery(look, kit, tub, cab, [hood], cab);
    }

    private static void Muscle(TruckLook look, TruckDims d, TruckBodyKit kit, BodyParts parts)
    {
        float L = d.Length, W = d.Width, yb = d.Bottom, yw = d.Waist;
        var tub = Silhouette(parts, kit, BlockShape.Panel(-W / 2, W / 2, yb, yw, d.Front, d.Back, bottomFront: 0.2f, topInset: 0.02f), look.Body, 0.1f);
        float hoodEnd = d.Front + 0.46f * L, cabEnd = d.Front + 0.78f * L;
        var hood = Silhouette(parts, kit, BlockShape.Panel(-W / 2 + 0.04f, W / 2 - 0.04f, yw, yw + 0.18f, d.Front + 0.02f, hoodEnd, frontDrop: 0.12f, topInset: 0.05f), look.Body, 0.07f);
        // A fastback: the roof runs down into the tail.
        var cab = Silhouette(parts, kit, BlockShape.Panel(-W / 2 + 0.12f, W / 2 - 0.12f, yw, yw + 0.66f, hoodEnd - 0.02f, cabEnd, topFront: 0.36f, topBack: 0.38f, topInset: 0.14f), look.Cab, 0.08f);
        // The rear window ends lower than the default 0.9, leaving painted roof above it where the
        // cab slopes into the tail.
        CabGlass(kit, cab, rearGlass: 0.72f);
        // Drawn straight through the kit, so this tail deck is not in the silhouette list and the
        // distant model goes without it.
        kit.Panel(BlockShape.Panel(-W / 2 + 0.06f, W / 2 - 0.06f, yw, yw + 0.12f, cabEnd - 0.05f, d.Back - 0.02f, topBack: 0.05f), look.Body, 0.04f);
        // The blower through the hood, with its intake; it can be knocked off.
        var blower = new TruckBodyKit(parts.NewLoose("Blower", 0.35f));
        float bz = d.Front + 0.3f * L;
        blower.Box(new Vector3(0, yw + 0.3f, bz), new Vector3(0.55f, 0.22f, 0.7f), TruckBodyKit.Chrome, 0.05f);
        blower.Box(new Vector3(0, yw + 0.5f, bz - 0.05f), new Vector3(0.42f, 0.2f, 0.32f), TruckBodyKit.DarkMetal, 0.04f);
        blower.Box(new Vector3(0, yw + 0.6f, bz - 0.24f), new Vector3(0.36f, 0.04f, 0.06f), TruckBodyKit.Chrome, 0.01f);
        Grille(kit, tub, BlockFace.Front, 0.3f, 0.7f, 0.35f, 0.85f, 3, look.Trim);
        Headlights(parts, tub, BlockFace.Front, 0.14f, 0.62f, 0.12f);
        TailLights(kit, tub);
        var wing = new TruckBodyKit(parts.NewLoose("Wing", 0.55f));
        foreach (float s in new[] { -1f, 1f }) wing.Box(new Vector3(s * (W / 2 - 0.3f), yw + 0.3f, d.Back - 0.2f), new Vector3(0.06f, 0.4f, 0.2f), TruckBodyKit.Frame, 0.02f);
        // The plate's underside is at yw + 0.49 and the struts reach yw + 0.5, so they join. Both
        // are in one builder and come off together.
        wing.Box(new Vector3(0, yw + 0.52f, d.Back - 0.22f), new Vector3(W - 0.2f, 0.06f, 0.42f), look.Trim, 0.025f);
        RoofLights(look, parts, kit, yw + 0.72f, hoodEnd + 0.5f, W - 1.0f);
        Stacks(look, parts, kit, W / 2 - 0.2f, yw, yw + 0.8f, hoodEnd - 0.1f);
        parts.Exhausts.Insert(0, new Vector3(0, d.TubY, d.Back + 0.1f));
        Livery(look, kit, tub, cab, [hood], cab);
    }

    private static void Hauler(TruckLook look, TruckDims d, TruckBodyKit kit, BodyParts parts)
    {
        float L = d.Length, W = d.Width, yb = d.Bottom, yw = d.Waist;
        var tub = Silhouette(parts, kit, BlockShape.Panel(-W / 2, W / 2, yb, yw, d.Front + 0.05f, d.Back, bottomFront: 0.1f), look.Body, 0.07f);
        float hoodEnd = d.Front + 0.24f * L;
        var hood = Silhouette(parts, kit, BlockShape.Panel(-W / 2 + 0.03f, W / 2 - 0.03f, yw, yw + 0.32f, d.Front + 0.06f, hoodEnd, frontDrop: 0.04f, topInset: 0.03f), look.Body, 0.06f);
        // One tall box from the windscreen to the tail: cab and cargo.
        var box = Silhouette(parts, kit, BlockShape.Panel(-W / 2 + 0.05f, W / 2 - 0.05f, yw, yw + 1.0f, hoodEnd - 0.02f, d.Back - 0.02f, topFront: 0.22f, topBack: 0.02f, topInset: 0.05f), look.Cab, 0.08f);
        kit.Window(box, BlockFace.Front, 0.08f, 0.92f, 0.38f, 0.9f);
        foreach (var face in new[] { BlockFace.Left, BlockFace.Right })
        {
            kit.Window(box, face, 0.06f, 0.3f, 0.45f, 0.88f);
            kit.Window(box, face, 0.34f, 0.62f, 0.5f, 0.88f);
            kit.Patch(box, face, look.Trim, 0.66f, 0.98f, 0.12f, 0.2f);
        }
        kit.Window(box, BlockFace.Back, 0.12f, 0.88f, 0.55f, 0.88f);
        // Roof rack with a light bar; the rack can come off.
        var rack = new TruckBodyKit(parts.NewLoose("RoofRack", 0.5f));
        float top = yw + 1.04f, z0 = hoodEnd + 0.5f, z1 = d.Back - 0.3f;
        foreach (float s in new[] { -1f, 1f }) rack.Tube(new Vector3(s * (W / 2 - 0.2f), top + 0.1f, z0), new Vector3(s * (W / 2 - 0.2f), top + 0.1f, z1), 0.04f, TruckBodyKit.DarkMetal);
        for (int i = 0; i < 4; i++)
        {
            // Dividing by 3 puts the first and last crossbars at the very ends of the side rails.
            // For a length of 5 they stand at -0.8, 0.2, 1.2 and 2.2.
            float z = z0 + (z1 - z0) * i / 3f;
            rack.Tube(new Vector3(-(W / 2 - 0.2f), top + 0.1f, z), new Vector3(W / 2 - 0.2f, top + 0.1f, z), 0.035f, TruckBodyKit.DarkMetal);
        }
        Grille(kit, tub, BlockFace.Front, 0.18f, 0.82f, 0.25f, 0.95f, 5, TruckBodyKit.Chrome);
        Headlights(parts, tub, BlockFace.Front, 0.1f, 0.6f, 0.14f);
        TailLights(kit, tub);
        RoofLights(look, parts, kit, top + 0.02f, hoodEnd + 0.3f, W - 0.8f);
        Stacks(look, parts, kit, W / 2 - 0.05f, yw + 0.2f, top + 0.7f, hoodEnd + 0.9f);
        parts.Exhausts.Insert(0, new Vector3(0, d.TubY, d.Back + 0.1f));
        // The tall box is both roof and doors here, so the race number goes on its top and on both
        // its sides.
        Livery(look, kit, tub, box, [hood], box);
    }

    private static void Buggy(TruckLook look, TruckDims d, TruckBodyKit kit, BodyParts parts)
    {
        // Raising the bottom and lowering the waist by 0.05 each slims the tub from 0.54 to 0.44.
        // The rest of the style builds on these locals, not on the values in d.
        float L = d.Length, W = d.Width, yb = d.Bottom + 0.05f, yw = d.Waist - 0.05f;
        // A low wedge tub, an open cockpit under a tube cage, the engine out in the open at the back.
        var tub = Silhouette(parts, kit, BlockShape.Panel(-W / 2 + 0.1f, W / 2 - 0.1f, yb, yw, d.Front + 0.1f, d.Back - 0.1f, bottomFront: 0.3f, topInset: 0.05f), look.Body, 0.08f);
        float noseEnd = d.Front + 0.38f * L;
        var nose = Silhouette(parts, kit, BlockShape.Panel(-W / 2 + 0.15f, W / 2 - 0.15f, yw, yw + 0.3f, d.Front + 0.12f, noseEnd, frontDrop: 0.26f, topInset: 0.08f), look.Body, 0.06f);
        // Seat and cage are placed from the nose's end: a length of 5 gives noseEnd -0.6, the seat
        // at -0.15 and hoops at -0.7 and 0.3.
        float seatZ = noseEnd + 0.45f;
        kit.Box(new Vector3(0, yw + 0.25f, seatZ), new Vector3(0.7f, 0.5f, 0.5f), TruckBodyKit.Frame, 0.08f);
        kit.Box(new Vector3(0, yw + 0.12f, seatZ - 0.35f), new Vector3(0.5f, 0.25f, 0.3f), TruckBodyKit.Frame, 0.05f);
        var engine = Silhouette(parts, kit, BlockShape.Panel(-0.55f, 0.55f, yw, yw + 0.45f, d.Back - 0.95f, d.Back - 0.15f, topFront: 0.15f, topInset: 0.08f), TruckBodyKit.DarkMetal, 0.05f);
        kit.Patch(engine, BlockFace.Top, TruckBodyKit.Chrome, 0.15f, 0.85f, 0.2f, 0.8f);
        foreach (float s in new[] { -1f, 1f })
        {
            kit.Box(new Vector3(s * 0.32f, yw + 0.58f, d.Back - 0.6f), new Vector3(0.22f, 0.22f, 0.3f), look.Trim, 0.06f); // air filters
            kit.Tube(new Vector3(s * 0.45f, yw + 0.2f, d.Back - 0.2f), new Vector3(s * 0.55f, yw + 0.35f, d.Back + 0.25f), 0.06f, TruckBodyKit.Chrome);
        }
        // The cage: hoops fore and aft of the seat, rails along the top, braces to the nose.
        var cage = look.Trim;
        float c0 = seatZ - 0.55f, c1 = seatZ + 0.45f, top = yw + 1.05f, hw = W / 2 - 0.3f;
        foreach (float z in new[] { c0, c1 })
        {
            // The posts lean in by 0.1 at the top, which is why the top tubes and rails use hw -
            // 0.1.
            kit.Tube(new Vector3(-hw, yw, z), new Vector3(-hw + 0.1f, top, z), 0.05f, cage);
            kit.Tube(new Vector3(hw, yw, z), new Vector3(hw - 0.1f, top, z), 0.05f, cage);
            kit.Tube(new Vector3(-hw + 0.1f, top, z), new Vector3(hw - 0.1f, top, z), 0.05f, cage);
        }
        foreach (float s in new[] { -1f, 1f })
        {
            kit.Tube(new Vector3(s * (hw - 0.1f), top, c0), new Vector3(s * (hw - 0.1f), top, c1), 0.05f, cage);
            kit.Tube(new Vector3(s * (hw - 0.1f), top, c0), new Vector3(s * (hw - 0.15f), yw + 0.1f, noseEnd - 0.2f), 0.045f, cage);
            kit.Tube(new Vector3(s * (hw - 0.1f), top, c1), new Vector3(s * 0.45f, yw + 0.1f, d.Back - 0.2f), 0.045f, cage);
        }
        kit.Box(new Vector3(0, top + 0.03f, (c0 + c1) / 2), new Vector3(2 * hw - 0.1f, 0.04f, c1 - c0), look.Cab, 0.02f); // sun roof panel
        // The spare wheel strapped over the engine.
        var spare = parts.NewLoose("SpareWheel", 0.45f);
        spare.Paint(TruckBodyKit.C(TruckBodyKit.Rubber)).Cylinder(new Vector3(0, yw + 0.6f, d.Back - 0.05f), new Vector3(0, yw + 0.6f, d.Back + 0.25f), 0.42f, segments: 12);
        // The rim disc starts 0.01 inside the tyre's outer face and ends 0.02 beyond it, so it
        // shows without a gap.
        spare.Paint(TruckBodyKit.C(look.Rim)).Cylinder(new Vector3(0, yw + 0.6f, d.Back + 0.24f), new Vector3(0, yw + 0.6f, d.Back + 0.27f), 0.24f, segments: 10);
        Headlights(parts, nose, BlockFace.Front, 0.18f, 0.55f, 0.11f);
        kit.Patch(tub, BlockFace.Back, TruckBodyKit.TailLight, 0.05f, 0.2f, 0.5f, 0.85f);
        kit.Patch(tub, BlockFace.Back, TruckBodyKit.TailLight, 0.8f, 0.95f, 0.5f, 0.85f);
        RoofLights(look, parts, kit, top + 0.08f, c0, 2 * hw - 0.4f);
        Stacks(look, parts, kit, 0.45f, yw + 0.3f, yw + 1.1f, d.Back - 0.35f);
        parts.Exhausts.Insert(0, new Vector3(0, d.TubY, d.Back + 0.1f));
        // The buggy has no cab to carry a number, so it is laid on the nose and the tub here and
        // not through Livery.
        if (look.Number > 0)
        {
            kit.Number(nose, BlockFace.Top, look.Number, 0.5f, 0.55f, 0.3f, TruckBodyKit.Frame, mirrorV: true);
            kit.Number(tub, BlockFace.Left, look.Number, 0.55f, 0.5f, 0.28f, TruckBodyKit.Frame);
            kit.Number(tub, BlockFace.Right, look.Number, 0.55f, 0.5f, 0.28f, TruckBodyKit.Frame, mirrorU: true);
        }
        // Whatever the stripe style, the narrow tub gets the same single band.
        if (look.Stripes != StripeStyle.None)
            foreach (var face in new[] { BlockFace.Left, BlockFace.Right }) kit.Patch(tub, face, look.Cab, 0.02f, 0.98f, 0.78f, 0.92f);
        // Only the flames are wanted from Livery. Clearing the number and stripes in a copy of the
        // look keeps them from being laid twice, and means the null roof and the empty tops are
        // not used.
        if (look.Flames) Livery(look with { Number = 0, Stripes = StripeStyle.None }, kit, tub, null, [], tub);
    }

    private static void Reaper(TruckLook look, TruckDims d, TruckBodyKit kit, BodyParts parts)
    {
        // The waist is 0.04 lower than in the other closed styles, and hood, cab and tail all
        // stand on this local.
        float L = d.Length, W = d.Width, yb = d.Bottom, yw = d.Waist - 0.04f;
        var tub = Silhouette(parts, kit, BlockShape.Panel(-W / 2, W / 2, yb, yw, d.Front - 0.05f, d.Back, bottomFront: 0.3f, topInset: 0.03f), look.Body, 0.06f);
        float hoodEnd = d.Front + 0.42f * L, cabEnd = d.Front + 0.8f * L;
        // A wedge: the hood drops hard to the nose.
        var hood = Silhouette(parts, kit, BlockShape.Panel(-W / 2 + 0.02f, W / 2 - 0.02f, yw, yw + 0.3f, d.Front - 0.02f, hoodEnd, frontDrop: 0.28f, topInset: 0.06f), look.Body, 0.05f);
        var cab = Silhouette(parts, kit, BlockShape.Panel(-W / 2 + 0.14f, W / 2 - 0.14f, yw, yw + 0.62f, hoodEnd - 0.03f, cabEnd, topFront: 0.5f, topBack: 0.2f, topInset: 0.16f), look.Cab, 0.05f);
        // With glass starting at 0.4 of the height, a limit of 0.5 leaves only a slit at the back.
        CabGlass(kit, cab, rearGlass: 0.5f);
        kit.Panel(BlockShape.Panel(-W / 2 + 0.05f, W / 2 - 0.05f, yw, yw + 0.16f, cabEnd - 0.05f, d.Back, topBack: 0.12f), look.Body, 0.04f);
        // Tail fins; they go at half health.
        var fins = new TruckBodyKit(parts.NewLoose("Fins", 0.45f));
        foreach (float s in new[] { -1f, 1f })
            fins.Panel(BlockShape.Panel(s * (W / 2 - 0.08f) - 0.05f, s * (W / 2 - 0.08f) + 0.05f, yw + 0.1f, yw + 0.75f, cabEnd - 0.1f, d.Back - 0.02f, topFront: 0.55f), look.Trim, 0.02f);
        // Spikes along the front bumper and a slit grille with glowing eyes for lamps.
        Grille(kit, tub, BlockFace.Front, 0.3f, 0.7f, 0.55f, 0.8f, 2, look.Trim);
        Headlights(parts, tub, BlockFace.Front, 0.16f, 0.72f, 0.1f);
        TailLights(kit, tub);
        var spikes = parts.NewLoose("Spikes", 0.6f);
        for (int i = 0; i < 5; i++)
        {
            // Spreads five spikes evenly over 0.76 of the width: a width of 2.2 gives -0.84 to
            // 0.84 in steps of 0.42.
            float x = -W * 0.38f + W * 0.76f * i / 4f;
            // Each spike tapers from 0.07 to 0.005 and is rooted 0.02 behind the front bumper's
            // face.
            spikes.Paint(TruckBodyKit.C(TruckBodyKit.Chrome)).Cylinder(new Vector3(x, d.Bottom + 0.1f, d.Front - 0.2f), new Vector3(x, d.Bottom + 0.1f, d.Front - 0.55f), 0.07f, 0.005f, 6);
        }
        RoofLights(look, parts, kit, yw + 0.66f, hoodEnd + 0.55f, W - 1.1f);
        Stacks(look, parts, kit, W / 2 - 0.25f, yw, yw + 0.7f, cabEnd + 0.1f);
        parts.Exhausts.Insert(0, new Vector3(0, d.TubY, d.Back + 0.1f));
        Livery(look, kit, tub, cab, [hood], cab);
    }

    private static void BigRig(TruckLook look, TruckDims d, TruckBodyKit kit, BodyParts parts)
    {
        float L = d.Length, W = d.Width, yb = d.Bottom, yw = d.Waist;
        var tub = Silhouette(parts, kit, BlockShape.Panel(-W / 2, W / 2, yb, yw, d.Front + 0.05f, d.Back, bottomFront: 0.05f), look.Body, 0.06f);
        float cabEnd = d.Front + 0.46f * L;
        // A cab-over: flat tall front, a sleeper behind it, then the deck.
        var cab = Silhouette(parts, kit, BlockShape.Panel(-W / 2 + 0.04f, W / 2 - 0.04f, yw, yw + 1.2f, d.Front + 0.08f, cabEnd, topFront: 0.08f, topInset: 0.06f), look.Cab, 0.09f);
        kit.Window(cab, BlockFace.Front, 0.08f, 0.92f, 0.5f, 0.9f);
        foreach (var face in new[] { BlockFace.Left, BlockFace.Right }) kit.Window(cab, face, 0.06f, 0.42f, 0.5f, 0.88f);
        // Begins 0.05 inside the cab so the two join, and rises 0.15 above it.
        var sleeper = Silhouette(parts, kit, BlockShape.Panel(-W / 2 + 0.1f, W / 2 - 0.1f, yw, yw + 1.35f, cabEnd - 0.05f, cabEnd + 0.5f, topBack: 0.2f, topInset: 0.05f), look.Body, 0.08f);
        // The shifted centre and shortened length make the deck run from cabEnd + 0.55 to Back -
        // 0.05, starting just behind the sleeper, which ends at cabEnd + 0.5.
        kit.Box(new Vector3(0, yw + 0.06f, (cabEnd + d.Back) / 2 + 0.25f), new Vector3(W - 0.3f, 0.12f, d.Back - cabEnd - 0.6f), TruckBodyKit.DarkMetal, 0.02f);
        kit.Box(new Vector3(0, yw + 0.2f, d.Back - 0.6f), new Vector3(1.0f, 0.12f, 0.9f), TruckBodyKit.Frame, 0.04f); // fifth wheel
        // Big chrome grille over the front, a visor above the windscreen that can be torn off.
        Grille(kit, cab, BlockFace.Front, 0.2f, 0.8f, 0.04f, 0.42f, 6, TruckBodyKit.Chrome);
        // The horns are drawn into this builder too, so they go with the visor.
        var visor = new TruckBodyKit(parts.NewLoose("Visor", 0.5f));
        // Placed by asking the cab for a point at 0.96 of its front, above the windscreen's top at
        // 0.9, so it follows any change to the cab's slope.
        visor.Box(cab.On(BlockFace.Front, 0.5f, 0.96f) + new Vector3(0, 0.02f, -0.14f), new Vector3(W - 0.1f, 0.06f, 0.3f), look.Trim, 0.02f);
        foreach (float s in new[] { -1f, 1f })
            visor.Tube(new Vector3(s * 0.45f, yw + 1.22f, cabEnd - 0.3f), new Vector3(s * 0.5f, yw + 1.35f, cabEnd - 0.1f), 0.07f, TruckBodyKit.Chrome, 8); // air horns
        Headlights(parts, tub, BlockFace.Front, 0.12f, 0.55f, 0.13f);
        TailLights(kit, tub);
        RoofLights(look, parts, kit, yw + 1.24f, d.Front + 0.4f, W - 0.7f);
        // At cabEnd + 0.6 with a radius of 0.09 the pipes clear the sleeper's back by 0.01.
        Stacks(look, parts, kit, W / 2 - 0.12f, yw - 0.1f, yw + 2.0f, cabEnd + 0.6f);
        parts.Exhausts.Insert(0, new Vector3(0, d.TubY, d.Back + 0.1f));
        // With no hood, the racing stripes go over the cab's top, while the number goes on the
        // sleeper.
        Livery(look, kit, tub, sleeper, [cab], sleeper);
    }

    /// <summary>
    /// Glazes all four sides by fractions of the cab's faces, so the windows follow its slopes.
    /// rearGlass is the top of the back window and must stay above its bottom edge at 0.4.
    /// </summary>
    private static void CabGlass(TruckBodyKit kit, BlockShape cab, float rearGlass = 0.9f)
    {
        kit.Window(cab, BlockFace.Front, 0.07f, 0.93f, 0.3f, 0.93f);
        kit.Window(cab, BlockFace.Left, 0.12f, 0.86f, 0.42f, 0.9f);
        kit.Window(cab, BlockFace.Right, 0.12f, 0.86f, 0.42f, 0.9f);
        kit.Window(cab, BlockFace.Back, 0.15f, 0.85f, 0.4f, rearGlass);
    }

    /// <summary>
    /// Records the plain shape for the distant model and draws the detailed panel in one step, so
    /// the two agree. Use it for panels that matter to the outline; those drawn with kit.Panel or
    /// into a loose part are not recorded. The returned shape is what later patches and windows are
    /// placed on.
    /// </summary>
    private static BlockShape Silhouette(BodyParts parts, TruckBodyKit kit, BlockShape shape, Paint paint, float bevel)
    {
        parts.Silhouette.Add((shape, paint));
        return kit.Panel(shape, paint, bevel, TruckBodyKit.DentCell);
    }
}
