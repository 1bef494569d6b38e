using System.Collections;
using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Settings;

/// <summary>Bobs an object up and down at a steady speed and spins it about its own up axis (degrees per frame).</summary>
public class UpDownAnimation : Behaviour
{
    public float moveDistance = 1f;
    public float moveSpeed = 1f;
    public Vector3 startPos;
    public Vector3 endPos;

    protected override void Start()
    {
        startPos = Transform.Position;
        endPos = startPos + Vector3.UnitY * moveDistance;
        StartRoutine(Bob());
    }

    // One routine for both legs: a nested routine per leg would allocate twice a second per pickup.
    private IEnumerator Bob()
    {
        var from = startPos;
        var to = endPos;
        while (true)
        {
            float length = Vector3.Distance(from, to);
            float start = Time.GameTime;
            float fraction = 0;
            while (fraction < 1f)
            {
                fraction = length > 0 ? Math.Clamp((Time.GameTime - start) * moveSpeed / length, 0f, 1f) : 1f;
                Transform.Position = Vector3.Lerp(from, to, fraction);
                yield return null;
            }
            (from, to) = (to, from);
        }
    }

    protected override void Update() => Transform.Rotate(Vector3.UnitY, moveSpeed);
}
