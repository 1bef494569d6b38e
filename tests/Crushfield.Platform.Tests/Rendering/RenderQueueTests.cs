using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Platform.Tests.Drawing;

public sealed class RenderQueueTests : IDisposable
{
    private readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    private static readonly Material Red = new(Color.Red, null, "Red");
    private static readonly Material Blue = new(Color.Blue, null, "Blue");

    // A camera at the origin looking down -Z with a 60° view on a 720-pixel-high screen.
    private static ViewCull View(float minPixels = 2f)
    {
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(float.DegreesToRadians(60), 16f / 9f, 0.3f, 1000f);
        return new ViewCull(Frustum.From(view * proj), Vector3.Zero, ViewCull.ProjectionScale(60, 720), minPixels);
    }

    private static MeshRenderer Place(Mesh mesh, Material material, Vector3 at)
    {
        var o = MeshObjects.Create("Thing", mesh, material);
        o.Transform.Position = at;
        return o.GetComponent<MeshRenderer>()!;
    }

    private IReadOnlyList<MeshRenderer> Renderers => RenderWorld.Current.Renderers;

    [Fact]
    public void Alike_geometry_and_material_state_become_one_instanced_batch_whatever_their_colour()
    {
        _host.LoadFixture(_ =>
        {
            // Built separately, alike in every array: one geometry.
            Place(MeshBuilder.Box(1, 1, 1), Red, new Vector3(0, 0, -10));
            Place(MeshBuilder.Box(1, 1, 1), Blue, new Vector3(2, 0, -12));
            Place(MeshBuilder.Box(1, 1, 1), Red, new Vector3(-2, 0, -14));
            // Another texture and another shape each draw apart.
            Place(MeshBuilder.Box(1, 1, 1), new Material(Color.White, TextureGenerator.Solid(Color.Gray), "Textured"), new Vector3(0, 2, -10));
            Place(MeshBuilder.Box(1, 2, 1), Red, new Vector3(0, -2, -10));
        });
        var q = new RenderQueue();
        q.Build(Renderers, View());

        Assert.Equal(5, q.Visible);
        Assert.Equal(3, q.Opaque.Count);
        var boxes = Assert.Single(q.Opaque, b => b.Count == 3);
        var tints = Enumerable.Range(boxes.First, boxes.Count).Select(i => q.Instances[i].Tint).ToList();
        Assert.Equal([Color.Red, Color.Blue, Color.Red], tints);
        Assert.Equal(new Vector3(2, 0, -12), q.Instances[boxes.First + 1].World.Translation);
    }

    [Theory]
    [InlineData(0, 0, -10, 0.5f, true)]       // ahead
    [InlineData(0, 0, 10, 0.5f, false)]       // behind
    [InlineData(40, 0, -10, 0.5f, false)]     // off to the side
    [InlineData(11.4f, 0, -10, 1f, true)]     // out of view but for its bounding sphere's edge
    [InlineData(11.6f, 0, -10, 1f, false)]    // its sphere just clear of the side
    [InlineData(0, 0, -600, 0.5f, false)]     // ahead but a speck: under two pixels
    [InlineData(0, 0, -600, 30f, true)]       // as far, but large
    [InlineData(0, 0, -0.5f, 0.05f, true)]    // tiny but at the lens
    public void Culling_keeps_what_the_view_shows_and_drops_specks(float x, float y, float z, float size, bool kept)
    {
        _host.LoadFixture(_ => Place(MeshBuilder.Box(size, size, size), Red, new Vector3(x, y, z)));
        var q = new RenderQueue();
        q.Build(Renderers, View());
        Assert.Equal(kept ? 1 : 0, q.Visible);
    }

    [Fact]
    public void Hidden_inactive_and_broken_renderers_are_left_out_until_built_unculled()
    {
        MeshRenderer hidden = null!, inactive = null!;
        _host.LoadFixture(_ =>
        {
            hidden = Place(MeshBuilder.Box(1, 1, 1), Red, new Vector3(0, 0, -5));
            hidden.Visible = false;
            inactive = Place(MeshBuilder.Sphere(1), Red, new Vector3(0, 0, -6));
            inactive.SceneObject.SetActive(false);
            Place(new Mesh("Empty"), Red, new Vector3(0, 0, -7));
        });
        var q = new RenderQueue();
        q.Build(Renderers, View());
        Assert.Equal(0, q.Visible);

        // Loading time: everything with geometry, shown or not, so it is uploaded and drawn once.
        q.BuildUnculled([hidden, inactive]);
        Assert.Equal(2, q.Opaque.Count);
    }

