/*
 * Builds a walled driving ground entirely in code and fills it with props, trucks and a chase
 * camera. Register gives the scene registry a delegate that runs Build with default options. Build
 * sets the global render settings, then has private helpers lay the ground, walls, ramps, hill and
 * props before any truck exists. The player's truck comes before the enemies because their drivers
 * are aimed at it, as are the dashboard and camera afterwards. Player holds the truck of the
 * latest build, so another build replaces it.
 */
using System.Numerics;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Scenes;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Content.Arena;

/// <summary>What goes into an arena build.</summary>
public sealed record ArenaOptions
{
    /// <summary>AI trucks hunting the player.</summary>
    public int Enemies { get; init; } = 3;
    /// <summary>The player's truck drives itself (benchmarks, soak runs).</summary>
    public bool PlayerIsAi { get; init; }
    /// <summary>
    /// Ten crates make a full pyramid and a remainder starts the next one from the bottom: 25 gives
    /// two pyramids, then a row of four with one crate on top.
    /// </summary>
    public int Crates { get; init; } = 40;
    public int Drums { get; init; } = 16;
    /// <summary>
    /// Covers the player's engine and the camera's audio listener; enemy trucks are built silent
    /// either way.
    /// </summary>
    public bool Sound { get; init; } = true;
}

/// <summary>
/// A test ground for driving: flat ground inside walls, a ramp, a hill, crates and drums to
/// smash, and AI trucks that come for the player. Reached with --scene arena; W/S/A/D drive,
/// Shift boosts, R resets.
/// </summary>
public static class ArenaScene
{
    public const int BuildIndex = 110;
    public const string Name = "arena";
    /// <summary>
    /// Distance from the centre to each wall's centre line. Ground, walls and play area are derived
    /// from it, but ramps, hill, props and truck positions are fixed numbers, so a smaller value
    /// would not pull them inwards.
    /// </summary>
    public const float HalfSize = 60f;

    public static void Register(SceneRegistry registry) => registry.Register(BuildIndex, Name, scene => Build(scene, new ArenaOptions()));

    /// <summary>The player's truck of the last build.</summary>
    public static CarController? Player { get; private set; }

    public static void Build(Scene scene, ArenaOptions options)
    {
        // These settings are static rather than owned by the scene, so they stay in force until
        // something else sets them. Fog ends at 220, well inside the camera's far clip of 400, so
        // distant things fade out before they are cut off.
        RenderSettings.Sky = Sky.Sunny();
        RenderSettings.AmbientLight = new Color(0.45f, 0.48f, 0.55f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.72f, 0.82f, 0.92f);
        RenderSettings.FogStart = 60;
        RenderSettings.FogEnd = 220;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(50, -35, 0);
        sun.AddComponent(new Light { Intensity = 1.05f });

        BuildGround();
        BuildWalls();
        // Inside the walls' inner faces.
        float inner = HalfSize - 0.75f;
        new SceneObject("PlayArea").AddComponent(new PlayArea { Min = new Vector2(-inner), Max = new Vector2(inner) });
        BuildRamp(new Vector3(0, 0, -25), 0);
        BuildRamp(new Vector3(30, 0, 25), 180);
        BuildHill(new Vector3(-35, 0, 30));
        BuildProps(options);

        var player = ArenaTruck.Build("Player", new Color(0.85f, 0.12f, 0.1f), new Vector3(0, 1.3f, 20), 0, options.Sound);
        player.SceneObject.Tag = "Player";
        Player = player;

        var paints = new[] { new Color(0.2f, 0.35f, 0.85f), new Color(0.35f, 0.75f, 0.2f), new Color(0.9f, 0.6f, 0.1f), new Color(0.5f, 0.2f, 0.6f), new Color(0.2f, 0.2f, 0.22f) };
        for (int i = 0; i < options.Enemies; i++)
        {
            // Enemies are spaced evenly on a circle of radius 40 around x 0, z -5. With three, the
            // first starts at z -45 and the second, at 120 degrees, near x 34.6, z 15.
            float a = i * MathF.Tau / Math.Max(1, options.Enemies);
            var pos = new Vector3(MathF.Sin(a) * 40, 1.3f, -MathF.Cos(a) * 40 - 5);
            var enemy = ArenaTruck.Build("Enemy " + (i + 1), paints[i % paints.Length], pos, a * 180 / MathF.PI + 180, false);
            enemy.SceneObject.Tag = "Enemy";
            var ai = enemy.SceneObject.AddComponent<AiDriver>();
            ai.Target = player.Transform;
            // Difficulty climbs evenly from 0.3 to 1, so three enemies get 0.3, 0.65 and 1. The
            // Max keeps a lone enemy from dividing zero by zero; it gets 0.3.
            ai.Difficulty = 0.3f + 0.7f * i / Math.Max(1, options.Enemies - 1);
        }

        var controls = new SceneObject("Controls");
        if (options.PlayerIsAi)
        {
            // Hunt the first enemy, or drive laps when alone.
            var ai = player.SceneObject.AddComponent<AiDriver>();
            // Found by name, so this relies on the loop above having run and on how it names
            // trucks. With no enemies it gets null and the truck laps the four points instead.
            var prey = SceneObject.Find("Enemy 1");
            if (prey is not null) ai.Target = prey.Transform;
            else ai.FollowPath(new[] { new Vector3(0, 0, -40), new Vector3(40, 0, 0), new Vector3(0, 0, 40), new Vector3(-40, 0, 0) }, loop: true);
        }
        else
        {
            // The mapper and the car must share this one object: the keyboard is wired to it and
            // the car takes it as its input source.
            var buttons = controls.AddComponent<MobileButtons>();
            var keys = controls.AddComponent<KeyboardDriveMapper>();
            keys.Buttons = buttons;
            keys.ResetRequested = player.ResetVehicle;
            player.InputSource = buttons;
        }
        controls.AddComponent<DashboardDisplay>().Car = player;

        var rig = new SceneObject("ChaseCameraRig");
        var chase = rig.AddComponent<ChaseCamera>();
        chase.Target = player.Transform;
        var pivot = new SceneObject("Pivot", rig);
        var cam = new SceneObject("Main Camera", pivot) { Tag = Camera.MainCameraTag };
        cam.AddComponent(new Camera { FieldOfView = 60, FarClip = 400 });
        if (options.Sound) cam.AddComponent<AudioListener>();
        // Target has to be set before this, since it is what the rig snaps to.
        chase.Snap();
    }

