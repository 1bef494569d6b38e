/*
 * Runs a small throwaway Jitter2 scene through body creation, contact filtering, solver steps and
 * a ray cast, so those paths have executed once before play. PhysicsWorld calls Run first in its
 * constructor, and a static flag makes later calls return at once.
 */
using Crushfield.Platform.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Crushfield.Platform.Physics;

internal static class PhysicsWarmUp
{
    private static bool _warmedUp;

    /// <summary>
    /// Steps a throwaway world once per run, so the solver's first-use compilation (several
    /// milliseconds) happens while a scene loads rather than in the first frames of play.
    /// </summary>
    public static void Run()
    {
        if (_warmedUp) return;
        // Set before the work, so an attempt that throws is not repeated by the next PhysicsWorld.
        _warmedUp = true;
        try
        {
            using var w = new World();
            var floor = w.CreateRigidBody();
            floor.MotionType = MotionType.Static;
            floor.AddShape(new BoxShape(20, 1, 20), MassInertiaUpdateMode.Preserve);
            var tri = w.CreateRigidBody();
            tri.MotionType = MotionType.Static;
            var mesh = new TriangleMesh(new[] { new JTriangle(new JVector(-5, 0.5f, 5), new JVector(5, 0.5f, 5), new JVector(0, 0.5f, -5)) }, true);
            foreach (var t in TriangleShape.CreateAllShapes(mesh)) tri.AddShape(t, MassInertiaUpdateMode.Preserve);
            RigidBodyShape[] shapes = { new BoxShape(1), new SphereShape(0.5f), new CapsuleShape(0.4f, 1), new TransformedShape(new BoxShape(1), new JVector(0, 0.2f, 0)) };
            for (int i = 0; i < shapes.Length; i++)
            {
                var b = w.CreateRigidBody();
                b.AddShape(shapes[i], MassInertiaUpdateMode.Update);
                // For i = 0 to 3, x is -2, -0.5, 1 and 2.5. The plain unit box has its underside
                // at 0.95 - 0.5 = 0.45, which is 0.05 below the floor's top at 0.5.
                b.Position = new JVector(i * 1.5f - 2, 0.95f, 0); // resting on the floor, so contacts form
            }
            // The filter type PhysicsWorld installs, with null for the registry and dispatch
            // because these bodies have no colliders.
            w.NarrowPhaseFilter = new ContactFilter(null, null, w.NarrowPhaseFilter);
            for (int i = 0; i < 5; i++)
            {
                foreach (var b in w.RigidBodies) if (b.MotionType == MotionType.Dynamic) b.ApplyImpulse(new JVector(0, 0.1f, 0), b.Position, true);
                w.Step(1f / 50f, false);
            }
            w.DynamicTree.RayCast(new JVector(0, 5, 0), -JVector.UnitY, 10, null, null, out _, out _, out _);
        }
        catch (Exception ex)
        {
            Log.Debug($"physics warm-up skipped: {ex.Message}");
        }
    }
}
