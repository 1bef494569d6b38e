/*
 * Checks how the longest frame since a level load is picked from a list of frame records.
 */
using Crushfield.Platform.Diagnostics;

namespace Crushfield.Platform.Tests.Logging;

public sealed class FrameRecordTests
{
    private static FrameRecord F(long frame, double ms, string? notes = null) => new(frame, ms, 0, 0, 0, 0, 0, 0, notes);

    [Fact]
    public void The_longest_frame_counts_from_the_last_level_load_once_its_first_second_is_over()
    {
        // After frame 3 the times add up to 600, 999 and then 1019 ms, so the 600 falls in the
        // first second. Of what follows, frame 7 with 45 ms wins.
        var log = new List<FrameRecord>
        {
            F(1, 90, "scene:MainMenu"), F(2, 80),
            F(3, 70, "scene:GamePlay"),            // the loading frame itself is not counted
            F(4, 600), F(5, 399),                  // the first second: 999 ms
            F(6, 20), F(7, 45, "spawn:Wreck"), F(8, 30),
        };

        var worst = FrameRecord.LongestAfter(log, "scene:GamePlay");

        Assert.Equal(7, worst?.Frame);
        Assert.Null(FrameRecord.LongestAfter(log, "scene:Arena"));
        // Only 900 ms follow the marker, so the first second never ends and there is no answer.
        Assert.Null(FrameRecord.LongestAfter([F(1, 16, "scene:GamePlay"), F(2, 900)], "scene:GamePlay"));
    }
}
