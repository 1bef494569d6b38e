using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Timing;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Content.Effects;

/// <summary>What the wheels throw up: dust off dry dirt, spray in the rain, powder in the snow.</summary>
public enum GroundSurface { Dirt, Wet, Snow }

/// <summary>On a weather group: while it is shown, the wheels throw up that weather's surface.</summary>
public sealed class SurfaceKind : Behaviour
{
    public GroundSurface Surface;
    /// <summary>The colour of this arena's dust, when the surface is dirt.</summary>
    public Color Dust = new(0.62f, 0.52f, 0.4f, 0.45f);

    protected override void OnEnable()
    {
        GroundSpray.Surface = Surface;
        GroundSpray.DirtDust = Dust;
    }
}

/// <summary>
/// The rear wheels of a moving truck throw dirt, water or snow behind them, more the faster it
/// goes and the more it slides, and lay skid marks where it slides. Looks only: nothing is
/// thrown without a window to see it in.
/// </summary>
public sealed class GroundSpray : Behaviour
{
    /// <summary>The surface of the weather now shown; every truck's spray follows it.</summary>
    public static GroundSurface Surface { get; set; } = GroundSurface.Dirt;
    /// <summary>The colour of the dust of the arena's dirt.</summary>
    public static Color DirtDust { get; set; } = new(0.62f, 0.52f, 0.4f, 0.45f);

    public WheelCollider[] Wheels = [];
    public Rigidbody? Body;
    /// <summary>Particles per second per wheel for each metre per second of speed.</summary>
    public float Rate = 2.2f;
    public int MaxParticles = 140;
    public bool Skids = true;

    private ParticleSystem? _spray;
    private (GroundSurface, Color)? _applied;
    private bool _drawn;
    private readonly Vector3?[] _lastMark = new Vector3?[4];
    private float _carry;

    protected override void Start()
    {
        _drawn = !Engine.Current.Backend.IsHeadless;
        if (!_drawn) return;
        _spray = ParticleSystem.Create("GroundSpray", ParticlePreset.Dust, SceneObject);
        _spray.PlayOnAwake = false;
        _spray.StopAndClear();
        _spray.EmissionRate = 0;
        _spray.SimulationSpace = ParticleSpace.World;
    }

    protected override void Update()
    {
        if (!_drawn || _spray is null || Body is null || Time.DeltaTime <= 0) return;
        if (_applied != (Surface, DirtDust)) Apply(Surface);
        var v = Body.Velocity;
        float speed = new Vector2(v.X, v.Z).Length();
        for (int i = 0; i < Wheels.Length; i++)
        {
            var w = Wheels[i];
            if (w is null || !w.IsGrounded || !w.GetGroundHit(out var hit))
            {
                _lastMark[i] = null;
                continue;
            }
            float slide = MathF.Abs(hit.SidewaysSlip) + MathF.Max(0, MathF.Abs(hit.ForwardSlip) * 6f);
            if (Skids) Skid(i, hit.Point, slide);
            // Front wheels only kick up dirt when sliding; the driven rear ones all the time.
            bool rear = i >= 2;
            float rate = (rear ? speed : 0) * Rate + slide * 6f;
            _carry += rate * Time.DeltaTime;
            int n = (int)_carry;
            if (n <= 0) continue;
            _carry -= n;
            var back = -Body.Transform.Forward * MathF.Sign(Vector3.Dot(v, Body.Transform.Forward) + 1e-3f);
            var dir = Vector3.Normalize(back * 0.9f + Vector3.UnitY * 0.8f);
            _spray.Transform.SetPositionAndRotation(hit.Point + new Vector3(0, 0.1f, 0), DebrisPiece.FromTo(Vector3.UnitY, dir));
            _spray.Emit(Math.Min(n, 6));
        }
    }

    private void Skid(int wheel, Vector3 at, float slide)
    {
        var marks = SkidMarks.Current;
        if (marks is null || slide < 2.5f)
        {
            _lastMark[wheel] = null;
            return;
        }
        if (_lastMark[wheel] is { } last)
        {
            if (Vector3.DistanceSquared(last, at) < 0.16f) return;
            marks.Add(last, at, Math.Clamp((slide - 2.5f) / 4f, 0.35f, 1f));
        }
        _lastMark[wheel] = at;
    }

    private void Apply(GroundSurface surface)
    {
        _applied = (surface, DirtDust);
        var ps = _spray!;
        ParticlePresets.Apply(ps, ParticlePreset.Dust);
        ps.PlayOnAwake = false;
        ps.EmissionRate = 0;
        ps.Loop = false;
        ps.MaxParticles = MaxParticles;
        switch (surface)
        {
            case GroundSurface.Wet:
                ps.StartColor = new Color(0.72f, 0.75f, 0.8f, 0.5f);
                ps.StartLifetime = new(0.35f, 0.6f); ps.StartSpeed = new(3f, 5.5f); ps.StartSize = new(0.15f, 0.3f);
                ps.EndSizeFactor = 2.2f; ps.GravityModifier = 0.9f; ps.Drag = 0.6f; ps.ConeAngle = 25;
                break;
            case GroundSurface.Snow:
                ps.StartColor = new Color(0.97f, 0.98f, 1f, 0.8f);
                ps.StartLifetime = new(0.7f, 1.2f); ps.StartSpeed = new(1.8f, 3.5f); ps.StartSize = new(0.25f, 0.45f);
                ps.EndSizeFactor = 2.6f; ps.GravityModifier = 0.25f; ps.Drag = 1f; ps.ConeAngle = 35;
                break;
            default:
                ps.StartColor = DirtDust;
                ps.StartLifetime = new(0.9f, 1.6f); ps.StartSpeed = new(1f, 2.6f); ps.StartSize = new(0.4f, 0.7f);
                ps.EndSizeFactor = 3.2f; ps.GravityModifier = -0.02f; ps.Drag = 1.2f; ps.ConeAngle = 40;
                break;
        }
        ps.ColorOverLifetime = (Color.White, new Color(1, 1, 1, 0));
    }
}
