/*
 * Checks how trucks show damage and what becomes of the pieces that come off. Hits go straight to
 * Damage.Hit and dent the body mesh, while scorching, broken parts and fire follow the health
 * value that the damage component reads as the host steps. The Beaten helper supplies that health
 * from a field the test can change; a truck without such a source must stay unmarked. The last
 * tests leave trucks out and drop DebrisPiece objects to check how they land, shrink and are
 * limited in number.
 */
using System.Numerics;
using Crushfield.Game.Content.Effects;
using Crushfield.Game.Content.Level.Trucks;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Tests.Trucks;

public sealed class TruckDamageTests
{
    /// <summary>A truck to beat up: the garage model, its health set by the test.</summary>
    private sealed class Beaten : IDisposable
    {
        public readonly TestHost Host = new();
        public TruckVisualParts Truck = null!;
        /// <summary>
        /// A fraction from 1 down to 0. The truck holds a delegate that reads this field, so a new
        /// value takes effect on the next step without any further call.
        /// </summary>
        public float Health = 1f;

        public Beaten(int car = 0)
        {
            Host.LoadFixture(_ =>
            {
                Truck = TruckBuilder.BuildDisplay(TruckCatalogue.Cars[car]);
                Truck.Damage.Health = () => Health;
                Truck.Damage.Fire = new SceneObject("Fire", Truck.Root);
                Truck.Damage.Fire.SetActive(false);
            });
            Host.Step();
        }

        public Mesh Body => Truck.Body.GetComponent<MeshRenderer>()!.Mesh!;
        public MeshDeformer Deformer => Truck.Body.GetComponent<MeshDeformer>()!;
        /// <summary>Pieces thrown and in sight (those built ahead wait switched off).</summary>
        public int Debris => Host.Engine.Scenes.ActiveScene.RootObjects.Count(o => o.ActiveSelf && o.GetComponent<DebrisPiece>() is not null);

        /// <summary>
        /// Counts what is still visible of a named part, so a drop in the number means that pieces
        /// of it have been folded away.
        /// </summary>
        public int Drawn(string part) => DrawnTriangles(Truck.Root.Transform.FindDeep(part)!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>Triangles with an area: a part broken off is folded to a point, not cut out of the mesh.</summary>
    private static int DrawnTriangles(Mesh mesh)
    {
        int n = 0;
        for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            // The cross product of two edges has a length of twice the triangle's area, so a
            // triangle folded to a point gives 0. The small threshold keeps rounding from counting
            // one as drawn; edges of 0.1 at a right angle give 1e-4 and pass easily.
            if (Vector3.Cross(mesh.Vertices[mesh.Indices[i + 1]] - a, mesh.Vertices[mesh.Indices[i + 2]] - a).LengthSquared() > 1e-12f) n++;
        }
        return n;
    }

    [Fact]
    public void A_hard_ram_dents_the_panels_at_the_contact_and_leaves_the_far_end_alone()
    {
        using var t = new Beaten();
        // Copied because the dent may be written into the same array, which would leave nothing to
        // compare with.
        var before = (Vector3[])t.Body.Vertices.Clone();
        var d = t.Truck.Model.Dims;
        // Driving forward (-Z) into something at 12 m/s: the nose is hit.
        var nose = t.Truck.Root.Transform.TransformPoint(new Vector3(0, d.TubY, d.Front - 0.3f));
        t.Truck.Damage.Hit(nose, new Vector3(0, 0, -12f));
        var after = t.Body.Vertices;
        int moved = 0;
        for (int i = 0; i < before.Length; i++)
        {
            var shift = after[i] - before[i];
            // Ignores shifts below 0.0001 units, so rounding does not count as a dent.
            if (shift.LengthSquared() < 1e-8f) continue;
            moved++;
            Assert.True(shift.Z > 0, "a dent pushes the panel in, away from what was hit");
            Assert.True(before[i].Z < d.Front + 1.2f, $"a vertex at z {before[i].Z} far from the nose moved");
        }
        Assert.True(moved > 10, $"only {moved} vertices dented");
        Assert.InRange(t.Deformer.DeepestDent, 0.05f, 0.24f);
    }

    [Fact]
    public void A_nudge_leaves_no_mark_and_dents_never_go_deeper_than_the_limit()
    {
        using var t = new Beaten();
        var before = (Vector3[])t.Body.Vertices.Clone();
        var nose = t.Truck.Root.Transform.TransformPoint(new Vector3(0, t.Truck.Model.Dims.TubY, t.Truck.Model.Dims.Front));
        t.Truck.Damage.Hit(nose, new Vector3(0, 0, -2f));
        Assert.Equal(before, t.Body.Vertices);
        // Repeated hard hits add up towards the limit of 0.24 and stop there. The lower bound
        // shows that the dents do build up; the extra 1e-4 allows for rounding.
        for (int i = 0; i < 40; i++) t.Truck.Damage.Hit(nose, new Vector3(0, 0, -30f));
        Assert.InRange(t.Deformer.DeepestDent, 0.2f, 0.24f + 1e-4f);
    }

