/*
 * Checks where UI rectangles end up on screen, from anchors and scaling to nesting, mirroring,
 * layout groups, world anchors and reparenting. Each test builds a canvas in LoadFixture, steps
 * the host so that layout runs, and compares ScreenRect or ScreenCenter with numbers worked out by
 * hand. Positions and sizes are given in canvas units with y pointing up, while the results are
 * window pixels with y pointing down. Several tests then change something and step again, because
 * a correct first layout does not prove that the next one keeps it.
 */
using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.UI;

namespace Crushfield.Platform.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Compares to two decimals, since scales such as 1280 / 1920 give endless fractions: 20 units
    /// become 13.33 px.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    // Screen rects are in window pixels, top-left origin.
    [Theory]
    [InlineData(1920, 1080, AnchorPreset.TopLeft, 20, -30, 200, 100, 20, 30, 200, 100)]
    [InlineData(1280, 720, AnchorPreset.TopLeft, 20, -30, 200, 100, 13.33f, 20, 133.33f, 66.67f)]
    [InlineData(1920, 1080, AnchorPreset.BottomRight, -10, 10, 100, 50, 1810, 1020, 100, 50)]
    [InlineData(1280, 720, AnchorPreset.Center, 0, 0, 300, 300, 540, 260, 200, 200)]
    [InlineData(1920, 1080, AnchorPreset.Stretch, 0, 0, -40, -40, 20, 20, 1880, 1040)]
    // A wide window keeps the reference height: the canvas is 2560x1080 units.
    [InlineData(2560, 1080, AnchorPreset.TopRight, 0, 0, 100, 100, 2460, 0, 100, 100)]
    // A tall window keeps the reference width: 1920x1440 units at scale 0.5.
    [InlineData(960, 720, AnchorPreset.Bottom, 0, 0, 400, 200, 380, 620, 200, 100)]
    public void Anchors_pivot_and_scale_place_the_rect(int w, int h, AnchorPreset preset, float x, float y, float sw, float sh,
        float ex, float ey, float ew, float eh)
    {
        // The expected numbers follow from a scale equal to the smaller of w / 1920 and h / 1080.
        // At 2560x1080 that is 1, and at 960x720 it is 0.5, so 400x200 units become 200x100 px.
        using var host = new TestHost(w, h);
        RectTransform rt = null!;
        host.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("C");
            // SizeDelta is added to the span between the anchors. For Stretch, -40 leaves 1920 -
            // 40 = 1880 with 20 on each side; for the presets anchored at one point it is the size
            // itself.
            rt = canvas.Child("R").Anchor(preset).Pos(x, y).Do(n => n.Rect.SizeDelta = new Vector2(sw, sh)).Rect;
        });
        host.Step();
        AssertRect(new UiRect(ex, ey, ew, eh), rt.ScreenRect);
    }

    [Fact]
    public void Nested_rects_follow_their_parents_and_window_resizes()
    {
        using var host = new TestHost(1920, 1080);
        RectTransform inner = null!;
        host.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("C");
            var panel = canvas.Child("Panel").Anchor(AnchorPreset.TopRight).Pos(-100, -100).Size(600, 400);
            // The insets go left, bottom, right, top. The width is 600 - 10 - 30 = 560 and the
            // height 400 - 20 - 40 = 340.
            inner = panel.Child("Inner").Fill(10, 20, 30, 40).Rect;
        });
        host.Step();
        // Panel spans x 1220..1820, y 100..500; inner insets left 10, top 40, right 30, bottom 20.
        AssertRect(new UiRect(1230, 140, 560, 340), inner.ScreenRect);

        // Half the window in both directions gives scale 0.5, so each number of the first
        // rectangle halves: 1230 becomes 615 and 560 becomes 280. The new size takes effect with
        // the next Step.
        host.Backend.ScreenWidth = 960;
        host.Backend.ScreenHeight = 540;
        host.Step();
        AssertRect(new UiRect(615, 70, 280, 170), inner.ScreenRect);
    }

    [Fact]
    public void Moving_the_transform_moves_the_widget_and_survives_relayout()
    {
        using var host = new TestHost(1920, 1080);
        RectTransform a = null!, target = null!;
        host.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("C");
            // Anchor and pivot are both the lower-left corner here, while the target uses its
            // centre. Copying the position therefore lines up the two pivots, not the two
            // rectangles.
            a = canvas.Child("A").Anchor(AnchorPreset.BottomLeft).Pos(100, 100).Size(50, 50).Rect;
            target = canvas.Child("Target").Anchor(AnchorPreset.Center).Pos(0, 0).Size(50, 50).Rect;
        });
        host.Step();
        // A tween that moves a widget to another widget's world position (pedal graphics do this).
        a.Transform.Position = target.Transform.Position;
        // This layout pass would put the widget back at (100, 100) if the move had not been
        // carried over into its anchored position.
        host.Step();
        // A's pivot is its lower-left corner, now at the window centre.
        AssertRect(new UiRect(960, 490, 50, 50), a.ScreenRect);
        // At scale 1, measured from the lower-left window corner, the centre is (960, 540) in
        // canvas units.
        Assert.Equal(new Vector2(960, 540), a.AnchoredPosition);
    }

    [Fact]
    public void Negative_x_scale_mirrors_children_about_the_pivot()
    {
        using var host = new TestHost(1920, 1080);
        RectTransform child = null!;
        UiNode root = null!;
        host.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("C");
            root = canvas.Node("Controls");
            // Spans x 1620..1820 and y 780..980, so its centre is (1720, 880).
            child = root.Child("Gas").Anchor(AnchorPreset.BottomRight).Pos(-100, 100).Size(200, 200).Rect;
        });
        host.Step();
        Assert.Equal(1720, child.ScreenCenter.X, 2);
        // The parent's pivot is at x 960, and the child's centre moves from 760 right of it to 760
        // left of it: 960 - 760 = 200.
        root.Object.Transform.LocalScale = new Vector3(-1, 1, 1);
        host.Step();
        Assert.Equal(200, child.ScreenCenter.X, 2);
        // Hit testing has to follow the mirrored place too, or the control would be drawn on one
        // side and answer on the other.
        Assert.True(child.ContainsScreenPoint(new Vector2(200, 880)));
    }

    [Fact]
    public void Layout_groups_place_children_in_rows_columns_and_grids()
    {
        using var host = new TestHost(1920, 1080);
        UiNode row = null!, grid = null!;
        host.LoadFixture(_ =>
        {
            var canvas = UiBuilder.Canvas("C");
            row = canvas.Row("Row", spacing: 10, align: TextAnchor.UpperLeft).Anchor(AnchorPreset.TopLeft).Size(1000, 100);
            // Children are 100 wide with gaps of 10, so the third starts at 2 * 110 = 220.
            for (int i = 0; i < 3; i++) row.Child($"R{i}").Size(100, 50);
            // The starting height of 10 is replaced by the grid's own: two rows of 80 and one gap
            // of 10 make 170. The cells get their size from the grid, so the children below set
            // none.
            grid = canvas.Child("GridHost").Anchor(AnchorPreset.TopLeft).Pos(0, -200).Size(400, 10)
                .AsGrid(new Vector2(100, 80), new Vector2(20, 10), columns: 3, align: TextAnchor.UpperLeft);
            for (int i = 0; i < 5; i++) grid.Child($"G{i}");
        });
        host.Step();
        var r2 = row.Object.Transform.Find("R2")!.SceneObject.GetComponent<RectTransform>()!;
        AssertRect(new UiRect(220, 0, 100, 50), r2.ScreenRect);
        var g4 = grid.Object.Transform.Find("G4")!.SceneObject.GetComponent<RectTransform>()!;
        // Second row, second column: x = 120, y = 200 + 80 + 10.
        AssertRect(new UiRect(120, 290, 100, 80), g4.ScreenRect);
        // The fitter grows the grid to two rows.
        Assert.Equal(170, grid.Rect.Height, 2);
    }
}

