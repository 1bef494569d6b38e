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
        Camera plain = null!, tagged = null!;
        _host.LoadFixture(_ =>
        {
            plain = new SceneObject("A").AddComponent<Camera>();
            var t = new SceneObject("B") { Tag = Camera.MainCameraTag };
            tagged = t.AddComponent<Camera>();
        });
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(plain, Camera.Main);
        plain.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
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
            o.Transform.Rotation = MathUtil.FromEuler(-20, 30, 0);
            cam = o.AddComponent<Camera>();
        });
        var target = cam.Transform.Position + cam.Transform.Forward * 12;
        var centre = cam.WorldToScreenPoint(target, 1280, 720);
        Assert.Equal(640, centre.X, 2);
        Assert.Equal(360, centre.Y, 2);
        Assert.True(centre.Z > 0);
        // Behind the camera reads as behind.
        Assert.True(cam.WorldToScreenPoint(cam.Transform.Position - cam.Transform.Forward * 5, 1280, 720).Z < 0);

        var pixel = new Vector2(200, 600);
        var (origin, dir) = cam.ScreenPointToRay(pixel, 1280, 720);
        var back = cam.WorldToScreenPoint(origin + dir * 30, 1280, 720);
        Assert.Equal(pixel.X, back.X, 1);
        Assert.Equal(pixel.Y, back.Y, 1);
    }

    [Fact]
    public void Static_batch_merges_per_material_hides_originals_and_keeps_world_positions()
    {
        SceneObject root = null!;
        Material a = new("A"), b = new("B");
        _host.LoadFixture(_ =>
        {
            root = new SceneObject("Props");
            root.Transform.Position = new Vector3(100, 0, 0);
            root.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
            for (int i = 0; i < 4; i++)
            {
                var o = MeshObjects.Create($"P{i}", MeshBuilder.Box(Vector3.One), i % 2 == 0 ? a : b, root, new Vector3(i * 3, 0, 0));
                o.GetComponent<MeshRenderer>()!.IsStatic = true;
            }
            // Not static: left alone.
            MeshObjects.Create("Moving", MeshBuilder.Box(Vector3.One), a, root);
        });
        var worldMin = Vector3.Transform(new Vector3(6 - 0.5f, -0.5f, -0.5f), root.Transform.LocalToWorldMatrix);

        var batches = StaticBatch.Combine(root);

        Assert.Equal(2, batches.Count);
        Assert.All(root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Name.StartsWith('P')), r => Assert.False(r.Visible));
        Assert.True(root.Transform.Find("Moving")!.SceneObject.GetComponent<MeshRenderer>()!.Visible);
        var batchA = batches.Single(o => o.GetComponent<MeshRenderer>()!.Material == a).GetComponent<MeshRenderer>()!;
        Assert.Equal(48, batchA.Mesh!.VertexCount);
        // The merged copy lands where the originals were, in world space.
        var m = batchA.Transform.LocalToWorldMatrix;
        var worldVerts = batchA.Mesh.Vertices.Select(v => Vector3.Transform(v, m)).ToList();
        Assert.Contains(worldVerts, v => Vector3.Distance(v, worldMin) < 1e-3f);
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(2, 2)]
    [InlineData(99, 2)]
    public void Quality_level_is_clamped_and_the_shadow_switch_overrides_it(int requested, int expected)
    {
        QualitySettings.SetQualityLevel(requested);
        Assert.Equal(expected, QualitySettings.GetQualityLevel());
        Assert.NotEqual(ShadowQuality.None, QualitySettings.Shadows);
        QualitySettings.ShadowsEnabled = false;
        Assert.Equal(ShadowQuality.None, QualitySettings.Shadows);
    }

    [Fact]
    public void Each_scene_starts_with_default_render_settings()
    {
        _host.Engine.Scenes.Registry.Register(0, "night", _ => { RenderSettings.Sky = Sky.Night(); RenderSettings.Fog = true; });
        _host.Engine.Scenes.Registry.Register(1, "plain", _ => { });
        _host.Engine.Scenes.LoadImmediately("night");
        Assert.True(RenderSettings.Sky!.Stars);
        _host.Engine.Scenes.LoadImmediately("plain");
        Assert.False(RenderSettings.Sky!.Stars);
        Assert.False(RenderSettings.Fog);
    }
}
