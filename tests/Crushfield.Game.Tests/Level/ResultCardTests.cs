/*
 * Checks the result card through what a player would notice: overlap, opacity, visibility, text
 * and sound. Tests reach the screen either by winning through the scenario or by triggering the
 * failure directly, then wait for panels to appear before measuring them. Small helpers turn scene
 * objects into screen rectangles, find a card's parts by path and look for a playing clip.
 */
using Crushfield.Platform.Audio;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Level;

/// <summary>The result card as the player sees it: what is on top, what shows and what it reads.</summary>
public sealed class ResultCardTests
{
    /// <summary>
    /// Returns as soon as the handler reports the finish, before the card has counted up. Tests
    /// that need the buttons wait for them separately.
    /// </summary>
    private static void Win(LevelScenario s)
    {
        s.StartPlaying();
        s.CollectAllCoins();
        s.FillDestruction();
        s.DestroyEnemies();
        Assert.True(s.StepUntil(() => s.Handler.finishes, 40));
    }

    private static UiRect Screen(SceneObject obj) => RectTransform.Of(obj).ScreenRect;

    private static SceneObject Part(SceneObject root, string path) => root.Transform.Find(path)!.SceneObject;

    /// <summary>
    /// Both sides of the shared area must exceed 0.5, so rows that merely touch, or share a 0.3
    /// strip from rounding, do not count as overlapping.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.Intersect(b) is { Width: > 0.5f, Height: > 0.5f };

    [Fact]
    public void Completion_card_is_opaque_under_a_clear_banner_and_nothing_on_it_overlaps()
    {
        using var s = new LevelScenario(level: 0);
        Win(s);
        Assert.True(s.StepUntil(() => s.Shown(s.Ui.buttonPanel), 10));
        Assert.True(s.Shown(s.Ui.DoubleRewardButton));

        var card = Part(s.Ui.GameOverPanel!, "Card");
        Assert.Equal(1f, card.GetComponent<Image>()!.Color.A, 3);
        Assert.True(s.Shown(s.Ui.LevelCompleteImage));
        Assert.False(Overlap(Screen(s.Ui.LevelCompleteImage!), Screen(card)), "banner over the card");

        // The card's rows, top to bottom, each clear of the others.
        SceneObject[] rows =
        [
            Part(s.Ui.LevelCompletePanel!, "Title"), Part(card, "Coins"), Part(s.Ui.LevelCompletePanel!, "Bars"),
            s.Ui.DoubleRewardButton!, s.Ui.buttonPanel!,
        ];
        // Starting j after i compares each pair once and no row with itself: five rows make ten
        // pairs.
        for (int i = 0; i < rows.Length; i++)
            for (int j = i + 1; j < rows.Length; j++)
                Assert.False(Overlap(Screen(rows[i]), Screen(rows[j])), $"{rows[i].Name} overlaps {rows[j].Name}");

        // The driving view's mission panels are not left over the result screen.
        Assert.False(s.Shown(s.Tracker.MissionBar));
    }

    [Fact]
    public void Failure_screen_hides_the_mission_panels_and_plays_the_failure_jingle()
    {
        using var s = new LevelScenario(level: 0);
        s.StartPlaying();
        // Seeing the panel shown first proves that the failure screen is what hides it.
        Assert.True(s.Shown(s.Tracker.MissionBar));
        s.Ui.ShowFailImage();
        Assert.True(s.StepUntil(() => s.Shown(s.Ui.LevelFailedPanel), 5));
        Assert.False(s.Shown(s.Tracker.MissionBar));
        Assert.True(Playing(s, SoundBank.LoseJingle), "no failure jingle");
    }

    /// <summary>
    /// Searches inactive objects too and matches the clip itself, so the result does not depend on
    /// which source plays the jingle.
    /// </summary>
    private static bool Playing(LevelScenario s, AudioClip clip)
    {
        foreach (var root in s.Host.Engine.Scenes.AllRoots())
            foreach (var source in root.GetComponentsInChildren<AudioSource>(true))
                if (source.Clip == clip && source.IsPlaying) return true;
        return false;
    }

