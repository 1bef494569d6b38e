/*
 * Checks the effects that give hits, skids, scores and nitrous their weight. The first class
 * covers the hit stop, a short near-freeze of the shared time scale that has to give way to
 * pauses, slow motion, lost focus and adverts, along with the camera shake and the impact code
 * that sets both off. The second covers skid marks, score pop-ups and the nitrous view. The tests
 * build the component in a fixture or level, step once so it starts, trigger it, and step on to
 * see it run out.
 */
using System.Numerics;
using Crushfield.Game.Content.Effects;
using Crushfield.Game.Tests.Ads;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Tests.Presentation;

public sealed class HitFeelTests
{
    /// <summary>
    /// The caller owns the host and must dispose it. The time scale is set last, after the
    /// component has started, so it is the value that a stop finds.
    /// </summary>
    private static (TestHost Host, HitStop Stop) Level(float timeScale = 1f)
    {
        var host = new TestHost();
        HitStop stop = null!;
        host.LoadFixture(_ => stop = new SceneObject("Juice").AddComponent<HitStop>());
        host.Step();
        Time.TimeScale = timeScale;
        return (host, stop);
    }

    // Slow motion after a wreck (0.5), stunts (0.25), ramps (0.4) and normal play must all come back exactly.
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    [InlineData(0.4f)]
    public void A_hit_stop_freezes_for_a_moment_of_real_time_and_restores_exactly_the_time_scale_it_found(float scale)
    {
        var (host, stop) = Level(scale);
        using var _ = host;
        Assert.True(stop.Request(0.07f));
        // The stop multiplies the scale it finds, so a slow-motion moment slows further instead of
        // jumping to a fixed speed.
        Assert.Equal(scale * HitStop.Freeze, Time.TimeScale);
        // The wait is in real time: 0.04 s is inside the 0.07 s stop and 0.14 s is past it,
        // however slow the game clock runs.
        host.StepSeconds(0.04f);
        Assert.True(stop.IsStopped);
        host.StepSeconds(0.1f);
        Assert.False(stop.IsStopped);
        // Compared without a tolerance, so a scale that came back with a rounding error would
        // fail.
        Assert.Equal(scale, Time.TimeScale);
    }

