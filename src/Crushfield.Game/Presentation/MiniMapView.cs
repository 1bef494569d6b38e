using System.Numerics;
using Crushfield.Game.Level;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Presentation;

/// <summary>
/// The top-down mini-map: the player, enemy trucks and pick-ups as dots over the arena, north
/// (-Z) up. Tagged objects are looked up a few times a second (from the engine's tag index, not
/// a scene walk), positions every frame.
/// </summary>
public class MiniMapView : Behaviour
{
    public RectTransform? Area;
    public float ArenaHalfSize = 100f;
    public Sprite? DotSprite;

    private static readonly (string Tag, Color Color, float Size)[] Kinds =
    [
        ("Enemy", new Color(0.9f, 0.2f, 0.15f), 22f),
        ("coin", new Color(1f, 0.82f, 0.1f), 10f),
        ("nos", new Color(0.2f, 0.75f, 1f), 14f),
    ];

    private readonly List<(Transform Target, RectTransform Dot)>[] _dots = [new(), new(), new()];
    private readonly List<RectTransform> _spare = new();
    private RectTransform? _player;
    private float _nextScan;

    protected override void LateUpdate()
    {
        if (Area is null) return;
        if (Platform.Timing.Time.UnscaledTime >= _nextScan)
        {
            _nextScan = Platform.Timing.Time.UnscaledTime + 0.25f;
            Rescan();
        }
        var handler = GamePlayHandler.Instance;
        var car = handler.IsLive() ? handler!.ActivePlayerCar : null;
        _player ??= MakeDot(new Color(0.2f, 1f, 0.35f), 26f);
        _player.SceneObject.SetActive(car.IsLive() && car!.ActiveInHierarchy);
        if (car.IsLive()) Place(_player, car!.Transform.Position);
        foreach (var list in _dots)
        {
            foreach (var (target, dot) in list)
            {
                bool on = target.IsAlive && target.SceneObject.ActiveInHierarchy;
                dot.SceneObject.SetActive(on);
                if (on) Place(dot, target.Position);
            }
        }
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
                else list.Add((obj.Transform, TakeDot(Kinds[k].Color, Kinds[k].Size)));
                used++;
            }
            for (int i = list.Count - 1; i >= used; i--)
            {
                var dot = list[i].Dot;
                dot.SceneObject.SetActive(false);
                _spare.Add(dot);
                list.RemoveAt(i);
            }
        }
    }

    private RectTransform TakeDot(Color color, float size)
    {
        RectTransform dot;
        if (_spare.Count > 0)
        {
            dot = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
            var img = dot.SceneObject.GetComponent<Image>();
            if (img is not null) img.Color = color;
            dot.SizeDelta = new Vector2(size, size);
        }
        else dot = MakeDot(color, size);
        dot.SceneObject.SetActive(true);
        return dot;
    }

    private RectTransform MakeDot(Color color, float size)
    {
        var node = UiBuilder.Wrap(Area!.SceneObject).Image("Dot", DotSprite ?? Sprites.Circle(32), color, size, size).Raycast(false);
        return node.Rect;
    }

    private void Place(RectTransform dot, Vector3 world)
    {
        var size = Area!.Rect.Size;
        float x = Math.Clamp(world.X / ArenaHalfSize, -1f, 1f) * size.X * 0.5f;
        float y = Math.Clamp(-world.Z / ArenaHalfSize, -1f, 1f) * size.Y * 0.5f;
        dot.AnchoredPosition = new Vector2(x, y);
    }
}
