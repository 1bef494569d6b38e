using System.Numerics;
using Crushfield.Game.Content.Level.Props;
using Crushfield.Game.Level;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Content.Level.Trucks;

/// <summary>The player truck as the level controller uses it.</summary>
public sealed class PlayerTruckParts
{
    public required SceneObject Root { get; init; }
    public required CarController Controller { get; init; }
    public required Rigidbody Body { get; init; }
    public required PlayerTriggerController Contacts { get; init; }
    public required TruckVisualParts Visuals { get; init; }
}

/// <summary>An enemy truck with its damage model and driver.</summary>
public sealed class EnemyTruckParts
{
    public required SceneObject Root { get; init; }
    public required CarController Controller { get; init; }
    public required EnemyTruck Enemy { get; init; }
    public required TruckVisualParts Visuals { get; init; }
    /// <summary>The AI driving it, unless it was given another input source.</summary>
    public AiDriver? Driver { get; init; }
}

/// <summary>
/// Builds drivable trucks from the catalogue: body and wheels, rigid body, chassis collider,
/// wheel colliders, the vehicle controller, and the game behaviours of a player or enemy truck.
/// </summary>
public static class TruckBuilder
{
    public const string PlayerTag = "Player";
    public const string EnemyTag = "Enemy";

    /// <summary>
    /// A player truck, inactive until the level hands over to play. Its input comes from the
    /// on-screen button set (<paramref name="input"/>), which the touch controls drive.
    /// </summary>
    public static PlayerTruckParts BuildPlayer(TruckDefinition def, SceneObject? parent = null, IVehicleInput? input = null)
    {
        var root = new SceneObject("Truck" + def.CarID + " " + def.Name, parent) { Tag = PlayerTag };
        var visuals = TruckVisuals.Build(root, def.Look, def.Handling, TruckVisuals.TyreMaterial(def.CarID));
        var (body, controller) = AddDriving(root, def.Handling, visuals, input);
        controller.MaxSpeed = def.Handling.TopSpeedKmh;

        // The engine sound group the level mutes at the end.
        var audio = new SceneObject(PlayerTriggerController.AllAudioSourcesName, root);
        LevelSoundDesign.AddEngine(audio, controller, LevelSoundDesign.PlayerEngine);

        var boost = new SceneObject("NosBoosterParticles", root);
        foreach (var at in visuals.ExhaustPoints)
        {
            var flame = PropBuilder.Effect(boost, ParticlePreset.NitroFlame, at);
            flame.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        }
        boost.SetActive(false);

        var complete = new SceneObject("CompleteParticles", root);
        PropBuilder.Effect(complete, ParticlePreset.Confetti, new Vector3(0, 3f, 0));
        complete.AddComponent<Effects.CheerWhenShown>();
        complete.SetActive(false);
        var final = new SceneObject("FinalParticles", root);
        PropBuilder.Effect(final, ParticlePreset.Confetti, new Vector3(-2f, 4f, -2f));
        PropBuilder.Effect(final, ParticlePreset.Confetti, new Vector3(2f, 4f, 2f));
        final.SetActive(false);

        // Where the camera flies at the end of a won level: in front, looking back at the truck.
        var finalCam = new SceneObject("FinalCamPosition", root);
        finalCam.Transform.LocalPosition = new Vector3(3.5f, 2.6f, -7f);
        finalCam.Transform.LocalRotation = Platform.Mathematics.MathUtil.LookRotation(new Vector3(-3.5f, -1.6f, 7f), Vector3.UnitY);
        var pivot = new SceneObject("PivotCamPosition", root);
        pivot.Transform.LocalPosition = new Vector3(0, 1f, 0);

        var contacts = root.AddComponent(new PlayerTriggerController
        {
            totalHealth = def.StartingHealth,
            truckWreck = TruckWrecks.For(def.Look, def.Handling, "Truck" + def.CarID),
            boxWreck = PropBuilder.BoxWreck,
            hutWreck = PropBuilder.HutWreck,
            iceVanWreck = PropBuilder.IceVanWreck,
            coinParticle = PropBuilder.CoinBurst,
            completeParticles = complete,
            finalParticles = final,
            finalCamPosition = finalCam,
            PivotCamPosition = pivot.Transform,
        });
        // Sparks, a shaken camera and a moment's hit-stop on hard hits; dirt thrown up behind.
        var sparks = PropBuilder.Effect(root, ParticlePreset.Sparks, Vector3.Zero);
        sparks.PlayOnAwake = false;
        sparks.Bursts.Clear();
        root.AddComponent(new Effects.ImpactFeedback { Sparks = sparks });
        root.AddComponent(new Effects.GroundSpray { Wheels = WheelsOf(controller), Body = body });
        // Beaten up as its health falls: smoke first, then fire.
        var damage = visuals.Damage;
        damage.Health = () => contacts.IsLive() ? contacts.totalHealth / MathF.Max(1f, def.StartingHealth) : 1f;
        damage.Smoke = WearEffect(root, "DamageSmoke", ParticlePreset.Smoke, visuals);
        damage.Fire = WearEffect(root, "DamageFire", ParticlePreset.Flames, visuals);
        var n = def.Nitrous;
        contacts.NosItems.value = n.Value;
        contacts.NosItems.maxVelocity = n.MaxVelocity;
        contacts.NosItems.CameraFovSpeed = n.CameraFovSpeed;
        contacts.NosItems.minFOV = n.MinFov;
        contacts.NosItems.MaxFOV = n.MaxFov;
        contacts.NosItems.isAutoBoost = n.IsAutoBoost;
        contacts.NosItems.NosBoosterParticles = boost;
        contacts.NosItems.m_rigidbody = body;

        return new PlayerTruckParts { Root = root, Controller = controller, Body = body, Contacts = contacts, Visuals = visuals };
    }

