using Crushfield.Platform.Objects;
using Crushfield.Platform.Tweening;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Presentation;

/// <summary>
/// The full-screen fade before a view switch: darkens while the switch is prepared, holds black
/// over the moment of the switch, clears again and hides itself. Runs in real time.
/// </summary>
public class FadePanel : Behaviour
{
    public float FadeIn = 0.9f;
    public float Hold = 0.5f;
    public float FadeOut = 0.6f;

    private Image? _image;

    protected override void OnEnable()
    {
        _image ??= GetComponent<Image>();
        if (_image is null) return;
        Tween.Kill(this);
        SetAlpha(0f);
        Tween.Sequence()
            .Append(Tween.Value(0f, 1f, FadeIn, SetAlpha).SetEase(Ease.Linear))
            .AppendInterval(Hold)
            .Append(Tween.Value(1f, 0f, FadeOut, SetAlpha).SetEase(Ease.Linear))
            .AppendCallback(() => SceneObject.SetActive(false))
            .SetUpdate(true)
            .SetTarget(this);
    }

    private void SetAlpha(float a)
    {
        if (_image is not null) _image.Color = _image.Color.WithAlpha(a);
    }
}
