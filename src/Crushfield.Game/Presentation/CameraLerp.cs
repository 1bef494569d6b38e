/*
 * Waits delayTime through Invoke, then LateUpdate eases the camera's position towards the midpoint
 * each frame, leaving its rotation alone.
 */
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Presentation;

/// <summary>A two-shot: after a delay the camera glides towards the midpoint of two targets.</summary>
public class cameraLerp : Behaviour
{
    public Transform? target1;
    public Transform? target2;
    public float lerpSpeed = 2f;
    public float delayTime;
    public bool isStart;

    protected override void Start() => Invoke(delay, delayTime);

    public void delay() => isStart = true;

    protected override void LateUpdate()
    {
        if (!isStart || target1 is null || target2 is null) return;
        var mid = (target1.Position + target2.Position) * 0.5f;
        // Covers a share of the remaining gap: speed 2 over 0.02 s gives 4%. The clamp stops a
        // long frame overshooting.
        Transform.Position = System.Numerics.Vector3.Lerp(Transform.Position, mid, MathUtil.Clamp01(lerpSpeed * Time.DeltaTime));
    }
}