    [Fact]
    public void Balance_rises_with_the_total_bar_in_plain_digits_and_the_double_reward_keeps_that_format()
    {
        // A starting balance of 2000 separates what is stored from what is shown: the data is
        // credited at once while the card still reads 2000.
        using var s = new LevelScenario(level: 1, unlocked: 1, coins: 2000);
        Win(s);
        int credited = LevelScenario.Data.Currency;
        Assert.True(credited > 2000);
        var balance = s.Ui.gameTotalEarningText!;
        // Already credited, but the card carries the earnings over with the total bar.
        Assert.Equal("2000", balance.Value);

        Assert.True(s.StepUntil(() => s.Shown(s.Ui.totalEarningBarC) && s.Ui.counter3 > 0, 20));
        var seen = new HashSet<string>();
        while (!s.Shown(s.Ui.buttonPanel))
        {
            // Checked on each frame of the count. The text is the old balance plus the bar's
            // counter rounded half to even, so a counter of 10.5 reads 2010 and 11.5 reads 2012.
            Assert.Equal((2000 + (int)Math.Round(s.Ui.counter3, MidpointRounding.ToEven)).ToString(), balance.Value);
            s.Host.Step();
        }
        Assert.Equal(credited.ToString(), balance.Value);

        // Paid directly, with no video. The next 150 steps collect each text the balance passes
        // through, so a thousands separator or a sign that appears only mid-count is caught as
        // well.
        s.Ui.GiveDoubleReward();
        for (int i = 0; i < 150; i++)
        {
            seen.Add(balance.Value);
            s.Host.Step();
        }
        Assert.All(seen, v => Assert.Matches("^[0-9]+$", v));
        Assert.Equal((credited + s.Ui.doubleReawrdEarning).ToString(), balance.Value);
        Assert.True(Playing(s, SoundBank.RewardJingle), "no reward jingle when the double reward is paid");
    }

    [Fact]
    public void Coin_count_stops_at_the_target()
    {
        using var s = new LevelScenario(level: 0);
        s.StartPlaying();
        int target = s.Tracker.targetCoinsCollection;
        // Two coins beyond the target must not show: with a target of 5, the text stays at 5/5 and
        // does not reach 7/5.
        for (int i = 0; i < target + 2; i++) s.Tracker.CoinsCollection();
        Assert.Equal($"{target}/{target}", s.Tracker.coinsCollectedText!.Value);
    }

    [Fact]
    public void Mission_rows_show_one_mark_each_when_done()
    {
        using var s = new LevelScenario(level: 0);
        s.StartPlaying();
        // Coins and enemies are finished while destruction is left alone, which is why just those
        // two rows are examined.
        s.CollectAllCoins();
        s.DestroyEnemies();
        // The mission banner reveals the done mark 3.5 s after the wreck view hands back.
        var enemyMark = s.Tracker.EnemyBar!.Transform.GetChild(2).SceneObject;
        Assert.True(s.StepUntil(() => enemyMark.ActiveSelf, 8));
        foreach (var row in new[] { s.Tracker.CoinsCollectionBar!, s.Tracker.EnemyBar! })
        {
            int marks = 0;
            // The rows' own switches: the level may already have put the whole panel away.
            foreach (var image in row.GetComponentsInChildren<Image>(true))
                if (image.SceneObject.ActiveSelf && image.Sprite?.Name is { } name
                    && (name.Contains("tick", StringComparison.OrdinalIgnoreCase) || name.Contains("cross", StringComparison.OrdinalIgnoreCase)))
                    marks++;
            // Zero marks would mean the finished row shows nothing, and two would mean that a tick
            // and a cross are both switched on.
            Assert.True(marks == 1, $"{row.Name} shows {marks} marks");
        }
    }
}
