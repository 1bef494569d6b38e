using Crushfield.Game.Menus;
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

    /// <summary>The drivers behind the profile pictures, in the stored "photo" order.</summary>
    public static readonly PortraitLook[] AvatarLooks =
    [
        new("Avatar0", Color.FromHex("#E8483B"), Color.FromHex("#F1C3A0"), Color.FromHex("#5A3A22"), HairStyle.Short, Color.FromHex("#2F5FB3"), false),
        new("Avatar1", Color.FromHex("#3C78D8"), Color.FromHex("#F6D2B8"), Color.FromHex("#E8C262"), HairStyle.Long, Color.FromHex("#D8453C"), true),
        new("Avatar2", Color.FromHex("#3FAE4A"), Color.FromHex("#8D5A3B"), Color.FromHex("#1E1610"), HairStyle.Spiky, Color.FromHex("#F29A1F"), false),
        new("Avatar3", Color.FromHex("#F29A1F"), Color.FromHex("#E9B48F"), Color.FromHex("#A8432A"), HairStyle.Bun, Color.FromHex("#3FAE4A"), true),
        new("Avatar4", Color.FromHex("#9B4DCA"), Color.FromHex("#C98E68"), Color.FromHex("#2B2B2B"), HairStyle.Long, Color.FromHex("#1B2333"), true),
        new("Avatar5", Color.FromHex("#5A6478"), Color.FromHex("#F3CDB0"), Color.FromHex("#B9B4AC"), HairStyle.Short, Color.FromHex("#8A2D3B"), false),
    ];

    private static readonly Lazy<Sprite[]> _avatars = new(() => PaintAll(AvatarLooks.Length, i => Portraits.Paint(AvatarLooks[i])));
    private static readonly Lazy<Sprite[]> _genders = new(() => PaintAll(2, i => Portraits.Paint(AvatarLooks[i] with { Name = i == 0 ? "Male" : "Female" })));
    private static readonly Lazy<Sprite[]> _flags = new(() => PaintAll(Flags.Designs.Length, i => Flags.Paint(Flags.Designs[i])));

    /// <summary>Profile pictures: the wizard's list, the main menu's and the career screen's are this one list.</summary>
    public static Sprite[] Avatars => _avatars.Value;

    /// <summary>The gender choices' pictures: male (0), then female (1).</summary>
    public static Sprite[] GenderPictures => _genders.Value;

    /// <summary>The flag choices, in the stored "flag" order.</summary>
    public static Sprite[] FlagPictures => _flags.Value;

    public static readonly Color[] LogoColours =
    [
        Color.FromHex("#FF6B00"), Color.FromHex("#00B3FF"), Color.FromHex("#B4FF00"), Color.FromHex("#FF2D95"),
    ];

    /// <summary>
    /// Paints the portraits, flags, icons and widget faces on a worker while the splash shows, so
    /// the menu's first frame does not wait for them (it would wait for what is still unfinished).
    /// </summary>
    public static Task WarmUpInBackground() => Task.Run(() =>
    {
        try
        {
            _ = Avatars;
            _ = GenderPictures;
            _ = FlagPictures;
            foreach (var icon in Enum.GetValues<Icon>()) Sprites.Icon(icon);
            Sprites.ButtonFace(UiTheme.Radius);
            Sprites.CardFace(UiTheme.Radius);
            Sprites.RoundFace();
        }
        catch (Exception ex)
        {
            // Whatever failed is made again where it is first used.
            Platform.Diagnostics.Log.Warning($"menu pictures could not be made ahead: {ex.Message}");
        }
    });

    /// <summary>Paints a set of pictures side by side on worker threads.</summary>
    private static Sprite[] PaintAll(int count, Func<int, Sprite> paint)
    {
        var all = new Sprite[count];
        Parallel.For(0, count, i => all[i] = paint(i));
        return all;
    }

    /// <summary>
    /// A watch-a-video button: a slot holding the button (named <paramref name="name"/>, with the
    /// film icon as its decoration) and its label over it. The ready check hides the button's
    /// decorations until a video has loaded; the label is the slot's, so the button always says
    /// what it gives. Shape the returned slot; the button is handed out.
    /// </summary>
    public static UiNode VideoButton(UiNode parent, string name, string label, Action onClick, int fontSize, out UiNode button)
    {
        var slot = parent.Child(name + "Slot").Size(360, 100);
        button = slot.Button(name, "", onClick, ButtonRole.Video).Fill();
        button.Add<RewardReadyCheck>();
        float iconSize = MathF.Round(fontSize * 1.25f);
        float shift = (iconSize + IconBesideText.Gap) / 2f;
        var text = slot.Text("Label", label, fontSize, UiTheme.Text, TextAnchor.MiddleCenter, bold: true).Margins(12 + shift, 6, 12 - shift, 6);
        text.Add<DrawnWith>().Control = button.ButtonComponent;
        var icon = button.Image("Icon", Sprites.Icon(Icon.Video, 64), Color.White, iconSize, iconSize).Raycast(false);
        icon.ImageComponent!.PreserveAspect = true;
        var beside = slot.Add<IconBesideText>();
        beside.Label = text.TextComponent;
        beside.Icon = icon.Rect;
        slot.Add<DrawnWith>().Control = button.ButtonComponent;
        return slot;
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
    public static UiNode Choice(UiNode parent, string name, Sprite? picture, Color colour, Action onClick, float size = 150, float? height = null)
    {
        float h = height ?? size;
        var n = parent.Child(name).Size(size, h);
        n.Object.SetActive(true);
        // Round pictures get a ring; flags a rounded frame.
        var ring = h == size ? Sprites.Ring(128, 10) : Sprites.RoundedRect(16, outline: 7);
        var tick = n.Image("Tick", ring, Gold, size + 16, h + 16).Raycast(false);
        if (h != size) tick.ImageComponent!.Type = ImageType.Sliced;
        tick.Object.SetActive(false);
        n.Image("Face", picture ?? Sprites.RoundedRect(20), colour, size, h).Raycast(false);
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
