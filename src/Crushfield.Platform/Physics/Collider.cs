using System.Numerics;
using Crushfield.Platform.Objects;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crushfield.Platform.Physics;

/// <summary>
/// Base of the collision shapes. A collider joins the nearest <see cref="Rigidbody"/> on its object
/// or a parent; without one it is static. A trigger collider reports overlaps and gives no response.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Invalidate(); }
    }

    /// <summary>Coulomb friction against other surfaces (the larger of the two is used).</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = MathF.Max(0, value); Invalidate(); }
    }

    /// <summary>Restitution 0 (dead) to 1 (fully elastic).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0, 1); Invalidate(); }
    }

    /// <summary>The rigid body this collider moves with; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody;

    internal PhysicsBody? Body { get; set; }
    internal PhysicsWorld? World { get; set; }
    internal int Id { get; set; }
    internal readonly List<RigidBodyShape> Shapes = new();
    /// <summary>Lossy scale the shapes were built with (a static collider rebuilds when it changes).</summary>
    internal Vector3 BuiltScale;

    protected internal override void OnEnable() => PhysicsWorld.For(Engine).AddCollider(this);
    protected internal override void OnDisable() => World?.RemoveCollider(this);
    protected internal override void OnDestroy() => World?.RemoveCollider(this);

    /// <summary>Rebuilds the shapes after a setting changed.</summary>
    protected void Invalidate() => World?.RebuildCollider(this);

    /// <summary>
    /// Creates the shapes in the body's frame: <paramref name="rotation"/> and
    /// <paramref name="translation"/> place this collider's object in the body, <paramref name="scale"/>
    /// is the object's world scale.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 translation, Vector3 scale);

    /// <summary>True for shapes without volume (meshes): they never give a body its mass.</summary>
    internal virtual bool IsSurface => false;

    internal static RigidBodyShape Place(RigidBodyShape shape, Quaternion rotation, Vector3 translation)
    {
        bool rotated = MathF.Abs(rotation.W) < 0.999999f;
        bool moved = translation.LengthSquared() > 1e-12f;
        if (!rotated && !moved) return shape;
        return new TransformedShape(shape, translation.ToJ(), ToMatrix(rotation));
    }

    internal static JMatrix ToMatrix(Quaternion q)
    {
        var c1 = Vector3.Transform(Vector3.UnitX, q).ToJ();
        var c2 = Vector3.Transform(Vector3.UnitY, q).ToJ();
        var c3 = Vector3.Transform(Vector3.UnitZ, q).ToJ();
        return JMatrix.FromColumns(c1, c2, c3);
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

/// <summary>An axis-aligned box in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; Invalidate(); } }
    public Vector3 Size { get => _size; set { _size = value; Invalidate(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 translation, Vector3 scale)
    {
        var s = Vector3.Max(Abs(_size * scale), new Vector3(0.001f));
        var shape = new BoxShape(s.X, s.Y, s.Z);
        into.Add(Place(shape, rotation, translation + Vector3.Transform(_center * scale, rotation)));
    }
}

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; Invalidate(); } }
    public float Radius { get => _radius; set { _radius = value; Invalidate(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 translation, Vector3 scale)
    {
        var a = Abs(scale);
        float r = MathF.Max(0.001f, _radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        into.Add(Place(new SphereShape(r), rotation, translation + Vector3.Transform(_center * scale, rotation)));
    }
}

/// <summary>A capsule along the object's X (0), Y (1, default) or Z (2) axis; height includes the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 Center { get => _center; set { _center = value; Invalidate(); } }
    public float Radius { get => _radius; set { _radius = value; Invalidate(); } }
    public float Height { get => _height; set { _height = value; Invalidate(); } }
    public int Direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); Invalidate(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 translation, Vector3 scale)
    {
        var a = Abs(scale);
        float along = _direction switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        float across = _direction switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = MathF.Max(0.001f, _radius * across);
        float length = MathF.Max(0.001f, _height * along - 2 * r);
        // Jitter's capsule lies along Y: turn it onto the chosen axis.
        var axis = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        into.Add(Place(new CapsuleShape(r, length), rotation * axis, translation + Vector3.Transform(_center * scale, rotation)));
    }
}

