using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Content.Effects;

/// <summary>
/// The flash and the shock ring of an explosion: a point light that flares and dies in a
/// fraction of a second and a flat ring racing out over the ground and fading. Added to a
/// wreck, it plays once when it appears.
/// </summary>
public sealed class Blast : Behaviour
{
    public float FlashIntensity = 5f;
    public float FlashRange = 26f;
    public float FlashSeconds = 0.45f;
    public float RingRadius = 9f;
    public float RingSeconds = 0.7f;
    public Color RingColor = new(1f, 0.75f, 0.4f, 0.7f);

    private Light? _flash;
    private Transform? _ring;
    private Material? _ringMaterial;
    private float _age;

    private static readonly Lazy<Mesh> RingMesh = new(() =>
    {
        var b = new ShapeBuilder { Occludes = false };
        b.Lathe([new(1f, 0f, 1f), new(0.82f, 0f, 0f)], 32); // outside in: it faces up
        return b.Build("ShockRing");
    });

    // The flash and the ring are made with the blast (a wreck built ahead with the level) and
    // wait switched off: going off in play makes no garbage.
    protected override void Awake()
    {
        var flash = new SceneObject("Flash", SceneObject);
        flash.SetActive(false);
        flash.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        _flash = flash.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.7f, 0.35f), Intensity = FlashIntensity, Range = FlashRange, CastShadows = false });
        _ringMaterial = new Material(RingColor, null, "ShockRing") { Unlit = true, Transparent = true };
        // A root of its own: flat on the ground wherever the wreck stands, however the wreck is turned.
        var ring = MeshObjects.Create("ShockRing", RingMesh.Value, _ringMaterial);
        ring.SetActive(false);
        ring.Transform.Position = Template.WaitingPlace;
        ring.GetComponent<MeshRenderer>()!.CastShadows = false;
        ring.Transform.LocalScale = new Vector3(0.5f);
        _ring = ring.Transform;
    }

    protected override void Start()
    {
        Level.Stadium.CrowdCheer.Cheer(3.5f);
        _flash?.SceneObject.SetActive(true);
        if (_ring is not null)
        {
            _ring.Position = new Vector3(Transform.Position.X, 0.08f, Transform.Position.Z);
            _ring.SceneObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_flash is not null)
        {
            float k = Math.Clamp(1 - _age / FlashSeconds, 0f, 1f);
            _flash.Intensity = FlashIntensity * k * k;
            if (k <= 0) { SceneObject.Destroy(_flash.SceneObject); _flash = null; }
        }
        if (_ring is not null && _ringMaterial is not null)
        {
            float t = Math.Clamp(_age / RingSeconds, 0f, 1f);
            float ease = 1 - (1 - t) * (1 - t);
            _ring.LocalScale = new Vector3(0.5f + RingRadius * ease, 1, 0.5f + RingRadius * ease);
            _ringMaterial.Color = RingColor.WithAlpha(RingColor.A * (1 - t));
            if (t >= 1) { SceneObject.Destroy(_ring.SceneObject); _ring = null; }
        }
    }

    protected override void OnDestroy()
    {
        if (_ring is not null) SceneObject.Destroy(_ring.SceneObject);
    }
}
