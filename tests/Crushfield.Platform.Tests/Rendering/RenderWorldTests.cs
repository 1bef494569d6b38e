/*
 * Exercises the rendering rules through a test host: main camera choice, projection between screen
 * and world, static batching, quality levels and render settings per scene. The tests that need
 * objects build them in the callback given to LoadFixture and keep them in captured locals, then
 * call the rendering API and compare what comes back. xUnit creates the class anew for every test
 * case, so each one gets its own host and disposes it at the end. The quality and render settings
 * are reached through static members, not through the host field.
 */
using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Platform.Tests.Drawing;

public sealed class RenderWorldTests : IDisposable
{
    private readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Main_camera_is_the_first_enabled_tagged_one_else_the_first_enabled()
    {
        // The locals start as null! because the callback fills them. This relies on LoadFixture
        // having run the callback by the time it returns.
        Camera plain = null!, tagged = null!;
        _host.LoadFixture(_ =>
        {
            plain = new SceneObject("A").AddComponent<Camera>();
            var t = new SceneObject("B") { Tag = Camera.MainCameraTag };
            tagged = t.AddComponent<Camera>();
        });
        Assert.Same(tagged, Camera.Main);
        // With the tagged camera disabled the choice falls back to the plain one, although that
        // one carries no tag.
        tagged.Enabled = false;
        Assert.Same(plain, Camera.Main);
        // An inactive owner rules a camera out just as a disabled component does. Both cameras are
        // out now, so the answer is null and not a stale camera.
        plain.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
        // Enabled again, the tagged camera would be the main one, so the null at the end can only
        // come from its destruction. The step lets a frame pass before looking.
        tagged.Enabled = true;
        SceneObject.Destroy(tagged.SceneObject);
        _host.Step();
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Screen_points_and_rays_agree()
    {
        Camera cam = null!;
        _host.LoadFixture(_ =>
        {
            var o = new SceneObject("Cam");
            o.Transform.Position = new Vector3(0, 5, 10);
            // The camera is moved and turned about two axes, so a projection that ignores its
            // position or rotation can't pass by luck.
            o.Transform.Rotation = MathUtil.FromEuler(-20, 30, 0);
            cam = o.AddComponent<Camera>();
        });
        // A point straight ahead must land in the middle of the picture at whatever distance: 1280
        // / 2 = 640 and 720 / 2 = 360.
        var target = cam.Transform.Position + cam.Transform.Forward * 12;
        var centre = cam.WorldToScreenPoint(target, 1280, 720);
        Assert.Equal(640, centre.X, 2);
        Assert.Equal(360, centre.Y, 2);
        Assert.True(centre.Z > 0);
        // Behind the camera reads as behind.
        Assert.True(cam.WorldToScreenPoint(cam.Transform.Position - cam.Transform.Forward * 5, 1280, 720).Z < 0);

        // The pixel lies off centre and its two coordinates differ, so swapped or flipped axes
        // would show. It goes out as a ray, 30 units along it, and back to a pixel, which must
        // match to one decimal.
        var pixel = new Vector2(200, 600);
        var (origin, dir) = cam.ScreenPointToRay(pixel, 1280, 720);
        var back = cam.WorldToScreenPoint(origin + dir * 30, 1280, 720);
        Assert.Equal(pixel.X, back.X, 1);
        Assert.Equal(pixel.Y, back.Y, 1);
    }

    [Fact]
    public void Static_batches_merge_colours_of_one_material_state_per_square_and_keep_the_world_placement()
    {
        SceneObject root = null!;
        Material red = new(Color.Red, null, "Red"), blue = new(Color.Blue, null, "Blue");
        var crate = new Material(Color.White, TextureGenerator.Solid(Color.Gray), "Crate");
        _host.LoadFixture(_ =>
        {
            root = new SceneObject("Props");
            // The parent is shifted and turned so that a merge that drops or doubles its transform
            // fails the world-space check at the end.
            root.Transform.Position = new Vector3(100, 0, 0);
            root.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
            // The position is local to the root, and only renderers with IsStatic set are
            // candidates for merging.
            void Static(string name, Material m, Vector3 at) => MeshObjects.Create(name, MeshBuilder.Box(Vector3.One), m, root, at).GetComponent<MeshRenderer>()!.IsStatic = true;
            // Two colours, one state, one square: one mesh.
            Static("P0", red, new Vector3(1, 0, 0));
            Static("P1", blue, new Vector3(4, 0, 0));
            Static("P2", red, new Vector3(7, 0, 0));
            // Another state, and the same state far away: a mesh each.
            Static("P3", crate, new Vector3(2, 0, 0));
            Static("P4", red, new Vector3(-200, 0, 0));
            // Not static: left alone.
            MeshObjects.Create("Moving", MeshBuilder.Box(Vector3.One), red, root);
        });
        // P2 is a unit box centred at x = 7, so its lowest corner is (6.5, -0.5, -0.5) in the
        // root's space. The world position is worked out before the merge, from the root alone.
        var worldMin = Vector3.Transform(new Vector3(7 - 0.5f, -0.5f, -0.5f), root.Transform.LocalToWorldMatrix);

        var batches = StaticBatch.Combine(root);

        // P0, P1 and P2 share one mesh, the textured P3 has its own, and P4 at x = -200 has its
        // own.
        Assert.Equal(3, batches.Count);
        // The pieces are hidden and marked, so nothing uploads them; the batches and the moving box are not.
        Assert.All(root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Name.StartsWith('P')), r => Assert.True(!r.Visible && r.MergedIntoBatch));
        Assert.All(batches, b => Assert.False(b.GetComponent<MeshRenderer>()!.MergedIntoBatch));
        Assert.True(root.Transform.Find("Moving")!.SceneObject.GetComponent<MeshRenderer>()!.Visible);
        Assert.False(root.Transform.Find("Moving")!.SceneObject.GetComponent<MeshRenderer>()!.MergedIntoBatch);
        // A box has 24 vertices, so the merged three make 3 * 24 = 72 while the other two batches
        // hold 24 each. Single also fails if two batches had that size.
        var colours = batches.Select(o => o.GetComponent<MeshRenderer>()!).Single(r => r.Mesh!.VertexCount == 72);
        // The colours now sit in the vertices. The material has to be white, or it would tint them
        // a second time.
        Assert.Equal(Color.White, colours.Material!.Color);
        Assert.Equal([Color.Blue, Color.Red], colours.Mesh!.Colors!.Distinct().OrderBy(c => c.R));
        // The merged copy lands where the originals were, in world space.
        var m = colours.Transform.LocalToWorldMatrix;
        // Vertices are stored relative to the batch object, so they go through its matrix before
        // the comparison. The small distance allows for float rounding.
        var worldVerts = colours.Mesh.Vertices.Select(v => Vector3.Transform(v, m)).ToList();
        Assert.Contains(worldVerts, v => Vector3.Distance(v, worldMin) < 1e-3f);
    }

