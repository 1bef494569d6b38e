using Crushfield.Game.Menus;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Menu;

/// <summary>The level grid (built on every visit) and the loading screen in front of the level.</summary>
internal static class LevelPanel
{
    public const string Name = "LEVEL SELECTION";
    public const string ButtonTemplate = "LevelButton";
    /// <summary>One button per level the level scene can build.</summary>
    public static int Levels => Level.LevelDefinitions.Count;

    public static LevelManager Build(MenuContext menu)
    {
        var panel = menu.Panel(Name);
        var grid = panel.Grid("LevelGrid", new System.Numerics.Vector2(260, 260), new System.Numerics.Vector2(50, 50), Levels, TextAnchor.MiddleCenter)
            .Margins(100, 200, 100, 220);
        var pictures = menu.Pictures;
        var template = Engine.Current.Templates.Register(ButtonTemplate, () => LevelButton(pictures));
        var levels = new LevelManager
        {
            LevelsParent = grid.Object.Transform,
            LevelButtonTemplate = template,
            TotalLevelsDemolition = Levels,
            click = menu.Header.BtnClick,
        };
        panel.Object.AddComponent(levels);
        return levels;
    }

    /// <summary>
    /// A level button over the level's picture: completed mark, current mark, number, lock, in
    /// that order. A locked level's picture is dimmed under the lock; its number shows over the dimming.
    /// </summary>
    private static SceneObject LevelButton(CardPictures pictures)
    {
        var n = UiBuilder.Wrap(new SceneObject(ButtonTemplate)).Size(260, 260);
        var img = n.Add<Image>();
        img.Sprite = pictures.LevelPicture(0);
        img.Color = Platform.Rendering.Color.White;
        // The lock's shade does the dimming: the usual see-through disabled tint would let the stadium show through.
        var button = n.Add<Button>();
        button.TargetGraphic = img;
        button.DisabledColor = Platform.Rendering.Color.White;
        n.Image("Completed", Sprites.Star(64), MenuLook.Gold, 70, 70).Anchor(AnchorPreset.TopRight).Pos(-45, -45).Raycast(false).Active(false);
        n.Image("Current", Sprites.Ring(128, 10), UiTheme.Accent, 250, 250).Raycast(false).Active(false);
        var number = Number(n, "Number");
        // Dimmed, not blacked out: the locked level's picture still shows.
        var locked = n.Panel("Lock", LockedShade).Raycast(false);
        locked.Image("LockIcon", Sprites.Lock(128), MenuLook.Gold, 76, 76).Anchor(AnchorPreset.TopRight).Pos(-10, -10).Raycast(false);
        var lockedNumber = Number(locked, "LockedNumber");
        locked.Active(false);
        n.Object.AddComponent(new LevelTilePicture { Picture = img, Number = number, LockedNumber = lockedNumber, Pictures = pictures });
        return n.Object;
    }

    private static readonly Platform.Rendering.Color LockedShade = Platform.Rendering.Color.FromHex("#0B1220").WithAlpha(0.6f);

    private static Text Number(UiNode parent, string name)
    {
        // In the lower left corner, leaving the picture's middle in view.
        var text = parent.Text(name, "1", 104, UiTheme.Text, TextAnchor.LowerLeft, bold: true).Anchor(AnchorPreset.BottomLeft).Size(150, 130).Pos(18, 0)
            .Raycast(false).TextComponent!;
        // Read over any picture.
        text.ShadowColor = Platform.Rendering.Color.FromHex("#0B1220CC");
        return text;
    }

    public static void BuildLoadingPanel(MenuContext menu)
    {
        var loading = menu.Root.Panel("LoadingPanel", Platform.Rendering.Color.FromHex("#0B1220")).FocusLayer();
        loading.Text("Title", "LOADING", 80, MenuLook.Gold, bold: true).Anchor(AnchorPreset.Center).Size(900, 120).Pos(0, 120);
        var bar = MenuLook.ProgressBar(loading, "LoadingBar").Size(1100, 46).Pos(0, -40);
        var text = loading.Text("LoadingText", "0%", 44).Anchor(AnchorPreset.Center).Size(300, 70).Pos(0, -120);
        loading.Object.SetActive(false);
        menu.Level.LoadingPanel = loading;
        menu.Level.slide = bar.SliderComponent;
        menu.Level.slideText = text.TextComponent;
    }
}

/// <summary>Puts its level's picture on a level tile once the grid has numbered it, and repeats the number over the lock.</summary>
internal sealed class LevelTilePicture : Behaviour
{
    public Image? Picture;
    public Text? Number;
    public Text? LockedNumber;
    public CardPictures? Pictures;
    private string? _seen;

    protected override void LateUpdate()
    {
        if (Number is null || ReferenceEquals(Number.Value, _seen)) return;
        _seen = Number.Value;
        if (LockedNumber is not null) LockedNumber.Value = _seen;
        if (Picture is not null && Pictures is not null && int.TryParse(_seen, out int shown)) Picture.Sprite = Pictures.LevelPicture(shown - 1);
    }
}
