/*
 * Holds the placement tree of scene objects: local values are stored, and world values are worked
 * out from them through the parents when read. World setters convert into the parent's space and
 * write the local properties, which mark this transform and its subtree as changed by raising
 * Version. The cached matrices remember the Version they were built at and are rebuilt on the next
 * read after it differs. SetParent, AttachTo and Detach keep the parent link and the parent's
 * child list in step, and SetParent also moves the object between scenes and updates its active
 * state.
 */
using System.Numerics;
using Crushfield.Platform.Mathematics;

namespace Crushfield.Platform.Objects;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale relative to a parent, and the ordered children. World values are
/// computed through the parents. Forward is -Z, right +X, up +Y.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public Transform? Parent { get; private set; }
    public ChildList Children => new(_children);
    internal List<Transform> ChildrenList => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped on every change of this transform or an ancestor's placement; caches compare it.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    /// <summary>
    /// Normalised on each write, so a long run of small turns does not drift away from unit length.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    // World values cached until this transform or an ancestor changes (every change bumps Version down the tree).
    private int _cacheVersion = -1;
    private Matrix4x4 _worldMatrix;
    private Quaternion _worldRotation;
    private int _inverseVersion = -1;
    private Matrix4x4 _worldToLocal;

    /// <summary>
    /// Refreshes matrix and rotation together when Version has moved on. The stamp starts at -1 and
    /// Version at 0, so the first read computes. Asking the parent for its world values refreshes
    /// stale ancestors on the way up.
    /// </summary>
    private void EnsureCache()
    {
        if (_cacheVersion == Version) return;
        if (Parent is null)
        {
            _worldMatrix = LocalMatrix;
            _worldRotation = _localRotation;
        }
        else
        {
            // Points are row vectors, so the left factor applies first: local placement, then the
            // parent's.
            _worldMatrix = LocalMatrix * Parent.LocalToWorldMatrix;
            // Kept apart from the matrix, which also contains scale. Quaternion products apply the
            // right factor first, hence the opposite order to the line above.
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _cacheVersion = Version;
    }

    /// <summary>
    /// The local position is a point in the parent's space, so the parent's matrix maps it, not
    /// this transform's own. Under an unrotated parent at (10,0,0) with scale 2, local (1,0,0)
    /// reads as (12,0,0), and setting (12,0,0) stores (1,0,0) again.
    /// </summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorldMatrix);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { if (Parent is null) return _localRotation; EnsureCache(); return _worldRotation; }
        // Solves world = parent * local for the local rotation.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>
    /// Multiplies scales axis by axis up the chain and ignores rotation, so it is only approximate
    /// below a turned parent with uneven scale.
    /// </summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(-Vector3.UnitZ, Rotation);
        // World up is the reference here, so any roll the transform had is not carried over.
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Scale, then rotation, then translation. With scale 2, a quarter turn about +Y and position
    /// (0,5,0), the point (1,0,0) becomes (2,0,0), then (0,0,-2), then (0,5,-2).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Row-vector convention: a point p maps to Vector3.Transform(p, LocalToWorldMatrix).</summary>
    public Matrix4x4 LocalToWorldMatrix { get { EnsureCache(); return _worldMatrix; } }

    /// <summary>
    /// Has its own version stamp, so a transform that is never asked for the inverse does not pay
    /// for one.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (_inverseVersion != Version)
            {
                // A zero scale on some axis leaves no inverse; identity then stands in, and
                // InverseTransformPoint returns its input unchanged.
                _worldToLocal = Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
                _inverseVersion = Version;
            }
            return _worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Rotation only, so length is kept whatever the scale; TransformVector applies scale too.
    /// Under scale 2, a vector of length 1 stays 1 here and becomes 2 there.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// A Self delta is turned but not scaled, so its length is in world units.
    /// </summary>
    public void Translate(Vector3 delta, Space space = Space.Self)
        => Position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler angles in degrees, about local axes (Self) or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        // Multiplying on the right turns about the transform's own axes, on the left about the
        // world's.
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = MathUtil.AngleAxis(degrees, axis);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathUtil.AngleAxis(degrees, axis);
        // The offset from the point and the orientation turn by the same rotation, so the object
        // keeps the same side towards the point.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 up) => Rotation = MathUtil.LookRotation(target - Position, up);
    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Child by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        // Each part is matched among direct children only, and the first live match is final: if
        // the first "a" has no "b", "a/b" gives null even when a second "a" has one. Inactive
        // objects are found too.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current!._children)
                if (c.SceneObject.Name == part && c.SceneObject.IsAlive) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            // A child is tested before its descendants, and its whole branch before the next
            // sibling, so a deep match in the first branch beats a direct child further on.
            if (c.SceneObject.Name == name && c.SceneObject.IsAlive) return c;
            var deeper = c.FindDeep(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    /// <summary>
    /// A transform counts as a child of itself; SetParent relies on this to refuse itself as
    /// parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent) if (t == other) return true;
        return false;
    }

    public Transform Root
    {
        get { var t = this; while (t.Parent is not null) t = t.Parent; return t; }
    }

    /// <summary>
    /// Roots take their index from the scene; with neither parent nor scene the answer is 0.
    /// </summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        // Clamped after the removal, so the index is the place in the final list. Moving the first
        // of three to int.MaxValue leaves two, clamps to 2 and inserts at the end.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Re-parents. With <paramref name="worldPositionStays"/> the world pose is kept; without it the
    /// local values are kept (so the world pose follows the new parent).
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // A loop in the tree would keep the walks up the parents from ending.
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{Name}' cannot be parented under its own descendant");
        // Read before the link changes, because these getters go through the old parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var oldScene = SceneObject.Scene;
        if (Parent is null) oldScene?.RemoveRoot(SceneObject);
        else Parent._children.Remove(this);

        Parent = parent;
        if (parent is null)
        {
            // An object that belonged to no scene joins the one the engine uses for new objects.
            var scene = oldScene ?? Hosting.Engine.Current.Scenes.SceneForNewObjects;
            scene.AddRoot(SceneObject);
            SceneObject.SetSceneRecursive(scene);
        }
        else
        {
            parent._children.Add(this);
            SceneObject.SetSceneRecursive(parent.SceneObject.Scene);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // Undoes the product in LossyScale: world scale 6 under a parent of scale 3 gives
            // local 2.
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // When the local values are kept no setter has run, so without this the subtree would go
        // on serving world values from the old parent.
        TouchTree();
        bool parentActive = parent is null || parent.SceneObject.ActiveInHierarchy;
        SceneObject.UpdateActiveInHierarchy(parentActive);
    }

    /// <summary>
    /// A divisor near zero returns the dividend, so a flattened parent does not produce infinite or
    /// NaN scales.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    /// <summary>
    /// Keeps the local values and expects a transform without a parent: it leaves any earlier child
    /// list, the scene and the active state alone.
    /// </summary>
    internal void AttachTo(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
        TouchTree();
    }

    /// <summary>
    /// The local values now read as world values; the object is not added to a scene's roots.
    /// </summary>
    internal void Detach()
    {
        Parent?._children.Remove(this);
        Parent = null;
        TouchTree();
    }

    /// <summary>
    /// With children Version rises twice, which is harmless as caches only test for equality.
    /// </summary>
    private void Touch()
    {
        Version++;
        if (_children.Count > 0) TouchTree();
    }

    private void TouchTree()
    {
        Version++;
        foreach (var c in _children) c.TouchTree();
    }
}
