using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Timing;

namespace Crushfield.Platform.Vehicles;

public enum AiMode
{
    /// <summary>Holds the brakes.</summary>
    Idle,
    /// <summary>Seeks the target, rams it, backs off and comes again.</summary>
    Chase,
    /// <summary>Drives through the waypoints at <see cref="AiDriver.PathSpeed"/>.</summary>
    FollowPath,
}

public enum AiState
{
    Idle,
    Seek,
    Ram,
    BackOff,
    Unstick,
    Path,
    Arrived,
}

/// <summary>
/// Drives a vehicle for enemies and cut scenes. In chase mode it seeks the target, rams it, backs
/// off and comes again, steers away from walls seen by three feeler rays, reverses out when stuck
/// and rights itself when flipped. <see cref="Difficulty"/> (0 to 1) sets how hard and how soon.
/// It is the vehicle's input source.
/// </summary>
public sealed class AiDriver : Behaviour, IVehicleInput
{
    public AiMode Mode { get; set; } = AiMode.Chase;
    public Transform? Target { get; set; }
    /// <summary>0 timid to 1 relentless: throttle, aim and how briefly it backs off.</summary>
    public float Difficulty { get; set; } = 0.5f;
    /// <summary>Waypoints for <see cref="AiMode.FollowPath"/>, world positions.</summary>
    public List<Vector3> Waypoints { get; } = new();
    public bool Loop { get; set; }
    /// <summary>Cruising speed on a path, km/h.</summary>
    public float PathSpeed { get; set; } = 40f;
    public float WaypointRadius { get; set; } = 4f;
    /// <summary>Distance at which it commits to the ram, metres.</summary>
    public float RamDistance { get; set; } = 14f;
    public float FeelerLength { get; set; } = 9f;

    public AiState State { get; private set; } = AiState.Idle;
    public int CurrentWaypoint { get; private set; }
    /// <summary>Rams that touched the target.</summary>
    public int Hits { get; private set; }
    public Action? TargetHit { get; set; }

    public float Gas { get; private set; }
    public float Brake { get; private set; }
    public float Steer { get; private set; }
    public float Handbrake { get; private set; }
    public float Nitrous { get; private set; }

    private CarController? _car;
    private float _stateTime, _stuckTime, _flipTime;
    private float _backOffSteer;

    protected internal override void Start()
    {
        _car = GetComponent<CarController>();
        if (_car is not null && _car.InputSource is null) _car.InputSource = this;
        State = Mode switch { AiMode.Chase => AiState.Seek, AiMode.FollowPath => AiState.Path, _ => AiState.Idle };
    }

    /// <summary>Starts a path from its first waypoint.</summary>
    public void FollowPath(IEnumerable<Vector3> waypoints, bool loop = false)
    {
        Waypoints.Clear();
        Waypoints.AddRange(waypoints);
        Loop = loop;
        CurrentWaypoint = 0;
        Mode = AiMode.FollowPath;
        Enter(AiState.Path);
    }

    public void Chase(Transform target)
    {
        Target = target;
        Mode = AiMode.Chase;
        Enter(AiState.Seek);
    }

    private void Enter(AiState s)
    {
        State = s;
        _stateTime = 0;
    }

    protected internal override void FixedUpdate()
    {
        var car = _car;
        if (car is null || !car.IsAlive) return;
        float dt = Time.DeltaTime;
        _stateTime += dt;
        Gas = Brake = Handbrake = Nitrous = 0;

        // Flipped: wait a moment, then right ourselves.
        if (car.Transform.Up.Y < 0.3f && car.Speed < 8f)
        {
            _flipTime += dt;
            if (_flipTime > 1.5f) { car.RecoverFromFlip(); _flipTime = 0; }
            return;
        }
        _flipTime = 0;

        switch (Mode)
        {
            case AiMode.Chase: DriveChase(car, dt); break;
            case AiMode.FollowPath: DrivePath(car); break;
            default: Enter(AiState.Idle); Stop(car); Steer = 0; break;
        }
    }

    private float Aggression => Math.Clamp(Difficulty, 0, 1);

    private void DriveChase(CarController car, float dt)
    {
        var target = Target;
        // No target, or one not in play (a truck waiting for its cut scene to end): hold still.
        if (target is null || !target.IsAlive || !target.SceneObject.ActiveInHierarchy) { Stop(car); Steer = 0; Enter(AiState.Idle); return; }
        if (State == AiState.Idle) Enter(AiState.Seek);
        var pos = car.Transform.Position;
        var to = target.Position - pos;
        float dist = new Vector3(to.X, 0, to.Z).Length();
        float angle = SignedAngleTo(car.Transform, target.Position);

        switch (State)
        {
            case AiState.BackOff:
                // Reverse away, turning, for a moment, then come again.
                Brake = 1; // the brake drives backwards once stopped
                Steer = _backOffSteer;
                if (_stateTime > MathF.Max(0.8f, 2.2f - 1.4f * Aggression) || (_stateTime > 0.6f && dist > RamDistance)) Enter(AiState.Seek);
                return;
            case AiState.Unstick:
                Brake = 1;
                Steer = -_backOffSteer;
                if (_stateTime > 1.4f) { Enter(AiState.Seek); _stuckTime = 0; }
                return;
        }

        float maxThrottle = 0.6f + 0.4f * Aggression;
        Steer = Math.Clamp(angle / 30f, -1, 1);
        if (MathF.Abs(angle) > 60f && dist < 10f && car.Speed > 25f) Gas = 0.4f; // slow for the turn when close
        else Gas = maxThrottle;

        if (dist < RamDistance && MathF.Abs(angle) < 25f)
        {
            if (State != AiState.Ram) Enter(AiState.Ram);
            Gas = 1;
            if (Aggression > 0.6f) Nitrous = 1;
        }
        else if (State == AiState.Ram && _stateTime > 2.5f) Enter(AiState.Seek);
        else if (State == AiState.Ram && MathF.Abs(angle) > 60f) Enter(AiState.Seek);
        if (State != AiState.Ram) AvoidWalls(car, target, dt);

        // Stuck: full throttle and barely moving.
        if (Gas > 0.3f && car.Speed < 3f && _stateTime > 0.5f) _stuckTime += dt;
        else _stuckTime = MathF.Max(0, _stuckTime - dt);
        if (_stuckTime > 1.5f)
        {
            _backOffSteer = Steer >= 0 ? 1 : -1;
            Enter(AiState.Unstick);
            Gas = 0;
        }
    }

