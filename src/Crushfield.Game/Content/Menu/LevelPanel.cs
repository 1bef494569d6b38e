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
        var template = Engine.Current.Templates.Register(ButtonTemplate, LevelButton);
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

    /// <summary>A level button: completed mark, current mark, number, lock icon, in that order.</summary>
    private static SceneObject LevelButton()
    {
        var n = UiBuilder.Wrap(new SceneObject(ButtonTemplate)).Size(260, 260);
        var img = n.Add<Image>();
        img.Sprite = Sprites.RoundedRect(36);
        img.Type = ImageType.Sliced;
        img.Color = MenuLook.Card;
        n.Add<Button>().TargetGraphic = img;
        n.Image("Completed", Sprites.Star(64), MenuLook.Gold, 70, 70).Anchor(AnchorPreset.TopRight).Pos(-45, -45).Raycast(false).Active(false);
        n.Image("Current", Sprites.Ring(128, 10), UiTheme.Accent, 250, 250).Raycast(false).Active(false);
        n.Text("Number", "1", 110, UiTheme.Text, bold: true);
        n.Panel("Lock", UiTheme.Dim).Raycast(false).Do(l => l.Image("LockIcon", Sprites.Lock(128), MenuLook.Gold, 110, 110).Raycast(false)).Active(false);
        return n.Object;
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
