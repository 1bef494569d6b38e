/*
 * Walks the real menu from the garage to the level grid and back, checking which screen shows and
 * whether a truck is still visible behind it. The presses form a chain: a screen is reached by its
 * predecessor's button, so the order of names matters. The second test follows the same path and
 * inspects the level tiles.
 */
using Crushfield.Game.Menus;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Menus;

/// <summary>The mode, weather and level screens of the real menu, as they draw.</summary>
public sealed class SelectionScreenTests
{
    /// <summary>
    /// Looks at the whole hierarchy, so a truck whose parent is switched off counts as hidden even
    /// if its own flag is still on.
    /// </summary>
    private static bool TruckOnShow() => VehicleManager.Live!.Vehicles.Any(t => t.ActiveInHierarchy);

    [Fact]
    public void The_garage_truck_leaves_the_turntable_for_the_selection_screens_and_is_back_with_the_garage()
    {
        using var menu = new MenuScene();
        menu.Press("PLAY");
        Assert.True(TruckOnShow());
        menu.Press("CONTINUE");
        Assert.True(TruckOnShow());
        // Pairs a button with the screen it should open, in the order a player meets them.
        foreach (var (press, screen) in new[] { ("CustomiseNext", "SELECT MODE"), ("DEMOLITION", "SELECT WEATHER"), ("WeatherNext", "LEVEL SELECTION") })
        {
            menu.Press(press);
            Assert.True(menu.Shows(screen));
            Assert.False(TruckOnShow(), $"truck showing behind {screen}");
        }
        // Going back from the level screen passes the same screens in reverse.
        foreach (var screen in new[] { "SELECT WEATHER", "SELECT MODE" })
        {
            menu.Press("HeaderBack");
            Assert.True(menu.Shows(screen));
            Assert.False(TruckOnShow(), $"truck showing behind {screen}");
        }
        menu.Press("HeaderBack");
        Assert.True(menu.Shows("CustomiseNext"));
        Assert.True(TruckOnShow(), "truck not back for customising");
        // Uses the truck's own flag this time: coming back must leave a single truck switched on,
        // not several standing on the turntable together.
        Assert.Single(VehicleManager.Live!.Vehicles, t => t.ActiveSelf);
    }

    [Fact]
    public void A_locked_level_tile_is_solid_under_its_lock()
    {
        using var menu = new MenuScene();
        foreach (var step in new[] { "PLAY", "CONTINUE", "CustomiseNext", "DEMOLITION", "WeatherNext" }) menu.Press(step);
        // Lets the tiles' entrance run before their drawn colour is read.
        menu.Host.StepSeconds(2f);
        var grid = menu.Find<RectTransform>("LevelGrid").SceneObject.Transform;
        Assert.Equal(LevelPanelCount, grid.ChildCount);
        for (int i = 0; i < grid.ChildCount; i++)
        {
            var tile = grid.GetChild(i).SceneObject;
            // On this save the first tile is open and the later ones are locked.
            bool locked = i > 0;
            Assert.Equal(locked, !tile.GetComponent<Button>()!.Interactable);
            Assert.Equal(locked, tile.Transform.Find("Lock")!.SceneObject.ActiveSelf);
            // The drawn colour is tested because a button that cannot be pressed may be tinted. An
            // alpha of 1 means nothing shows through the tile under its lock.
            Assert.Equal(1f, tile.GetComponent<Image>()!.DrawColor.A);
        }
    }

    private static int LevelPanelCount => Content.Level.LevelDefinitions.Count;
}
