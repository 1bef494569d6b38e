using Crushfield.Game.Content.Level.Trucks;
using Crushfield.Game.Level;
using Crushfield.Game.Tests.Level;
using Crushfield.Game.Tests.Menus;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;

namespace Crushfield.Game.Tests.Performance;

/// <summary>The steady frame allocates next to nothing on the game thread, so play never stutters on a collection.</summary>
public sealed class SteadyFrameAllocationTests
{
    /// <summary>Bytes the game thread allocates per frame, on average, over <paramref name="frames"/> frames.</summary>
    private static double BytesPerFrame(TestHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    [Fact]
    public void A_level_frame_driven_by_keys_allocates_nothing_on_average()
    {
        using var level = new LevelScenario(0, parkEnemies: false);
        level.StartPlaying();
        level.Host.KeyDown(Key.W);
        level.Host.KeyDown(Key.D);
        // Warm-up: first routines, list growth, cached texts, the mini-map's first dots.
        level.Host.Step(600);
        // The clock's text changes once a second and a hard hit makes its contact record: a few
        // bytes a frame on average, never a per-frame habit.
        double perFrame = BytesPerFrame(level.Host, 600);
        Assert.True(perFrame <= 4, $"{perFrame:0.0} B per level frame");
    }

    [Fact]
    public void A_truck_losing_parts_and_wrecked_allocates_nothing_then_or_after()
    {
        using var level = new LevelScenario(0);
        level.StartPlaying();
        var enemy = level.Tracker.totalEnemies[0].GetComponent<EnemyTruck>()!;
        var damage = enemy.GetComponent<TruckDamage>()!;
        level.Host.Step(120);

        // Down to 35 %: every part due at 60 % and below breaks off and is thrown.
        long start = GC.GetAllocatedBytesForCurrentThread();
        enemy.DamageCalculate(65);
        level.Host.Step(1);
        long breakFrame = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.NotEmpty(damage.BrokenParts);
        // The parts fly, bounce and come to rest.
        double flying = BytesPerFrame(level.Host, 180);

        start = GC.GetAllocatedBytesForCurrentThread();
        enemy.DamageCalculate(100);
        level.Host.Step(1);
        long wreckFrame = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.True(enemy.IsDead);
        // The blast, the thrown wheels and panels cleared away after 2 s, the fire and the smoke.
        double burning = BytesPerFrame(level.Host, 600);

        string figures = $"break-off frame {breakFrame} B, then {flying:0.0} B/frame; wreck frame {wreckFrame} B, then {burning:0.0} B/frame";
        // Pieces, chips, blast and crushed hulk are all built with the level. What is left: lists
        // of live renderers and behaviours growing past their largest yet, and the physics engine
        // making the wreck's bodies and its new contacts' records (it has no pools to fill ahead).
        Assert.True(breakFrame <= 2048, figures);
        Assert.True(flying <= 2, figures);
        Assert.True(wreckFrame <= 16 * 1024, figures);
        Assert.True(burning <= 12, figures);
    }

    [Fact]
    public void Smashing_the_props_builds_nothing_in_play()
    {
        using var level = new LevelScenario(0);
        level.StartPlaying();
        level.Host.Step(60);
        var player = level.Handler.ActivePlayerCar!.GetComponent<PlayerTriggerController>()!;
        var props = new List<SceneObject>();
        foreach (var tag in new[] { "box", "hut", "coin" })
            foreach (var o in SceneObject.Tagged(tag)) if (o.ActiveInHierarchy) props.Add(o);
        Assert.True(props.Count >= 10, $"only {props.Count} props to smash");


        long start = GC.GetAllocatedBytesForCurrentThread();
        foreach (var prop in props)
        {
            player.HandleTriggerEnter(prop);
            level.Host.Step(3);
        }
        // Splinters and planks fly, settle and clear away.
        level.Host.Step(600);
        double perProp = (GC.GetAllocatedBytesForCurrentThread() - start) / (double)props.Count;
        // Each wreck and burst waits built with the level (building one was 20 KB). What is left:
        // the physics engine making the planks' bodies and their contacts' records, and lists of
        // live renderers and delayed calls growing past their largest yet.
        Assert.True(perProp <= 8 * 1024, $"{perProp:0} B per prop smashed, {props.Count} props");
    }

    public enum MenuScreen { Main, Garage, Mode, Weather }

    [Theory]
    [InlineData(MenuScreen.Main)]
    [InlineData(MenuScreen.Garage)]
    [InlineData(MenuScreen.Mode)]
    [InlineData(MenuScreen.Weather)]
    public void A_menu_left_idle_allocates_nothing(MenuScreen screen)
    {
        using var menu = new MenuScene();
        string[] presses = screen switch
        {
            MenuScreen.Garage => ["PLAY"],
            MenuScreen.Mode => ["PLAY", "CONTINUE", "CustomiseNext"],
            MenuScreen.Weather => ["PLAY", "CONTINUE", "CustomiseNext", "DEMOLITION"],
            _ => [],
        };
        foreach (var press in presses) menu.Press(press);
        // Past the screen's slide-in, the first turns of the turntable and the idle pulses.
        menu.Host.StepSeconds(5f);
        double perFrame = BytesPerFrame(menu.Host, 300);
        Assert.True(perFrame == 0, $"{perFrame:0.0} B per idle {screen} frame");
    }

    [Fact]
    public void The_result_screen_counts_up_without_allocating()
    {
        using var s = new LevelScenario(level: 0);
        s.StartPlaying();
        foreach (var enemy in s.Tracker.totalEnemies) enemy.SetActive(false);
        s.Handler.remainingEnemy = 0;
        s.CollectAllCoins();
        Assert.True(s.StepUntil(() => s.Handler.finishes, 40));
        Assert.True(s.StepUntil(() => s.Shown(s.Ui.levelEarningBarC), 10), "the count never began");
        s.Host.Step(2);
        // Half a second of the level earning counting towards 500 at 600 a second.
        double perFrame = BytesPerFrame(s.Host, 30);
        Assert.InRange(s.Ui.counter1, 1f, 499f);
        Assert.True(perFrame == 0, $"{perFrame:0.0} B per count-up frame");
    }

    [Fact]
    public void The_pause_pop_up_left_open_allocates_nothing()
    {
        using var s = new LevelScenario(0);
        LevelScenario.Data.tutorial = 1;
        s.StartPlaying();
        s.Host.Step(5);
        s.Host.TapKey(Key.Escape);
        Assert.True(s.Shown(s.Ui.LevelPausePanel));
        s.Host.StepSeconds(2f);
        double perFrame = BytesPerFrame(s.Host, 300);
        Assert.True(perFrame == 0, $"{perFrame:0.0} B per frame with the pause pop-up open");
    }
}
