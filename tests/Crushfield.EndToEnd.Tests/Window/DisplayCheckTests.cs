using Crushfield.Platform.Raylib;

namespace Crushfield.EndToEnd.Tests.Window;

/// <summary>
/// How the window waits for an X server that drops connections while it resets: on a clock of
/// its own, so nothing here sleeps.
/// </summary>
public sealed class DisplayCheckTests
{
    // Each letter is one attempt's answer: c connected, d dropped (try again), r refused for good.
    [Theory]
    [InlineData("c", true, 1)]
    [InlineData("ddc", true, 3)]          // the server was resetting as the game started
    [InlineData("r", false, 1)]           // a bad display name or a refusal is not retried
    [InlineData("ddr", false, 3)]
    [InlineData("dddddddddddddddddddd", false, 11)] // dropped for good: gives up once the second is over
    public void A_dropped_connection_is_retried_until_it_connects_or_the_grace_runs_out(string answers, bool opened, int attempts)
    {
        var elapsed = TimeSpan.Zero;
        int tried = 0;
        bool result = DisplayCheck.Retry(() => answers[tried++] switch { 'c' => true, 'r' => false, _ => null },
            TimeSpan.FromSeconds(1), () => elapsed, pause => elapsed += pause);
        Assert.Equal((opened, attempts), (result, tried));
        Assert.True(elapsed <= TimeSpan.FromSeconds(1), $"waited {elapsed} past the grace");
    }
}
