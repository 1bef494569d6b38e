/*
 * Assembles simple trucks, props and pick-ups out of boxes and cylinders, with the tags, colliders
 * and components the level works with. PlayerTruck and EnemyTruck both start from Truck and add
 * their own parts to the root it returns, while Prop, Coin and NosPickup each make one tagged
 * object. Colours go through Mat, which keeps one material per colour, so objects of equal colour
 * share it.
 */
using System.Numerics;
using Crushfield.Game.Content.Level.Trucks;
using Crushfield.Game.Level;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Content.Level;

/// <summary>
/// Plain trucks, props and pick-ups for the level scene until the dressed truck and prop builders
/// are in: right tags, colliders and controllers, simple looks.
/// </summary>
internal static class StandInBuilders
{
    /// <summary>
    /// Filled by Mat on first use of a colour. A material from here may be on many objects, so
    /// changing one recolours all of them.
    /// </summary>
    private static readonly Dictionary<Color, Material> Materials = new();

    /// <summary>
    /// Looks the colour up and makes the material only on a miss.
    /// </summary>
    public static Material Mat(Color c)
    {
        if (!Materials.TryGetValue(c, out var m)) Materials[c] = m = new Material(c);
        return m;
    }

    /// <summary>
    /// Scales channels from 0-255 to 0-1, so 51 becomes 0.2.
    /// </summary>
    public static Color ToColor(Paint p) => new(p.R / 255f, p.G / 255f, p.B / 255f);

    /// <summary>A drivable monster truck: body, cab, four big wheels, a car controller.</summary>
    public static SceneObject Truck(string name, TruckHandling handling, TruckLook look, SceneObject? parent, string tag)
    {
        // The handling values drive the physics and the look sets the body's footprint. The meshes
        // added below are only for show and don't feed back into the rig.
        var settings = new VehicleRigSettings
        {
            Mass = handling.Mass,
            MotorForce = handling.MotorForce,
            TopSpeedKmh = handling.TopSpeedKmh,
            SteerAngle = handling.SteerAngle,
            WheelRadius = handling.WheelRadius,
            SuspensionDistance = handling.SuspensionDistance,
            Spring = handling.Spring,
            Damper = handling.Damper,
            BodySize = new Vector3(look.BodyWidth, 1.0f, look.BodyLength),
        };
        var car = VehicleRig.Build(name, Vector3.Zero, Quaternion.Identity, settings, parent);
        var root = car.SceneObject;
        root.Tag = tag;
        // The front is -Z. For a body 5 long the bull bar is centred at -2.6 and 0.2 deep, so its
        // back touches the chassis front at -2.5.
        MeshObjects.Create("Chassis", MeshBuilder.Box(look.BodyWidth, 0.8f, look.BodyLength), Mat(ToColor(look.Body)), root, new Vector3(0, 0.1f, 0));
        MeshObjects.Create("Cab", MeshBuilder.Box(look.BodyWidth * 0.85f, 0.8f, look.BodyLength * 0.4f), Mat(ToColor(look.Cab)), root, new Vector3(0, 0.9f, 0.2f));
        if (look.BullBar)
            MeshObjects.Create("BullBar", MeshBuilder.Box(look.BodyWidth, 0.35f, 0.2f), Mat(ToColor(look.Trim)), root, new Vector3(0, 0, -look.BodyLength / 2 - 0.1f));
        var tyre = Mat(new Color(0.08f, 0.08f, 0.08f));
        for (int i = 0; i < 4; i++)
        {
            // Wheels are found by the rig's own names; if one is missing, its WheelModels slot is
            // left as the rig made it.
            var wheel = root.Transform.Find(VehicleRig.WheelNames[i]);
            if (wheel is null) continue;
            // The controller poses the holder; the tyre inside lies on its side.
            var model = new SceneObject("WheelModel", root);
            // The holder hangs from the root, so copying the wheel's local position lines up as
            // long as the wheel is a direct child of the root too.
            model.Transform.LocalPosition = wheel.LocalPosition;
            // A quarter turn about Z lays the cylinder's axis across the truck. It sits on the
            // child, so posing the holder leaves it alone.
            MeshObjects.Create("Tyre", MeshBuilder.Cylinder(handling.WheelRadius, 0.7f), tyre, model, null, MathUtil.FromEuler(0, 0, 90));
            car.WheelModels[i] = model.Transform;
        }
        var sounds = new SceneObject(PlayerTriggerControllerNames.AllAudioSources, root);
        var engine = sounds.AddComponent<AudioSource>();
        engine.Clip = SoundBank.EngineLoop;
        engine.Loop = true;
        // The tag decides this too: the player's engine plays at full level without regard to
        // place, the others are heard from where they are.
        engine.SpatialBlend = tag == "Player" ? 0f : 1f;
        car.EngineAudio = engine;
        return root;
    }

