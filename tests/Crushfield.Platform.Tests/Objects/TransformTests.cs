/*
 * Checks that world position, rotation and scale follow the chain of parents, and that changing
 * the parent keeps either the world or the local values. Values are read between changes on
 * purpose, so that a result kept from an earlier read would show up as wrong.
 */
using System.Numerics;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Tests.Objects;

public sealed class TransformTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// Loads an empty scene for each test, so the test bodies can create their objects directly.
    /// </summary>
    public TransformTests() => _host.LoadFixture(_ => { });
    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} vs {actual}");

    [Fact]
    public void World_values_follow_every_change_up_the_chain()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root);
        var leaf = new SceneObject("leaf", mid);
        mid.Transform.LocalPosition = new Vector3(0, 0, -2);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(1, 0, -2), leaf.Transform.Position);

        root.Transform.Position = new Vector3(10, 0, 0); // read, then change an ancestor, then read again
        Near(new Vector3(11, 0, -2), leaf.Transform.Position);
        root.Transform.EulerAngles = new Vector3(0, 90, 0); // turns left: -Z becomes -X
        // Seen from the root, the leaf is at (1, 0, -2). The left turn makes that (-2, 0, -1), and
        // the root at x = 10 brings it to (8, 0, -1).
        Near(new Vector3(8, 0, -1), leaf.Transform.Position);
        Assert.Equal(90f, leaf.Transform.EulerAngles.Y, 2);
        root.Transform.LocalScale = new Vector3(2);
        // Scale 2 doubles the turned offset to (-4, 0, -2), and 10 - 4 = 6.
        Near(new Vector3(6, 0, -2), leaf.Transform.Position);
        // Two world units along Right are one local unit at scale 2.
        Near(new Vector3(1, 0, 0), leaf.Transform.InverseTransformPoint(leaf.Transform.Position + leaf.Transform.Right * 2));

        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(0, 5, 0);
        var before = leaf.Transform.Position;
        leaf.Transform.SetParent(other.Transform, worldPositionStays: true);
        Near(before, leaf.Transform.Position);
        var local = leaf.Transform.LocalPosition;
        // The local position is kept this time, so the leaf moves in the world to where mid puts
        // that same offset.
        leaf.Transform.SetParent(mid.Transform, worldPositionStays: false);
        Near(local, leaf.Transform.LocalPosition);
        Near(mid.Transform.TransformPoint(local), leaf.Transform.Position);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_deactivates_and_a_descendant_is_refused()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        Assert.False(child.ActiveInHierarchy);
        // The child is already below this parent, so the move would close the chain into a loop.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
        Assert.True(MathUtil.Angle(Quaternion.Identity, child.Transform.Rotation) < 1e-3f);
    }
}
