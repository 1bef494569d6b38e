using System.Numerics;
using Crushfield.Game.Content.Effects;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Level.Trucks;

/// <summary>
/// What a beating does to a truck's looks, player and enemy alike: panels dent where it is hit,
/// the paint scorches around the dents and all over as health falls, parts break off at their
/// thresholds and stay on the ground, and smoke turns to fire. It only reads health and
/// contacts; how much damage a hit does is the game's business, not this.
/// </summary>
public sealed class TruckDamage : Behaviour
{
    /// <summary>Below this closing speed (m/s) a contact is a nudge, not a dent.</summary>
    public const float DentSpeed = 3f;

    public TruckModel? Model;
    public MeshRenderer? BodyRenderer;
    public MeshDeformer? Deformer;
    public MeshRenderer? LooseRenderer;
    public MeshRenderer? LampRenderer;
    public MeshRenderer? LodRenderer;
    /// <summary>The flare of each lamp of the model (null where none), put out when its lamp breaks off.</summary>
    public LensFlare?[] LampFlares = [];
    /// <summary>Health now as a fraction of full health; null leaves the truck as new (the garage).</summary>
    public Func<float>? Health;
    /// <summary>Smoke of its own (the player's; an enemy's smoke is switched by its damage model) and the fire that follows it.</summary>
    public SceneObject? Smoke;
    public SceneObject? Fire;
    public float SmokeBelow = 0.55f;
    public float FireBelow = 0.3f;
    /// <summary>Raised when a part breaks off, with its name (a cue for pictures and sounds).</summary>
    public event Action<string>? PartBroken;

    private readonly HashSet<string> _broken = new();
    private Color[]? _paint;
    private float[]? _char;
    private float[]? _grain;
    private float _health = 1f;
    private Material? _lodPaint;

    public float Wear => 1 - _health;
    public IReadOnlyCollection<string> BrokenParts => _broken;

    // Where each part and lamp lies in the merged meshes, to fold it away when it breaks off.
    private (int First, int Count)[] _partVertices = [];
    private (int First, int Count)[] _lampVertices = [];
    private DebrisPiece?[] _pieces = [];

    // The scorch buffers and the pieces that can break off are made with the level, not on the
    // first hard hit in play.
    protected override void Start() => PrepareForPlay();

    /// <summary>Makes what a beating needs ahead; the level calls it at load for trucks that wait switched off until the intro ends.</summary>
    internal void PrepareForPlay()
    {
        if (Health is null) return;
        EnsureColours();
        PreparePieces();
    }

    private void PreparePieces()
    {
        if (Model is null || LooseRenderer?.Material is not { } material || _pieces.Length > 0) return;
        _broken.EnsureCapacity(Model.LooseParts.Count);
        _pieces = new DebrisPiece?[Model.LooseParts.Count];
        for (int i = 0; i < _pieces.Length; i++)
        {
            var part = Model.LooseParts[i];
            if (!_broken.Contains(part.Name)) _pieces[i] = DebrisPiece.Prepare(part.Name, Recentred(part), material);
        }
    }

    protected override void OnDestroy()
    {
        // Pieces never thrown go with the truck; thrown ones lie where they fell.
        foreach (var piece in _pieces)
            if (piece is not null && piece.IsLive() && !piece.SceneObject.ActiveSelf) SceneObject.Destroy(piece.SceneObject);
    }

