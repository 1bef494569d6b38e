using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.UI;

namespace Crushfield.App;

/// <summary>
/// --ui-dump: each time the set of pressable controls on screen changes, one JSON line with the
/// scene and each control's name and window-pixel rect. Lets a window test aim its clicks.
/// </summary>
internal sealed class UiDump(Engine engine, string path) : IEngineModule
{
    private string _last = "";
    private int _frame;

    void IEngineModule.OnLateFrame()
    {
        // Layout settles over a few frames; every fourth frame is fine-grained enough for a test.
        if (++_frame % 4 != 0) return;
        var ui = engine.GetService<UiModule>();
        if (ui is null) return;
        ui.UpdateLayout();
        var controls = new List<UiDumpControl>();
        foreach (var canvas in ui.Canvases.Where(c => c.IsActiveAndEnabled).Reverse())
            foreach (var s in canvas.SceneObject.GetComponentsInChildren<Selectable>())
            {
                if (!s.IsInteractable() || !UiTestDriver.IsReachable(engine, s.RectTransform)) continue;
                var r = s.RectTransform.ScreenRect;
                controls.Add(new UiDumpControl(s.SceneObject.Name, s.GetType().Name, Round(r.X), Round(r.Y), Round(r.Width), Round(r.Height)));
            }
        var body = JsonSerializer.Serialize(controls, UiDumpJson.Default.ListUiDumpControl);
        if (body == _last) return;
        _last = body;
        var line = $"{{\"frame\":{engine.Clock.FrameCount},\"scene\":{JsonSerializer.Serialize(engine.Scenes.ActiveScene?.Name, UiDumpJson.Default.String)},\"controls\":{body}}}\n";
        try { File.AppendAllText(path, line); }
        catch (IOException ex) { Log.Warning($"ui dump not written to {path}: {ex.Message}"); }
    }

    private static int Round(float v) => (int)MathF.Round(v, MidpointRounding.AwayFromZero);
}

/// <summary>One pressable control of a --ui-dump line.</summary>
internal sealed record UiDumpControl(string Name, string Kind, int X, int Y, int W, int H);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(List<UiDumpControl>))]
[JsonSerializable(typeof(string))]
internal sealed partial class UiDumpJson : JsonSerializerContext;
