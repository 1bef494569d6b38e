using System.Collections;
using System.Numerics;
using Crushfield.Platform.Audio;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;
using Crushfield.Platform.Tweening;

namespace Crushfield.Game.Presentation;

/// <summary>
/// A burst of coin images flying to the coin counter with a jingle, every time the object is
/// shown. The flights run on unscaled time so they play on a paused screen; the launches and
/// the switch-off wait on game time.
/// </summary>
public class CoinAnimForGamePlay : Behaviour
{
    public Transform? upperCoinPos;
    public AudioSource? AudioS;

    /// <summary>Draws the flight times; replaceable so a test can fix them.</summary>
    internal Func<float> random = () => GameRandom.Value;

    protected override void OnEnable()
    {
        foreach (var child in Transform.Children.ToArray())
        {
            child.SceneObject.SetActive(true);
            child.LocalPosition = Vector3.Zero;
        }
        StartRoutine(Fly());
    }

    private IEnumerator Fly()
    {
        if (AudioS is not null) AudioS.Enabled = true;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var coin = Transform.GetChild(i);
            float r = random();
            float time = r > 0.5f ? 0.3f : r;
            var target = upperCoinPos?.Position ?? coin.Position;
            // Not tied to this object: a coin already in the air lands even if the burst is switched off.
            Tween.Move(coin, target, time).SetEase(Ease.InOutFlash).SetUpdate(true).OnComplete(() =>
            {
                if (UIManager.Instance.IsLive()) UIManager.Instance!.UpdateText();
                coin.SceneObject.SetActive(false);
            });
            yield return new WaitForSeconds(0.01f);
        }
        if (AudioS is not null) AudioS.Enabled = false;
        yield return new WaitForSeconds(0.5f);
        SceneObject.SetActive(false);
    }
}
