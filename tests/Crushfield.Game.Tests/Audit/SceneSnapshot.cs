/*
 * Flattens a running host into a dictionary of strings so that two states can be compared key by
 * key. Take walks each root object depth first, writing one entry per fact under a prefixed path,
 * then adds engine-wide entries such as preferences, time scale and ad counters. Diff works on
 * these strings alone, so the same object must get the same path in both snapshots. Walk builds
 * paths downward and PathOf rebuilds them upward; both use PathPart, which keeps them in step.
 */
using Crushfield.Platform.AdsSdk;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Storage;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Tests.Audit;

/// <summary>
/// Everything a press could observably change, flattened to key → value: every object's active
/// flag, texts and control values, stored preferences, time scale, scene and pending load,
/// quit, log lines, opened links and ad traffic.
/// </summary>
internal sealed class SceneSnapshot
{
    public Dictionary<string, string> Values { get; } = new();

    public static SceneSnapshot Take(TestHost host)
    {
        var s = new SceneSnapshot();
        var v = s.Values;
        var e = host.Engine;
        foreach (var root in e.Scenes.AllRoots()) Walk(root, PathPart(root, null), v);
        // Each key is read as int, float and string, so a change seen by any of the three readings
        // shows up.
        foreach (var key in Prefs.Store.Keys.OrderBy(k => k, StringComparer.Ordinal))
            v["pref:" + key] = $"{Prefs.GetInt(key)}|{Prefs.GetFloat(key)}|{Prefs.GetString(key)}";
        v["timeScale"] = Time.TimeScale.ToString("0.###");
        v["scene"] = e.Scenes.ActiveScene.Name;
        v["loadPending"] = e.Scenes.IsLoadPending.ToString();
        v["quit"] = e.QuitRequested.ToString();
        // Only the number of entries is kept: one more log line is a difference, its wording is
        // not.
        v["log"] = host.LogSink.Entries.Count.ToString();
        v["urls"] = string.Join(" ", host.Urls.Opened);
        if (e.GetService<MobileAds>() is { } ads)
        {
            v["adLoads"] = string.Join(",", ads.LoadRequests.OrderBy(p => p.Key).Select(p => p.Value)) + "/" + ads.BannerLoads;
            v["adShowing"] = ads.Showing?.GetType().Name ?? "-";
        }
        return s;
    }

    /// <summary>
    /// The index is the position among all siblings, not among those of the same name: children
    /// Edge, Under, Over become Edge[0], Under[1], Over[2]. Adding or moving a sibling therefore
    /// renames the ones after it. A root has no parent to count in and gets 0.
    /// </summary>
    private static string PathPart(SceneObject o, SceneObject? parent)
    {
        int index = 0;
        if (parent is not null)
            for (int i = 0; i < parent.Transform.ChildCount; i++)
                if (ReferenceEquals(parent.Transform.GetChild(i).SceneObject, o)) { index = i; break; }
        return $"{o.Name}[{index}]";
    }

    /// <summary>
    /// Inactive objects are walked too. The flag is the object's own, so hiding a parent changes
    /// one key and not one for each descendant.
    /// </summary>
    private static void Walk(SceneObject o, string path, Dictionary<string, string> v)
    {
        v["active:" + path] = o.ActiveSelf.ToString();
        // Camera glides, lens colours and the truck's motion are what some controls exist for.
        if (o.GetComponent<Camera>() is { } cam)
            v["camera:" + path] = $"{cam.Enabled} {Round(o.Transform.Position, 0.1f)} {Round(o.Transform.EulerAngles, 1f)}";
        if (o.GetComponent<LensFlare>() is { } flare) v["flare:" + path] = flare.Color.ToString();
        if (o.GetComponent<Platform.Vehicles.CarController>() is { IsActiveAndEnabled: true } car)
            v["car:" + path] = $"{car.ThrottleInput:0.##} {car.BrakeInput:0.##} {car.SteerInput:0.##}";
        if (o.CompareTag("Player")) v["player:" + path] = Round(o.Transform.Position, 0.02f);
        if (o.GetComponent<Text>() is { } t) v["text:" + path] = t.Value;
        if (o.GetComponent<Selectable>() is { } sel) v["interactable:" + path] = sel.Interactable.ToString();
        switch (o.GetComponent<Selectable>())
        {
            case Slider sl: v["slider:" + path] = sl.Value.ToString("0.###"); break;
            case Toggle tg: v["toggle:" + path] = tg.IsOn.ToString(); break;
            case InputField f: v["input:" + path] = f.Value; break;
        }
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var child = o.Transform.GetChild(i).SceneObject;
            Walk(child, path + "/" + PathPart(child, o), v);
        }
    }

    /// <summary>
    /// Snaps each axis to the nearest multiple of step to swallow small drift: with step 0.1, 1.26
    /// becomes 1.3. Close values on either side of a midpoint still differ, as 1.24 becomes 1.2.
    /// </summary>
    private static string Round(System.Numerics.Vector3 p, float step)
        => $"{MathF.Round(p.X / step) * step:0.##},{MathF.Round(p.Y / step) * step:0.##},{MathF.Round(p.Z / step) * step:0.##}";

    /// <summary>Keys whose values differ (or exist on one side only), minus the ignored ones.</summary>
    public static List<string> Diff(SceneSnapshot a, SceneSnapshot b, Func<string, bool>? ignore = null)
    {
        var keys = new HashSet<string>(a.Values.Keys);
        keys.UnionWith(b.Values.Keys);
        // With no ignore function the null-conditional call yields null, which is not true, so the
        // key stays in.
        return keys.Where(k => ignore?.Invoke(k) != true
                && (!a.Values.TryGetValue(k, out var x) || !b.Values.TryGetValue(k, out var y) || x != y))
            .OrderBy(k => k, StringComparer.Ordinal).ToList();
    }

    /// <summary>A path as the snapshot writes it, for matching a control in a twin host.</summary>
    public static string PathOf(SceneObject o)
    {
        var parts = new List<string>();
        for (var x = o; x is not null; x = x.Parent) parts.Add(PathPart(x, x.Parent));
        parts.Reverse();
        return string.Join("/", parts);
    }
}
