/*
 * Loads the real level scene and drives it with time, clicks and keys, checking intros, weather,
 * the tutorial, the look-around camera and the coin burst. The nested Level class does the setup:
 * it stores the player's choices in DataManager, loads the scene and steps once, after which a
 * test reads the scene through GamePlayHandler. Much of the state is static, such as Time, the ad
 * settings and the singletons, so the tests share one xUnit collection, which keeps them from
 * running in parallel with each other, and each disposes its Level.
 */
using Crushfield.Game.Content;
using Crushfield.Game.Core;
using Crushfield.Game.Level;
using Crushfield.Game.Presentation;
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Presentation;

/// <summary>The presentation as the real level scene builds it.</summary>
[Collection("engine")]
public sealed class LevelPresentationTests
{
    private sealed class Level : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the settings from
        /// before the constructor replaces them.
        /// </summary>
        private readonly AdsSdkSettings _saved = AdsSdkSettings.Current;
        public TestHost Host { get; } = new();

        /// <summary>
        /// The index counts from zero, so 4 is the fifth level. Tutorial defaults to 1, the value
        /// found in the data once guiding has begun; tests that want the guide pass 0.
        /// </summary>
        public Level(int index, int weather = 0, int tutorial = 1)
        {
            AdsSdkSettings.Current = new AdsSdkSettings { FillRate = 0, ConsentRequired = false };
            GameScenes.Register(Host.Engine.Scenes.Registry);
            // The boot scene comes first because it creates the persistent objects, DataManager
            // among them. The choices must be stored before the level is loaded, since the scene
            // is built from them.
            Host.LoadFixture(_ => PersistentObjects.EnsureCreated(), "Boot");
            var data = DataManager.Instance!;
            data.Current_Mode = 1;
            data.Current_Level_Demolition = index;
            data.Current_Weather = weather;
            // Weather 0 skips this and needs no unlocking; any other valid choice is unlocked so
            // that the stored weather counts as one the player owns.
            if (weather is > 0 and < WeatherUnlocks.Count) WeatherUnlocks.Unlock(weather);
            data.tutorial = tutorial;
            Host.Engine.Scenes.LoadImmediately(GameScenes.LevelIndex);
            Host.Step();
        }

        public GamePlayHandler Handler => GamePlayHandler.Instance!;