    private static void BuildGround()
    {
        // The extra 40 makes the plane 160 wide, so grass carries on 20 units past each wall's
        // centre line.
        var ground = MeshObjects.Create("Ground", MeshBuilder.Plane(HalfSize * 2 + 40, HalfSize * 2 + 40, 8, 24),
            new Material(Color.White, TextureGenerator.Grass(), "Grass"));
        ground.GetComponent<MeshRenderer>()!.IsStatic = true;
        var solid = new SceneObject("Ground Collider", ground);
        // The collider is a slab 1 thick, lowered by half of that so its top face lies at y 0,
        // level with the visible plane.
        solid.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var box = solid.AddComponent<BoxCollider>();
        box.Size = new Vector3(HalfSize * 2 + 40, 1, HalfSize * 2 + 40);
        box.Friction = 0.8f;
    }

    private static void BuildWalls()
    {
        var walls = new SceneObject("Walls");
        var concrete = new Material(Color.White, TextureGenerator.Stripes(new Color(0.75f, 0.75f, 0.72f), new Color(0.9f, 0.2f, 0.15f), 64, 4, vertical: true), "Barrier");
        // The extra 2 takes each wall out to 61, past its neighbour's outer face at 60.75, so the
        // corners close without a gap.
        var mesh = MeshBuilder.Box(new Vector3(HalfSize * 2 + 2, 2.5f, 1.5f), 8);
        for (int i = 0; i < 4; i++)
        {
            float yaw = i * 90;
            var dir = Vector3.Transform(-Vector3.UnitZ, MathUtil.FromEuler(0, yaw, 0));
            var wall = MeshObjects.Create("Wall", mesh, concrete, walls, dir * HalfSize + new Vector3(0, 1.25f, 0), MathUtil.FromEuler(0, yaw, 0));
            wall.GetComponent<MeshRenderer>()!.IsStatic = true;
            var solid = wall.AddComponent<BoxCollider>();
            // The collider rises WallCarryUp above the visible wall. Moving its centre up by half
            // of that keeps its bottom edge on the ground; change both together.
            solid.Size = new Vector3(HalfSize * 2 + 2, 2.5f + PlayArea.WallCarryUp, 1.5f);
            solid.Center = new Vector3(0, PlayArea.WallCarryUp / 2, 0);
        }
        // Runs after the loop so that all four walls are already children of the parent being
        // combined.
        StaticBatch.Combine(walls);
    }

