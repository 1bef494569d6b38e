/*
 * Lays out the children of a UI object in a row, a column or a grid, and can size an object to its
 * content. A group gathers its children through Children, works out their sizes from
 * LayoutElement, Text or the current rect, and hands each result to Place, the step that writes to
 * a child's transform. ContentSizeFitter reads PreferredSize from a group on the same object and
 * resizes that object. Arrange uses the object's rect as it stands, so a resize by Fit shows in
 * the positions only when Arrange runs after it. Axis 0 is width and axis 1 is height throughout.
 */
using System.Numerics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.UI;

/// <summary>Per-child sizes for layout groups; negative values mean "not set".</summary>
public sealed class LayoutElement : Component
{
    /// <summary>
    /// An ignored child is left out of Children, so it takes no room or spacing and keeps the
    /// position and size it has.
    /// </summary>
    public bool IgnoreLayout { get; set; }
    /// <summary>
    /// Zero is a real size here, since Preferred takes values from 0 up; only a negative one falls
    /// through to the text or the rect.
    /// </summary>
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    /// <summary>Share of spare space this child takes when the group controls its size.</summary>
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
}

/// <summary>Inner margins of a layout group.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>Arranges the active children of its object (those without IgnoreLayout).</summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>
    /// Shared by Arrange and PreferredSize: the next call to Children clears it, so a caller must
    /// finish with the list before anything asks this group for its children again.
    /// </summary>
    private readonly List<RectTransform> _arranged = new();

    /// <summary>The children to arrange; the same list every call (a layout pass runs every frame).</summary>
    internal List<RectTransform> Children()
    {
        var list = _arranged;
        list.Clear();
        foreach (var t in Transform.Children)
        {
            var o = t.SceneObject;
            if (!o.ActiveSelf || !o.IsAlive) continue;
            if (o.GetComponent<LayoutElement>() is { IgnoreLayout: true }) continue;
            list.Add(RectTransform.Of(o));
        }
        return list;
    }

    /// <summary>Size the group needs for its children (used by a content-size fitter).</summary>
    public abstract Vector2 PreferredSize { get; }

    internal abstract void Arrange();

    /// <summary>Places a child by its top-left corner, measured from the group's top-left (y down).</summary>
    protected void Place(RectTransform child, float x, float y, float w, float h)
    {
        // Both anchors sit at the parent's top-left corner, so SizeDelta is the plain size and
        // AnchoredPosition is measured from that corner to the pivot. Each property is written
        // only when it differs, so a settled layout sets nothing.
        var top = new Vector2(0, 1);
        if (child.AnchorMin != top) child.AnchorMin = top;
        if (child.AnchorMax != top) child.AnchorMax = top;
        var size = new Vector2(w, h);
        if (child.SizeDelta != size) child.SizeDelta = size;
        var p = child.Pivot;
        // Anchored y points up, hence the minus sign. With x 10, y 20, size 100 by 40 and a
        // centred pivot, the position is (60, -40).
        var pos = new Vector2(x + p.X * w, -(y + (1 - p.Y) * h));
        if (child.AnchoredPosition != pos) child.AnchoredPosition = pos;
    }

    /// <summary>
    /// Tries the LayoutElement first, then the text's own measure, then 0, when the group controls
    /// this axis. On an axis it does not control, text is not measured and the child keeps its
    /// current rect size.
    /// </summary>
    internal static float Preferred(RectTransform rt, int axis, bool controlled)
    {
        var le = rt.GetComponent<LayoutElement>();
        float v = axis == 0 ? le?.PreferredWidth ?? -1 : le?.PreferredHeight ?? -1;
        if (v >= 0) return v;
        var text = rt.GetComponent<Text>();
        // Text height is measured at the child's current width, before Place gives it a new one.
        if (text is not null && controlled) return axis == 0 ? text.PreferredWidth : text.GetPreferredHeight(rt.Rect.Width);
        if (controlled) return 0;
        return axis == 0 ? rt.Rect.Width : rt.Rect.Height;
    }

    internal static float Flexible(RectTransform rt, int axis)
    {
        var le = rt.GetComponent<LayoutElement>();
        return axis == 0 ? le?.FlexibleWidth ?? -1 : le?.FlexibleHeight ?? -1;
    }

    /// <summary>
    /// Reads the anchor's number as column (remainder by 3) and row (quotient by 3). Value 5 is
    /// column 2, row 1: the whole spare width goes before the content, and half the spare height. A
    /// negative spare shifts the content out past the edge in the same proportion.
    /// </summary>
    protected float AlignOffset(int axis, float spare)
    {
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        int k = axis == 0 ? col : row;
        return spare * k * 0.5f;
    }
}

