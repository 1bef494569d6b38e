using Crushfield.Platform.Hosting;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.App;

/// <summary>
/// What a second copy of the game shows in its window when the data folder is taken: one plain
/// message, closed by any key, the button, the window's close box, or by itself after a while.
/// </summary>
internal sealed class FolderInUseScreen(Engine engine) : IEngineModule
{
    private const int SceneIndex = 990;
    private const long DefaultFrames = 60 * 20;

    public static void Show(Engine engine, string message, string folder, long frames)
    {
        engine.AddModule(new FolderInUseScreen(engine));
        engine.Scenes.Registry.Register(SceneIndex, "FolderInUse", _ => Build(engine, message, folder));
        engine.Scenes.LoadImmediately(SceneIndex);
        engine.Run(frames > 0 ? frames : DefaultFrames);
    }

    void IEngineModule.OnInput()
    {
        if (engine.Input.AnyKeyDown) engine.Quit();
    }

    private static void Build(Engine engine, string message, string folder)
    {
        var root = UiBuilder.Canvas("FolderInUse");
        root.Panel("Backdrop", Color.FromHex("#07090DFF"));
        var box = root.Box("Card", 1300, 560);
        box.Text("Title", "Crushfield is already running", 60, bold: true).Anchor(AnchorPreset.StretchTop).Height(110).Pos(0, -50);
        box.Text("Body", char.ToUpperInvariant(message[0]) + message[1..] + ":\n" + folder
            + "\n\nClose the other Crushfield first, or start this one with another --data-dir.",
            34, UiTheme.MutedText, TextAnchor.UpperCenter).Margins(60, 170, 60, 180);
        box.Button("Close", "Close", engine.Quit, UiTheme.Secondary).Anchor(AnchorPreset.Bottom).Size(360, 100).Pos(0, 50);
    }
}
