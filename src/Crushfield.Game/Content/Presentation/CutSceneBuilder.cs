using System.Numerics;
using Crushfield.Game.Content.Level;
using Crushfield.Game.Content.Level.Props;
using Crushfield.Game.Content.Level.Trucks;
using Crushfield.Game.Level;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Content.Presentation;

/// <summary>
/// Stages a level's intro on its cut-scene object: cameras, trucks, props, effects and the
/// grandstands of the stage in a plain and a snowy version, and the script that plays them.
/// </summary>
public static class CutSceneBuilder
{
    public static CutSceneManager Build(int levelIndex, SceneObject cutScene, GamePlayHandler handler)
    {
        int script = CutSceneScripts.ScriptFor(levelIndex);
        var manager = cutScene.AddComponent<CutSceneManager>();
        var wrecks = new WreckTemplates();
        switch (script)
        {
            case 1: StageHeadOnCrash(manager, cutScene, CutSceneScripts.Level1, wrecks); break;
            case 2: StageRampJump(manager, cutScene, CutSceneScripts.Level2, wrecks); break;
            case 3: StageFuelDump(manager, cutScene, CutSceneScripts.Level3, wrecks); break;
            case 4: StageParade(manager, cutScene, CutSceneScripts.Level4, wrecks); break;
            default: StageLineUp(manager, cutScene, CutSceneScripts.Level5); break;
        }

        // Grandstands of the stage, shown by the cut scene in place of the gameplay props.
        var stands = CutSceneScripts.Stands(script);
        handler.cutScenePropsSimple = StageProps("cutScenePropsSimple", stands, snowy: false);
        handler.cutScenePropsSnow = StageProps("cutScenePropsSnow", stands, snowy: true);
        return manager;
    }

    private static SceneObject StageProps(string name, IReadOnlyList<(Pose Pose, float Width)> stands, bool snowy)
    {
        var root = new SceneObject(name);
        int i = 0;
        foreach (var (pose, width) in stands)
        {
            ScenerySets.Grandstand(root, pose.Position, pose.Heading, width, snowy);
            var side = MathUtil.FromEuler(0, pose.Heading, 0);
            ScenerySets.TyreStack(root, pose.Position + Vector3.Transform(new Vector3(width / 2 + 2.5f, 0, -1), side), 3, snowy);
            ScenerySets.Flag(root, pose.Position + Vector3.Transform(new Vector3(-width / 2 - 2, 0, -1), side),
                i++ % 2 == 0 ? new Color(0.9f, 0.2f, 0.15f) : new Color(0.95f, 0.75f, 0.1f), snowy);
            if (snowy) ScenerySets.Snowman(root, pose.Position + Vector3.Transform(new Vector3(width / 2 + 6, 0, -2), side), pose.Heading);
        }
        ScenerySets.Finish(root, show: false);
        return root;
    }

    /// <summary>
    /// A two-shot: a rig that glides to the midpoint of two trucks, carrying its camera at the
    /// shot's offset from that midpoint and looking at it.
    /// </summary>
    private static SceneObject TwoShot(string name, SceneObject parent, Shot shot, Transform a, Transform b, float delay, float speed, bool active)
    {
        var rig = new SceneObject(name, parent);
        rig.Transform.Position = shot.LookAt;
        var lerp = rig.AddComponent<cameraLerp>();
        lerp.target1 = a;
        lerp.target2 = b;
        lerp.delayTime = delay;
        lerp.lerpSpeed = speed;
        Camera(name + "View", rig, shot, true);
        rig.SetActive(active);
        return rig;
    }

    private static SceneObject Camera(string name, SceneObject parent, Shot shot, bool active)
    {
        var obj = new SceneObject(name, parent);
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = shot.FieldOfView;
        obj.Transform.Position = shot.Position;
        obj.Transform.LookAt(shot.LookAt);
        obj.SetActive(active);
        return obj;
    }

