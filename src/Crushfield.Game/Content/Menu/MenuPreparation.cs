using Crushfield.Game.Content.Art;
using Crushfield.Game.Content.Level;
using Crushfield.Game.Content.Level.Props;
using Crushfield.Game.Content.Level.Trucks;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Menu;

/// <summary>
/// Makes the menu's heaviest pieces on a worker while the splash shows: the models of every truck
/// the menu stands up (the turntable's, the idle ones, the dioramas' enemies), the dioramas'
/// props and the stadium's painted textures. Each is made once and kept for the run, so building
/// the menu finds it made; the textures and the meshes shown as they are then go to the GPU a
/// slice a frame behind the splash, and the level dioramas are put together one a frame. When
/// this fails, or has not finished, the menu makes what is missing itself, the same way.
/// </summary>
internal sealed class MenuPreparation
{
    /// <summary>What runs on the worker, returning the meshes it made to upload ahead (a test puts in one that fails or never ends).</summary>
    public Func<IReadOnlyList<Mesh>> Work { get; set; } = Prepare;

    public static MenuPreparation For(Engine engine)
    {
        var p = engine.GetService<MenuPreparation>();
        if (p is null) engine.SetService(p = new MenuPreparation());
        return p;
    }

    private SceneObject? _dioramas;
    private bool _menuBuilt;

    /// <summary>Queues the work behind the splash; it starts once the splash's first frame is drawn, which has the processor to itself.</summary>
    public void Start(LoadingWork work) => work.OnGameThread("menu-start", () => StartNow(work));

    private void StartNow(LoadingWork work)
    {
        IReadOnlyList<Mesh> made = [];
        var prepare = Work;
        var task = work.Run("menu-models", () => made = prepare());
        work.OnGameThreadAfter("menu-upload", task, () =>
        {
            RenderWorld.Current.UploadAhead(made);
            RenderWorld.Current.UploadAhead(Textures());
        });
        // The level dioramas need the game thread: one a frame under the bar, after the models (they use the enemies').
        for (int i = 0; i < LevelDefinitions.Count; i++)
        {
            int level = i;
            work.OnGameThreadAfter("diorama" + (level + 1), task, () => BuildDiorama(level));
        }
    }

    private void BuildDiorama(int level)
    {
        // Work that outlasted the splash is of no use to a menu already built.
        if (_menuBuilt) return;
        if (_dioramas is null || !_dioramas.IsAlive)
        {
            _dioramas = new SceneObject(CardPictures.DioramasName);
            // Kept through the load of the menu, which takes it into its own scene.
            _dioramas.MarkPersistent();
        }
        // In level order: one that failed leaves the rest to the menu.
        if (_dioramas.Transform.ChildCount == level) LevelDiorama.Build(LevelDefinitions.Get(level), _dioramas);
    }

    /// <summary>
    /// The dioramas made behind the splash, moved into the scene being built, or null; taken once.
    /// Any the splash did not get to are for the caller to build.
    /// </summary>
    public SceneObject? TakeDioramas()
    {
        var made = _dioramas;
        _dioramas = null;
        _menuBuilt = true;
        if (made is null || !made.IsAlive) return null;
        made.JoinCurrentScene();
        return made;
    }

    /// <summary>The menu's textures: the stadium's, made on the worker, and the tyre treads (drawn here, on the game thread, in no time).</summary>
    private static IEnumerable<Texture> Textures()
        => [ArtTextures.Banners, ArtTextures.Dirt, ArtTextures.Tracks, ArtTextures.Concrete, .. TyreTextures.All];

    /// <summary>
    /// Builds (or finds built) every model the menu shows; any thread. Returns the meshes the menu
    /// draws as they are: the idle trucks' distant models and the turntable trucks' bodies (each
    /// shown truck copies its body, and the copy shares the upload). The dioramas merge theirs.
    /// </summary>
    public static IReadOnlyList<Mesh> Prepare()
    {
        var shown = new List<Mesh>();
        foreach (var (index, _, _, _, _) in MenuTrucks.Placements)
        {
            var d = TruckCatalogue.Get(index);
            shown.Add(TruckModel.For(d.Look, d.Handling.WheelRadius).Lod);
        }
        foreach (var d in TruckCatalogue.Cars) shown.Add(TruckModel.For(d.Look, d.Handling.WheelRadius).Body);
        for (int i = 0; i < LevelDefinitions.Count; i++)
        {
            var def = LevelDefinitions.Get(i);
            for (int e = 0; e < def.Enemies.Count; e++)
            {
                var enemy = TruckCatalogue.Enemy(def.Index + e);
                TruckModel.For(enemy.Look, enemy.Handling.WheelRadius);
            }
        }
        // The stadium's painted textures (the boards' banners take the longest).
        _ = ArtTextures.Banners;
        _ = ArtTextures.Dirt;
        _ = ArtTextures.Tracks;
        _ = ArtTextures.Concrete;
        PropModels.Hut();
        PropModels.IceVan();
        for (int i = 0; i < 4; i++) PropModels.Drum(i);
        // The GPU cache keys shared geometry by content: hashed here, not on the frame that uploads.
        foreach (var m in shown) _ = m.ContentHash;
        return shown;
    }
}
