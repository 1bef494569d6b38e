/*
 * Listens to the live TimedRewards and adds the amount of a claimed reward to the stored MyReward
 * value. Subscribing is tried on enabling and again in Start; _source remembers the instance that
 * was hooked, so the handler is attached once and later removed from that same instance.
 */
using Crushfield.Game.Core;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rewards;

namespace Crushfield.Game.Menus;

/// <summary>Books each claimed timed reward into a running total.</summary>
public class IntegrationTimedRewards : Behaviour
{
    private TimedRewards? _source;

    protected override void OnEnable() => Subscribe();

    // The facility may be created after this behaviour in the same scene.
    protected override void Start() => Subscribe();

    protected override void OnDisable()
    {
        if (_source is not null) _source.ClaimEvent -= OnClaimPrizeTimedRewards;
        _source = null;
    }

    private void Subscribe()
    {
        if (_source is not null || !TimedRewards.Instance.IsLive()) return;
        _source = TimedRewards.Instance!;
        _source.ClaimEvent += OnClaimPrizeTimedRewards;
    }

    public void OnClaimPrizeTimedRewards(int index)
    {
        // Asks the live instance first and falls back to the subscribed one. An index without a
        // record books nothing.
        var record = TimedRewards.Instance.IsLive() ? TimedRewards.Instance!.GetReward(index) : _source?.GetReward(index);
        if (record is null) return;
        Log.Info(record.Unit);
        Log.Info(record.Reward.ToString(System.Globalization.CultureInfo.InvariantCulture));
        GameDataKeys.MyReward.Write(Saturating.Add(GameDataKeys.MyReward.Read(), record.Reward));
    }
}
