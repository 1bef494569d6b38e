using System.Collections;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.UI;

namespace Crushfield.Game.Menus;

/// <summary>
/// On a button that starts a rewarded video: keeps it disabled, decorations hidden, until a
/// rewarded ad is loaded; checks again every few seconds of real time, so pause does not stop it.
/// </summary>
public class RewardReadyCheck : Behaviour
{
    public Button? RewardedBtn;
    public float RecheckTime = 2f;
    private Transform[] heirarchy = Array.Empty<Transform>();
    private Routine? _check;
    private WaitForSecondsRealtime? _wait;
    private float _waitSeconds;

    /// <summary>Test seam: stands in for the ad state when set.</summary>
    internal static Func<bool>? ReadyOverride;

    public bool IsReady { get; private set; }

    protected override void Awake() => RewardedBtn ??= GetComponent<Button>();

    protected override void OnEnable()
    {
        IsReady = false;
        if (RewardedBtn is null) return;
        RewardedBtn.Interactable = false;
        var root = RewardedBtn.Transform;
        if (root.ChildCount > 0)
        {
            var all = new List<Transform>();
            Collect(root, all);
            heirarchy = all.ToArray();
            for (int i = 1; i < heirarchy.Length; i++) heirarchy[i].SceneObject.SetActive(false);
        }
        else
        {
            heirarchy = Array.Empty<Transform>();
        }
        _check = StartRoutine(Check());
    }

    protected override void OnDisable()
    {
        _check?.Stop();
        _check = null;
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    private IEnumerator Check()
    {
        while (true)
        {
            if (ReadyOverride?.Invoke() ?? MenuServices.RewardedReady())
            {
                IsReady = true;
                if (RewardedBtn is not null) RewardedBtn.Interactable = true;
                foreach (var t in heirarchy) t.SceneObject.SetActive(true);
                yield break;
            }
            // One wait kept while the interval stays: a new one every recheck is garbage in an idle menu.
            if (_wait is null || _waitSeconds != RecheckTime) { _wait = new WaitForSecondsRealtime(RecheckTime); _waitSeconds = RecheckTime; }
            yield return _wait;
        }
    }
}
