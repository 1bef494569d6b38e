namespace Crushfield.Platform.UI;

/// <summary>
/// Font metrics at a pixel size. The desktop backend supplies the real font's; headless runs
/// use <see cref="HeadlessTextMeasurer"/>. Register one with engine.SetService&lt;ITextMeasurer&gt;.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of a single line of text in pixels at this pixel size.</summary>
    float MeasureWidth(string text, int pixelSize, bool bold);

    /// <summary>Distance between baselines of consecutive lines, in pixels.</summary>
    float LineHeight(int pixelSize, bool bold);
}

/// <summary>
/// Approximate metrics with no font: every character is 0.5 em wide (0.55 bold) and lines are
/// 1.2 em apart. Deterministic, so wrapping in tests does not depend on the machine.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public static readonly HeadlessTextMeasurer Instance = new();

    public float MeasureWidth(string text, int pixelSize, bool bold)
        => text.Length * pixelSize * (bold ? 0.55f : 0.5f);

    public float LineHeight(int pixelSize, bool bold) => pixelSize * 1.2f;
}
