/*
 * Checks how a Transform hierarchy turns local placement into world placement and back, the Euler
 * angle convention, reparenting, and how the active flag reaches children. The tests build small
 * trees of GameObjects, write on one side (local, world or parent) and read on another with no
 * frame run in between, so a result has to be current as soon as it is read. Positions and angles
 * are compared through AssertNear, which allows for float error.
 */
using System.Numerics;
using Xunit;

namespace PetBastion.Engine.Tests;

public sealed class TransformTests : EngineTest
{
    [Fact]
    public void ChildWorldPositionFollowsParentRotationAndScale()
    {
        var p = new GameObject("p").transform;
        var c = new GameObject("c").transform;
        c.SetParent(p, false);
        c.localPosition = new Vector3(0, 0, 1);
        p.position = new Vector3(10, 0, 0);
        p.localRotation = Rotation.Euler(0, 90, 0);
        p.localScale = new Vector3(2, 2, 2);
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned by yaw 90 to (2, 0, 0), then shifted by
        // the parent's 10 on x.
        AssertNear(new Vector3(12, 0, 0), c.position);
        // The way back undoes this in reverse: (0, 0, 4) relative to the parent turns back to (-4,
        // 0, 0) and halves to (-2, 0, 0).
        c.position = new Vector3(10, 0, 4);
        AssertNear(new Vector3(-2, 0, 0), c.localPosition);
    }

    [Fact]
    public void WorldWritesUnderAParentFollowItAfterEveryMove()
    {
        var top = new GameObject("top").transform;
        var p = new GameObject("p").transform;
        p.SetParent(top, false);
        var c = new GameObject("c").transform;
        c.SetParent(p, false);
        var target = new Vector3(3, 1, -2);
        // The parent moves itself, then its own parent moves: each write in between lands on the same world point.
        (Transform Moved, Vector3 Position, float Yaw, float Scale)[] moves =
        {
            (p, new Vector3(1, 0, 0), 0, 1),
            (p, new Vector3(1, 0, 0), 90, 1),
            (top, new Vector3(0, 5, 0), 0, 1),
            (top, new Vector3(0, 5, 0), 0, 2),
            (p, new Vector3(-4, 0, 2), 30, 1),
        };
        foreach (var (moved, position, yaw, scale) in moves)
        {
            moved.localPosition = position;
            moved.localRotation = Rotation.Euler(0, yaw, 0);
            moved.localScale = new Vector3(scale);
            c.position = target;
            AssertNear(target, c.position);
            AssertNear(target, p.TransformPoint(p.InverseTransformPoint(target)));
            Assert.True(Matrix4x4.Invert(p.localToWorldMatrix, out var expected));
            // Equal has no tolerance here, so an inverse left over from before the latest move
            // fails.
            Assert.Equal(expected, p.worldToLocalMatrix);
        }
    }

    [Fact]
    public void EulerAnglesRoundTripInEngineConvention()
    {
        var q = Rotation.Euler(-65, 180, 0);
        var e = Rotation.ToEuler(q);
        // A pitch of -65 comes back as 295, the same turn plus 360.
        AssertNear(new Vector3(295, 180, 0), e, 1e-3f);
        // A yaw of 90 turns forward to +x; LookRotation agrees.
        AssertNear(Vector3.UnitX, Vector3.Transform(Rotation.Forward, Rotation.Euler(0, 90, 0)));
        AssertNear(new Vector3(0, 90, 0), Rotation.ToEuler(Rotation.LookRotation(Vector3.UnitX)), 1e-3f);
        // Positive pitch tips forward downwards: sin 30 is 0.5, hence y = -0.5.
        AssertNear(new Vector3(30, 0, 0), Rotation.ToEuler(Rotation.LookRotation(new Vector3(0, -0.5f, 0.8660254f))), 1e-3f);
    }

    [Fact]
    public void SetParentKeepsWorldPlacementByDefault()
    {
        var p = new GameObject("p").transform;
        p.position = new Vector3(1, 2, 3);
        p.localRotation = Rotation.Euler(0, 45, 0);
        var c = new GameObject("c").transform;
        c.position = new Vector3(5, 5, 5);
        c.SetParent(p);
        AssertNear(new Vector3(5, 5, 5), c.position);
        c.SetParent(null);
        AssertNear(new Vector3(5, 5, 5), c.position);
    }

    [Fact]
    public void DeactivatingAParentDeactivatesTheSubtree()
    {
        var p = new GameObject("p");
        var c = new GameObject("c");
        c.transform.SetParent(p.transform);
        p.SetActive(false);
        // The child's own flag stays set; only the combined state changes, so reactivating the
        // parent is enough.
        Assert.True(c.activeSelf);
        Assert.False(c.activeInHierarchy);
        p.SetActive(true);
        Assert.True(c.activeInHierarchy);
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f)
    {
        // The comparison is strict and also fails on NaN. Angles are compared as plain numbers, so
        // 359.99 is not near 0.
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }
}
