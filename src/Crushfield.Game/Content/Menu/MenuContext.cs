using Crushfield.Game.Menus;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Content.Menu;

/// <summary>What the panel builders of the menu scene share while it is being built.</summary>
internal sealed class MenuContext
{
    public MenuContext(UiNode root, GarageWorld world)
    {
        Root = root;
        World = world;
        Header = root.Object.AddComponent<HeaderManager>();
        Header.skyboxRotationSpeed = 1.5f;
        root.Object.AddComponent<IntegrationTimedRewards>();
    }

    public UiNode Root { get; }
    public GarageWorld World { get; }
    /// <summary>The pictures on the weather, mode and level cards.</summary>
    public CardPictures Pictures { get; init; } = null!;
    public HeaderManager Header { get; }

    public MainMenuManager MainMenu { get; set; } = null!;
    public VehicleManager Garage { get; set; } = null!;
    public VehicleCutomization Customisation { get; set; } = null!;
    public ModeManager Mode { get; set; } = null!;
    public WeatherSelection Weather { get; set; } = null!;
    public LevelManager Level { get; set; } = null!;
    public SceneObject Career { get; set; } = null!;
    public SceneObject Settings { get; set; } = null!;
    public SceneObject DailyRewards { get; set; } = null!;
    public SceneObject Wizard { get; set; } = null!;

    /// <summary>A full-screen panel under the canvas, hidden until the chain reaches it.</summary>
    public UiNode Panel(string name)
    {
        var panel = Root.Node(name).FocusLayer(modal: false);
        panel.Object.SetActive(false);
        return panel;
    }

    /// <summary>Hides one panel and shows another, with its name as the title.</summary>
    public void Open(SceneObject from, SceneObject to)
    {
        from.SetActive(false);
        to.SetActive(true);
        Header.Update_Menu_Name_Text(to.Name);
    }

    public void Wire()
    {
        Header.Panels = [MainMenu.SceneObject, Garage.SceneObject, Customisation.SceneObject, Mode.SceneObject, Weather.SceneObject, Level.SceneObject];
        Header.profileSelectionPanel = Wizard;
        MainMenu.Next_Panel = Garage.SceneObject;
        Garage.Previous_Panel = MainMenu.SceneObject;
        Garage.Next_Panel = Customisation.SceneObject;
        Customisation.Previous_Panel = Garage.SceneObject;
        Customisation.Next_Panel = Mode.SceneObject;
        Mode.Previous_Panel = Customisation.SceneObject;
        Mode.Next_Panel = Weather.SceneObject;
        Weather.Previous_Panel = Mode.SceneObject;
        Weather.Next_Panel = Level.SceneObject;
        // The selection cards fill the middle of the screen, where the garage truck stands.
        foreach (var panel in new[] { Mode.SceneObject, Weather.SceneObject, Level.SceneObject })
            panel.AddComponent(new GarageTruckHider { Trucks = World.Trucks });

        // Every button clicks at the stored interface volume (the header back button plays its own).
        foreach (var button in Root.Object.GetComponentsInChildren<Button>(includeInactive: true))
            if (button.SceneObject.Name != "HeaderBack") button.OnClick.Subscribe(Header.PlayClick);
    }
}
