/*
 * Checks how a world position becomes a spot on the mini-map and how a heading becomes an arrow
 * angle. The shared 60 m square map serves the placement tests, which feed in far, infinite and
 * NaN points and read the result against the outline. The heading test builds a real dot and tip
 * in a host and compares their screen centres, so the sign of the angle is tested as seen in the
 * window. The last test uses its own oblong arena on a square map.
 */
using System.Numerics;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Presentation;

public sealed class MiniMapProjectionTests
{
    // A 120 m arena on a 196-unit map with an 8-unit margin: the outline is 180 units wide.
    private static readonly MiniMapProjection Map = MiniMapProjection.Square(60f, new Vector2(196f), 8f);

    [Theory]
    [InlineData(5000f, 0f, 8f)]
    [InlineData(-5000f, 0f, 8f)]
    [InlineData(0f, 1e7f, 8f)]
    [InlineData(-900f, 900f, 11f)]
    [InlineData(61f, -61f, 16f)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity, 20f)]
    [InlineData(float.NaN, 30f, 16f)]
    // A dot wider than the outline stays in its middle rather than poking out on one side.
    [InlineData(3000f, 0f, 400f)]
    public void A_dot_for_a_point_far_outside_the_walls_stays_inside_the_outline(float x, float z, float size)
    {
        var (min, max) = Map.Outline;
        var p = Map.Place(new Vector3(x, 0, z), size / 2);
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
        // The dot's radius is capped at half the outline's width. For size 400 that gives min(200,
        // 90) = 90, so the allowed range shrinks to the middle, give or take 0.001.
        float r = MathF.Min(size / 2, (max.X - min.X) / 2);
        Assert.InRange(p.X, min.X + r - 1e-3f, max.X - r + 1e-3f);
        Assert.InRange(p.Y, min.Y + r - 1e-3f, max.Y - r + 1e-3f);
    }

    [Theory]
    // East wall is map right; north (-Z) is map up.
    [InlineData(5000f, 0f, 86f, 0f)]
    [InlineData(0f, -5000f, 0f, 86f)]
    [InlineData(-5000f, 5000f, -86f, -86f)]
    [InlineData(30f, -15f, 45f, 22.5f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Points_map_north_up_and_outside_ones_land_on_the_nearest_edge(float x, float z, float mapX, float mapY)
    {
        // The scale is 180 units over 120 m, or 1.5 per metre, so (30, -15) lands at (45, 22.5).
        // Outside points stop at 90 - 4 = 86, the radius keeping the dot within the edge.
        var p = Map.Place(new Vector3(x, 0, z), 4f);
        Assert.Equal(mapX, p.X, 3);
        Assert.Equal(mapY, p.Y, 3);
    }

    [Theory]
    // World heading (forward X, Z) and where the arrow's tip lands on screen from the dot's centre.
    [InlineData(0f, -1f, 0, -1)]
    [InlineData(1f, 0f, 1, 0)]
    [InlineData(-1f, 0f, -1, 0)]
    [InlineData(0f, 1f, 0, 1)]
    [InlineData(0.7071f, -0.7071f, 1, -1)]
    public void The_heading_arrow_points_the_way_the_truck_faces_on_the_window(float x, float z, int right, int down)
    {
        using var host = new TestHost(1280, 720);
        RectTransform dot = null!, tip = null!;
        host.LoadFixture(_ =>
        {
            var d = UiBuilder.Canvas("Map").Image("Dot", null, null, 20, 20);
            tip = d.Child("Tip").Size(2, 2).Pos(0, 10).Rect;
            dot = d.Rect;
        });
        // The tip starts straight above the dot, so a zero angle means north, and east needs a
        // quarter turn clockwise, which is negative about Z.
        dot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MiniMapProjection.Heading(new Vector3(x, 0, z))!.Value);
        host.Step();
        UiModule.For(host.Engine).UpdateLayout();
        var to = tip.ScreenCenter - dot.ScreenCenter;
        // Rounding first turns tiny float leftovers into zero, so an axis that should not move
        // gives sign 0. Screen Y grows downwards.
        Assert.Equal(right, Math.Sign(MathF.Round(to.X, 2)));
        Assert.Equal(down, Math.Sign(MathF.Round(to.Y, 2)));
        // A direction with no horizontal part has no heading, and the result is null rather than
        // an angle.
        Assert.Null(MiniMapProjection.Heading(Vector3.UnitY));
    }

    [Fact]
    public void A_wide_arena_keeps_its_shape_inside_a_square_map()
    {
        // The longer side sets the scale: 200 m on 200 units is 1 unit per metre, which leaves the
        // short side at 100. Scaling by the short side would make the outline 400 wide.
        var wide = new MiniMapProjection(new Vector2(-100, -50), new Vector2(100, 50), new Vector2(200), 0);
        var (min, max) = wide.Outline;
        Assert.Equal(new Vector2(-100, -50), min);
        Assert.Equal(new Vector2(100, 50), max);
    }
}
