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
/// the signed angle to it (braking into turns too tight to make at speed), backs off and turns
/// when stuck or after a ram, and boosts on long straight runs. It reads the level but never
/// calls into it.
/// </summary>
internal sealed class LevelDriver
{
    private const float StuckSpeed = 3f;      // km/h
    private const float StuckSeconds = 1.5f;
    private const float ReverseSeconds = 1.3f;
    private const float GiveUpSeconds = 25f;  // on one target before trying others
    private const float BlacklistSeconds = 45f;
    private const float NearEnemy = 30f;
    private const float TightTurnDistance = 16f;
    private const float TightTurnSpeed = 18f; // km/h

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
    private float _escape;
    private float _sinceEscape;
    private Vector3 _escapePoint;
    private float _watch;
    private Vector3 _watchFrom;
    private int _wedges;
    private int _turn;

    /// <summary>Keys to hold this frame.</summary>
    public IReadOnlySet<Key> Keys => _keys;
    public TargetKind Kind { get; private set; }
    public SceneObject? Target => _target;

    public void Reset()
    {
        _keys.Clear();
        _blacklist.Clear();
        _clock = _stuck = _reverse = _onTarget = _nosHeld = _nosRest = _escape = _sinceEscape = _watch = 0;
        _wedges = _turn = 0;
        _watchFrom = Vector3.Zero;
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

        // Going nowhere for a while (wedged on a wall, a rock or a ramp's side) despite the
        // short back-offs: a long reverse, swinging the other way each time.
        _watch += dt;
        if (_watch >= 6f)
        {
            var here = car.Transform.Position;
            bool wedged = Flat(here - _watchFrom).Length() < 4f;
            _watch = 0;
            _watchFrom = here;
            if (wedged)
            {
                _wedges++;
                _reverse = 2.5f;
                _reverseSteer = _wedges % 2 == 0 ? 1f : -1f;
                _escape = 0;
                _nosHeld = 0;
            }
        }

        if (_reverse > 0)
        {
            _reverse -= dt;
            _keys.Add(Key.S);
            // Backing up with the wheels turned swings the nose the other way.
            if (_reverseSteer > 0) _keys.Add(Key.A);
            else if (_reverseSteer < 0) _keys.Add(Key.D);
            return;
        }

        _sinceEscape += dt;
        if (_escape > 0)
        {
            _escape -= dt;
            if (Escape(car.Transform, speed, dt)) return;
            _escape = 0;
        }
        // Pinned by enemies, or just after a counted ram (the enemy cannot be hurt for a moment):
        // a slow shove only costs health, so break away for a run-up and come back fast.
        var (nearest, crowd) = Enemies(car.Transform.Position);
        bool pinned = speed < 12f && nearest < 8f;
        bool rammed = Kind == TargetKind.Enemy && distance < 12f && target.GetComponent<EnemyTruck>() is { isHit: true };
        if ((pinned || rammed) && _sinceEscape > 1.5f)
        {
            StartEscape(car.Transform.Position, crowd, handler.levelNumber);
            if (Escape(car.Transform, speed, dt)) return;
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
        // Speed only widens the circle: brake into the turn for a target well behind, or a pick-up
        // close by off to the side.
        bool tight = MathF.Abs(angle) > 100f || (Kind != TargetKind.Enemy && distance < TightTurnDistance && MathF.Abs(angle) > 40f);
        if (tight && speed > TightTurnSpeed) _keys.Add(Key.S);
        else if (!(sharp && speed > 40f)) _keys.Add(Key.W);
        Steer(angle);

        Nitrous(handler, car, distance, angle, dt);
    }

    /// <summary>The distance to the nearest live enemy and the middle of those within 20 m.</summary>
    private static (float Nearest, Vector3 Crowd) Enemies(Vector3 from)
    {
        float nearest = float.MaxValue;
        var sum = Vector3.Zero;
        int n = 0;
        var enemies = SceneObject.Tagged("Enemy");
        for (int i = 0; i < enemies.Count; i++)
        {
            var o = enemies[i];
            if (!Live(o) || o.GetComponent<EnemyTruck>() is not { IsDead: false }) continue;
            float d = Flat(o.Transform.Position - from).Length();
            nearest = MathF.Min(nearest, d);
            if (d < 20f) { sum += o.Transform.Position; n++; }
        }
        return (nearest, n > 0 ? sum / n : from);
    }

    private void StartEscape(Vector3 from, Vector3 crowd, int level)
    {
        float limit = Content.Level.LevelDefinitions.Get(level).Look.HalfSize - 15f;
        var away = Flat(from - crowd);
        away = away.LengthSquared() < 0.01f ? -Vector3.UnitZ : Vector3.Normalize(away);
        // Away from the crowd, but not into a wall: try turning the line until it stays inside.
        Vector3 point = from;
        foreach (float turn in new[] { 0f, 40f, -40f, 80f, -80f, 120f, -120f })
        {
            var dir = Vector3.Transform(away, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f));
            point = from + dir * 28f;
            if (MathF.Abs(point.X) < limit && MathF.Abs(point.Z) < limit) break;
        }
        _escapePoint = new Vector3(Math.Clamp(point.X, -limit, limit), 0, Math.Clamp(point.Z, -limit, limit));
        _escape = 3.5f;
        _sinceEscape = 0;
        _stuck = 0;
        _nosHeld = 0;
    }

