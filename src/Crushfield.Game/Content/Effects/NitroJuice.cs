using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Content.Effects;

/// <summary>
/// On the main camera: while a nitrous boost burns, speed lines stream past the edges of the
/// view, and the moment it fires the field of view kicks wider and settles back. The boost's own
/// slow widening of the view is left alone: the kick is added on top and taken off again.
/// </summary>
public sealed class NitroJuice : Behaviour
{
    public Camera? Camera;
    /// <summary>The boost flames of each truck; any of them burning means a boost is on.</summary>
    public SceneObject[] Boosts = [];
    public SceneObject? SpeedLines;
    public float Kick = 9f;
    public float KickSeconds = 0.45f;

    private bool _boosting;
    private float _kickAge = float.MaxValue;
    private float _applied;

    public bool IsBoosting => _boosting;
    public float AppliedKick => _applied;

    protected override void LateUpdate()
    {
        bool boosting = false;
        foreach (var b in Boosts) if (b.IsLive() && b.ActiveInHierarchy) { boosting = true; break; }
        if (boosting && !_boosting) _kickAge = 0;
        _boosting = boosting;
        if (SpeedLines is not null && SpeedLines.ActiveSelf != boosting) SpeedLines.SetActive(boosting);
        if (Camera is null) return;
        // Take last frame's kick off before laying this frame's on.
        Camera.FieldOfView -= _applied;
        _applied = 0;
        if (Time.TimeScale <= 0f || _kickAge >= KickSeconds) return;
        _kickAge += Time.UnscaledDeltaTime;
        float t = Math.Clamp(_kickAge / KickSeconds, 0f, 1f);
        // Out fast, back slow.
        _applied = Kick * MathF.Sin(MathF.Min(1f, t * 4f) * MathF.PI / 2) * (1 - t) * (1 - t);
        Camera.FieldOfView += _applied;
    }

    protected override void OnDisable()
    {
        if (Camera is not null) Camera.FieldOfView -= _applied;
        _applied = 0;
    }

    /// <summary>Streaks flying past the edges of the view, in the camera's own frame (it is their parent).</summary>
    public static void BuildSpeedLines(SceneObject holder)
    {
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.Tau * i / 10 + 0.3f;
            var ps = ParticleSystem.Create("Streaks" + i, ParticlePreset.Sparks, holder);
            ps.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 3.2f, MathF.Sin(a) * 2f, -14f);
            // Their cone points back past the camera (+Z in the camera's frame).
            ps.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            ps.SimulationSpace = ParticleSpace.Local;
            ps.Bursts.Clear();
            ps.Loop = true; ps.Duration = 1f; ps.EmissionRate = 7f;
            ps.StartLifetime = new(0.25f, 0.4f); ps.StartSpeed = new(38f, 48f); ps.StartSize = new(0.025f, 0.04f);
            ps.StartColor = new Color(1f, 1f, 1f, 0.45f); ps.StartColorAlt = new Color(0.75f, 0.85f, 1f, 0.35f);
            ps.ColorOverLifetime = (Color.White, new Color(1, 1, 1, 0));
            ps.GravityModifier = 0; ps.Shape = ParticleShape.Cone; ps.ConeAngle = 3; ps.Radius = 0.6f;
            ps.Additive = false; ps.MaxParticles = 14;
        }
    }
}
