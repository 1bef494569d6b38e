using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;
using Raylib_cs;
using Camera = Crushfield.Platform.Rendering.Camera;
using PColor = Crushfield.Platform.Rendering.Color;
using PMesh = Crushfield.Platform.Rendering.Mesh;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Crushfield.Platform.Raylib;

/// <summary>
/// Draws the render world. For each enabled camera in depth order: the render queue's opaque
/// batches (instanced, near to far, blending off), the sky dome where nothing covers it, blob
/// shadows, transparent batches far to near, lamp beams, particles and flares. At the top
/// quality level the sun's shadow map is drawn first from the casters inside the light's box.
/// Everything a level may show is uploaded and every program is run once when the level loads,
/// so nothing is drawn for the first time in the middle of play.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int InstanceFloats = 16;
    private const int InstanceBytes = InstanceFloats * sizeof(float);
    private const int ShadowSlot = 1;
    private const int MaxLamps = 4;

    // Lit programs by variant: 1 textured, 2 shadow-mapped, 4 full shading, 8 lamps and point lights.
    private readonly ShaderProgram[] _lit = new ShaderProgram[16];
    private readonly ShaderProgram _depth, _sky, _skyClouds, _particle;
    private readonly SkyDome _dome = new();
    // Two maps: each frame draws one and samples the other, drawn the frame before.
    private readonly ShadowMap[] _shadowMaps = [new(), new()];
    private int _nextShadowMap;
    private ShadowMap _sampledShadow;
    private readonly CasterMotion _casterMotion = new();
    private readonly RenderQueue _queue = new();
    private readonly RenderQueue _casters = new();
    private readonly InstanceBuffers _buffers = new();
    private float[] _instanceData = new float[InstanceFloats * 256];
    private readonly List<Camera> _cams = new();
    private readonly List<Light> _points = new();
    private readonly List<LensFlare> _lamps = new();
    private readonly List<(float Distance, LensFlare Flare)> _lampOrder = new();
    private readonly Texture2D _white, _dot, _blob, _clouds;
    private readonly PMesh _blobQuad, _beamCone;
    private RenderTexture2D _scaled;
    private long _viewStamp;
    private long _skyFrame = -1;
    private long _frame;
    private int _warmedGeneration = -1;
    private bool _warming;

    // Keep the renderer's own textures alive (the cache holds owners weakly).
    private readonly Texture _dotOwner, _blobOwner, _cloudsOwner;

    // The view being drawn.
    private Matrix4x4 _viewProj, _lightVP;
    private Vector3 _eye, _forward, _toSun, _sunColor;
    private bool _shadowsOn, _full, _lampsOn;
    private RenderSettingsData _settings = new();
    private uint _boundTexture;
    private Camera3D _c3;

    public GpuCache Cache { get; } = new();
    public RenderStats Stats { get; } = new();
    /// <summary>Stopwatch ticks spent per stage since start: shadow map, opaque, sky, blobs and transparent, particles, flares.</summary>
    public readonly long[] StageTicks = new long[6];
    public static readonly string[] StageNames = ["shadow", "opaque", "sky", "alpha", "particles", "flares"];

    public SceneRenderer(RendererTextures? textures = null)
    {
        for (int v = 0; v < _lit.Length; v++)
        {
            var defines = new List<string>();
            if ((v & 1) != 0) defines.Add("TEXTURED");
            if ((v & 2) != 0) defines.Add("SHADOWS");
            if ((v & 4) != 0) defines.Add("FULL_SHADING");
            if ((v & 8) != 0) defines.Add("LAMPS");
            _lit[v] = ShaderProgram.Load($"lit[{string.Join(',', defines)}]", "lit.vert.glsl", "lit.frag.glsl", defines.ToArray());
        }
        _depth = ShaderProgram.Load("depth", "depth.vert.glsl", "depth.frag.glsl");
        _sky = ShaderProgram.Load("sky", "sky.vert.glsl", "sky.frag.glsl");
        _skyClouds = ShaderProgram.Load("sky[CLOUDS]", "sky.vert.glsl", "sky.frag.glsl", "CLOUDS");
        _particle = ShaderProgram.Load("particle", "particle.vert.glsl", "particle.frag.glsl");

        _sampledShadow = _shadowMaps[0];
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        textures ??= RendererTextures.Make();
        _dotOwner = textures.Dot;
        _dot = Cache.GetTexture(_dotOwner, keepSmooth: true);
        _blobOwner = textures.Blob;
        _blob = Cache.GetTexture(_blobOwner, keepSmooth: true);
        _cloudsOwner = textures.Clouds;
        _clouds = Cache.GetTexture(_cloudsOwner, keepSmooth: true);
        _blobQuad = MeshBuilder.Plane(1f, 1f);
        _beamCone = BuildBeamCone();
    }

    /// <summary>A cone from its tip at the origin along -Z, one long and opening 1 wide at the end; bright at the tip, gone at the end.</summary>
    private static PMesh BuildBeamCone()
    {
        const int sides = 12;
        var v = new List<Vector3> { Vector3.Zero };
        var c = new List<PColor> { new(1, 1, 1, 1) };
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            v.Add(new Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, -1f));
            c.Add(new PColor(1, 1, 1, 0));
        }
        var idx = new List<int>();
        for (int i = 0; i < sides; i++) idx.AddRange([0, 1 + i, 1 + (i + 1) % sides]);
        var mesh = new PMesh("LampBeam")
        {
            Vertices = v.ToArray(), Colors = c.ToArray(), Indices = idx.ToArray(),
            Normals = Enumerable.Repeat(Vector3.UnitY, v.Count).ToArray(), Uvs = new Vector2[v.Count],
        };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Draws every camera into the current target of size <paramref name="w"/>×<paramref name="h"/>.</summary>
    public void Draw(Engine engine, int w, int h)
    {
        var world = BeginFrame(engine, w, h);
        _frameBegun = false;

        _cams.Clear();
        foreach (var c in world.CameraList) if (c.IsActiveAndEnabled) _cams.Add(c);
        // Stable by depth: equal depths keep the order they were enabled in.
        for (int i = 1; i < _cams.Count; i++)
            for (int j = i; j > 0 && _cams[j - 1].Depth > _cams[j].Depth; j--) (_cams[j - 1], _cams[j]) = (_cams[j], _cams[j - 1]);
        if (_cams.Count == 0) { RL.ClearBackground(RColor.Black); return; }

        var quality = world.Quality.Current;
        var sun = SetUpLight(world);

        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        _shadowsOn = world.Quality.EffectiveShadows == ShadowQuality.ShadowMap && sun is not null && Camera.Main is { } main
            && RenderShadowMap(world, sun, main, quality, w, h);
        Stage(0, ref t);

        float scale = quality.ResolutionScale;
        bool scaled = scale < 0.99f;
        int tw = w, th = h;
        if (scaled)
        {
            tw = Math.Max(1, (int)(w * scale)); th = Math.Max(1, (int)(h * scale));
            if (_scaled.Texture.Width != tw || _scaled.Texture.Height != th)
            {
                if (_scaled.Id != 0) RL.UnloadRenderTexture(_scaled);
                _scaled = RL.LoadRenderTexture(tw, th);
                RL.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
            }
            RL.BeginTextureMode(_scaled);
        }
        RL.ClearBackground(RColor.Black);
        foreach (var cam in _cams) DrawCamera(world, cam, tw, th);
        if (scaled)
        {
            RL.EndTextureMode();
            RL.DrawTexturePro(_scaled.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, w, h), Vector2.Zero, 0, RColor.White);
            Stats.Draw(2);
        }
        if (sun is not null && _full && world.Settings.SunFlare && Camera.Main is { } mc) DrawSunFlare(world, mc, sun, w, h);
        Cache.EndFrame();
    }

    private bool _frameBegun;
    private RenderTexture2D _snapshot;
    private Sprite? _snapshotTarget;

    // Once per frame, whether a picture or the frame's own view draws first.
    private RenderWorld BeginFrame(Engine engine, int w, int h)
    {
        var world = RenderWorld.For(engine);
        _settings = world.Settings;
        if (!_frameBegun)
        {
            _frame++;
            _buffers.BeginFrame();
            _frameBegun = true;
        }
        if (world.Generation != _warmedGeneration) { _warmedGeneration = world.Generation; Warm(engine, world, w, h); }
        return world;
    }

    private Light? SetUpLight(RenderWorld world)
    {
        var quality = world.Quality.Current;
        _full = quality.Shading == ShadingDetail.Full;
        Cache.SmoothTextures = quality.SmoothTextures;
        Light? sun = null;
        foreach (var l in world.LightList)
            if (l.Type == LightType.Directional && l.IsActiveAndEnabled && (sun is null || l.Intensity > sun.Intensity)) sun = l;
        _toSun = sun is null ? Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f)) : -Vector3.Normalize(sun.Direction);
        _sunColor = sun is null ? Vector3.Zero : sun.Color.ToVector3() * sun.Intensity;
        return sun;
    }

    /// <summary>
    /// Draws one camera's view for <paramref name="target"/>, at the sprite's size, with blob
    /// shadows: the shadow map follows the main camera, not this one. The pixels are read back at
    /// the next frame's <see cref="FinishSnapshot"/>, once the GPU is done with them: reading them
    /// now would wait for the whole picture to be drawn.
    /// </summary>
    public void DrawSnapshot(Engine engine, Camera cam, Sprite target, int screenW, int screenH)
    {
        FinishSnapshot();
        int w = target.Width, h = target.Height;
        var world = BeginFrame(engine, screenW, screenH);
        SetUpLight(world);
        _shadowsOn = false;
        if (_snapshot.Id == 0 || _snapshot.Texture.Width != w || _snapshot.Texture.Height != h)
        {
            if (_snapshot.Id != 0) RL.UnloadRenderTexture(_snapshot);
            _snapshot = RL.LoadRenderTexture(w, h);
        }
        RL.BeginTextureMode(_snapshot);
        RL.ClearBackground(RColor.Black);
        DrawCamera(world, cam, w, h);
        RL.EndTextureMode();
        _snapshotTarget = target;
    }

    /// <summary>Copies the last picture drawn into its sprite (rows from the top) and marks it changed.</summary>
    public void FinishSnapshot()
    {
        if (_snapshotTarget is not { } target) return;
        _snapshotTarget = null;
        int w = target.Width, h = target.Height;
        if (_snapshot.Texture.Width != w || _snapshot.Texture.Height != h) return;
        var img = RL.LoadImageFromTexture(_snapshot.Texture);
        try
        {
            if (img.Data == null || img.Format != PixelFormat.UncompressedR8G8B8A8) throw new InvalidOperationException($"picture {target.Name} could not be read back");
            int stride = w * 4;
            var src = new ReadOnlySpan<byte>(img.Data, stride * h);
            // A render texture's rows run up from the bottom; the sprite's from the top. Opaque throughout.
            for (int y = 0; y < h; y++)
            {
                var dst = target.Pixels.AsSpan(y * stride, stride);
                src.Slice((h - 1 - y) * stride, stride).CopyTo(dst);
                for (int x = 3; x < stride; x += 4) dst[x] = 255;
            }
            target.MarkChanged();
        }
        finally { RL.UnloadImage(img); }
    }

    private void Stage(int i, ref long t)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        StageTicks[i] += now - t;
        t = now;
    }

    private static RColor ToR(PColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private void DrawCamera(RenderWorld world, Camera cam, int w, int h)
    {
        var vp = cam.Viewport;
        int px = (int)(vp.X * w), py = (int)(vp.Y * h), pw = Math.Max(1, (int)(vp.Z * w)), ph = Math.Max(1, (int)(vp.W * h));
        bool full = px == 0 && py == 0 && pw == w && ph == h;
        var settings = world.Settings;

        if (!full) RL.BeginScissorMode(px, py, pw, ph);
        switch (cam.ClearFlags)
        {
            case CameraClear.SolidColor: RL.ClearBackground(ToR(cam.BackgroundColor)); break;
            case CameraClear.Sky: RL.ClearBackground(ToR(SkyClearColor(settings, cam.BackgroundColor))); break;
            case CameraClear.DepthOnly: Gl.ClearDepth(); break;
        }

        var t = cam.Transform;
        _eye = t.Position;
        _forward = t.Forward;
        var c3 = new Camera3D(_eye, _eye + _forward, t.Up, cam.FieldOfView, CameraProjection.Perspective);
        _c3 = c3;
        RL.BeginMode3D(c3);
        // Own projection: the camera's clip planes and its viewport's aspect.
        Rlgl.Viewport(px, h - py - ph, pw, ph);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(float.DegreesToRadians(cam.FieldOfView), (double)pw / ph, cam.NearClip, cam.FarClip));
        _viewProj = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        _viewStamp++;

        var proj = Matrix4x4.CreatePerspectiveFieldOfView(float.DegreesToRadians(Math.Clamp(cam.FieldOfView, 1, 179)), (float)pw / ph, cam.NearClip, cam.FarClip);
        var frustum = Frustum.From(cam.ViewMatrix * proj);
        var cull = new ViewCull(frustum, _eye, ViewCull.ProjectionScale(cam.FieldOfView, ph), world.Quality.Current.MinObjectPixels);
        GatherLights(world);

        long ts = System.Diagnostics.Stopwatch.GetTimestamp();
        _queue.Build(world.Renderers, cull);
        uint instances = UploadInstances(_queue.Instances);
        _boundTexture = 0;
        Stats.ForgetBindings();
        // Opaque pixels replace what is there: blending would only cost.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawBatches(_queue.Opaque, instances);
        Rlgl.EnableColorBlend();
        Stage(1, ref ts);

        // The sky last among the opaque things: only the pixels nothing covers run its shader.
        if (cam.ClearFlags == CameraClear.Sky && settings.Sky is { } sky) DrawSky(sky, settings, cam.FarClip);
        Stage(2, ref ts);

        if (world.Quality.EffectiveShadows == ShadowQuality.Blob || (world.Quality.EffectiveShadows == ShadowQuality.ShadowMap && !_shadowsOn))
            DrawBlobs(world);
        if (_queue.Transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            DrawBatches(_queue.Transparent, instances);
            Rlgl.EnableDepthMask();
        }
        if (_full && settings.Lamps > 0.01f && _lamps.Count > 0) DrawBeams(settings.Lamps);
        Stage(3, ref ts);
        DrawParticles(world, c3, frustum);
        Stage(4, ref ts);
        DrawFlares(world, c3, _eye);
        Stage(5, ref ts);

        RL.EndMode3D();
        Rlgl.Viewport(0, 0, w, h);
        if (!full) RL.EndScissorMode();
    }

    /// <summary>Below the dome's lowest ring the clear colour shows: the sky's ground colour there, graded the same.</summary>
    private PColor SkyClearColor(RenderSettingsData settings, PColor fallback)
    {
        if (settings.Sky is not { } sky) return fallback;
        var d = Vector3.Normalize(new Vector3(1, SkyDome.LowestSine * 1.5f, 0));
        return settings.Grade.Apply(SkyDome.ColorAt(d, sky, settings, _toSun));
    }

    private Comparison<Light>? _byEyeDistance;

    private void GatherLights(RenderWorld world)
    {
        _points.Clear();
        foreach (var l in world.LightList) if (l.Type == LightType.Point && l.IsActiveAndEnabled) _points.Add(l);
        var eye = _eye;
        // One comparison kept for the renderer's life: a lambda capturing the eye would be new every frame.
        if (_points.Count > 4) _points.Sort(_byEyeDistance ??= (a, b) => Vector3.DistanceSquared(a.Transform.Position, _eye).CompareTo(Vector3.DistanceSquared(b.Transform.Position, _eye)));
        _lamps.Clear();
        _lampsOn = _points.Count > 0;
        if (world.Settings.Lamps <= 0.01f) return;
        _lampOrder.Clear();
        foreach (var f in world.FlareList)
            if (f.Beam > 0 && f.IsActiveAndEnabled) _lampOrder.Add((Vector3.DistanceSquared(f.Transform.Position, eye), f));
        _lampOrder.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        for (int i = 0; i < _lampOrder.Count && i < MaxLamps; i++) _lamps.Add(_lampOrder[i].Flare);
        _lampsOn = _points.Count > 0 || _lamps.Count > 0;
    }

    private uint UploadInstances(IReadOnlyList<DrawInstance> instances)
    {
        int n = instances.Count;
        if (n == 0) return 0;
        if (_instanceData.Length < n * InstanceFloats) _instanceData = new float[Math.Max(n * InstanceFloats, _instanceData.Length * 2)];
        var d = _instanceData.AsSpan();
        for (int i = 0; i < n; i++)
        {
            var (m, c) = instances[i];
            int o = i * InstanceFloats;
            // Rows of the column-vector transform, as the shaders read them.
            d[o] = m.M11; d[o + 1] = m.M21; d[o + 2] = m.M31; d[o + 3] = m.M41;
            d[o + 4] = m.M12; d[o + 5] = m.M22; d[o + 6] = m.M32; d[o + 7] = m.M42;
            d[o + 8] = m.M13; d[o + 9] = m.M23; d[o + 10] = m.M33; d[o + 11] = m.M43;
            d[o + 12] = c.R; d[o + 13] = c.G; d[o + 14] = c.B; d[o + 15] = c.A;
        }
        return _buffers.Upload(d[..(n * InstanceFloats)]);
    }

    // Without lamps in view the light loops are compiled out: the software rasteriser runs a loop's body at least once.
    private ShaderProgram LitFor(bool textured, bool lamps, bool shadowed = true) => _lit[(textured ? 1 : 0) | (_shadowsOn && shadowed ? 2 : 0) | (_full ? 4 : 0) | (lamps ? 8 : 0)];

    /// <summary>
    /// Whether any instance of a batch reaches into the sampled map's box: outside it the lookup
    /// can only answer "lit", so the batch is drawn by the program without it.
    /// </summary>
    private bool InShadowBox(in DrawBatch b)
    {
        if (!_shadowsOn) return false;
        var box = _sampledShadow.Box;
        var instances = _queue.Instances;
        for (int k = b.First; k < b.First + b.Count; k++)
        {
            var (c, r) = Frustum.Bounds(b.Mesh, instances[k].World);
            if (box.Holds(c, r, out _)) return true;
        }
        return false;
    }

    private void DrawBatches(IReadOnlyList<DrawBatch> batches, uint instances)
    {
        ShaderProgram? current = null;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!Cache.TryGetMesh(b.Mesh, out var gpu)) continue;
            var mat = b.Material;
            var program = LitFor(mat.MainTexture is not null, _lampsOn, _warming || InShadowBox(b));
            if (!ReferenceEquals(program, current)) { Bind(program); current = program; }
            if (!ReferenceEquals(program.MaterialState, mat))
            {
                program.MaterialState = mat;
                program.Set("uvTransform", new Vector4(mat.MainTextureOffset, mat.MainTextureScale.X, mat.MainTextureScale.Y));
                program.Set("emission", mat.Emission.ToVector3());
                program.Set("unlit", mat.Unlit ? 1f : 0f);
                program.Set("specular", mat.Specular);
            }
            if (mat.MainTexture is { } tex) BindTexture(Cache.GetTexture(tex).Id);
            DrawInstanced(gpu, instances, b.First, b.Count);
        }
    }

    /// <summary>Binds a lit program and, once per view, writes the view's uniforms to it.</summary>
    private void Bind(ShaderProgram p)
    {
        p.Use(Stats);
        if (p.ViewStamp == _viewStamp) return;
        p.ViewStamp = _viewStamp;
        p.MaterialState = null;
        var s = _settings;
        p.SetMatrix("viewProj", _viewProj);
        p.Set("viewPos", _eye);
        p.Set("viewForward", _forward);
        p.Set("sunDir", _toSun);
        p.Set("sunColor", _sunColor);
        p.Set("skyAmbient", s.AmbientLight.ToVector3());
        p.Set("groundAmbient", s.EffectiveGroundAmbient.ToVector3());
        p.Set("rimColor", s.RimLight.ToVector3());
        p.Set("wetness", Math.Clamp(s.Wetness, 0, 1));
        WriteFogAndGrade(p, s);
        Span<Vector4> pos = stackalloc Vector4[4], col = stackalloc Vector4[4], dir = stackalloc Vector4[4];
        int n = Math.Min(4, _points.Count);
        for (int i = 0; i < n; i++)
        {
            var l = _points[i];
            pos[i] = new Vector4(l.Transform.Position, MathF.Max(0.01f, l.Range));
            col[i] = new Vector4(l.Color.ToVector3() * l.Intensity, 1);
        }
        p.Set("pointCount", n);
        if (n > 0) { p.Set("pointPos", pos[..n]); p.Set("pointColor", col[..n]); }
        int lamps = _lamps.Count;
        for (int i = 0; i < lamps; i++)
        {
            var f = _lamps[i];
            float half = float.DegreesToRadians(Math.Clamp(f.BeamAngle, 2f, 170f)) / 2;
            pos[i] = new Vector4(f.Transform.Position, f.Beam);
            dir[i] = new Vector4(f.Transform.Forward, MathF.Cos(half));
            col[i] = new Vector4(f.Color.ToVector3() * (1.4f * s.Lamps * f.Brightness), MathF.Cos(half * 0.55f));
        }
        p.Set("spotCount", lamps);
        if (lamps > 0) { p.Set("spotPos", pos[..lamps]); p.Set("spotDir", dir[..lamps]); p.Set("spotColor", col[..lamps]); }
        p.Set("texture0", 0);
        if (_shadowsOn)
        {
            p.SetMatrix("lightVP", _lightVP);
            p.Set("shadowMap", ShadowSlot);
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_sampledShadow.Texture);
            Rlgl.ActiveTextureSlot(0);
        }
    }

    private void WriteFogAndGrade(ShaderProgram p, RenderSettingsData s)
    {
        float start = s.FogStart, end = s.FogEnd;
        // Exponential fog is drawn as the ramp that reaches 95 % where it would.
        if (s.FogMode == FogMode.Exponential) { start = 0; end = 3f / MathF.Max(1e-4f, s.FogDensity); }
        float span = MathF.Max(0.001f, end - start);
        p.Set("fogColor", s.FogColor.ToVector3());
        p.Set("fogParams", new Vector4(1f / span, -start / span, s.Fog ? 1f : 0f, 0));
        var (r, g, b, o) = s.Grade.Matrix();
        p.Set("gradeExposure", s.Grade.Exposure);
        p.Set("gradeRowR", r);
        p.Set("gradeRowG", g);
        p.Set("gradeRowB", b);
        p.Set("gradeOffset", o);
    }

    private void BindTexture(uint id)
    {
        Stats.Texture(id);
        if (id == _boundTexture) return;
        _boundTexture = id;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(id);
    }

    private static readonly float[] White = [1, 1, 1, 1];
    private static readonly float[] NoOcclusion = [0, 0];

    private void DrawInstanced(in GpuMesh m, uint instances, int first, int count)
    {
        if (instances == 0 || count <= 0 || !Rlgl.EnableVertexArray(m.Vao)) return;
        Rlgl.EnableVertexBuffer(instances);
        int offset = first * InstanceBytes;
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttribute(10 + i, 4, Rlgl.FLOAT, false, InstanceBytes, offset + (int)i * 16);
            Rlgl.EnableVertexAttribute(10 + i);
            Rlgl.SetVertexAttributeDivisor(10 + i, 1);
        }
        // Attributes a mesh lacks read these constants.
        fixed (float* w = White) if (!m.HasColors) Rlgl.SetVertexAttributeDefault(3, w, (int)ShaderAttributeDataType.Vec4, 4);
        fixed (float* o = NoOcclusion) if (!m.HasOcclusion) Rlgl.SetVertexAttributeDefault(5, o, (int)ShaderAttributeDataType.Vec2, 2);
        if (m.Indexed) Rlgl.DrawVertexArrayElementsInstanced(0, m.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, m.VertexCount, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Stats.Draw(m.TriangleCount * count);
    }

    private void DrawSky(Sky sky, RenderSettingsData settings, float far)
    {
        bool clouds = _full && sky.Clouds;
        if (_skyFrame != _frame)
        {
            _skyFrame = _frame;
            _dome.Update(sky, settings, _toSun, clouds);
        }
        var p = clouds ? _skyClouds : _sky;
        p.Use(Stats);
        p.SetMatrix("viewProj", _viewProj);
        p.Set("viewPos", _eye);
        // Just inside the far plane.
        p.Set("radius", far * 0.95f);
        p.SetMatrix("rotation", Matrix4x4.Identity);
        WriteFogAndGrade(p, settings);
        p.ViewStamp = -1;
        if (clouds)
        {
            p.Set("texture0", 0);
            p.Set("cloudColor", settings.Grade.Apply(new PColor(0.93f, 0.94f, 0.96f)).ToVector3());
            BindTexture(_clouds.Id);
        }
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        _dome.DrawDome();
        Stats.Draw(_dome.Triangles);
        if (sky.Stars)
        {
            if (clouds) { p = _sky; p.Use(Stats); p.SetMatrix("viewProj", _viewProj); p.Set("viewPos", _eye); p.Set("radius", far * 0.95f); WriteFogAndGrade(p, settings); }
            p.SetMatrix("rotation", Raymath.MatrixRotateY(float.DegreesToRadians(sky.Rotation)));
            _dome.DrawStars();
            Stats.Draw(_dome.StarTriangles);
        }
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        if (sky.SunSize > 0 && Vector3.Dot(_toSun, _forward) > -0.2f) DrawSunDisc(sky, far);
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();
        _boundTexture = 0;
    }

    // The sun: a soft glow and a bright disc, added over the sky and hidden by what stands before it.
    private void DrawSunDisc(Sky sky, float far)
    {
        float dist = far * 0.9f;
        var at = _eye + _toSun * dist;
        var c3 = _c3;
        float disc = MathF.Tan(float.DegreesToRadians(sky.SunSize)) * dist * 2.2f;
        RL.BeginBlendMode(BlendMode.Additive);
        RL.DrawBillboard(c3, _dot, at, disc * 6f, ToR(sky.SunColor * 0.22f));
        RL.DrawBillboard(c3, _dot, at, disc, ToR(sky.SunColor));
        RL.EndBlendMode();
        Stats.Draw(4);
        Stats.ForgetBindings();
    }

    private readonly List<DrawInstance> _special = new();
    private float _particleAdditive;

    private void DrawBlobs(RenderWorld world)
    {
        if (world.BlobShadows.Count == 0) return;
        _special.Clear();
        foreach (var b in world.BlobShadowList)
        {
            if (!b.IsActiveAndEnabled) continue;
            var (p, a) = b.Placement();
            if (a <= 0.01f) continue;
            float yaw = MathF.Atan2(-b.Transform.Forward.X, -b.Transform.Forward.Z);
            var m = Matrix4x4.CreateScale(b.Size.X, 1, b.Size.Y) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p);
            _special.Add(new DrawInstance(m, new PColor(0, 0, 0, a)));
        }
        if (_special.Count == 0 || !Cache.TryGetMesh(_blobQuad, out var quad)) return;
        uint buffer = UploadInstances(_special);
        var program = LitFor(true, false);
        Bind(program);
        program.MaterialState = null;
        program.Set("uvTransform", new Vector4(0, 0, 1, 1));
        program.Set("emission", Vector3.Zero);
        program.Set("unlit", 1f);
        BindTexture(_blob.Id);
        Rlgl.DisableDepthMask();
        DrawInstanced(quad, buffer, 0, _special.Count);
        Rlgl.EnableDepthMask();
    }

    private void DrawBeams(float strength)
    {
        if (!Cache.TryGetMesh(_beamCone, out var cone)) return;
        _special.Clear();
        foreach (var f in _lamps)
        {
            float width = 2f * MathF.Tan(float.DegreesToRadians(Math.Clamp(f.BeamAngle, 2f, 170f)) / 2) * f.Beam * 0.6f;
            var m = Matrix4x4.CreateScale(width, width, f.Beam * 0.6f) * f.Transform.LocalToWorldMatrix.WithoutScale();
            _special.Add(new DrawInstance(m, f.Color * (0.16f * strength * f.Brightness)));
        }
        uint buffer = UploadInstances(_special);
        var program = LitFor(false, false, shadowed: false);
        Bind(program);
        program.MaterialState = null;
        program.Set("emission", Vector3.Zero);
        program.Set("unlit", 1f);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Additive);
        DrawInstanced(cone, buffer, 0, _special.Count);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawParticles(RenderWorld world, Camera3D c3, in Frustum frustum)
    {
        var systems = world.ParticleList;
        if (systems.Count == 0) return;
        Rlgl.DisableShader();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var src = new Rectangle(0, 0, _dot.Width, _dot.Height);
        var camUp = Vector3.Normalize(c3.Up);
        bool ready = false;
        foreach (var ps in systems)
        {
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0) continue;
            if (!ready)
            {
                ready = true;
                RL.BeginShaderMode(_particle.Shader);
                _particle.Use(Stats);
                _particle.Set("viewPos", _eye);
                _particle.Set("viewForward", _forward);
                WriteFogAndGrade(_particle, world.Settings);
                _particle.Set("additive", 0f);
                _particleAdditive = 0f;
            }
            var local = ps.SimulationSpace == ParticleSpace.Local ? ps.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            bool isLocal = ps.SimulationSpace == ParticleSpace.Local;
            float additive = ps.Additive ? 1f : 0f;
            if (additive != _particleAdditive)
            {
                // The batch reads the uniform when it draws: finish the quads of the other kind first.
                Rlgl.DrawRenderBatchActive();
                _particle.Use(Stats);
                _particle.Set("additive", additive);
                _particleAdditive = additive;
            }
            RL.BeginBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            int drawn = 0;
            foreach (ref readonly var p in ps.Particles)
            {
                var wp = isLocal ? Vector3.Transform(p.Position, local) : p.Position;
                float size = ps.SizeOf(p);
                if (!frustum.SphereVisible(wp, size)) continue;
                drawn++;
                var col = ToR(ps.ColorOf(p));
                switch (ps.RenderMode)
                {
                    case ParticleRenderMode.Cube:
                        RL.DrawCubeV(wp, new Vector3(size), col);
                        break;
                    case ParticleRenderMode.StretchedBillboard:
                    {
                        var v = isLocal ? Vector3.TransformNormal(p.Velocity, local) : p.Velocity;
                        float speed = v.Length();
                        var dir = speed > 1e-3f ? v / speed : camUp;
                        // The streak is symmetric about its centre; pointing it down would flip the quad's winding and cull it.
                        if (Vector3.Dot(dir, camUp) < 0f) dir = -dir;
                        float len = size + speed * 0.04f;
                        RL.DrawBillboardPro(c3, _dot, src, wp, dir, new Vector2(size, len * 2), new Vector2(size / 2, len), 0, col);
                        break;
                    }
                    default:
                        RL.DrawBillboardPro(c3, _dot, src, wp, camUp, new Vector2(size), new Vector2(size / 2), p.Rotation, col);
                        break;
                }
            }
            RL.EndBlendMode();
            // The batch draws a system's quads in one go.
            Stats.Texture(_dot.Id);
            Stats.Draw(drawn * (ps.RenderMode == ParticleRenderMode.Cube ? 12 : 2));
        }
        if (ready) RL.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Stats.ForgetBindings();
    }

    private void DrawFlares(RenderWorld world, Camera3D c3, Vector3 camPos)
    {
        if (world.Flares.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        RL.BeginBlendMode(BlendMode.Additive);
        int drawn = 0;
        foreach (var f in world.FlareList)
        {
            if (!f.IsActiveAndEnabled) continue;
            var p = f.Transform.Position;
            // Brighter when it points at the camera, like a lamp does.
            var toCam = camPos - p;
            float d = toCam.Length();
            float facing = d > 1e-3f ? Math.Clamp(Vector3.Dot(f.Transform.Forward, toCam / d), 0, 1) : 1;
            float k = f.Brightness * (0.35f + 0.65f * facing);
            if (k <= 0.01f) continue;
            RL.DrawBillboard(c3, _dot, p, f.Size * (0.6f + 0.6f * facing), ToR(f.Color * k));
            drawn++;
        }
        RL.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        if (drawn > 0) { Stats.Texture(_dot.Id); Stats.Draw(drawn * 2); }
        Stats.ForgetBindings();
    }

    private static void DrawSunFlare(RenderWorld world, Camera cam, Light sun, int w, int h)
    {
        if (world.Settings.Sky is not { SunSize: > 0 } sky) return;
        var toSun = -Vector3.Normalize(sun.Direction);
        if (Vector3.Dot(toSun, cam.Transform.Forward) < 0.2f) return;
        var sp = cam.WorldToScreenPoint(cam.Transform.Position + toSun * 100f, w, h);
        if (sp.Z <= 0 || sp.X < -w * 0.2f || sp.X > w * 1.2f || sp.Y < -h * 0.2f || sp.Y > h * 1.2f) return;
        var c = sky.SunColor;
        RL.BeginBlendMode(BlendMode.Additive);
        var centre = new Vector2(w / 2f, h / 2f);
        var s = new Vector2(sp.X, sp.Y);
        RL.DrawCircleGradient((int)s.X, (int)s.Y, h * 0.12f, ToR(c * 0.35f), new RColor(0, 0, 0, 0));
        // Ghosts along the line through the centre.
        ReadOnlySpan<float> at = [0.5f, 1.3f, 1.7f];
        ReadOnlySpan<float> size = [0.03f, 0.05f, 0.02f];
        for (int i = 0; i < at.Length; i++)
        {
            var g = s + (centre - s) * at[i];
            RL.DrawCircleV(g, h * size[i], ToR(c * 0.08f));
        }
        RL.EndBlendMode();
    }

    /// <summary>
    /// Draws this frame's shadow map and picks the one the frame samples: last frame's, whose
    /// casters were drawn where they would be now. Sampling a map drawn in the same frame makes
    /// a software rasteriser finish it before the rest of the frame can be handed over, which
    /// holds the frame up by the whole pass; only the first frame of shadows waits like that.
    /// </summary>
    private bool RenderShadowMap(RenderWorld world, Light sun, Camera main, QualityLevel quality, int w, int h)
    {
        var target = _shadowMaps[_nextShadowMap];
        var previous = _shadowMaps[1 - _nextShadowMap];
        if (!target.Ensure(quality.ShadowMapSize)) return false;
        var focus = main.Transform.Position + main.Transform.Forward * (quality.ShadowDistance * 0.35f);
        var (view, viewProj, near, far) = target.Frame(sun.Direction, focus, quality.ShadowDistance);
        var box = new LightBox(view, quality.ShadowDistance / 2, near, far);
        _casters.BuildCasters(world.Renderers, CasterCull(world, main, sun, quality, box, w, h), _casterMotion);
        uint instances = UploadInstances(_casters.Instances);
        int draws = Stats.Draws, triangles = Stats.Triangles;
        target.Begin();
        _depth.Use(Stats);
        _depth.SetMatrix("viewProj", viewProj);
        foreach (var b in _casters.Opaque)
            if (Cache.TryGetMesh(b.Mesh, out var gpu)) DrawInstanced(gpu, instances, b.First, b.Count);
        Rlgl.DisableShader();
        ShadowMap.End(w, h);
        Stats.Shadow(Stats.Draws - draws, Stats.Triangles - triangles);
        target.ViewProjection = viewProj;
        target.Box = box;
        target.DrawnFrame = _frame;
        _nextShadowMap = 1 - _nextShadowMap;

        _sampledShadow = previous.DrawnFrame == _frame - 1 && previous.Size == target.Size ? previous : target;
        _lightVP = _sampledShadow.ViewProjection;
        return true;
    }

    private static ShadowCasterCull CasterCull(RenderWorld world, Camera main, Light sun, QualityLevel quality, in LightBox box, int w, int h)
    {
        // The main camera's view as its own pass will cull it.
        var vp = main.Viewport;
        int pw = Math.Max(1, (int)(vp.Z * w)), ph = Math.Max(1, (int)(vp.W * h));
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(float.DegreesToRadians(Math.Clamp(main.FieldOfView, 1, 179)), (float)pw / ph, main.NearClip, main.FarClip);
        var cameraView = new ViewCull(Frustum.From(main.ViewMatrix * proj), main.Transform.Position,
            ViewCull.ProjectionScale(main.FieldOfView, ph), quality.MinObjectPixels);
        return new ShadowCasterCull(box, Vector3.Normalize(sun.Direction), RenderQueue.LowestSurface(world.Renderers), cameraView);
    }

    /// <summary>
    /// Readies a freshly loaded scene: uploads the meshes and textures of every renderer in it,
    /// shown or not (the cars and the level content wait hidden until the intro hands over), and
    /// draws one small batch of each pipeline into a single pixel through every pass and blend
    /// state, so the driver builds its shader variants now and not when the content first comes
    /// into view. The frame's clear wipes the pixel.
    /// </summary>
    private void Warm(Engine engine, RenderWorld world, int w, int h)
    {
        var renderers = new List<MeshRenderer>();
        foreach (var root in engine.Scenes.AllRoots()) root.CollectInChildren(renderers, includeInactive: true);
        // The pieces of a static batch never draw themselves: only the batch goes up.
        renderers.RemoveAll(r => r.MergedIntoBatch && !r.Visible);
        foreach (var r in renderers)
        {
            if (r.Mesh is { } mesh) Cache.TryGetMesh(mesh, out _);
            if (r.Material?.MainTexture is { } tex) Cache.GetTexture(tex);
        }
        var particles = new List<ParticleSystem>();
        foreach (var root in engine.Scenes.AllRoots()) root.CollectInChildren(particles, includeInactive: true);
        foreach (var ps in particles) ps.Reserve();

        _queue.BuildUnculled(renderers);
        uint instances = UploadInstances(_queue.Instances);
        var opaque = OnePerPipeline(_queue.Opaque);
        var transparent = OnePerPipeline(_queue.Transparent);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, 1, 1);
        Rlgl.DisableBackfaceCulling();
        bool shadows = _shadowsOn, full = _full, lamps = _lampsOn;
        _warming = true;
        var settings = _settings;
        _settings = new RenderSettingsData { Fog = true, Lamps = 1 };
        _viewProj = Matrix4x4.CreateScale(1e-3f);
        _eye = Vector3.Zero; _forward = -Vector3.UnitZ;
        // Every shading variant the quality menu offers, in every blend and depth state a pass uses.
        for (int v = 0; v < 8; v++)
        {
            _shadowsOn = (v & 1) != 0 && _shadowMaps[1].Ensure(world.Quality.Current.ShadowMapSize) && _shadowMaps[0].Ensure(world.Quality.Current.ShadowMapSize);
            _sampledShadow = _shadowMaps[0];
            _full = (v & 2) != 0;
            _lampsOn = (v & 4) != 0;
            _viewStamp++;
            _boundTexture = 0;
            Rlgl.DisableColorBlend();
            DrawBatches(opaque, instances);
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            if (_lampsOn)
            {
                // Lamp programs draw only the queue's batches: opaque, and transparent over them.
                DrawBatches(transparent, instances);
                Rlgl.EnableDepthMask();
                continue;
            }
            DrawBatches(opaque, instances);
            DrawBatches(transparent, instances);
            Rlgl.SetBlendMode(BlendMode.Additive);
            DrawBatches(opaque, instances);
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }
        // A new scene's first frame has no map of its own from the frame before.
        foreach (var m in _shadowMaps) m.DrawnFrame = -1;
        // Particles and flares, both ways of blending.
        Rlgl.DisableShader();
        var c3 = new Camera3D(new Vector3(0, 0, 1), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
        RL.BeginMode3D(c3);
        Rlgl.Viewport(0, 0, 1, 1);
        Rlgl.DisableDepthMask();
        foreach (var shader in new[] { _particle.Shader, default })
        {
            if (shader.Id != 0) RL.BeginShaderMode(shader);
            foreach (var blend in new[] { BlendMode.Alpha, BlendMode.Additive })
            {
                RL.BeginBlendMode(blend);
                RL.DrawBillboard(c3, _dot, Vector3.Zero, 1f, RColor.White);
                Rlgl.DrawRenderBatchActive();
                RL.DrawCubeV(Vector3.Zero, Vector3.One, RColor.White);
                RL.EndBlendMode();
            }
            if (shader.Id != 0) RL.EndShaderMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        RL.EndMode3D();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, w, h);
        _shadowsOn = shadows; _full = full; _lampsOn = lamps; _settings = settings;
        _warming = false;
        _boundTexture = 0;
        Stats.ForgetBindings();
    }

    /// <summary>
    /// One instance of the smallest batch for each thing the driver builds a variant for (program,
    /// vertex layout, index size, texture and its sampling): drawing every batch of a scene through
    /// every pass shades millions of vertices for no variant more.
    /// </summary>
    private List<DrawBatch> OnePerPipeline(IReadOnlyList<DrawBatch> batches)
    {
        var picked = new Dictionary<(bool, bool, bool, Rendering.Texture?), DrawBatch>();
        foreach (var b in batches)
        {
            if (!Cache.TryGetMesh(b.Mesh, out var gpu)) continue;
            var key = (gpu.HasColors, gpu.HasOcclusion, gpu.Indexed, b.Material.MainTexture);
            if (!picked.TryGetValue(key, out var had) || b.Mesh.VertexCount < had.Mesh.VertexCount) picked[key] = b with { Count = 1 };
        }
        return [.. picked.Values];
    }

    public void Dispose()
    {
        Cache.Dispose();
        _buffers.Dispose();
        _dome.Dispose();
        foreach (var m in _shadowMaps) m.Dispose();
        if (_scaled.Id != 0) RL.UnloadRenderTexture(_scaled);
        if (_snapshot.Id != 0) RL.UnloadRenderTexture(_snapshot);
        foreach (var p in _lit) p.Dispose();
        _depth.Dispose(); _sky.Dispose(); _skyClouds.Dispose(); _particle.Dispose();
        GC.KeepAlive(_dotOwner);
        GC.KeepAlive(_blobOwner);
        GC.KeepAlive(_cloudsOwner);
    }
}

internal static class MatrixExtensions
{
    /// <summary>The same placement with unit scale (lamp beams keep their own size).</summary>
    public static Matrix4x4 WithoutScale(this Matrix4x4 m)
        => Matrix4x4.Decompose(m, out _, out var r, out var t) ? Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(t) : m;
}
