using System.Numerics;
using Crushfield.Platform.Hosting;

namespace Crushfield.Platform.UI;

/// <summary>Where text sits in its rect.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>What happens to text that does not fit the rect's height (or width without wrapping).</summary>
public enum TextOverflow
{
    /// <summary>Everything is drawn, spilling out of the rect.</summary>
    Overflow,
    /// <summary>Lines that do not fit are dropped; a too-wide line is clipped.</summary>
    Truncate,
    /// <summary>Like truncate, with "..." closing the last shown line.</summary>
    Ellipsis,
}

/// <summary>One laid-out line: its text and its left end and baseline-top in the rect's local units.</summary>
public readonly record struct TextLine(string Text, float X, float Top, float Width);

/// <summary>The result of laying out a text at a given scale.</summary>
public sealed class TextLayout
{
    public List<TextLine> Lines { get; } = new();
    /// <summary>Pixel size the lines were measured at (font size × scale, rounded).</summary>
    public int PixelSize { get; internal set; }
    /// <summary>Line height in local units.</summary>
    public float LineHeight { get; internal set; }
    /// <summary>Height of all lines before any truncation, in local units.</summary>
    public float FullHeight { get; internal set; }
    /// <summary>The font size actually used (differs from the set one with best fit).</summary>
    public int FontSize { get; internal set; }
}

/// <summary>
/// A text in its rect: size, colour, alignment in nine positions, optional word wrap, overflow
/// handling, bold, best fit. Measurements come from the engine's <see cref="ITextMeasurer"/>.
/// </summary>
public sealed class Text : Graphic
{
    private const string EllipsisMark = "...";
    private string _text = "";

    /// <summary>The string shown; null reads as empty.</summary>
    public string Value { get => _text; set => _text = value ?? ""; }
    public int FontSize { get; set; } = 36;
    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool WordWrap { get; set; } = true;
    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;
    /// <summary>A drop shadow drawn under the text (readable over the 3D view); none when null.</summary>
    public Rendering.Color? ShadowColor { get; set; }
    /// <summary>Shadow offset in local units (x right, y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2, -2);

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Shrinks (never grows) the font size between the bounds until the text fits the rect.</summary>
    public bool BestFit { get; set; }
    public int BestFitMinSize { get; set; } = 10;
    public int BestFitMaxSize { get; set; } = 120;

    public Text() { RaycastTarget = false; }

    internal static ITextMeasurer Measurer
        => (Engine.HasCurrent ? Engine.Current.GetService<ITextMeasurer>() : null) ?? HeadlessTextMeasurer.Instance;

    /// <summary>Height all lines need at the rect's current width, in local units.</summary>
    public float PreferredHeight => GetPreferredHeight(RectTransform.Rect.Width);

    /// <summary>Width of the text on one line (no wrapping), in local units.</summary>
    public float PreferredWidth
    {
        get
        {
            float w = 0;
            foreach (var line in _text.Split('\n')) w = MathF.Max(w, Measurer.MeasureWidth(line, Math.Max(1, FontSize), Bold));
            return w;
        }
    }

    /// <summary>Height all lines need when wrapped at the given width.</summary>
    public float GetPreferredHeight(float width)
    {
        var layout = Layout(width, float.PositiveInfinity, 1f, FontSize, TextOverflow.Overflow);
        return layout.FullHeight;
    }

    private (string text, int size, bool bold, TextAnchor align, bool wrap, TextOverflow overflow, float spacing, bool best, int min, int max, UiRect rect, float scale, ITextMeasurer measurer) _cacheKey;
    private TextLayout? _cached;

    /// <summary>The layout last made (by drawing, at the window's scale, with the real font's metrics), if any.</summary>
    internal TextLayout? LastLayout => _cached;

    /// <summary>Forgets the cached layout (the font metrics behind it changed).</summary>
    internal void InvalidateLayout() => _cached = null;

    /// <summary>
    /// Lays the text out in its rect at a pixel scale (window pixels per local unit). The result
    /// is reused until the text, its settings, its rect or the scale change.
    /// </summary>
    public TextLayout Layout(float pixelScale = 1f)
    {
        var r = RectTransform.Rect;
        var key = (_text, FontSize, Bold, Alignment, WordWrap, Overflow, LineSpacing, BestFit, BestFitMinSize, BestFitMaxSize, r, pixelScale, Measurer);
        if (_cached is not null && key == _cacheKey) return _cached;
        _cached = LayoutUncached(r, pixelScale);
        _cacheKey = key;
        return _cached;
    }

    private TextLayout LayoutUncached(UiRect r, float pixelScale)
    {
        if (!BestFit) return Place(Layout(r.Width, r.Height, pixelScale, FontSize, Overflow), r);
        int size = Math.Max(1, Math.Min(FontSize, BestFitMaxSize));
        int min = Math.Max(1, Math.Min(BestFitMinSize, size));
        TextLayout layout;
        while (true)
        {
            layout = Layout(r.Width, r.Height, pixelScale, size, TextOverflow.Overflow);
            bool fits = layout.FullHeight <= r.Height + 0.01f && layout.Lines.TrueForAll(l => l.Width <= r.Width + 0.01f);
            if (fits || size <= min) break;
            size--;
        }
        if (Overflow != TextOverflow.Overflow) layout = Layout(r.Width, r.Height, pixelScale, size, Overflow);
        return Place(layout, r);
    }

