using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Menu;

/// <summary>Colours, pictures and repeated widgets of the menu screens.</summary>
internal static class MenuLook
{
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Backdrop = Color.FromHex("#0B1220D8");
    public static readonly Color Card = Color.FromHex("#1B2333EE");
    /// <summary>Full screens drawn over the header bar.</summary>
    public static readonly Color Screen = Color.FromHex("#0B1220");

    public const string PrivacyPolicyLink = "https://crushfield.example.com/privacy";
    public const string MoreGamesLink = "https://crushfield.example.com/games";
    public const string CompanionGameLink = "https://crushfield.example.com/games/crushfield-rally";

    /// <summary>Profile pictures: the wizard's list and the main menu's avatars are this one list.</summary>
    public static Sprite[] Avatars { get; } =
    [
        Avatar("Avatar0", Color.FromHex("#E8483B")),
        Avatar("Avatar1", Color.FromHex("#3C78D8")),
        Avatar("Avatar2", Color.FromHex("#3FAE4A")),
        Avatar("Avatar3", Color.FromHex("#F29A1F")),
        Avatar("Avatar4", Color.FromHex("#9B4DCA")),
        Avatar("Avatar5", Color.FromHex("#5A6478")),
    ];

    public static readonly Color[] FlagColours =
    [
        Color.FromHex("#C8102E"), Color.FromHex("#002868"), Color.FromHex("#009B3A"),
        Color.FromHex("#FFB81C"), Color.FromHex("#111111"), Color.FromHex("#FFFFFF"),
    ];

    public static readonly Color[] LogoColours =
    [
        Color.FromHex("#FF6B00"), Color.FromHex("#00B3FF"), Color.FromHex("#B4FF00"), Color.FromHex("#FF2D95"),
    ];

    /// <summary>A driver silhouette on a coloured disc.</summary>
    private static Sprite Avatar(string name, Color background)
    {
        const int size = 128;
        var sprite = new Sprite(name, size, size);
        var skin = Color.FromHex("#F3F0EA");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f - size / 2f, py = y + 0.5f - size / 2f;
                float disc = MathF.Sqrt(px * px + py * py) - size / 2f + 1;
                float head = MathF.Sqrt(px * px + (py + 14) * (py + 14)) - 22;
                float sx = px / 40f, sy = (py - 44) / 30f;
                float shoulders = (MathF.Sqrt(sx * sx + sy * sy) - 1f) * 30f;
                float figure = MathF.Max(MathF.Min(head, shoulders), disc);
                float inDisc = Math.Clamp(0.5f - disc, 0f, 1f);
                float inFigure = Math.Clamp(0.5f - figure, 0f, 1f);
                var c = new Color(
                    background.R + (skin.R - background.R) * inFigure,
                    background.G + (skin.G - background.G) * inFigure,
                    background.B + (skin.B - background.B) * inFigure,
                    inDisc);
                sprite.SetPixel(x, y, c);
            }
        sprite.MarkChanged();
        return sprite;
    }

    /// <summary>A progress bar (a slider nobody drags) with a track that shows on dark screens.</summary>
    public static UiNode ProgressBar(UiNode parent, string name)
    {
        var bar = parent.Slider(name, 0f, 1f, 0f);
        bar.SliderComponent!.Interactable = false;
        if (bar.Object.Transform.Find("Background")?.SceneObject.GetComponent<Image>() is { } track) track.Color = UiTheme.PanelLight;
        if (bar.Object.Transform.Find("Handle Slide Area")?.SceneObject is { } handle) handle.SetActive(false);
        return bar;
    }

    /// <summary>A modal pop-up: a dimmed full-screen panel with a centred card.</summary>
    public static UiNode PopUp(UiNode parent, string name, string title, string message, out UiNode card)
    {
        var panel = parent.Panel(name, UiTheme.Dim).FocusLayer();
        card = panel.Box("Card", 900, 480, Card);
        card.Text("Title", title, 54, Gold, bold: true).Anchor(AnchorPreset.StretchTop).Height(110).Pos(0, -30);
        card.Text("Message", message, 38).Margins(60, 150, 60, 130);
        return panel;
    }

    /// <summary>A selectable picture or colour with its tick as first child.</summary>
    public static UiNode Choice(UiNode parent, string name, Sprite? picture, Color colour, Action onClick, float size = 150)
    {
        var n = parent.Child(name).Size(size, size);
        n.Object.SetActive(true);
        var tick = n.Image("Tick", Sprites.Ring(128, 10), Gold, size + 16, size + 16).Raycast(false);
        tick.Object.SetActive(false);
        n.Image("Face", picture ?? Sprites.RoundedRect(20), colour, size, size).Raycast(false);
        n.Add<Image>().Color = Color.Clear;
        n.Add<Button>().OnClick.Subscribe(onClick);
        return n;
    }

    /// <summary>A label and a horizontal bar (track plus fill image) for a statistic.</summary>
    public static Image StatBar(UiNode parent, string name, string label, float y, Color fill)
    {
        var row = parent.Child(name).Anchor(AnchorPreset.Top).Size(560, 56).Pos(0, y);
        row.Text("Label", label, 30, UiTheme.MutedText, TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Size(180, 56).Pos(10, 0);
        row.Image("Track", Sprites.RoundedRect(10), UiTheme.Track, 350, 26).Anchor(AnchorPreset.Right).Pos(-10, 0);
        var bar = row.FillImage("Bar", FillMethod.Horizontal, 0f, fill, Sprites.RoundedRect(10), 350, 26).Anchor(AnchorPreset.Right).Pos(-10, 0);
        return bar.ImageComponent!;
    }
}
