using System.Numerics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.UI;

/// <summary>
/// Keeps an icon just left of its label's text, so icon and text stay centred together as the
/// text changes. The label is shifted right by half the icon and the gap when it is built. Sits
/// on the control (or its slot), not on the icon, which may be hidden and shown at any time.
/// </summary>
public sealed class IconBesideText : Behaviour
{
    public const float Gap = 12f;

    public Text? Label { get; set; }
    public RectTransform? Icon { get; set; }
    private string? _measuredFor;
    private float _measuredWidth;

    protected internal override void LateUpdate() => Place();

    /// <summary>Moves the icon next to the text.</summary>
    public void Place()
    {
        if (Label is null || !Label.IsAlive || Icon is null || !Icon.IsAlive) return;
        var labelRect = Label.RectTransform.Rect;
        float textWidth = 0;
        // Once drawn, the text's own layout has the real font's widths (the font may load after the screen is built).
        if (Label.LastLayout is { Lines.Count: > 0 } layout)
        {
            foreach (var line in layout.Lines) textWidth = MathF.Max(textWidth, line.Width);
        }
        else
        {
            if (!ReferenceEquals(_measuredFor, Label.Value)) { _measuredFor = Label.Value; _measuredWidth = Label.PreferredWidth; }
            textWidth = _measuredWidth;
        }
        var icon = Icon;
        textWidth = MathF.Min(textWidth, labelRect.Width);
        float shift = (icon.Rect.Width + Gap) / 2f;
        var at = new Vector2(shift - textWidth / 2f - Gap - icon.Rect.Width / 2f, 0);
        if (icon.AnchoredPosition != at) icon.AnchoredPosition = at;
    }
}
