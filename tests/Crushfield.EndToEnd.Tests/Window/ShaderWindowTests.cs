namespace Crushfield.EndToEnd.Tests.Window;

/// <summary>The renderer's shader programs as the real driver builds them.</summary>
[Collection("desktop")]
[Trait("Category", "Slow")] // a real window: left out of the quick run (--filter "Category!=Slow")
public sealed class ShaderWindowTests(DisplayFixture display)
{
    private string Display => display.Display ?? throw new InvalidOperationException(display.SkipReason);

    // Every lit variant (textured, shadowed, full shading, lamps) is built at start; one that fails
    // falls back to raylib's plain shader without stopping the game, so only the log tells.
    [DesktopTheory]
    [InlineData("0")] // sunny: no lamps in view
    [InlineData("1")] // night: floodlights and headlights
    public void Every_shader_variant_compiles_and_a_level_is_drawn(string weather)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"cf-shot-{Guid.NewGuid():N}.png");
        try
        {
            using var game = new GameProcess(["--level", "2", "--weather", weather, "--frames", "90", "--screenshot", shot, "--mute", "--seed", "1"], Display);
            Assert.Equal(0, game.WaitForExit());
            var log = game.Output + game.Errors;
            Assert.DoesNotContain("did not compile", log);
            Assert.True(File.Exists(shot), log);
            Assert.True(Png.Read(shot).DistinctColours() > 200, "the level picture is (nearly) one flat colour");
        }
        finally { File.Delete(shot); }
    }
}
