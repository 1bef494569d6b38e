/*
 * Runs the game with --export-icon as a separate process and judges it by exit code, error text
 * and the files left on disk. One test samples pixels in each exported PNG, the other gives a
 * target folder that cannot be created.
 */
using Crushfield.EndToEnd.Tests.Window;

namespace Crushfield.EndToEnd.Tests;

public sealed class IconExportTests
{
    [Fact]
    public void Export_icon_writes_every_desktop_size_as_a_png_of_the_truck_on_its_tile()
    {
        var root = Directory.CreateTempSubdirectory("cf-icons-").FullName;
        try
        {
            using (var game = new GameProcess(["--export-icon", root]))
                Assert.Equal(0, game.WaitForExit());
            foreach (int size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
            {
                var png = Png.Read(Path.Combine(root, $"{size}x{size}", "apps", "crushfield.png"));
                Assert.Equal((size, size), (png.Width, png.Height));
                // Rounded corners (mostly clear at 16 px, where a pixel is four units), the tile is orange, the body red, the tyres dark.
                Assert.True(png.Alpha(0, 0) < 128, $"{size}px: the corner is not rounded off");
                Assert.Equal(255, png.Alpha(size / 2, size / 2));
                Assert.Equal((242, 154, 31), png.Pixel(size / 2, size / 16));
                // Points are in 64ths of the side, so one set serves each size; integer division
                // rounds down, so at 16 px the body is read at (12, 7) and the tyre at (4, 12).
                var body = png.Pixel(size * 3 / 4, size * 30 / 64);
                Assert.True(body.R > 150 && body.G < 80, $"{size}px: no red body, got {body}");
                var tyre = png.Pixel(size * 19 / 64, size * 49 / 64);
                Assert.True(tyre.R < 60 && tyre.G < 60, $"{size}px: no dark tyre, got {tyre}");
            }
            // Must equal the number of sizes looped over above; an extra PNG anywhere under the
            // root fails here.
            Assert.Equal(8, Directory.GetFiles(root, "*.png", SearchOption.AllDirectories).Length);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Export_icon_into_a_folder_that_cannot_be_made_fails_with_a_reason()
    {
        // This creates a real file, and no directory can be made beneath a regular file, even by
        // root.
        var file = Path.GetTempFileName();
        try
        {
            using var game = new GameProcess(["--export-icon", Path.Combine(file, "icons")]);
            Assert.Equal(1, game.WaitForExit());
            Assert.Contains("cannot write the icons", game.Errors);
        }
        finally { File.Delete(file); }
    }
}
