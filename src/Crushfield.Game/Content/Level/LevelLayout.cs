/*
 * Gives the level builder materials shared by colour, placement from a pose, and particle effects
 * that are ready but hidden.
 */
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Level;

/// <summary>Small placing helpers for the level builder.</summary>
internal static class LevelLayout
{
    private static readonly Dictionary<Color, Material> Materials = new();

    public static Material Mat(Color c)
    {
        // One material per colour, created on first request and kept in a static cache across
        // scene builds. Changing a returned material changes everything that uses that colour.
        if (!Materials.TryGetValue(c, out var m)) Materials[c] = m = new Material(c);
        return m;
    }

    public static void Place(SceneObject obj, Pose pose, float lift = 0f)
    {
        obj.Transform.Position = pose.Position + new System.Numerics.Vector3(0, lift, 0);
        // The heading alone is applied, so any earlier tilt is overwritten.
        obj.Transform.Rotation = MathUtil.FromEuler(0, pose.Heading, 0);
    }

    /// <summary>A hidden particle effect under <paramref name="parent"/>.</summary>
    public static SceneObject Effect(string name, SceneObject parent, ParticlePreset preset, System.Numerics.Vector3 local)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = local;
        ParticlePresets.Apply(obj.AddComponent<ParticleSystem>(), preset);
        // Hidden after it is set up; activating the object is what brings the effect into play.
        obj.SetActive(false);
        return obj;
    }
}
