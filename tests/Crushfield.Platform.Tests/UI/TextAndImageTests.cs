/*
 * Checks text layout and image meshes against numbers that can be worked out by hand. The text
 * tests build one label through MakeText and read the lines, heights or font size from its layout.
 * The image tests look at the geometry itself: the radial fan in a unit square, or the vertices
 * that PopulateMesh writes into a list. Coordinates inside a rectangle are relative to its pivot
 * with y pointing up, so a centred 200-wide bar runs from -100 to 100. The last class covers fills
 * cut out of a sprite with borders.
 */
using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.UI;

namespace Crushfield.Platform.Tests.UI;

/// <summary>The headless measurer: 0.5 em per character, 1.2 em per line.</summary>
public class TextAndImageTests
{
    /// <summary>
    /// Builds a label with font size 20, which gives 10 units per character and 24 per line, and
    /// steps once before returning it. The default canvas scale is 1, so units and pixels agree.
    /// </summary>
    private static Text MakeText(TestHost host, string value, float width, float height, TextOverflow overflow = TextOverflow.Overflow, bool wrap = true)
    {
        Text t = null!;
        host.LoadFixture(_ =>
        {
            t = UiBuilder.Canvas("C").Text("T", value, 20, align: TextAnchor.UpperLeft).Anchor(AnchorPreset.Center).Size(width, height).TextComponent!;
            t.Overflow = overflow;
            t.WordWrap = wrap;
        });
        host.Step();
        return t;
    }

    [Fact]
    public void Word_wrap_breaks_at_spaces_and_splits_words_longer_than_the_width()
    {
        using var host = new TestHost();
        // 10 px per character: 100 units hold 10 characters.
        var t = MakeText(host, "monster truck crushfield demolition", 100, 500);
        // "monster truck" would need 13 characters, so it breaks at the space, while "crushfield"
        // with exactly 10 still fits.
        var lines = t.Layout().Lines.Select(l => l.Text).ToArray();
        Assert.Equal(new[] { "monster", "truck", "crushfield", "demolition" }, lines);
        // With no space to break at, 25 letters are cut into pieces of 10, 10 and 5.
        var t2 = MakeText(host, "abcdefghijklmnopqrstuvwxy", 100, 500);
        Assert.Equal(new[] { "abcdefghij", "klmnopqrst", "uvwxy" }, t2.Layout().Lines.Select(l => l.Text));
    }

    /// <summary>A text laid out again after its value changed reads exactly as a new text with that value.</summary>
    [Theory]
    [InlineData("12", "345", 100, 500, false)]
    [InlineData("12", "a line that wraps at the width", 100, 500, false)]
    [InlineData("first\nsecond", "9", 100, 500, false)]
    [InlineData("7", " leading space", 100, 500, false)]
    [InlineData("7", "too wide for one", 100, 20, false)] // two lines in a one-line box
    [InlineData("1", "1234567", 100, 30, true)]   // best fit: fits at the largest size
    [InlineData("1", "123456789012", 100, 30, true)] // best fit: has to shrink
    public void A_changed_text_lays_out_as_a_new_one(string before, string after, float width, float height, bool bestFit)
    {
        using var host = new TestHost();
        var changed = MakeText(host, before, width, height);
        changed.BestFit = bestFit;
        changed.BestFitMinSize = 8;
        changed.BestFitMaxSize = 20;
        // Forces a layout of the old value. Without it the changed text would be laid out for the
        // first time below, and nothing left over from before could show up.
        _ = changed.Layout();
        changed.Value = after;
        // A separate host keeps the comparison text apart from the changed one.
        using var other = new TestHost();
        var fresh = MakeText(other, after, width, height);
        fresh.BestFit = bestFit;
        fresh.BestFitMinSize = 8;
        fresh.BestFitMaxSize = 20;
        var a = changed.Layout(); var b = fresh.Layout();
        Assert.Equal(b.Lines, a.Lines);
        // Compares the sizes as well as the lines, since a best fit left from the shorter value
        // could keep the old font size.
        Assert.Equal((b.PixelSize, b.FontSize, b.LineHeight, b.FullHeight), (a.PixelSize, a.FontSize, a.LineHeight, a.FullHeight));
    }

    [Theory]
    [InlineData("", 1, 24)] // an empty text still has one line's height
    [InlineData("short", 100, 24)]
    [InlineData("one two three four five six", 100, 72)]
    [InlineData("one two three four five six", 1000, 24)]
    [InlineData("first\nsecond", 1000, 48)]
    public void Preferred_height_grows_with_wrapped_lines(string value, float width, float expected)
    {
        using var host = new TestHost();
        // The label itself is only 10x10, so the expected heights must come from the width passed
        // in. At 100 the words form "one two", "three four" and "five six": 3 * 24 = 72.
        var t = MakeText(host, value, 10, 10);
        Assert.Equal(expected, t.GetPreferredHeight(width), 2);
    }

