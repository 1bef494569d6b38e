using Crushfield.Platform.Objects;

namespace Crushfield.Platform.UI;

/// <summary>
/// Draws this object (and its children) as part of a control it is not inside: it rises and sinks
/// with it. On a slot holding a control, building calls (main button, back button) reach that control.
/// </summary>
public sealed class DrawnWith : Component
{
    public Selectable? Control { get; set; }
}