    [Fact]
    public void Opaque_draws_go_near_to_far_and_transparent_ones_far_to_near()
    {
        var glass = new Material(new Color(1, 1, 1, 0.5f), null, "Glass") { Transparent = true };
        // Unlit: another material state (a colour alone would not part them).
        var smoke = new Material(new Color(0.2f, 0.2f, 0.2f, 0.5f), null, "Smoke") { Transparent = true, Unlit = true };
        _host.LoadFixture(_ =>
        {
            Place(MeshBuilder.Sphere(1), Red, new Vector3(0, 0, -30));
            Place(MeshBuilder.Box(1, 1, 1), Red, new Vector3(0, 0, -10));
            Place(MeshBuilder.Box(1, 1, 1), glass, new Vector3(0, 0, -8));
            Place(MeshBuilder.Box(1, 1, 1), smoke, new Vector3(0, 0, -12));
            Place(MeshBuilder.Box(1, 1, 1), glass, new Vector3(0, 0, -16));
        });
        var q = new RenderQueue();
        q.Build(Renderers, View());

        Assert.Equal([10f, 30f], q.Opaque.Select(b => MathF.Round(b.Distance)));
        // The smoke between the two panes keeps them apart: blending order wins over fewer draws.
        Assert.Equal(["Glass", "Smoke", "Glass"], q.Transparent.Select(b => b.Material.Name));
        Assert.Equal([16f, 12f, 8f], q.Transparent.Select(b => MathF.Round(b.Distance)));
    }

    // The sun straight overhead (its box 40 m wide round the origin) and the camera of View()
    // at the origin looking down -Z, the floor at y = 0.
    private static ShadowCasterCull Overhead(Vector3? lightDirection = null, float minPixels = 2f)
    {
        var dir = Vector3.Normalize(lightDirection ?? -Vector3.UnitY);
        var lightView = Matrix4x4.CreateLookAt(new Vector3(0, 0, -20) - dir * 100, new Vector3(0, 0, -20), MathF.Abs(dir.Y) > 0.95f ? -Vector3.UnitZ : Vector3.UnitY);
        return new ShadowCasterCull(new LightBox(lightView, 20f, 1f, 260f), dir, 0f, View(minPixels));
    }

    [Theory]
    [InlineData(0f, 1f, -10f, 0.5f, true)]     // in view
    [InlineData(0f, 1f, 5f, 0.5f, false)]      // behind the camera, its shadow straight below it
    [InlineData(0f, 1f, -60f, 0.5f, false)]    // in view but outside the light's box
    [InlineData(19f, 1f, -10f, 0.5f, false)]   // in the box, off to the side of the view
    [InlineData(0f, 1f, -0.1f, 0.5f, true)]    // straddling the near plane
    [InlineData(0f, 1f, -15f, 0.002f, false)]  // a speck: under two pixels from here
    public void Casters_are_kept_when_their_shadow_can_land_in_view(float x, float y, float z, float radius, bool kept)
        => Assert.Equal(kept, Overhead().Keeps(new Vector3(x, y, z), radius, out _));

    [Fact]
    public void A_low_suns_long_shadow_keeps_a_caster_that_stands_out_of_view()
    {
        // Behind the camera, 10 m up: with the light running forward and down, its shadow
        // reaches the ground well in front of the camera.
        var tall = new Vector3(0, 10, 4);
        Assert.True(Overhead(new Vector3(0, -1, -1.5f)).Keeps(tall, 1f, out _));
        // With the light running backward the shadow falls further behind: dropped.
        Assert.False(Overhead(new Vector3(0, -1, 1.5f)).Keeps(tall, 1f, out _));
        // The stretch stops at the floor: the same caster at ground level behind the camera stays out.
        Assert.False(Overhead(new Vector3(0, -1, -1.5f)).Keeps(new Vector3(0, 0.3f, 4), 0.3f, out _));
    }

    [Fact]
    public void Shadow_casters_are_the_solid_things_the_cull_keeps()
    {
        _host.LoadFixture(_ =>
        {
            Place(MeshBuilder.Box(1, 1, 1), Red, new Vector3(0, 1, -10));
            Place(MeshBuilder.Box(1, 1, 1), Red, new Vector3(3, 1, -14));
            Place(MeshBuilder.Box(1, 1, 1), Red, new Vector3(0, 1, 10));                  // its shadow out of view
            Place(MeshBuilder.Plane(100, 100), Red, Vector3.Zero);                         // the flat ground
            Place(MeshBuilder.Box(1, 1, 1), new Material(Color.White) { Transparent = true }, new Vector3(1, 1, -10));
            Place(MeshBuilder.Box(1, 1, 1), Red, new Vector3(-3, 1, -10)).CastShadows = false;
        });
        var q = new RenderQueue();
        q.BuildCasters(Renderers, Overhead());

        Assert.Equal(2, q.Visible);
        Assert.Equal(2, Assert.Single(q.Opaque).Count);
        Assert.Equal(0f, RenderQueue.LowestSurface(Renderers), 3);
    }

