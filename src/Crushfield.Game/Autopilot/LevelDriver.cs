using System.Numerics;
using Crushfield.Game.Level;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Autopilot;

/// <summary>What the driver heads for and why.</summary>
internal enum TargetKind { None, Coin, Prop, Enemy }

/// <summary>
/// Drives the player truck through the keys a player would hold: picks the nearest thing the
/// open missions still need (coins, props that fill the destruction bar, live enemies), steers by
/// the signed angle to it, backs off and turns when stuck or after a ram, and boosts on long
/// straight runs. It reads the level but never calls into it.
/// </summary>
internal sealed class LevelDriver
{
    private const float StuckSpeed = 3f;      // km/h
    private const float StuckSeconds = 1.5f;
    private const float ReverseSeconds = 1.3f;
    private const float GiveUpSeconds = 25f;  // on one target before trying others
    private const float BlacklistSeconds = 45f;

    private readonly HashSet<Key> _keys = new();
    private readonly Dictionary<SceneObject, float> _blacklist = new();
    private float _clock;
    private float _stuck;
    private float _reverse;
    private float _reverseSteer;
    private SceneObject? _target;
    private float _onTarget;
    private float _nosHeld;
    private float _nosRest;

    /// <summary>Keys to hold this frame.</summary>
    public IReadOnlySet<Key> Keys => _keys;
    public TargetKind Kind { get; private set; }
    public SceneObject? Target => _target;

    public void Reset()
    {
        _keys.Clear();
        _blacklist.Clear();
        _clock = _stuck = _reverse = _onTarget = _nosHeld = _nosRest = 0;
        _target = null;
        Kind = TargetKind.None;
    }

    /// <summary>One decision, <paramref name="dt"/> seconds of game time after the last.</summary>
    public void Drive(GamePlayHandler handler, LevelPlayHandler? tracker, float dt)
    {
        _keys.Clear();
        _clock += dt;
        var car = handler.carController;
        var truck = handler.ActivePlayerCar;
        if (car is null || !car.IsAlive || truck is null || !truck.IsAlive || !truck.ActiveInHierarchy) return;

        var target = PickTarget(handler, tracker, car.Transform);
        if (target is null) { _nosHeld = 0; return; }

        var to = target.Transform.Position;
        float distance = Flat(to - car.Transform.Position).Length();
        float angle = AiDriver.SignedAngleTo(car.Transform, to);
        float speed = MathF.Abs(car.Speed);

        if (_reverse > 0)
        {
            _reverse -= dt;
            _keys.Add(Key.S);
            // Backing up with the wheels turned swings the nose the other way.
            if (_reverseSteer > 0) _keys.Add(Key.A);
            else if (_reverseSteer < 0) _keys.Add(Key.D);
            return;
        }

        // After a counted ram the enemy cannot be hurt for a moment: back off for a run-up.
        if (Kind == TargetKind.Enemy && distance < 9f && target.GetComponent<EnemyTruck>() is { isHit: true })
        {
            StartReverse(angle);
            return;
        }

        _stuck = speed < StuckSpeed ? _stuck + dt : 0f;
        if (_stuck > StuckSeconds)
        {
            _stuck = 0;
            StartReverse(angle);
            return;
        }
        // A target close behind: a three-point turn is quicker than a wide circle.
        if (MathF.Abs(angle) > 110f && distance < 14f && Kind != TargetKind.Enemy)
        {
            StartReverse(angle);
            return;
        }

        bool sharp = MathF.Abs(angle) > 55f;
        if (!(sharp && speed > 40f)) _keys.Add(Key.W);
        if (angle < -5f) _keys.Add(Key.A);
        else if (angle > 5f) _keys.Add(Key.D);

        Nitrous(handler, car, distance, angle, dt);
    }

    private void StartReverse(float angle)
    {
        _reverse = ReverseSeconds;
        _reverseSteer = MathF.Abs(angle) < 10f ? 0f : MathF.Sign(angle);
        _nosHeld = 0;
    }

    private void Nitrous(GamePlayHandler handler, CarController car, float distance, float angle, float dt)
    {
        _nosRest -= dt;
        if (_nosHeld > 0)
        {
            _nosHeld -= dt;
            // Let go when the run ends early; the boost stops with the key.
            if (MathF.Abs(angle) > 20f || distance < 15f) { _nosHeld = 0; _nosRest = 2f; return; }
            _keys.Add(Key.LeftShift);
            if (_nosHeld <= 0) _nosRest = 2f;
            return;
        }
        bool straight = MathF.Abs(angle) < 8f && distance > 45f && car.IsGrounded && MathF.Abs(car.Speed) > 20f;
        if (straight && _nosRest <= 0 && handler.nosCounts > 0 && !handler.isNos)
        {
            _nosHeld = 3f;
            _keys.Add(Key.LeftShift);
        }
    }

