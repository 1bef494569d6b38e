/*
 * Checks that button and toggle labels, and icons placed beside them, stay within their control at
 * two window sizes. The theory reaches each audit screen in a new host and hands it to Check,
 * which compares text extents with control rectangles in screen pixels and returns one message per
 * fault. A second test runs Check on a fixture with known faults, so a checker that finds nothing
 * can't pass unnoticed. Both replace the host's text measurer with a fixed width table, which
 * keeps results independent of installed fonts.
 */
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Audit;

/// <summary>
/// Every screen at the two common window sizes: each button's label (and the icon beside it)
/// stays inside the button. Widths come from a measurer with the desktop font's letter widths
/// (DejaVu Sans Bold), so a label that would spill in the window spills here too.
/// </summary>
public sealed class LabelFitAuditTests : IDisposable
{
    /// <summary>
    /// Read before the test body runs; xUnit builds a new instance for each case, so Dispose undoes
    /// the settings each screen's road has assigned.
    /// </summary>
    private readonly AdsSdkSettings _savedAds = AdsSdkSettings.Current;

    public void Dispose() => AdsSdkSettings.Current = _savedAds;

    public static TheoryData<string, int, int> Cases()
    {
        // Two rows per screen, for example "splash" at 1280x720 and "splash" at 1920x1080. Only
        // the name travels, and the test looks the screen up by it.
        var data = new TheoryData<string, int, int>();
        foreach (var s in AuditScreens.All)
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
                data.Add(s.Name, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Button_labels_fit_their_buttons(string screenName, int width, int height)
    {
        using var host = new TestHost(width, height);
        // Installed before the screen is reached, so text laid out on the way is measured with
        // these widths as well.
        host.Engine.SetService<ITextMeasurer>(new DesktopFontWidths());
        AuditScreens.Named(screenName).Reach(host);
        host.Step(2);
        var faults = Check(host);
        Assert.True(faults.Count == 0, $"'{screenName}' at {width}x{height}:\n  " + string.Join("\n  ", faults));
    }

    [Fact]
    public void A_label_too_long_for_its_button_is_found()
    {
        using var host = new TestHost(1280, 720);
        host.Engine.SetService<ITextMeasurer>(new DesktopFontWidths());
        host.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("C");
            canvas.Button("Short", "OK").Size(300, 100).Pos(-400, 0);
            // Unwrapped, this text is about 13.41 em, so at size 40 it needs roughly 537 units in
            // bold, or 483 in regular, against a width of 300.
            canvas.Button("Long", "A LABEL FAR TOO LONG", fontSize: 40).Size(300, 100).Pos(0, 0);
            // The text alone would fit: 5.517 em at size 40 is about 221 units in bold. That
            // leaves some 29 of the 250 for the icon, so the pair is what fails.
            canvas.Button("Iconic", "SETTINGS", fontSize: 40, icon: Sprites.Icon(Icon.Settings)).Size(250, 100).Pos(400, 0);
        });
        host.Step(2);
        var faults = Check(host);
        Assert.Contains(faults, f => f.Contains("C[0]/Long[1]/Label", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("Iconic", StringComparison.Ordinal));
        // Guards the other direction: a label with ample room must not be reported.
        Assert.DoesNotContain(faults, f => f.Contains("Short", StringComparison.Ordinal));
    }

    private static List<string> Check(TestHost host)
    {
        var ui = UiModule.For(host.Engine);
        // Rectangles are read below, so pending layout has to be applied first.
        ui.UpdateLayout();
        var faults = new List<string>();
        var controls = ui.Canvases.Where(c => c.IsActiveAndEnabled)
            .SelectMany(c => c.SceneObject.GetComponentsInChildren<Selectable>())
            .Where(s => s is Button or Toggle && s.IsActiveAndEnabled);
        foreach (var control in controls)
        {
            var box = control.RectTransform.ScreenRect;
            // A control collapsed to less than a pixel has no area to compare with.
            if (box.Width < 1 || box.Height < 1) continue;
            // A watch-a-video button's label sits beside it in the slot that holds both.
            var holder = control.SceneObject.Parent?.GetComponent<DrawnWith>() is { } slot && ReferenceEquals(slot.Control, control)
                ? control.SceneObject.Parent! : control.SceneObject;
            foreach (var text in holder.GetComponentsInChildren<Text>())
            {
                // Only texts on objects named "Label" are judged; other texts in the holder, and
                // empty or hidden ones, are passed over.
                if (text.SceneObject.Name != "Label" || text.Value.Length == 0 || !text.IsActiveAndEnabled) continue;
                var m = text.RectTransform.LocalToScreen;
                // M11 is the horizontal scale to the screen, so the text is laid out for the size
                // it is drawn at.
                var layout = text.Layout(m.M11);
                // Starting from inverted extremes, the first line sets both. With no lines at all,
                // neither the width test nor the icon test can report a fault.
                float left = float.MaxValue, right = float.MinValue;
                foreach (var line in layout.Lines)
                {
                    left = MathF.Min(left, System.Numerics.Vector2.Transform(new(line.X, 0), m).X);
                    right = MathF.Max(right, System.Numerics.Vector2.Transform(new(line.X + line.Width, 0), m).X);
                }
                float tall = layout.FullHeight * m.M11;
                // Tolerance in screen pixels: with a right edge at 400, text ending at 402 passes
                // and 403 is a fault.
                const float slack = 2f;
                // Width is checked by position, so an off-centre label can spill on one side;
                // height is compared by size alone.
                if (left < box.X - slack || right > box.XMax + slack || tall > box.Height + slack)
                    faults.Add($"spills: {SceneSnapshot.PathOf(text.SceneObject)} \"{text.Value}\" spans {left:0}..{right:0} x {tall:0} in {box.X:0}..{box.XMax:0} x {box.Height:0}");
                foreach (var beside in holder.GetComponentsInChildren<IconBesideText>())
                {
                    if (!ReferenceEquals(beside.Label, text) || beside.Icon is not { } icon || !icon.SceneObject.ActiveInHierarchy) continue;
                    var r = icon.ScreenRect;
                    // The icon is expected left of the text: it may not start before the button's
                    // edge or run into the label's first letter.
                    if (r.X < box.X - slack || r.XMax > left + slack)
                        faults.Add($"icon crowded: {SceneSnapshot.PathOf(icon.SceneObject)} at {r.X:0}..{r.XMax:0}, text from {left:0}, button from {box.X:0}");
                }
            }
        }
        return faults;
    }

    /// <summary>DejaVu Sans Bold advance widths (em) for the letters buttons use; regular is a little narrower.</summary>
    private sealed class DesktopFontWidths : ITextMeasurer
    {
        /// <summary>
        /// Keyed by capitals only; lower case is derived from them in MeasureWidth.
        /// </summary>
        private static readonly Dictionary<char, float> Bold = new()
        {
            ['A'] = 0.774f, ['B'] = 0.762f, ['C'] = 0.734f, ['D'] = 0.830f, ['E'] = 0.683f, ['F'] = 0.683f, ['G'] = 0.821f,
            ['H'] = 0.837f, ['I'] = 0.372f, ['J'] = 0.372f, ['K'] = 0.775f, ['L'] = 0.637f, ['M'] = 0.995f, ['N'] = 0.837f,
            ['O'] = 0.850f, ['P'] = 0.733f, ['Q'] = 0.850f, ['R'] = 0.770f, ['S'] = 0.720f, ['T'] = 0.682f, ['U'] = 0.812f,
            ['V'] = 0.774f, ['W'] = 1.103f, ['X'] = 0.771f, ['Y'] = 0.724f, ['Z'] = 0.725f, [' '] = 0.348f,
        };

        public float MeasureWidth(string text, int pixelSize, bool bold)
        {
            float em = 0;
            // Lower case takes 0.85 of its capital's width, digits 0.696 em and unlisted
            // characters 0.45 em. "Ok 1" gives 0.850 + 0.659 + 0.348 + 0.696 = 2.553 em, about 51
            // pixels at size 20 in bold.
            foreach (char c in text)
                em += Bold.TryGetValue(char.ToUpperInvariant(c), out var w) ? (char.IsLower(c) ? w * 0.85f : w)
                    : char.IsDigit(c) ? 0.696f : 0.45f;
            return em * pixelSize * (bold ? 1f : 0.9f);
        }

        public float LineHeight(int pixelSize, bool bold) => pixelSize * 1.17f;
    }
}