    [Fact]
    public void A_batch_of_one_material_keeps_it_so_later_changes_still_show()
    {
        SceneObject root = null!;
        var dirt = new Material(new Color(0.6f, 0.5f, 0.4f), null, "Dirt");
        var painted = MeshBuilder.Box(Vector3.One);
        // Only the first box carries vertex colours. The second has none of its own and must come
        // out white in the merged mesh.
        painted.Colors = Enumerable.Repeat(new Color(0.5f, 1f, 1f), painted.VertexCount).ToArray();
        painted.MarkChanged();
        _host.LoadFixture(_ =>
        {
            root = new SceneObject("Ground");
            MeshObjects.Create("A", painted, dirt, root, new Vector3(1, 0, 0)).GetComponent<MeshRenderer>()!.IsStatic = true;
            MeshObjects.Create("B", MeshBuilder.Box(Vector3.One), dirt, root, new Vector3(3, 0, 0)).GetComponent<MeshRenderer>()!.IsStatic = true;
        });

        var batch = Assert.Single(StaticBatch.Combine(root)).GetComponent<MeshRenderer>()!;

        // Wetting the dirt darkens what is drawn, and the mesh's own colours are not tinted twice.
        Assert.Same(dirt, batch.Material);
        // Had the dirt colour been baked in, the first red value would be 0.5 * 0.6 = 0.3.
        // Distinct keeps the order of first appearance, so the painted box comes first.
        Assert.Equal([new Color(0.5f, 1f, 1f), Color.White], batch.Mesh!.Colors!.Distinct());
    }

