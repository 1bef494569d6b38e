using Crushfield.Platform.Hosting;
using Crushfield.Platform.Scenes;
using Crushfield.Platform.Timing;

namespace Crushfield.Platform.Rendering;

/// <summary>
/// The engine's drawable state: every enabled camera, renderer, light, particle system and flare,
/// the scene's render settings and the quality level. Created the first time anything asks for
/// it; it advances particles once per frame after late update.
/// </summary>
public sealed class RenderWorld : IEngineModule
{
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<LensFlare> _flares = new();
    private readonly List<BlobShadow> _blobs = new();

    internal RenderWorld() { }

    /// <summary>The running engine's render world, created on first use.</summary>
    public static RenderWorld Current => For(Engine.Current);

    public static RenderWorld For(Engine engine)
        => engine.GetService<RenderWorld>() ?? engine.AddModule(new RenderWorld());

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;
    public IReadOnlyList<LensFlare> Flares => _flares;
    public IReadOnlyList<BlobShadow> BlobShadows => _blobs;
    public RenderSettingsData Settings { get; private set; } = new();
    public QualityState Quality { get; } = new();
    /// <summary>Counts scene loads, so a backend can ready each new scene's content once.</summary>
    public int Generation { get; private set; }

    /// <summary>Cameras in drawing order (lowest depth first; ties keep enabling order).</summary>
    public IReadOnlyList<Camera> CamerasInDrawOrder
    {
        get
        {
            // A kept list and an insertion sort (stable, and the list is a handful long): asked for every frame.
            _ordered.Clear();
            foreach (var c in _cameras) if (c.IsActiveAndEnabled) _ordered.Add(c);
            for (int i = 1; i < _ordered.Count; i++)
                for (int j = i; j > 0 && _ordered[j - 1].Depth > _ordered[j].Depth; j--) (_ordered[j - 1], _ordered[j]) = (_ordered[j], _ordered[j - 1]);
            return _ordered;
        }
    }
    private readonly List<Camera> _ordered = new();

    // The lists themselves for the backend's per-frame loops: a foreach over the read-only view boxes its enumerator.
    internal List<Camera> CameraList => _cameras;
    internal List<Light> LightList => _lights;
    internal List<ParticleSystem> ParticleList => _particles;
    internal List<LensFlare> FlareList => _flares;
    internal List<BlobShadow> BlobShadowList => _blobs;

    private readonly Queue<Mesh> _meshesAhead = new();
    private readonly Queue<Texture> _texturesAhead = new();

    /// <summary>
    /// Meshes made behind a loading screen for a scene still to come: the backend puts a slice of
    /// them on the GPU each frame, so the frame that first shows them finds them there. Game thread.
    /// </summary>
    public void UploadAhead(IEnumerable<Mesh> meshes)
    {
        foreach (var m in meshes) _meshesAhead.Enqueue(m);
    }

    /// <summary>Textures for a scene still to come, put on the GPU (and mipmapped) a slice a frame like meshes.</summary>
    public void UploadAhead(IEnumerable<Texture> textures)
    {
        foreach (var t in textures) _texturesAhead.Enqueue(t);
    }

    /// <summary>Meshes and textures handed to <see cref="UploadAhead(IEnumerable{Mesh})"/> the backend has not taken yet.</summary>
    public int UploadsAheadPending => _meshesAhead.Count + _texturesAhead.Count;

    internal bool TryTakeUploadAhead([System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out Mesh mesh) => _meshesAhead.TryDequeue(out mesh);
    internal bool TryTakeUploadAhead([System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out Texture texture) => _texturesAhead.TryDequeue(out texture);

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(MeshRenderer r) { if (!_renderers.Contains(r)) _renderers.Add(r); }
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(ParticleSystem p) { if (!_particles.Contains(p)) _particles.Add(p); }
    internal void Remove(ParticleSystem p) => _particles.Remove(p);
    internal void Add(LensFlare f) { if (!_flares.Contains(f)) _flares.Add(f); }
    internal void Remove(LensFlare f) => _flares.Remove(f);
    internal void Add(BlobShadow b) { if (!_blobs.Contains(b)) _blobs.Add(b); }
    internal void Remove(BlobShadow b) => _blobs.Remove(b);

    void IEngineModule.OnLateFrame()
    {
        float dt = Time.DeltaTime, udt = Time.UnscaledDeltaTime;
        if (Settings.Sky is { RotationSpeed: not 0 } sky) sky.Rotation = (sky.Rotation + sky.RotationSpeed * dt) % 360f;
        float budget = Quality.Current.ParticleBudget;
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            if (p.IsActiveAndEnabled) p.Simulate(p.UseUnscaledTime ? udt : dt, budget);
        }
    }

    // Each scene brings its own sky, fog and ambient light.
    void IEngineModule.OnSceneUnloading(Scene scene) => Settings = new RenderSettingsData();

    void IEngineModule.OnSceneLoaded(Scene scene)
    {
        Generation++;
        Diagnostics.FrameNotes.Note("scene:" + scene.Name);
    }
}