    [Fact]
    public void A_second_hard_hit_extends_the_stop_and_still_restores_the_first_time_scale()
    {
        var (host, stop) = Level();
        using var _ = host;
        stop.Request(0.07f);
        host.StepSeconds(0.05f);
        Assert.True(stop.Request(0.07f));
        // At 0.10 s the first stop alone would have ended at 0.07 s; the second, asked for at 0.05
        // s, runs to about 0.12 s.
        host.StepSeconds(0.05f);
        Assert.True(stop.IsStopped, "the second hit made the stop last longer");
        host.StepSeconds(0.1f);
        // The second request came while time was frozen, so the scale it found must not be the one
        // restored.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void What_others_set_during_a_stop_wins_and_is_not_overwritten()
    {
        var (host, stop) = Level();
        using var _ = host;
        stop.Request(0.07f);
        // The ram killed the enemy: its wreck view slows time to 0.5 in the same moment.
        Time.TimeScale = 0.5f;
        host.StepSeconds(0.2f);
        // The stop restores its scale only if nobody else has set the clock meanwhile.
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.False(stop.IsStopped);

        // A stunt's slow motion claims the clock during a stop: when the stop lets go, the stunt's hold is in effect.
        stop.Request(0.07f);
        // A claim is a hold that lies over the plain time scale until released. Letting go
        // uncovers the 0.5 from before the stop, not the frozen value.
        var stunt = host.Engine.Clock.Claim(0.25f, "stunt view");
        host.StepSeconds(0.2f);
        Assert.Equal(0.25f, Time.TimeScale);
        stunt.Release();
        Assert.Equal(0.5f, Time.TimeScale);

        // The player pauses during a stop: the pause stands.
        stop.Request(0.07f);
        Time.TimeScale = 0f;
        host.StepSeconds(0.2f);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void No_stop_while_paused_or_out_of_focus()
    {
        var (host, stop) = Level(0f);
        using var _ = host;
        Assert.False(stop.Request(0.07f));
        Assert.Equal(0f, Time.TimeScale);

        Time.TimeScale = 1f;
        ((HeadlessBackend)host.Engine.Backend).HasFocus = false;
        // The step lets the engine take in the lost focus before the stop is requested.
        host.Step();
        Assert.False(stop.Request(0.07f));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void No_stop_under_a_full_screen_advert()
    {
        using var f = new AdsFixture();
        f.Manager.RequestAndLoadInterstitialAd(0);
        f.Settle();
        f.Facade.ShowInterstitialAd_Admob();
        f.Host.Step(2);
        // Makes sure the advert is really up; without it the refusal below would prove nothing.
        Assert.NotNull(f.Sdk.Showing);
        var stop = new SceneObject("Juice").AddComponent<HitStop>();
        f.Host.Step();
        // Recorded rather than assumed to be 1, since showing an advert may itself change the time
        // scale.
        float before = Time.TimeScale;
        Assert.False(stop.Request(0.07f));
        Assert.Equal(before, Time.TimeScale);
    }

    [Fact]
    public void The_shake_kicks_the_camera_holder_and_settles_it_back_exactly_where_it_was()
    {
        using var host = new TestHost();
        CameraShake shake = null!;
        // An offset other than zero, so settling to the origin instead of the holder's own place
        // would be caught.
        var rest = new Vector3(0, 1.4f, 1.2f);
        host.LoadFixture(_ =>
        {
            var holder = new SceneObject("CameraHolder");
            holder.Transform.LocalPosition = rest;
            shake = holder.AddComponent<CameraShake>();
        });
        host.Step();
        // Add is static: the caller needs no reference to the shake, which must already have
        // started to receive it.
        CameraShake.Add(0.8f);
        host.Step(3);
        Assert.NotEqual(rest, shake.Transform.LocalPosition);
        host.StepSeconds(1f);
        Assert.Equal(0f, shake.Trauma);
        Assert.Equal(rest, shake.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, shake.Transform.LocalRotation);
    }

    [Fact]
    public void A_hard_ram_into_a_truck_sparks_shakes_and_stops_time_while_a_scrape_only_sparks()
    {
        using var host = new TestHost();
        ImpactFeedback feel = null!;
        CameraShake shake = null!;
        HitStop stop = null!;
        host.LoadFixture(_ =>
        {
            shake = new SceneObject("Holder").AddComponent<CameraShake>();
            stop = new SceneObject("Juice").AddComponent<HitStop>();
            var truck = new SceneObject("Truck");
            var sparks = ParticleSystem.Create("Sparks", ParticlePreset.Sparks, truck);
            // With no automatic play and no bursts of its own, the system's particles can come
            // from Impact alone.
            sparks.PlayOnAwake = false;
            sparks.Bursts.Clear();
            feel = truck.AddComponent(new ImpactFeedback { Sparks = sparks });
        });
        host.Step();
        // At 4.5 the hit gives sparks but neither shake nor stop; at 12 it gives both, so the
        // threshold for a hard hit on a truck lies between the two.
        feel.Impact(new Vector3(0, 1, -3), 4.5f, truck: true);
        Assert.True(feel.Sparks!.ParticleCount > 0);
        Assert.Equal(0f, shake.Trauma);
        Assert.False(stop.IsStopped);

        feel.Impact(new Vector3(0, 1, -3), 12f, truck: true);
        Assert.True(shake.Trauma > 0.3f);
        Assert.True(stop.IsStopped);
        // Long enough for the stop to run out and hand the clock back.
        host.StepSeconds(0.3f);
        Assert.Equal(1f, Time.TimeScale);
    }
}

/// <summary>
/// Tests for short-lived visuals that draw on a fixed or reused pool: each must appear on its
/// trigger, fade or finish by itself, and leave its slot or the camera as it was.
/// </summary>
public sealed class TrailsAndPopupsTests
{
    [Fact]
    public void Skid_marks_appear_where_tyres_slide_fade_away_and_reuse_the_oldest_strip_when_full()
    {
        using var host = new TestHost();
        SkidMarks marks = null!;
        host.LoadFixture(_ => marks = new SceneObject("SkidMarks").AddComponent<SkidMarks>());
        host.Step();
        marks.Add(new Vector3(0, 0, 0), new Vector3(0, 0, 1f), 1f);
        var mesh = marks.Mesh;
        Assert.Equal(1, marks.Count);
        Assert.True(mesh.Colors![0].A > 0.5f);
        // On the ground, facing up, a tyre's width across.
        var a = mesh.Vertices[0]; var b = mesh.Vertices[1]; var c = mesh.Vertices[2];
        // Counter-clockwise corners seen from above give a normal that points up, so the mark
        // faces the camera over it.
        Assert.True(Vector3.Cross(b - a, c - a).Y > 0);
        Assert.Equal(SkidMarks.Width, Vector3.Distance(a, b), 3);
        // Slightly raised, so the mark does not share a plane with the ground and flicker against
        // it.
        Assert.InRange(a.Y, 0.01f, 0.05f);

        host.StepSeconds(SkidMarks.FadeSeconds / 2);
        Assert.InRange(mesh.Colors[0].A, 0.2f, 0.5f);
        host.StepSeconds(SkidMarks.FadeSeconds / 2 + 0.5f);
        Assert.Equal(0, marks.Count);
        // An expired mark stays in the mesh with zero alpha; the buffer does not shrink.
        Assert.Equal(0f, mesh.Colors[0].A);

        // Five more marks than there are strips, so the writing position wraps past the end and
        // overwrites the oldest.
        for (int i = 0; i < SkidMarks.Capacity + 5; i++) marks.Add(new Vector3(i, 0, 0), new Vector3(i, 0, 1), 1f);
        Assert.Equal(SkidMarks.Capacity, marks.Count);
        Assert.Equal(SkidMarks.Capacity, mesh.Vertices.Length / 4);
        // Four vertices make a strip. The marks run along Z, so the mean X of a strip's first two
        // corners is its centre line, which equals the loop index: the last one is Capacity + 4.
        Assert.Equal(SkidMarks.Capacity + 4f, (mesh.Vertices[5 * 4].X + mesh.Vertices[5 * 4 + 1].X) / 2, 3); // after the first mark in strip 0, the newest went round into strip 5
    }

    [Fact]
    public void A_score_rise_pops_its_difference_over_the_truck_and_the_pop_up_goes_again()
    {
        using var level = new Trucks.TruckLevelFixture();
        var canvas = Platform.UI.UiBuilder.Canvas("ScorePopups", 15);
        var pops = canvas.Add<ScorePopups>();
        pops.Handler = level.Handler;
        pops.Canvas = canvas.Get<Platform.UI.Canvas>();
        pops.Target = () => level.Player.Root.Transform;
        // This step comes before the score changes, so the rise is measured against a score
        // already seen.
        level.Host.Step();
        level.Handler.levelScore += 25;
        level.Host.Step();
        Assert.Equal(1, pops.Showing);
        // The one showing: others wait made ahead, switched off.
        var label = canvas.Object.Transform.Children.Select(c => c.SceneObject)
            .Single(o => o.Name == "ScorePop" && o.ActiveSelf).GetComponent<Platform.UI.Text>()!;
        Assert.Equal("+25", label.Value);
        level.Host.StepSeconds(ScorePopups.Seconds + 0.1f);
        Assert.Equal(0, pops.Showing);
        // The label is switched off rather than destroyed, so it can serve a later pop-up.
        Assert.False(label.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_nitrous_kick_widens_the_view_and_gives_back_exactly_what_it_took()
    {
        using var host = new TestHost();
        Camera cam = null!;
        NitroJuice juice = null!;
        SceneObject boost = null!, lines = null!;
        host.LoadFixture(_ =>
        {
            var o = new SceneObject("MainCamera");
            cam = o.AddComponent(new Camera { FieldOfView = 60f });
            lines = new SceneObject("SpeedLines", o);
            NitroJuice.BuildSpeedLines(lines);
            lines.SetActive(false);
            boost = new SceneObject("NosBoosterParticles");
            // The boost starts off, so switching it on later is the change that sets off the kick.
            boost.SetActive(false);
            juice = o.AddComponent(new NitroJuice { Camera = cam, Boosts = [boost], SpeedLines = lines });
        });
        host.Step();
        boost.SetActive(true);
        host.Step(4);
        Assert.True(juice.IsBoosting && lines.ActiveSelf);
        // Read a few steps in, while the view is still wide.
        Assert.True(cam.FieldOfView > 62f, $"fov {cam.FieldOfView}");
        host.StepSeconds(1f);
        // The boost is still on here: the widening is a brief kick that ends by itself, whereas
        // the speed lines last until the boost is switched off.
        Assert.Equal(60f, cam.FieldOfView, 3);
        boost.SetActive(false);
        host.Step();
        Assert.False(lines.ActiveSelf);
    }
}