    [Fact]
    public void Falling_health_scorches_the_paint_breaks_parts_off_in_order_and_lights_the_fire()
    {
        using var t = new Beaten();
        // Averages the summed colour channels over the vertices, so darkening anywhere on the body
        // lowers the figure.
        float Brightness() => t.Body.Colors!.Average(c => c.R + c.G + c.B);
        float fresh = Brightness();
        var leftFlare = t.Truck.Headlights[0];
        int lampTriangles = t.Drawn("Lamps");

        // Health falls in three stages. At 0.74 one part, the front bumper, is off; at 0.45 the
        // left headlight has followed but the right still shines and there is no fire; at 0.1 all
        // loose parts are off and the fire burns.
        t.Health = 0.74f;
        t.Host.Step();
        Assert.Contains("FrontBumper", t.Truck.Damage.BrokenParts);
        Assert.DoesNotContain("HeadlightLeft", t.Truck.Damage.BrokenParts);
        Assert.Equal(1, t.Debris);
        Assert.True(Brightness() < fresh);

        t.Health = 0.45f;
        t.Host.Step();
        Assert.Contains("HeadlightLeft", t.Truck.Damage.BrokenParts);
        Assert.False(leftFlare.Enabled, "a lamp that broke off no longer shines");
        Assert.True(t.Truck.Headlights[1].Enabled);
        Assert.True(t.Drawn("Lamps") < lampTriangles);
        Assert.False(t.Truck.Damage.Fire!.ActiveSelf);

        t.Health = 0.1f;
        t.Host.Step();
        Assert.True(t.Truck.Damage.Fire.ActiveSelf);
        Assert.Equal(t.Truck.Model.LooseParts.Count, t.Truck.Damage.BrokenParts.Count);
        Assert.Equal(t.Truck.Model.LooseParts.Count, t.Debris);
        Assert.Equal(0, t.Drawn("LooseParts"));
    }

    [Fact]
    public void The_garage_truck_without_a_health_source_stays_as_new()
    {
        using var host = new TestHost();
        TruckVisualParts v = null!;
        host.LoadFixture(_ => v = TruckBuilder.BuildDisplay(TruckCatalogue.Cars[4]));
        // The colours are cloned before stepping, so scorching done in place would still show up
        // as a difference.
        var colours = (Color[])v.Body.GetComponent<MeshRenderer>()!.Mesh!.Colors!.Clone();
        host.Step(30);
        Assert.Equal(colours, v.Body.GetComponent<MeshRenderer>()!.Mesh!.Colors);
        Assert.Empty(v.Damage.BrokenParts);
    }

    [Fact]
    public void Torn_off_parts_land_flat_and_stay_while_thrown_chips_settle_and_shrink_away()
    {
        using var host = new TestHost();
        DebrisPiece part = null!, chip = null!;
        host.LoadFixture(_ =>
        {
            var mesh = MeshBuilder.Box(1.2f, 0.3f, 0.4f);
            // Starts tilted on all axes, so the part cannot come to rest flat unless it is turned
            // onto a face.
            part = DebrisPiece.Spawn("Bumper", mesh, new Material(), new Vector3(0, 2, 0), Quaternion.CreateFromYawPitchRoll(0.4f, 0.9f, 0.3f), new Vector3(3, 4, 0), stays: true);
            chip = DebrisPiece.Spawn("Chip", MeshBuilder.Box(0.2f, 0.05f, 0.2f), new Material(), new Vector3(0, 2, 0), Quaternion.Identity, new Vector3(-2, 5, 1), stays: false);
            // A short rest time lets the chip land, lie and vanish within the six seconds stepped
            // here, while it is still present after the first three.
            chip.RestSeconds = 1f;
        });
        host.StepSeconds(3f);
        Assert.True(part.IsResting && chip.IsLive());
        // Lying on one of its faces, on the floor: its half-thickness along the world up, whichever face that is.
        var up = Vector3.Transform(Vector3.UnitY, part.Transform.Rotation);
        var side = Vector3.Transform(Vector3.UnitX, part.Transform.Rotation);
        var depth = Vector3.Transform(Vector3.UnitZ, part.Transform.Rotation);
        // When the part lies on a face, one of its own axes points straight up or down, so the
        // largest vertical share among the three is 1.
        float alignment = new[] { up, side, depth }.Max(a => MathF.Abs(a.Y));
        Assert.Equal(1f, alignment, 3);
        // The box measures 1.2 by 0.3 by 0.4, so its centre rests at 0.15, 0.2 or 0.6 depending on
        // the face; the range covers these with 0.01 to spare.
        Assert.InRange(part.Transform.Position.Y, 0.14f, 0.61f);
        host.StepSeconds(3f);
        Assert.False(chip.IsLive(), "a chip shrinks away once it has lain a while");
        Assert.True(part.IsLive() && !part.IsShrinking, "a torn-off part stays");
    }

    [Fact]
    public void When_too_many_torn_off_parts_lie_about_the_oldest_go()
    {
        using var host = new TestHost();
        var pieces = new List<DebrisPiece>();
        host.LoadFixture(_ =>
        {
            // Three more than the limit, spaced 1 apart and 0.5 wide so that they do not overlap.
            // The first three spawned are the ones that must go.
            for (int i = 0; i < DebrisPiece.Limit + 3; i++)
                pieces.Add(DebrisPiece.Spawn("Part", MeshBuilder.Box(0.5f, 0.2f, 0.5f), new Material(), new Vector3(i, 0.5f, 0), Quaternion.Identity, Vector3.Zero, stays: true));
        });
        host.StepSeconds(4f);
        Assert.Equal(DebrisPiece.Limit, pieces.Count(p => p.IsLive()));
        Assert.All(pieces.Take(3), p => Assert.False(p.IsLive()));
    }
}
