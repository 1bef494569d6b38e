/*
 * Checks the level's sound rules at three depths: the volume formula alone, sound components on a
 * bare test host, and a complete level scene. The bare-host tests build their objects inside
 * LoadFixture, then cause knocks or damage and read the audio sources or the roar counters. The
 * full-level test matches engines and the crowd to the trucks found in the scene.
 */
using Crushfield.Game.Content.Level;
using Crushfield.Game.Level;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Tests.Level;

/// <summary>How the level sounds: knocks as loud as they were hard, a crowd that roars at wrecks, trucks with engines.</summary>
public sealed class LevelSoundTests
{
    /// <summary>
    /// The cases pin both flat ends of the curve: 0 and 4 km/h give the floor of 0.3, 55 and 120
    /// km/h give the ceiling of 1. The comparison is to three decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f)]     // a touch is still heard
    [InlineData(4f, 0.3f)]
    [InlineData(55f, 1f)]
    [InlineData(120f, 1f)]
    public void A_knock_is_as_loud_as_it_was_fast(float kmh, float volume)
    {
        Assert.Equal(volume, LevelSoundDesign.Impacts.Volume(kmh), 3);
    }

    [Fact]
    public void Harder_knocks_are_louder_and_deeper_on_every_impact_sound()
    {
        using var host = new TestHost();
        AudioSource[] sounds = null!;
        ImpactSounds impacts = null!;
        host.LoadFixture(_ =>
        {
            sounds = [new SceneObject("CarHit").AddComponent<AudioSource>(), new SceneObject("woodenSmash").AddComponent<AudioSource>()];
            impacts = new SceneObject("Truck").AddComponent(new ImpactSounds { Sounds = sounds });
        });
        impacts.Knock(12f);
        // ToArray takes the values now. Left as a lazy query, it would read the sources after the
        // second knock and compare them with themselves.
        var soft = sounds.Select(s => (s.Volume, s.Pitch)).ToArray();
        impacts.Knock(50f);
        for (int i = 0; i < sounds.Length; i++)
        {
            Assert.True(sounds[i].Volume > soft[i].Volume, "a harder knock is louder");
            Assert.True(sounds[i].Pitch < soft[i].Pitch, "and deeper");
        }
    }

    [Fact]
    public void The_crowd_roars_a_moment_after_each_wreck_once_per_truck()
    {
        using var host = new TestHost();
        EnemyTruck[] enemies = null!;
        CrowdReaction crowd = null!;
        AudioSource roar = null!;
        host.LoadFixture(_ =>
        {
            // With 10 health, one hit of 50 wrecks a truck, so each first hit below stands for one
            // wreck.
            enemies = [.. Enumerable.Range(0, 2).Select(i => new SceneObject("Enemy" + i) { Tag = "Enemy" }.AddComponent(new EnemyTruck { totalHealth = 10 }))];
            var stand = new SceneObject("Enemies");
            LevelSoundDesign.AddCrowd(stand, enemies.Select(e => e.SceneObject));
            crowd = stand.GetComponent<CrowdReaction>()!;
            roar = stand.GetComponent<AudioSource>()!;
        });
        // A quiet second with both trucks intact must raise no roar, so the counts that follow
        // come from the wrecks.
        host.StepSeconds(1);
        Assert.Equal(0, crowd.Roars);

        enemies[0].DamageCalculate(50);
        host.Step();
        Assert.Equal(0, roar.OneShotCount); // the blast comes first
        // One step after the wreck there is still no roar, and 0.3 s later there is exactly one,
        // which bounds the delay from both sides.
        host.StepSeconds(0.3f);
        Assert.Equal(1, crowd.Roars);
        Assert.Equal(1, roar.OneShotCount);

        enemies[0].DamageCalculate(50); // already a wreck
        host.StepSeconds(0.5f);
        Assert.Equal(1, crowd.Roars);
        enemies[1].DamageCalculate(50);
        host.StepSeconds(0.5f);
        Assert.Equal(2, crowd.Roars);
    }

    [Fact]
    public void Every_truck_in_a_level_has_an_engine_and_the_grandstand_watches_every_enemy()
    {
        using var s = new LevelScenario(level: 1);
        s.StartPlaying();
        var roots = s.Host.Engine.Scenes.AllRoots().ToList();
        // Single also fails the test when the scene has no crowd or more than one. Passing true
        // takes in inactive objects.
        var crowd = roots.SelectMany(r => r.GetComponentsInChildren<CrowdReaction>(true)).Single();
        Assert.Equal(s.Tracker.totalEnemies.Length, crowd.Enemies.Length);
        var player = s.Handler.Cars[LevelScenario.Data.Current_Vehicle];
        var engines = roots.SelectMany(r => r.GetComponentsInChildren<EngineSound>(true)).ToList();
        Assert.Contains(engines, e => e.Car == player.GetComponent<CarController>());
        Assert.All(s.Tracker.totalEnemies, enemy => Assert.Contains(engines, e => e.Car == enemy.GetComponent<CarController>()));
        // Only engines that are active and enabled are held to the effects mixer group, while the
        // two checks above also accept engines on inactive objects.
        Assert.All(engines.Where(e => e.IsActiveAndEnabled), e => Assert.Same(AudioSystem.Current.Mixer.Sfx, e.Sources[0].OutputAudioMixerGroup));
    }
}
