using System.Globalization;
using Crushfield.Game.Core;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Level;

/// <summary>The level's enemy trucks: how many there are, how many are left, and the "destroyed/total" label.</summary>
public sealed class EnemyCounter
{
    /// <summary>Enemy trucks per level, from the scene.</summary>
    public int[] totalEnemyCounts = [];
    public int remainingEnemy;
    public int deadEnemy;
    public Text? display;

    public int TotalFor(int level) => level >= 0 && level < totalEnemyCounts.Length ? totalEnemyCounts[level] : 0;

    public void Reset(int level)
    {
        remainingEnemy = TotalFor(level);
        Refresh(level);
    }

    /// <summary>Counts one wreck; true when it was the last enemy standing.</summary>
    public bool CountDestroyed()
    {
        int wasRemaining = remainingEnemy;
        deadEnemy++;
        remainingEnemy--;
        return wasRemaining == 1;
    }

    public void Refresh(int level)
        => display.SetText(deadEnemy.ToString(CultureInfo.InvariantCulture) + "/" + TotalFor(level).ToString(CultureInfo.InvariantCulture));
}
