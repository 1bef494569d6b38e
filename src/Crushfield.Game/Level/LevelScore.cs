using System.Globalization;
using Crushfield.Game.Core;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Tweening;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Level;

/// <summary>The level's score: hit and coin bonuses, the stored "hit" value and the animated display.</summary>
public sealed class LevelScore
{
    public const int HitBonus = 25;
    public const int CoinBonus = 20;

    private readonly Behaviour _owner;
    private Tweener? _counter;
    private Action<string>? _show;

    public LevelScore(Behaviour owner) => _owner = owner;

    public int levelScore;
    /// <summary>The score before the last coin bonus, where the counter starts.</summary>
    public int templevelscore;
    public int collectedCoins;
    public Text? display;

    public void ShowCurrent() => display.SetText(Core.NumberTexts.Of(levelScore));

    public void AddHit()
    {
        levelScore = Saturating.Add(levelScore, HitBonus);
        Store();
    }

    public void AddCoinPick()
    {
        templevelscore = levelScore;
        levelScore = Saturating.Add(levelScore, CoinBonus);
        Store();
        CountUp(templevelscore, levelScore, 1f);
    }

    public void CountUp(int startValue, int endValue, float duration)
    {
        _counter?.Kill();
        _counter = Tween.Counter(startValue, endValue, duration, _show ??= text => display.SetText(text)).SetTarget(_owner);
    }

    private void Store()
    {
        // Every hit and coin changes it: saved off the game thread.
        GameDataKeys.Hit.Record(levelScore);
    }
}