    [Fact]
    public void Preferred_height_follows_the_width_set_before_it_is_read()
    {
        using var host = new TestHost();
        var t = MakeText(host, "a message that needs a few lines", 100, 10);
        var rt = t.RectTransform;
        rt.SizeDelta = new Vector2(1000, rt.SizeDelta.Y);
        // Read without a Step after the width changed. The 32 characters need 320 units, so they
        // fit on one line.
        Assert.Equal(24, t.PreferredHeight, 2);
        // The height on the right is read before the new width is assigned, so it is still 24. At
        // 120 wide, 12 characters fit and the text takes three lines.
        rt.SizeDelta = new Vector2(120, t.PreferredHeight);
        Assert.Equal(72, t.PreferredHeight, 2);
    }

    /// <summary>
    /// A height of 50 holds two lines of 24. Overflow keeps the third, Truncate drops it, and
    /// Ellipsis also shortens the last visible line to seven letters plus three dots, the 10
    /// characters that fit.
    /// </summary>
    [Theory]
    [InlineData(TextOverflow.Overflow, new[] { "one two", "three four", "five six" })]
    [InlineData(TextOverflow.Truncate, new[] { "one two", "three four" })]
    [InlineData(TextOverflow.Ellipsis, new[] { "one two", "three f..." })]
    public void Overflow_modes_handle_text_taller_than_the_rect(TextOverflow overflow, string[] expected)
    {
        using var host = new TestHost();
        var t = MakeText(host, "one two three four five six", 100, 50, overflow);
        Assert.Equal(expected, t.Layout().Lines.Select(l => l.Text));
    }

    [Fact]
    public void Unwrapped_line_is_cut_with_an_ellipsis_and_best_fit_shrinks()
    {
        using var host = new TestHost();
        var t = MakeText(host, "PLAYERNAMEISLONG", 100, 30, TextOverflow.Ellipsis, wrap: false);
        // Sixteen characters need 160 units, so seven letters and three dots fill the 100
        // available.
        Assert.Equal("PLAYERN...", t.Layout().Lines.Single().Text);
        t.Overflow = TextOverflow.Overflow;
        t.BestFit = true;
        t.BestFitMinSize = 8;
        var layout = t.Layout();
        Assert.Equal(12, layout.FontSize); // 16 chars × 6 = 96 ≤ 100
    }

    /// <summary>
    /// The rectangle runs from -50 to 50 and from -15 to 15. For LowerRight the line starts at 50 -
    /// 70 = -20 and its top is -15 + 24 = 9.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -50, 15)]
    [InlineData(TextAnchor.MiddleCenter, -35, 12)]
    [InlineData(TextAnchor.LowerRight, -20, 9)]
    public void Alignment_places_the_line_in_the_rect(TextAnchor align, float x, float top)
    {
        using var host = new TestHost();
        // A 100x30 rect centred on its pivot; "abc def" is 70 wide, one 24-tall line.
        var t = MakeText(host, "abc def", 100, 30);
        t.Alignment = align;
        var line = t.Layout().Lines.Single();
        Assert.Equal(x, line.X, 2);
        Assert.Equal(top, line.Top, 2);
    }

