using Crushfield.Game.Level;
using Crushfield.Game.Presentation;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Content.Level;

/// <summary>
/// Builds one of each wreck and burst the level can spawn while it loads, so the first wreck in
/// play shows at once: its code has run, its meshes are on the GPU and its particle pools are
/// filled before the intro starts.
/// </summary>
internal static class LevelWarmUp
{
    public static void Warm(params SceneObject[] roots)
    {
        var templates = new List<Template>();
        void Add(params Template?[] found)
        {
            foreach (var t in found) if (t is not null && !templates.Contains(t)) templates.Add(t);
        }
        foreach (var root in roots)
        {
            foreach (var p in root.GetComponentsInChildren<PlayerTriggerController>(includeInactive: true))
                Add(p.truckWreck, p.boxWreck, p.hutWreck, p.iceVanWreck, p.coinParticle);
            foreach (var e in root.GetComponentsInChildren<EnemyTruck>(includeInactive: true)) Add(e.truckWreck);
            foreach (var c in root.GetComponentsInChildren<PlayerTriggerCutScenes>(includeInactive: true)) Add(c.truckWreck, c.hutWreck, c.iceVanWreck, c.coinParticles);
        }
        foreach (var t in templates) t.Warm();
        // Every particle pool at full size, the waiting copies' too: a burst in play never grows one.
        var particles = new List<ParticleSystem>();
        foreach (var root in Engine.Current.Scenes.AllRoots()) root.CollectInChildren(particles, includeInactive: true);
        foreach (var ps in particles) ps.Reserve();
    }
}
