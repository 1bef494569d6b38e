/*
 * Registers two scenes, a full demonstration and a nearly empty one, and builds the first entirely
 * in code. Build sets the light and fog, then creates terrain, batched props, sign, bonfire, truck
 * and music, and finally the director that the showcase UI is built around. From then on the
 * behaviours move things each frame: the driver circles the truck, the sign scrolls its texture
 * and the director orbits the camera and reacts to input. Objects are partly tied together by
 * name, since "Wheel", "Sun" and "Music" are looked up at run time, so renaming one breaks its
 * link.
 */
using System.Numerics;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Input;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Scenes;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Showcase;

/// <summary>
/// A scene that exercises the platform: lit terrain, props merged into batches, a truck made of
/// primitives driving a loop, particles, sky and music. Reached with --scene showcase.
/// </summary>
public static class ShowcaseScene
{
    public const int BuildIndex = 100;
    public const string Name = "showcase";
    public const int EmptyIndex = 101;
    public const string EmptyName = "empty";

    public static void Register(SceneRegistry registry)
    {
        registry.Register(BuildIndex, Name, Build);
        // Just a camera clearing the window: the baseline for frame-time comparisons.
        registry.Register(EmptyIndex, EmptyName, _ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent(new Camera { ClearFlags = CameraClear.SolidColor, BackgroundColor = new Color(0.1f, 0.12f, 0.16f) });
        });
    }

    public static void Build(Scene scene)
    {
        // Sky, ambient light, fog colour and the sun's intensity of 0.9 appear again as the day
        // values in ToggleNight; change them in both places, or switching night on and off will
        // not restore this look.
        RenderSettings.Sky = Sky.Sunny();
        RenderSettings.Sky!.RotationSpeed = 0.5f;
        RenderSettings.AmbientLight = new Color(0.4f, 0.43f, 0.5f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.72f, 0.82f, 0.92f);
        // The camera is at most about 37 units from any point of the truck's loop (36 across, 9
        // up), so the fog begins just beyond it.
        RenderSettings.FogStart = 40;
        RenderSettings.FogEnd = 160;

        // ToggleNight finds the light by this name.
        var sun = new SceneObject("Sun");
        // Pitched down: the light travels along the object's forward.
        sun.Transform.Rotation = MathUtil.FromEuler(-50, -35, 0);
        sun.AddComponent(new Light { Intensity = 0.9f });

        // No position is set here because the director places this camera in every update.
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.AddComponent(new Camera { FieldOfView = 55, FarClip = 400 });
        camObj.AddComponent<AudioListener>();

        // A second camera: a top-down map in the lower right corner.
        var map = new SceneObject("MapCamera");
        // From 70 up, a 30 degree view spans about 37.5 units of ground, enough for the truck's
        // loop of radius 10 and nearly all of the ring of props.
        map.Transform.Position = new Vector3(0, 70, 0);
        map.Transform.Rotation = MathUtil.FromEuler(-90, 0, 0);
        map.AddComponent(new Camera { Depth = 1, FieldOfView = 30, ClearFlags = CameraClear.SolidColor, BackgroundColor = new Color(0.1f, 0.12f, 0.16f), Viewport = new Vector4(0.8f, 0.5f, 0.18f, 0.32f) });

        // Terrain: rolling hills, flat in the middle where the truck drives.
        var terrain = MeshBuilder.Heightmap(160, 160, 40, (x, z) =>
        {
            float r = MathF.Sqrt(x * x + z * z);
            // The two waves together stay within 3.1 units up or down before the fade is applied.
            float hills = MathF.Sin(x * 0.08f) * MathF.Cos(z * 0.07f) * 2.5f + MathF.Sin(x * 0.21f + z * 0.13f) * 0.6f;
            // Fades the hills in with distance from the centre: 0 up to 18 units, half height at
            // 28, full from 38 on.
            return hills * Math.Clamp((r - 18) / 20, 0, 1);
        }, uvTiles: 24);
        var ground = new Material(Color.White, TextureGenerator.Grass(), "Grass");
        MeshObjects.Create("Terrain", terrain.Mesh, ground);

        // Props, merged into one draw call per material.
        var props = new SceneObject("Props");
        var crate = new Material(Color.White, TextureGenerator.Crate(new Color(0.72f, 0.52f, 0.3f)), "Crate");
        var drum = new Material(Color.White, TextureGenerator.Stripes(new Color(0.8f, 0.15f, 0.1f), new Color(0.95f, 0.85f, 0.2f), 64, 3), "Drum") { Specular = 0.5f };
        var asphalt = new Material(Color.White, TextureGenerator.Asphalt(), "Asphalt");
        var boxMesh = MeshBuilder.Box(Vector3.One * 1.4f);
        var drumMesh = MeshBuilder.Cylinder(0.5f, 1.3f, 14);
        // A fixed seed, so the props land in the same places on each run.
        var rnd = new Random(7);
        for (int i = 0; i < 24; i++)
        {
            // Props stand 15 degrees apart with up to 0.1 radians (under 6 degrees) of jitter, so
            // neighbours cannot swap places.
            float a = i * MathF.Tau / 24 + (float)rnd.NextDouble() * 0.1f;
            // Between 16 and 19 units out, clear of the truck's loop and still on almost flat
            // ground.
            float r = 16 + (float)rnd.NextDouble() * 3;
            // Every third prop, starting with the first, is a drum: 8 drums and 16 boxes.
            bool isBox = i % 3 != 0;
            // The heights are half of each mesh's own, 1.4 for the box and 1.3 for the drum, so
            // both rest on the ground.
            var o = MeshObjects.Create(isBox ? "Box" : "Drum", isBox ? boxMesh : drumMesh, isBox ? crate : drum, props,
                new Vector3(MathF.Cos(a) * r, isBox ? 0.7f : 0.65f, MathF.Sin(a) * r), MathUtil.FromEuler(0, i * 37, 0));
            o.GetComponent<MeshRenderer>()!.IsStatic = true;
        }
        var ramp = MeshObjects.Create("Ramp", MeshBuilder.Wedge(new Vector3(5, 1.6f, 8)), asphalt, props, new Vector3(-6, 0.8f, -4), MathUtil.FromEuler(0, 30, 0));
        ramp.GetComponent<MeshRenderer>()!.IsStatic = true;
        var ball = MeshObjects.Create("Ball", MeshBuilder.Sphere(1.2f, 20, 14), new Material(new Color(0.2f, 0.5f, 0.95f)) { Specular = 0.8f }, props, new Vector3(7, 1.2f, -5));
        ball.GetComponent<MeshRenderer>()!.IsStatic = true;
        // Comes after all props are created and marked static; one added later would miss the
        // merge.
        StaticBatch.Combine(props);

        // A hazard sign whose stripes scroll (texture offset) behind a pane of tinted glass.
        var stripes = new Material(Color.White, TextureGenerator.Stripes(new Color(0.1f, 0.1f, 0.1f), new Color(1f, 0.8f, 0.1f), 64, 4, vertical: true), "Hazard") { Emission = new Color(0.15f, 0.12f, 0f) };
        // Has no parent and so stays out of the merged props, because its texture has to move on
        // its own.
        var sign = MeshObjects.Create("Sign", MeshBuilder.Box(6, 1.2f, 0.2f), stripes, null, new Vector3(-6, 3.2f, -9), MathUtil.FromEuler(0, 30, 0));
        sign.AddComponent<ScrollTexture>().Speed = new Vector2(0.4f, 0);
        var glass = new Material(new Color(0.55f, 0.8f, 1f, 0.35f), name: "Glass") { Transparent = true, Specular = 1f };
        // A child of the sign, set 0.2 along its depth: the sign's face is at 0.1 and the pane's
        // near side at 0.175, so the surfaces do not coincide.
        MeshObjects.Create("Glass", MeshBuilder.Box(6.4f, 1.6f, 0.05f), glass, sign, new Vector3(0, 0, 0.2f));

        // A bonfire: flames and smoke.
        var fire = new SceneObject("Bonfire");
        fire.Transform.Position = new Vector3(4, 0, 6);
        var flames = ParticleSystem.Create("Flames", ParticlePreset.Flames, fire);
        flames.StartSize = new(0.9f, 1.4f);
        flames.Radius = 0.6f;
        var smoke = ParticleSystem.Create("Smoke", ParticlePreset.Smoke, fire);
        smoke.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        var glow = new SceneObject("Glow", fire);
        glow.Transform.LocalPosition = new Vector3(0, 1, 0);
        glow.AddComponent(new Light { Type = LightType.Point, Color = new Color(1, 0.55f, 0.2f), Intensity = 2.2f, Range = 9 });

        var truck = ShowcaseTruck.Build(new Color(0.85f, 0.12f, 0.1f));
        // Added once the truck is complete, as the driver collects the wheels in Start.
        truck.AddComponent<ShowcaseDriver>();

        // Burst looks this object up by name and plays the coin sound on its source.
        var music = new SceneObject("Music");
        var src = music.AddComponent(new AudioSource { Clip = SoundBank.MusicLoop, Loop = true, PlayOnAwake = true });
        src.OutputAudioMixerGroup = AudioSystem.Current.Mixer.Music;

        var director = new SceneObject("Showcase").AddComponent<ShowcaseDirector>();
        director.Camera = camObj.Transform;
        ShowcaseUi.Build(director);
    }
}