    [Fact]
    public void Moving_casters_are_drawn_a_frame_ahead_and_jumps_are_not_carried_on()
    {
        var motion = new CasterMotion();
        MeshRenderer r = null!;
        _host.LoadFixture(_ => r = Place(MeshBuilder.Box(1, 1, 1), Red, Vector3.Zero));
        Vector3 Next(float x) { motion.NextFrame(); return motion.Ahead(r, Matrix4x4.CreateTranslation(x, 0, 0)).Translation; }

        Assert.Equal(0f, Next(0f).X);         // first sight: where it is
        Assert.Equal(1f, Next(0.5f).X);       // moved 0.5: drawn 0.5 further on
        Assert.Equal(10f, Next(10f).X);       // a 9.5 m jump (a reset): where it is now
        Assert.Equal(10f, Next(10f).X);       // standing still
        motion.NextFrame();                   // a frame it was not drawn in
        Assert.Equal(11f, Next(11f).X);       // its last place is too old to go by
    }
}

public sealed class MeshContentTests
{
    [Fact]
    public void Content_hash_follows_the_geometry_not_the_object()
    {
        var a = MeshBuilder.Box(1, 2, 3);
        var b = MeshBuilder.Box(1, 2, 3);
        Assert.NotEqual(a.Id, b.Id);
        Assert.Equal(a.ContentHash, b.ContentHash);

        // A dent is new geometry.
        b.Vertices[0] += new Vector3(0, 0.1f, 0);
        b.MarkChanged();
        Assert.NotEqual(a.ContentHash, b.ContentHash);

        // Colours and occlusion are part of it too.
        var c = a.Clone();
        c.Occlusion = new float[c.VertexCount];
        c.MarkChanged();
        Assert.NotEqual(a.ContentHash, c.ContentHash);
    }

    [Fact]
    public void Merging_keeps_baked_occlusion_and_a_mismatch_is_refused()
    {
        var dark = MeshBuilder.Box(1, 1, 1);
        dark.Occlusion = Enumerable.Repeat(0.6f, dark.VertexCount).ToArray();
        var plain = MeshBuilder.Box(1, 1, 1);
        var merged = MeshBuilder.Merge([(dark, Matrix4x4.Identity, null), (plain, Matrix4x4.CreateTranslation(3, 0, 0), null)]);

        Assert.NotNull(merged.Occlusion);
        Assert.All(merged.Occlusion![..dark.VertexCount], v => Assert.Equal(0.6f, v));
        Assert.All(merged.Occlusion![dark.VertexCount..], v => Assert.Equal(0f, v));

        dark.Occlusion = [0.5f];
        Assert.False(dark.IsValid(out var problem));
        Assert.Contains("occlusion", problem);
    }
}

public sealed class ColorGradeTests
{
    [Fact]
    public void Neutral_grade_leaves_ordinary_colours_alone_and_rolls_highlights_off()
    {
        var g = ColorGrade.Neutral;
        var plain = g.Apply(new Color(0.2f, 0.5f, 0.7f));
        Assert.Equal((51, 128, 178), (plain.R8, plain.G8, plain.B8));
        var bright = g.Apply(new Color(3f, 1.2f, 0.9f));
        // Rolled off below white, still in order.
        Assert.InRange(bright.R, 0.95f, 0.999f);
        Assert.True(bright.R > bright.G && bright.G > bright.B);
    }

    [Fact]
    public void Saturation_tint_and_lift_shape_the_colour()
    {
        var grey = new ColorGrade { Saturation = 0 }.Apply(new Color(0.6f, 0.2f, 0.1f));
        Assert.Equal(grey.R, grey.G, 4);
        Assert.Equal(grey.G, grey.B, 4);

        var cool = new ColorGrade { Tint = new Color(0.9f, 1f, 1.1f) }.Apply(new Color(0.5f, 0.5f, 0.5f));
        Assert.True(cool.B > cool.G && cool.G > cool.R);

        // Lift raises the darks most.
        var lift = new ColorGrade { Lift = new Color(0.1f, 0.1f, 0.1f) };
        Assert.Equal(0.1f, lift.Apply(Color.Black).R, 4);
        Assert.Equal(0.55f, lift.Apply(new Color(0.5f, 0.5f, 0.5f)).R, 4);
    }
}
