using Crushfield.Platform.Hosting;

namespace Crushfield.Platform.Mathematics;

/// <summary>
/// The game's one source of chance, per engine, so a seed (tests, --seed) makes a whole run
/// repeatable. Without a seed it is seeded from the clock.
/// </summary>
public static class GameRandom
{
    /// <summary>Seed for engines created from now on; null picks a fresh one each run.</summary>
    public static int? DefaultSeed { get; set; }

#pragma warning disable RS0030 // the one place chance is made: outside an engine, and for runs without a seed
    private static Random Source => Engine.HasCurrent ? Engine.Current.Random : Random.Shared;

    /// <summary>A new engine's generator: from <see cref="DefaultSeed"/>, or fresh each run without one.</summary>
    public static Random NewSource() => DefaultSeed is { } seed ? new Random(seed) : new Random();
#pragma warning restore RS0030

    /// <summary>A whole number in [min, max).</summary>
    public static int Range(int minInclusive, int maxExclusive) => Source.Next(minInclusive, maxExclusive);

    /// <summary>A number in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * Source.NextSingle();

    /// <summary>A number in [0, 1).</summary>
    public static float Value => Source.NextSingle();

    public static Random Shared => Source;
}