    /// <summary>
    /// Sums the triangles that share the first point, each as half a cross product. The absolute
    /// value makes the result the same for both turning directions, and fewer than three points
    /// give 0.
    /// </summary>
    private static float PolygonArea(List<Vector2> fan)
    {
        float a = 0;
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            var p = fan[i] - fan[0]; var q = fan[i + 1] - fan[0];
            a += MathF.Abs(p.X * q.Y - p.Y * q.X) / 2;
        }
        return a;
    }

    [Theory]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.375f, 0.375f)]
    [InlineData(0.875f, 0.875f)]
    [InlineData(1f, 1f)]
    // The fill is an angle; at multiples of 45 degrees the covered area equals it by symmetry.
    public void Radial_fill_covers_its_share_of_the_square(float amount, float area)
    {
        // The polygon lies in a unit square, so area and share use the same scale. An eighth is
        // the triangle from the centre to an edge's middle and a corner: 0.5 * 0.5 / 2 = 0.125.
        foreach (var origin in Enum.GetValues<FillOrigin>())
            foreach (var cw in new[] { true, false })
                Assert.Equal(area, PolygonArea(Image.RadialPolygon(amount, origin, cw)), 3);
    }

    [Fact]
    public void Radial_fill_starts_at_its_origin_edge_and_turns_the_chosen_way()
    {
        // From the top, a clockwise quarter ends on the right edge's middle.
        var fan = Image.RadialPolygon(0.25f, FillOrigin.Top, clockwise: true);
        // The first point is the centre, so the outline starts at index 1, here the middle of the
        // top edge.
        Assert.Equal(0.5f, fan[1].X, 4);
        Assert.Equal(1f, fan[1].Y, 4);
        Assert.Equal(1f, fan[^1].X, 4);
        Assert.Equal(0.5f, fan[^1].Y, 4);
        var ccw = Image.RadialPolygon(0.25f, FillOrigin.Top, clockwise: false);
        // Turning the other way, the quarter ends on the left edge.
        Assert.Equal(0f, ccw[^1].X, 4);
        Assert.Single(Image.RadialPolygon(0, FillOrigin.Top, true)); // only the centre: nothing drawn
    }

    [Fact]
    public void Horizontal_fill_and_preserved_aspect_shape_the_mesh()
    {
        using var host = new TestHost();
        Image bar = null!, icon = null!;
        host.LoadFixture(_ =>
        {
            var c = UiBuilder.Canvas("C");
            bar = c.FillImage("Bar", FillMethod.Horizontal, 0.3f, width: 200, height: 20).ImageComponent!;
            icon = c.Image("Icon", new Sprite("wide", 4, 2), width: 100, height: 100).ImageComponent!;
            icon.PreserveAspect = true;
        });
        host.Step();
        var mesh = new List<UiVertex>();
        bar.PopulateMesh(mesh);
        Assert.Equal(-100, mesh.Min(v => v.Position.X), 3);
        // The fill stops at -100 + 0.3 * 200 = -40. The texture coordinate stops at 0.3 as well,
        // so the picture is cut off rather than squeezed.
        Assert.Equal(-40, mesh.Max(v => v.Position.X), 3);
        Assert.Equal(0.3f, mesh.Max(v => v.Uv.X), 3);
        bar.FillAmount = 0;
        // The list still holds the earlier vertices, so an empty result shows that PopulateMesh
        // clears it even when there is nothing to draw.
        bar.PopulateMesh(mesh);
        Assert.Empty(mesh);
        // A 4x2 sprite keeps its 2:1 shape in the 100x100 box: full width, height 50, centred from
        // -25 to 25.
        Assert.Equal(new UiRect(-50, -25, 100, 50), icon.DrawRect);
    }

    [Fact]
    public void Procedural_sprites_are_cached_and_shaped()
    {
        Assert.Same(Sprites.Circle(32), Sprites.Circle(32));
        var c = Sprites.Circle(32);
        // The corner lies outside the circle and must be fully transparent, while the centre is
        // opaque.
        Assert.Equal(0, c.GetPixel(0, 0).A8);
        Assert.Equal(255, c.GetPixel(16, 16).A8);
        var r = Sprites.RoundedRect(10);
        Assert.True(r.HasBorder);
        Assert.Equal(255, r.GetPixel(r.Width / 2, r.Height / 2).A8);
        var lockIcon = Sprites.Lock(64);
        Assert.Equal(255, lockIcon.GetPixel(20, 44).A8); // body
        Assert.Equal(0, lockIcon.GetPixel(32, 40).A8);   // keyhole
    }
}

public class SlicedFillTests
{
    /// <summary>
    /// A quarter of the 200 units is 50, measured from the chosen side: -100..-50 from the left and
    /// 50..100 from the right.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Left, 0.25f, -100f, -50f)]
    [InlineData(FillOrigin.Right, 0.25f, 50f, 100f)]
    [InlineData(FillOrigin.Left, 1f, -100f, 100f)]
    public void A_rounded_bar_fill_is_cut_at_the_fill_line(FillOrigin origin, float amount, float minX, float maxX)
    {
        using var host = new TestHost();
        Image bar = null!;
        host.LoadFixture(_ =>
        {
            // The rounded sprite has borders, so the bar is built from slices and the fill line
            // has to cut through them.
            bar = UiBuilder.Canvas("C").FillImage("Bar", FillMethod.Horizontal, amount, sprite: Sprites.RoundedRect(10), width: 200, height: 40).ImageComponent!;
            bar.FillOrigin = origin;
        });
        host.Step();
        var mesh = new List<UiVertex>();
        bar.PopulateMesh(mesh);
        Assert.Equal(minX, mesh.Min(v => v.Position.X), 3);
        Assert.Equal(maxX, mesh.Max(v => v.Position.X), 3);
        // The left cap keeps the sprite's corner: 11 units of rect take 11 of the sprite's 24 pixels.
        if (origin == FillOrigin.Left)
            Assert.Contains(mesh, v => MathF.Abs(v.Position.X - (-89)) < 0.01f && MathF.Abs(v.Uv.X - 11f / 24f) < 0.001f);
    }
}
