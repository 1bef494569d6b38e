using Crushfield.Platform.Mathematics;
using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;

namespace Crushfield.Game.Level;

/// <summary>A wreck piece: thrown in a random direction when it appears, gone 2 seconds later.</summary>
public class DestroyTrcuk : Behaviour
{
    public float forceAmount;
    public Rigidbody? rb;
    public Vector3 randomDirection;

    private Action? _deactivate;

    // The delayed call's delegate is made with the piece (a wreck built at load), not when it flies.
    protected override void Awake() => _deactivate = DeActiveObject;

    protected override void Start()
    {
        rb = SceneObject.GetComponent<Rigidbody>();
        randomDirection = InsideUnitSphere(GameRandom.Shared);
        forceAmount = GameRandom.Range(15, 25);
        ApplyForce();
        Invoke(_deactivate ??= DeActiveObject, 2f);
    }

    public void ApplyForce()
    {
        if (rb is not null && rb.IsLive()) rb.AddForce(randomDirection * forceAmount, ForceMode.Impulse);
    }

    public void DeActiveObject()
    {
        SceneObject.Destroy(SceneObject);
        CancelInvoke();
    }

    internal static Vector3 InsideUnitSphere(Random random)
    {
        while (true)
        {
            var p = new Vector3(
                (float)(random.NextDouble() * 2 - 1),
                (float)(random.NextDouble() * 2 - 1),
                (float)(random.NextDouble() * 2 - 1));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