/// <summary>Builds the showcase's truck from primitives.</summary>
public static class ShowcaseTruck
{
    public static SceneObject Build(Color paint, SceneObject? parent = null)
    {
        // The truck's front is -Z, as the driver expects: windscreen, bumper and headlights all
        // have negative z.
        var root = new SceneObject("Truck", parent);
        var body = new Material(paint) { Specular = 0.7f };
        var dark = new Material(new Color(0.12f, 0.12f, 0.13f));
        var glass = new Material(new Color(0.3f, 0.45f, 0.6f)) { Specular = 1f };
        var chrome = new Material(new Color(0.8f, 0.8f, 0.82f)) { Specular = 1f };
        var tyre = new Material(Color.White, TextureGenerator.TyreTread(new Color(0.08f, 0.08f, 0.08f), new Color(0.2f, 0.2f, 0.2f)), "Tyre") { MainTextureScale = new Vector2(1, 3) };

        MeshObjects.Create("Chassis", MeshBuilder.Box(2.0f, 0.4f, 4.2f), dark, root, new Vector3(0, 1.3f, 0));
        MeshObjects.Create("Body", MeshBuilder.Box(2.3f, 0.7f, 4.4f), body, root, new Vector3(0, 1.85f, 0));
        MeshObjects.Create("Cab", MeshBuilder.Box(2.0f, 0.8f, 1.8f), body, root, new Vector3(0, 2.55f, 0.1f));
        MeshObjects.Create("Windscreen", MeshBuilder.Box(1.8f, 0.6f, 0.05f), glass, root, new Vector3(0, 2.55f, -0.82f));
        MeshObjects.Create("Bumper", MeshBuilder.Box(2.4f, 0.3f, 0.3f), chrome, root, new Vector3(0, 1.45f, -2.3f));
        // The radius of 0.85 is also the height of the wheel pivots, which puts the tyres on the
        // ground, and the divisor in the driver's spin. The three must change together.
        var wheelMesh = MeshBuilder.Cylinder(0.85f, 0.8f, 18);
        foreach (var (x, z) in new[] { (-1.3f, -1.5f), (1.3f, -1.5f), (-1.3f, 1.5f), (1.3f, 1.5f) })
        {
            // The driver turns this pivot, not the tyre. The tyre inside keeps its fixed 90 degree
            // turn, which lays the cylinder's axis along X, so the spin can be a plain rotation
            // about X.
            var pivot = new SceneObject("Wheel", root);
            pivot.Transform.LocalPosition = new Vector3(x, 0.85f, z);
            MeshObjects.Create("Tyre", wheelMesh, tyre, pivot, Vector3.Zero, MathUtil.FromEuler(0, 0, 90));
        }
        foreach (float x in new[] { -0.7f, 0.7f })
        {
            var lamp = new SceneObject("Headlight", root);
            lamp.Transform.LocalPosition = new Vector3(x, 1.95f, -2.25f);
            lamp.AddComponent(new LensFlare { Color = new Color(1, 0.95f, 0.75f), Size = 1.1f });
        }
        var exhaust = ParticleSystem.Create("Exhaust", ParticlePreset.Smoke, root);
        exhaust.Transform.LocalPosition = new Vector3(0.8f, 3.1f, 0.9f);
        exhaust.EmissionRate = 6; exhaust.StartSize = new(0.25f, 0.4f);
        root.AddComponent(new BlobShadow { Size = new Vector2(3.6f, 5.8f), Drop = 0 });
        return root;
    }
}

