using System.Numerics;
using System.Runtime.InteropServices;

namespace Crushfield.Platform.Rendering;

/// <summary>
/// Where each shadow caster will stand one frame on, from how far it moved since the last frame.
/// The shadow map is drawn a frame before it is used (so the rasteriser fills it while the next
/// frame is drawn, instead of holding that frame up); drawn where the casters are now, moving
/// trucks would trail their shadows by a frame. A step longer than <see cref="MaxStep"/> is a
/// jump (a reset, a respawn), not motion, and is not carried on.
/// </summary>
public sealed class CasterMotion
{
    /// <summary>Metres per frame above which a move counts as a jump.</summary>
    public float MaxStep { get; init; } = 2f;

    // Room for a level's casters and the debris they shed, so play does not grow it.
    private readonly Dictionary<MeshRenderer, (Vector3 Position, long Frame)> _last = new(512, ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _stale = new();
    private long _frame;

    /// <summary>Starts the next frame; every so often forgets the casters not seen lately (gone from the scene).</summary>
    public void NextFrame()
    {
        _frame++;
        if ((_frame & 127) != 0) return;
        _stale.Clear();
        foreach (var (r, e) in _last) if (e.Frame < _frame - 2) _stale.Add(r);
        foreach (var r in _stale) _last.Remove(r);
        _stale.Clear();
    }

    /// <summary>Notes where <paramref name="renderer"/> is now and returns its placement one frame on.</summary>
    public Matrix4x4 Ahead(MeshRenderer renderer, in Matrix4x4 world)
    {
        var now = world.Translation;
        ref var last = ref CollectionsMarshal.GetValueRefOrAddDefault(_last, renderer, out bool seen);
        var ahead = world;
        if (seen && last.Frame == _frame - 1)
        {
            var step = now - last.Position;
            if (step.LengthSquared() <= MaxStep * MaxStep) ahead.Translation = now + step;
        }
        last = (now, _frame);
        return ahead;
    }

    /// <summary>Casters remembered (for tests).</summary>
    public int Count => _last.Count;
}
