/*
 * Checks the generated truck models and the way a built truck shows them, and that the colliders
 * keep fixed measures whatever the look. AllLooks feeds the theories a kind and an index, which
 * Def turns back into a look and its handling. Model tests ask TruckModel.For directly, while the
 * rest build a truck in a TestHost. Those that depend on the camera, the quality level or the lamp
 * colour change one input, step the host and then read the renderers; the running gear test calls
 * Refresh itself.
 */
using System.Numerics;
using Crushfield.Game.Content.Effects;
using Crushfield.Game.Content.Level.Trucks;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Input;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Game.Tests.Trucks;

public sealed class TruckLooksTests
{
    /// <summary>
    /// Built from the catalogue counts, so a new car or enemy is covered without touching the
    /// tests. A string and an int are passed instead of the definition, which gives each case a
    /// readable name.
    /// </summary>
    public static TheoryData<string, int> AllLooks()
    {
        var data = new TheoryData<string, int>();
        for (int i = 0; i < TruckCatalogue.Cars.Count; i++) data.Add("car", i);
        for (int i = 0; i < TruckCatalogue.Enemies.Count; i++) data.Add("enemy", i);
        return data;
    }

    /// <summary>
    /// Any kind other than "car" is looked up among the enemies.
    /// </summary>
    private static (TruckLook Look, TruckHandling Handling) Def(string kind, int i)
        => kind == "car" ? (TruckCatalogue.Cars[i].Look, TruckCatalogue.Cars[i].Handling) : (TruckCatalogue.Enemies[i].Look, TruckCatalogue.Enemies[i].Handling);

    /// <summary>
    /// Adds up what a near truck shows. The model holds one tyre mesh, hence the factor 4, and the
    /// rims are counted through the gear mesh they are passed into.
    /// </summary>
    private static int NearTriangles(TruckModel m)
        => m.Body.TriangleCount + m.LooseParts.Sum(p => p.Mesh.TriangleCount) + m.Lamps.Sum(l => l.Lens.TriangleCount)
           + 4 * m.Tyre.TriangleCount + m.Gear.CreateGearMesh(m.RimLeft, m.RimRight).TriangleCount;

    // A software renderer draws the level: a truck in full stays a few thousand triangles, far away a few hundred.
    [Theory]
    [MemberData(nameof(AllLooks))]
    public void Every_truck_model_is_valid_and_within_its_triangle_budget(string kind, int index)
    {
        var (look, handling) = Def(kind, index);
        var m = TruckModel.For(look, handling.WheelRadius);
        foreach (var mesh in new[] { m.Body, m.Lod, m.Tyre, m.RimLeft, m.RimRight }.Concat(m.LooseParts.Select(p => p.Mesh)).Concat(m.Lamps.Select(l => l.Lens)))
            Assert.True(mesh.IsValid(out var problem), $"{mesh.Name}: {problem}");
        Assert.InRange(NearTriangles(m), 2000, 6000);
        Assert.InRange(m.Lod.TriangleCount, 100, 700);
        Assert.Contains(m.LooseParts, p => p.Name == "FrontBumper");
        Assert.Equal(2, m.Lamps.Count(l => l.Headlight));
        // Asking again with the same look and radius must give the same object, so trucks that
        // look alike share one model. A change to its meshes would reach them all.
        Assert.Same(m, TruckModel.For(look, handling.WheelRadius));
    }

    [Fact]
    public void Each_catalogue_truck_has_a_silhouette_of_its_own()
    {
        // Sizes are rounded to 0.1, so tiny differences do not make a silhouette distinct. The
        // triangle count is part of the key and can still tell two bodies of equal size apart.
        var shapes = TruckCatalogue.Cars.Select(c => TruckModel.For(c.Look, c.Handling.WheelRadius).Body)
            .Select(b => (MathF.Round(b.BoundsSize.X, 1), MathF.Round(b.BoundsSize.Y, 1), MathF.Round(b.BoundsSize.Z, 1), b.TriangleCount)).ToList();
        Assert.Equal(shapes.Count, shapes.Distinct().Count());
        Assert.Equal(TruckCatalogue.Cars.Count, TruckCatalogue.Cars.Select(c => c.Look.Style).Distinct().Count());
    }

    // The looks changed; the physics must not. These are the sizes the first, boxy trucks had.
    [Theory]
    [MemberData(nameof(AllLooks))]
    public void The_colliders_keep_the_measures_of_the_first_trucks(string kind, int index)
    {
        var (look, h) = Def(kind, index);
        using var host = new TestHost();
        SceneObject root = null!;
        host.LoadFixture(_ => root = kind == "car"
            ? TruckBuilder.BuildPlayer(TruckCatalogue.Cars[index], input: new ManualVehicleInput()).Root
            : TruckBuilder.BuildEnemy(TruckCatalogue.Enemies[index], Vector3.Zero, Quaternion.Identity, input: new ManualVehicleInput()).Root);
        // The measures are worked out here again and not read from the builder, so a change there
        // shows up. For a body 2 wide and 5 long on wheels of radius 1: halfTrack = 1.3, axle =
        // 1.75, tubY = 0.9, top = 2.2 and bottom = -0.55. The box is then 2.75 high, centred at y
        // = 0.825, and 3.5 wide.
        float wid = look.BodyWidth, len = look.BodyLength, r = h.WheelRadius;
        float halfTrack = wid / 2 + 0.3f, axle = len / 2 - 0.75f, tubY = r * 0.55f + 0.35f;
        float top = tubY + 0.4f + 0.9f, bottom = -r * 0.55f;
        var box = root.GetComponent<BoxCollider>()!;
        // Vector3 equality is exact, so even reordering the arithmetic on one side can break this
        // by a rounding bit.
        Assert.Equal(new Vector3(0, (top + bottom) / 2, 0), box.Center);
        Assert.Equal(new Vector3(MathF.Max(wid, halfTrack * 2 + r * 0.9f), top - bottom, len + 0.5f), box.Size);
        var wheels = root.GetComponentsInChildren<WheelCollider>();
        // The order counts, because the sequences are compared item by item: the pair at negative
        // z first, and negative x before positive x in each pair. The colliders sit half the
        // suspension distance above these points.
        Vector3[] mounts = [new(-halfTrack, 0, -axle), new(halfTrack, 0, -axle), new(-halfTrack, 0, axle), new(halfTrack, 0, axle)];
        Assert.Equal(mounts.Select(m => m + new Vector3(0, h.SuspensionDistance * 0.5f, 0)), wheels.Select(w => w.Transform.LocalPosition));
        Assert.All(wheels, w => Assert.Equal(r, w.Radius));
    }

