/*
 * Tests how enemy trucks take and deal damage, together with the wreck pieces, hit bar and
 * checkpoints that go with them. Each test sets up its own TruckLevelFixture. Two tests let the
 * physics produce the collision, while the others call CountHit or a neighbouring method directly
 * so that speed and timing are exact. A counted hit lowers health, updates the label and bar, and
 * is added to the level's totals; the hit that uses up the health also records a kill.
 */
using System.Numerics;
using Crushfield.Game.Content.Level.Trucks;
using Crushfield.Game.Level;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Storage;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Tests.Trucks;

public sealed class EnemyTruckTests
{
    /// <summary>A parked enemy (no driver) some way ahead of the player truck, with a health label and bar.</summary>
    private static EnemyTruckParts ParkedEnemy(TruckLevelFixture level, float distance, float health, float intensity)
    {
        // Works on a copy of the catalogue entry, so the changed health and intensity stay within
        // this test.
        var def = TruckCatalogue.Enemies[0] with { TotalHealth = health, DamageInstensity = intensity };
        var player = level.Player.Root.Transform;
        var at = player.Position + player.Forward * distance;
        // The manual input takes the place of the AI driver, and since no test feeds it, the truck
        // stays where it is put.
        var parts = TruckBuilder.BuildEnemy(def, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), input: new ManualVehicleInput());
        var hud = UiBuilder.Canvas("EnemyHud");
        // Hits write their result to this label and bar, and the tests read it back from there.
        parts.Enemy.healthText = hud.Text("EnemyHealth", health + "%").TextComponent;
        parts.Enemy.healthImage = hud.FillImage("EnemyBar", FillMethod.Horizontal, 1f).ImageComponent;
        return parts;
    }

    [Fact]
    public void Ramming_with_the_gas_held_wrecks_an_enemy_through_real_collisions()
    {
        using var level = new TruckLevelFixture();
        var enemy = ParkedEnemy(level, 22f, health: 30f, intensity: 1.5f);
        level.Host.Step();

        // Full gas from the keyboard, through the gas pedal, until the enemy is a wreck.
        level.Host.KeyDown(Key.W);
        // Gives up after 1200 frames, 20 seconds at 60 frames a second, so a truck that never hits
        // fails the test instead of hanging it.
        bool dead = level.Host.StepUntil(() => enemy.Enemy.IsDead, 60 * 20);
        level.Host.KeyUp(Key.W);

        Assert.True(dead, $"enemy health {enemy.Enemy.totalHealth}, hits {enemy.Enemy.count}");
        Assert.False(enemy.Root.ActiveSelf);
        Assert.True(enemy.Root.IsAlive, "a dead enemy is deactivated, not destroyed");
        Assert.NotNull(SceneObject.Find("EnemyWreck"));
        Assert.Equal(1, level.Data.TotalKills);
        // How many hits the wreck takes depends on the physics, so the level's total is compared
        // with the enemy's own counter and not with a fixed number.
        Assert.Equal(enemy.Enemy.count, level.Data.TotalHits);
        Assert.True(enemy.Enemy.smokeStartParticle!.ActiveSelf);
        Assert.True(level.DestructionSteps >= 1);
        // The kill leaves the game running at half speed.
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(1, Prefs.GetInt("onground", 0));
        Assert.Single(level.Celebrations, c => c.ActiveSelf);
    }

    [Fact]
    public void An_enemy_driven_by_its_ai_rams_the_parked_player_and_hurts_it()
    {
        using var level = new TruckLevelFixture();
        var player = level.Player.Root.Transform;
        var enemy = TruckBuilder.BuildEnemy(TruckCatalogue.Enemies[1], player.Position + new Vector3(30, 0, 0),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), target: player);
        Assert.NotNull(enemy.Driver);

        Assert.True(level.Host.StepUntil(() => level.Contacts.totalHealth < 100f, 60 * 20), "the enemy never got a hit in");
        // Stepping stops at the first frame with health below 100, so these figures belong to a
        // single hit: 2 to 4 health lost, 25 points scored and one hit on the enemy's counter.
        Assert.InRange(100f - level.Contacts.totalHealth, 2f, 4f);
        Assert.Equal(25, level.Handler.levelScore);
        Assert.Equal(1, enemy.Enemy.count);
    }

    /// <summary>
    /// The speed loses its fraction before it is multiplied: 37.9 counts as 37, times 2 is 74, and
    /// 100 - 74 leaves 26. In the same way 25.5 costs 25 and leaves 75. Smoke shows at 26 but not
    /// yet at 75.
    /// </summary>
    [Theory]
    [InlineData(2f, 37.9f, 100f, 26f, "26%", 0.26f, true, false)]
    [InlineData(1f, 10f, 10f, 0f, "0%", 0f, true, true)]
    [InlineData(1f, 12f, 5f, -7f, "5%", 0f, true, true)]
    [InlineData(1f, 25.5f, 100f, 75f, "75%", 0.75f, false, false)]
    [InlineData(3f, 0f, 100f, 100f, "100%", 1f, false, false)]
    public void A_counted_hit_costs_intensity_times_whole_speed(
        float intensity, float speed, float health, float expected, string label, float fill, bool smoke, bool dead)
    {
        using var level = new TruckLevelFixture();
        var enemy = ParkedEnemy(level, 40f, health, intensity);
        level.Host.Step();

        enemy.Enemy.CountHit(speed);

        Assert.Equal(expected, enemy.Enemy.totalHealth);
        // A hit that takes health below zero leaves the label alone: 5 - 12 gives -7 and the text
        // stays "5%". Landing exactly on zero does write "0%".
        Assert.Equal(label, enemy.Enemy.healthText!.Value);
        // The bar stops at empty, so a health of -7 also reads as 0.
        Assert.Equal(fill, enemy.Enemy.healthImage!.FillAmount, 3);
        Assert.Equal(smoke, enemy.Enemy.smokeStartParticle!.ActiveSelf);
        Assert.Equal(dead, enemy.Enemy.IsDead);
        // One destruction step for each counted hit, whatever it costs; even the hit at speed 0
        // makes one.
        Assert.Equal(1, level.DestructionSteps);
        Assert.Equal(dead ? 1 : 0, level.Data.TotalKills);
    }

    [Fact]
    public void Hits_inside_the_three_second_cooldown_are_ignored_and_every_counted_hit_is_recorded()
    {
        using var level = new TruckLevelFixture();
        var enemy = ParkedEnemy(level, 40f, 100f, 1f).Enemy;
        level.Host.Step();

        enemy.CountHit(10f);
        level.Host.StepSeconds(2f);
        enemy.CountHit(10f);
        Assert.Equal(90f, enemy.totalHealth);
        // This brings the third hit to 3.1 seconds after the first but only 1.1 after the ignored
        // one. It counts, so an ignored hit does not start the cooldown again.
        level.Host.StepSeconds(1.1f);
        enemy.CountHit(10f);
        Assert.Equal(80f, enemy.totalHealth);
        Assert.Equal(2, enemy.count);
        Assert.Equal(2, level.Data.TotalHits);
        Assert.Equal(0, level.Data.TotalKills);
    }

    [Fact]
    public void Only_the_player_hurts_an_enemy_and_a_dead_one_takes_no_more()
    {
        using var level = new TruckLevelFixture();
        var enemy = ParkedEnemy(level, 40f, 10f, 1f).Enemy;
        level.Host.Step();

        // A collision with something other than the player must not even reach the hit counter.
        enemy.HandleCollision(new SceneObject("Crate") { Tag = "box" });
        Assert.Equal(0, enemy.count);

        enemy.CountHit(30f);
        Assert.True(enemy.IsDead);
        level.Host.StepSeconds(3.5f);
        // Both ways in are tried on the dead truck, the damage step alone and a whole hit; neither
        // may add a second kill or another hit.
        enemy.DamageCalculate(50f);
        enemy.CountHit(30f);
        Assert.Equal(1, level.Data.TotalKills);
        Assert.Equal(1, enemy.count);
    }

    [Fact]
    public void After_a_truck_change_damage_follows_the_new_truck()
    {
        using var level = new TruckLevelFixture();
        var enemy = ParkedEnemy(level, 40f, 100f, 1f).Enemy;
        var second = TruckBuilder.BuildPlayer(TruckCatalogue.Cars[1]);
        second.Root.SetActive(false);
        // Current_Change_Vehicle is an index into this array, so setting it to 1 below picks the
        // second truck.
        level.Handler.Cars = [level.Player.Root, second.Root];
        level.Host.Step();
        Assert.Same(level.Player.Controller, enemy.playerCarController);

        level.Data.Current_Change_Vehicle = 1;
        // The enemy keeps a reference to the player's controller, and this call is what moves it
        // to the newly chosen truck.
        enemy.UpdatePlayerController();
        Assert.Same(second.Controller, enemy.playerCarController);
    }

    [Fact]
    public void Wreck_pieces_fly_apart_and_are_gone_after_two_seconds_of_game_time()
    {
        using var level = new TruckLevelFixture();
        var wreck = Content.Level.Props.PropBuilder.BoxWreck.Instantiate(new Vector3(20, 1, 20), Quaternion.Identity);
        // Picks a piece other than the wreck's root, so that the lifetime of both can be checked
        // at the end.
        var piece = wreck.GetComponentsInChildren<DestroyTrcuk>().First(p => p.SceneObject != wreck);
        level.Host.StepSeconds(0.1f);
        Assert.InRange(piece.forceAmount, 15f, 24f);
        Assert.True(piece.randomDirection.Length() <= 1f);
        Assert.True(piece.rb!.Velocity.Length() > 0.1f);

        // At half speed the next 2 seconds add only 1 second of game time, about 1.1 in all, so
        // the wreck is still there. The 2.1 seconds after that add 1.05 more, which takes it past
        // 2.
        Time.TimeScale = 0.5f;
        level.Host.StepSeconds(2f);
        Assert.True(wreck.IsAlive, "half speed stretches the lifetime");
        level.Host.StepSeconds(2.1f);
        Assert.False(wreck.IsAlive);
        Assert.False(piece.SceneObject.IsAlive);
    }

    [Fact]
    public void Hit_indicator_and_checkpoints_light_in_order()
    {
        using var level = new TruckLevelFixture();
        var marks = new[] { new SceneObject("Hit1"), new SceneObject("Hit2") };
        foreach (var m in marks) m.SetActive(false);
        var image = new SceneObject("HitImage");
        var safe = new SceneObject("SafeDrive");
        image.SetActive(false);
        safe.SetActive(false);
        var bar = new SceneObject("HitBar").AddComponent(new BusHitCountBar { hitObject = marks, hitImage = image, safrDriveIndication = safe });
        // The count starts at one while the array starts at zero, so a count of 2 lights marks[1].
        bar.setHitBarCount(2);
        Assert.True(marks[1].ActiveSelf && image.ActiveSelf && safe.ActiveSelf);
        // The two indications have different lifetimes: after 1 second the hit image is gone and
        // the safe-drive sign still shows, after 4 the sign is gone as well. The mark itself stays
        // lit.
        level.Host.StepSeconds(1f);
        Assert.False(image.ActiveSelf);
        Assert.True(safe.ActiveSelf);
        level.Host.StepSeconds(3f);
        Assert.False(safe.ActiveSelf);
        Assert.True(marks[1].ActiveSelf);

        var points = new[] { new SceneObject("C0"), new SceneObject("C1") };
        foreach (var p in points) p.SetActive(false);
        var checks = new SceneObject("Checks").AddComponent(new CheckPoints { Checkpoints = points });
        // The first checkpoint lights without a call, once the component has had a frame.
        level.Host.Step();
        Assert.True(points[0].ActiveSelf);
        checks.CallCheckpoints();
        // With two points, this second call takes CheckID to 2, the length of the array, and must
        // not try to light a point there.
        checks.CallCheckpoints();
        Assert.True(points[1].ActiveSelf);
        Assert.Equal(2, checks.CheckID);
    }
}