    /// <summary>
    /// A truck of the cast: the player's trucks from the catalogue, parked with the brakes on until
    /// the script lets it drive. It is scenery, not the player: no health, no score.
    /// </summary>
    private static CarController CastTruck(int id, Pose pose, SceneObject parent, WreckTemplates? wrecks, bool gas = true)
    {
        var def = TruckCatalogue.Get(id);
        var parts = TruckBuilder.BuildPlayer(def, parent, gas ? new ManualVehicleInput { Gas = 1f } : null);
        var root = parts.Root;
        root.Name = "Cast " + def.Name;
        root.Tag = "Untagged";
        Component.Destroy(parts.Contacts);
        LevelLayout.Place(root, pose, 1.2f);
        var car = parts.Controller;
        car.CanControl = false;
        StuntRig.Attach(root, car);
        if (wrecks is not null)
        {
            var contacts = root.AddComponent<PlayerTriggerCutScenes>();
            contacts.truckWreck = wrecks.Truck;
            contacts.hutWreck = PropBuilder.HutWreck;
            contacts.iceVanWreck = PropBuilder.IceVanWreck;
            contacts.coinParticles = PropBuilder.CoinBurst;
        }
        return car;
    }

    /// <summary>A rival in an enemy's colours, standing still: no driver, no damage model.</summary>
    private static CarController RivalTruck(int id, Pose pose, SceneObject parent)
    {
        var def = TruckCatalogue.Enemy(id);
        var parts = TruckBuilder.BuildEnemy(def, pose.Position + new Vector3(0, 1.2f, 0), MathUtil.FromEuler(0, pose.Heading, 0), parent, new ManualVehicleInput());
        Component.Destroy(parts.Enemy);
        parts.Controller.CanControl = false;
        return parts.Controller;
    }

    private static void StageHeadOnCrash(CutSceneManager m, SceneObject root, HeadOnCrash s, WreckTemplates wrecks)
    {
        var a = CastTruck(s.TruckAId, s.TruckA, root, wrecks);
        var b = CastTruck(s.TruckBId, s.TruckB, root, wrecks);
        m.CutScene1 = true;
        m.MonsterC1M1 = a;
        m.MonsterC1M2 = b;
        // The opening camera hangs off a pivot at the truck, so turning the pivot circles the truck.
        var pivot = new SceneObject("C0CameraC1", root);
        pivot.Transform.Position = s.OpeningCamera.LookAt;
        Camera("C0CameraC1View", pivot, s.OpeningCamera, true);
        m.C0CameraC1 = pivot.Transform;
        m.C0CameraTurn = new Vector3(0, s.OpeningTurn, 0);
        m.C0CameraC2 = TwoShot("C0CameraC2", root, s.SideCamera, a.Transform, b.Transform, 6.5f, 0.6f, active: false).Transform;
    }

    private static void StageRampJump(CutSceneManager m, SceneObject root, RampJump s, WreckTemplates wrecks)
    {
        m.CutScene2 = true;
        // The dummy is the same truck standing still; the real one takes its place and drives.
        var dummy = CastTruck(s.TruckId, s.Truck, root, null, gas: false);
        dummy.GetComponent<Rigidbody>()!.IsKinematic = true;
        m.dummyMonster1 = dummy.SceneObject;
        var real = CastTruck(s.TruckId, s.Truck, root, wrecks);
        real.CanControl = true;
        real.SceneObject.SetActive(false);
        m.MonsterC2M1 = real;

        var turntable = Camera("C2Camera0", root, s.TurntableCamera, true);
        var rotate = turntable.AddComponent<CameraRotate>();
        rotate.vehicleRoot = dummy.Transform;
        rotate.simplerotate = 20f;
        // Nobody drives the turntable by hand in an intro.
        rotate.touchCount = () => 0;
        m.C2Camera0 = turntable.Transform;
        m.C2Camera1 = Camera("C2Camera1", root, s.RampCamera, false).Transform;
        m.C2Camera2 = Camera("C2Camera2", root, s.WreckCamera, false).Transform;

        StuntRamp(root, s.Ramp, "stunt1");
        foreach (var target in s.Targets) PropBuilder.Build(target, root);
        var start = s.Truck.Position;
        var rampFoot = s.Ramp.Pose.Position + new Vector3(0, 0, s.Ramp.Length / 2 + 4);
        for (int i = 1; i <= 5; i++) PropBuilder.Coin(Vector3.Lerp(start, rampFoot, i / 6f), root);
    }

