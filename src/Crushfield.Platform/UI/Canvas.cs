using System.Numerics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.UI;

/// <summary>
/// The root of a screen-space UI tree. The reference resolution (1920x1080) is scaled to the
/// window by the smaller of the two ratios, so the whole reference area stays visible; on wider
/// or taller windows the canvas rect grows in that direction and stretched anchors reach the
/// real edges. Canvases draw in ascending <see cref="SortOrder"/> (ties: creation order) and the
/// highest one gets the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    private static long _sequence;
    private int _sortOrder;

    public Canvas() { Sequence = ++_sequence; }

    internal long Sequence { get; }

    public int SortOrder
    {
        get => _sortOrder;
        set { _sortOrder = value; UiModule.TryGet()?.MarkCanvasOrderDirty(); }
    }

    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>
    /// Lets arrow keys and the gamepad's d-pad move a highlight between this canvas's controls,
    /// with Enter, Space or the gamepad's A pressing the highlighted one. Off by default, as the
    /// driving view uses those keys.
    /// </summary>
    public bool KeyboardNavigation { get; set; }

    /// <summary>
    /// Navigation for a canvas whose arrows, Space and pad belong to something else (the driving
    /// view): only Tab and Shift+Tab move a focus here, and Enter presses it. Nothing is focused
    /// until Tab is pressed, and any other key lets the focus go again.
    /// </summary>
    public bool TabNavigationOnly { get; set; }

    /// <summary>Window pixels per reference unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var (w, h) = ScreenSize();
            float s = MathF.Min(w / ReferenceResolution.X, h / ReferenceResolution.Y);
            return s > 0 ? s : 1f;
        }
    }

    /// <summary>The canvas rect in reference units (at least the reference resolution on one axis).</summary>
    public Vector2 Size
    {
        get
        {
            var (w, h) = ScreenSize();
            float s = ScaleFactor;
            return new Vector2(w / s, h / s);
        }
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() is { OwnerCanvas: not null } rt ? rt : Attach();

    protected internal override void Awake()
    {
        Attach();
        UiModule.For(Engine);
    }

    protected internal override void OnEnable() => UiModule.For(Engine).AddCanvas(this);
    protected internal override void OnDisable() => UiModule.TryGet()?.RemoveCanvas(this);

    /// <summary>
    /// A canvas inside another canvas is drawn by the outer one as a plain rect (its own sort
    /// order does not apply); only root canvases size themselves to the window.
    /// </summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var o = SceneObject.Parent; o is not null; o = o.Parent)
                if (o.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    private RectTransform Attach()
    {
        var rt = RectTransform.Of(SceneObject);
        if (!IsRootCanvas) return rt;
        rt.OwnerCanvas = this;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        return rt;
    }

    /// <summary>Places the canvas root on the window: centre of the window, scaled to reference units.</summary>
    internal void Place()
    {
        var (w, h) = ScreenSize();
        float s = ScaleFactor;
        var t = Transform;
        var pos = new Vector3(w * 0.5f, h * 0.5f, 0);
        if (t.Position != pos) t.Position = pos;
        var scale = new Vector3(s, s, 1);
        if (t.LocalScale != scale) t.LocalScale = scale;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
    }

    private static (float w, float h) ScreenSize()
    {
        if (!Hosting.Engine.HasCurrent) return (1920, 1080);
        var e = Hosting.Engine.Current;
        return (Math.Max(1, e.ScreenWidth), Math.Max(1, e.ScreenHeight));
    }
}
