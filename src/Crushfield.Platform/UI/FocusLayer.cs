using Crushfield.Platform.Objects;

namespace Crushfield.Platform.UI;

/// <summary>
/// Marks a screen for keyboard and gamepad navigation. When it opens, the focus goes to its
/// main button. A modal layer (a pop-up, an overlay) also traps the focus: while it is the
/// topmost open modal layer, only its own controls can be reached and its back button is the
/// one the back key presses. A plain layer (a panel of a navigable canvas) shares the canvas's
/// controls, such as a header bar.
/// </summary>
public sealed class FocusLayer : Component
{
    public bool Modal { get; set; } = true;

    /// <summary>When this layer last opened, in the order layers open (0 = not open).</summary>
    internal long OpenedAt { get; set; }

    protected internal override void OnEnable() => UiModule.For(Engine).Navigation.LayerOpened(this);
    protected internal override void OnDisable() => UiModule.TryGet()?.Navigation.LayerClosed(this);
}
