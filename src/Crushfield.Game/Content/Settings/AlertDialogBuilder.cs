using Crushfield.Game.Menus;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Settings;

/// <summary>
/// Builds the alert dialog of a scene: a dimmed full-screen panel, the message box sized by the
/// dialog itself, a title box above it and the buttons below it. Call <see cref="Ensure"/> from
/// any scene builder; one dialog per scene.
/// </summary>
public static class AlertDialogBuilder
{
    /// <summary>Over the menus and the level's screens, under the ads' own overlays.</summary>
    public const int SortOrder = 30500;

    private static readonly Color Gold = Color.FromHex("#FFC83D");
    private static readonly Color Card = Color.FromHex("#1B2333F5");

    /// <summary>The scene's dialog, built when there is none yet.</summary>
    public static AlertMessage Ensure(SceneObject? parent = null)
    {
        if (AlertMessage.Instance.IsLive()) return AlertMessage.Instance!;
        return Build(parent);
    }

    public static AlertMessage Build(SceneObject? parent = null)
    {
        var canvas = UiBuilder.Canvas("AlertCanvas", SortOrder, parent);
        var panel = canvas.Panel("AlertPanel", Color.FromHex("#000000B8")).FocusLayer();

        var box = panel.Child("DialogueBox").Size(1200, 80).Pos(0, 30);
        UiNode.CardFace(box.Child("Frame").Fill(-60, -190, -60, -60), Card, 28);
        var message = box.Text("MessageText", "", 46).Fill().TextComponent!;

        var titleBox = box.Image("TitleBox", Sprites.RoundedRect(24), Gold, 900, 100)
            .Anchor(AnchorPreset.Top).Pivot(0.5f, 0).Pos(0, 40);
        titleBox.ImageComponent!.Type = ImageType.Sliced;
        var title = titleBox.Text("TitleText", "", 52, Color.FromHex("#1B2333"), bold: true).Margins(20, 0, 20, 0).TextComponent!;

        var buttons = box.Row("Buttons", 40).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 1).Size(1000, 110).Pos(0, -60);
        // A question opens on NO, so a stray Enter never says yes to something like a progress reset.
        var yes = buttons.Button("YesButton", "YES", null, UiTheme.Success, 44).Preferred(300, 100).ButtonComponent!;
        var no = buttons.Button("NoButton", "NO", null, UiTheme.Danger, 44).Preferred(300, 100).MainButton().BackButton().ButtonComponent!;
        var ok = buttons.Button("OkayButton", "OK", null, UiTheme.Secondary, 44).Preferred(300, 100).MainButton().BackButton().ButtonComponent!;
        panel.Object.SetActive(false);

        return canvas.Object.AddComponent(new AlertMessage
        {
            alertPanel = panel.Object,
            titleBoxRect = titleBox.Rect,
            titleText = title,
            dialogueBoxRect = box.Rect,
            messageText = message,
            yesButton = yes,
            noButton = no,
            okayButton = ok,
            canvasRect = canvas.Rect,
        });
    }
}
