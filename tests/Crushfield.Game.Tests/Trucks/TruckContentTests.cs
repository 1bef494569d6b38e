/*
 * Checks that built props and trucks carry what other code relies on: tags, collider kinds,
 * catalogue order and shared materials. Props and trucks are built inside a TestHost fixture and
 * then inspected, while the catalogue is read directly as static data.
 */
using Crushfield.Game.Content.Level;
using Crushfield.Game.Content.Level.Props;
using Crushfield.Game.Content.Level.Trucks;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Physics;

namespace Crushfield.Game.Tests.Trucks;

public sealed class TruckContentTests
{
    [Theory]
    [InlineData(PropKind.Crate, "box", true)]
    [InlineData(PropKind.SolidCrate, "box", false)]
    [InlineData(PropKind.Drum, "drum", true)]
    [InlineData(PropKind.Hut, "hut", true)]
    [InlineData(PropKind.IceVan, "iceVan", true)]
    public void Layout_props_carry_the_tag_and_volume_the_contacts_expect(PropKind kind, string tag, bool trigger)
    {
        using var host = new TestHost();
        Platform.Objects.SceneObject prop = null!;
        host.LoadFixture(_ => prop = PropBuilder.Build(new PropPlacement(kind, Pose.At(3, 4, 90))));
        Assert.Equal(tag, prop.Tag);
        Assert.Equal(trigger, prop.GetComponent<BoxCollider>()!.IsTrigger);
        // A prop has either a trigger volume or a rigid body: the solid crate alone gets a body
        // and is not a trigger.
        Assert.Equal(!trigger, prop.GetComponent<Rigidbody>() is not null);
        Assert.Equal(90f, prop.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Catalogue_matches_the_garage_indices_with_valid_stats_and_rising_prices()
    {
        var cars = TruckCatalogue.Cars;
        Assert.Equal(6, cars.Count);
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            // CarID must equal the position in the list, because a stored index is used to look
            // cars up; inserting a car in the middle shifts the ones after it.
            Assert.Equal(i, c.CarID);
            Assert.All(new[] { c.Health, c.Power, c.Attack, c.RoadGrip, c.Engine }, s => Assert.InRange(s, 0f, 100f));
            Assert.True(c.StartingHealth > 0);
            if (i > 0) Assert.True(c.Price > cars[i - 1].Price);
        }
        Assert.Equal(0, cars[0].Price);
        Assert.Equal(cars.Count, cars.Select(c => c.Look).Distinct().Count());
        // Indices out of range differ by list: a car index of 99 falls back to the first car,
        // while enemy indices wrap round, so Count + 1 gives entry 1.
        Assert.Same(cars[0], TruckCatalogue.Get(99));
        Assert.Same(TruckCatalogue.Enemies[1], TruckCatalogue.Enemy(TruckCatalogue.Enemies.Count + 1));
    }

    [Fact]
    public void Every_truck_instance_shares_its_tyre_material_so_a_garage_change_shows_in_the_level()
    {
        using var host = new TestHost();
        PlayerTruckParts a = null!, b = null!;
        host.LoadFixture(_ =>
        {
            a = TruckBuilder.BuildPlayer(TruckCatalogue.Cars[2]);
            b = TruckBuilder.BuildPlayer(TruckCatalogue.Cars[2]);
        });
        Platform.Rendering.MeshRenderer Tyres(PlayerTruckParts t) => t.Root.Transform.FindDeep("Tyres")!.SceneObject.GetComponent<Platform.Rendering.MeshRenderer>()!;
        // Same instance, not merely equal values: a change to the material returned by
        // TyreMaterial(2) then shows on both trucks.
        Assert.Same(Tyres(a).Material, Tyres(b).Material);
        Assert.Same(TruckVisuals.TyreMaterial(2), Tyres(a).Material);
        Assert.Equal("Player", a.Root.Tag);
        Assert.Equal(2, a.Visuals.Headlights.Length);
    }
}
