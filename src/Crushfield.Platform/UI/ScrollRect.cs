using System.Numerics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.UI;

/// <summary>
/// A scroll view: the content moves inside the viewport (clipped to it) by dragging or the mouse
/// wheel, with a little glide after a flick, and never leaves the viewport uncovered.
/// Normalised positions run from 0 (left / bottom) to 1 (right / top).
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler
{
    private Vector2 _velocity;
    private bool _dragging;

    public RectTransform? Content { get; set; }
    /// <summary>The visible window; this object's own rect when not set.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>Local units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity => _velocity;
    public RectTransform RectTransform => RectTransform.Of(SceneObject);
    public RectTransform ViewRect => Viewport ?? RectTransform.Of(SceneObject);

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    protected internal override void OnEnable() => UiModule.For(Engine).AddScroll(this);
    protected internal override void OnDisable() { _dragging = false; _velocity = Vector2.Zero; UiModule.TryGet()?.RemoveScroll(this); }

    /// <summary>Content and view bounds in the viewport's local units.</summary>
    private bool Bounds(out UiRect content, out UiRect view)
    {
        content = view = default;
        if (Content is null || !Content.IsAlive) return false;
        var vr = ViewRect;
        view = vr.Rect;
        var m = Content.LocalToScreen;
        if (!Matrix3x2.Invert(vr.LocalToScreen, out var inv)) return false;
        var r = Content.Rect;
        var a = Vector2.Transform(Vector2.Transform(r.Min, m), inv);
        var b = Vector2.Transform(Vector2.Transform(r.Max, m), inv);
        content = UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        return true;
    }

    private float GetNormalized(int axis)
    {
        if (!Bounds(out var c, out var v)) return 0;
        float hidden = axis == 0 ? c.Width - v.Width : c.Height - v.Height;
        if (hidden <= 0.001f) return 0;
        float n = axis == 0 ? (v.X - c.X) / hidden : (v.Y - c.Y) / hidden;
        return Math.Clamp(n, 0f, 1f);
    }

    private void SetNormalized(int axis, float value)
    {
        if (!Bounds(out var c, out var v)) return;
        float hidden = axis == 0 ? c.Width - v.Width : c.Height - v.Height;
        if (hidden <= 0) return;
        value = Math.Clamp(value, 0f, 1f);
        float wantMin = (axis == 0 ? v.X : v.Y) - value * hidden;
        float delta = wantMin - (axis == 0 ? c.X : c.Y);
        MoveContent(axis == 0 ? new Vector2(delta, 0) : new Vector2(0, delta));
    }

    /// <summary>Moves the content by a viewport-local offset, then keeps the view covered.</summary>
    private void MoveContent(Vector2 delta)
    {
        if (Content is null) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var before = NormalizedPosition;
        if (delta != Vector2.Zero) Content.AnchoredPosition += delta / ContentScale();
        Clamp();
        var after = NormalizedPosition;
        if (after != before) OnValueChanged.Raise(after);
    }

    private float ContentScale()
    {
        // Units of the content's parent per viewport unit (1 unless something between is scaled).
        var parent = Content?.ParentRect;
        if (parent is null) return 1;
        var a = parent.LocalToScreen; var b = ViewRect.LocalToScreen;
        float pa = new Vector2(a.M11, a.M12).Length(), pb = new Vector2(b.M11, b.M12).Length();
        return pb > 0 ? pa / pb : 1;
    }

    /// <summary>Pulls the content back so the viewport stays covered (top-left aligned when it is smaller).</summary>
    internal void Clamp()
    {
        if (Content is null || !Bounds(out var c, out var v)) return;
        Vector2 fix = Vector2.Zero;
        if (c.Width <= v.Width) fix.X = Horizontal ? v.X - c.X : 0;
        else if (c.X > v.X) fix.X = v.X - c.X;
        else if (c.XMax < v.XMax) fix.X = v.XMax - c.XMax;
        if (c.Height <= v.Height) fix.Y = Vertical ? v.YMax - c.YMax : 0;
        else if (c.Y > v.Y) fix.Y = v.Y - c.Y;
        else if (c.YMax < v.YMax) fix.Y = v.YMax - c.YMax;
        if (!Horizontal) fix.X = 0;
        if (!Vertical) fix.Y = 0;
        if (MathF.Abs(fix.X) > 1e-4f || MathF.Abs(fix.Y) > 1e-4f)
        {
            Content.AnchoredPosition += fix / ContentScale();
            if (fix.X != 0) _velocity.X = 0;
            if (fix.Y != 0) _velocity.Y = 0;
        }
    }

    private float ViewScale()
    {
        var m = ViewRect.LocalToScreen;
        float s = new Vector2(m.M11, m.M12).Length();
        return s > 0 ? s : 1;
    }

    public void OnPointerDown(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData) { _dragging = true; _velocity = Vector2.Zero; }

    public void OnDrag(PointerEventData eventData)
    {
        var d = eventData.Delta / ViewScale();
        MoveContent(d);
        float dt = Hosting.Engine.HasCurrent ? Hosting.Engine.Current.Clock.UnscaledDeltaTime : 1f / 60f;
        if (dt > 0) _velocity = Vector2.Lerp(_velocity, d / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _dragging = false;
        if (!Inertia) _velocity = Vector2.Zero;
    }

    public void OnScroll(PointerEventData eventData)
    {
        var s = eventData.ScrollDelta;
        // A plain wheel scrolls whichever axis the view has.
        var move = Vertical ? new Vector2(0, -s.Y) : new Vector2(s.Y, 0);
        if (Horizontal && Vertical) move.X = s.X;
        MoveContent(move * ScrollSensitivity);
        _velocity = Vector2.Zero;
        eventData.Used = true;
    }

    /// <summary>Scrolls just far enough that a rect inside the content is fully in view (keyboard focus moving onto it).</summary>
    public void ScrollIntoView(RectTransform target)
    {
        if (Content is null || !Matrix3x2.Invert(ViewRect.LocalToScreen, out var inv)) return;
        var m = target.LocalToScreen;
        var r = target.Rect;
        var a = Vector2.Transform(Vector2.Transform(r.Min, m), inv);
        var b = Vector2.Transform(Vector2.Transform(r.Max, m), inv);
        var t = UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        var v = ViewRect.Rect;
        Vector2 delta = Vector2.Zero;
        if (t.X < v.X) delta.X = v.X - t.X;
        else if (t.XMax > v.XMax) delta.X = v.XMax - t.XMax;
        if (t.Y < v.Y) delta.Y = v.Y - t.Y;
        else if (t.YMax > v.YMax) delta.Y = v.YMax - t.YMax;
        _velocity = Vector2.Zero;
        MoveContent(delta);
    }

    /// <summary>Glide after a flick (unscaled time, so paused menus still scroll).</summary>
    internal void Tick(float unscaledDt)
    {
        if (_dragging || !Inertia || _velocity == Vector2.Zero || unscaledDt <= 0) return;
        MoveContent(_velocity * unscaledDt);
        _velocity *= MathF.Pow(DecelerationRate, unscaledDt);
        if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
    }
}