    /// <summary>
    /// A truck to look at (the garage turntable): the same body, wheels, tyre material and
    /// headlight flares as the driven one, without physics or a driver.
    /// </summary>
    public static TruckVisualParts BuildDisplay(TruckDefinition def, SceneObject? parent = null)
    {
        var root = new SceneObject("Display" + def.CarID + " " + def.Name, parent);
        return TruckVisuals.Build(root, def.Look, def.Handling, TruckVisuals.TyreMaterial(def.CarID));
    }

    /// <summary>An enemy truck in its variant's colours, with smoke for when it is badly hurt and a floating health bar.</summary>
    /// <remarks>Without an <paramref name="input"/> an AI driver drives it, chasing <paramref name="target"/> when given.</remarks>
    public static EnemyTruckParts BuildEnemy(EnemyTruckDefinition def, Vector3 position, Quaternion rotation, SceneObject? parent = null,
        IVehicleInput? input = null, Transform? target = null)
    {
        var root = new SceneObject("Enemy " + def.Name, parent) { Tag = EnemyTag };
        root.Transform.SetPositionAndRotation(position, rotation);
        var visuals = TruckVisuals.Build(root, def.Look, def.Handling, TruckVisuals.LooseTyreMaterial(def.Look.Tyres));
        var (_, controller) = AddDriving(root, def.Handling, visuals, input);
        controller.MaxSpeed = def.Handling.TopSpeedKmh;
        AiDriver? ai = null;
        if (input is null)
        {
            ai = root.AddComponent(new AiDriver { Difficulty = def.Aggression });
            controller.InputSource = ai;
            if (target is not null) ai.Chase(target);
        }

        LevelSoundDesign.AddEngine(new SceneObject("EngineSound", root), controller, LevelSoundDesign.EnemyEngine);

        var smoke = new SceneObject("SmokeStartParticle", root);
        PropBuilder.Effect(smoke, ParticlePreset.Smoke, new Vector3(0, visuals.ChassisCenter.Y + 0.6f, -def.Look.BodyLength * 0.3f));
        smoke.SetActive(false);

        var enemy = root.AddComponent(new EnemyTruck
        {
            totalHealth = def.TotalHealth,
            DamageInstensity = def.DamageInstensity,
            onGround = def.OnGround,
            smokeStartParticle = smoke,
            truckWreck = TruckWrecks.For(def.Look, def.Handling, "Enemy"),
        });
        root.AddComponent(new Effects.GroundSpray { Wheels = WheelsOf(controller), Body = root.GetComponent<Rigidbody>(), MaxParticles = 16, Skids = true });
        // Its own smoke comes from its damage model; the fire after it from its looks.
        var damage = visuals.Damage;
        damage.Health = () => enemy.IsLive() ? enemy.totalHealth / MathF.Max(1f, def.TotalHealth) : 1f;
        damage.Fire = WearEffect(root, "DamageFire", ParticlePreset.Flames, visuals);

        return new EnemyTruckParts { Root = root, Controller = controller, Enemy = enemy, Visuals = visuals, Driver = ai };
    }

