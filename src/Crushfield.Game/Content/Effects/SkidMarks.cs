using System.Numerics;
using Crushfield.Game.Content.Art;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Content.Effects;

/// <summary>
/// The skid marks of a level: one mesh of up to <see cref="Capacity"/> tread-marked strips laid
/// where tyres slide, each fading out over <see cref="FadeSeconds"/>; when it is full the oldest
/// strip is reused. One draw call for every mark in the arena.
/// </summary>
public sealed class SkidMarks : Behaviour
{
    public const int Capacity = 480;
    public const float FadeSeconds = 14f;
    public const float Width = 0.75f;
    public const float Height = 0.035f;

    private static SkidMarks? _current;

    public Color Colour = new(0.1f, 0.08f, 0.07f, 0.75f);

    private Mesh? _mesh;
    private readonly float[] _born = new float[Capacity];
    private readonly float[] _strength = new float[Capacity];
    private int _next;
    private int _count;
    private float _refresh;

    public static SkidMarks? Current => _current.IsLive() ? _current : null;
    public int Count => _count;

    /// <summary>The mark strips as a mesh: four vertices each, unused ones folded to nothing.</summary>
    public Mesh Mesh => _mesh ??= CreateMesh();

    protected override void OnEnable() => _current = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }

    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is null)
        {
            var r = SceneObject.AddComponent(new MeshRenderer(Mesh, new Material(Color.White, ArtTextures.Tracks, "SkidMarks") { Transparent = true, Specular = 0.05f }));
            r.CastShadows = false;
        }
    }

    private static Mesh CreateMesh()
    {
        var m = new Mesh("SkidMarks")
        {
            Vertices = new Vector3[Capacity * 4], Normals = Enumerable.Repeat(Vector3.UnitY, Capacity * 4).ToArray(),
            Uvs = new Vector2[Capacity * 4], Colors = new Color[Capacity * 4], Indices = new int[Capacity * 6],
        };
        for (int q = 0; q < Capacity; q++)
        {
            int v = q * 4, i = q * 6;
            // Wound to face up: (a, b, c) and (a, c, d) with a-b across the start, c-d across the end.
            m.Indices[i] = v; m.Indices[i + 1] = v + 1; m.Indices[i + 2] = v + 2;
            m.Indices[i + 3] = v; m.Indices[i + 4] = v + 2; m.Indices[i + 5] = v + 3;
            m.Uvs[v] = new Vector2(0, 0); m.Uvs[v + 1] = new Vector2(1, 0); m.Uvs[v + 2] = new Vector2(1, 1); m.Uvs[v + 3] = new Vector2(0, 1);
        }
        m.MarkChanged();
        return m;
    }

    /// <summary>A strip from <paramref name="start"/> to <paramref name="end"/> on the ground, as dark as <paramref name="strength"/> (0 to 1).</summary>
    public void Add(Vector3 start, Vector3 end, float strength)
    {
        var mesh = Mesh;
        var d = end - start;
        d.Y = 0;
        if (d.LengthSquared() < 1e-6f) return;
        var side = Vector3.Normalize(new Vector3(d.Z, 0, -d.X)) * (Width / 2);
        float y0 = MathF.Max(start.Y, 0) + Height, y1 = MathF.Max(end.Y, 0) + Height;
        var a = start with { Y = y0 }; var b = end with { Y = y1 };
        int q = _next, v = q * 4;
        // a-b runs along; the quad goes round left start, right start, right end, left end, facing up.
        mesh.Vertices[v] = a + side; mesh.Vertices[v + 1] = a - side; mesh.Vertices[v + 2] = b - side; mesh.Vertices[v + 3] = b + side;
        if (Vector3.Cross(mesh.Vertices[v + 1] - mesh.Vertices[v], mesh.Vertices[v + 2] - mesh.Vertices[v]).Y < 0)
            (mesh.Vertices[v + 1], mesh.Vertices[v + 3]) = (mesh.Vertices[v + 3], mesh.Vertices[v + 1]);
        _born[q] = Time.GameTime;
        _strength[q] = Math.Clamp(strength, 0f, 1f);
        Paint(q, 1f);
        _next = (_next + 1) % Capacity;
        _count = Math.Min(Capacity, _count + 1);
        mesh.MarkChanged();
    }

    private void Paint(int q, float life)
    {
        var c = Colour.WithAlpha(Colour.A * _strength[q] * life);
        var cols = Mesh.Colors!;
        for (int k = 0; k < 4; k++) cols[q * 4 + k] = c;
    }

    protected override void Update()
    {
        if (_count == 0 || (_refresh += Time.DeltaTime) < 0.25f) return;
        _refresh = 0;
        float now = Time.GameTime;
        int alive = 0;
        for (int q = 0; q < Capacity; q++)
        {
            if (_strength[q] <= 0) continue;
            float life = 1 - (now - _born[q]) / FadeSeconds;
            if (life <= 0)
            {
                _strength[q] = 0;
                // Folded to a point: nothing left to draw.
                var v = Mesh.Vertices;
                v[q * 4 + 1] = v[q * 4 + 2] = v[q * 4 + 3] = v[q * 4];
                Paint(q, 0);
                continue;
            }
            alive++;
            Paint(q, life);
        }
        _count = alive;
        Mesh.MarkChanged();
    }
}
