using System.Numerics;
using Crushfield.Game.Level;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Presentation;

/// <summary>
/// The top-down mini-map: the arena's walls as an outline, and the player (with a heading
/// arrow), enemy trucks and pick-ups as dots inside it, north (-Z) up. Anything beyond the walls
/// sits on the outline's edge. Tagged objects are looked up a few times a second (from the
/// engine's tag index, not a scene walk), positions every frame.
/// </summary>
public class MiniMapView : Behaviour
{
    public RectTransform? Area;
    /// <summary>Half the side of the square the walls enclose, centred on the origin.</summary>
    public float ArenaHalfSize = 100f;
    public Sprite? DotSprite;
    /// <summary>Map units between the outline and the area's edge.</summary>
    public float Margin = 8f;

    public const float PlayerSize = 24f;
    private static readonly Color PlayerColour = new(0.2f, 1f, 0.35f);
    private static readonly Color OutlineColour = new(1f, 1f, 1f, 0.75f);
    private static readonly Color FloorColour = Color.FromHex("#5A4A3266");

    // Drawn in this order, so enemies show over the pick-ups they stand on.
    private static readonly (string Tag, Color Color, float Size)[] Kinds =
    [
        ("coin", new Color(1f, 0.82f, 0.1f), 8f),
        ("nos", new Color(0.2f, 0.75f, 1f), 11f),
        ("Enemy", new Color(0.9f, 0.2f, 0.15f), 16f),
    ];

    private readonly List<(Transform Target, RectTransform Dot)>[] _dots = [new(), new(), new()];
    private readonly List<RectTransform>[] _spare = [new(), new(), new()];
    private readonly RectTransform?[] _layers = new RectTransform?[3];
    private RectTransform? _floor, _outline, _player;
    private float _nextScan;

    public MiniMapProjection Projection => MiniMapProjection.Square(ArenaHalfSize, Area?.Rect.Size ?? Vector2.Zero, Margin);

    /// <summary>The outline's rectangle on the map, once the map has drawn.</summary>
    public RectTransform? OutlineRect => _outline;

    // A dot for everything of each kind the level holds, shown or not yet, made with the level:
    // enemies and coins appearing in play find theirs waiting.
    protected override void Start()
    {
        if (Area is null) return;
        EnsureLayers();
        for (int k = 0; k < Kinds.Length; k++)
        {
            int want = SceneObject.Tagged(Kinds[k].Tag).Count;
            _dots[k].EnsureCapacity(want);
            for (int i = _spare[k].Count + _dots[k].Count; i < want; i++)
            {
                var dot = MakeDot(k);
                dot.SceneObject.SetActive(false);
                _spare[k].Add(dot);
            }
        }
    }

    protected override void LateUpdate()
    {
        if (Area is null) return;
        EnsureLayers();
        var projection = Projection;
        var (min, max) = projection.Outline;
        // Only when the area changes: a new size lays the map out again.
        if (_outline!.SizeDelta != max - min)
        {
            _floor!.SizeDelta = max - min;
            _outline.SizeDelta = max - min;
        }
        if (Platform.Timing.Time.UnscaledTime >= _nextScan)
        {
            _nextScan = Platform.Timing.Time.UnscaledTime + 0.25f;
            Rescan();
        }
        var handler = GamePlayHandler.Instance;
        var car = handler.IsLive() ? handler!.ActivePlayerCar : null;
        bool carShown = car.IsLive() && car!.ActiveInHierarchy;
        _player!.SceneObject.SetActive(carShown);
        if (carShown)
        {
            var t = car!.Transform;
            Place(projection, _player, t.Position);
            if (MiniMapProjection.Heading(t.Forward) is { } turn)
                _player.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn);
        }
        foreach (var list in _dots)
        {
            foreach (var (target, dot) in list)
            {
                bool on = target.IsAlive && target.SceneObject.ActiveInHierarchy;
                dot.SceneObject.SetActive(on);
                if (on) Place(projection, dot, target.Position);
            }
        }
    }

    private void EnsureLayers()
    {
        if (_player is not null) return;
        var area = UiBuilder.Wrap(Area!.SceneObject);
        _floor = area.Image("ArenaFloor", Sprites.RoundedRect(6), FloorColour, 10, 10).Raycast(false).Rect;
        _outline = area.Image("ArenaOutline", Sprites.RoundedRect(6, outline: 3), OutlineColour, 10, 10).Raycast(false).Rect;
        // Each kind in its own layer, all under the player, whose dot is drawn last.
        for (int k = 0; k < Kinds.Length; k++) _layers[k] = area.Child("Dots" + Kinds[k].Tag).Fill().Rect;
        var player = area.Image("PlayerDot", DotSprite ?? Sprites.Circle(32), PlayerColour, PlayerSize, PlayerSize).Raycast(false);
        player.Image("Heading", Sprites.Arrow(Sprites.Direction.Up, 32), Color.White, PlayerSize * 0.8f, PlayerSize * 0.8f).Raycast(false);
        _player = player.Rect;
    }

    private void Rescan()
    {
        for (int k = 0; k < Kinds.Length; k++)
        {
            var list = _dots[k];
            var tagged = SceneObject.Tagged(Kinds[k].Tag);
            int used = 0;
            for (int i = 0; i < tagged.Count; i++)
            {
                var obj = tagged[i];
                if (!obj.ActiveInHierarchy) continue;
                // Dots already placed keep their place: only the target changes hands.
                if (used < list.Count) list[used] = (obj.Transform, list[used].Dot);
                else list.Add((obj.Transform, TakeDot(k)));
                used++;
            }
            for (int i = list.Count - 1; i >= used; i--)
            {
                var dot = list[i].Dot;
                dot.SceneObject.SetActive(false);
                _spare[k].Add(dot);
                list.RemoveAt(i);
            }
        }
    }

    private RectTransform TakeDot(int kind)
    {
        var spare = _spare[kind];
        RectTransform dot;
        if (spare.Count > 0)
        {
            dot = spare[^1];
            spare.RemoveAt(spare.Count - 1);
        }
        else dot = MakeDot(kind);
        dot.SceneObject.SetActive(true);
        return dot;
    }

    private RectTransform MakeDot(int kind)
    {
        var (_, color, size) = Kinds[kind];
        return UiBuilder.Wrap(_layers[kind]!.SceneObject).Image("Dot", DotSprite ?? Sprites.Circle(32), color, size, size).Raycast(false).Rect;
    }

    private static void Place(in MiniMapProjection projection, RectTransform dot, Vector3 world)
        => dot.AnchoredPosition = projection.Place(world, dot.SizeDelta.X * 0.5f);
}