    private TextLayout Layout(float width, float height, float pixelScale, int fontSize, TextOverflow overflow)
    {
        var m = Measurer;
        pixelScale = pixelScale > 0 ? pixelScale : 1;
        int px = Math.Max(1, (int)MathF.Round(fontSize * pixelScale));
        float unitsPerPixel = 1f / pixelScale;
        float Measure(string s) => m.MeasureWidth(s, px, Bold) * unitsPerPixel;
        float lineHeight = m.LineHeight(px, Bold) * unitsPerPixel * LineSpacing;

        var raw = new List<string>();
        foreach (var paragraph in _text.Replace("\r\n", "\n").Split('\n'))
        {
            if (WordWrap && width > 0) Wrap(paragraph, width, Measure, raw);
            else raw.Add(paragraph);
        }

        var layout = new TextLayout { PixelSize = px, LineHeight = lineHeight, FontSize = fontSize, FullHeight = raw.Count * lineHeight };
        int keep = raw.Count;
        if (overflow != TextOverflow.Overflow && !float.IsInfinity(height))
            keep = Math.Min(raw.Count, Math.Max(0, (int)MathF.Floor((height + 0.01f) / lineHeight)));
        for (int i = 0; i < keep; i++)
        {
            string line = raw[i];
            bool cut = i == keep - 1 && keep < raw.Count;
            if (overflow != TextOverflow.Overflow && Measure(line) > width + 0.01f)
                line = Fit(line, width, Measure, overflow == TextOverflow.Ellipsis);
            else if (cut && overflow == TextOverflow.Ellipsis)
                line = Fit(line + EllipsisMark, width, Measure, true, forceMark: true);
            layout.Lines.Add(new TextLine(line, 0, i * lineHeight, Measure(line)));
        }
        return layout;
    }

    /// <summary>Aligns laid-out lines in the rect (x of each line, top of the block).</summary>
    private TextLayout Place(TextLayout layout, UiRect r)
    {
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float blockHeight = layout.Lines.Count * layout.LineHeight;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.Y + r.Height * 0.5f + blockHeight * 0.5f,
            _ => r.Y + blockHeight,
        };
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var l = layout.Lines[i];
            float x = col switch
            {
                0 => r.X,
                1 => r.X + (r.Width - l.Width) * 0.5f,
                _ => r.XMax - l.Width,
            };
            layout.Lines[i] = l with { X = x, Top = top - i * layout.LineHeight };
        }
        return layout;
    }

    /// <summary>Greedy word wrap; a word longer than the width is broken by characters.</summary>
    private static void Wrap(string paragraph, float width, Func<string, float> measure, List<string> output)
    {
        if (paragraph.Length == 0) { output.Add(""); return; }
        var words = paragraph.Split(' ');
        var line = "";
        foreach (var word in words)
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (measure(candidate) <= width + 0.01f) { line = candidate; continue; }
            if (line.Length > 0) { output.Add(line); line = ""; }
            var rest = word;
            while (rest.Length > 0 && measure(rest) > width + 0.01f)
            {
                int n = 1;
                while (n < rest.Length && measure(rest[..(n + 1)]) <= width + 0.01f) n++;
                output.Add(rest[..n]);
                rest = rest[n..];
            }
            line = rest;
        }
        output.Add(line);
    }

    /// <summary>Cuts a line to the width, optionally closing it with the ellipsis mark.</summary>
    private static string Fit(string line, float width, Func<string, float> measure, bool ellipsis, bool forceMark = false)
    {
        string body = forceMark ? line[..^EllipsisMark.Length].TrimEnd() : line;
        if (!ellipsis)
        {
            int n = body.Length;
            while (n > 0 && measure(body[..n]) > width + 0.01f) n--;
            return body[..n];
        }
        int k = body.Length;
        while (k > 0 && measure(body[..k].TrimEnd() + EllipsisMark) > width + 0.01f) k--;
        return k == 0 && measure(EllipsisMark) > width + 0.01f ? "" : body[..k].TrimEnd() + EllipsisMark;
    }

    /// <summary>Top-left of the first line in local units (for a caret after the text, for example).</summary>
    internal Vector2 EndOfText(TextLayout layout)
    {
        if (layout.Lines.Count == 0)
        {
            var r = RectTransform.Rect;
            int col = (int)Alignment % 3;
            float x = col == 0 ? r.X : col == 1 ? r.Center.X : r.XMax;
            return new Vector2(x, r.Center.Y + layout.LineHeight * 0.5f);
        }
        var last = layout.Lines[^1];
        return new Vector2(last.X + last.Width, last.Top);
    }
}
