using Crushfield.Game.Content.Level.Trucks;
using Crushfield.Game.Level;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Level;

/// <summary>
/// Builds the wrecks and bursts the level can spawn while it loads, so a wreck in play shows at
/// once and makes no garbage: its code has run, its meshes are on the GPU and its particle pools are
/// filled before the intro starts.
/// </summary>
internal static class LevelWarmUp
{
    public static void Warm(params SceneObject[] roots)
    {
        // A copy for every prop that can go up with it: the props of a tag are counted in the
        // whole level (the intro's and the arena's), each smashed at most once.
        var copies = new Dictionary<Template, int>();
        void Add(Template? t, string? tag = null)
        {
            if (t is null) return;
            int n = tag is null ? 1 : Math.Max(1, SceneObject.Tagged(tag).Count);
            copies[t] = Math.Max(copies.GetValueOrDefault(t), n);
        }
        foreach (var root in roots)
        {
            foreach (var p in root.GetComponentsInChildren<PlayerTriggerController>(includeInactive: true))
            {
                Add(p.truckWreck);
                Add(p.boxWreck, "box");
                Add(p.hutWreck, "hut");
                Add(p.iceVanWreck, "iceVan");
                Add(p.coinParticle, "coin");
            }
            foreach (var e in root.GetComponentsInChildren<EnemyTruck>(includeInactive: true)) Add(e.truckWreck);
            foreach (var c in root.GetComponentsInChildren<PlayerTriggerCutScenes>(includeInactive: true))
            {
                Add(c.truckWreck);
                Add(c.hutWreck, "hut");
                Add(c.iceVanWreck, "iceVan");
                Add(c.coinParticles, "coin");
            }
        }
        foreach (var (t, n) in copies) t.Warm(n);
        // Every particle pool at full size, the waiting copies' too: a burst in play never grows one.
        foreach (var ps in AllInLevel<ParticleSystem>()) ps.Reserve();
        // The trucks wait switched off until the intro hands over: what their first frame in play
        // would make (wheel twins, scorch buffers, the parts that break off, dent buffers) is made now.
        foreach (var gear in AllInLevel<TruckRunningGear>()) gear.Twins();
        foreach (var damage in AllInLevel<TruckDamage>()) damage.PrepareForPlay();
        foreach (var deformer in AllInLevel<MeshDeformer>()) deformer.PrepareBuffers();
    }

    // Collected first: preparing adds objects to the scene.
    private static List<T> AllInLevel<T>() where T : class
    {
        var found = new List<T>();
        foreach (var root in Engine.Current.Scenes.AllRoots()) root.CollectInChildren(found, includeInactive: true);
        return found;
    }
}