    [Fact]
    public void Batches_split_before_sixty_five_thousand_vertices_and_keep_every_vertex()
    {
        SceneObject root = null!;
        var grid = MeshBuilder.Plane(4, 4, 99, 1f); // 10 000 vertices
        var colours = new[] { Color.Red, Color.Green, Color.Blue };
        _host.LoadFixture(_ =>
        {
            root = new SceneObject("Stands");
            // Fourteen grids make 140 000 vertices. Six fit under the limit (60 000) and a seventh
            // would not, so they split 6 + 6 + 2 into three meshes. Each object has a material of
            // its own, so merging must go by state and not by instance. The colour index i % 3
            // gives five red, five green and four blue grids.
            for (int i = 0; i < 14; i++)
                MeshObjects.Create($"S{i}", grid, new Material(colours[i % 3], null, "Stand"), root, new Vector3(i % 7, 0, i / 7))
                    .GetComponent<MeshRenderer>()!.IsStatic = true;
        });

        var meshes = StaticBatch.Combine(root).Select(o => o.GetComponent<MeshRenderer>()!.Mesh!).ToList();

        Assert.Equal(3, meshes.Count);
        Assert.All(meshes, m => Assert.InRange(m.VertexCount, 1, 65535));
        Assert.Equal(14 * grid.VertexCount, meshes.Sum(m => m.VertexCount));
        Assert.Equal(14 * grid.Indices.Length, meshes.Sum(m => m.Indices.Length));
        // Indices must be rebased to the mesh they end up in; one left counting from an earlier
        // piece or mesh could point past the end.
        Assert.All(meshes, m => Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1)));
        // Every copy keeps its own colour: red, green and blue vertices in the thirds they came in.
        Assert.Equal(new[] { 5, 5, 4 }.Select(n => n * grid.VertexCount), colours.Select(c => meshes.Sum(m => m.Colors!.Count(v => v == c))));
    }

    [Fact]
    public void Each_quality_step_up_pays_for_at_least_as_much_as_the_one_below()
    {
        var levels = QualityState.DefaultLevels;
        Assert.Equal(["Low", "Medium", "High"], levels.Select(l => l.Name));
        // Zipping the list with itself shifted by one gives the neighbouring pairs Low-Medium and
        // Medium-High.
        foreach (var (lower, higher) in levels.Zip(levels.Skip(1)))
        {
            Assert.True(lower.ResolutionScale <= higher.ResolutionScale, $"{lower.Name} resolution");
            // This comparison needs the shadow values to be ordered from cheapest to dearest.
            Assert.True(lower.Shadows <= higher.Shadows, $"{lower.Name} shadows");
            // The particle budget must strictly grow, whereas the other settings may stay equal
            // between two levels.
            Assert.True(lower.ParticleBudget < higher.ParticleBudget, $"{lower.Name} particles");
            Assert.True(lower.Shading <= higher.Shading, $"{lower.Name} shading");
            // This one runs the other way: a higher pixel threshold drops more small objects, so
            // it may only fall as quality rises.
            Assert.True(lower.MinObjectPixels >= higher.MinObjectPixels, $"{lower.Name} culling of small things");
            Assert.True(!lower.SmoothTextures || higher.SmoothTextures, $"{lower.Name} texture filtering");
        }
        // Every level draws at the window's own resolution: cheaper shading, never an upscale.
        Assert.All(levels, l => Assert.Equal(1f, l.ResolutionScale));
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(2, 2)]
    [InlineData(99, 2)]
    public void Quality_level_is_clamped_and_the_shadow_switch_overrides_it(int requested, int expected)
    {
        // Levels run from 0 to 2, so -5 becomes 0 and 99 becomes 2.
        QualitySettings.SetQualityLevel(requested);
        Assert.Equal(expected, QualitySettings.GetQualityLevel());
        // Shadows must be on at the chosen level first, the lowest included, or the check after
        // the switch would prove nothing.
        Assert.NotEqual(ShadowQuality.None, QualitySettings.Shadows);
        QualitySettings.ShadowsEnabled = false;
        Assert.Equal(ShadowQuality.None, QualitySettings.Shadows);
    }

    [Fact]
    public void Each_scene_starts_with_default_render_settings()
    {
        _host.Engine.Scenes.Registry.Register(0, "night", _ => { RenderSettings.Sky = Sky.Night(); RenderSettings.Fog = true; });
        // The second scene sets nothing, so stars or fog seen after loading it could only be left
        // over from the night scene.
        _host.Engine.Scenes.Registry.Register(1, "plain", _ => { });
        _host.Engine.Scenes.LoadImmediately("night");
        Assert.True(RenderSettings.Sky!.Stars);
        _host.Engine.Scenes.LoadImmediately("plain");
        Assert.False(RenderSettings.Sky!.Stars);
        Assert.False(RenderSettings.Fog);
    }
}
