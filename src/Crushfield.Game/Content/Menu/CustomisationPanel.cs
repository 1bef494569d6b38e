/*
 * Builds the customise screen and returns its VehicleCutomization, not the panel. That object gets
 * the world's cameras, views and cards first, then the tyre row and colour sliders as they are
 * made, and the controls call back into it. A separate CustomisationTabs switches between the tyre
 * list and the colour box. Both are attached to the panel only after their fields are set.
 */
using Crushfield.Game.Menus;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Menu;

/// <summary>Tyres and headlight colour of the chosen truck, under the close-up camera.</summary>
internal static class CustomisationPanel
{
    public const string Name = "CUSTOMISE";

    public static VehicleCutomization Build(MenuContext menu)
    {
        var world = menu.World;
        var panel = menu.Panel(Name);
        var custom = new VehicleCutomization
        {
            orbitCamObejct = world.Orbit,
            vehcileCards = world.Cards,
            tyreTextures = world.TyreTextures,
            MainCamera = world.MainCamera,
            moveAbleCam = world.MoveAbleCam,
            OrignalTarget = world.RestView,
            TragetCam1 = world.TyreView,
            TragetCam2 = world.HeadlightView,
        };

        panel.Text("Title", "CUSTOMISE", 60, MenuLook.Gold, bold: true).Anchor(AnchorPreset.Top).Size(900, 100).Pos(0, -80);
        // Created ahead of the tabs because their handlers capture it; its pages and tab images
        // are filled in further down, once both exist.
        var pages = new CustomisationTabs();
        var tabs = panel.Child("Tabs").Anchor(AnchorPreset.Top).Size(800, 100).Pos(0, -190);
        // Each tab does two jobs: it shows its page and moves the camera to the part being
        // changed.
        var tyresTab = tabs.Button("TYRES", "TYRES", () => { pages.Show(0); custom.ChangeCameraForTyre(); }, UiTheme.Secondary, 36).Size(340, 90).Pos(-190, 0);
        var lightsTab = tabs.Button("HEADLIGHTS", "HEADLIGHTS", () => { pages.Show(1); custom.ChangeCameraForHeadLight(); }, UiTheme.Secondary, 36).Size(340, 90).Pos(190, 0);

        var list = panel.ScrollView("TyreList", vertical: false, horizontal: true, background: MenuLook.Card)
            .Anchor(AnchorPreset.Bottom).Size(1060, 180).Pos(40, 195);
        var content = list.Content;
        var row = content.GetOrAdd<HorizontalLayoutGroup>();
        row.Spacing = 30;
        row.Padding = new Padding(30, 30, 10, 10);
        row.ChildAlignment = TextAnchor.MiddleLeft;
        // Widens the content to fit its items, which is what gives the list something to scroll.
        // Five tyres need 5 * 160 + 4 * 30 + 60 = 980 and fit in the 1060 view; six need 1170 and
        // scroll.
        content.GetOrAdd<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        for (int i = 0; i < world.TyreTextures.Length; i++)
        {
            // Copied per turn so that each button keeps its own tyre number; the loop variable
            // itself would have reached the array's length by the time of a click.
            int id = i;
            // Items are added in texture order, so the child index, the number sent to
            // ChangeTyreOfCar and the index into TyreTextures agree. Another child placed before
            // them would break that match.
            var item = content.Child("Tyre" + i).Size(160, 160).Preferred(160, 160);
            // The tick is the item's first child, drawn over its picture.
            item.Image("Tick", Sprites.Tick(64), MenuLook.Gold, 60, 60).Anchor(AnchorPreset.TopRight).Pos(-10, -10).Raycast(false).Active(false);
            item.Add<Image>().Sprite = TyreSprite(world.TyreTextures[i]);
            item.Add<Button>().OnClick.Subscribe(() => custom.ChangeTyreOfCar(id));
        }
        custom.tyreItemPanel = content.Object.Transform;
        custom.scrollRect = list.Scroll;

        var colour = panel.Box("LensColour", 560, 330, MenuLook.Card).Anchor(AnchorPreset.Right).Pos(-40, 100);
        colour.Text("Label", "HEADLIGHT COLOUR", 34, UiTheme.Text, bold: true).Anchor(AnchorPreset.Top).Size(520, 60).Pos(0, -40);
        custom.redSlider = ColourSlider(colour, "Red", -110, new Color(0.9f, 0.2f, 0.2f), custom);
        custom.greenSlider = ColourSlider(colour, "Green", -180, new Color(0.2f, 0.8f, 0.3f), custom);
        custom.blueSlider = ColourSlider(colour, "Blue", -250, new Color(0.25f, 0.45f, 0.95f), custom);

        // Order matters: the tabs call Show with 0 for tyres and 1 for headlights, so both arrays
        // must list tyres first.
        pages.Pages = [list.Object, colour.Object];
        pages.Tabs = [tyresTab.ImageComponent!, lightsTab.ImageComponent!];
        panel.Object.AddComponent(pages);

        panel.Button("CustomiseBack", "BACK", custom.OnBackClick, UiTheme.PanelLight, 40, icon: Sprites.Icon(Icon.Back)).Anchor(AnchorPreset.TopLeft).Size(300, 110).Pos(40, -40).BackButton();
        panel.Button("CustomiseNext", "NEXT", custom.OnNextClick, UiTheme.Accent, 44, icon: Sprites.Icon(Icon.Next)).Anchor(AnchorPreset.BottomRight).Size(300, 110).Pos(-40, 80).MainButton();

        panel.Object.AddComponent(custom);
        return custom;
    }

    /// <summary>
    /// Whole steps from 0 to 255 cover one colour channel. The three sliders share one handler that
    /// is told neither the channel nor the value, so each slider must also be stored on custom.
    /// </summary>
    private static Slider ColourSlider(UiNode parent, string name, float y, Color fill, VehicleCutomization custom)
    {
        var s = parent.Slider(name + "Slider", 0, 255, 255, _ => custom.OnUpdatelensColorChange(), wholeNumbers: true, fill: fill)
            .Anchor(AnchorPreset.Top).Size(460, 40).Pos(0, y);
        return s.SliderComponent!;
    }

    /// <summary>A picture of a tread for the list, cut from the tyre texture.</summary>
    private static Sprite TyreSprite(Texture tread)
    {
        // The sprite has the texture's own size, so pixels map one to one; a 64 by 64 tread takes
        // 4096 copies. It is a snapshot: later changes to the texture do not reach it.
        var sprite = new Sprite(tread.Name, tread.Width, tread.Height);
        for (int y = 0; y < tread.Height; y++)
            for (int x = 0; x < tread.Width; x++)
                sprite.SetPixel(x, y, tread.GetPixel(x, y));
        // Called once after the last pixel, so the finished picture is flagged as a whole and not
        // pixel by pixel.
        sprite.MarkChanged();
        return sprite;
    }
}