/// <summary>Moves its renderer's texture along, for belts, signs and water.</summary>
public sealed class ScrollTexture : Behaviour
{
    /// <summary>
    /// Texture offset per second; at the sign's 0.4 the pattern repeats every 2.5 seconds.
    /// </summary>
    public Vector2 Speed;
    /// <summary>
    /// Stays null when the object has no renderer or no material, and Update then does nothing.
    /// </summary>
    private Material? _material;

    protected override void Start()
    {
        var r = GetComponent<MeshRenderer>();
        // Its own copy, so other users of the material stay still.
        if (r?.Material is { } m) r.Material = _material = m.Copy();
    }

    protected override void Update()
    {
        if (_material is null) return;
        var o = _material.MainTextureOffset + Speed * Time.DeltaTime;
        // Drops whole repeats, so 0.95 plus 0.1 becomes 0.05. On a repeating texture that looks
        // the same, and the offset cannot grow until small steps lose precision.
        _material.MainTextureOffset = new Vector2(o.X % 1f, o.Y % 1f);
    }
}

/// <summary>Drives the showcase truck round a loop and spins its wheels.</summary>
public sealed class ShowcaseDriver : Behaviour
{
    public float Radius = 10f;
    /// <summary>
    /// Radians per second, not distance: 0.35 takes about 18 seconds a lap and, at radius 10, moves
    /// the truck 3.5 units a second.
    /// </summary>
    public float Speed = 0.35f;
    private float _angle;
    private readonly List<Transform> _wheels = new();

