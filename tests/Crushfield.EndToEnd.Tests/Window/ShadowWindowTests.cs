using System.Globalization;
using System.Text.RegularExpressions;

namespace Crushfield.EndToEnd.Tests.Window;

/// <summary>The sun's shadow map in a real window: drawn at High only, and from casters the cull keeps.</summary>
[Collection("desktop")]
[Trait("Category", "Slow")] // a real window: left out of the quick run (--filter "Category!=Slow")
public sealed class ShadowWindowTests(DisplayFixture display)
{
    private string Display => display.Display ?? throw new InvalidOperationException(display.SkipReason);

    [DesktopTheory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Only_high_quality_draws_the_shadow_pass_and_it_finds_casters_in_a_level(int quality, bool shadows)
    {
        using var game = new GameProcess(["--level", "0", "--quality", quality.ToString(CultureInfo.InvariantCulture), "--frames", "300", "--bench", "--mute", "--seed", "1"], Display);
        Assert.Equal(0, game.WaitForExit());
        var m = Regex.Match(game.Output, @"shadow_draws=(\d+\.\d) shadow_triangles=(\d+)");
        Assert.True(m.Success, game.Output);
        double draws = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        if (shadows) Assert.True(draws >= 1, $"no casters drawn: {m.Value}");
        else Assert.Equal(0, draws);
    }
}