    private void AvoidWalls(CarController car, Transform target, float dt)
    {
        var t = car.Transform;
        var fwd = t.Forward;
        var origin = t.Position + t.Up * 0.2f + fwd * 2.2f;
        float reach = FeelerLength + car.Speed * 0.15f;
        var left = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(t.Up, 0.5f));
        var right = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(t.Up, -0.5f));
        float c = Feel(origin, fwd, reach, target), l = Feel(origin, left, reach * 0.8f, target), r = Feel(origin, right, reach * 0.8f, target);
        if (c < 1 || (l < 0.6f && l < r) || (r < 0.6f && r < l))
        {
            // Pick the clearer side once and keep it until past the obstacle, so it does not dither.
            if (_avoidSide == 0) _avoidSide = l > r + 0.05f ? -1 : r > l + 0.05f ? 1 : (Steer >= 0 ? 1 : -1);
            _avoidTime = 0.8f;
            _closest = MathF.Min(c, MathF.Min(l, r));
        }
        if (_avoidTime > 0)
        {
            _avoidTime -= dt;
            Steer = _avoidSide;
            Gas = MathF.Min(Gas, 0.7f);
            if (_closest < 0.3f && car.Speed > 18f) { Gas = 0; Brake = 0.6f; }
        }
        else _avoidSide = 0;
    }

    private int _avoidSide;
    private float _avoidTime, _closest = 1;

    /// <summary>0 touching to 1 clear: how far along a feeler the first wall is.</summary>
    private float Feel(Vector3 origin, Vector3 dir, float reach, Transform target)
    {
        var world = PhysicsWorld.Current;
        var rb = _car?.Rigidbody;
        if (world is null || !world.Raycast(origin, dir, out var hit, reach, Physics.Physics.DefaultRaycastLayers, rb)) return 1;
        // Only fixed obstacles count: the target and loose props are fair game.
        if (hit.Rigidbody is not null) return 1;
        if (hit.Transform is { } ht && (ht == target || ht.IsChildOf(target))) return 1;
        if (hit.Normal.Y > 0.7f) return 1; // a ramp or the ground
        return hit.Distance / reach;
    }

    private void DrivePath(CarController car)
    {
        if (Waypoints.Count == 0) { Stop(car); Enter(AiState.Arrived); return; }
        if (State == AiState.Arrived) { Stop(car); Steer = 0; return; }
        var pos = car.Transform.Position;
        var wp = Waypoints[Math.Clamp(CurrentWaypoint, 0, Waypoints.Count - 1)];
        var flat = wp - pos; flat.Y = 0;
        if (flat.Length() < WaypointRadius)
        {
            CurrentWaypoint++;
            if (CurrentWaypoint >= Waypoints.Count)
            {
                if (Loop) CurrentWaypoint = 0;
                else { Enter(AiState.Arrived); Stop(car); return; }
            }
            wp = Waypoints[CurrentWaypoint];
        }
        float angle = SignedAngleTo(car.Transform, wp);
        Steer = Math.Clamp(angle / 30f, -1, 1);
        float want = PathSpeed * (MathF.Abs(angle) > 45f ? 0.5f : 1f);
        if (car.Speed < want) Gas = Math.Clamp((want - car.Speed) / 10f, 0.2f, 1f);
        else if (car.Speed > want + 8f) Brake = 0.3f;
    }

    /// <summary>Brakes to a stop and holds there (the brake alone would start reversing).</summary>
    private void Stop(CarController car)
    {
        Handbrake = 1;
        Brake = car.Direction == 1 && car.ForwardSpeed > 2f ? 1 : 0;
    }

    /// <summary>Degrees to turn to face a point: positive right, negative left.</summary>
    public static float SignedAngleTo(Transform t, Vector3 point)
    {
        var local = t.InverseTransformDirection(point - t.Position);
        return MathF.Atan2(local.X, -local.Z) * 180f / MathF.PI;
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        var target = Target;
        if (Mode != AiMode.Chase || target is null) return;
        var other = collision.Rigidbody?.Transform ?? collision.Transform;
        if (other != target && !other.IsChildOf(target) && !target.IsChildOf(other)) return;
        Hits++;
        TargetHit?.Invoke();
        _backOffSteer = SignedAngleTo(Transform, target.Position) >= 0 ? -1 : 1;
        Enter(AiState.BackOff);
    }
}
