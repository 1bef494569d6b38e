using System.Numerics;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;

namespace Crushfield.Platform.Vehicles;

/// <summary>
/// Where a scene's vehicles may be: inside walls (inner faces at <see cref="Min"/> and
/// <see cref="Max"/>, x and z) over a floor at <see cref="FloorY"/>. The scene's wall colliders
/// reach <see cref="WallCarryUp"/> above the walls one sees, so no jump or pile-up throws a
/// vehicle over them; a vehicle found below the floor or past a wall all the same is put back,
/// upright and at rest, on clear ground near where it left, with a warning in the log.
/// </summary>
public sealed class PlayArea : Behaviour
{
    public Vector2 Min { get; set; }
    public Vector2 Max { get; set; }
    public float FloorY { get; set; }
    /// <summary>How far a wall's collider should reach above the wall itself: higher than any truck is thrown.</summary>
    public const float WallCarryUp = 30f;
    /// <summary>How far below the floor a vehicle's middle may sink before it counts as fallen through.</summary>
    public float BelowFloorAllowance { get; set; } = 1.5f;
    /// <summary>How far inside the walls a vehicle is put back, at least.</summary>
    public float PutBackInset { get; set; } = 5f;

    /// <summary>Vehicles put back so far.</summary>
    public int PutBacks { get; private set; }

    protected internal override void OnEnable() => PlayAreaGuard.For(PhysicsWorld.For(Engine)).Area = this;

    protected internal override void OnDisable()
    {
        if (PhysicsWorld.Current is not { } world) return;
        var guard = PlayAreaGuard.For(world);
        if (guard.Area == this) guard.Area = null;
    }

    /// <summary>Whether a point is below the floor or past a wall.</summary>
    public bool IsOutside(Vector3 p)
        => p.Y < FloorY - BelowFloorAllowance || p.X < Min.X || p.X > Max.X || p.Z < Min.Y || p.Z > Max.Y;

    /// <summary>Puts a vehicle back inside: upright with its heading kept, still, over clear ground.</summary>
    public void PutBack(CarController car)
    {
        var t = car.Transform;
        var body = car.Rigidbody;
        var from = t.Position;
        var inner = new Vector2(Math.Clamp(from.X, Min.X + PutBackInset, Max.X - PutBackInset), Math.Clamp(from.Z, Min.Y + PutBackInset, Max.Y - PutBackInset));
        var near = new Vector3(inner.X, FloorY, inner.Y);
        var spot = ClearGround.Find(near, ClearGround.HalfExtentOf(car.SceneObject), car.SceneObject, Min, Max) ?? near;
        var to = spot + new Vector3(0, RideHeight(car), 0);
        t.SetPositionAndRotation(to, Quaternion.CreateFromAxisAngle(Vector3.UnitY, CarController.HeadingOf(t)));
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        PutBacks++;
        Log.Warning($"{car.SceneObject.Name} left the play area at {Format(from)}; put back at {Format(to)}");
    }

    /// <summary>Height of the vehicle's origin over the ground when it stands on its wheels.</summary>
    private static float RideHeight(CarController car)
    {
        float best = 0f;
        foreach (var w in new[] { car.FrontLeftWheel, car.FrontRightWheel, car.RearLeftWheel, car.RearRightWheel })
        {
            if (w is null) continue;
            var local = car.Transform.InverseTransformPoint(w.Transform.TransformPoint(w.Center));
            best = MathF.Max(best, -local.Y + w.Radius + w.SuspensionDistance * 0.5f);
        }
        // A little over, so it settles onto its springs rather than starting in the ground.
        return (best > 0 ? best : 1.2f) + 0.2f;
    }

    private static string Format(Vector3 p) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})");
}

/// <summary>Checks, after each step, that every vehicle is still inside the scene's play area.</summary>
internal sealed class PlayAreaGuard : IPhysicsStepHook
{
    private readonly List<CarController> _cars = new();

    public PlayArea? Area { get; set; }

    public static PlayAreaGuard For(PhysicsWorld world) => world.GetOrAddStepHook<PlayAreaGuard>();

    public void Add(CarController car) { if (!_cars.Contains(car)) _cars.Add(car); }
    public void Remove(CarController car) => _cars.Remove(car);

    public void BeforeSolve(PhysicsWorld world, float dt) { }

    public void AfterSolve(PhysicsWorld world, float dt)
    {
        var area = Area;
        if (area is null || !area.IsAlive || !area.IsActiveAndEnabled) return;
        for (int i = 0; i < _cars.Count; i++)
        {
            var car = _cars[i];
            if (!car.IsAlive || !car.IsActiveAndEnabled || car.Rigidbody is not { IsKinematic: false }) continue;
            if (area.IsOutside(car.Transform.Position)) area.PutBack(car);
        }
    }
}
