using System.Numerics;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Tweening;

public enum RotateMode
{
    /// <summary>Turns the shortest way to the target orientation (a full turn is no turn).</summary>
    Shortest,
    /// <summary>Interpolates the Euler angles, so 0 → 360 is one whole turn.</summary>
    Beyond360,
    /// <summary>Adds the Euler angles about the object's own axes on top of where it is.</summary>
    LocalAxisAdd,
}

/// <summary>Shortest-path rotation to a target orientation, in world or local space.</summary>
public sealed class RotateTweener : Tweener
{
    private readonly Transform _transform;
    private readonly bool _local;
    private readonly Quaternion _end;
    private Quaternion _start;
    private Quaternion _change = Quaternion.Identity;
    private int _baseIncrement;
    private Quaternion _base;

    internal RotateTweener(Transform transform, Quaternion end, float duration, bool local)
    {
        _transform = transform;
        _end = Quaternion.Normalize(end);
        _local = local;
        Duration = MathF.Max(0f, duration);
        Target = transform;
    }

    protected override void OnFirstRender()
    {
        _start = _local ? _transform.LocalRotation : _transform.Rotation;
        _change = Quaternion.Normalize(_end * Quaternion.Inverse(_start));
        _base = _start;
        _baseIncrement = 0;
    }

    protected override void Apply(float eased, int increment)
    {
        if (increment != _baseIncrement)
        {
            // Incremental cycles start where the previous one ended.
            _base = _start;
            for (int i = 0; i < increment; i++) _base = Quaternion.Normalize(_change * _base);
            _baseIncrement = increment;
        }
        var from = _base;
        var to = Quaternion.Normalize(_change * _base);
        // Slerp takes the short arc; an overshooting ease extrapolates along it.
        var q = eased is >= 0f and <= 1f ? Quaternion.Slerp(from, to, eased) : Extrapolate(from, to, eased);
        if (_local) _transform.LocalRotation = q; else _transform.Rotation = q;
    }

    private static Quaternion Extrapolate(Quaternion from, Quaternion to, float t)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0) delta = Quaternion.Negate(delta);
        float angle = 2f * MathF.Acos(MathF.Min(1f, delta.W));
        if (angle < 1e-6f) return to;
        var axis = Vector3.Normalize(new Vector3(delta.X, delta.Y, delta.Z));
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, angle * t) * from);
    }
}

/// <summary>Turns by Euler degrees about the object's own axes, frame by frame, so several turns add up.</summary>
public sealed class RotateAddTweener : Tweener
{
    private readonly Transform _transform;
    private readonly Vector3 _by;
    private Vector3 _applied;
    private Quaternion _start;

    internal RotateAddTweener(Transform transform, Vector3 byEuler, float duration)
    {
        _transform = transform;
        _by = byEuler;
        Duration = MathF.Max(0f, duration);
        Target = transform;
    }

    protected override void OnFirstRender()
    {
        _start = _transform.LocalRotation;
        _applied = Vector3.Zero;
    }

    protected override void Apply(float eased, int increment)
    {
        var total = _by * (increment + eased);
        if (total == _applied) return;
        // Recompose from the start: repeated small steps would drift.
        _applied = total;
        _transform.LocalRotation = _start * AxisAngles(total);
    }

    /// <summary>Rotations about local X, then Y, then Z, each by any number of degrees.</summary>
    private static Quaternion AxisAngles(Vector3 degrees)
    {
        var q = Quaternion.Identity;
        if (degrees.X != 0) q *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * MathUtil.Deg2Rad);
        if (degrees.Y != 0) q *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * MathUtil.Deg2Rad);
        if (degrees.Z != 0) q *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * MathUtil.Deg2Rad);
        return q;
    }
}
