/*
 * Builds a complete truck by asking VehicleRig for the physical car and then hanging boxes,
 * wheels, lamps, a shadow and optionally an engine sound on its root object. The returned
 * CarController already has its wheel models and any engine audio assigned, so the caller only
 * adds a driver or an input source. The truck's front is towards negative Z.
 */
using System.Numerics;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Content.Arena;

/// <summary>A drivable truck for the arena: the vehicle rig dressed in primitives.</summary>
public static class ArenaTruck
{
    /// <summary>
    /// The same instance goes to the rig of each truck built here, so a change affects the player
    /// and the enemies alike. The body mesh in Build repeats the width and length of BodySize by
    /// hand; keep them in step.
    /// </summary>
    public static readonly VehicleRigSettings Handling = new()
    {
        Mass = 1500f,
        MotorForce = 9500f,
        TopSpeedKmh = 75f,
        SteerAngle = 32f,
        WheelRadius = 0.85f,
        SuspensionDistance = 0.45f,
        Spring = 42000f,
        Damper = 4200f,
        WheelBase = 3.0f,
        Track = 2.5f,
        BodySize = new Vector3(2.2f, 1.1f, 4.4f),
    };

    public static CarController Build(string name, Color paint, Vector3 position, float headingDegrees, bool withSound, SceneObject? parent = null)
    {
        var car = VehicleRig.Build(name, position, MathUtil.FromEuler(0, headingDegrees, 0), Handling, parent);
        var root = car.SceneObject;
        var body = new Material(paint) { Specular = 0.7f };
        var dark = new Material(new Color(0.12f, 0.12f, 0.13f));
        var glass = new Material(new Color(0.3f, 0.45f, 0.6f)) { Specular = 1f };
        var chrome = new Material(new Color(0.8f, 0.8f, 0.82f)) { Specular = 1f };
        var tyre = new Material(Color.White, TextureGenerator.TyreTread(new Color(0.08f, 0.08f, 0.08f), new Color(0.2f, 0.2f, 0.2f)), "Tyre") { MainTextureScale = new Vector2(1, 3) };

        MeshObjects.Create("Chassis", MeshBuilder.Box(1.9f, 0.35f, 4.0f), dark, root, new Vector3(0, -0.35f, 0));
        MeshObjects.Create("Body", MeshBuilder.Box(2.2f, 0.65f, 4.4f), body, root, new Vector3(0, 0.2f, 0));
        MeshObjects.Create("Cab", MeshBuilder.Box(1.9f, 0.75f, 1.8f), body, root, new Vector3(0, 0.9f, 0.15f));
        // The cab's front face is at z -0.75, so the glass stands just proud of it instead of
        // being buried in the box.
        MeshObjects.Create("Windscreen", MeshBuilder.Box(1.7f, 0.55f, 0.05f), glass, root, new Vector3(0, 0.9f, -0.77f));
        MeshObjects.Create("Bumper", MeshBuilder.Box(2.4f, 0.3f, 0.3f), chrome, root, new Vector3(0, -0.15f, -2.3f));

        // Taking the radius from Handling keeps the visible tyre the same size as the wheel the
        // rig simulates.
        var wheelMesh = MeshBuilder.Cylinder(Handling.WheelRadius, 0.8f, 18);
        for (int i = 0; i < 4; i++)
        {
            var model = new SceneObject(VehicleRig.WheelNames[i] + " Model", root);
            // The cylinder stands upright, so it is turned 90 degrees to lie along the axle. That
            // turn sits on a child because the car is given the parent transform, and posing the
            // parent leaves the child's own rotation intact.
            MeshObjects.Create("Tyre", wheelMesh, tyre, model, Vector3.Zero, MathUtil.FromEuler(0, 0, 90));
            car.WheelModels[i] = model.Transform;
        }
        foreach (float x in new[] { -0.7f, 0.7f })
        {
            var lamp = new SceneObject("Headlight", root);
            lamp.Transform.LocalPosition = new Vector3(x, 0.3f, -2.25f);
            lamp.AddComponent(new LensFlare { Color = new Color(1, 0.95f, 0.75f), Size = 0.9f });
        }
        root.AddComponent(new BlobShadow { Size = new Vector2(3f, 5f), Drop = 1.1f });

        // Without sound, EngineAudio is not assigned here and the mixer is not touched.
        if (withSound)
        {
            var engine = new SceneObject("Engine Sound", root);
            var src = engine.AddComponent(new AudioSource { Clip = SoundBank.EngineLoop, Loop = true, PlayOnAwake = true, Volume = 0.5f });
            src.OutputAudioMixerGroup = AudioSystem.Current.Mixer.Sound;
            car.EngineAudio = src;
        }
        return car;
    }
}
