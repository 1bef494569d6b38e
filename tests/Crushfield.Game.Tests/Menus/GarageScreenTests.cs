/*
 * Judges the real menu by what reaches the screen: world points are projected through the main
 * camera, and the UI is asked whether a control lies over them. Garage opens the screen, Tyres
 * finds the shown truck's wheels, Centres turns them into points and Uncovered checks those. The
 * garage has to be open before GarageOf is used, because that reads the static live
 * VehicleManager.
 */
using System.Numerics;
using Crushfield.Game.Menus;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Menus;

/// <summary>The garage and customisation screens at 1920x1080, as a player sees them.</summary>
public sealed class GarageScreenTests
{
    /// <summary>
    /// The caller owns the returned scene and disposes it. The second of stepping lets the garage
    /// settle before anything is measured.
    /// </summary>
    private static MenuScene Garage()
    {
        var menu = new MenuScene();
        menu.Press("PLAY");
        menu.Host.StepSeconds(1f);
        return menu;
    }

    private static VehicleManager GarageOf(MenuScene menu) => VehicleManager.Live!;

    /// <summary>
    /// Leaves out inactive, disabled and meshless renderers, so bounds and wheels come only from
    /// parts that can be drawn.
    /// </summary>
    private static IEnumerable<MeshRenderer> Renderers(SceneObject truck)
        => truck.GetComponentsInChildren<MeshRenderer>().Where(r => r.IsActiveAndEnabled && r.Mesh is not null);

    private static (Vector3 Min, Vector3 Max) Bounds(MeshRenderer r) => Presentation.RendererBounds.World(r);

    /// <summary>The shown truck's tyres, found by the tyre material its record holds.</summary>
    private static List<MeshRenderer> Tyres(VehicleManager garage)
    {
        // The truck's number picks both its card and the slot in that card's TyreMaterial. Meshes
        // are matched by reference, so one wearing an equal copy would not count as a tyre.
        int i = garage.CurrentVehicle;
        var tyre = garage.VehiclesCard[i].TyreMaterial[i];
        return Renderers(garage.Vehicles[i]).Where(r => ReferenceEquals(r.Material, tyre)).ToList();
    }

    /// <summary>Asserts each world point shows on screen with no control over it.</summary>
    private static void Uncovered(MenuScene menu, IEnumerable<Vector3> points, string what)
    {
        var ui = UiModule.For(menu.Host.Engine);
        // Brings the control rectangles up to date first; after a tab switch the raycast could
        // otherwise test the old layout.
        ui.UpdateLayout();
        var camera = Camera.Main!;
        foreach (var p in points)
        {
            var s = camera.WorldToScreenPoint(p, 1920, 1080);
            // Z must be positive because a point behind the camera can still project to
            // coordinates inside the screen.
            Assert.True(s.Z > 0 && s.X is > 0 and < 1920 && s.Y is > 0 and < 1080, $"{what} at {s} is off screen");
            var over = ui.Raycast(new Vector2(s.X, s.Y));
            Assert.True(over is null, $"{what} at {s} through {camera.SceneObject.Name} at {camera.Transform.Position} is covered by {over?.SceneObject.Name}");
        }
    }

    /// <summary>The middle and the bottom of each renderer's bounds.</summary>
    private static IEnumerable<Vector3> Centres(IEnumerable<MeshRenderer> renderers)
        => renderers.SelectMany(r => { var (lo, hi) = Bounds(r); var c = (lo + hi) / 2; return new[] { c, c with { Y = lo.Y + 0.05f } }; });

    [Fact]
    public void Owned_trucks_read_owned_and_a_bought_one_does_too()
    {
        using var menu = Garage();
        var price = menu.Find<Text>("PriceText");
        var coin = menu.Find<RectTransform>("PriceTag").SceneObject.Transform.Find("CoinIcon")!.SceneObject;
        Assert.Equal("OWNED", price.Value);
        Assert.False(coin.ActiveInHierarchy);
        menu.Press("Next");
        // The second truck is not owned, so the same label now shows its price, with the coin
        // beside it.
        Assert.Equal("2000", price.Value);
        Assert.True(coin.ActiveInHierarchy);
        // Exactly the price, so the purchase goes through with nothing to spare.
        Crushfield.Game.Core.DataManager.Instance!.Currency = 2000;
        menu.Press("BUY");
        Assert.Equal("OWNED", price.Value);
    }

    [Fact]
    public void Every_truck_stands_on_the_turntable_with_its_wheels_in_view()
    {
        using var menu = Garage();
        var garage = GarageOf(menu);
        float top = garage.currentPosOFtruck!.Position.Y;
        // Next moves on by one at the end of each pass, so as many passes as trucks show each
        // once. The truck is looked up through CurrentVehicle, not n, so the loop need not start
        // at truck 0.
        for (int n = 0; n < garage.Vehicles.Length; n++)
        {
            var truck = garage.Vehicles[garage.CurrentVehicle];
            float lowest = Renderers(truck).Min(r => Bounds(r).Min.Y);
            // The lowest drawn point may sink 0.02 into the turntable or float 0.06 above it.
            Assert.InRange(lowest, top - 0.02f, top + 0.06f);
            // Each wheel gives two points, its centre and one 0.05 above its bottom: bounds from Y
            // 1.0 to 1.8 give 1.4 and 1.05.
            Uncovered(menu, Centres(Tyres(garage)), truck.Name + " wheel");
            menu.Press("Next");
            menu.Host.StepSeconds(0.5f);
        }
    }

    [Fact]
    public void Each_customisation_tab_shows_its_own_controls_and_leaves_the_truck_in_view()
    {
        using var menu = Garage();
        menu.Press("CONTINUE");
        menu.Host.StepSeconds(0.5f);
        // The tyre tab is the one open on arrival, without a press.
        Assert.True(menu.Shows("TyreList"));
        Assert.False(menu.Shows("LensColour"));
        Uncovered(menu, Centres(Tyres(GarageOf(menu))), "wheel");

        menu.Press("HEADLIGHTS");
        menu.Host.StepSeconds(1.2f); // the camera's glide
        Assert.True(menu.Shows("LensColour"));
        Assert.False(menu.Shows("TyreList"));
        var card = GarageOf(menu).VehiclesCard[GarageOf(menu).CurrentVehicle];
        // The flares on the card mark where the headlights are, so their positions serve as the
        // points to check.
        Uncovered(menu, [card.lensFlare1!.Transform.Position, card.lensFlare2!.Transform.Position], "headlight");

        // Going back repeats the first check, so the camera has to return to a view of the wheels
        // and the tab has to hide the colour controls.
        menu.Press("TYRES");
        menu.Host.StepSeconds(1.2f);
        Assert.True(menu.Shows("TyreList"));
        Assert.False(menu.Shows("LensColour"));
        Uncovered(menu, Centres(Tyres(GarageOf(menu))), "wheel");
    }
}
