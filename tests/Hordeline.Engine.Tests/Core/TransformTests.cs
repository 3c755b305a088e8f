/*
 * Checks transform arithmetic with numbers that can be worked out by hand. Forward is +Z, and a
 * yaw of 90 degrees turns it to +X, which most of the expected values rest on. Results pass
 * through Near, because rotations leave small float errors.
 */
using System.Numerics;
using Hordeline.Engine;

namespace Hordeline.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, so the error over all three axes together must stay under 0.0001.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ParentingKeepsOrResetsTheWorldPose()
    {
        using var rt = TestRuntime.Create();
        var parent = rt.Scene.CreateObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = rt.Scene.CreateObject("child");
        child.transform.position = new Vector3(10, 0, 4);

        // Keeps the world pose by default, so the local values are recomputed: a parent scale of 2
        // turns the child's scale of 1 into 0.5.
        child.transform.SetParent(parent.transform);
        Near(new Vector3(10, 0, 4), child.transform.position);
        Near(new Vector3(-2, 0, 0), child.transform.localPosition);   // 4 ahead in world is 2 to the parent's left
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.transform.localScale);

        var other = rt.Scene.CreateObject("other");
        other.transform.localPosition = new Vector3(0, 0, 1);
        other.transform.SetParent(parent.transform, worldPositionStays: false);
        Near(new Vector3(12, 0, 0), other.transform.position);       // parent's forward is world right, scaled by 2
        Near(Vector3.UnitX, other.transform.forward);
    }

    [Fact]
    public void TranslateAndRotateInOwnOrWorldSpace()
    {
        using var rt = TestRuntime.Create();
        var t = rt.Scene.CreateObject("t").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        // Moves along the object's own axes unless told otherwise: one unit forward after the yaw
        // is one unit along world X. The next call names world space and so adds to Z.
        t.Translate(new Vector3(0, 0, 1));
        Near(new Vector3(1, 0, 0), t.position);
        t.Translate(new Vector3(0, 0, 1), Space.World);
        Near(new Vector3(1, 0, 1), t.position);

        t.Rotate(new Vector3(90, 0, 0));                 // own x: pitch down relative to the new heading
        Near(new Vector3(0, -1, 0), t.forward);
        t.Rotate(new Vector3(0, 90, 0), Space.World);    // world yaw leaves a straight-down forward alone
        Near(new Vector3(0, -1, 0), t.forward);
    }

    [Fact]
    public void PointsAndDirectionsRoundTripThroughAChain()
    {
        using var rt = TestRuntime.Create();
        var a = rt.Scene.CreateObject("a");
        var b = rt.Scene.CreateObject("b", a.transform);
        // Turning about all three axes, with a second turn on the child, keeps a mistake in
        // combining rotations from cancelling out unseen.
        a.transform.SetPositionAndRotation(new Vector3(1, 2, 3), Rotation.Euler(10, 20, 30));
        b.transform.localPosition = new Vector3(0, 1, 0);
        b.transform.localEulerAngles = new Vector3(0, 45, 0);
        var p = new Vector3(0.3f, -2, 5);
        Near(p, b.transform.InverseTransformPoint(b.transform.TransformPoint(p)));
        // The matrix must agree with the position property: transforming the origin leaves just
        // the translation.
        Near(b.transform.position, Vector3.Transform(Vector3.Zero, b.transform.localToWorldMatrix));
        // b is already a's child, so this would close a loop in the hierarchy and is refused.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }
}