    private SceneObject? PickTarget(GamePlayHandler handler, LevelPlayHandler? tracker, Transform car)
    {
        int level = handler.levelNumber;
        bool coins = tracker is not null && !tracker.coinMission && Needs(level, coins: true);
        bool props = tracker is not null && !tracker.DestroyMission && Needs(level, coins: false);
        bool enemies = handler.remainingEnemy > 0;

        // Stay on the current target unless it is gone or has taken too long.
        if (_target is not null)
        {
            if (!StillWanted(_target, coins, props, enemies)) _target = null;
            else if (_clock - _onTarget > GiveUpSeconds && Kind != TargetKind.Enemy)
            {
                _blacklist[_target] = _clock + BlacklistSeconds;
                _target = null;
            }
        }

        var from = car.Position;
        SceneObject? best = null;
        TargetKind bestKind = TargetKind.None;
        float bestScore = float.MaxValue;
        void Consider(SceneObject o, TargetKind kind, float penalty)
        {
            if (_blacklist.TryGetValue(o, out float until) && until > _clock) return;
            float d = Flat(o.Transform.Position - from).Length();
            float a = MathF.Abs(AiDriver.SignedAngleTo(car, o.Transform.Position));
            float score = d + a * 0.12f + penalty;
            if (score < bestScore) { bestScore = score; best = o; bestKind = kind; }
        }

        if (coins) foreach (var o in SceneObject.FindAllWithTag("coin")) if (Live(o)) Consider(o, TargetKind.Coin, 0);
        if (props) foreach (var o in Destructibles()) Consider(o, TargetKind.Prop, 0);
        if (enemies)
        {
            // Enemies come looking for the truck anyway; chase them first only when nothing else is open.
            float penalty = coins || props ? 35f : 0f;
            foreach (var o in SceneObject.FindAllWithTag("Enemy"))
                if (Live(o) && o.GetComponent<EnemyTruck>() is { IsDead: false }) Consider(o, TargetKind.Enemy, penalty);
        }

        if (best is null)
        {
            // Everything left is blacklisted: forgive and try again.
            if (_blacklist.Count > 0) _blacklist.Clear();
            _target = null;
            Kind = TargetKind.None;
            return null;
        }
        // Switch only for something clearly better, so the truck does not dither between two.
        if (_target is not null && !ReferenceEquals(best, _target))
        {
            float current = Flat(_target.Transform.Position - from).Length() + MathF.Abs(AiDriver.SignedAngleTo(car, _target.Transform.Position)) * 0.12f;
            if (bestScore > current - 8f) return _target;
        }
        if (!ReferenceEquals(best, _target))
        {
            _target = best;
            _onTarget = _clock;
            Kind = bestKind;
        }
        return _target;
    }

    private static bool StillWanted(SceneObject o, bool coins, bool props, bool enemies)
    {
        if (!Live(o)) return false;
        return o.Tag switch
        {
            "coin" => coins,
            "Enemy" => enemies && o.GetComponent<EnemyTruck>() is { IsDead: false },
            _ => props,
        };
    }

    /// <summary>Whether the level's completion rule asks for the coin (or the destruction) mission.</summary>
    private static bool Needs(int level, bool coins)
        => coins
            ? !LevelPlayHandler.RequiredMissionsDone(level, false, true) && LevelPlayHandler.RequiredMissionsDone(level, true, true)
            : !LevelPlayHandler.RequiredMissionsDone(level, true, false) && LevelPlayHandler.RequiredMissionsDone(level, true, true);

    /// <summary>Props whose smash fills the destruction bar: drums, huts, vans and the solid crates.</summary>
    private static IEnumerable<SceneObject> Destructibles()
    {
        foreach (var tag in DestructibleTags)
            foreach (var o in SceneObject.FindAllWithTag(tag))
                if (Live(o) && (tag != "box" || o.Name == "SolidBox")) yield return o;
    }

    private static readonly string[] DestructibleTags = ["drum", "hut", "iceVan", "box"];

    private static bool Live(SceneObject o) => o.IsAlive && o.ActiveInHierarchy;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