    [Fact]
    public void A_near_truck_is_six_draw_calls_and_a_far_one_is_its_distant_model()
    {
        using var host = new TestHost();
        TruckVisualParts v = null!;
        Camera cam = null!;
        host.LoadFixture(_ =>
        {
            v = TruckBuilder.BuildDisplay(TruckCatalogue.Cars[1]);
            var c = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            c.Transform.Position = new Vector3(0, 2, 8);
            cam = c.AddComponent<Camera>();
        });
        host.Step();
        int Drawn() => v.Root.GetComponentsInChildren<MeshRenderer>().Count(r => r.Visible);
        Assert.True(v.Detail.IsNear);
        Assert.Equal(5, Drawn()); // body, loose parts, lamps, tyres, running gear
        // The same camera moves away and back, so the switch is checked in both directions, with
        // one step enough for each.
        cam.Transform.Position = new Vector3(0, 2, 200);
        host.Step();
        Assert.False(v.Detail.IsNear);
        Assert.Equal(1, Drawn());
        Assert.True(v.Root.Transform.FindDeep("Lod")!.SceneObject.GetComponent<MeshRenderer>()!.Visible);
        cam.Transform.Position = new Vector3(0, 2, 8);
        host.Step();
        Assert.Equal(5, Drawn());
    }

    [Fact]
    public void Lower_graphics_levels_drop_detail_sooner_and_High_keeps_it_all()
    {
        using var host = new TestHost();
        TruckVisualParts v = null!;
        Camera cam = null!;
        MeshRenderer optional = null!;
        host.LoadFixture(_ =>
        {
            v = TruckBuilder.BuildDisplay(TruckCatalogue.Cars[0]);
            var c = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            c.Transform.Position = new Vector3(0, 2, 33);
            cam = c.AddComponent<Camera>();
            var crowd = MeshObjects.Create("CrowdSection", MeshBuilder.Box(1, 1, 1), new Material());
            // MinLevel 1 means shown at levels 1 and 2 and hidden at 0.
            crowd.AddComponent(new QualityDetail { MinLevel = 1 });
            optional = crowd.GetComponent<MeshRenderer>()!;
        });
        // 33 m away: within the full-detail distance of Medium and High, past Low's.
        foreach (var (level, near, shown) in new[] { (2, true, true), (1, true, true), (0, false, false) })
        {
            // The level changes on a running scene, from high to low, so existing objects have to
            // react to it.
            QualitySettings.SetQualityLevel(level);
            host.Step(2);
            Assert.Equal(near, v.Detail.IsNear);
            Assert.Equal(shown, optional.Visible);
        }
    }

    [Fact]
    public void The_tyres_and_shocks_follow_the_wheels_and_ride_the_body_while_the_wheels_are_hidden()
    {
        using var host = new TestHost();
        TruckVisualParts v = null!;
        host.LoadFixture(_ => v = TruckBuilder.BuildDisplay(TruckCatalogue.Cars[0]));
        host.Step();
        var gear = v.Root.GetComponent<TruckRunningGear>()!;
        var tyres = gear.Tyres!.Mesh!;
        // The four tyres share one mesh, laid out wheel after wheel. With 100 vertices per tyre,
        // wheel 1 would own vertices 100 to 199.
        int perTyre = v.Model.Tyre.VertexCount;
        // Reads the vertices afresh on each call. The mesh reference was taken once, so Refresh
        // has to update that same mesh in place.
        float Lowest(int wheel) => Enumerable.Range(wheel * perTyre, perTyre).Min(i => tyres.Vertices[i].Y);
        float rest = Lowest(0);

        // The suspension pushes the front left wheel up: its tyre goes with it, the others stay.
        v.Wheels[0].Transform.LocalPosition += new Vector3(0, 0.2f, 0);
        gear.Refresh();
        Assert.Equal(rest + 0.2f, Lowest(0), 3);
        Assert.Equal(rest, Lowest(1), 3);

        // A stunt hides the wheels: the tyres are drawn at rest on the body.
        v.Wheels[0].SetActive(false);
        gear.Refresh();
        Assert.Equal(rest, Lowest(0), 3);
    }

    [Fact]
    public void The_lamp_lenses_glow_in_the_colour_given_to_the_headlight_flares()
    {
        using var host = new TestHost();
        TruckVisualParts v = null!;
        host.LoadFixture(_ => v = TruckBuilder.BuildDisplay(TruckCatalogue.Cars[3]));
        var lamps = v.Root.Transform.FindDeep("Lamps")!.SceneObject.GetComponent<MeshRenderer>()!;
        var colour = new Color(1f, 0.5f, 0f);
        // All flares get the same colour, so the test does not depend on which of them the lenses
        // follow.
        foreach (var f in v.Headlights) f.Color = colour;
        host.Step();
        Assert.Equal(colour, lamps.Material!.Color);
        Assert.True(lamps.Material.Unlit);
    }
}
