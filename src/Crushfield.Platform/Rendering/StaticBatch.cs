using System.Numerics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Rendering;

/// <summary>
/// Merges the static renderers under a root into few meshes, so a level's scenery is a few
/// draw calls: one per material state (texture, unlit, transparency, highlight, emission,
/// texture placement) and per square of ground <see cref="CellSize"/> metres wide, so the parts
/// out of view can still be culled. Materials that differ only in colour share a mesh, their
/// colours baked into its vertex colours; a mesh of one material keeps that material itself, so
/// changing it later still shows. The originals stay (for colliders and look-ups) with
/// their renderers hidden.
/// </summary>
public static class StaticBatch
{
    /// <summary>Side of the squares scenery is merged in.</summary>
    public const float CellSize = 32f;

    private readonly record struct StateKey(Texture? Texture, bool Unlit, bool Transparent, float Specular, Color Emission, Vector2 Offset, Vector2 Scale);

    /// <summary>Merges every active renderer under <paramref name="root"/> that is marked static (or all, with <paramref name="includeAll"/>).</summary>
    /// <returns>The objects created, one per material state and square (and per 65k-vertex chunk).</returns>
    public static List<SceneObject> Combine(SceneObject root, bool includeAll = false)
    {
        var renderers = root.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.Enabled && r.Visible && r.Mesh is not null && r.Material is not null && (includeAll || r.IsStatic))
            .ToList();
        var created = new List<SceneObject>();
        if (renderers.Count < 2) return created;
        var toRoot = InverseOrIdentity(root.Transform.LocalToWorldMatrix);
        var groups = renderers.GroupBy(r =>
        {
            var m = r.Material!;
            var (center, _) = Frustum.Bounds(r.Mesh!, r.Transform.LocalToWorldMatrix);
            var cell = ((int)MathF.Floor(center.X / CellSize), (int)MathF.Floor(center.Z / CellSize));
            return (new StateKey(m.MainTexture, m.Unlit, m.Transparent, m.Specular, m.Emission, m.MainTextureOffset, m.MainTextureScale), cell, r.CastShadows);
        });
        foreach (var group in groups)
        {
            var first = group.First().Material!;
            // One material throughout stays shared, so whoever changes it later (wet ground)
            // still changes what is drawn. Several are replaced by a white copy, their colours
            // baked into the vertices.
            bool shared = group.All(r => r.Material == first);
            var material = shared ? first : first.Copy($"Batch {first.Name}");
            if (!shared) material.Color = Color.White;
            var chunk = new List<(Mesh, Matrix4x4, Color?)>();
            int verts = 0;
            void Flush()
            {
                if (chunk.Count == 0) return;
                var merged = MeshBuilder.Merge(chunk, $"Batch {first.Name}");
                var o = MeshObjects.Create($"Batch {first.Name}", merged, material, root);
                var batch = o.GetComponent<MeshRenderer>()!;
                batch.IsStatic = true;
                batch.CastShadows = group.Key.CastShadows;
                created.Add(o);
                chunk.Clear(); verts = 0;
            }
            foreach (var r in group)
            {
                if (verts + r.Mesh!.VertexCount > 65535) Flush();
                chunk.Add((r.Mesh, r.Transform.LocalToWorldMatrix * toRoot, shared ? null : r.Material!.Color));
                verts += r.Mesh.VertexCount;
                r.Visible = false;
                r.MergedIntoBatch = true;
            }
            Flush();
        }
        return created;
    }

    private static Matrix4x4 InverseOrIdentity(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
}
