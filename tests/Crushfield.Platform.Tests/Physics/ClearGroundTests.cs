/*
 * Checks ClearGround.Find, which is given a point, a half size, an object to ignore and optional
 * bounds, and returns a spot on the ground or null. Each test builds a small scene through the
 * Scene helper and then asks once. Expected distances are worked out from the margin and ring step
 * that ClearGround itself exposes, so they follow if those change.
 */
using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Vehicles;

namespace Crushfield.Platform.Tests.Physics;

/// <summary>Where a vehicle may be set down: flat, fixed ground that nothing stands on, within reach and bounds.</summary>
public sealed class ClearGroundTests
{
    private const float Half = 1.5f;
    /// <summary>
    /// What has to be clear around a spot: the vehicle's half size plus the margin kept about it.
    /// </summary>
    private static readonly float Reach = Half + ClearGround.Margin;

    /// <summary>
    /// Steps one frame after building, so that the search meets a world that has already run with
    /// the new bodies. The caller owns the host and must dispose it.
    /// </summary>
    private static TestHost Scene(Action build)
    {
        var host = new TestHost();
        host.LoadFixture(_ => build());
        host.Step();
        return host;
    }

    /// <summary>
    /// Drops the height. The Y of the result is world Z, and the bounds given to Find are laid out
    /// the same way.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Fact]
    public void Open_ground_is_taken_where_asked_and_the_vehicle_itself_is_no_obstacle()
    {
        SceneObject? truck = null;
        using var host = Scene(() =>
        {
            PhysicsFixtures.Ground();
            truck = PhysicsFixtures.Box("Truck", new Vector3(3, 1, 4), new Vector3(2, 1.5f, 3), mass: 1500);
        });
        // The truck stands right on the point asked for and is passed as the object to ignore, so
        // the spot stays put. The height asked is 1, but the answer lies on the ground at 0.
        var spot = ClearGround.Find(new Vector3(3, 1, 4), Half, truck);
        Assert.NotNull(spot);
        Assert.Equal(new Vector3(3, 0, 4), spot.Value, new ToleranceComparer(1e-3f));
    }

    [Theory]
    [InlineData(0f, 2f, 0f, 0f)]      // a fixed crate on the spot
    [InlineData(200f, 2f, 0f, 0f)]    // a loose crate, which would be knocked about
    [InlineData(0f, 0.9f, 1.25f, 1.25f)] // a drum between the patch's corner columns
    public void A_spot_covered_by_a_prop_moves_to_a_patch_clear_of_it(float mass, float size, float x, float z)
    {
        var at = new Vector3(x, 0, z);
        using var host = Scene(() =>
        {
            PhysicsFixtures.Ground();
            PhysicsFixtures.Box("Prop", at + new Vector3(0, size / 2, 0), new Vector3(size, size, size), mass: mass);
        });
        // For the 2 m crates this point is just outside the corner at (1, 1), but a patch of half
        // size 1.5 around it would still overlap them. The drum stands exactly on it.
        var ask = new Vector3(1.25f, 0, 1.25f);
        var spot = ClearGround.Find(ask, Half, null);
        Assert.NotNull(spot);
        Assert.Equal(0f, spot.Value.Y, 3);
        // Nothing of the prop within the patch's circle, and not sent further than the next rings.
        float gap = Vector2.Distance(Flat(spot.Value), Flat(at)) - size / 2 * MathF.Sqrt(2);
        // The prop counts as a circle through its corners: half its diagonal, 1.41 for size 2, is
        // taken off the distance between centres.
        Assert.True(gap >= Reach - 0.01f, $"set down {gap:0.00} m from the prop's corner");
        Assert.True(Vector2.Distance(Flat(spot.Value), Flat(ask)) <= size / 2 * MathF.Sqrt(2) + 2 * Reach + ClearGround.RingStep * 2, $"sent far away: {spot}");
    }

    [Fact]
    public void Bounds_keep_the_whole_patch_inside_even_when_asked_at_the_edge()
    {
        using var host = Scene(() => PhysicsFixtures.Ground());
        var min = new Vector2(-10, -10);
        var max = new Vector2(10, 10);
        // Asked on the edge in x and 2 beyond it in z, so the answer has to move inwards by the
        // full reach on both axes.
        var spot = ClearGround.Find(new Vector3(10, 0, -12), Half, null, min, max);
        Assert.NotNull(spot);
        Assert.InRange(spot.Value.X, min.X + Reach, max.X - Reach);
        Assert.InRange(spot.Value.Z, min.Y + Reach, max.Y - Reach);
        Assert.True(Vector2.Distance(Flat(spot.Value), new Vector2(10, -12)) < 2 * Reach + ClearGround.RingStep * 2, $"far from the edge asked: {spot}");
    }

    [Fact]
    public void None_when_nothing_clear_is_in_reach_a_pen_too_small_with_walls_between_it_and_open_ground()
    {
        using var host = Scene(() =>
        {
            PhysicsFixtures.Ground();
            // A pen smaller than the vehicle: the ground beyond is open, but walls stand in the way.
            foreach (var (at, size) in new[]
            {
                (new Vector3(0, 2, -1.5f), new Vector3(4, 4, 0.5f)), (new Vector3(0, 2, 1.5f), new Vector3(4, 4, 0.5f)),
                (new Vector3(-1.5f, 2, 0), new Vector3(0.5f, 4, 4)), (new Vector3(1.5f, 2, 0), new Vector3(0.5f, 4, 4)),
            })
                PhysicsFixtures.Box("PenWall", at, size);
        });
        // The walls' inner faces are 1.5 - 0.25 = 1.25 from the centre, less than the half size of
        // 1.5, so no patch fits inside, and the open ground outside must not be offered.
        Assert.Null(ClearGround.Find(Vector3.Zero, Half, null));
    }

    [Fact]
    public void None_over_no_ground_at_all()
    {
        using var host = Scene(() => { });
        Assert.Null(ClearGround.Find(Vector3.Zero, Half, null));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code; a constant is a
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
