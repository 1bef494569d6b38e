/*
 * Follows a level from its first frame to the objective panel and checks on each frame that the
 * driving HUD is transparent and lets clicks through. It then starts play and expects the HUD
 * opaque and the pause button present.
 */
using Crushfield.Game.Content;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Level;

public sealed class IntroHudTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Nothing_of_the_driving_hud_shows_before_or_through_the_intro(int level)
    {
        using var s = new LevelScenario(level: level, unlocked: level);
        // The first frame drawn, then the intro itself until the objective panel comes.
        for (int frame = 0; frame < 60 * 60 && !s.Shown(s.Handler.ObjectivePanel); frame++)
        {
            var hud = s.Handler.controlsCanvas!.GetComponent<CanvasGroup>();
            // The pattern also fails on a missing CanvasGroup, since null does not match it.
            Assert.True(hud is { Alpha: 0f, BlocksRaycasts: false }, $"driving HUD shown at frame {frame}");
            s.Host.Step();
        }
        // The loop also ends after 3600 frames, so this tells a reached panel from a timeout.
        Assert.True(s.Shown(s.Handler.ObjectivePanel));
        s.StartPlaying();
        Assert.Equal(1f, s.Handler.controlsCanvas!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.NotNull(UiTestDriver.Find<Button>(s.Host, "PauseButton"));
    }
}
