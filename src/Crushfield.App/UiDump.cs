using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.UI;

namespace Crushfield.App;

/// <summary>
/// --ui-dump: each time the set of pressable controls on screen (or the keyboard focus, or in a
/// level the clock and the truck's place) changes, one JSON line with the scene, each control's
/// name and window-pixel rect, the focused control's name and the level's clock and truck
/// position. Lets a window test aim its clicks, steer by keys and see the truck move.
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
        var focus = JsonSerializer.Serialize(ui.Navigation.Focused?.SceneObject.Name, UiDumpJson.Default.String);
        var list = JsonSerializer.Serialize(controls, UiDumpJson.Default.ListUiDumpControl);
        var level = LevelState();
        var body = list + focus + level;
        if (body == _last) return;
        _last = body;
        var line = $"{{\"frame\":{engine.Clock.FrameCount},\"scene\":{JsonSerializer.Serialize(engine.Scenes.ActiveScene?.Name, UiDumpJson.Default.String)},\"focus\":{focus},\"level\":{level},\"controls\":{list}}}\n";
        try { File.AppendAllText(path, line); }
        catch (IOException ex) { Log.Warning($"ui dump not written to {path}: {ex.Message}"); }
    }

    /// <summary>The running level's clock (seconds left) and the player truck's ground position, or null outside a level.</summary>
    private static string LevelState()
    {
        var handler = Crushfield.Game.Level.GamePlayHandler.Instance;
        if (handler is null || !handler.IsAlive) return "null";
        var clock = Crushfield.Game.Level.Timer.Instance;
        var truck = handler.ActivePlayerCar is { IsAlive: true } car ? car.Transform.Position : (System.Numerics.Vector3?)null;
        return JsonSerializer.Serialize(new UiDumpLevel(
            clock is { IsAlive: true } ? MathF.Round(clock.timer, 2) : null,
            truck is { } t ? MathF.Round(t.X, 2) : null,
            truck is { } u ? MathF.Round(u.Z, 2) : null), UiDumpJson.Default.UiDumpLevel);
    }

    private static int Round(float v) => (int)MathF.Round(v, MidpointRounding.AwayFromZero);
}

/// <summary>One pressable control of a --ui-dump line.</summary>
internal sealed record UiDumpControl(string Name, string Kind, int X, int Y, int W, int H);

/// <summary>A running level's clock (seconds left) and the player truck's ground position.</summary>
internal sealed record UiDumpLevel(float? Clock, float? X, float? Z);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(List<UiDumpControl>))]
[JsonSerializable(typeof(UiDumpLevel))]
[JsonSerializable(typeof(string))]
internal sealed partial class UiDumpJson : JsonSerializerContext;
