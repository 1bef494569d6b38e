using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Autopilot;

/// <summary>
/// The autopilot's hands: a pointer press on a control's centre (down one frame, up the next),
/// typed text, and the driving keys held.
/// </summary>
internal sealed class AutopilotHands(Engine engine)
{
    private static readonly Key[] DrivingKeys = [Key.W, Key.S, Key.A, Key.D, Key.LeftShift];

    private Vector2? _pressAt;
    private string? _typePending;

    /// <summary>Moves the pointer to the control's centre and presses; the release follows next frame.</summary>
    public void Press(Selectable control)
    {
        var rt = control.SceneObject.GetComponent<RectTransform>();
        if (rt is null) return;
        var at = rt.ScreenCenter;
        _pressAt = at;
        engine.Input.PointerPosition = at;
        engine.Input.SetMouseButton(0, true);
    }

    /// <summary>Text typed on the next free frame (after a press has been released).</summary>
    public void Type(string text) => _typePending = text;

    /// <summary>Releases last frame's press, or types what waits; true when the frame went on that.</summary>
    public bool FinishPending()
    {
        var input = engine.Input;
        if (_pressAt is { } at)
        {
            input.PointerPosition = at;
            input.SetMouseButton(0, false);
            HoldKeys(null);
            _pressAt = null;
            return true;
        }
        if (_typePending is { } text)
        {
            input.AddTypedText(text);
            _typePending = null;
            return true;
        }
        return false;
    }

    public void HoldKeys(IReadOnlySet<Key>? held)
    {
        var input = engine.Input;
        foreach (var key in DrivingKeys) input.SetKey(key, held is not null && held.Contains(key));
    }

    public void ReleaseAll()
    {
        HoldKeys(null);
        if (_pressAt is not null) { engine.Input.SetMouseButton(0, false); _pressAt = null; }
    }
}
