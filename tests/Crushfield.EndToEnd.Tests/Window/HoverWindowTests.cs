namespace Crushfield.EndToEnd.Tests.Window;

/// <summary>What only the real window shows of a button under the mouse: it lights up, and goes back when the mouse leaves.</summary>
[Collection("desktop")]
[Trait("Category", "Slow")] // a real window: left out of the quick run (--filter "Category!=Slow")
public sealed class HoverWindowTests(DisplayFixture display)
{
    private string Display => display.Display ?? throw new InvalidOperationException(display.SkipReason);

    [DesktopFact(Xdotool = true)]
    public void A_button_lights_up_under_the_mouse_and_goes_back_when_it_leaves()
    {
        var data = Directory.CreateTempSubdirectory("cf-hover-").FullName;
        var shots = Path.Combine(data, "shots");
        var dump = Path.Combine(data, "ui.jsonl");
        try
        {
            using var game = new GameProcess(["--data-dir", data, "--size", "1920x1080", "--mute", "--ui-dump", dump, "--screenshot-dir", shots], Display);
            var window = new WindowDriver(Display, game, dump);
            window.Press([("ConsentAccept", null)]);
            var (x, y) = window.WaitForControl("WizardNext");

            // The face left of the label (the button is 300 px wide in this window), away from its icon and text.
            (double R, double G, double B) Face()
            {
                int before = Directory.Exists(shots) ? Directory.GetFiles(shots).Length : 0;
                Thread.Sleep(600);
                window.Screenshot();
                var file = Directory.GetFiles(shots).OrderBy(File.GetLastWriteTimeUtc).Last();
                Assert.True(Directory.GetFiles(shots).Length > before, "no screenshot was saved");
                return Png.Read(file).Mean(x - 140, y - 15, 30, 30);
            }

            MoveMouse(20, 540);
            var normal = Face();
            MoveMouse(x, y);
            var hovered = Face();
            MoveMouse(20, 540);
            var after = Face();

            Assert.True(hovered.R > normal.R + 10 && hovered.G > normal.G + 5, $"hover did not light the button: {normal} -> {hovered}");
            Assert.True(Math.Abs(after.R - normal.R) < 3 && Math.Abs(after.G - normal.G) < 3, $"the button stayed lit: {normal} -> {after}");
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    private void MoveMouse(int x, int y)
        => Assert.Equal(0, Tools.Run("xdotool", Display, "search", "--sync", "--name", "^Crushfield$", "mousemove", "--window", "%1", x.ToString(), y.ToString()));
}
