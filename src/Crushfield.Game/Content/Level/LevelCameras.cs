using System.Numerics;
using Crushfield.Game.Level;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Content.Level;

/// <summary>The level's cameras: the chase rig with its main camera and effects, the stunt side view, the level-over camera.</summary>
public static class LevelCameras
{
    /// <summary>Where the chase camera's holder sits in the rig: up and back, in the rig's pitched frame.</summary>
    public static readonly Vector3 ChaseHolderOffset = new(0f, 1.4f, 1.2f);

    /// <summary>
    /// The slow-motion side view over a ramp, as the main camera's local pose in the holder.
    /// The holder is pitched down with the chase view, so a plain sideways turn would roll the
    /// horizon by that pitch; the pose is worked out from a level view beside the truck instead.
    /// </summary>
    public static (Vector3 Position, Vector3 Euler) StuntSideView()
    {
        float pitch = GamePlayHandler.CameraPreset(0)!.Value.Pitch;
        var unpitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathUtil.Deg2Rad);
        // Beside the truck's line, a little above the rig, facing across it and slightly ahead.
        var position = new Vector3(9f, 1f, -5f);
        var rotation = MathUtil.FromEuler(-10f, 80f, 0f);
        return (Vector3.Transform(position, unpitch) - ChaseHolderOffset, MathUtil.ToEuler(unpitch * rotation));
    }

    /// <summary>The chase-camera rig following the player truck, hidden until the intro hands over.</summary>
    public static SceneObject ChaseRig(Transform target)
    {
        var rig = new SceneObject("ChaseCameraRig");
        var chase = rig.AddComponent<ChaseCamera>();
        chase.Target = target;
        var holder = new SceneObject("CameraHolder", rig);
        // The chase presets frame the truck's middle; a monster truck that tall then hides the
        // road ahead. Lifting the holder (in the rig's pitched frame) sits the truck in the
        // lower half of the picture while the presets, stunt and wreck views keep their shape.
        holder.Transform.LocalPosition = ChaseHolderOffset;
        holder.AddComponent<Effects.CameraShake>();
        chase.ViewOffset = ChaseHolderOffset;
        var camObj = new SceneObject("MainCamera", holder) { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.Enabled = false;
        cam.FieldOfView = 60f;
        // Camera children the level relies on: 0 drum hit, 1 spare, 2 nitrous pick-up, 3 celebrations.
        var drumHit = LevelLayout.Effect("DrumHitEffect", camObj, ParticlePreset.Sparks, new Vector3(0, 0, -3f));
        drumHit.AddComponent<SelfHide>().Seconds = 0.8f;
        var speedLines = new SceneObject("SpeedLines", camObj);
        Effects.NitroJuice.BuildSpeedLines(speedLines);
        speedLines.SetActive(false);
        var nosPick = LevelLayout.Effect("NosPickupEffect", camObj, ParticlePreset.NitroFlame, new Vector3(0, -0.5f, -3f));
        nosPick.AddComponent<SelfHide>().Seconds = 0.8f;
        var celebrations = new SceneObject("Celebrations", camObj);
        foreach (var preset in new[] { ParticlePreset.Confetti, ParticlePreset.Sparks, ParticlePreset.Explosion })
        {
            var c = LevelLayout.Effect("Celebration" + preset, celebrations, preset, new Vector3(0, 1f, -6f));
            c.AddComponent<SelfHide>().Seconds = 2f;
        }
        rig.SetActive(false);
        return rig;
    }

    /// <summary>The camera over the arena behind the level-over screen.</summary>
    public static SceneObject GameOverCamera(LevelDefinition def)
    {
        var obj = new SceneObject("GameOverCamera");
        var cam = obj.AddComponent<Camera>();
        cam.Depth = 2f;
        obj.Transform.Position = def.PlayerStart.Position + new Vector3(0, 30f, 30f);
        obj.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(-obj.Transform.Position));
        LevelLayout.Effect("Confetti", obj, ParticlePreset.Confetti, new Vector3(0, 2f, -8f)).SetActive(true);
        obj.SetActive(false);
        return obj;
    }
}
