/*
 * Checks that asking for a sprite again costs nothing and that different parameters do not share a
 * cache entry. The first test runs through a table of factory calls, measuring allocated bytes
 * around repeated requests. The second compares two rings whose parameters are easily confused.
 */
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Platform.Tests.UI;

/// <summary>Screens ask for their sprites every frame: a repeat request must be a plain look-up.</summary>
public class SpriteCacheTests
{
    private static readonly Color Teal = Color.FromHex("#208080");

    /// <summary>
    /// The lambdas capture no locals, as the colour is a static field, so calling them allocates
    /// nothing that would spoil the measurement.
    /// </summary>
    private static readonly (string Name, Func<Sprite> Make)[] Requests =
    [
        ("solid", () => Sprites.Solid(Teal, 8)),
        ("rounded", () => Sprites.RoundedRect(20, Teal, 3)),
        ("circle", () => Sprites.Circle(48)),
        ("ring", () => Sprites.Ring(96, 10, Teal)),
        ("gradient", () => Sprites.Gradient(Teal, Color.White, 32)),
        ("hgradient", () => Sprites.HorizontalGradient(Teal, Color.White, 32)),
        ("arrow", () => Sprites.Arrow(Sprites.Direction.Up, 40)),
        ("lock", () => Sprites.Lock(40)),
        ("coin", () => Sprites.Coin(40)),
        ("drawn icon", () => Sprites.Icon(Icon.Trophy, 40)),
        ("button face", () => Sprites.ButtonFace(18)),
        ("round face", Sprites.RoundFace),
    ];

    [Fact]
    public void A_repeat_request_returns_the_same_sprite_and_allocates_nothing()
    {
        foreach (var (name, make) in Requests)
        {
            // Fills the cache before the counter is read, so the cost of drawing the sprite is
            // left out.
            var first = make();
            // Counts this thread alone, so tests running in parallel do not disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Sprite again = null!;
            for (int i = 0; i < 100; i++) again = make();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(ReferenceEquals(first, again), name + ": made again");
            Assert.True(allocated == 0, $"{name}: {allocated} bytes for 100 repeat requests");
        }
    }

    [Theory]
    // Digits that used to run together in a text key: ring 12 / 8 and ring 1 / 28.
    [InlineData(12, 8, 1, 28)]
    [InlineData(64, 8, 64, 9)]
    public void Different_parameters_give_different_sprites(int diameter, int thickness, int otherDiameter, int otherThickness)
    {
        var a = Sprites.Ring(diameter, thickness);
        var b = Sprites.Ring(otherDiameter, otherThickness);
        Assert.NotSame(a, b);
        // The width follows the diameter, which shows that b was drawn from its own parameters.
        Assert.Equal(otherDiameter, b.Width);
    }
}