        public void Dispose()
        {
            Host.Dispose();
            AdsSdkSettings.Current = _saved;
        }
    }

    [Theory]
    [InlineData(0, 27f)]
    [InlineData(1, 26.8f)]
    [InlineData(2, 9.5f)]
    [InlineData(3, 25f)]
    [InlineData(4, 1f)]
    public void Each_level_plays_its_own_intro_and_hands_over_on_time(int index, float realSeconds)
    {
        using var level = new Level(index);
        var manager = level.Handler.tempcutscene!.GetComponent<CutSceneManager>()!;
        bool[] flags = [manager.CutScene1, manager.CutScene2, manager.CutScene3, manager.CutScene4, manager.CutScene5];
        // IndexOf finds the first flag that is set, and Single then rules out a second one, so
        // together they prove that only this level's intro is selected.
        Assert.Equal(index, Array.IndexOf(flags, true));
        Assert.Single(flags, f => f);

        // Unscaled time keeps running at the normal rate during slow motion, so the measured
        // length is what a player would sit through.
        float start = Time.UnscaledTime;
        // A ramp stunt slows time in the second intro, so its real length runs longer than its script.
        Assert.True(level.Host.StepUntil(() => level.Handler.fadeInfadeOutPanel!.ActiveSelf, 60 * 60), "no hand-over");
        float took = Time.UnscaledTime - start;
        // Most intros must be within 0.1 seconds of the expected length. Index 1 may run from 26.7
        // to 38.8 seconds to leave room for the slowed stunt.
        Assert.InRange(took, realSeconds - 0.1f, index == 1 ? realSeconds + 12f : realSeconds + 0.1f);
        // The fade panel only starts the hand-over; the objective, the normal time scale and the
        // swap from cut-scene props to gameplay props are checked once it has had time to finish.
        level.Host.StepSeconds(1.3f);
        Assert.True(level.Handler.ObjectivePanel!.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(level.Handler.gamePlayPropsSimple!.ActiveSelf);
        Assert.False(level.Handler.cutScenePropsSimple!.ActiveSelf);
    }

    [Fact]
    public void The_ramp_jump_intro_really_jumps_in_slow_motion_with_a_roll_over()
    {
        using var level = new Level(1);
        var manager = level.Handler.tempcutscene!.GetComponent<CutSceneManager>()!;
        var stunt = manager.MonsterC2M1!.GetComponent<VehicleStuntAction>()!;
        Assert.True(level.Host.StepUntil(() => stunt.hasTrigger, 60 * 25), "the truck never reached the stunt volume");
        Assert.Equal(PlayerTriggerCutScenes.RampTimeScale, Time.TimeScale);
        Assert.True(stunt.StuntRollOver);
        Assert.True(stunt.FakeTyres!.ActiveSelf);
        Assert.False(stunt.TruckWheels!.ActiveSelf);
    }

    [Theory]
    [InlineData(2, "rainWeatherItems", false)]
    [InlineData(3, "SnowWeatherItems", true)]
    [InlineData(1, "NightWeatherItems", false)]
    public void The_level_scene_shows_the_stored_weather(int weather, string group, bool snowy)
    {
        using var level = new Level(4, weather);
        var h = level.Handler;
        // Single throws if no group or more than one is active, so this also proves that the
        // weather groups exclude each other.
        Assert.Equal(group, new[] { h.SunnyWeatherItems, h.NightWeatherItems, h.rainWeatherItems, h.SnowWeatherItems }.Single(g => g!.ActiveSelf)!.Name);
        Assert.Equal(weather == 2, h.israin);
        Assert.Equal(5, h.thnuderClips.Length);
        Assert.Equal(snowy, h.SnowEviroenemnt!.ActiveSelf);
        Assert.Equal(!snowy, h.simpleEnvironment!.ActiveSelf);
    }

    [Fact]
    public void First_play_of_the_first_level_guides_through_the_controls_with_the_keys_too()
    {
        using var level = new Level(0, tutorial: 0);
        Assert.True(level.Host.StepUntil(() => level.Handler.ObjectivePanel!.ActiveInHierarchy, 60 * 40));
        // PLAY comes with the last character of the typed objective.
        Assert.True(level.Host.StepUntil(() => UiTestDriver.Find<Button>(level.Host, "PlayButton") is not null, 60 * 10));
        level.Host.Step(2);
        Assert.True(UiTestDriver.Click(level.Host, "PlayButton"));
        level.Host.Step();

        var tutorial = TutorialScript._instance!;
        Assert.True(tutorial.IsGuiding);
        // The stored flag changes as soon as guiding starts, not when it ends, so leaving halfway
        // still counts as having seen the tutorial.
        Assert.Equal(1, DataManager.Instance!.tutorial);
        Assert.True(tutorial.RacePanel!.ActiveInHierarchy);
        Assert.False(tutorial.gameplayButtons[0]!.ActiveSelf);

        // The keyboard presses the tutorial copy standing in for the gas pedal.
        level.Host.KeyDown(Key.W);
        // Holding the key long enough completes the gas step. The brake panel then replaces the
        // race panel, and the real button hidden during that step comes back.
        level.Host.StepSeconds(2.1f);
        level.Host.KeyUp(Key.W);
        Assert.True(tutorial.BrakePanel!.ActiveInHierarchy);
        Assert.False(tutorial.RacePanel.ActiveInHierarchy);
        Assert.True(tutorial.gameplayButtons[0]!.ActiveSelf);

        // Skipping partway must leave no tutorial copies behind and must give back the gameplay
        // buttons, including those whose steps were never reached.
        Assert.True(UiTestDriver.Click(level.Host, "SkipTutorialButton"));
        Assert.False(tutorial.IsGuiding);
        Assert.All(tutorial.tutorialButons, c => Assert.False(c!.ActiveSelf));
        Assert.All(tutorial.gameplayButtons.Take(5), c => Assert.True(c!.ActiveSelf));
    }

    [Fact]
    public void A_keyboard_player_is_taught_the_keys_and_finishes_the_tutorial_with_them()
    {
        using var level = new Level(0, tutorial: 0);
        Assert.True(level.Host.StepUntil(() => UiTestDriver.Find<Button>(level.Host, "PlayButton") is not null, 60 * 50));
        level.Host.Step(2);
        // Starting with Enter instead of a click keeps the keyboard as the device in use, which
        // the wording of the hints depends on.
        level.Host.TapKey(Key.Enter);
        var tutorial = TutorialScript._instance!;
        Assert.True(tutorial.IsGuiding);
        string Hint(SceneObject panel) => panel.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Value;
        Assert.Equal("HOLD W TO DRIVE FORWARD", Hint(tutorial.RacePanel!));
        var strip = level.Handler.mobileButtons!.SceneObject.GetComponent<DrivingInputHints>()!.hints!;

        // Holds a key for a stretch of game time, then steps once more after the release so the
        // game sees the key up before the next one goes down.
        void Hold(Key key, float seconds) { level.Host.KeyDown(key); level.Host.StepSeconds(seconds); level.Host.KeyUp(key); level.Host.Step(); }
        Hold(Key.W, 2.1f);
        Assert.Equal(0f, strip.Alpha); // the tutorial teaches the keys itself
        Assert.Equal("PRESS S TO SLOW DOWN. HOLD IT TO REVERSE", Hint(tutorial.BrakePanel!));
        Hold(Key.S, 1.1f);
        Hold(Key.D, 0.6f);
        Hold(Key.A, 0.6f);
        Assert.True(tutorial.NosPanel!.ActiveInHierarchy);
        Assert.Equal("PRESS SHIFT FOR A BURST OF SPEED", Hint(tutorial.NosPanel));
        Hold(Key.LeftShift, 0.6f);
        Assert.True(tutorial.ShieldPanel!.ActiveInHierarchy);
        Assert.Equal("PRESS ENTER FOR THE SHIELD AND YOU ARE READY TO CRUSH!", Hint(tutorial.ShieldPanel));
        // Enter started the level earlier and now triggers the shield, the last step, which ends
        // the guiding and lets the ordinary key hints fade in.
        level.Host.QuickTap(Key.Enter);
        Assert.False(tutorial.IsGuiding);
        level.Host.StepSeconds(0.5f);
        Assert.Equal(1f, strip.Alpha);

        // A pad player reads the pad's names.
        level.Host.Input.SetGamepadButton(GamepadButton.DPadUp, true);
        level.Host.Step();
        tutorial.RacePanel!.SetActive(true);
        level.Host.Step();
        Assert.Equal("HOLD RT TO DRIVE FORWARD", Hint(tutorial.RacePanel));
    }

    [Fact]
    public void Look_around_swaps_to_the_orbit_camera_and_back()
    {
        // This level has the shortest intro in the timing test, about one second, so the wait for
        // the objective is brief.
        using var level = new Level(4);
        Assert.True(level.Host.StepUntil(() => level.Handler.ObjectivePanel!.ActiveInHierarchy, 60 * 10));
        // PLAY comes with the last character of the typed objective.
        Assert.True(level.Host.StepUntil(() => UiTestDriver.Find<Button>(level.Host, "PlayButton") is not null, 60 * 10));
        level.Host.Step(2);
        Assert.True(UiTestDriver.Click(level.Host, "PlayButton"));
        level.Host.Step();
        // The camera object is fetched before looking around and kept, so the same object can be
        // checked as off during the orbit and on again afterwards.
        var main = GamePlayHandler.MainCamera(level.Handler.chaseCameraRig)!.SceneObject;

        Assert.True(UiTestDriver.Click(level.Host, "LookButton"));
        level.Host.PointerMove(new System.Numerics.Vector2(900, 600));
        level.Host.Step();
        UiTestDriver.Drag(level.Host, new System.Numerics.Vector2(900, 600), new System.Numerics.Vector2(1000, 600));
        var drag = SceneObject.Find("DragCamera")!;
        Assert.True(drag.ActiveSelf);
        Assert.False(main.ActiveSelf);

        Assert.True(UiTestDriver.Click(level.Host, "LookAroundBackButton"));
        Assert.False(drag.ActiveSelf);
        Assert.True(main.ActiveSelf);
    }

    [Fact]
    public void The_result_screen_burst_flies_its_coins_to_the_counter_icon()
    {
        using var level = new Level(4);
        var holder = UIManager.Instance!.CoinAnimatio!;
        var burst = holder.GetComponent<CoinAnimForGamePlay>()!;
        var coins = holder.Transform.Children.Select(c => c.SceneObject).ToArray();
        Assert.NotEmpty(coins);
        Assert.Equal("Icon", burst.upperCoinPos!.SceneObject.Name);

        UIManager.Instance.GameOverPanel!.SetActive(true);
        holder.SetActive(true);
        // Checked in mid-flight: some coin must be showing and away from its local origin. A
        // second later the coins are off and the holder has switched itself off, ready to be shown
        // again.
        level.Host.StepSeconds(0.15f);
        Assert.Contains(coins, c => c.ActiveSelf && c.Transform.LocalPosition != System.Numerics.Vector3.Zero);
        level.Host.StepSeconds(1f);
        Assert.All(coins, c => Assert.False(c.ActiveSelf));
        Assert.False(holder.ActiveSelf);
    }
}
