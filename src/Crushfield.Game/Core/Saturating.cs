namespace Crushfield.Game.Core;

/// <summary>
/// Sums of coins and counters stop at the integer limits instead of wrapping: a balance near the
/// top must not turn into a large debt after one more level.
/// </summary>
public static class Saturating
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
