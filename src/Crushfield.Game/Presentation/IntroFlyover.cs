/*
 * Start runs one routine that poses the camera along an arc, frame by frame through Place, then
 * has HandOver call Skip on the live GamePlayHandler.
 */
using System.Collections;
using System.Numerics;
using Crushfield.Game.Level;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Presentation;

/// <summary>
/// A short intro for a level: its camera sweeps once around the arena, then play is handed over.
/// Waits run in game time, like every intro.
/// </summary>
public class IntroFlyover : Behaviour
{
    public Transform? FlyCamera;
    public Vector3 Centre;
    public float Radius = 60f;
    public float Height = 22f;
    public float Duration = 4f;
    public float StartAngle = 200f;
    public float Sweep = 120f;

    private bool _handedOver;

    protected override void Start() => StartRoutine(Play());

    private IEnumerator Play()
    {
        float t = 0f;
        // A zero or negative Duration skips the loop, and so the division, going straight to the
        // end pose.
        while (t < Duration)
        {
            Place(t / Duration);
            yield return null;
            t += Time.DeltaTime;
        }
        Place(1f);
        HandOver();
    }

    private void Place(float k)
    {
        // Without a camera the routine still waits out Duration and hands over.
        if (FlyCamera is null) return;
        // With the defaults, k = 0.5 gives 200 + 120 * 0.5 = 260 degrees.
        float a = (StartAngle + Sweep * k) * MathUtil.Deg2Rad;
        var pos = Centre + new Vector3(MathF.Cos(a) * Radius, Height, MathF.Sin(a) * Radius);
        FlyCamera.Position = pos;
        FlyCamera.Rotation = MathUtil.LookRotation(Vector3.Normalize(Centre - pos));
    }

    private void HandOver()
    {
        if (_handedOver) return;
        // Set before the lookup, so finding no live handler still uses up the one hand-over.
        _handedOver = true;
        var handler = GamePlayHandler.Instance;
        if (handler.IsLive()) handler!.Skip();
    }
}
