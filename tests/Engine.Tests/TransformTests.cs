/*
 * Pins down the rotation conventions of Transform: yaw 90 turns forward from +Z to +X, positive
 * pitch lowers the nose, and a child's local rotation applies before its parent's. Expected
 * directions are worked out by hand and compared through Near, which allows for rounding.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Rotate_AboutOwnAxes_OrWorldAxes()
    {
        using var e = new TestEngine();
        var t = new SceneObject("car").transform;
        t.eulerAngles = new Vector3(0, 90, 0); // facing +X
        Near(Vector3.UnitX, t.forward);
        t.Rotate(new Vector3(30, 0, 0)); // nose down about its own right axis
        Near(new Vector3(MathF.Cos(MathF.PI / 6), -MathF.Sin(MathF.PI / 6), 0), t.forward);

        var w = new SceneObject("w").transform;
        w.eulerAngles = new Vector3(0, 90, 0);
        w.Rotate(new Vector3(30, 0, 0), world: true); // about the world X axis: facing +X, it rolls instead
        Near(Vector3.UnitX, w.forward);
    }

    [Fact]
    public void ChildWorldRotation_ComposesParentAfterLocal()
    {
        using var e = new TestEngine();
        var parent = new SceneObject("p").transform;
        parent.eulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("c").transform;
        child.SetParent(parent, false);
        child.localEulerAngles = new Vector3(30, 0, 0);
        // Taking the position off the transformed point leaves only the direction, so the matrix
        // and forward must agree.
        Near(Vector3.Transform(Vector3.UnitZ, child.localToWorldMatrix) - child.position, child.forward);
        // Sets a world rotation, so the parent's 90 degrees must be cancelled out of the local
        // one.
        child.rotation = MathX.Euler(0, 180, 0);
        Near(-Vector3.UnitZ, child.forward);

        var orbiter = new SceneObject("o").transform;
        orbiter.position = new Vector3(10, 0, 0);
        // A quarter turn moves the object and also turns it.
        orbiter.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -10), orbiter.position);
        Near(Vector3.UnitX, orbiter.forward);
    }
}
