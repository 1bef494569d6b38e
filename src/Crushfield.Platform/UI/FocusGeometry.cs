using System.Numerics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.UI;

/// <summary>Where controls lie for keyboard navigation: reading order, the nearest one in a direction, what draws on top.</summary>
internal static class FocusGeometry
{
    /// <summary>Top to bottom in rows (controls whose middles share a line), then left to right.</summary>
    public static void SortReadingOrder(List<Selectable> list)
    {
        list.Sort(static (a, b) =>
        {
            var ra = a.RectTransform.ScreenRect; var rb = b.RectTransform.ScreenRect;
            float ca = ra.Y + ra.Height / 2, cb = rb.Y + rb.Height / 2;
            float tolerance = MathF.Min(ra.Height, rb.Height) / 2;
            if (MathF.Abs(ca - cb) > tolerance) return ca.CompareTo(cb);
            return ra.X.CompareTo(rb.X);
        });
    }

    /// <summary>
    /// The closest control in a direction (window pixels, y down): one whose middle lies past the
    /// focus's edge that way (or, if there is none, at least past its middle), scored by the gap
    /// ahead plus twice the sideways gap, so controls in the same row or column win.
    /// </summary>
    public static Selectable? Nearest(Selectable from, Vector2 dir, List<Selectable> candidates)
        => Nearest(from, dir, candidates, pastEdge: true) ?? Nearest(from, dir, candidates, pastEdge: false);

    private static Selectable? Nearest(Selectable from, Vector2 dir, List<Selectable> candidates, bool pastEdge)
    {
        var fr = from.RectTransform.ScreenRect;
        var origin = new Vector2(fr.X + fr.Width / 2, fr.Y + fr.Height / 2);
        // How far ahead the focus's own edge lies.
        float edge = pastEdge ? MathF.Abs(dir.X) * fr.Width / 2 + MathF.Abs(dir.Y) * fr.Height / 2 : 1f;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (ReferenceEquals(c, from)) continue;
            var cr = c.RectTransform.ScreenRect;
            var d = new Vector2(cr.X + cr.Width / 2, cr.Y + cr.Height / 2) - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= edge) continue;
            // The gaps between the two rects, ahead and sideways; the middles' distance only breaks ties.
            float ahead = MathF.Max(0, dir.X > 0 ? cr.X - fr.XMax : dir.X < 0 ? fr.X - cr.XMax : dir.Y > 0 ? cr.Y - fr.YMax : fr.Y - cr.YMax);
            float gap = dir.X != 0
                ? MathF.Max(0, MathF.Max(cr.Y, fr.Y) - MathF.Min(cr.Y + cr.Height, fr.Y + fr.Height))
                : MathF.Max(0, MathF.Max(cr.X, fr.X) - MathF.Min(cr.X + cr.Width, fr.X + fr.Width));
            float score = ahead + gap * 2f + along * 0.1f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    public static bool IsSelfOrAncestor(SceneObject ancestor, SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent) if (ReferenceEquals(x, ancestor)) return true;
        return false;
    }

    /// <summary>The canvas-group alpha that reaches an object.</summary>
    public static float Alpha(SceneObject o)
    {
        float alpha = 1;
        for (var x = o; x is not null; x = x.Parent)
        {
            if (x.GetComponent<CanvasGroup>() is not { } g) continue;
            alpha *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }
        return alpha;
    }

    public static Canvas? RootCanvasOf(SceneObject o)
    {
        Canvas? found = null;
        for (var x = o; x is not null; x = x.Parent) if (x.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>Which of two objects draws later (on top): by canvas order, then by place in the hierarchy.</summary>
    public static int CompareDrawOrder(SceneObject a, SceneObject b)
    {
        var ca = RootCanvasOf(a); var cb = RootCanvasOf(b);
        if (ca is null || cb is null) return 0;
        if (!ReferenceEquals(ca, cb))
            return ca.SortOrder != cb.SortOrder ? ca.SortOrder.CompareTo(cb.SortOrder) : ca.Sequence.CompareTo(cb.Sequence);
        // Root-to-object sibling paths compared without building them: asked every frame a pop-up shows.
        int da = Depth(a), db = Depth(b);
        SceneObject x = a, y = b;
        for (int d = da; d > db; d--) x = x.Parent!;
        for (int d = db; d > da; d--) y = y.Parent!;
        // One inside the other: a child draws after its parent.
        if (ReferenceEquals(x, y)) return da.CompareTo(db);
        while (!ReferenceEquals(x.Parent, y.Parent)) { x = x.Parent!; y = y.Parent!; }
        return x.Transform.GetSiblingIndex().CompareTo(y.Transform.GetSiblingIndex());
    }

    private static int Depth(SceneObject o)
    {
        int depth = 0;
        for (var x = o; x.Parent is not null; x = x.Parent) depth++;
        return depth;
    }
}
