using System.Numerics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.UI;

/// <summary>
/// Keeps an icon just left of its label's text, so icon and text stay centred together as the
/// text changes. The label is shifted right by half the icon and the gap when it is built.
/// </summary>
public sealed class IconBesideText : Behaviour
{
    public const float Gap = 12f;

    public Text? Label { get; set; }
    private string? _laidOutFor;
    private float _laidOutWidth = -1;

    protected internal override void LateUpdate() => Place();

    /// <summary>Moves the icon next to the text (only when the text or its room changed).</summary>
    public void Place()
    {
        if (Label is null || !Label.IsAlive) return;
        var labelRect = Label.RectTransform.Rect;
        if (ReferenceEquals(_laidOutFor, Label.Value) && labelRect.Width == _laidOutWidth) return;
        _laidOutFor = Label.Value;
        _laidOutWidth = labelRect.Width;
        var icon = RectTransform.Of(SceneObject);
        float textWidth = MathF.Min(Label.PreferredWidth, labelRect.Width);
        float shift = (icon.Rect.Width + Gap) / 2f;
        icon.AnchoredPosition = new Vector2(shift - textWidth / 2f - Gap - icon.Rect.Width / 2f, 0);
    }
}