/// <summary>
/// A static triangle surface from vertex and index arrays in the object's frame. On a moving
/// body it collides but gives no mass.
/// </summary>
public class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;

    /// <summary>Sets the surface: three indices per triangle into <paramref name="vertices"/>.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in threes", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), "index outside the vertex array");
        _vertices = (Vector3[])vertices.Clone();
        _indices = (int[])indices.Clone();
        Invalidate();
    }

    internal override bool IsSurface => true;

    internal override void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 translation, Vector3 scale)
    {
        if (_indices.Length == 0) return;
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++)
            verts[i] = (Vector3.Transform(_vertices[i] * scale, rotation) + translation).ToJ();
        var tris = new List<JTriangle>(_indices.Length / 3);
        for (int i = 0; i < _indices.Length; i += 3)
        {
            var a = verts[_indices[i]]; var b = verts[_indices[i + 1]]; var c = verts[_indices[i + 2]];
            var n = JVector.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) continue; // degenerate: skip rather than fail the whole mesh
            tris.Add(new JTriangle(a, b, c));
        }
        if (tris.Count == 0) return;
        var mesh = new TriangleMesh(tris.ToArray(), true);
        foreach (var t in TriangleShape.CreateAllShapes(mesh)) into.Add(t);
    }
}

/// <summary>
/// A static height field: <c>heights[x, z]</c> sampled every <see cref="CellSize"/> metres along +X
/// and +Z from <see cref="Corner"/> (the local X and Z of sample [0, 0]).
/// </summary>
public sealed class HeightmapCollider : MeshCollider
{
    public float[,]? Heights { get; private set; }
    public Vector2 CellSize { get; private set; } = Vector2.One;
    public Vector2 Corner { get; private set; }

    public void SetHeights(float[,] heights, Vector2 cellSize, Vector2 corner = default)
    {
        ArgumentNullException.ThrowIfNull(heights);
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        if (nx < 2 || nz < 2) throw new ArgumentException("a height field needs at least 2 x 2 samples", nameof(heights));
        if (!(cellSize.X > 0) || !(cellSize.Y > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize), "cells must have a positive size");
        Heights = (float[,])heights.Clone();
        CellSize = cellSize;
        Corner = corner;
        var verts = new Vector3[nx * nz];
        for (int x = 0; x < nx; x++)
            for (int z = 0; z < nz; z++)
                verts[x * nz + z] = new Vector3(corner.X + x * cellSize.X, heights[x, z], corner.Y + z * cellSize.Y);
        var idx = new int[(nx - 1) * (nz - 1) * 6];
        int k = 0;
        for (int x = 0; x < nx - 1; x++)
            for (int z = 0; z < nz - 1; z++)
            {
                int a = x * nz + z, b = (x + 1) * nz + z, c = x * nz + z + 1, d = (x + 1) * nz + z + 1;
                // Counter-clockwise seen from above, so the normals point up.
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        SetMesh(verts, idx);
    }

    /// <summary>Height of the field under a point in the object's frame (bilinear; edges clamp).</summary>
    public float SampleHeight(float localX, float localZ)
    {
        if (Heights is null) return 0;
        int nx = Heights.GetLength(0), nz = Heights.GetLength(1);
        float fx = Math.Clamp((localX - Corner.X) / CellSize.X, 0, nx - 1), fz = Math.Clamp((localZ - Corner.Y) / CellSize.Y, 0, nz - 1);
        int x0 = Math.Min((int)fx, nx - 2), z0 = Math.Min((int)fz, nz - 2);
        float tx = fx - x0, tz = fz - z0;
        float h0 = Heights[x0, z0] + (Heights[x0 + 1, z0] - Heights[x0, z0]) * tx;
        float h1 = Heights[x0, z0 + 1] + (Heights[x0 + 1, z0 + 1] - Heights[x0, z0 + 1]) * tx;
        return h0 + (h1 - h0) * tz;
    }
}
