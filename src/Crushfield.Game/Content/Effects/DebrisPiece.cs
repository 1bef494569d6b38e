using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Content.Effects;

/// <summary>
/// A piece of wreckage for the eye only: it flies, tumbles, bounces on the arena floor and comes
/// to rest lying flat on a face. It has no collider, so it never changes how anything drives.
/// Pieces that stay (parts torn off trucks) lie there until too many lie about, when the oldest
/// shrink away; the others settle, wait and shrink away.
/// </summary>
public sealed class DebrisPiece : Behaviour
{
    /// <summary>Pieces allowed to lie about at once in a scene.</summary>
    public const int Limit = 32;
    private const float Gravity = 9.81f;
    private const float ShrinkSeconds = 0.6f;

    private static readonly List<DebrisPiece> Lying = new(Limit + 1);

    public Vector3 Velocity;
    /// <summary>Tumble: axis times degrees per second.</summary>
    public Vector3 Spin;
    public float GroundY;
    public bool Stays;
    /// <summary>Seconds a piece that does not stay lies still before it shrinks away.</summary>
    public float RestSeconds = 5f;

    private Vector3 _halfSize = new(0.2f);
    private bool _resting;
    private float _restAge;
    private float _shrink = -1f;
    private Vector3 _scale = Vector3.One;

    public bool IsResting => _resting;
    public bool IsShrinking => _shrink >= 0;

    /// <summary>A new piece at a world pose, thrown with a velocity and a tumble of its own.</summary>
    public static DebrisPiece Spawn(string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation, Vector3 velocity,
        bool stays, float groundY = 0f, Random? random = null)
    {
        var piece = Prepare(name, mesh, material);
        piece.Throw(position, rotation, velocity, stays, groundY, random);
        return piece;
    }

    /// <summary>
    /// A piece built ahead and kept out of sight, switched off, until <see cref="Throw"/>: what
    /// is built with the level makes no garbage when it breaks off in play.
    /// </summary>
    public static DebrisPiece Prepare(string name, Mesh mesh, Material material)
    {
        var o = MeshObjects.Create("Debris " + name, mesh, material);
        o.SetActive(false);
        o.Transform.Position = Template.WaitingPlace;
        mesh.RecalculateBounds();
        var piece = o.AddComponent(new DebrisPiece());
        piece._halfSize = Vector3.Max(mesh.BoundsSize * 0.5f, new Vector3(0.02f));
        return piece;
    }

    /// <summary>Shows the piece at a world pose, thrown with a velocity and a tumble of its own.</summary>
    public void Throw(Vector3 position, Quaternion rotation, Vector3 velocity, bool stays, float groundY = 0f, Random? random = null)
    {
        var r = random ?? SpinRandom;
        var spin = new Vector3((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f) * 720f;
        Throw(position, rotation, velocity, spin, stays, groundY);
    }

    /// <summary>Shows the piece at a world pose, thrown with a velocity and the tumble given (axis times degrees per second).</summary>
    public void Throw(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 spin, bool stays, float groundY = 0f)
    {
        Spin = spin;
        Velocity = velocity;
        Stays = stays;
        GroundY = groundY;
        Transform.SetPositionAndRotation(position, rotation);
        SceneObject.SetActive(true);
    }

    // The look of debris needs no repeatable dice; it must not draw from the game's own.
    private static readonly Random SpinRandom = new(4242);

    protected override void Update() => Step(Time.DeltaTime);

    internal void Step(float dt)
    {
        if (dt <= 0) return;
        if (_shrink >= 0)
        {
            _shrink += dt;
            float k = 1 - _shrink / ShrinkSeconds;
            if (k <= 0) { SceneObject.Destroy(SceneObject); return; }
            Transform.LocalScale = _scale * k;
            return;
        }
        if (_resting)
        {
            if (!Stays && (_restAge += dt) >= RestSeconds) StartShrinking();
            return;
        }
        Velocity.Y -= Gravity * dt;
        var p = Transform.Position + Velocity * dt;
        if (Spin.LengthSquared() > 1e-4f)
            Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(Spin), float.DegreesToRadians(Spin.Length() * dt)) * Transform.Rotation);
        float reach = MathF.Min(_halfSize.X, MathF.Min(_halfSize.Y, _halfSize.Z)) * 1.2f;
        if (p.Y - reach < GroundY)
        {
            p.Y = GroundY + reach;
            // Each bounce loses most of the fall and some of the slide and tumble.
            Velocity = new Vector3(Velocity.X * 0.55f, MathF.Abs(Velocity.Y) * 0.3f, Velocity.Z * 0.55f);
            Spin *= 0.5f;
            if (Velocity.Length() < 0.8f) { Transform.Position = p; Settle(); return; }
        }
        Transform.Position = p;
    }

    /// <summary>Lays the piece flat on the face nearest the ground, on the ground.</summary>
    private void Settle()
    {
        _resting = true;
        var rot = Transform.Rotation;
        int best = 0; float bestDot = 0;
        for (int i = 0; i < 3; i++)
        {
            float d = MathF.Abs(Vector3.Dot(Vector3.Transform(Axis(i), rot), Vector3.UnitY));
            if (d > bestDot) { bestDot = d; best = i; }
        }
        var up = Vector3.Transform(Axis(best), rot);
        if (up.Y < 0) up = -up;
        var fix = FromTo(up, Vector3.UnitY);
        Transform.Rotation = Quaternion.Normalize(fix * rot);
        float half = best switch { 0 => _halfSize.X, 1 => _halfSize.Y, _ => _halfSize.Z };
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, GroundY + half, p.Z);
        if (!Stays) return;
        Lying.RemoveAll(d => !d.IsLive());
        Lying.Add(this);
        // Too many lying about: the oldest go.
        for (int i = 0; i < Lying.Count - Limit; i++) Lying[i].StartShrinking();
        Lying.RemoveAll(d => d.IsShrinking);
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private void StartShrinking()
    {
        if (_shrink >= 0) return;
        _scale = Transform.LocalScale;
        _shrink = 0;
    }

    /// <summary>The shortest turn taking direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (axis.LengthSquared() < 1e-10f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    protected override void OnDestroy() => Lying.Remove(this);
}