    private static void BuildRamp(Vector3 foot, float yaw)
    {
        var size = new Vector3(7, 2.6f, 12);
        var rot = MathUtil.FromEuler(0, yaw, 0);
        // The foot is the middle of the ramp's near edge, while the mesh is placed by its centre.
        // The offset is turned with the ramp: the one with its foot at z -25 and yaw 0 is centred
        // at z -31, and the one at z 25 and yaw 180 at z 31.
        var centre = foot + Vector3.Transform(new Vector3(0, size.Y / 2, -size.Z / 2), rot);
        var mesh = MeshBuilder.Wedge(size);
        var ramp = MeshObjects.Create("Ramp", mesh, new Material(Color.White, TextureGenerator.Asphalt(), "Asphalt"), null, centre, rot);
        ramp.Tag = "stunt0";
        ramp.GetComponent<MeshRenderer>()!.IsStatic = true;
        ramp.AddComponent<MeshCollider>().SetMesh(mesh.Vertices, mesh.Indices);
    }

    private static void BuildHill(Vector3 centre)
    {
        var map = MeshBuilder.Heightmap(36, 36, 24, (x, z) =>
        {
            float r = MathF.Sqrt(x * x + z * z);
            // A cosine dome 4.2 high at the middle. Subtracting 0.3 and clamping at zero brings it
            // down to ground level at a radius of about 16.3, and Min stops the cosine from going
            // past its quarter wave beyond 17.
            return MathF.Max(0, 4.5f * MathF.Cos(MathF.Min(r / 17f, 1) * MathF.PI / 2) - 0.3f);
        }, uvTiles: 6);
        var hill = MeshObjects.Create("Hill", map.Mesh, new Material(Color.White, TextureGenerator.Grass(seed: 9), "Hill Grass"), null, centre);
        hill.GetComponent<MeshRenderer>()!.IsStatic = true;
        // The collider reuses the mesh's own heights and cell sizes, with its origin at minus half
        // the width and depth so that it is centred like the mesh.
        hill.AddComponent<HeightmapCollider>().SetHeights(map.Heights, new Vector2(map.CellSizeX, map.CellSizeZ), new Vector2(-map.Width / 2, -map.Depth / 2));
    }

    private static void BuildProps(ArenaOptions options)
    {
        var props = new SceneObject("Props");
        var crate = new Material(Color.White, TextureGenerator.Crate(new Color(0.72f, 0.52f, 0.3f)), "Crate");
        var drum = new Material(Color.White, TextureGenerator.Stripes(new Color(0.8f, 0.15f, 0.1f), new Color(0.95f, 0.85f, 0.2f), 64, 3), "Drum") { Specular = 0.5f };
        var boxMesh = MeshBuilder.Box(Vector3.One * 1.2f);
        var drumMesh = MeshBuilder.Cylinder(0.45f, 1.2f, 14);
        // Crates in stacks of pyramids along the east side, drums in rows to the west.
        for (int i = 0; i < options.Crates; i++)
        {
            int stack = i / 10, k = i % 10;
            // Rows hold 4, 3, 2 and 1 crates. Crate 17 is stack 1, k 7, which makes it row 2,
            // column 0.
            int row = k < 4 ? 0 : k < 7 ? 1 : k < 9 ? 2 : 3;
            int col = row switch { 0 => k, 1 => k - 4, 2 => k - 7, _ => 0 };
            // Crates sit 1.24 apart, and each row up starts half a step further in, so every row
            // is centred on 25 plus 6 per stack. Crate 17 lands at x 30.38.
            float x = 25 + stack * 6 - (3 - row) * 0.62f + col * 1.24f;
            var o = MeshObjects.Create("Box", boxMesh, crate, props, new Vector3(x, 0.6f + row * 1.21f, -5 - stack * 3), Quaternion.Identity);
            o.Tag = "box";
            o.AddComponent<BoxCollider>().Size = Vector3.One * 1.2f;
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 60;
            rb.AngularDrag = 0.2f;
        }
        for (int i = 0; i < options.Drums; i++)
        {
            // Four drums to a row, using whole-number division for the row: drum 5 stands at x
            // -21.3, z -13. Half the height of 1.2 puts its base on the ground.
            var o = MeshObjects.Create("Drum", drumMesh, drum, props, new Vector3(-20 - i % 4 * 1.3f, 0.6f, -10 - i / 4 * 3f), Quaternion.Identity);
            o.Tag = "drum";
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = 0.45f;
            c.Height = 1.2f;
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 40;
            rb.AngularDrag = 0.3f;
        }
    }
}
