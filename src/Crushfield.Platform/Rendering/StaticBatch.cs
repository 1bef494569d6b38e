using System.Numerics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Rendering;

/// <summary>
/// Merges the static renderers under a root into one mesh per material, so a level's scenery is a
/// few draw calls. The originals stay (for colliders and look-ups) with their renderers hidden.
/// </summary>
public static class StaticBatch
{
    /// <summary>Merges every active renderer under <paramref name="root"/> that is marked static (or all, with <paramref name="includeAll"/>).</summary>
    /// <returns>The objects created, one per material (and per 65k-vertex chunk).</returns>
    public static List<SceneObject> Combine(SceneObject root, bool includeAll = false)
    {
        var renderers = root.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.Enabled && r.Visible && r.Mesh is not null && r.Material is not null && (includeAll || r.IsStatic))
            .ToList();
        var created = new List<SceneObject>();
        if (renderers.Count < 2) return created;
        var toRoot = InverseOrIdentity(root.Transform.LocalToWorldMatrix);
        foreach (var group in renderers.GroupBy(r => r.Material!))
        {
            var chunk = new List<(Mesh, Matrix4x4, Color?)>();
            int verts = 0;
            void Flush()
            {
                if (chunk.Count == 0) return;
                var merged = MeshBuilder.Merge(chunk, $"Batch {group.Key.Name}");
                var o = MeshObjects.Create($"Batch {group.Key.Name}", merged, group.Key, root);
                o.GetComponent<MeshRenderer>()!.IsStatic = true;
                created.Add(o);
                chunk.Clear(); verts = 0;
            }
            foreach (var r in group)
            {
                if (verts + r.Mesh!.VertexCount > 65535) Flush();
                chunk.Add((r.Mesh, r.Transform.LocalToWorldMatrix * toRoot, null));
                verts += r.Mesh.VertexCount;
                r.Visible = false;
            }
            Flush();
        }
        return created;
    }

    private static Matrix4x4 InverseOrIdentity(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
}
