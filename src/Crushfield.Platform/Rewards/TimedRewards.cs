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
/// A wall clock set back never lengthens a wait: the latest time seen is kept too, and when the
/// clock is found behind it the claim times move back by the same amount, so each countdown goes
/// on from where it was.
/// </summary>
public sealed class TimedRewards : Behaviour
{
    public static TimedRewards? Instance;

    private readonly List<TimedReward> _rewards = new();
    private bool[] _wasReady = Array.Empty<bool>();
    private DateTime? _lastSeen;
    private DateTime _lastSeenStored = DateTime.MinValue;

    // How often the latest time seen is written while the game runs (it is also written on claims and on leaving).
    private static readonly TimeSpan SeenSaveInterval = TimeSpan.FromMinutes(1);

    /// <summary>Prefix of the stored claim times; entry i is kept under prefix + i.</summary>
    public string StorageKeyPrefix { get; set; } = "TimedRewards.LastClaim.";

    /// <summary>The clock the countdowns follow; tests replace it with a simulated one.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => Timing.WallClock.UtcNow;

    /// <summary>Key of the latest wall-clock time seen.</summary>
    public string LastSeenKey => StorageKeyPrefix + "Seen";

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

    protected internal override void OnDisable()
    {
        if (_lastSeen is { } seen && AnyClaimed()) StoreLastSeen(seen);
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
        var now = Now();
        var last = LastClaim(index);
        if (last is null) return TimeSpan.Zero;
        var elapsed = now - last.Value;
        // A claim ahead of every time seen (an old save, a clock set back before it): the wait is one full countdown.
        if (elapsed < TimeSpan.Zero) elapsed = TimeSpan.Zero;
        var left = reward.Cooldown - elapsed;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    public bool IsReady(int index) => GetReward(index) is not null && Remaining(index) == TimeSpan.Zero;

    /// <summary>Claims a ready reward: restarts its countdown, then raises the claim event. False when not ready.</summary>
    public bool Claim(int index)
    {
        if (!IsReady(index)) return false;
        var now = Now();
        Prefs.SetString(ClaimKey(index), now.Ticks.ToString(CultureInfo.InvariantCulture));
        StoreLastSeen(now);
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
        var now = Now();
        if (now - _lastSeenStored >= SeenSaveInterval && AnyClaimed()) StoreLastSeen(now);
        for (int i = 0; i < _wasReady.Length && i < _rewards.Count; i++)
        {
            bool ready = IsReady(i);
            if (ready && !_wasReady[i]) RewardReady?.Invoke(i);
            _wasReady[i] = ready;
        }
    }

    // Kept until the list or the prefix changes: every frame reads every claim.
    private string[] _claimKeys = [];
    private string? _keysPrefix;

    private string ClaimKey(int index)
    {
        if (!ReferenceEquals(_keysPrefix, StorageKeyPrefix) || _claimKeys.Length != _rewards.Count)
        {
            _keysPrefix = StorageKeyPrefix;
            _claimKeys = new string[_rewards.Count];
            for (int i = 0; i < _claimKeys.Length; i++) _claimKeys[i] = StorageKeyPrefix + i.ToString(CultureInfo.InvariantCulture);
        }
        return index < _claimKeys.Length ? _claimKeys[index] : StorageKeyPrefix + index.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The wall clock, with every claim moved back as far as the clock went back since it was last read.</summary>
    private DateTime Now()
    {
        var now = UtcNow();
        _lastSeen ??= StoredLastSeen();
        if (_lastSeen is { } seen && now < seen)
        {
            var back = seen - now;
            for (int i = 0; i < _rewards.Count; i++)
                if (LastClaim(i) is { } claim)
                    Prefs.SetString(ClaimKey(i), (claim.Ticks - Math.Min(back.Ticks, claim.Ticks)).ToString(CultureInfo.InvariantCulture));
            Log.Info($"timed rewards: the clock went back {back:g}; the countdowns go on from where they were");
            StoreLastSeen(now);
        }
        _lastSeen = now;
        return now;
    }

    /// <summary>The latest time a previous run saw: its stored mark, or its latest claim if that is later.</summary>
    private DateTime? StoredLastSeen()
    {
        DateTime? latest = ReadTime(LastSeenKey, -1);
        for (int i = 0; i < _rewards.Count; i++)
            if (LastClaim(i) is { } claim && (latest is null || claim > latest)) latest = claim;
        return latest;
    }

    private bool AnyClaimed()
    {
        for (int i = 0; i < _rewards.Count; i++)
            if (Prefs.HasKey(ClaimKey(i))) return true;
        return false;
    }

    private void StoreLastSeen(DateTime now)
    {
        Prefs.SetString(LastSeenKey, now.Ticks.ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
        _lastSeenStored = now;
    }

    private DateTime? LastClaim(int index) => ReadTime(ClaimKey(index), index);

    /// <summary>A stored time; <paramref name="reward"/> names it in the warning (-1: the latest time seen).</summary>
    private static DateTime? ReadTime(string key, int reward)
    {
        string stored = Prefs.GetString(key, "");
        if (stored.Length == 0) return null;
        if (long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)
            && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks)
            return new DateTime(ticks, DateTimeKind.Utc);
        string what = reward < 0 ? "latest time seen" : $"timed reward {reward}: claim time";
        Log.Warning($"{what}: unreadable value '{stored}', ignoring it");
        return null;
    }
}
