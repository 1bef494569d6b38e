using System.Numerics;
using Crushfield.Game.Content.Level.Trucks;
using Crushfield.Game.Menus;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Content.Menu;

/// <summary>The 3D side of the menu: the stadium, turntable, trucks, lights and cameras.</summary>
internal sealed class GarageWorld
{
    public required Camera MainCamera { get; init; }
    public required OrbitCamera Orbit { get; init; }
    public required Transform MoveAbleCam { get; init; }
    public required Transform RestView { get; init; }
    public required Transform TyreView { get; init; }
    public required Transform HeadlightView { get; init; }
    public required Transform Turntable { get; init; }
    public required SceneObject[] Trucks { get; init; }
    public required VehicleScriptable[] Cards { get; init; }
    public required Texture[] TyreTextures { get; init; }
    public required ParticleSystem Sparks { get; init; }
    public required MenuStadium Stadium { get; init; }
    public required MenuBackdrop Backdrop { get; init; }

    public static GarageWorld Build()
    {
        var sun = new SceneObject("Sun");
        var sunLight = sun.AddComponent(new Light { Intensity = 1.1f });
        sun.Transform.Rotation = MathUtil.FromEuler(50, -30, 0);

        // The turntable stands in the middle of a stadium under the player's weather, trucks idling round it.
        var stadium = MenuStadium.Build(sunLight);
        stadium.Apply(MenuStadium.BackdropWeather());
        var backdrop = new SceneObject("MenuBackdrop").AddComponent(new MenuBackdrop { Stadium = stadium });
        MenuTrucks.Build(backdrop.SceneObject);
        var padMat = new Material(Color.FromHex("#3A4150"), name: "Turntable");
        MeshObjects.Create("Turntable", MeshBuilder.Cylinder(4.2f, 0.3f, 48), padMat, localPosition: new Vector3(0, 0.15f, 0));
        var stage = new SceneObject("TruckStage");
        stage.Transform.Position = new Vector3(0, 0.3f, 0);

        var cards = VehicleCards.Cards;
        var trucks = new SceneObject[cards.Length];
        for (int i = 0; i < cards.Length; i++)
        {
            var def = TruckCatalogue.Cars[i];
            // Each truck stands on a root at its wheels' lowest point, so whatever moves the truck
            // onto the turntable puts every truck's tyres on its top.
            var stand = new SceneObject("Stand" + def.CarID + " " + def.Name);
            var display = TruckBuilder.BuildDisplay(def, stand);
            display.Root.Transform.LocalPosition = new Vector3(0, WheelClearance(display, def.Handling.WheelRadius), 0);
            trucks[i] = stand;
            trucks[i].SetActive(false);
            trucks[i].Transform.Position = stage.Transform.Position;
            var lights = display.Headlights;
            // Each shown instance hands its flares to the record, so a colour change lands on the truck on show.
            trucks[i].AddComponent(new DataAssigner { myVehcile = cards[i], lenseFlare1 = lights[0], lenseFlare2 = lights[^1] });
            // Until then the record points at this scene's model, so customising works before the truck is shown.
            cards[i].lensFlare1 = lights[0];
            cards[i].lensFlare2 = lights[^1];
        }

        var sparksObj = new SceneObject("GarageSparks");
        sparksObj.Transform.Position = new Vector3(0, 0.4f, 0);
        var sparks = sparksObj.AddComponent<ParticleSystem>();
        ParticlePresets.Apply(sparks, ParticlePreset.Confetti);
        sparks.PlayOnAwake = false;
        sparks.Loop = false;
        // Only a truck change sets it off.
        sparks.StopAndClear();

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var main = camObj.AddComponent(new Camera { FieldOfView = 50f });
        // The truck stands still facing -Z; the camera does the circling, so the close-ups below stay valid.
        var orbit = camObj.AddComponent(new OrbitCamera { Target = stage.Transform, TargetOffset = new Vector3(0, 0.4f, 0), Distance = 13f, AutoOrbitSpeed = 8f, PitchAngle = 12f, Yaw = 210f });

        // Views framed around the customisation panel's controls: the whole truck between the tabs
        // and the tyre list, the front left wheel above the list, the truck's face left of the colour card.
        var rest = View("RestView", new Vector3(-8f, 3.6f, -8f), new Vector3(0, 1.1f, 0));
        var tyreView = View("TyreView", new Vector3(-10.2f, 2.6f, -5.6f), new Vector3(-1.4f, 1.3f, -1.35f));
        var lightView = View("HeadlightView", new Vector3(-0.8f, 2.6f, -8.8f), new Vector3(-0.8f, 1.8f, -2.1f));
        var closeUp = new SceneObject("MoveAbleCam");
        closeUp.AddComponent(new Camera { FieldOfView = 45f, Depth = 1 });
        closeUp.Transform.SetPositionAndRotation(rest.Position, rest.Rotation);
        closeUp.SetActive(false);

        var textures = Level.Trucks.TyreTextures.All.ToArray();
        return new GarageWorld
        {
            MainCamera = main, Orbit = orbit, MoveAbleCam = closeUp.Transform,
            RestView = rest, TyreView = tyreView, HeadlightView = lightView,
            Turntable = stage.Transform, Trucks = trucks, Cards = cards, TyreTextures = textures, Sparks = sparks,
            Stadium = stadium, Backdrop = backdrop,
        };
    }

    /// <summary>Height of a display's origin above the bottoms of its wheels.</summary>
    internal static float WheelClearance(TruckVisualParts display, float wheelRadius)
        => wheelRadius + TruckModel.LugHeight - display.WheelMounts.Min(m => m.Y); // lug tips on the turntable

    private static Transform View(string name, Vector3 position, Vector3 lookAt)
    {
        var o = new SceneObject(name);
        o.Transform.SetPositionAndRotation(position, MathUtil.LookRotation(lookAt - position));
        return o.Transform;
    }
}