public class WorldAnchorTests
{
    [Fact]
    public void A_world_anchored_bar_sits_over_its_target_and_hides_behind_the_camera()
    {
        using var host = new TestHost(1280, 720);
        Crushfield.Platform.Objects.SceneObject truck = null!;
        UiNode bar = null!;
        host.LoadFixture(_ =>
        {
            // The anchor is given a target but no camera, and the tag marks this one as the main
            // camera.
            var cam = new Crushfield.Platform.Objects.SceneObject("Main Camera") { Tag = Rendering.Camera.MainCameraTag };
            cam.AddComponent<Rendering.Camera>();
            truck = new Crushfield.Platform.Objects.SceneObject("Enemy");
            // The camera stands at the origin and looks along negative z, so this point is
            // straight ahead and projects to the window centre (640, 360).
            truck.Transform.Position = new Vector3(0, 0, -10);
            bar = UiBuilder.Canvas("Bars").FillImage("Health", FillMethod.Horizontal, 1f, width: 120, height: 16);
            var anchor = bar.Add<WorldAnchor>();
            anchor.Target = truck.Transform;
        });
        host.Step();
        Assert.Equal(640, bar.Rect.ScreenCenter.X, 1);
        Assert.Equal(360, bar.Rect.ScreenCenter.Y, 1);
        var ui = host.Engine.GetService<UiModule>()!;
        Assert.Contains(ui.BuildDrawList(), i => i.Graphic.SceneObject == bar.Object);

        // Now behind the camera. No Step runs before the draw list is built again, so the bar has
        // to be left out while the list is being made.
        truck.Transform.Position = new Vector3(0, 0, 10);
        Assert.DoesNotContain(ui.BuildDrawList(), i => i.Graphic.SceneObject == bar.Object);
    }
}

public class ReparentTests
{
    [Fact]
    public void Reparenting_with_world_position_kept_leaves_the_widget_in_place()
    {
        using var host = new TestHost(1920, 1080);
        RectTransform coin = null!;
        UiNode bar = null!;
        host.LoadFixture(_ =>
        {
            var c = UiBuilder.Canvas("C");
            // Centred 300 left of and 100 above the window centre, at (660, 440) in window pixels.
            coin = c.Image("Coin", Sprites.Coin(32), width: 40, height: 40).Pos(-300, 100).Rect;
            bar = c.Child("Bar").Anchor(AnchorPreset.TopRight).Pos(-50, -50).Size(400, 80);
        });
        host.Step();
        var before = coin.ScreenCenter;
        // The new parent has another place and size, so the coin's anchored position must be
        // recomputed. If only the transform were kept, the following layout pass would move the
        // coin.
        coin.Transform.SetParent(bar.Object.Transform, worldPositionStays: true);
        host.Step();
        Assert.Equal(before.X, coin.ScreenCenter.X, 2);
        Assert.Equal(before.Y, coin.ScreenCenter.Y, 2);
        // And it keeps following its new parent from there on.
        bar.Rect.AnchoredPosition += new Vector2(-100, 0);
        host.Step();
        // At 1920x1080 one canvas unit is one pixel, so moving the bar by 100 units shifts the
        // coin by 100 px.
        Assert.Equal(before.X - 100, coin.ScreenCenter.X, 2);
    }
}
