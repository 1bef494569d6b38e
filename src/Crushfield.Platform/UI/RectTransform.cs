using System.Numerics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.UI;

/// <summary>A rectangle: position of its lower-left corner and its size. UI space has y pointing up.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>Common anchor settings: the anchor point in the parent, and the matching pivot.</summary>
public enum AnchorPreset
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
    /// <summary>Fills the parent (offsets are margins).</summary>
    Stretch,
    /// <summary>Full width along the parent's top / middle / bottom edge.</summary>
    StretchTop, StretchMiddle, StretchBottom,
    /// <summary>Full height along the parent's left / centre / right edge.</summary>
    StretchLeft, StretchCenter, StretchRight,
}

/// <summary>
/// Places a UI object inside its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of its own size), a position relative to the anchors and a size added to the
/// anchors' span. Units are canvas reference units (1920x1080 reference); y points up.
/// <para>
/// The object's <see cref="Transform"/> mirrors the placement: its local position is the pivot
/// relative to the parent's pivot, so tweens that move the transform (local or world) move the
/// widget, and its scale and z rotation apply around the pivot.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchored;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector3 _lastWritten;
    private Transform? _writtenParent;
    private bool _written;

    /// <summary>Set by a canvas on its own root rect: the canvas decides the size.</summary>
    internal Canvas? OwnerCanvas { get; set; }
    /// <summary>The layout's look-ups of this object's other components.</summary>
    internal UiRoles Roles { get; } = new();

    public Vector2 AnchorMin { get => _anchorMin; set { Absorb(); _anchorMin = value; WritePosition(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { Absorb(); _anchorMax = value; WritePosition(); } }
    public Vector2 Pivot { get => _pivot; set { Absorb(); _pivot = value; WritePosition(); } }

    /// <summary>Pivot position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get { Absorb(); return _anchored; } set { Absorb(); _anchored = value; WritePosition(); } }

    /// <summary>Size beyond the anchors' span (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { Absorb(); _sizeDelta = value; WritePosition(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            Absorb();
            _sizeDelta -= offset;
            _anchored += offset * (Vector2.One - _pivot);
            WritePosition();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            Absorb();
            _sizeDelta += offset;
            _anchored += offset * _pivot;
            WritePosition();
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public UiRect Rect
    {
        get
        {
            var size = ComputeSize();
            return new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>Sets the size along one axis, whatever the anchors span (0 = horizontal).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize();
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Sets anchors and pivot from a preset; positions and sizes keep their values.</summary>
    public void SetAnchors(AnchorPreset preset)
    {
        var (min, max, pivot) = PresetValues(preset);
        Absorb();
        _anchorMin = min; _anchorMax = max; _pivot = pivot;
        WritePosition();
    }

    public static (Vector2 min, Vector2 max, Vector2 pivot) PresetValues(AnchorPreset preset) => preset switch
    {
        AnchorPreset.TopLeft => (new(0, 1), new(0, 1), new(0, 1)),
        AnchorPreset.Top => (new(0.5f, 1), new(0.5f, 1), new(0.5f, 1)),
        AnchorPreset.TopRight => (new(1, 1), new(1, 1), new(1, 1)),
        AnchorPreset.Left => (new(0, 0.5f), new(0, 0.5f), new(0, 0.5f)),
        AnchorPreset.Center => (new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f)),
        AnchorPreset.Right => (new(1, 0.5f), new(1, 0.5f), new(1, 0.5f)),
        AnchorPreset.BottomLeft => (new(0, 0), new(0, 0), new(0, 0)),
        AnchorPreset.Bottom => (new(0.5f, 0), new(0.5f, 0), new(0.5f, 0)),
        AnchorPreset.BottomRight => (new(1, 0), new(1, 0), new(1, 0)),
        AnchorPreset.Stretch => (new(0, 0), new(1, 1), new(0.5f, 0.5f)),
        AnchorPreset.StretchTop => (new(0, 1), new(1, 1), new(0.5f, 1)),
        AnchorPreset.StretchMiddle => (new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f)),
        AnchorPreset.StretchBottom => (new(0, 0), new(1, 0), new(0.5f, 0)),
        AnchorPreset.StretchLeft => (new(0, 0), new(0, 1), new(0, 0.5f)),
        AnchorPreset.StretchCenter => (new(0.5f, 0), new(0.5f, 1), new(0.5f, 0.5f)),
        AnchorPreset.StretchRight => (new(1, 0), new(1, 1), new(1, 0.5f)),
        _ => (new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f)),
    };

    /// <summary>The nearest rect transform above this one, if any.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            if (OwnerCanvas is not null) return null;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var rt = t.SceneObject.GetComponent<RectTransform>();
                if (rt is not null) return rt;
            }
            return null;
        }
    }

    /// <summary>The canvas this rect is drawn by (the topmost canvas above or on it).</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var o = SceneObject; o is not null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c is not null) found = c;
            }
            return found;
        }
    }

    /// <summary>Maps local points (relative to the pivot) to window pixels (origin top-left, y down).</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            float h = Hosting.Engine.HasCurrent ? Hosting.Engine.Current.ScreenHeight : 0;
            return new Matrix3x2(m.M11, -m.M12, m.M21, -m.M22, m.M41, h - m.M42);
        }
    }

    /// <summary>The four corners in window pixels: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToScreen;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>Axis-aligned bounds in window pixels (X, Y = top-left corner; y grows down).</summary>
    public UiRect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>Centre of the rect in window pixels.</summary>
    public Vector2 ScreenCenter => Vector2.Transform(Rect.Center, LocalToScreen);

    /// <summary>True when a window-pixel point lies inside the (possibly scaled or rotated) rect.</summary>
    public bool ContainsScreenPoint(Vector2 windowPixel)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inv)) return false;
        return Rect.Contains(Vector2.Transform(windowPixel, inv));
    }

    /// <summary>Window pixel to this rect's local units (relative to its pivot).</summary>
    public bool ScreenToLocal(Vector2 windowPixel, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inv)) { local = default; return false; }
        local = Vector2.Transform(windowPixel, inv);
        return true;
    }

    internal Vector2 ParentSize()
    {
        var parent = ParentRect;
        return parent?.ComputeSize() ?? ScreenSizeInUnits();
    }

    private static Vector2 ScreenSizeInUnits()
        => Hosting.Engine.HasCurrent ? new Vector2(Hosting.Engine.Current.ScreenWidth, Hosting.Engine.Current.ScreenHeight) : new Vector2(1920, 1080);

    internal Vector2 ComputeSize()
    {
        if (OwnerCanvas is not null) return OwnerCanvas.Size;
        var p = ParentSize();
        return new Vector2((_anchorMax.X - _anchorMin.X) * p.X + _sizeDelta.X, (_anchorMax.Y - _anchorMin.Y) * p.Y + _sizeDelta.Y);
    }

    /// <summary>Takes over any move made on the transform since the last placement (tweens, game code).</summary>
    private void Absorb()
    {
        if (!_written || OwnerCanvas is not null || SceneObject is null) return;
        var lp = Transform.LocalPosition;
        if (!ReferenceEquals(Transform.Parent, _writtenParent))
        {
            // Re-parented: the transform's new local position is where the widget now is.
            _writtenParent = Transform.Parent;
            _anchored = new Vector2(lp.X, lp.Y) - ReferencePoint();
            _lastWritten = lp;
            return;
        }
        if (lp.X == _lastWritten.X && lp.Y == _lastWritten.Y) return;
        _anchored += new Vector2(lp.X - _lastWritten.X, lp.Y - _lastWritten.Y);
        _lastWritten = lp;
    }

    /// <summary>Where a zero anchored position puts the pivot, relative to the parent's pivot.</summary>
    private Vector2 ReferencePoint()
    {
        var parent = ParentRect;
        Vector2 pSize, pPivot;
        if (parent is not null) { pSize = parent.ComputeSize(); pPivot = parent._pivot; }
        else { pSize = ScreenSizeInUnits(); pPivot = Vector2.Zero; }
        return new Vector2(
            (-pPivot.X + _anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X) * pSize.X,
            (-pPivot.Y + _anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y) * pSize.Y);
    }

    /// <summary>Writes the pivot's place in the parent into the transform.</summary>
    internal void WritePosition()
    {
        if (OwnerCanvas is not null || SceneObject is null) return;
        var pos = ReferencePoint() + _anchored;
        var lp = Transform.LocalPosition;
        if (!_written || lp.X != pos.X || lp.Y != pos.Y)
            Transform.LocalPosition = new Vector3(pos.X, pos.Y, lp.Z);
        _lastWritten = Transform.LocalPosition;
        _writtenParent = Transform.Parent;
        _written = true;
    }

    /// <summary>Layout pass step: take external moves, then place against the parent's current size.</summary>
    internal void Refresh()
    {
        Absorb();
        WritePosition();
    }

    /// <summary>The rect transform on an object, added (centred, 100x100) when missing.</summary>
    public static RectTransform Of(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
}