    private static void StageFuelDump(CutSceneManager m, SceneObject root, FuelDump s, WreckTemplates wrecks)
    {
        m.CutScene3 = true;
        var truck = CastTruck(s.TruckId, s.Truck, root, wrecks);
        var rival = RivalTruck(s.RivalId, s.Rival, root);
        m.MonsterC3M1 = truck;
        foreach (var drum in s.Drums) PropBuilder.Drum(drum, root);

        var blast = new SceneObject("ParticleC3", root);
        blast.Transform.Position = s.Rival.Position + new Vector3(0, 1.5f, 0);
        foreach (var preset in new[] { ParticlePreset.Explosion, ParticlePreset.Flames, ParticlePreset.Smoke })
        {
            var part = new SceneObject(preset.ToString(), blast);
            ParticlePresets.Apply(part.AddComponent<ParticleSystem>(), preset);
        }
        var flash = new SceneObject("Flash", blast);
        var light = flash.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.6f, 0.2f);
        light.Intensity = 3f;
        light.Range = 40f;
        var boom = blast.AddComponent<Crushfield.Platform.Audio.AudioSource>();
        boom.Clip = Crushfield.Platform.Audio.SoundBank.Crash;
        boom.PlayOnAwake = true;
        blast.SetActive(false);
        m.ParticleC3 = blast;

        TwoShot("C3Camera", root, s.Camera, truck.Transform, rival.Transform, s.GlideDelay, 0.5f, active: true);
    }

    private static void StageParade(CutSceneManager m, SceneObject root, ArenaParade s, WreckTemplates wrecks)
    {
        m.CutScene4 = true;
        CarController? lead = null;
        for (int i = 0; i < s.TruckIds.Count; i++)
        {
            // Spread along the course, each heading for the next corner.
            int at = i * s.Course.Count / s.TruckIds.Count;
            var from = s.Course[at];
            var to = s.Course[(at + 1) % s.Course.Count];
            float heading = MathF.Atan2(-(to.X - from.X), -(to.Z - from.Z)) * MathUtil.Rad2Deg;
            var car = CastTruck(s.TruckIds[i], new Pose(from, heading), root, wrecks, gas: false);
            var ai = car.SceneObject.AddComponent<AiDriver>();
            ai.PathSpeed = s.Speed;
            ai.FollowPath([.. s.Course.Skip(at + 1), .. s.Course.Take(at + 1)], loop: true);
            car.InputSource = ai;
            car.CanControl = true;
            lead ??= car;
        }
        foreach (var hut in s.Huts) PropBuilder.Build(hut, root);
        if (lead is null) return;
        // A two-shot of the lead truck with itself: the rig keeps to the truck, the camera rides at the offset.
        var start = lead.Transform.Position;
        var shot = new Shot(start + s.FollowCamera.Position, start + s.FollowCamera.LookAt, s.FollowCamera.FieldOfView);
        TwoShot("C4Camera", root, shot, lead.Transform, lead.Transform, 0f, s.FollowSpeed, active: true);
    }

    private static void StageLineUp(CutSceneManager m, SceneObject root, LineUp s)
    {
        m.CutScene5 = true;
        for (int i = 0; i < s.Parked.Count; i++) RivalTruck(s.TruckIds[i], s.Parked[i], root);
        Camera("C5Camera", root, s.Camera, true);
    }

    /// <summary>A ramp rising towards its heading, with the stunt volume over its lip.</summary>
    private static void StuntRamp(SceneObject parent, RampPlacement ramp, string tag)
    {
        var obj = new SceneObject("StuntRamp", parent);
        LevelLayout.Place(obj, ramp.Pose);
        float angle = MathF.Atan2(ramp.Height, ramp.Length) * MathUtil.Rad2Deg;
        float slope = MathF.Sqrt(ramp.Length * ramp.Length + ramp.Height * ramp.Height);
        var deck = MeshObjects.Create("Deck", Level.Stadium.StadiumBuilder.RampDeck(new Vector3(6f, 0.5f, slope)), new Material(Color.White, null, "StuntRamp") { Specular = 0.12f }, obj,
            new Vector3(0, ramp.Height / 2f, 0), MathUtil.FromEuler(angle, 0, 0));
        deck.AddComponent(new BoxCollider { Size = new Vector3(6f, 0.5f, slope) });
        var volume = new SceneObject("StuntVolume", obj) { Tag = tag };
        volume.Transform.LocalPosition = new Vector3(0, ramp.Height + 1f, -ramp.Length / 2f + 1f);
        volume.AddComponent(new BoxCollider { Size = new Vector3(6f, 3f, 3f), IsTrigger = true });
    }

    /// <summary>What the cast leaves of a rival it hits: a burning hulk.</summary>
    private sealed class WreckTemplates
    {
        // Only the fuel-dump intro has a rival to hit.
        public readonly Template Truck = TruckWrecks.For(TruckCatalogue.Enemy(CutSceneScripts.Level3.RivalId).Look,
            TruckCatalogue.Enemy(CutSceneScripts.Level3.RivalId).Handling, "CutSceneRival");
    }
}
