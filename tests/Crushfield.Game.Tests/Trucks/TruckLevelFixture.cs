/*
 * Builds a playable truck level inside a TestHost and exposes the pieces that tests drive or
 * inspect. The constructor does the work: within the LoadFixture callback it creates the objects,
 * wires them into the GamePlayHandler, lets the caller add more, and then activates the hub and
 * after it the level content. It then runs one second of simulation before handing over. The
 * properties initialised with null! are filled in by that callback and can be used once the
 * constructor has returned. Whoever creates the fixture must dispose it, since that disposes the
 * host.
 */
using System.Numerics;
using Crushfield.Game.Content.Level.Trucks;
using Crushfield.Game.Core;
using Crushfield.Game.Level;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Trucks;

/// <summary>
/// A small level: ground, the level controller with its sounds, camera rig and health display,
/// the driving controls, a mission tracker with a fixed destruction step of 7, and player truck 0.
/// </summary>
internal sealed class TruckLevelFixture : IDisposable
{
    public TestHost Host { get; } = new();
    public GamePlayHandler Handler { get; private set; } = null!;
    public LevelPlayHandler Missions { get; private set; } = null!;
    public PlayerTruckParts Player { get; private set; } = null!;
    public DrivingControls Controls { get; private set; } = null!;
    public Camera MainCamera { get; private set; } = null!;
    public SceneObject[] Celebrations { get; private set; } = [];
    public SceneObject PickupEffect { get; private set; } = null!;
    public SceneObject HitEffect { get; private set; } = null!;
    public Slider DestructionSlider { get; private set; } = null!;

    public const int DestructionStep = 7;

    /// <summary>
    /// The extra callback gets the GamePlay object after the wiring but before activation, so it
    /// can add components or change handler fields ahead of the first run. The caller's fixture
    /// variable is not assigned yet at that moment, so the callback must work from the object it is
    /// given.
    /// </summary>
    public TruckLevelFixture(int nosCounts = 2, Action<SceneObject>? extra = null)
    {
        Host.LoadFixture(scene =>
        {
            // Game data only: the ad network's consent form would cover the controls.
            new SceneObject("DataManager").AddComponent<DataManager>();

            var ground = new SceneObject("Ground");
            // The box is 1 high and centred at -0.5, which puts its upper face at y = 0.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(400, 1, 400) });

            // The controller is set up before it first runs, as the scene editor would.
            var hub = new SceneObject("GamePlay");
            hub.SetActive(false);
            Handler = hub.AddComponent<GamePlayHandler>();
            Handler.nosCounts = nosCounts;
            Handler.CarHit = Sound(hub, "CarHit");
            Handler.woodenSmash = Sound(hub, "WoodenSmash");
            Handler.hitClip = Sound(hub, "HitClip");
            Handler.coinCollect = Sound(hub, "CoinCollect");
            Handler.CarBlast = Sound(hub, "CarBlast");
            Handler.brakeSound = Sound(hub, "Brake");
            Handler.NosBoosterSound = new SceneObject("NosBoosterSound", hub);
            Handler.NosBoosterSound.SetActive(false);
            Handler.VideoNotPopUp = new SceneObject("VideoNotPopUp", hub);
            Handler.VideoNotPopUp.SetActive(false);

            var rig = new SceneObject("ChaseCameraRig");
            var holder = new SceneObject("Holder", rig);
            var cam = new SceneObject("MainCamera", holder);
            MainCamera = cam.AddComponent(new Camera { FieldOfView = 60f });
            // Creation order gives the camera the children HitEffect, Spare, PickupEffect and
            // Celebrations. The handler is given the rig but not these objects, so keep the
            // nesting, names and order.
            HitEffect = Inactive("HitEffect", cam);
            Inactive("Spare", cam);
            PickupEffect = Inactive("PickupEffect", cam);
            var party = new SceneObject("Celebrations", cam);
            Celebrations = [Inactive("Great", party), Inactive("Awesome", party), Inactive("Crushed", party)];
            Handler.chaseCameraRig = rig;

            var hud = UiBuilder.Canvas("Hud");
            Handler.healthImage = hud.FillImage("Health", FillMethod.Horizontal, 1f).ImageComponent;
            Handler.healthText = hud.Text("HealthText", "100%").TextComponent;
            Controls = DrivingControlsBuilder.Build(hud);
            Controls.AssignTo(Handler);
            Handler.controlsCanvas = hud.Object;

            var content = new SceneObject("LevelContent");
            content.SetActive(false);
            Missions = content.AddComponent<LevelPlayHandler>();
            // A constant step makes the slider countable: a value of 21 means 21 / 7 = 3 steps.
            // The slider ends at 100, so the count holds up to 14 steps (98).
            Missions.DrawDestructionStep = () => DestructionStep;
            Missions.targetCoinsCollection = 50;
            DestructionSlider = hud.Slider("Destruction", 0, 100, 0).SliderComponent!;
            Missions.destructionSlider = DestructionSlider;
            Missions.coinsCollectedText = hud.Text("Coins", "0/50").TextComponent;

            Player = TruckBuilder.BuildPlayer(TruckCatalogue.Cars[0], input: Controls.Buttons);
            Player.Root.Transform.Position = new Vector3(0, 1.6f, 0);
            Handler.Cars = [Player.Root];
            Handler.Levels = [content];

            extra?.Invoke(hub);
            hub.SetActive(true);
            content.SetActive(true);
        });
        // Let the truck settle on its wheels.
        Host.StepSeconds(1f);
    }

    public DataManager Data => DataManager.Instance!;
    public PlayerTriggerController Contacts => Player.Contacts;

    /// <summary>Destruction steps taken so far (each step adds exactly <see cref="DestructionStep"/>).</summary>
    public int DestructionSteps => (int)MathF.Round(DestructionSlider.Value / DestructionStep);

    public int ErrorCount => Host.LogSink.Entries.Count(e => e.Level == Platform.Diagnostics.LogLevel.Error);

    private static AudioSource Sound(SceneObject parent, string name)
        => new SceneObject(name, parent).AddComponent(new AudioSource { PlayOnAwake = false, Clip = Blip });

    /// <summary>
    /// 48000 zero samples at a rate of 48000: silent, and one clip shared by the level's sound
    /// sources.
    /// </summary>
    private static readonly AudioClip Blip = new("Blip", new float[48000], 48000);

    /// <summary>
    /// Switched off from the start, so a test that finds the object active knows something turned
    /// it on after setup.
    /// </summary>
    private static SceneObject Inactive(string name, SceneObject parent)
    {
        var o = new SceneObject(name, parent);
        o.SetActive(false);
        return o;
    }

    public void Dispose() => Host.Dispose();
}