/// <summary>A row (horizontal) or column (vertical) of children with spacing.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    protected abstract int MainAxis { get; }
    public float Spacing { get; set; }
    /// <summary>The group sets children's widths (row) / heights (column) along the main axis.</summary>
    public bool ControlChildMainSize { get; set; }
    /// <summary>The group sets children's size across the main axis.</summary>
    public bool ControlChildCrossSize { get; set; }
    /// <summary>Spare space goes to the children (main axis) / children fill the cross axis.</summary>
    public bool ForceExpandMain { get; set; }
    /// <summary>
    /// Read only when ControlChildCrossSize is on; otherwise children keep their own cross size.
    /// </summary>
    public bool ForceExpandCross { get; set; }

    public override Vector2 PreferredSize
    {
        get
        {
            var kids = Children();
            int main = MainAxis, cross = 1 - main;
            float sum = 0, max = 0;
            foreach (var c in kids)
            {
                sum += Preferred(c, main, ControlChildMainSize);
                max = MathF.Max(max, Preferred(c, cross, ControlChildCrossSize));
            }
            // Spacing lies only between children; the Max keeps an empty group from getting one
            // negative gap, leaving just its padding.
            sum += Spacing * Math.Max(0, kids.Count - 1);
            var p = Padding;
            return main == 0
                ? new Vector2(sum + p.Left + p.Right, max + p.Top + p.Bottom)
                : new Vector2(max + p.Left + p.Right, sum + p.Top + p.Bottom);
        }
    }

    /// <summary>
    /// Kept between calls to avoid an allocation per pass. It can be longer than the child count,
    /// so only the first kids.Count entries are valid.
    /// </summary>
    private float[] _sizes = [];

    internal override void Arrange()
    {
        var kids = Children();
        if (kids.Count == 0) return;
        var r = RectTransform.Of(SceneObject).Rect;
        int main = MainAxis, cross = 1 - main;
        var p = Padding;
        float innerMain = main == 0 ? r.Width - p.Left - p.Right : r.Height - p.Top - p.Bottom;
        float innerCross = main == 0 ? r.Height - p.Top - p.Bottom : r.Width - p.Left - p.Right;

        if (_sizes.Length < kids.Count) _sizes = new float[Math.Max(kids.Count, _sizes.Length * 2)];
        var sizes = _sizes;
        float total = Spacing * (kids.Count - 1);
        float flexSum = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            sizes[i] = Preferred(kids[i], main, ControlChildMainSize);
            total += sizes[i];
            // A flexible share of 0 or less counts as unset, giving weight 1 under ForceExpandMain
            // and 0 otherwise. The loop that shares out the space must use the same weights, or
            // the shares would not add up to the spare.
            float f = Flexible(kids[i], main);
            flexSum += f > 0 ? f : ForceExpandMain ? 1 : 0;
        }
        float spare = innerMain - total;
        // Spare space goes one of three ways: into the children's sizes, into slots around them,
        // or to one offset set by the alignment. Take inner size 300, two children of 50 and
        // spacing 20, so spare is 180. Weights 1 and 2 give sizes 110 and 170; slots of 90 extra
        // put the children at 45 and 205.
        float slotExtra = 0, lead = 0;
        if (spare > 0 && ControlChildMainSize && flexSum > 0)
        {
            for (int i = 0; i < kids.Count; i++)
            {
                float f = Flexible(kids[i], main);
                f = f > 0 ? f : ForceExpandMain ? 1 : 0;
                sizes[i] += spare * f / flexSum;
            }
        }
        else if (spare > 0 && ForceExpandMain) slotExtra = spare / kids.Count;
        else lead = AlignOffset(main, MathF.Max(0, spare));

        float pos = lead;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = kids[i];
            float crossSize = ControlChildCrossSize
                ? (ForceExpandCross ? innerCross : Preferred(c, cross, true))
                : Preferred(c, cross, false);
            // Not clamped, unlike the main axis: a centred child larger than the group sticks out
            // equally on both sides.
            float crossPos = AlignOffset(cross, innerCross - crossSize);
            float mainPos = pos + slotExtra * 0.5f;
            if (main == 0) Place(c, p.Left + mainPos, p.Top + crossPos, sizes[i], crossSize);
            else Place(c, p.Left + crossPos, p.Top + mainPos, crossSize, sizes[i]);
            pos += sizes[i] + slotExtra + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 1;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in equal cells, filled left to right, then top to bottom.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    /// <summary>
    /// Used only by the two fixed constraints; values below 1 act as 1.
    /// </summary>
    public int ConstraintCount { get; set; } = 2;

    /// <summary>
    /// Divisions round up, so 7 children in 3 fixed rows need 3 columns. No children returns early,
    /// because the row count divides by the columns.
    /// </summary>
    private (int cols, int rows) Shape(int n, float innerWidth)
    {
        if (n == 0) return (0, 0);
        int cols;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: cols = Math.Max(1, ConstraintCount); break;
            case GridConstraint.FixedRowCount:
                int rowsFixed = Math.Max(1, ConstraintCount);
                cols = (n + rowsFixed - 1) / rowsFixed;
                break;
            default:
                // Adding one spacing to the width accounts for the last column having no gap after
                // it: width 320 with cells of 100 and spacing 10 gives 330 / 110, so 3 columns.
                // The small extra keeps a rounding error from losing a column that just fits.
                cols = Math.Max(1, (int)MathF.Floor((innerWidth + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                break;
        }
        // Without unused columns, the alignment in Arrange centres the cells that are really
        // there.
        cols = Math.Min(cols, n);
        return (cols, (n + cols - 1) / cols);
    }

    public override Vector2 PreferredSize
    {
        get
        {
            var r = RectTransform.Of(SceneObject).Rect;
            var (cols, rows) = Shape(Children().Count, r.Width - Padding.Left - Padding.Right);
            return new Vector2(
                Padding.Left + Padding.Right + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
                Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        }
    }

    internal override void Arrange()
    {
        var kids = Children();
        if (kids.Count == 0) return;
        var r = RectTransform.Of(SceneObject).Rect;
        float innerW = r.Width - Padding.Left - Padding.Right, innerH = r.Height - Padding.Top - Padding.Bottom;
        var (cols, rows) = Shape(kids.Count, innerW);
        float usedW = cols * CellSize.X + (cols - 1) * Spacing.X, usedH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        // Clamped at zero, so a grid too big for its object starts at the padding and overflows
        // right and down.
        float x0 = Padding.Left + AlignOffset(0, MathF.Max(0, innerW - usedW));
        float y0 = Padding.Top + AlignOffset(1, MathF.Max(0, innerH - usedH));
        for (int i = 0; i < kids.Count; i++)
        {
            int cx = i % cols, cy = i / cols;
            Place(kids[i], x0 + cx * (CellSize.X + Spacing.X), y0 + cy * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its object to what its layout group or text needs.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; } = FitMode.PreferredSize;

    internal void Fit()
    {
        var rt = RectTransform.Of(SceneObject);
        var group = GetComponent<LayoutGroup>();
        var text = GetComponent<Text>();
        if (HorizontalFit == FitMode.PreferredSize)
        {
            float w = group?.PreferredSize.X ?? text?.PreferredWidth ?? rt.Rect.Width;
            if (MathF.Abs(rt.Rect.Width - w) > 0.01f) rt.SetSizeWithCurrentAnchors(0, w);
        }
        // Height comes after width because text height and a flexible grid's row count depend on
        // the width, which the step above may have changed. A layout group wins over text, and
        // with neither the object keeps its size.
        if (VerticalFit == FitMode.PreferredSize)
        {
            float h = group?.PreferredSize.Y ?? text?.GetPreferredHeight(rt.Rect.Width) ?? rt.Rect.Height;
            if (MathF.Abs(rt.Rect.Height - h) > 0.01f) rt.SetSizeWithCurrentAnchors(1, h);
        }
    }
}
