using Crushfield.Game.Core;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Presentation;

/// <summary>
/// A whole number shown in plain digits, the same format while counting and at rest; the text is
/// rebuilt only when the number changes, so a count-up does not make a string every frame.
/// </summary>
public sealed class CountText(Text? text)
{
    private int _shown;
    private string? _written;

    public Text? Text { get; } = text;

    public void Show(int value)
    {
        if (Text is null) return;
        // Written again only if the number changed or something else has written the text since.
        if (_written is not null && _shown == value && ReferenceEquals(Text.Value, _written)) return;
        _shown = value;
        _written = NumberTexts.Of(value);
        Text.SetText(_written);
    }
}
