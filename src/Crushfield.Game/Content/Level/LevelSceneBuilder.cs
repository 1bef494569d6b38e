/*
 * Assembles the playable level scene from the stored level, mode and vehicle. Build first makes
 * the arena, sounds and HUD, then the trucks, cameras and the content of one level, and finally
 * the controllers that tie them together. The HUD comes before the trucks because they need its
 * driving buttons, and before the controllers because they need its panels; the button actions are
 * filled in last to close that circle. GamePlayHandler and UIManager stay inactive while their
 * fields are set and are switched on at the very end.
 */
using System.Globalization;
using System.Numerics;
using Crushfield.Game.Content.Level.Props;
using Crushfield.Game.Content.Level.Trucks;
using Crushfield.Game.Content.Presentation;
using Crushfield.Game.Level;
using Crushfield.Game.Presentation;
using Crushfield.Game.SaveData;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Scenes;
using Crushfield.Platform.Storage;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;
using LevelTimer = Crushfield.Game.Level.Timer;

namespace Crushfield.Game.Content.Level;

/// <summary>
/// The level scene (build index 2): the arena of the stored level, the player trucks, the level's
/// content (missions, enemies, props, pick-ups, stunt zones), its intro, cameras, HUD and result
/// screens, and the controllers wired to them.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>
    /// Sizes the arrays of start positions, levels, cut scenes and enemy counts. Build asks
    /// LevelDefinitions for each index below it, and BuildLevelContent has one flag per slot, so
    /// raising it needs matching definitions and flags.
    /// </summary>
    public const int LevelSlots = 5;

    /// <summary>The level the scene is built for: the stored one in the numbered mode, else the first.</summary>
    public static int LevelToBuild()
    {
        int mode = GameDataKeys.CurrentMode.Read();
        // In any mode but 1 the stored level is neither read nor corrected.
        if (mode != 1) return 0;
        int stored = GameDataKeys.CurrentLevelDemolition.Read();
        // With five definitions, a stored 7 becomes 4 and a stored -1 becomes 0, and either result
        // is written back. A stored 3 stays as it is and causes no write.
        int level = Math.Clamp(stored, 0, LevelDefinitions.Count - 1);
        // A stored level past the last one (or below the first) would leave the scene without an
        // intro to hand over from; every reader of the stored level sees the one built instead.
        if (level != stored)
        {
            GameDataKeys.CurrentLevelDemolition.Write(level);
        }
        return level;
    }

    /// <summary>
    /// The order matters: content needs the HUD and the player's truck, the controllers need the
    /// content, and activation needs the controllers fully wired.
    /// </summary>
    public static void Build(Scene scene)
    {
        int index = LevelToBuild();
        var def = LevelDefinitions.Get(index);
        int vehicle = GameDataKeys.CurrentVehicle.Read();

        BuildEnvironment(def);
        var audio = LevelAudio.Build();

        // Player trucks, indexed like the garage; all wait hidden until the intro hands over.
        var actions = new LevelHudBuilder.Actions();
        var hud = LevelHudBuilder.Build(null, def.Look.HalfSize, actions);

        var carsRoot = new SceneObject("Cars");
        var cars = new SceneObject[TruckCatalogue.Cars.Count];
        for (int i = 0; i < cars.Length; i++)
        {
            cars[i] = TruckBuilder.BuildPlayer(TruckCatalogue.Cars[i], carsRoot, hud.Driving.Buttons).Root;
            // The trucks are parked at the first level's start whichever level is built. The start
            // of each level is kept in the positions array, which the handler receives.
            LevelLayout.Place(cars[i], LevelDefinitions.Get(0).PlayerStart, 1.2f);
            cars[i].SetActive(false);
        }
        // The cast to uint covers both ends in one comparison: -1 becomes 4294967295, which is not
        // below the length, so a negative or too large vehicle falls back to the first truck.
        var playerCar = cars[(uint)vehicle < (uint)cars.Length ? vehicle : 0];
        LevelSoundDesign.AddImpacts(cars, audio.CarHit, audio.HitClip, audio.WoodenSmash);

        var positionsRoot = new SceneObject("PlayerPositions");
        var positions = new SceneObject[LevelSlots];
        for (int i = 0; i < LevelSlots; i++)
        {
            positions[i] = new SceneObject("Level" + (i + 1).ToString(CultureInfo.InvariantCulture), positionsRoot);
            // Uses the same lift of 1.2 as the trucks, so a truck moved to its marker keeps its
            // height above the ground.
            LevelLayout.Place(positions[i], LevelDefinitions.Get(i).PlayerStart, 1.2f);
        }

        var rig = LevelCameras.ChaseRig(playerCar.Transform);
        var gameOverCamera = LevelCameras.GameOverCamera(def);

        // Level content: only the level being played is built; the other slots stay empty.
        var levelsRoot = new SceneObject("Levels");
        var levels = new SceneObject[LevelSlots];
        var cutScenesRoot = new SceneObject("CutScenes");
        var cutScenes = new SceneObject[LevelSlots];
        for (int i = 0; i < LevelSlots; i++)
        {
            // Empty objects fill the unused slots so that the arrays can be indexed by level
            // number without null entries.
            levels[i] = new SceneObject("Level" + (i + 1).ToString(CultureInfo.InvariantCulture), levelsRoot);
            levels[i].SetActive(false);
            cutScenes[i] = new SceneObject("CutScene" + (i + 1).ToString(CultureInfo.InvariantCulture), cutScenesRoot);
            cutScenes[i].SetActive(false);
            if (i != index) continue;
            // The slot is already inactive here, so the enemies, props and coins come into being
            // under a hidden parent and appear together when the slot is activated.
            BuildLevelContent(def, levels[i], hud, playerCar.Transform);
        }

        hud.Dashboard.Car = playerCar.GetComponent<CarController>();
        BuildJuice(rig, cars);

        // Timer on the driving-controls canvas: the result screens hide it, so it stops with them.
        var timerObj = new SceneObject("LevelTimer", hud.ControlsCanvas);
        // Off while the limit and the text are assigned, so the timer does not wake up without
        // them.
        timerObj.SetActive(false);
        var timer = timerObj.AddComponent<LevelTimer>();
        timer.timer = def.TimeLimitSeconds;
        timer.levelTime = hud.TimerText;
        // Writes the starting time at once, so the placeholder 00:00 is not left standing. A limit
        // of 150 seconds gives 2 minutes and 30 seconds.
        hud.TimerText.Value = LevelTimer.Format(MathF.Floor(def.TimeLimitSeconds / 60f), MathF.Floor(def.TimeLimitSeconds % 60f));
        timerObj.SetActive(true);

        hud.LevelLabel.Value = "Level " + (index + 1).ToString(CultureInfo.InvariantCulture);
        hud.ObjectiveTitle.Value = "LEVEL " + (index + 1).ToString(CultureInfo.InvariantCulture);
        // Receives the objectives of all levels, in definition order, and not just the current
        // one.
        Settings.MotionEffectsContent.TypeObjective(hud.ObjectivePanel, hud.ObjectiveText, hud.PlayButton, LevelDefinitions.All.Select(d => d.Objective).ToArray());

        var handlerObj = new SceneObject("GamePlayHandler");
        // Stays off until the last line of Build, because the fields below and the objects they
        // point to are needed before it starts.
        handlerObj.SetActive(false);
        var handler = handlerObj.AddComponent<GamePlayHandler>();
        handler.PausePanel = hud.PausePanel;
        handler.fadeInfadeOutPanel = hud.FadePanel;
        handler.chaseCameraRig = rig;
        (handler.sideViewCamPosition, handler.sideViewRotation) = LevelCameras.StuntSideView();
        handler.controlsCanvas = hud.ControlsCanvas;
        handler.MiniMap = hud.MiniMap;
        handler.buttonGroup = hud.ButtonGroup;
        handler.levelNotext = hud.LevelLabel;
        handler.levelscoreText = hud.ScoreText;
        handler.Cars = cars;
        handler.PlayerPositions = positions;
        handler.Levels = levels;
        handler.CutScenes = cutScenes;
        handler.cutscenePanel = hud.CutscenePanel;
        handler.ObjectivePanel = hud.ObjectivePanel;
        handler.VideoNotPopUp = hud.VideoNotPopUp;
        handler.CurrentMissionIndication = hud.CurrentMissionIndication;
        handler.NextMissionIndication = hud.NextMissionIndication;
        // Covers every slot, although enemies are built for the current level alone, so the
        // handler can look its count up by level index.
        handler.totalEnemyCounts = [.. Enumerable.Range(0, LevelSlots).Select(i => LevelDefinitions.Get(i).EnemyCount)];
        handler.enemyCountText = hud.EnemyCountText;
        handler.healthImage = hud.HealthImage;
        handler.healthText = hud.HealthText;
        handler.NosBoosterSound = audio.NosBooster;
        handler.nosCounts = def.StartingNos;
        // The handler is given to the driving controls first, and then the stored control settings
        // are applied.
        hud.Driving.AssignTo(handler);
        hud.Driving.ApplyStored();
        handler.Loading = hud.Loading;
        handler.slide = hud.LoadingSlider;
        handler.slideText = hud.LoadingText;
        handler.BtnClick = audio.BtnClick;
        handler.BgMusic = audio.BgMusic;
        handler.CarBlast = audio.CarBlast;
        handler.CarHit = audio.CarHit;
        handler.hitClip = audio.HitClip;
        handler.coinCollect = audio.CoinCollect;
        handler.LevelCompleteClip = audio.LevelComplete;
        handler.woodenSmash = audio.WoodenSmash;
        handler.brakeSound = audio.Brake;

        var ui = LevelResultWiring.Wire(hud, gameOverCamera, index, audio);
        var uiObj = ui.SceneObject;
        var r = hud.Result;

        // From here on the HUD's buttons do something. Pausing and the double reward go to
        // UIManager, and the rest of the buttons to the handler.
        actions.Click = () => audio.BtnClick.Play();
        actions.Pause = ui.PauseButton;
        actions.DoubleReward = ui.WatchDoubleReward;
        actions.Info = handler.ClickInfo;
        actions.PlayNow = handler.PlayNow;
        actions.Resume = handler.Pause_Resume_Button;
        actions.PauseRestart = handler.Pause_Restart_Button;
        actions.PauseHome = handler.Pause_Home_Button;
        actions.Home = handler.Game_Over_Home_Button;
        actions.Restart = handler.Game_Over_Restart_Button;
        actions.Next = handler.Game_Over_Next_Button;

        new SceneObject("ConsentFormHold").AddComponent<ConsentFormHold>();
        var keys = new SceneObject("LevelKeys").AddComponent<LevelKeys>();
        keys.PauseButton = hud.PauseButton;
        keys.ResumeButton = hud.ResumeButton;

        var pause = new SceneObject("LevelPause").AddComponent<LevelPause>();
        pause.PausePanel = hud.PausePanel;
        pause.PauseButton = hud.PauseButton;
        // The settings panel is a neighbour of the pause panel, so the search starts at their
        // parent. If it is not found, both settings fields end up null.
        pause.SettingsPanel = hud.PausePanel.Parent?.Transform.Find("PauseSettingsPanel")?.SceneObject;
        pause.SettingsCloseButton = pause.SettingsPanel?.Transform.Find("SettingsClose")?.SceneObject;

        // Called after the actions are filled in, so it receives the real operations and not the
        // empty defaults.
        LevelPresentation.Build(handler, def, hud, cars, cutScenes[index], actions);
        // Canvas 15 puts the pop-ups over the driving HUD and missions and under the objective
        // panel at 20.
        var popups = UiBuilder.Canvas("ScorePopups", 15);
        popups.Add<Effects.ScorePopups>();
        var pop = popups.Get<Effects.ScorePopups>()!;
        pop.Handler = handler;
        pop.Canvas = popups.Get<Canvas>();
        // Looked up on each call and not fixed now, because the trucks are all hidden at this
        // point. It yields the first truck that is live and active, or null when there is none.
        pop.Target = () => cars.FirstOrDefault(c => c.IsLive() && c.ActiveInHierarchy)?.Transform;

        // Warming happens while both controllers are still off, before play can begin.
        LevelWarmUp.Warm(playerCar, levels[index], cutScenes[index]);
        // UIManager is activated ahead of the handler, and both come after all the wiring above.
        uiObj.SetActive(true);
        handlerObj.SetActive(true);
    }

    /// <summary>
    /// Builds what the level definition says about the place itself: light, ground, walls, rocks
    /// and ramps. The half size h drives it all, with the walls near plus and minus h on both axes.
    /// </summary>
    private static void BuildEnvironment(LevelDefinition def)
    {
        var look = def.Look;
        RenderSettings.Sky = Sky.Sunny();
        RenderSettings.AmbientLight = new Color(0.45f, 0.46f, 0.5f);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(-52f, 35f, 0f);
        sun.AddComponent<Light>();

        var env = new SceneObject("Arena");
        float h = look.HalfSize;
        var groundMat = Stadium.StadiumBuilder.GroundMaterial(look, h);
        // The ground is 2.6 half sizes wide, so it goes on beyond the walls: with h at 50 it spans
        // 130 units and reaches 65 from the centre.
        var ground = MeshObjects.Create("Ground", Stadium.StadiumBuilder.Ground(look, h * 2.6f, def.Index + 1), groundMat, env);
        // Two units thick and centred one unit down, so its upper face lies exactly at y = 0, the
        // height that the rocks and ramps count from.
        ground.AddComponent(new BoxCollider { Size = new Vector3(h * 2.6f, 2f, h * 2.6f), Center = new Vector3(0, -1f, 0) });
        var groundRenderer = ground.GetComponent<MeshRenderer>()!;
        groundRenderer.IsStatic = true;
        groundRenderer.CastShadows = false;
        // Shares the very material instance that the ground is drawn with, so a change made
        // through it shows on the ground.
        env.AddComponent(new Stadium.StadiumSurfaces { Ground = groundMat });

        // The walls keep their plain colliders; their looks are concrete, a kerb and sponsor boards.
        foreach (var (pos, size) in Stadium.StadiumBuilder.WallBlocks(h))
        {
            var wall = new SceneObject("Wall", env);
            wall.Transform.Position = pos;
            // Extends the collider upwards only: it grows by the carry-up and moves up by half of
            // it, so the bottom stays put. A wall 4 high with a carry-up of 10 would reach from -2
            // to 12 around its centre instead of -2 to 2.
            wall.AddComponent(new BoxCollider { Size = size + new Vector3(0, PlayArea.WallCarryUp, 0), Center = new Vector3(0, PlayArea.WallCarryUp / 2, 0) });
        }
        Stadium.StadiumBuilder.WallLooks(env, look, def.Index * 3);

        // Inside the walls' inner faces.
        new SceneObject("PlayArea").AddComponent(new PlayArea { Min = new Vector2(-(h - 1f)), Max = new Vector2(h - 1f) });

        // Seeded by the level index, so a level gets the same rocks each time it is built. Adding,
        // removing or reordering the draws inside the loop changes the whole arrangement.
        var rng = new Random(def.Index * 7919 + 17);
        var rocks = new ShapeBuilder();
        for (int i = 0; i < look.Rocks; i++)
        {
            // Rocks line the walls, out of the driving lines.
            float along = (float)(rng.NextDouble() * 2 - 1) * (h - 6);
            // With h at 50, a rock lies 44 to 47 units from the centre towards its wall, and up to
            // 44 either way along it.
            float inset = h - 3f - (float)rng.NextDouble() * 3f;
            // Goes round the four walls in turn, so the rocks are spread evenly: -z, +z, -x, then
            // +x.
            var p = (i % 4) switch { 0 => new Vector3(along, 0, -inset), 1 => new Vector3(along, 0, inset), 2 => new Vector3(-inset, 0, along), _ => new Vector3(inset, 0, along) };
            float s = 1f + (float)rng.NextDouble() * 2f;
            var rock = new SceneObject("Rock", env);
            // Raised by 0.4 of its radius, so a rock is partly sunk. With radius 2 the centre is
            // at 0.8 and the sphere reaches 1.2 below the ground.
            rock.Transform.Position = p + new Vector3(0, s * 0.4f, 0);
            rock.AddComponent(new SphereCollider { Radius = s });
            // The object itself carries the collider alone. Its shape goes into the shared
            // builder, at world position, so that the rocks are drawn as one mesh.
            Stadium.StadiumBuilder.Boulder(rocks, rock.Transform.Position, s, def.Index * 131 + i);
        }
        // Has to follow the loop, when all the rocks are in the builder, and come before Build
        // turns them into a mesh.
        rocks.BakeOcclusion(reach: 1.5f, strength: 0.45f, groundY: 0f, samples: 8);
        MeshObjects.Create("Rocks", rocks.Build("Rocks"), new Material(Color.White, null, "Rock") { Specular = 0.08f }, env)
            .GetComponent<MeshRenderer>()!.IsStatic = true;

        var rampMat = LevelLayout.Mat(new Color(0.35f, 0.3f, 0.28f));
        foreach (var ramp in def.Ramps) BuildRamp(ramp, env, rampMat);
        // Comes last so that the walls, rocks and ramps are already under the arena when it is
        // combined.
        StaticBatch.Combine(env);
    }

    private static readonly Material RampWood = new(Color.White, null, "RampWood") { Specular = 0.12f };

    /// <summary>A ramp rising towards its heading, with the stunt-camera zone over its lip.</summary>
    private static void BuildRamp(RampPlacement ramp, SceneObject parent, Material mat)
    {
        var obj = new SceneObject("Ramp", parent);
        LevelLayout.Place(obj, ramp.Pose);
        // Length and height are the sides of a right triangle and the deck is its hypotenuse. A
        // ramp 8 long and 6 high tilts by about 36.9 degrees and needs a deck 10 long.
        float angle = MathF.Atan2(ramp.Height, ramp.Length) * MathUtil.Rad2Deg;
        float slope = MathF.Sqrt(ramp.Length * ramp.Length + ramp.Height * ramp.Height);
        // The deck is turned about its own centre, so it is placed at half the height; one end
        // then comes down to the ground and the other rises to the ramp's height.
        var deck = MeshObjects.Create("Deck", Stadium.StadiumBuilder.RampDeck(new Vector3(6f, 0.5f, slope)), RampWood, obj,
            new Vector3(0, ramp.Height / 2f, 0), MathUtil.FromEuler(angle, 0, 0));
        deck.AddComponent(new BoxCollider { Size = new Vector3(6f, 0.5f, slope) });
        deck.GetComponent<MeshRenderer>()!.IsStatic = true;
        // Trestles under the high end, standing on the ground.
        var legs = new ShapeBuilder();
        var steel = new Color(0.36f, 0.37f, 0.4f);
        for (int k = 1; k <= 3; k++)
        {
            // Steps from the low end at +z towards the high end at -z. For length 8 and height 6
            // the trestles stand at z 2, 0 and -2 with tops at 1.3, 2.8 and 4.3, each 0.2 under
            // the deck's centre line.
            float z = ramp.Length / 2f - ramp.Length * k / 4f;
            float top = ramp.Height * k / 4f - 0.2f;
            // Drops trestles too short to be seen. At a height of 1.6 the first would be 0.2 and
            // is left out, while the others are 0.6 and 1.0.
            if (top < 0.3f) continue;
            foreach (float x in new[] { -2.6f, 2.6f }) legs.Paint(steel).Box(new Vector3(x, top / 2, z), new Vector3(0.18f, top, 0.18f));
            legs.Paint(steel).Box(new Vector3(0, top * 0.5f, z), new Vector3(5.2f, 0.12f, 0.12f));
        }
        // A ramp 0.6 high gets no trestles at all, and this keeps it from creating an empty mesh.
        if (legs.VertexCount > 0)
            MeshObjects.Create("Trestles", legs.Build("Trestles"), RampWood, obj).GetComponent<MeshRenderer>()!.IsStatic = true;
        Settings.MotionEffectsContent.RampArrows(deck, slope);
        var zone = new SceneObject("StuntCameraZone", obj) { Tag = "stuntCamera" };
        // Placed beyond the high end, where a truck leaves the ramp. Along z the box starts 1 unit
        // before the lip and ends 13 past it, and it reaches from 1 unit below the lip to 7 above.
        zone.Transform.LocalPosition = new Vector3(0, ramp.Height + 3f, -ramp.Length / 2f - 6f);
        zone.AddComponent(new BoxCollider { Size = new Vector3(8f, 8f, 14f), IsTrigger = true });
    }

    /// <summary>
    /// Fills one level slot and sets up its mission tracker with the HUD rows and targets that the
    /// definition asks for.
    /// </summary>
    private static LevelPlayHandler BuildLevelContent(LevelDefinition def, SceneObject root, LevelHud hud, Transform player)
    {
        var missions = new SceneObject("LevelPlayHandler", root);
        var tracker = missions.AddComponent<LevelPlayHandler>();
        tracker.MissionBar = hud.MissionBar;
        tracker.CoinsCollectionBar = hud.CoinsBar;
        tracker.targetCoinsCollection = def.CoinTarget;
        tracker.coinsCollectedText = hud.CoinsText;
        tracker.destructionBar = hud.DestructionBar;
        tracker.destructionSlider = hud.DestructionSlider;
        tracker.EnemyBar = hud.EnemyBar;
        tracker.totalMissions = def.OpenMissions;
        // At most one of these flags is true, and the tracker learns which level it serves from
        // them and not from a number.
        tracker.Level0 = def.Index == 0;
        tracker.Level1 = def.Index == 1;
        tracker.Level2 = def.Index == 2;
        tracker.Level3 = def.Index == 3;
        tracker.Level4 = def.Index == 4;

        var enemies = new SceneObject("Enemies", root);
        var enemyObjects = new List<SceneObject>();
        var enemyParts = new List<EnemyTruckParts>();
        var drivers = new List<AiDriver>();
        for (int i = 0; i < def.Enemies.Count; i++)
        {
            var pose = def.Enemies[i];
            // Counting on from the level index gives the same enemy position a different catalogue
            // number in each level. Enemies start 1.5 above their pose.
            var parts = TruckBuilder.BuildEnemy(TruckCatalogue.Enemy(def.Index + i), pose.Position + new Vector3(0, 1.5f, 0),
                MathUtil.FromEuler(0, pose.Heading, 0), enemies);
            enemyObjects.Add(parts.Root);
            enemyParts.Add(parts);
            // A truck without a driver still counts as an enemy and gets a health bar; it is just
            // left out of the group to be held.
            if (parts.Driver is not null) drivers.Add(parts.Driver);
        }
        // The bars hang on the driving canvas, so they vanish with it when the results appear.
        EnemyHealthBarBuilder.Build(hud.ControlsCanvas, enemyParts);
        LevelSoundDesign.AddCrowd(enemies, enemyObjects);
        var hold = enemies.AddComponent<HoldUntilPlay>();
        hold.Drivers = [.. drivers];
        hold.Player = player;
        tracker.totalEnemies = [.. enemyObjects];

        var props = new SceneObject("Props", root);
        foreach (var p in def.Props) Prop(p, props);
        var coins = new SceneObject("Coins", root);
        foreach (var c in def.Coins) PropBuilder.Coin(c, coins);
        var pickups = new SceneObject("NosPickups", root);
        foreach (var n in def.NosPickups) PropBuilder.NosPickup(n, pickups);
        return tracker;
    }

    /// <summary>
    /// Only huts and vans are turned to the pose's heading; crates and drums use the position
    /// alone. A kind not named in the switch becomes an ice van.
    /// </summary>
    private static SceneObject Prop(PropPlacement prop, SceneObject parent)
    {
        var at = prop.Pose.Position;
        var turn = MathUtil.FromEuler(0, prop.Pose.Heading, 0);
        return prop.Kind switch
        {
            PropKind.Crate => PropBuilder.TriggerBox(at, parent, 1.6f),
            PropKind.SolidCrate => PropBuilder.SolidBox(at, parent, 2.2f),
            PropKind.Drum => PropBuilder.Drum(at, parent),
            PropKind.Hut => PropBuilder.Hut(at, turn, parent),
            _ => PropBuilder.IceVan(at, turn, parent),
        };
    }

    /// <summary>What gives hits and boosts their punch: hit-stop, skid marks, the nitrous kick and speed lines.</summary>
    private static void BuildJuice(SceneObject rig, SceneObject[] cars)
    {
        var juice = new SceneObject("Juice");
        juice.AddComponent<Effects.HitStop>();
        new SceneObject("SkidMarks", juice).AddComponent<Effects.SkidMarks>();
        var cam = GamePlayHandler.MainCamera(rig)!;
        // Trucks without a child of that name are filtered out, so Boosts can be shorter than the
        // car list and its indexes need not match. SpeedLines is null if the camera has no such
        // child.
        cam.SceneObject.AddComponent(new Effects.NitroJuice
        {
            Camera = cam.SceneObject.GetComponent<Camera>(),
            Boosts = [.. cars.Select(c => c.Transform.Find("NosBoosterParticles")?.SceneObject).Where(b => b is not null).Select(b => b!)],
            SpeedLines = cam.Find("SpeedLines")?.SceneObject,
        });
    }
}