    protected override void Start()
    {
        // Looks at direct children only and needs the exact name that ShowcaseTruck gives its
        // pivots.
        foreach (var t in Transform.Children) if (t.SceneObject.Name == "Wheel") _wheels.Add(t);
    }

    protected override void Update()
    {
        _angle += Speed * Time.DeltaTime;
        var p = new Vector3(MathF.Cos(_angle) * Radius, 0, MathF.Sin(_angle) * Radius);
        // Tangent of the circle: the truck's forward (-Z) points along it.
        var tangent = new Vector3(-MathF.Sin(_angle), 0, MathF.Cos(_angle));
        // The height is always 0, which fits the ground only while the radius stays within the
        // flat 18 units.
        Transform.Position = p;
        Transform.Rotation = MathUtil.LookRotation(tangent, Vector3.UnitY);
        // Distance covered divided by the wheel radius, so the tyres roll without slipping: 3.5 /
        // 0.85 is about 4.1 radians a second.
        float spin = Speed * Radius / 0.85f * Time.DeltaTime;
        // The angle is negative because the truck moves towards -Z, and this sign carries the top
        // of the wheel that way.
        foreach (var w in _wheels) w.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -spin) * w.LocalRotation;
    }
}

/// <summary>Orbits the camera; a click or Space sets off sparks and a coin burst; N toggles night.</summary>
public sealed class ShowcaseDirector : Behaviour
{
    public Transform? Camera;
    private float _orbit = 0.6f;
    private bool _night;

    public bool IsNight => _night;
    public int Coins { get; private set; }

    protected override void Update()
    {
        // At 0.08 radians a second a full orbit takes about 79 seconds.
        _orbit += 0.08f * Time.DeltaTime;
        if (Camera is not null)
        {
            var eye = new Vector3(MathF.Sin(_orbit) * 26, 9, MathF.Cos(_orbit) * 26);
            Camera.Position = eye;
            Camera.LookAt(new Vector3(0, 1.5f, 0));
        }
        // Clicks on the UI belong to the UI.
        bool overUi = UiModule.TryGet()?.IsPointerOverUi == true;
        // With no UI module present the pointer counts as off the UI, so clicks still work. Space
        // skips that check and fires wherever the pointer is.
        if ((Input.GetMouseButtonDown(0) && !overUi) || Input.GetKeyDown(Key.Space))
        {
            var p = Input.PointerPosition;
            Log.Info($"showcase: click at {p.X:0},{p.Y:0}");
            Burst();
        }
        if (Input.GetKeyDown(Key.N)) ToggleNight();
    }

    public void Burst()
    {
        // Both effects hang under this one object, so destroying it after two seconds removes them
        // together.
        var at = new SceneObject("Burst");
        at.Transform.Position = new Vector3(0, 2, 0);
        ParticleSystem.Create("Sparks", ParticlePreset.Sparks, at);
        ParticleSystem.Create("Coins", ParticlePreset.CoinBurst, at);
        SceneObject.Destroy(at, 2f);
        Coins += 10;
        // If the music object is missing only the sound is lost; the effects and the coins still
        // happen.
        var audio = SceneObject.Find("Music")?.GetComponent<AudioSource>();
        audio?.PlayOneShot(SoundBank.Coin);
    }

    public void ToggleNight()
    {
        // Flipped first, so everything below picks its values for the new state.
        _night = !_night;
        RenderSettings.Sky = _night ? Sky.Night() : Sky.Sunny();
        RenderSettings.AmbientLight = _night ? new Color(0.12f, 0.14f, 0.25f) : new Color(0.4f, 0.43f, 0.5f);
        RenderSettings.FogColor = _night ? new Color(0.05f, 0.06f, 0.12f) : new Color(0.72f, 0.82f, 0.92f);
        // Without a sun light in the scene, the sky, ambient light and fog still change.
        var sun = SceneObject.Find("Sun")?.GetComponent<Light>();
        if (sun is not null) sun.Intensity = _night ? 0.25f : 0.9f;
        Log.Info($"showcase: {(_night ? "night" : "day")}");
    }
}
