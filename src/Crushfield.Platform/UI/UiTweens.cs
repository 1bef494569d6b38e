using System.Numerics;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Tweening;

namespace Crushfield.Platform.UI;

/// <summary>Tweens for UI values; each dies with the component it animates.</summary>
public static class UiTweens
{
    /// <summary>Fill amount from its current value.</summary>
    public static Tweener<float> Fill(this Image image, float to, float duration)
        => Tween.Fill(() => image.FillAmount, v => image.FillAmount = v, to, duration).SetTarget(image);

    public static Tweener<float> Fade(this CanvasGroup group, float to, float duration)
        => Tween.To(() => group.Alpha, v => group.Alpha = v, to, duration).SetTarget(group);

    /// <summary>The graphic's colour alpha.</summary>
    public static Tweener<float> Fade(this Graphic graphic, float to, float duration)
        => Tween.To(() => graphic.Color.A, v => graphic.Color = graphic.Color with { A = Math.Clamp(v, 0f, 1f) }, to, duration).SetTarget(graphic);

    public static Tweener<Vector4> ColorTo(this Graphic graphic, Color to, float duration)
        => Tween.To(() => graphic.Color.ToVector4(), v => graphic.Color = new Color(v.X, v.Y, v.Z, v.W), to.ToVector4(), duration).SetTarget(graphic);

    /// <summary>Counts a number into the text: with thousands separators while counting, plain at the end.</summary>
    public static CounterTweener Count(this Text text, long from, long to, float duration)
        => Tween.Counter(from, to, duration, s => text.Value = s).SetTarget(text);

    /// <summary>Moves the anchored position (reference units, y up).</summary>
    public static Tweener<Vector2> MoveAnchored(this RectTransform rect, Vector2 to, float duration)
        => Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, duration).SetTarget(rect);
}
