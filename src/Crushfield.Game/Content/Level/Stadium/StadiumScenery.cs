/*
 * Builds the distant backdrop of a stadium, four lattice floodlight masts and a ring of hills, and
 * reports where the lamps shine from. TowerCorners gives the feet; each foot goes to
 * FloodlightTower for the visible mast and to Lamps for the light positions. Both rest on
 * LampFrame and Placement, so the light stays in front of the lamp panes. Meshes are generated on
 * first request and then kept in locked static caches, so scene objects built with the same
 * options share one mesh and one material.
 */
using System.Numerics;
using Crushfield.Game.Content.Art;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Level.Stadium;

/// <summary>The big scenery round a stadium: floodlight towers at its corners and a ring of low hills on the horizon.</summary>
public static class StadiumScenery
{
    /// <summary>
    /// Height of the mast in mesh units. Leg, the top plate and LampFrame all derive from it, so
    /// changing it moves the lamps and their light together.
    /// </summary>
    public const float TowerHeight = 24f;
    /// <summary>
    /// Keyed by the snowy flag. Read and written only under a lock on the dictionary itself.
    /// </summary>
    private static readonly Dictionary<bool, Mesh> TowerMeshes = new();
    /// <summary>
    /// Keyed by seed and snowy, since the seed shapes the ridge and the flag picks the colours.
    /// </summary>
    private static readonly Dictionary<(int, bool), Mesh> HillMeshes = new();
    /// <summary>
    /// One white material for all towers: the colours are painted into the mesh, and a change to
    /// this material shows on every tower.
    /// </summary>
    private static readonly Lazy<Material> TowerMaterial = new(() => new Material(Color.White, null, "FloodlightTower") { Specular = 0.3f });
    private static readonly Lazy<Material> HillMaterial = new(() => new Material(Color.White, null, "Hills") { Specular = 0f });

    /// <summary>The four tower feet, just outside the arena's corners.</summary>
    public static IEnumerable<Vector3> TowerCorners(float halfSize)
    {
        // A half size of 50 puts the feet at 57 on each axis, about 9.9 from the arena's corner
        // along the diagonal.
        float c = halfSize + 7f;
        yield return new Vector3(-c, 0, -c);
        yield return new Vector3(c, 0, -c);
        yield return new Vector3(-c, 0, c);
        yield return new Vector3(c, 0, c);
    }

    /// <summary>
    /// Row-vector order: the tilt comes first, then the lift to the mast top. Turning -Z by -0.35
    /// radians gives about (0, -0.34, -0.94), so the lamps look some 20 degrees below level.
    /// </summary>
    private static readonly Matrix4x4 LampFrame = Matrix4x4.CreateRotationX(-0.35f) * Matrix4x4.CreateTranslation(0, TowerHeight + 1.2f, -1.2f);

    /// <summary>
    /// Turns -Z towards the vertical axis through the origin, then moves to the foot. The foot's
    /// height is left out of the direction, so the mast stays upright. The foot must not have both
    /// X and Z at zero, as a zero vector has no direction to normalise.
    /// </summary>
    private static Matrix4x4 Placement(Vector3 foot)
        => Matrix4x4.CreateFromQuaternion(MathUtil.LookRotation(Vector3.Normalize(new Vector3(-foot.X, 0, -foot.Z)))) * Matrix4x4.CreateTranslation(foot);

