/*
 * Builds a hidden panel with one card per timed reward and keeps it up to date while it is shown.
 * Build hands the reward table to a TimedRewards component on the menu root, and from then on
 * buttons and view name a reward only by its index in that table. TimedRewardsView polls the
 * component about four times a second in LateUpdate; a claim clears its timer so that the next
 * LateUpdate redraws.
 */
using System.Globalization;
using Crushfield.Game.Menus;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rewards;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Menu;

/// <summary>The timed rewards: reward points that can be claimed again after a countdown.</summary>
internal static class DailyRewardsPanel
{
    public const string Name = "DAILY REWARDS";

    /// <summary>
    /// The order matters: an entry's position is the index passed to Claim and GetView, and it also
    /// places the card.
    /// </summary>
    public static readonly TimedReward[] Rewards =
    [
        new("points", 50, TimeSpan.FromHours(1)),
        new("points", 100, TimeSpan.FromHours(4)),
        new("points", 250, TimeSpan.FromHours(24)),
    ];

    public static SceneObject Build(MenuContext menu)
    {
        var facility = menu.Root.Object.AddComponent<TimedRewards>();
        facility.SetRewards(Rewards);

        var panel = menu.Root.Panel(Name, MenuLook.Screen).FocusLayer();
        panel.Object.SetActive(false);
        panel.Text("Title", "DAILY REWARDS", UiTheme.TitleSize, MenuLook.Gold, bold: true).Anchor(AnchorPreset.Top).Size(1000, 110).Pos(0, -80);
        var total = panel.Text("RewardTotal", "", 40, UiTheme.Text).Anchor(AnchorPreset.Top).Size(1000, 70).Pos(0, -180);
        var view = panel.Object.AddComponent(new TimedRewardsView { Total = total.TextComponent });
        for (int i = 0; i < Rewards.Length; i++)
        {
            // A for loop's variable is shared by all its lambdas, so without this copy each button
            // would claim index 3, the value i ends on.
            int index = i;
            // Cards step by 520 and are 460 wide, which leaves 60 between them; three rewards land
            // at -520, 0 and 520.
            var card = panel.Box("Reward" + i, 460, 420, MenuLook.Card).Pos(-520 + i * 520, 60);
            card.Text("Amount", Rewards[i].Reward + " " + Rewards[i].Unit.ToUpperInvariant(), 52, MenuLook.Gold, bold: true).Anchor(AnchorPreset.Top).Size(420, 90).Pos(0, -40);
            // TotalHours, not Hours: a 24-hour cooldown has Hours 0 but TotalHours 24.
            card.Text("Every", "EVERY " + Rewards[i].Cooldown.TotalHours.ToString(CultureInfo.InvariantCulture) + " H", 32, UiTheme.MutedText).Anchor(AnchorPreset.Top).Size(420, 60).Pos(20, -130);
            card.Image("EveryIcon", Sprites.Icon(Icon.Calendar), UiTheme.MutedText, 38, 38).Anchor(AnchorPreset.Top).Pos(-95, -130).Raycast(false);
            var timer = card.Text("Countdown", "", 44, UiTheme.Text).Anchor(AnchorPreset.Top).Size(420, 70).Pos(0, -200);
            var claim = card.Button("Claim" + i, "CLAIM", () => { TimedRewards.Instance?.Claim(index); view.Refresh(); }, UiTheme.Success, 40, Sprites.Icon(Icon.Gift)).Anchor(AnchorPreset.Bottom).Size(300, 100).Pos(0, 40);
            view.Entries.Add((index, timer.TextComponent!, claim.ButtonComponent!));
        }
        panel.Button("RewardsBack", "BACK", () => menu.Open(panel, menu.MainMenu.SceneObject), UiTheme.PanelLight, 40, icon: Sprites.Icon(Icon.Back))
            .Anchor(AnchorPreset.TopLeft).Size(300, 110).Pos(40, -40).BackButton();
        return panel;
    }
}

/// <summary>Shows each timed reward's countdown and enables its claim button when it is ready.</summary>
internal sealed class TimedRewardsView : Behaviour
{
    public readonly List<(int Index, Text Timer, Button Claim)> Entries = new();
    public Text? Total;

    private float _nextRefresh;

    /// <summary>
    /// Draws nothing itself: a zero time lets the next LateUpdate through.
    /// </summary>
    public void Refresh() => _nextRefresh = 0f;

    /// <summary>
    /// Without this, a reopened panel could show old countdowns until the last interval ran out.
    /// </summary>
    protected override void OnEnable() => _nextRefresh = 0f;

    protected override void LateUpdate()
    {
        // Countdowns move in whole seconds; a few refreshes a second keep them exact without new texts every frame.
        if (Platform.Timing.Time.UnscaledTime < _nextRefresh) return;
        _nextRefresh = Platform.Timing.Time.UnscaledTime + 0.25f;
        // An instance that is no longer live becomes null here, so the rows below take the default
        // view instead of calling into it.
        var facility = TimedRewards.Instance.IsLive() ? TimedRewards.Instance : null;
        foreach (var (index, timer, claim) in Entries)
        {
            var v = facility?.GetView(index) ?? default;
            timer.Value = v.CountdownText;
            claim.Interactable = v.Ready;
        }
        // The total comes from the save data, so it is shown even when there is no live facility.
        if (Total is not null)
            Total.Value = "POINTS COLLECTED: " + GameDataKeys.MyReward.Read().ToString(CultureInfo.InvariantCulture);
    }
}