    protected override void Update()
    {
        if (Health is null) return;
        float h = Math.Clamp(Health(), 0f, 1f);
        if (MathF.Abs(h - _health) < 1e-4f) return;
        _health = h;
        Worn();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider is { IsTrigger: true }) return;
        Hit(collision.Point, collision.RelativeVelocity);
    }

    /// <summary>A contact at a world point with this body's velocity relative to what it hit: a dent and a scorch mark when it was hard enough.</summary>
    public void Hit(Vector3 worldPoint, Vector3 relativeVelocity)
    {
        float speed = relativeVelocity.Length();
        if (speed < DentSpeed || BodyRenderer?.Mesh is not { } mesh || Deformer is null) return;
        var frame = BodyRenderer.Transform;
        var local = frame.InverseTransformPoint(worldPoint);
        // The ground under the wheels is not a hit; neither is anything below the body.
        if (Model is not null && local.Y < Model.Dims.Bottom - 0.1f) return;
        // The collider stands a little proud of the panels: bring the point onto the body.
        local = Vector3.Clamp(local, mesh.BoundsMin, mesh.BoundsMax);
        var push = frame.InverseTransformDirection(-relativeVelocity / speed);
        float depth = Math.Clamp(speed * 0.012f, 0.03f, 0.16f);
        float radius = Math.Clamp(0.5f + speed * 0.02f, 0.5f, 0.95f);
        if (Deformer.originalVertices.Length == 0) return; // not started yet: nothing to dent
        Deformer.DentAt(local, push * depth, radius, 0.24f);
        Scorch(local, radius * 1.2f, 0.35f + depth * 2f);
    }

    private void EnsureColours()
    {
        if (_paint is not null || BodyRenderer?.Mesh is not { Colors: { } colours } mesh) return;
        _paint = (Color[])colours.Clone();
        _char = new float[colours.Length];
        _grain = new float[colours.Length];
        // Soot settles in patches, not evenly.
        for (int i = 0; i < _grain.Length; i++)
        {
            var p = mesh.Vertices[i] * 2.3f;
            _grain[i] = 0.5f + 0.5f * MathF.Sin(p.X * 3.1f + MathF.Sin(p.Z * 1.7f) * 2f) * MathF.Cos(p.Y * 2.3f + p.Z * 0.9f);
        }
    }

    private void Scorch(Vector3 local, float radius, float amount)
    {
        EnsureColours();
        if (_char is null || BodyRenderer?.Mesh is not { } mesh) return;
        var v = Deformer?.originalVertices is { Length: > 0 } o ? o : mesh.Vertices;
        for (int i = 0; i < _char.Length && i < v.Length; i++)
        {
            float d = Vector3.Distance(v[i], local);
            if (d < radius) _char[i] = MathF.Min(1f, _char[i] + amount * (1 - d / radius));
        }
        Repaint();
    }

    private void Repaint()
    {
        if (_paint is null || _char is null || _grain is null || BodyRenderer?.Mesh is not { Colors: { } colours } mesh) return;
        var soot = new Color(0.07f, 0.06f, 0.055f);
        float wear = Wear;
        for (int i = 0; i < colours.Length; i++)
        {
            float k = Math.Clamp(_char[i] * 0.8f + wear * (0.25f + 0.6f * _grain[i]), 0f, 0.9f);
            colours[i] = Color.Lerp(_paint[i], soot.WithAlpha(_paint[i].A), k);
        }
        mesh.MarkChanged();
    }

    /// <summary>Health changed: darker paint, parts due to break off go, smoke and fire as health falls.</summary>
    private void Worn()
    {
        EnsureColours();
        Repaint();
        if (Model is not null)
            for (int i = 0; i < Model.LooseParts.Count; i++)
            {
                var part = Model.LooseParts[i];
                if (_health <= part.BreaksAt && _broken.Add(part.Name)) BreakOff(i);
            }
        if (Smoke is not null && _health <= SmokeBelow && !Smoke.ActiveSelf) Smoke.SetActive(true);
        if (Fire is not null && _health <= FireBelow && !Fire.ActiveSelf) Fire.SetActive(true);
        if (LodRenderer is not null && PaintMaterialOf(LodRenderer) is { } lod)
        {
            float k = 1 - Wear * 0.55f;
            lod.Color = new Color(k, k * 0.97f, k * 0.95f);
        }
    }

    private Material? PaintMaterialOf(MeshRenderer r)
    {
        if (r.Material is null) return null;
        if (_lodPaint is null) { _lodPaint = r.Material.Copy("TruckLodWorn"); r.Material = _lodPaint; }
        return _lodPaint;
    }

    private void BreakOff(int index)
    {
        var part = Model!.LooseParts[index];
        FoldAway(LooseRenderer?.Mesh, _partVertices, index, part.Centre);
        if (part.Lamp >= 0 && part.Lamp < _lampVertices.Length) FoldAway(LampRenderer?.Mesh, _lampVertices, part.Lamp, Model.Lamps[part.Lamp].Position);
        if (part.Lamp >= 0 && part.Lamp < LampFlares.Length && LampFlares[part.Lamp] is { } flare) flare.Enabled = false;
        if (LooseRenderer is null || !SceneObject.ActiveInHierarchy) return;
        var frame = LooseRenderer.Transform;
        var at = frame.TransformPoint(part.Centre);
        // Thrown off away from the truck's middle and up, tumbling.
        var outward = frame.TransformDirection(Vector3.Normalize(part.Centre with { Y = 0 } + new Vector3(0, 0.001f, 0)));
        var velocity = outward * 3.5f + new Vector3(0, 4f, 0) + (GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero) * 0.5f;
        var piece = index < _pieces.Length ? _pieces[index] : null;
        if (piece is not null && piece.IsLive())
        {
            _pieces[index] = null;
            piece.Throw(at, frame.Rotation, velocity, stays: true);
        }
        else DebrisPiece.Spawn(part.Name, Recentred(part), LooseRenderer.Material!, at, frame.Rotation, velocity, stays: true);
        PartBroken?.Invoke(part.Name);
    }

    private static Mesh Recentred(LoosePartModel part)
    {
        var m = part.Mesh.Clone(part.Name);
        for (int i = 0; i < m.Vertices.Length; i++) m.Vertices[i] -= part.Centre;
        m.MarkChanged();
        return m;
    }

    /// <summary>
    /// Folds one piece of a merged mesh into a point: its triangles draw nothing and the mesh
    /// keeps its size and triangles, so it is rewritten in place rather than built anew.
    /// </summary>
    private static void FoldAway(Mesh? mesh, (int First, int Count)[] ranges, int index, Vector3 point)
    {
        if (mesh is null || index >= ranges.Length) return;
        var (first, count) = ranges[index];
        if (count == 0 || first + count > mesh.Vertices.Length) return;
        mesh.Vertices.AsSpan(first, count).Fill(point);
        mesh.MarkChanged();
    }

    /// <summary>Builds the meshes of the parts and the lamps, with those already broken off folded away.</summary>
    public void RebuildParts()
    {
        if (Model is null) return;
        if (LooseRenderer is not null)
        {
            var b = new ShapeBuilder();
            _partVertices = new (int, int)[Model.LooseParts.Count];
            int first = 0;
            for (int i = 0; i < Model.LooseParts.Count; i++)
            {
                var mesh = Model.LooseParts[i].Mesh;
                b.Add(mesh);
                _partVertices[i] = (first, mesh.VertexCount);
                first += mesh.VertexCount;
            }
            LooseRenderer.Mesh = b.Build("LooseParts");
        }
        if (LampRenderer is not null)
        {
            var b = new ShapeBuilder();
            _lampVertices = new (int, int)[Model.Lamps.Count];
            int first = 0;
            for (int i = 0; i < Model.Lamps.Count; i++)
            {
                var lens = Model.Lamps[i].Lens;
                b.Add(lens);
                _lampVertices[i] = (first, lens.VertexCount);
                first += lens.VertexCount;
            }
            LampRenderer.Mesh = b.Build("Lamps");
        }
        for (int i = 0; i < Model.LooseParts.Count; i++)
        {
            var part = Model.LooseParts[i];
            if (!_broken.Contains(part.Name)) continue;
            FoldAway(LooseRenderer?.Mesh, _partVertices, i, part.Centre);
            if (part.Lamp >= 0) FoldAway(LampRenderer?.Mesh, _lampVertices, part.Lamp, Model.Lamps[part.Lamp].Position);
        }
    }
}
