/*
 * Checks what touching something does to the level's score, destruction steps, coins and truck
 * health, and to the touched object itself. Contacts arrive in two ways: props built around or
 * above the truck reach the contact code through physics steps, while the remaining tests call its
 * handlers directly and need no overlap. Both ways report into one TruckLevelFixture, and xUnit
 * builds a new instance of the class for each test case, so score and health start over. Breaking
 * and wreck removal take time, so the host must be stepped before they can be seen.
 */
using System.Numerics;
using Crushfield.Game.Content.Level.Props;
using Crushfield.Game.Level;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Tests.Trucks;

public sealed class PlayerContactTests : IDisposable
{
    private readonly TruckLevelFixture _level = new();
    public void Dispose() => _level.Dispose();

    private Vector3 TruckPosition => _level.Player.Root.Transform.Position;

    /// <summary>
    /// Turns the kind text of a test row into a freshly built prop. An unlisted text throws, so a
    /// new row with a new kind needs an arm here first.
    /// </summary>
    private SceneObject Spawn(string kind, Vector3 at) => kind switch
    {
        "box" => PropBuilder.TriggerBox(at),
        "drum" => PropBuilder.Drum(at),
        "hut" => PropBuilder.Hut(at, Quaternion.Identity),
        "iceVan" => PropBuilder.IceVan(at, Quaternion.Identity),
        "coin" => PropBuilder.Coin(at),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [InlineData("box", 25, 0, 0, true)]
    [InlineData("drum", 25, 1, 0, true)]
    [InlineData("hut", 25, 1, 0, true)]
    [InlineData("iceVan", 0, 1, 0, false)]
    [InlineData("coin", 45, 0, 1, false)]
    public void Driving_into_a_prop_scores_fills_and_counts_as_the_level_expects(string kind, int score, int steps, int coins, bool destroyed)
    {
        // The prop appears around the truck, so the physics step reports the overlap.
        var prop = Spawn(kind, TruckPosition - new Vector3(0, 1.2f, 0));
        _level.Host.StepSeconds(0.3f);

        Assert.Equal(score, _level.Handler.levelScore);
        Assert.Equal(steps, _level.DestructionSteps);
        Assert.Equal(coins, _level.Missions.CoinsCollected);
        Assert.False(prop.ActiveSelf);
        // Being switched off and being destroyed are separate results: the ice van and the coin go
        // inactive but stay alive, while the box, drum and hut are gone for good.
        Assert.Equal(destroyed, !prop.IsAlive);
        if (score > 0) Assert.Equal(score, _level.Data.HitScore);
    }

    [Fact]
    public void A_drum_flashes_the_hit_effect_and_a_hut_leaves_its_wreck()
    {
        Spawn("drum", TruckPosition - new Vector3(0, 1.2f, 0));
        _level.Host.StepSeconds(0.1f);
        Assert.True(_level.HitEffect.ActiveSelf);

        Spawn("hut", TruckPosition - new Vector3(0, 1.2f, 0));
        _level.Host.StepSeconds(0.1f);
        Assert.NotNull(SceneObject.Find("HutWreck"));
        // The wreck is there 0.1 s after the hut appears and gone 2.1 s later, which pins its
        // lifetime to between those two moments.
        _level.Host.StepSeconds(2.1f);
        Assert.Null(SceneObject.Find("HutWreck"));
    }

    [Fact]
    public void A_solid_box_that_lands_on_the_truck_scores_fills_and_breaks_a_moment_later()
    {
        var box = PropBuilder.SolidBox(TruckPosition + new Vector3(0, 3.5f, 0));
        // Stepping stops at the first step that shows a score, so the checks below see the moment
        // of contact. That is why the box must still be active here and broken only 0.1 s later.
        Assert.True(_level.Host.StepUntil(() => _level.Handler.levelScore > 0, 120));
        Assert.Equal(25, _level.Handler.levelScore);
        Assert.Equal(1, _level.DestructionSteps);
        Assert.True(box.ActiveSelf, "the box breaks after a short delay");
        _level.Host.StepSeconds(0.1f);
        Assert.False(box.ActiveSelf);
        Assert.NotNull(SceneObject.Find("BoxWreck"));
    }

    [Fact]
    public void Two_solid_boxes_hit_together_both_break()
    {
        var first = PropBuilder.SolidBox(new Vector3(30, 0, 0));
        var second = PropBuilder.SolidBox(new Vector3(34, 0, 0));
        _level.Host.Step();
        // Both hits arrive with no step between them, so two delayed breaks are pending at once.
        // If the second replaced the first, the first box would stay active.
        _level.Contacts.HandleCollision(first);
        _level.Contacts.HandleCollision(second);
        _level.Host.StepSeconds(0.1f);
        Assert.False(first.ActiveSelf);
        Assert.False(second.ActiveSelf);
        Assert.Equal(2, _level.DestructionSteps);
    }

    private SceneObject EnemyStandIn() => new("EnemyBody") { Tag = "Enemy" };

    [Fact]
    public void Enemy_rams_cost_health_once_per_two_seconds()
    {
        var enemy = EnemyStandIn();
        var contacts = _level.Contacts;

        contacts.HandleCollision(enemy);
        float afterFirst = contacts.totalHealth;
        // The loss may vary from 2 to 4, so the checks after this one work from the measured
        // value. A loss of 3, for example, must give a fill of 0.97 and the text "97%".
        Assert.InRange(100f - afterFirst, 2f, 4f);
        Assert.Equal(100f - afterFirst, contacts.damge);
        Assert.Equal(afterFirst / 100f, _level.Handler.healthImage!.FillAmount, 3);
        Assert.Equal(afterFirst + "%", _level.Handler.healthText!.Value);
        Assert.Equal(25, _level.Handler.levelScore);

        // The ram at 1 s is ignored and must not restart the wait: the next one comes 2.1 s after
        // the first but only 1.1 s after the ignored one, and it counts.
        _level.Host.StepSeconds(1f);
        contacts.HandleCollision(enemy);
        Assert.Equal(afterFirst, contacts.totalHealth);

        _level.Host.StepSeconds(1.1f);
        contacts.HandleCollision(enemy);
        Assert.True(contacts.totalHealth < afterFirst);
        Assert.Equal(50, _level.Handler.levelScore);
    }

    [Fact]
    public void The_last_hit_replaces_the_truck_with_its_wreck_and_the_level_carries_on()
    {
        var contacts = _level.Contacts;
        // Health of 3 against a hit of 4 would end at -1, yet the bar must stop at 0. The label
        // keeps its "3%", so the fatal hit does not rewrite the text.
        contacts.totalHealth = 3;
        _level.Handler.healthText!.Value = "3%";
        contacts.healthText = _level.Handler.healthText;

        contacts.DamageCalculate(4);
        Assert.Equal(0f, _level.Handler.healthImage!.FillAmount);
        Assert.Equal("3%", _level.Handler.healthText.Value);
        Assert.False(_level.Player.Root.IsAlive);
        Assert.NotNull(SceneObject.Find("Truck0Wreck"));

        // The controller still points at the gone truck: driving, nitrous and an enemy death go on without faults.
        int errors = _level.ErrorCount;
        _level.Handler.isGassPress = true;
        _level.Handler.NosDownPress();
        _level.Host.StepSeconds(1f);
        _level.Handler.KillPlayerNos();
        _level.Handler.NosUpPress();
        _level.Host.StepSeconds(1f);
        Assert.Equal(errors, _level.ErrorCount);
    }

    [Fact]
    public void Leaving_a_stunt_camera_zone_restores_normal_time_even_if_the_entry_did_nothing()
    {
        var zone = new SceneObject("StuntZone") { Tag = "stuntCamera" };
        _level.Contacts.HandleTriggerEnter(zone);
        Assert.Equal(1f, Time.TimeScale);
        // Entering left the time scale at 1, so it is slowed by hand; otherwise the exit would
        // have nothing visible to restore.
        Time.TimeScale = 0.25f;
        _level.Contacts.HandleTriggerExit(zone);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Untagged_and_unknown_contacts_are_ignored()
    {
        var stranger = new SceneObject("Rock") { Tag = "rock" };
        _level.Contacts.HandleCollision(stranger);
        _level.Contacts.HandleTriggerEnter(stranger);
        _level.Contacts.HandleTriggerEnter(new SceneObject("Ramp") { Tag = "stunt1" });
        Assert.Equal(0, _level.Handler.levelScore);
        Assert.Equal(100f, _level.Contacts.totalHealth);
        Assert.True(stranger.ActiveSelf);
    }
}
