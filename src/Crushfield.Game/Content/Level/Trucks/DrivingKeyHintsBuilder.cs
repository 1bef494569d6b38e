using System.Numerics;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Level.Trucks;

/// <summary>
/// The key hints of the driving HUD (nitrous, and Tab for the assists) where the pedals stand,
/// key caps on the assist buttons that have a key, and the fade that swaps them with the
/// on-screen pedals, arrows and wheel as the device changes.
/// </summary>
public static class DrivingKeyHintsBuilder
{
    public const string HintsName = "KeyHints";

    public static DrivingInputHints Build(UiNode parent, params UiNode[] touchControls)
    {
        // Bottom right, where the pedals stand, under the nitrous button.
        var strip = parent.Child(HintsName).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-16, 16).Size(286, 2 * 36 + 6 + 2 * 12);
        strip.Image("Back", Sprites.RoundedRect(20), Color.FromHex("#0B0E14A8")).Fill().Raycast(false);
        var list = strip.Column("List", 6, TextAnchor.MiddleLeft).Fill(16, 12, 16, 12);
        var group = strip.Group(0f, false, false).Get<CanvasGroup>()!;

        var hints = parent.Object.AddComponent(new DrivingInputHints
        {
            hints = group,
            nitrous = Hint(list, "NitroHint", "NITRO"),
            assists = Hint(list, "AssistsHint", "ASSISTS"),
            touchControls = touchControls.Select(c => c.Group().Get<CanvasGroup>()!).ToArray(),
        });
        return hints;
    }

    /// <summary>Left edge of a capped button's label: the cap's inset and width and a gap.</summary>
    private const float CapRoom = 6 + 32 + 6;

    /// <summary>A key cap at the left end of a button, faded with the hints.</summary>
    public static KeyHint Cap(UiNode button, DrivingInputHints hints)
    {
        var holder = button.Child("KeyCap").Anchor(AnchorPreset.Left).Size(32, 30).Pos(6, 0);
        var group = holder.Group(0f, false, false).Get<CanvasGroup>()!;
        hints.capGroups = [.. hints.capGroups, group];
        // While the cap shows, the label moves over between the cap and the video badge, so a long one runs into neither.
        if (button.Object.Transform.Find("Label") is { } label)
        {
            var rect = RectTransform.Of(label.SceneObject);
            var plain = new Vector2(rect.OffsetMin.X, -rect.OffsetMax.X);
            hints.capLabels = [.. hints.capLabels, new CapLabel(rect, group, plain, new Vector2(CapRoom, 18))];
        }
        var cap = holder.Image("Cap", Sprites.RoundedRect(8), Color.White).Fill().Raycast(false);
        var text = cap.Text("Key", "", 16, Color.Black, TextAnchor.MiddleCenter, bold: true).Fill(2, 0, 2, 0).Raycast(false);
        return new KeyHint { Root = holder.Object, Cap = cap.ImageComponent!, CapText = text.TextComponent! };
    }

    private static KeyHint Hint(UiNode list, string name, string label)
    {
        var row = list.Child(name).Preferred(254, 36);
        var cap = row.Image("Cap", Sprites.RoundedRect(10), Color.White, 88, 36).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(0, 0).Raycast(false);
        var capText = cap.Text("Key", "", 20, Color.Black, TextAnchor.MiddleCenter, bold: true).Fill(4, 0, 4, 0).Raycast(false);
        var text = row.Text("Label", label, 24, UiTheme.Text, TextAnchor.MiddleLeft, bold: true).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Size(150, 36).Pos(102, 0).Raycast(false);
        text.TextComponent!.ShadowColor = new Color(0, 0, 0, 0.6f);
        return new KeyHint { Root = row.Object, Cap = cap.ImageComponent!, CapText = capText.TextComponent! };
    }
}
