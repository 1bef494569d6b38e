using System.Numerics;
using System.Runtime.InteropServices;
using Crushfield.Platform.Diagnostics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Rendering;
using Raylib_cs;
using Camera = Crushfield.Platform.Rendering.Camera;
using PColor = Crushfield.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Crushfield.Platform.Raylib;

/// <summary>
/// Draws the render world: for each enabled camera in depth order the sky, opaque meshes with the
/// lit shader, blob shadows or a shadow map by quality, transparent meshes back to front,
/// particles and flares.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int ShadowSlot = 10;
    private const int ShadowSize = 1024;

    private readonly Shader _litPixel, _litVertex, _sky, _depth, _particle;
    private Shader _lit;
    private RMaterial _mat, _skyMat, _depthMat;
    private readonly RMesh _skySphere, _blobQuad;
    private readonly Texture2D _white, _dot, _blob;
    private readonly Dictionary<(uint Shader, string Name), int> _locs = new();
    private RenderTexture2D _scaled;
    private uint _shadowFbo, _shadowTex;
    private bool _shadowReady;
    private readonly List<(float Dist, MeshRenderer R, Matrix4x4 M)> _transparent = new();
    private readonly List<(float Dist, MeshRenderer R, Matrix4x4 M)> _opaque = new();
    private readonly List<Light> _points = new();
    private readonly List<Camera> _cams = new();

    public GpuCache Cache { get; } = new();
    /// <summary>Stopwatch ticks spent per stage since start: shadow map, opaque, sky, blobs and transparent, particles, flares.</summary>
    public readonly long[] StageTicks = new long[6];
    public static readonly string[] StageNames = ["shadow", "opaque", "sky", "alpha", "particles", "flares"];

    public RenderStats Stats { get; } = new();

    public SceneRenderer()
    {
        _litPixel = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _litVertex = RL.LoadShaderFromMemory(Shaders.GouraudVertex, Shaders.GouraudFragment);
        _lit = _litPixel;
        _sky = RL.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _depth = RL.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _particle = RL.LoadShaderFromMemory(Shaders.ParticleVertex, Shaders.ParticleFragment);
        if (!RL.IsShaderValid(_litPixel) || !RL.IsShaderValid(_litVertex)) Log.Error("a lit shader did not compile; 3D will look flat");
        _mat = RL.LoadMaterialDefault(); _mat.Shader = _lit;
        _skyMat = RL.LoadMaterialDefault(); _skyMat.Shader = _sky;
        _depthMat = RL.LoadMaterialDefault(); _depthMat.Shader = _depth;
        _skySphere = RL.GenMeshSphere(1f, 24, 32);
        _blobQuad = RL.GenMeshPlane(1f, 1f, 1, 1);
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _dotOwner = TextureGenerator.SoftDot(64);
        _dot = Cache.GetTexture(_dotOwner);
        _blobOwner = new Texture(64, 64, "Blob");
        _blobOwner.Fill((x, y) =>
        {
            float d = MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f)) / 32f;
            return new PColor(1, 1, 1, MathF.Pow(Math.Clamp(1 - d, 0, 1), 0.6f));
        });
        _blob = Cache.GetTexture(_blobOwner);
        Set(_litPixel, "shadowMap", ShadowSlot);
        _cloudsOwner = new Texture(256, 256, "Clouds");
        _cloudsOwner.Fill((x, y) => { float n = TextureGenerator.Fbm(x, y, 256, 4, 17); return new PColor(n, n, n); });
        _skyMat.Maps[(int)MaterialMapIndex.Albedo].Texture = Cache.GetTexture(_cloudsOwner);
    }

    // Keeps the soft dot's cache entry from being swept (the cache holds owners weakly).
    private readonly Texture _dotOwner;
    private readonly Texture _blobOwner;
    private readonly Texture _cloudsOwner;

    private int Loc(Shader s, string name)
    {
        if (!_locs.TryGetValue((s.Id, name), out int loc)) _locs[(s.Id, name)] = loc = RL.GetShaderLocation(s, name);
        return loc;
    }

    private void Set(Shader s, string name, float v) => RL.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Float);
    private void Set(Shader s, string name, int v) => RL.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Int);
    private void Set(Shader s, string name, Vector3 v) => RL.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Vec3);
    private void Set(Shader s, string name, Vector4 v) => RL.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Vec4);

    private static RColor ToR(PColor c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>Draws every camera into the current target of size <paramref name="w"/>×<paramref name="h"/>.</summary>
    public void Draw(Engine engine, int w, int h)
    {
        var world = RenderWorld.For(engine);
        var cams = _cams;
        cams.Clear();
        foreach (var c in world.Cameras) if (c.IsActiveAndEnabled) cams.Add(c);
        // Stable by depth: equal depths keep the order they were enabled in.
        for (int i = 1; i < cams.Count; i++)
            for (int j = i; j > 0 && cams[j - 1].Depth > cams[j].Depth; j--) (cams[j - 1], cams[j]) = (cams[j], cams[j - 1]);
        if (cams.Count == 0) { RL.ClearBackground(RColor.Black); return; }

        float scale = world.Quality.Current.ResolutionScale;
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
        }

        bool shadowMap = world.Quality.EffectiveShadows == ShadowQuality.ShadowMap;
        Matrix4x4 lightVP = default;
        Light? sun = null;
        foreach (var l in world.Lights)
            if (l.Type == LightType.Directional && l.IsActiveAndEnabled && (sun is null || l.Intensity > sun.Intensity)) sun = l;
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        if (shadowMap && sun is not null && Camera.Main is { } main) shadowMap = RenderShadowMap(world, sun, main, out lightVP);
        else shadowMap = false;
        Stage(0, ref t);

        // Per-pixel lighting at the top level only; per-vertex lighting is far cheaper on software GL.
        _lit = world.Quality.Current.Shadows == ShadowQuality.ShadowMap ? _litPixel : _litVertex;
        _mat.Shader = _lit;

        if (scaled) RL.BeginTextureMode(_scaled);
        RL.ClearBackground(RColor.Black);
        foreach (var cam in cams) DrawCamera(world, cam, tw, th, sun, shadowMap, lightVP);
        if (scaled)
        {
            RL.EndTextureMode();
            RL.DrawTexturePro(_scaled.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(0, 0, w, h), Vector2.Zero, 0, RColor.White);
        }
        if (sun is not null && world.Settings.SunFlare && Camera.Main is { } mc) DrawSunFlare(world, mc, sun, w, h);
        Cache.EndFrame();
    }

    private void DrawCamera(RenderWorld world, Camera cam, int w, int h, Light? sun, bool shadowMap, Matrix4x4 lightVP)
    {
        var vp = cam.Viewport;
        int px = (int)(vp.X * w), py = (int)(vp.Y * h), pw = Math.Max(1, (int)(vp.Z * w)), ph = Math.Max(1, (int)(vp.W * h));
        bool full = px == 0 && py == 0 && pw == w && ph == h;
        var settings = world.Settings;

        if (!full) RL.BeginScissorMode(px, py, pw, ph);
        switch (cam.ClearFlags)
        {
            case CameraClear.SolidColor: RL.ClearBackground(ToR(cam.BackgroundColor)); break;
            case CameraClear.Sky: RL.ClearBackground(ToR(settings.Sky?.Horizon ?? cam.BackgroundColor)); break;
            case CameraClear.DepthOnly: GlDepth.Clear(); break;
        }

        var t = cam.Transform;
        var pos = t.Position;
        var fwd = t.Forward;
        var up = t.Up;
        var c3 = new Camera3D(pos, pos + fwd, up, cam.FieldOfView, CameraProjection.Perspective);
        RL.BeginMode3D(c3);
        // Own projection: the camera's clip planes and its viewport's aspect.
        Rlgl.Viewport(px, h - py - ph, pw, ph);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(float.DegreesToRadians(cam.FieldOfView), (double)pw / ph, cam.NearClip, cam.FarClip));

        // Frame uniforms.
        Set(_lit, "viewPos", pos);
        var sunDir = sun?.Direction ?? new Vector3(-0.3f, -1f, -0.2f);
        Set(_lit, "sunDir", Vector3.Normalize(sunDir));
        Set(_lit, "sunColor", sun is null ? Vector3.Zero : sun.Color.ToVector3() * sun.Intensity);
        Set(_lit, "ambient", settings.AmbientLight.ToVector3());
        Set(_lit, "fogOn", settings.Fog ? 1f : 0f);
        Set(_lit, "fogColor", settings.FogColor.ToVector3());
        Set(_lit, "fogParams", new Vector4(settings.FogStart, settings.FogEnd, settings.FogDensity, settings.FogMode == FogMode.Linear ? 0 : 1));
        SetPointLights(world, pos);
        Set(_particle, "viewPos", pos);
        Set(_particle, "fogOn", settings.Fog ? 1f : 0f);
        Set(_particle, "fogColor", settings.FogColor.ToVector3());
        Set(_particle, "fogParams", new Vector4(settings.FogStart, settings.FogEnd, settings.FogDensity, settings.FogMode == FogMode.Linear ? 0 : 1));
        Set(_lit, "shadowOn", shadowMap ? 1f : 0f);
        if (shadowMap)
        {
            Set(_lit, "shadowTexel", 1f / ShadowSize);
            RL.SetShaderValueMatrix(_lit, Loc(_lit, "lightVP"), lightVP);
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_shadowTex);
            Rlgl.ActiveTextureSlot(0);
        }

        var view = cam.ViewMatrix;
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(float.DegreesToRadians(Math.Clamp(cam.FieldOfView, 1, 179)), (float)pw / ph, cam.NearClip, cam.FarClip);
        var frustum = Frustum.From(view * proj);

        _transparent.Clear();
        _opaque.Clear();
        long ts = System.Diagnostics.Stopwatch.GetTimestamp();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || r.Mesh is null || r.Material is null || !r.IsActiveAndEnabled) continue;
            var m = r.Transform.LocalToWorldMatrix;
            if (!frustum.Visible(r.Mesh, m, out var center, out float radius)) continue;
            float d = Vector3.Distance(center, pos);
            if (r.Material.Transparent) _transparent.Add((d, r, m));
            // By centre distance: small near things go before the ground they stand on.
            else _opaque.Add((d, r, m));
        }
        // Near to far, so the depth test spares the pixels hidden behind what is already drawn.
        _opaque.Sort(static (a, b) => a.Dist.CompareTo(b.Dist));
        foreach (var (_, r, m) in _opaque) DrawRenderer(r, m);
        Stage(1, ref ts);

        // The sky last among the opaque things: only the pixels nothing covers run its shader.
        if (cam.ClearFlags == CameraClear.Sky && settings.Sky is { } sky) DrawSky(sky, settings, sun, pos, cam.FarClip);
        Stage(2, ref ts);

        if (world.Quality.EffectiveShadows == ShadowQuality.Blob || (world.Quality.EffectiveShadows == ShadowQuality.ShadowMap && !shadowMap))
            DrawBlobs(world);

        if (_transparent.Count > 0)
        {
            _transparent.Sort((a, b) => b.Dist.CompareTo(a.Dist));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (_, r, m) in _transparent) DrawRenderer(r, m);
            Rlgl.EnableDepthMask();
        }

        Stage(3, ref ts);
        DrawParticles(world, c3, frustum);
        Stage(4, ref ts);
        DrawFlares(world, c3, pos);
        Stage(5, ref ts);

        RL.EndMode3D();
        Rlgl.Viewport(0, 0, w, h);
        if (!full) RL.EndScissorMode();
    }

    private void Stage(int i, ref long t)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        StageTicks[i] += now - t;
        t = now;
    }

    private void DrawRenderer(MeshRenderer r, Matrix4x4 m)
    {
        if (!Cache.TryGetMesh(r.Mesh!, out var gpu)) return;
        var mat = r.Material!;
        _mat.Maps[(int)MaterialMapIndex.Albedo].Texture = mat.MainTexture is null ? _white : Cache.GetTexture(mat.MainTexture);
        _mat.Maps[(int)MaterialMapIndex.Albedo].Color = ToR(mat.Color);
        Set(_lit, "uvTransform", new Vector4(mat.MainTextureOffset, mat.MainTextureScale.X, mat.MainTextureScale.Y));
        Set(_lit, "emission", mat.Emission.ToVector3());
        Set(_lit, "unlit", mat.Unlit ? 1f : 0f);
        Set(_lit, "specular", mat.Specular);
        RL.DrawMesh(gpu, _mat, Matrix4x4.Transpose(m));
        // raylib's DrawMesh binds its program and texture on every call.
        Stats.ForgetBindings();
        Stats.Shader(_lit.Id);
        Stats.Texture(_mat.Maps[(int)MaterialMapIndex.Albedo].Texture.Id);
        Stats.Draw(gpu.TriangleCount);
    }

    private void SetPointLights(RenderWorld world, Vector3 camPos)
    {
        _points.Clear();
        foreach (var l in world.Lights) if (l.Type == LightType.Point && l.IsActiveAndEnabled) _points.Add(l);
        if (_points.Count > 4) _points.Sort((a, b) => Vector3.DistanceSquared(a.Transform.Position, camPos).CompareTo(Vector3.DistanceSquared(b.Transform.Position, camPos)));
        int n = Math.Min(4, _points.Count);
        Span<Vector4> p = stackalloc Vector4[4];
        Span<Vector4> c = stackalloc Vector4[4];
        for (int i = 0; i < n; i++)
        {
            var l = _points[i];
            p[i] = new Vector4(l.Transform.Position, MathF.Max(0.01f, l.Range));
            c[i] = new Vector4(l.Color.ToVector3() * l.Intensity, 1);
        }
        Set(_lit, "pointCount", n);
        fixed (Vector4* pp = p) RL.SetShaderValueV(_lit, Loc(_lit, "pointPos"), pp, ShaderUniformDataType.Vec4, 4);
        fixed (Vector4* cp = c) RL.SetShaderValueV(_lit, Loc(_lit, "pointColor"), cp, ShaderUniformDataType.Vec4, 4);
    }

    private void DrawSky(Sky sky, RenderSettingsData settings, Light? sun, Vector3 camPos, float far)
    {
        Set(_sky, "zenith", sky.Zenith.ToVector3());
        Set(_sky, "horizon", sky.Horizon.ToVector3());
        Set(_sky, "ground", sky.Ground.ToVector3());
        var toSun = sun is null ? Vector3.Normalize(new Vector3(0.3f, 0.6f, 0.2f)) : -Vector3.Normalize(sun.Direction);
        Set(_sky, "sunDir", toSun);
        Set(_sky, "sunColor", sky.SunColor.ToVector3());
        Set(_sky, "sunCos", sky.SunSize <= 0 ? 2f : MathF.Cos(float.DegreesToRadians(sky.SunSize / 2)));
        Set(_sky, "stars", sky.Stars ? 1f : 0f);
        Set(_sky, "clouds", sky.Clouds ? 1f : 0f);
        Set(_sky, "rotation", float.DegreesToRadians(sky.Rotation));
        Set(_sky, "fogOn", settings.Fog ? 1f : 0f);
        Set(_sky, "fogColor", settings.FogColor.ToVector3());
        // Just inside the far plane (the sphere's flat facets sit a little inside its radius).
        float radius = far * 0.97f;
        var m = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(camPos);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(_skySphere, _skyMat, Matrix4x4.Transpose(m));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Stats.Shader(_sky.Id);
        Stats.Texture(_skyMat.Maps[(int)MaterialMapIndex.Albedo].Texture.Id);
        Stats.Draw(_skySphere.TriangleCount);
    }

    private void DrawBlobs(RenderWorld world)
    {
        if (world.BlobShadows.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        _mat.Maps[(int)MaterialMapIndex.Albedo].Texture = _blob;
        Set(_lit, "uvTransform", new Vector4(0, 0, 1, 1));
        Set(_lit, "emission", Vector3.Zero);
        Set(_lit, "unlit", 1f);
        foreach (var b in world.BlobShadows)
        {
            if (!b.IsActiveAndEnabled) continue;
            var (p, a) = b.Placement();
            if (a <= 0.01f) continue;
            _mat.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor((byte)0, (byte)0, (byte)0, Color8(a));
            float yaw = MathF.Atan2(-b.Transform.Forward.X, -b.Transform.Forward.Z);
            var m = Matrix4x4.CreateScale(b.Size.X, 1, b.Size.Y) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p);
            RL.DrawMesh(_blobQuad, _mat, Matrix4x4.Transpose(m));
            Stats.ForgetBindings();
            Stats.Shader(_lit.Id);
            Stats.Texture(_blob.Id);
            Stats.Draw(_blobQuad.TriangleCount);
        }
        Rlgl.EnableDepthMask();
    }

    private static byte Color8(float a) => (byte)Math.Clamp((int)(a * 255), 0, 255);

    private void DrawParticles(RenderWorld world, Camera3D c3, in Frustum frustum)
    {
        var systems = world.ParticleSystems;
        if (systems.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var src = new Rectangle(0, 0, _dot.Width, _dot.Height);
        var camUp = Vector3.Normalize(c3.Up);
        foreach (var ps in systems)
        {
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0) continue;
            var local = ps.SimulationSpace == ParticleSpace.Local ? ps.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            bool isLocal = ps.SimulationSpace == ParticleSpace.Local;
            RL.BeginShaderMode(_particle);
            Set(_particle, "additive", ps.Additive ? 1f : 0f);
            RL.BeginBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            foreach (ref readonly var p in ps.Particles)
            {
                var wp = isLocal ? Vector3.Transform(p.Position, local) : p.Position;
                float size = ps.SizeOf(p);
                if (!frustum.SphereVisible(wp, size)) continue;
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
            RL.EndShaderMode();
            // The batch draws a system's quads in one go.
            Stats.Shader(_particle.Id);
            Stats.Texture(_dot.Id);
            Stats.Draw(ps.ParticleCount * 2);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawFlares(RenderWorld world, Camera3D c3, Vector3 camPos)
    {
        if (world.Flares.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        RL.BeginBlendMode(BlendMode.Additive);
        foreach (var f in world.Flares)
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
        }
        RL.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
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
        float[] at = [0.5f, 1.3f, 1.7f];
        float[] size = [0.03f, 0.05f, 0.02f];
        for (int i = 0; i < at.Length; i++)
        {
            var g = s + (centre - s) * at[i];
            RL.DrawCircleV(g, h * size[i], ToR(c * 0.08f));
        }
        RL.EndBlendMode();
    }

    private bool RenderShadowMap(RenderWorld world, Light sun, Camera main, out Matrix4x4 lightVP)
    {
        lightVP = default;
        if (!_shadowReady)
        {
            _shadowReady = true;
            _shadowFbo = Rlgl.LoadFramebuffer();
            _shadowTex = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
            Rlgl.EnableFramebuffer(_shadowFbo);
            Rlgl.FramebufferAttach(_shadowFbo, _shadowTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(_shadowFbo)) { Log.Warning("shadow map unavailable; using blob shadows"); _shadowFbo = 0; }
            Rlgl.DisableFramebuffer();
        }
        if (_shadowFbo == 0) return false;
        var target = new RenderTexture2D
        {
            Id = _shadowFbo,
            Texture = new Texture2D { Width = ShadowSize, Height = ShadowSize },
            Depth = new Texture2D { Id = _shadowTex, Width = ShadowSize, Height = ShadowSize },
        };
        var dir = Vector3.Normalize(sun.Direction);
        var focus = main.Transform.Position + main.Transform.Forward * 22f;
        const float extent = 70f;
        var eye = focus - dir * 120f;
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        RL.BeginTextureMode(target);
        RL.ClearBackground(RColor.White);
        var c3 = new Camera3D(eye, focus, up, extent, CameraProjection.Orthographic);
        RL.BeginMode3D(c3);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(-extent / 2, extent / 2, -extent / 2, extent / 2, 1, 260));
        lightVP = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        foreach (var r in world.Renderers)
        {
            if (!r.CastShadows || !r.Visible || r.Mesh is null || r.Material is null || r.Material.Transparent || !r.IsActiveAndEnabled) continue;
            if (!Cache.TryGetMesh(r.Mesh, out var gpu)) continue;
            RL.DrawMesh(gpu, _depthMat, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix));
            Stats.ForgetBindings();
            Stats.Shader(_depth.Id);
            Stats.Draw(gpu.TriangleCount);
        }
        RL.EndMode3D();
        RL.EndTextureMode();
        return true;
    }

    public void Dispose()
    {
        Cache.Dispose();
        if (_scaled.Id != 0) RL.UnloadRenderTexture(_scaled);
        if (_shadowFbo != 0) { Rlgl.UnloadFramebuffer(_shadowFbo); }
        RL.UnloadMesh(_skySphere);
        RL.UnloadMesh(_blobQuad);
        foreach (var sh in new[] { _litPixel, _litVertex, _sky, _depth, _particle }) RL.UnloadShader(sh);
        GC.KeepAlive(_dotOwner);
        GC.KeepAlive(_blobOwner);
        GC.KeepAlive(_cloudsOwner);
    }

    /// <summary>View frustum planes for culling (System.Numerics, depth 0..1).</summary>
    private readonly struct Frustum
    {
        private readonly Vector4 _l, _r, _b, _t, _n, _f;

        private Frustum(Vector4 l, Vector4 r, Vector4 b, Vector4 t, Vector4 n, Vector4 f) { _l = l; _r = r; _b = b; _t = t; _n = n; _f = f; }

        public static Frustum From(Matrix4x4 m)
        {
            var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            static Vector4 N(Vector4 p) { float l = new Vector3(p.X, p.Y, p.Z).Length(); return l > 0 ? p / l : p; }
            return new Frustum(N(c4 + c1), N(c4 - c1), N(c4 + c2), N(c4 - c2), N(c3), N(c4 - c3));
        }

        public bool SphereVisible(Vector3 c, float r)
        {
            var p = new Vector4(c, 1);
            return Vector4.Dot(_l, p) >= -r && Vector4.Dot(_r, p) >= -r && Vector4.Dot(_b, p) >= -r
                && Vector4.Dot(_t, p) >= -r && Vector4.Dot(_n, p) >= -r && Vector4.Dot(_f, p) >= -r;
        }

        public bool Visible(Rendering.Mesh mesh, Matrix4x4 m, out Vector3 center, out float radius)
        {
            center = Vector3.Transform(mesh.BoundsCenter, m);
            float sx = new Vector3(m.M11, m.M12, m.M13).Length(), sy = new Vector3(m.M21, m.M22, m.M23).Length(), sz = new Vector3(m.M31, m.M32, m.M33).Length();
            radius = (mesh.BoundsSize * 0.5f * new Vector3(sx, sy, sz)).Length();
            return SphereVisible(center, radius);
        }
    }
}

/// <summary>Depth-only clears for overlay cameras; raylib has no call for it.</summary>
internal static class GlDepth
{
    private const uint DepthBufferBit = 0x00000100;
    private static bool _broken;

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    public static void Clear()
    {
        if (_broken) return;
        Rlgl.DrawRenderBatchActive();
        try { GlClear(DepthBufferBit); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _broken = true; }
    }
}