    /// <summary>Where the lamps of a tower shine from, in world space, and the way they face.</summary>
    public static IEnumerable<(Vector3 Position, Vector3 Facing)> Lamps(Vector3 foot)
    {
        // Built from the foot alone, without a parent, so these positions match a tower only while
        // its parent sits unrotated and unscaled at the origin.
        var m = LampFrame * Placement(foot);
        var facing = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, m));
        // Same grid as the panes in TowerMesh, three columns 1.5 apart in two rows 1.1 apart, but
        // at z -0.36 rather than -0.28, which puts each light just in front of its pane. Change
        // both loops together.
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
                yield return (Vector3.Transform(new Vector3(-1.5f + col * 1.5f, -0.55f + row * 1.1f, -0.36f), m), facing);
    }

    /// <summary>A lattice mast tapering up to a frame of lamps that faces the middle of the arena.</summary>
    public static SceneObject FloodlightTower(SceneObject parent, Vector3 foot, bool snowy)
    {
        var o = MeshObjects.Create("FloodlightTower", TowerMesh(snowy), TowerMaterial.Value, parent);
        var r = o.GetComponent<MeshRenderer>()!;
        r.IsStatic = true;
        r.CastShadows = false;
        // The lamps face the mesh's -Z: turn that towards the middle.
        var m = Placement(foot);
        o.Transform.LocalPosition = foot;
        o.Transform.LocalRotation = Quaternion.CreateFromRotationMatrix(m);
        return o;
    }

    private static Mesh TowerMesh(bool snowy)
    {
        // Held through the build as well as the lookup, so two threads asking at once can't build
        // the same mesh twice.
        lock (TowerMeshes)
        {
            if (TowerMeshes.TryGetValue(snowy, out var m)) return m;
            var b = new ShapeBuilder { Occludes = false };
            var steel = new Color(0.5f, 0.52f, 0.55f);
            const int levels = 6;
            Vector3 Leg(int corner, float t)
            {
                // Half the mast's width at height fraction t: 1.3 at the foot, 0.6 at the top. Bit
                // 0 of the corner picks the x side and bit 1 the z side.
                float half = 1.3f - 0.7f * t;
                float x = (corner & 1) == 0 ? -half : half, z = (corner & 2) == 0 ? -half : half;
                return new Vector3(x, t * TowerHeight, z);
            }
            b.Paint(steel);
            for (int c = 0; c < 4; c++) b.Cylinder(Leg(c, 0), Leg(c, 1), 0.09f, segments: 5, caps: false);
            // Corners in order round the mast, so neighbours differ in one axis. Counting 0, 1, 2,
            // 3 would run braces from 1 to 2, diagonally through the middle.
            int[] ring = [0, 1, 3, 2];
            for (int l = 0; l < levels; l++)
            {
                // The casts keep this from being integer division, which would give 0. Level 2
                // runs from 1/3 to 1/2, heights 8 to 12.
                float t0 = (float)l / levels, t1 = (float)(l + 1) / levels;
                for (int k = 0; k < 4; k++)
                {
                    int a = ring[k], c = ring[(k + 1) % 4];
                    b.Cylinder(Leg(a, t0), Leg(c, t1), 0.05f, segments: 3, caps: false);
                    b.Cylinder(Leg(a, t1), Leg(c, t1), 0.05f, segments: 3, caps: false);
                }
            }
            // The lamp frame on top, tilted down towards the arena (-Z is towards the middle).
            var saved = b.Placement;
            // From here the boxes are given in lamp-frame coordinates; the saved placement must
            // come back before the top plate, which is given in mast coordinates.
            b.Placement = LampFrame;
            b.Paint(new Color(0.22f, 0.23f, 0.25f)).Box(Vector3.Zero, new Vector3(5f, 2.6f, 0.5f), 0.05f);
            for (int row = 0; row < 2; row++)
                for (int col = 0; col < 3; col++)
                    b.Paint(new Color(0.75f, 0.76f, 0.72f)).Box(new Vector3(-1.5f + col * 1.5f, -0.55f + row * 1.1f, -0.28f), new Vector3(1.2f, 0.9f, 0.1f), 0.02f);
            if (snowy) b.Paint(new Color(0.95f, 0.96f, 1f)).Box(new Vector3(0, 1.35f, 0), new Vector3(5.1f, 0.15f, 0.6f), 0.03f);
            b.Placement = saved;
            // Steel is painted again because the lamp and snow colours replaced it.
            b.Paint(steel).Box(new Vector3(0, TowerHeight, 0), new Vector3(1.6f, 0.15f, 1.6f));
            m = b.Build("FloodlightTower");
            TowerMeshes[snowy] = m;
            return m;
        }
    }

    /// <summary>A ring of low hills far off, green and brown, or white-capped in snow. One mesh, no shadow.</summary>
    public static SceneObject Hills(SceneObject parent, int seed, bool snowy)
    {
        Mesh mesh;
        lock (HillMeshes)
        {
            // Only the cache needs the lock; the scene object is made outside it.
            if (!HillMeshes.TryGetValue((seed, snowy), out mesh!))
                HillMeshes[(seed, snowy)] = mesh = HillsMesh(seed, snowy);
        }
        var o = MeshObjects.Create("Hills", mesh, HillMaterial.Value, parent);
        var r = o.GetComponent<MeshRenderer>()!;
        r.CastShadows = false;
        r.IsStatic = true;
        return o;
    }

    private static Mesh HillsMesh(int seed, bool snowy)
    {
        // 72 slices of 5 degrees each, so slice 18 starts a quarter turn round.
        const int segments = 72;
        const float inner = 240f, ridge = 300f, outer = 380f;
        var b = new ShapeBuilder { Occludes = false };
        var low = snowy ? new Color(0.78f, 0.8f, 0.86f) : new Color(0.34f, 0.45f, 0.24f);
        var high = snowy ? new Color(0.97f, 0.98f, 1f) : new Color(0.48f, 0.5f, 0.34f);
        float Height(int s)
        {
            // Spreads the full circle over 8 units of noise. Only the seed feeds the noise, so
            // snowy and green hills of one seed have the same outline.
            float a = (float)s / segments * 8f;
            return 14f + 34f * ArtNoise.Fractal(a, 0.37f, seed) + 10f * ArtNoise.Value(a * 3f, 1.7f, seed + 5);
        }
        Vector3 At(int s, float radius, float y)
        {
            float a = MathF.Tau * s / segments;
            return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
        }
        for (int s = 0; s < segments; s++)
        {
            // Points at s + 1 use the same formulas as the next slice uses at s, which makes
            // neighbouring slices meet without gaps. Keep the two in step, also for the ridge
            // radius below.
            float h0 = Height(s), h1 = Height(s + 1);
            // The inner and outer edges lie at -2, below the height 0 of the tower feet.
            Vector3 i0 = At(s, inner, -2f), i1 = At(s + 1, inner, -2f);
            Vector3 r0 = At(s, ridge + 20f * ArtNoise.Value(s * 0.7f, 3f, seed), h0), r1 = At(s + 1, ridge + 20f * ArtNoise.Value((s + 1) * 0.7f, 3f, seed), h1);
            Vector3 o0 = At(s, outer, -2f), o1 = At(s + 1, outer, -2f);
            // The slope facing the arena, then the back slope; lighter towards the tops.
            b.Paint(Color.Lerp(low, high, (h0 + h1) / 120f));
            b.Quad(i0, i1, r1, r0);
            b.Paint(low * 0.85f);
            b.Quad(r0, r1, o1, o0);
        }
        return b.Build("Hills");
    }
}
