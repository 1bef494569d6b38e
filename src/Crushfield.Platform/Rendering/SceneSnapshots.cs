using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Scenes;
using Crushfield.Platform.UI;

namespace Crushfield.Platform.Rendering;

/// <summary>
/// One picture of the scene as a camera sees it, made once into a sprite the UI draws. Until the
/// backend has drawn it the sprite holds a plain placeholder, so the UI can use it at once.
/// </summary>
public sealed class SceneSnapshot
{
    internal SceneSnapshot(Camera camera, Sprite sprite, Action? before, Action? after)
    {
        Camera = camera;
        Sprite = sprite;
        Before = before;
        After = after;
    }

    /// <summary>The view; it need not be enabled (a disabled camera draws only into its pictures).</summary>
    public Camera Camera { get; }
    public Sprite Sprite { get; }
    /// <summary>Sets the scene up for this picture just before it is drawn (a weather, a set of props).</summary>
    public Action? Before { get; }
    /// <summary>Puts the scene back right after, before the frame's own view is drawn.</summary>
    public Action? After { get; }
    /// <summary>The backend has taken its turn: the sprite holds the picture, or the placeholder on a backend without a GPU.</summary>
    public bool Served { get; private set; }
    /// <summary>The backend has drawn the picture; its pixels are in the sprite by the next frame.</summary>
    public bool Drawn { get; private set; }

    internal void Finish(bool drawn)
    {
        Served = true;
        Drawn = drawn;
    }
}

/// <summary>
/// Pictures of the scene made into sprites: callers queue views, the backend draws one per frame
/// (before the frame's own view, so no frame pays for more than one), pictures are spread over
/// the first frames instead of stalling one, starting the frame after a scene arrives. Queued views
/// of a scene that is unloaded are dropped.
/// </summary>
public sealed class SceneSnapshots : IEngineModule
{
    private readonly Queue<SceneSnapshot> _pending = new();
    // The frame a scene arrives already readies all its content for the GPU: pictures wait a frame.
    private bool _sceneJustLoaded;

    internal SceneSnapshots() { }

    public static SceneSnapshots For(Engine engine)
        => engine.GetService<SceneSnapshots>() ?? engine.AddModule(new SceneSnapshots());

    public static SceneSnapshots Current => For(Engine.Current);

    public int Pending => _pending.Count;

    /// <summary>Queues a picture of <paramref name="camera"/>'s view, <paramref name="width"/>×<paramref name="height"/> pixels; the sprite shows <paramref name="placeholder"/> until it is drawn.</summary>
    public SceneSnapshot Request(string name, Camera camera, int width, int height, Color placeholder, Action? before = null, Action? after = null)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var sprite = new Sprite(name, width, height);
        var px = sprite.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = placeholder.R8; px[i + 1] = placeholder.G8; px[i + 2] = placeholder.B8; px[i + 3] = 255;
        }
        var shot = new SceneSnapshot(camera, sprite, before, after);
        _pending.Enqueue(shot);
        return shot;
    }

    /// <summary>Queues a picture to be drawn again into the same sprite (the look changed); nothing when it is already waiting.</summary>
    public void Retake(SceneSnapshot shot)
    {
        if (!_pending.Contains(shot)) _pending.Enqueue(shot);
    }

    /// <summary>
    /// Backend side: serves the next queued picture. Its set-up runs, then <paramref name="draw"/>
    /// draws it and says whether it did (the backend fills the sprite's pixels, rows from the top,
    /// now or by the next frame, and marks it changed), then the scene is put back even when
    /// drawing failed. False when nothing was waiting.
    /// </summary>
    public bool ServeNext(Func<SceneSnapshot, bool> draw)
    {
        if (_sceneJustLoaded)
        {
            _sceneJustLoaded = false;
            return false;
        }
        while (_pending.Count > 0)
        {
            var shot = _pending.Dequeue();
            if (!shot.Camera.IsLive()) continue;
            bool drawn = false;
            try
            {
                shot.Before?.Invoke();
                drawn = draw(shot);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Diagnostics.Log.Error($"picture {shot.Sprite.Name} could not be made: {ex.Message}");
            }
            finally
            {
                try { shot.After?.Invoke(); }
                catch (Exception ex) when (ex is not OutOfMemoryException) { Diagnostics.Log.Error($"putting the scene back after {shot.Sprite.Name} failed: {ex.Message}"); }
                shot.Finish(drawn);
            }
            return true;
        }
        return false;
    }

    void IEngineModule.OnSceneUnloading(Scene scene) => _pending.Clear();

    void IEngineModule.OnSceneLoaded(Scene scene) => _sceneJustLoaded = true;
}