    /// <summary>Drives for the escape point; false once the truck is there or clear of the enemies.</summary>
    private bool Escape(Transform car, float speed, float dt)
    {
        var (nearest, _) = Enemies(car.Position);
        float left = Flat(_escapePoint - car.Position).Length();
        if (left < 5f || nearest > 24f) return false;
        float angle = AiDriver.SignedAngleTo(car, _escapePoint);
        _stuck = speed < StuckSpeed ? _stuck + dt : 0f;
        if (MathF.Abs(angle) > 100f || _stuck > 1f)
        {
            // Behind us, or blocked: back towards it, swinging the nose round.
            _keys.Add(Key.S);
            if (angle > 10f) _keys.Add(Key.A);
            else if (angle < -10f) _keys.Add(Key.D);
            if (_stuck > 2f) _stuck = 0;
            return true;
        }
        _keys.Add(Key.W);
        if (angle < -5f) _keys.Add(Key.A);
        else if (angle > 5f) _keys.Add(Key.D);
        return true;
    }

    /// <summary>Turns towards the target; straight behind it keeps the way it began, as the angle's sign flips there.</summary>
    private void Steer(float angle)
    {
        if (MathF.Abs(angle) < 150f || _turn == 0) _turn = angle < -5f ? -1 : angle > 5f ? 1 : 0;
        if (_turn < 0) _keys.Add(Key.A);
        else if (_turn > 0) _keys.Add(Key.D);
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
            if (MathF.Abs(angle) > 20f || distance < (Kind == TargetKind.Enemy ? 2f : 15f)) { _nosHeld = 0; _nosRest = 2f; return; }
            _keys.Add(Key.LeftShift);
            if (_nosHeld <= 0) _nosRest = 2f;
            return;
        }
        // A ram hurts by the speed it lands at, so enemies get the boost from closer in.
        float run = Kind == TargetKind.Enemy ? 18f : 45f;
        bool straight = MathF.Abs(angle) < 8f && distance > run && car.IsGrounded && MathF.Abs(car.Speed) > 20f;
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

        // The engine's tag lists, not a walk of the whole scene: this runs every frame.
        if (coins)
        {
            var all = SceneObject.Tagged("coin");
            for (int i = 0; i < all.Count; i++) if (Live(all[i])) Consider(all[i], TargetKind.Coin, 0);
        }
        if (props)
            foreach (var tag in DestructibleTags)
            {
                var all = SceneObject.Tagged(tag);
                for (int i = 0; i < all.Count; i++)
                    if (Destructible(all[i], tag)) Consider(all[i], TargetKind.Prop, 0);
            }
        if (enemies)
        {
            // Enemies come looking for the truck and wear it down: ram the ones close by at once,
            // go hunting for the far ones only when nothing else is open.
            var all = SceneObject.Tagged("Enemy");
            for (int i = 0; i < all.Count; i++)
            {
                var o = all[i];
                if (!Live(o) || o.GetComponent<EnemyTruck>() is not { IsDead: false }) continue;
                bool near = Flat(o.Transform.Position - from).Length() < NearEnemy;
                Consider(o, TargetKind.Enemy, (coins || props) && !near ? 35f : 0f);
            }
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
    private static bool Destructible(SceneObject o, string tag) => Live(o) && (tag != "box" || o.Name == "SolidBox");

    private static readonly string[] DestructibleTags = ["drum", "hut", "iceVan", "box"];

    private static bool Live(SceneObject o) => o.IsAlive && o.ActiveInHierarchy;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
