using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Platform.UI;

/// <summary>Something a canvas draws: a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    // Canvases draw images and texts only.
    private protected Graphic() { }

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer stops at this graphic (invisible images still catch it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A tint set by a selectable (pressed, disabled...), multiplied into <see cref="Color"/>.</summary>
    internal Color StateTint { get; set; } = Color.White;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>The colour the canvas draws, before canvas-group alpha.</summary>
    public Color DrawColor => Color * StateTint;
}
