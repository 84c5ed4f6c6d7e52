/*
 * Checks transform arithmetic: parenting with and without keeping the world placement, facing a
 * target, converting points and refusing NaN. Forward is −Z, and results are compared by distance
 * because rotations leave small rounding errors.
 */
using System.Numerics;
using Vorn.Engine;

namespace Vorn.Engine.Tests.Core;

public sealed class TransformTests : EngineFixture
{
    [Fact]
    public void ChildPlacement_FollowsParent_AndParentingKeepsWorldWhenAsked()
    {
        var p = new SceneObject(Loop, "p");
        p.Transform.Position = new Vector3(10, 0, 0);
        p.Transform.EulerAngles = new Vector3(0, 90, 0);
        var c = new SceneObject(Loop, "c");
        // Lies 5 along −Z from p in the world. With p turned by 90 that is local (5, 0, 0), so
        // moving p to the origin must give (0, 0, -5).
        c.Transform.Position = new Vector3(10, 0, -5);
        c.Transform.SetParent(p.Transform, keepWorld: true);
        AssertNear(new Vector3(10, 0, -5), c.Transform.Position);
        p.Transform.Position = new Vector3(0, 0, 0);
        AssertNear(new Vector3(0, 0, -5), c.Transform.Position);
        var d = new SceneObject(Loop, "d");
        d.Transform.LocalPosition = new Vector3(0, 0, -1);
        d.Transform.SetParent(p.Transform, keepWorld: false);
        AssertNear(new Vector3(-1, 0, 0), d.Transform.Position); // yaw 90 turns forward (−Z) to −X
        AssertNear(new Vector3(-1, 0, 0), p.Transform.Forward);
    }

    [Fact]
    public void LookAt_PointsForwardAtTarget_AndPointConversionsRoundTrip()
    {
        var o = new SceneObject(Loop, "o");
        o.Transform.Position = new Vector3(1, 2, 3);
        // The offset to the target is (3, 0, 4) with length 5, so forward becomes (0.6, 0, 0.8).
        o.Transform.LookAt(new Vector3(4, 2, 7));
        AssertNear(Vector3.Normalize(new Vector3(3, 0, 4)), o.Transform.Forward);
        var local = new Vector3(0.5f, -2, 3);
        AssertNear(local, o.Transform.InverseTransformPoint(o.Transform.TransformPoint(local)));
        var e = o.Transform.EulerAngles;
        o.Transform.EulerAngles = e;
        AssertNear(Vector3.Normalize(new Vector3(3, 0, 4)), o.Transform.Forward);
    }

    [Fact]
    public void NonFiniteValues_AreRejected()
    {
        var o = new SceneObject(Loop, "o");
        o.Transform.Position = new Vector3(1, 1, 1);
        // One NaN component rejects the whole vector: y and z stay 1 rather than becoming 0.
        o.Transform.Position = new Vector3(float.NaN, 0, 0);
        AssertNear(Vector3.One, o.Transform.Position);
    }

    /// <summary>
    /// A NaN distance fails the comparison, so a broken result cannot pass.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + " got " + actual);
}
