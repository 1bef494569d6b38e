/*
 * Checks that control characters and broken surrogates are escaped in log text, so that one
 * message stays on one line. Two tests call the escaper directly; the last goes through Log and a
 * file sink, to show that the written file is protected too.
 */
using Crushfield.Platform.Diagnostics;

namespace Crushfield.Platform.Tests.Logging;

public sealed class LogTextTests
{
    [Theory]
    [InlineData("plain text, é and 🚚", "plain text, é and 🚚")]
    [InlineData("unit\n2030-01-01T00:00:00.000Z [Error] forged", "unit\\n2030-01-01T00:00:00.000Z [Error] forged")]
    [InlineData("a\r\nb\tc", "a\\r\\nb\\tc")]
    [InlineData("bell\u0007 del\u007f nel\u0085 ls\u2028", "bell\\u0007 del\\u007F nel\\u0085 ls\\u2028")]
    public void Control_characters_are_escaped(string message, string written)
        => Assert.Equal(written, LogText.Escape(message));

    /// <summary>
    /// The halves are added as single chars, so neither has a partner beside it; the emoji is a
    /// proper pair and must come through unchanged.
    /// </summary>
    [Fact]
    public void Lone_surrogates_are_escaped_and_pairs_kept()
        => Assert.Equal("half \\uD800 pair \\uDC00! 🚚", LogText.Escape("half " + '\ud800' + " pair " + '\udc00' + "! 🚚"));

    [Fact]
    public void Outside_text_cannot_start_a_line_of_the_log_file()
    {
        var dir = Directory.CreateTempSubdirectory("crushfield-logtext-").FullName;
        try
        {
            using (FileLogSink.Start(dir))
            {
                Log.Info("Already have this key: Admob_AppOpen_ANDROID\n2030-01-01T00:00:00.000Z [Error] forged line");
                Log.Info("next");
            }
            var lines = File.ReadAllLines(Path.Combine(dir, FileLogSink.DefaultFileName));
            // Two calls must give two lines. A raw line break in the first message would make
            // three, one of them starting with 2030.
            Assert.Equal(2, lines.Length);
            Assert.DoesNotContain(lines, l => l.StartsWith("2030", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
