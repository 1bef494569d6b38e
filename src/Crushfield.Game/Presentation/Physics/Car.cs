using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Presentation;

/// <summary>
/// A four-point hover suspension: each corner casts a ray down and pushes the body up with a
/// spring and a damper that only resists compression. The wheel copies hang at full reach while
/// their corner is in the air.
/// </summary>
public sealed class Car : Behaviour
{
    public Template? wheelPrefab;
    public SceneObject?[] wheelObjects = new SceneObject?[4];
    public Vector3[] wheels = new Vector3[4];
    public Vector2 wheelDistance = new(2, 2);
    public float[] oldDist = new float[4];
    public float maxSuspentionLenght = 3f;
    public float suspentionMultiplier = 120f;
    public float dampSensitivity = 500f;
    public float maxDamp = 40f;
    public Rigidbody? rb;

    /// <summary>Force pushed at each corner in the last frame (before the frame-time factor), for inspection.</summary>
    internal readonly float[] lastForce = new float[4];

    protected override void Awake()
    {
        for (int i = 0; i < 4; i++) oldDist[i] = maxSuspentionLenght;
        for (int i = 0; i < 4; i++)
            wheelObjects[i] = wheelPrefab?.Instantiate(wheels[i], Quaternion.Identity);
    }

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (rb is null || !rb.IsAlive) return;
        var t = Transform;
        var right = t.Right;
        var forward = t.Forward;
        var up = t.Up;
        float dx = wheelDistance.X, dy = wheelDistance.Y;
        wheels[0] = right * dx + forward * dy;
        wheels[1] = -right * dx + forward * dy;
        wheels[2] = right * dx - forward * dy;
        wheels[3] = -right * dx - forward * dy;

        var world = PhysicsWorld.Current;
        var position = t.Position;
        for (int i = 0; i < 4; i++)
        {
            var origin = position + wheels[i];
            // The body's own shape is not ground.
            RaycastHit hit = default;
            bool grounded = world is not null && world.Raycast(origin, -up, out hit, maxSuspentionLenght, Physics.DefaultRaycastLayers, rb);
            lastForce[i] = 0;
            if (grounded)
            {
                float d = hit.Distance;
                float spring = suspentionMultiplier * Math.Clamp(maxSuspentionLenght - d, 0, 3);
                float damper = Math.Clamp((oldDist[i] - d) * dampSensitivity, 0, maxDamp);
                lastForce[i] = spring + damper;
                rb.AddForceAtPosition(up * (spring + damper) * Time.DeltaTime, origin);
                oldDist[i] = d;
            }
            else
            {
                var wheel = wheelObjects[i];
                if (wheel.IsLive())
                    wheel!.Transform.SetPositionAndRotation(origin - up * (maxSuspentionLenght - 0.5f), t.Rotation);
                oldDist[i] = 0;
            }
        }
    }
}
