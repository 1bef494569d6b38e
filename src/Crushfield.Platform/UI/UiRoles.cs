using Crushfield.Platform.Objects;

namespace Crushfield.Platform.UI;

/// <summary>
/// The components the layout asks every rect's object about, each frame: looked up again only
/// when the object's components change, not ten look-ups per rect per layout pass.
/// </summary>
internal sealed class UiRoles
{
    private int _version = -1;

    public WorldAnchor? Anchor { get; private set; }
    public CanvasGroup? Group { get; private set; }
    public ContentSizeFitter? Fitter { get; private set; }
    public LayoutGroup? Layout { get; private set; }
    public Slider? Slider { get; private set; }
    public bool Masks { get; private set; }
    public Graphic? Graphic { get; private set; }
    public Selectable? Selectable { get; private set; }
    public DrawnWith? DrawnWith { get; private set; }
    public ScrollRect? Scroll { get; private set; }

    /// <summary>Brought up to date with <paramref name="obj"/>'s components.</summary>
    public UiRoles For(SceneObject obj)
    {
        if (_version == obj.ComponentsVersion) return this;
        Anchor = obj.GetComponent<WorldAnchor>();
        Group = obj.GetComponent<CanvasGroup>();
        Fitter = obj.GetComponent<ContentSizeFitter>();
        Layout = obj.GetComponent<LayoutGroup>();
        Slider = obj.GetComponent<Slider>();
        Masks = obj.GetComponent<RectMask>() is not null;
        Graphic = obj.GetComponent<Graphic>();
        Selectable = obj.GetComponent<Selectable>();
        DrawnWith = obj.GetComponent<DrawnWith>();
        Scroll = obj.GetComponent<ScrollRect>();
        _version = obj.ComponentsVersion;
        return this;
    }
}
