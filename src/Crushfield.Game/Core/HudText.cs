using Crushfield.Platform.UI;

namespace Crushfield.Game.Core;

/// <summary>Null-tolerant writes for HUD texts: a screen built without a label simply shows nothing.</summary>
internal static class HudText
{
    public static void SetText(this Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}
