using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Platform.UI;

/// <summary>
/// Entry points of the fluent UI-building API: <c>UiBuilder.Canvas("HUD", 10)</c> gives the root
/// node; child-making calls (<c>Panel</c>, <c>Text</c>, <c>Button</c> ...) return the new child,
/// shaping calls (<c>Anchor</c>, <c>Pos</c>, <c>Size</c> ...) return the same node. Units are
/// reference units of the 1920x1080 canvas, y up; positions are relative to the anchor.
/// <code>
/// var hud = UiBuilder.Canvas("HUD", 10);
/// var pause = hud.Panel("PausePanel", UiTheme.Dim).Active(false);
/// var box = pause.Box("Card", 900, 600);
/// box.Text("Title", "PAUSED", 72, bold: true).Anchor(AnchorPreset.Top).Size(800, 120).Pos(0, -40);
/// box.Button("Resume", "RESUME", Resume).Pos(0, 20);
/// box.Button("Home", "HOME", Home, UiTheme.Secondary).Pos(0, -120);
/// hud.FillImage("Timer", FillMethod.Radial360, 1f, sprite: Sprites.Ring(128, 16)).Anchor(AnchorPreset.TopRight).Pos(-40, -40);
/// </code>
/// </summary>
public static class UiBuilder
{
    /// <summary>A new canvas root object (in the scene being built).</summary>
    public static UiNode Canvas(string name, int sortOrder = 0, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return new UiNode(obj);
    }

    /// <summary>A node for an existing UI object.</summary>
    public static UiNode Wrap(SceneObject obj) => new(obj);
}
