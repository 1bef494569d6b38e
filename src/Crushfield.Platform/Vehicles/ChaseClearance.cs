using System.Numerics;
using Crushfield.Platform.Physics;

namespace Crushfield.Platform.Vehicles;

/// <summary>
/// Keeps a chase camera's view of its vehicle clear. Sphere casts from the vehicle (from its
/// middle, and from low down at its end nearest the camera, so the whole vehicle shows, not just
/// its roof) find what stands
/// between it and the camera's resting place; the camera then first swings up over it (turning
/// about the vehicle, so the vehicle keeps its place in the picture) and, where that is not
/// enough, pulls in along its line to the vehicle. Both happen at once; going back eases.
/// </summary>
public sealed class ChaseClearance
{
    /// <summary>Radius of the sphere kept clear around the camera; 0 leaves the camera alone.</summary>
    public float Radius { get; set; } = 0.4f;
    /// <summary>Closest the camera comes to the vehicle.</summary>
    public float MinDistance { get; set; } = 1.5f;
    /// <summary>Most the camera swings up over an obstacle, and the step it tries, in degrees.</summary>
    public float MaxRaise { get; set; } = 45f;
    public float RaiseStep { get; set; } = 15f;
    /// <summary>Share of its resting distance the camera keeps before it swings up rather than pull in.</summary>
    public float KeepShare { get; set; } = 0.75f;
    /// <summary>Time constant, in seconds, of the way back once clear.</summary>
    public float EaseOutTime { get; set; } = 0.5f;
    public int Layers { get; set; } = Physics.Physics.DefaultRaycastLayers;
    /// <summary>
    /// Where the second line starts: this far below the vehicle's middle and this far from it
    /// towards the camera (about its rear wheels, still inside it). Its sphere is half as wide, to stay off the ground.
    /// </summary>
    public float BaseDrop { get; set; } = 0.45f;
    public float BaseReach { get; set; } = 1.6f;

    /// <summary>Degrees the camera is swung up, and metres it is pulled in, just now.</summary>
    public float Raise { get; private set; }
    public float Pull { get; private set; }

    public void Reset() => Raise = Pull = 0f;

    /// <summary>
    /// Where the camera goes, and how it is turned, given its resting place and view. The camera
    /// turns about the horizontal axis across the view, through <paramref name="vehicle"/>.
    /// <paramref name="dt"/> 0 takes the new place at once.
    /// </summary>
    public (Vector3 Position, Quaternion View) Apply(Vector3 vehicle, Vector3 rest, Quaternion view, Rigidbody? own, float dt)
    {
        var rel = rest - vehicle;
        float full = rel.Length();
        var world = PhysicsWorld.Current;
        if (Radius <= 0 || full < 1e-4f || world is null) { Reset(); return (rest, view); }
        var across = Vector3.Transform(Vector3.UnitX, view);
        across = new Vector3(across.X, 0, across.Z);
        across = across.LengthSquared() > 1e-8f ? Vector3.Normalize(across) : Vector3.UnitX;

        // The lowest swing that leaves enough room, else the one with most room.
        float target = 0f, bestRoom = -1f;
        for (float raise = 0f; raise <= MaxRaise + 1e-3f; raise += MathF.Max(RaiseStep, 1f))
        {
            float room = Room(world, vehicle, Swing(across, raise), rel, full, own);
            if (room >= KeepShare * full) { target = raise; break; }
            if (room > bestRoom) { bestRoom = room; target = raise; }
        }
        float k = dt > 0 ? 1f - MathF.Exp(-dt / MathF.Max(EaseOutTime, 1e-3f)) : 1f;
        Raise = target >= Raise ? target : Raise + (target - Raise) * k;

        var swing = Swing(across, Raise);
        float needed = full - Room(world, vehicle, swing, rel, full, own);
        Pull = needed >= Pull ? needed : Pull + (needed - Pull) * k;
        var dir = Vector3.Normalize(Vector3.Transform(rel, swing));
        return (vehicle + dir * (full - Pull), swing * view);
    }

    // A turn up about the axis across the view (a negative turn about it lifts a camera behind).
    private static Quaternion Swing(Vector3 across, float degrees) => Quaternion.CreateFromAxisAngle(across, -degrees * MathF.PI / 180f);

    /// <summary>How far out along the swung line the camera may stand and still see the vehicle's middle and base.</summary>
    private float Room(PhysicsWorld world, Vector3 vehicle, Quaternion swing, Vector3 rel, float full, Rigidbody? own)
    {
        var dir = Vector3.Transform(rel, swing) / full;
        float room = full;
        if (world.SphereCast(vehicle, Radius, dir, out var hit, full, Layers, own)) room = hit.Distance;
        // From low at the near end to the same camera place; a hit there is scaled onto the middle's line.
        var back = new Vector3(dir.X, 0, dir.Z);
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) * BaseReach : Vector3.Zero;
        var low = vehicle - new Vector3(0, BaseDrop, 0) + back;
        var toCamera = vehicle + dir * full - low;
        float reach = toCamera.Length();
        if (BaseDrop > 0 && reach > 1e-4f && world.SphereCast(low, Radius * 0.5f, toCamera, out hit, reach, Layers, own))
            room = MathF.Min(room, full * hit.Distance / reach);
        return MathF.Max(MathF.Min(MinDistance, full), room);
    }
}
