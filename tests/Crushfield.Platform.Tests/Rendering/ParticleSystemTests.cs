/*
 * Runs particle systems frame by frame in a test host and compares particle counts, states and
 * positions with values worked out from the settings. Make applies a test's settings and attaches
 * the system to a new object during the fixture load, and the test then steps the shared host. The
 * test framework creates a new instance of the class for each test case, so each has its own host,
 * disposed afterwards.
 */
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Platform.Tests.Drawing;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly TestHost _host = new(frameSeconds: 0.02f);
    public void Dispose() => _host.Dispose();

    private ParticleSystem Make(Action<ParticleSystem> setup, bool active = true)
    {
        ParticleSystem ps = null!;
        _host.LoadFixture(_ =>
        {
            var o = new SceneObject("Fx");
            // Has to come before the component is added, so the system joins an object that is
            // already inactive and does not start playing.
            if (!active) o.SetActive(false);
            ps = new ParticleSystem();
            // Settings go in before the system is attached, so playback that begins on activation
            // already uses them.
            setup(ps);
            o.AddComponent(ps);
        });
        return ps;
    }

    [Fact]
    public void Emission_rate_and_bursts_release_the_expected_counts()
    {
        var ps = Make(p => { p.EmissionRate = 50; p.StartLifetime = 10; p.Bursts.Add(new(0.5f, 30)); p.Duration = 5; });
        _host.StepSeconds(0.4f);
        // 50 a second for 0.4 s is about 20; the range allows for frame rounding.
        Assert.InRange(ps.ParticleCount, 18, 21);
        _host.StepSeconds(0.2f);
        // By 0.6 s the steady rate has released about 30 and the burst at 0.5 s has added 30. The
        // ten second lifetime means none has died yet.
        Assert.InRange(ps.ParticleCount, 30 + 28, 30 + 31);
    }

    [Fact]
    public void A_one_shot_system_ends_once_its_particles_have_lived()
    {
        var ps = Make(p => { p.Loop = false; p.Duration = 0.2f; p.EmissionRate = 0; p.Bursts.Add(new(0, 10)); p.StartLifetime = 0.5f; });
        _host.Step();
        Assert.Equal(10, ps.ParticleCount);
        _host.StepSeconds(0.3f);
        // At about 0.32 s the 0.2 s duration is over, but the particles born at the start live
        // until 0.5 s, so the system still counts as playing. By about 0.72 s they are gone and it
        // has ended.
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        _host.StepSeconds(0.4f);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Theory]
    [InlineData(0, 35)]   // Low keeps 35 % of the cap
    [InlineData(2, 100)]
    public void The_quality_budget_caps_particles(int level, int expected)
    {
        QualitySettings.SetQualityLevel(level);
        // A burst of 500 far exceeds the cap of 100, so the count shows the cap itself: 100 * 0.35
        // = 35 on level 0.
        var ps = Make(p => { p.MaxParticles = 100; p.EmissionRate = 0; p.StartLifetime = 10; p.Bursts.Add(new(0, 500)); });
        _host.Step(3);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Play_on_awake_starts_on_activation_and_deactivation_clears()
    {
        var ps = Make(p => { p.EmissionRate = 100; p.StartLifetime = 5; }, active: false);
        _host.StepSeconds(0.2f);
        Assert.False(ps.IsPlaying);
        ps.SceneObject.SetActive(true);
        _host.StepSeconds(0.2f);
        Assert.True(ps.ParticleCount > 0);
        ps.SceneObject.SetActive(false);
        // No step runs after the deactivation, so the clearing has to happen within SetActive.
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_world_space_particles_stay_behind()
    {
        var ps = Make(p =>
        {
            p.EmissionRate = 0; p.Bursts.Add(new(0, 5)); p.StartSpeed = 0; p.StartLifetime = 5;
            p.GravityModifier = 1; p.Shape = ParticleShape.Point; p.SimulationSpace = ParticleSpace.World; p.Loop = false;
        });
        _host.Step();
        // Moves the emitter after the burst is out. The particles' X must stay at 0; had they
        // followed the object, it would be 50.
        ps.Transform.Position = new System.Numerics.Vector3(50, 0, 0);
        _host.StepSeconds(1f);
        var p0 = ps.Particles[0];
        // With no start speed the fall is gravity's alone: half of 9.8 over one second is about
        // 4.9 down.
        Assert.InRange(p0.Position.Y, -5.5f, -4.3f); // about ½·g·t²
        Assert.Equal(0, p0.Position.X, 3);
    }

    [Fact]
    public void Zero_time_scale_freezes_particles()
    {
        var ps = Make(p => { p.EmissionRate = 0; p.Bursts.Add(new(0, 3)); p.StartLifetime = 1; p.Loop = false; });
        _host.Step();
        Crushfield.Platform.Timing.Time.TimeScale = 0;
        // Three seconds of frames outlast the one second lifetime, so the particles survive only
        // if their ageing stops too.
        _host.StepSeconds(3f);
        Assert.Equal(3, ps.ParticleCount);
    }

    [Theory]
    [InlineData(ParticlePreset.Sparks)]
    [InlineData(ParticlePreset.Smoke)]
    [InlineData(ParticlePreset.Flames)]
    [InlineData(ParticlePreset.Rain)]
    [InlineData(ParticlePreset.Snow)]
    [InlineData(ParticlePreset.CoinBurst)]
    [InlineData(ParticlePreset.Dust)]
    [InlineData(ParticlePreset.Explosion)]
    public void Every_preset_emits(ParticlePreset preset)
    {
        ParticleSystem ps = null!;
        _host.LoadFixture(_ => ps = ParticleSystem.Create("fx", preset));
        _host.StepSeconds(0.25f);
        Assert.True(ps.ParticleCount > 0);
        // NaN or infinity in a position would not change the count, so it is checked separately.
        foreach (var p in ps.Particles) Assert.True(float.IsFinite(p.Position.X) && float.IsFinite(p.Position.Y));
    }
}