    /// <summary>The player truck with its level hooks: win effects and the final camera poses.</summary>
    public static SceneObject PlayerTruck(TruckDefinition def, SceneObject parent)
    {
        // The tag "Player" also selects the unplaced engine sound in Truck.
        var root = Truck(def.Name, def.Handling, def.Look, parent, "Player");
        var contacts = root.AddComponent<PlayerTriggerController>();
        // Both effects come back inactive and are handed to the trigger controller below.
        var complete = Effect("CompleteParticles", root, ParticlePreset.Confetti, new Vector3(0, 3f, 0));
        var final = Effect("FinalParticles", root, ParticlePreset.Sparks, new Vector3(0, 1.5f, 0));
        var finalCam = new SceneObject("FinalCamPosition", root);
        finalCam.Transform.LocalPosition = new Vector3(-4.5f, 2.6f, -6.5f);
        // Looks along the way from the camera to (0, 0.8, 0): adding (4.5, -1.8, 6.5) to the
        // position gives that point. The camera stands ahead of the truck and to its left, so
        // moving it means changing this direction as well.
        finalCam.Transform.LocalRotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(4.5f, -1.8f, 6.5f)));
        var pivot = new SceneObject("PivotCamPosition", root);
        pivot.Transform.LocalPosition = new Vector3(0, 1f, 0);
        contacts.completeParticles = complete;
        contacts.finalParticles = final;
        contacts.finalCamPosition = finalCam;
        contacts.PivotCamPosition = pivot.Transform;
        return root;
    }

    /// <summary>
    /// The pose is lifted by 1.5 so the truck starts above the ground. With no player the driver is
    /// still added, but is given nothing to chase.
    /// </summary>
    public static SceneObject EnemyTruck(EnemyTruckDefinition def, Pose pose, SceneObject parent, Transform? player)
    {
        var root = Truck(def.Name, def.Handling, def.Look, parent, "Enemy");
        Place(root, pose, 1.5f);
        root.AddComponent<Crushfield.Game.Level.EnemyTruck>();
        var ai = root.AddComponent<AiDriver>();
        ai.Difficulty = def.Aggression;
        if (player is not null) ai.Chase(player);
        return root;
    }

    /// <summary>
    /// Applies the preset first and then switches the object off, so it stays hidden until
    /// something activates it.
    /// </summary>
    public static SceneObject Effect(string name, SceneObject parent, ParticlePreset preset, Vector3 local)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = local;
        ParticlePresets.Apply(obj.AddComponent<ParticleSystem>(), preset);
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// Sets the world position and rotation, whatever the parent's transform. The heading is a turn
    /// about the vertical axis and replaces any earlier rotation, so apply further tilt afterwards.
    /// </summary>
    public static void Place(SceneObject obj, Pose pose, float lift = 0f)
    {
        obj.Transform.Position = pose.Position + new Vector3(0, lift, 0);
        obj.Transform.Rotation = MathUtil.FromEuler(0, pose.Heading, 0);
    }

    /// <summary>
    /// Picks tag, size, colour and collider type from the kind; a kind without its own arm becomes
    /// an ice van. Triggers let the truck pass through and report the contact, and only the solid
    /// crate blocks and can be pushed.
    /// </summary>
    public static SceneObject Prop(PropPlacement prop, SceneObject parent)
    {
        (string tag, Vector3 size, Color color, bool trigger) = prop.Kind switch
        {
            PropKind.Crate => ("box", new Vector3(1.6f, 1.6f, 1.6f), new Color(0.72f, 0.52f, 0.28f), true),
            PropKind.SolidCrate => ("box", new Vector3(2.2f, 2.2f, 2.2f), new Color(0.55f, 0.38f, 0.2f), false),
            PropKind.Drum => ("drum", new Vector3(1.1f, 1.5f, 1.1f), new Color(0.85f, 0.2f, 0.15f), true),
            PropKind.Hut => ("hut", new Vector3(5f, 4f, 5f), new Color(0.6f, 0.45f, 0.3f), true),
            _ => ("iceVan", new Vector3(2.6f, 3f, 5.5f), new Color(0.95f, 0.75f, 0.85f), true),
        };
        var obj = new SceneObject(prop.Kind.ToString(), parent) { Tag = tag };
        // The mesh is centred on its object, so half the height puts its base at the pose: a crate
        // 1.6 high is raised by 0.8.
        Place(obj, prop.Pose, size.Y / 2);
        // A drum looks round but still gets the box collider below, as wide as its diameter.
        var mesh = prop.Kind == PropKind.Drum ? MeshBuilder.Cylinder(size.X / 2, size.Y) : MeshBuilder.Box(size);
        obj.AddComponent(new MeshRenderer(mesh, Mat(color)));
        obj.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        if (!trigger)
        {
            // Only non-trigger props get a body, so the others stay where they are placed.
            var body = obj.AddComponent<Rigidbody>();
            body.Mass = 400f;
        }
        return obj;
    }

    public static SceneObject Coin(Vector3 position, SceneObject parent)
    {
        var obj = new SceneObject("Coin", parent) { Tag = "coin" };
        obj.Transform.Position = position + new Vector3(0, 1.4f, 0);
        obj.AddComponent(new MeshRenderer(MeshBuilder.Cylinder(0.7f, 0.15f), Mat(new Color(1f, 0.8f, 0.1f))));
        // Stands the flat disc on its edge.
        obj.Transform.LocalRotation = MathUtil.FromEuler(90, 0, 0);
        // Wider than the coin's 0.7 radius, so a near pass collects it. Centred 1.4 up, it reaches
        // from 0.2 to 2.6 above the given position.
        obj.AddComponent(new SphereCollider { Radius = 1.2f, IsTrigger = true });
        return obj;
    }

    /// <summary>
    /// The canister stands upright, 0.5 to 1.9 above the given position, inside a trigger of radius
    /// 1.4 that is easier to hit than the mesh.
    /// </summary>
    public static SceneObject NosPickup(Vector3 position, SceneObject parent)
    {
        var obj = new SceneObject("NosPickup", parent) { Tag = "nos" };
        obj.Transform.Position = position + new Vector3(0, 1.2f, 0);
        obj.AddComponent(new MeshRenderer(MeshBuilder.Cylinder(0.45f, 1.4f), Mat(new Color(0.2f, 0.6f, 1f))));
        obj.AddComponent(new SphereCollider { Radius = 1.4f, IsTrigger = true });
        return obj;
    }
}

/// <summary>
/// Shares the group's name between Truck, which creates it, and code that looks it up.
/// </summary>
internal static class PlayerTriggerControllerNames
{
    /// <summary>The engine sound group of a truck, found by this name.</summary>
    public const string AllAudioSources = "All Audio Sources";
}
