namespace Crushfield.EndToEnd.Tests.Window;

/// <summary>The selection cards' pictures as the real window draws them: taken from the stadium, not left as flat placeholders.</summary>
[Collection("desktop")]
[Trait("Category", "Slow")] // a real window: left out of the quick run (--filter "Category!=Slow")
public sealed class MenuPicturesWindowTests(DisplayFixture display)
{
    private string Display => display.Display ?? throw new InvalidOperationException(display.SkipReason);

    [DesktopFact]
    public void The_weather_cards_show_pictures_of_the_stadium()
    {
        var data = Directory.CreateTempSubdirectory("cf-pictures-").FullName;
        var shot = Path.Combine(data, "weather.png");
        try
        {
            // A returning player past the privacy and consent steps.
            File.WriteAllText(Path.Combine(data, "prefs.jsonl"), string.Join('\n',
                "{\"format\":\"crushfield-prefs\",\"version\":1}",
                "{\"k\":\"firstInstall\",\"t\":\"i\",\"v\":1}", "{\"k\":\"privacyClick\",\"t\":\"i\",\"v\":1}",
                "{\"k\":\"PrivacyPanel\",\"t\":\"i\",\"v\":1}", "{\"k\":\"NewInstalled\",\"t\":\"i\",\"v\":1}", "{\"count\":4}", ""));
            File.WriteAllText(Path.Combine(data, "consent.json"), "{\"status\":\"obtained\",\"personalized\":false}");
            using var game = new GameProcess(["--data-dir", data, "--scene", "MainMenu", "--ads", "fill=0", "--size", "1280x720", "--mute",
                "--press", "PLAY", "--press", "CONTINUE", "--press", "CustomiseNext", "--press", "DEMOLITION",
                "--screenshot-when", "SELECT WEATHER+1", "--screenshot", shot], Display);
            Assert.Equal(0, game.WaitForExit(180_000));
            Assert.True(File.Exists(shot), game.Output + game.Errors);
            var png = Png.Read(shot);
            // The sunny card (open, so nothing over it) and the night card (under its lock), below their title bands.
            foreach (var (x, name) in new[] { (110, "sunny"), (390, "night") })
            {
                int colours = Colours(png, x, 250, 220, 200);
                Assert.True(colours > 40, $"the {name} card is flat ({colours} colours)");
            }
            var sunny = png.Mean(110, 250, 220, 200);
            // Not the sunny placeholder's flat orange.
            Assert.False(Math.Abs(sunny.R - 242) < 20 && Math.Abs(sunny.G - 177) < 20 && Math.Abs(sunny.B - 52) < 20, $"the sunny card is its placeholder: {sunny}");
        }
        finally { Directory.Delete(data, true); }
    }

    private static int Colours(Png png, int x0, int y0, int w, int h)
    {
        var set = new HashSet<int>();
        for (int y = y0; y < y0 + h; y += 4)
            for (int x = x0; x < x0 + w; x += 4)
            {
                var (r, g, b) = png.Pixel(x, y);
                set.Add((r >> 3 << 10) | (g >> 3 << 5) | (b >> 3));
            }
        return set.Count;
    }
}
