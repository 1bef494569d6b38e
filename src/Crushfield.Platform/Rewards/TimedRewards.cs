using System.Globalization;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Storage;

namespace Crushfield.Platform.Rewards;

/// <summary>One claimable reward: a unit name, an amount and the wait between two claims.</summary>
public sealed class TimedReward
{
    public TimedReward(string unit, int reward, TimeSpan cooldown)
    {
        Unit = unit;
        Reward = reward;
        Cooldown = cooldown < TimeSpan.Zero ? TimeSpan.Zero : cooldown;
    }

    public string Unit { get; }
    public int Reward { get; }
    public TimeSpan Cooldown { get; }
}

/// <summary>What a rewards panel shows for one entry.</summary>
public readonly record struct TimedRewardView(int Index, string Unit, int Reward, bool Ready, TimeSpan Remaining, string CountdownText);

/// <summary>
/// Rewards that can be claimed again after a countdown. The last claim time of each entry is kept
/// in the preference store, so a countdown carries on across runs and scenes; wall-clock time is used
/// (not game time) because the wait is meant in hours of the player's day. One instance at a time.
/// </summary>
public sealed class TimedRewards : Behaviour
{
    public static TimedRewards? Instance;

    private readonly List<TimedReward> _rewards = new();
    private bool[] _wasReady = Array.Empty<bool>();

    /// <summary>Prefix of the stored claim times; entry i is kept under prefix + i.</summary>
    public string StorageKeyPrefix { get; set; } = "TimedRewards.LastClaim.";

    /// <summary>The clock the countdowns follow; tests replace it with a simulated one.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => Timing.WallClock.UtcNow;

    /// <summary>Raised after a claim, with the index of the claimed reward.</summary>
    public event Action<int>? ClaimEvent;

    /// <summary>Raised once when a reward's countdown reaches zero (checked each frame).</summary>
    public event Action<int>? RewardReady;

    public IReadOnlyList<TimedReward> Rewards => _rewards;

    protected internal override void Awake()
    {
        Singleton.RegisterOrDestroyNewcomer(ref Instance, this);
    }

    protected internal override void OnDestroy()
    {
        Singleton.Unregister(ref Instance, this);
    }

    public void SetRewards(IEnumerable<TimedReward> rewards)
    {
        _rewards.Clear();
        _rewards.AddRange(rewards);
        _wasReady = new bool[_rewards.Count];
        for (int i = 0; i < _rewards.Count; i++) _wasReady[i] = IsReady(i);
    }

    /// <summary>The reward record by index, or null for an index outside the list.</summary>
    public TimedReward? GetReward(int index) => index >= 0 && index < _rewards.Count ? _rewards[index] : null;

    public TimeSpan Remaining(int index)
    {
        var reward = GetReward(index);
        if (reward is null) return TimeSpan.Zero;
        var last = LastClaim(index);
        if (last is null) return TimeSpan.Zero;
        var elapsed = UtcNow() - last.Value;
        // A clock set back never makes the wait longer than one full countdown.
        if (elapsed < TimeSpan.Zero) elapsed = TimeSpan.Zero;
        var left = reward.Cooldown - elapsed;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    public bool IsReady(int index) => GetReward(index) is not null && Remaining(index) == TimeSpan.Zero;

    /// <summary>Claims a ready reward: restarts its countdown, then raises the claim event. False when not ready.</summary>
    public bool Claim(int index)
    {
        if (!IsReady(index)) return false;
        Prefs.SetString(StorageKeyPrefix + index.ToString(CultureInfo.InvariantCulture),
            UtcNow().Ticks.ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
        if (index < _wasReady.Length) _wasReady[index] = false;
        ClaimEvent?.Invoke(index);
        return true;
    }

    public TimedRewardView GetView(int index)
    {
        var reward = GetReward(index);
        if (reward is null) return new TimedRewardView(index, "", 0, false, TimeSpan.Zero, "");
        var left = Remaining(index);
        return new TimedRewardView(index, reward.Unit, reward.Reward, left == TimeSpan.Zero, left, FormatCountdown(left));
    }

    /// <summary>"READY" at zero, else hours:minutes:seconds rounded up so it never shows 00:00:00 early.</summary>
    public static string FormatCountdown(TimeSpan left)
    {
        if (left <= TimeSpan.Zero) return "READY";
        long seconds = (long)Math.Ceiling(left.TotalSeconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", seconds / 3600, seconds / 60 % 60, seconds % 60);
    }

    protected internal override void Update()
    {
        for (int i = 0; i < _wasReady.Length && i < _rewards.Count; i++)
        {
            bool ready = IsReady(i);
            if (ready && !_wasReady[i]) RewardReady?.Invoke(i);
            _wasReady[i] = ready;
        }
    }

    private DateTime? LastClaim(int index)
    {
        string stored = Prefs.GetString(StorageKeyPrefix + index.ToString(CultureInfo.InvariantCulture), "");
        if (stored.Length == 0) return null;
        if (long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)
            && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks)
            return new DateTime(ticks, DateTimeKind.Utc);
        Log.Warning($"timed reward {index}: unreadable claim time '{stored}', treating it as never claimed");
        return null;
    }
}