    private static WheelCollider[] WheelsOf(CarController c) => [c.FrontLeftWheel!, c.FrontRightWheel!, c.RearLeftWheel!, c.RearRightWheel!];

    /// <summary>A hidden effect over the hood, where a beaten engine smokes and burns.</summary>
    private static SceneObject WearEffect(SceneObject root, string name, ParticlePreset preset, TruckVisualParts visuals)
    {
        var o = new SceneObject(name, root);
        var ps = PropBuilder.Effect(o, preset, new Vector3(0, visuals.ChassisCenter.Y + 0.3f, -visuals.Model.Dims.Length * 0.3f));
        if (preset == ParticlePreset.Flames) { ps.MaxParticles = 40; ps.EmissionRate = 28f; }
        o.SetActive(false);
        return o;
    }

    private static (Rigidbody Body, CarController Controller) AddDriving(SceneObject root, TruckHandling h, TruckVisualParts visuals, IVehicleInput? input)
    {
        var body = root.AddComponent(new Rigidbody { Mass = h.Mass, CenterOfMass = new Vector3(0, -0.2f, 0) });
        // The hull reaches down between the big wheels, so crates and drums on the ground meet it
        // rather than passing under a high body; it still clears the ground at rest.
        var size = visuals.ChassisSize;
        float trackWidth = MathF.Abs(visuals.WheelMounts[1].X - visuals.WheelMounts[0].X) + h.WheelRadius * 0.9f;
        float top = visuals.ChassisCenter.Y + size.Y / 2;
        float bottom = -h.WheelRadius * 0.55f;
        root.AddComponent(new BoxCollider
        {
            Center = new Vector3(0, (top + bottom) / 2, 0),
            Size = new Vector3(MathF.Max(size.X, trackWidth), top - bottom, size.Z + 0.5f),
        });

        string[] names = ["ColliderFL", "ColliderFR", "ColliderRL", "ColliderRR"];
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var o = new SceneObject(names[i], root);
            // The collider's origin is the wheel centre at full compression; at rest it hangs lower.
            o.Transform.LocalPosition = visuals.WheelMounts[i] + new Vector3(0, h.SuspensionDistance * 0.5f, 0);
            wheels[i] = o.AddComponent(new WheelCollider
            {
                Radius = h.WheelRadius,
                SuspensionDistance = h.SuspensionDistance,
                Spring = h.Spring,
                Damper = h.Damper,
            });
        }

        var controller = root.AddComponent(new CarController
        {
            FrontLeftWheel = wheels[0],
            FrontRightWheel = wheels[1],
            RearLeftWheel = wheels[2],
            RearRightWheel = wheels[3],
            MotorForce = h.MotorForce,
            MaxSteerAngle = h.SteerAngle,
            InputSource = input,
        });
        for (int i = 0; i < 4; i++) controller.WheelModels[i] = visuals.Wheels[i].Transform;
        return (body, controller);
    }
}
