/*
 * Checks the rotation helpers of MathEx and the way a Transform combines its local pose with its
 * parents' poses. Angles are in degrees. Rotations are compared by the angle between them, because
 * different Euler triples, and a quaternion and its negation, can describe the same rotation. The
 * pure maths tests need no world; the pose test opens one before it creates objects.
 */
using System.Numerics;

namespace Kestrel.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// At pitch 90 and 270 yaw and roll turn about the same axis, so the split between them is not
    /// unique. The cases sit on and just beside those angles and near the wrap at 360.
    /// </summary>
    public static IEnumerable<object[]> EulerCases() => new[]
    {
        new object[] { 0f, 0f, 0f },
        new object[] { 90f, 0f, 0f },     // gimbal edge, looking straight down
        new object[] { 270f, 0f, 0f },    // straight up
        new object[] { 89.9f, 30f, 0f },
        new object[] { 270.1f, 200f, 10f },
        new object[] { 45f, 359.5f, 0.5f },
        new object[] { 10f, 180f, 180f },
        new object[] { 0f, 90f, 0f },
        new object[] { 30f, 60f, 90f },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerRoundTripStaysInRangeAndGivesTheSameRotation(float x, float y, float z)
    {
        var q = MathEx.Euler(x, y, z);
        var e = MathEx.ToEuler(q);
        // Pitch only spans -90 to 90, and its negative half is reported from 270 up: -90 comes
        // back as 270.
        Assert.True(e.X is >= 0 and <= 90 || e.X is >= 270 and < 360, $"x {e.X}");
        Assert.InRange(e.Y, 0f, 359.9999f);
        Assert.InRange(e.Z, 0f, 359.9999f);
        var back = MathEx.Euler(e);
        Assert.True(MathEx.Angle(q, back) < 0.05f, $"{e} differs from ({x},{y},{z})");
    }

    [Fact]
    public void EulerAxesFollowTheLeftHandedConvention()
    {
        // yaw +90 turns forward (+z) to +x; pitch +90 turns forward to -y (looking down)
        AssertNear(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0, 90, 0)));
        AssertNear(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, MathEx.Euler(90, 0, 0)));
        // z is applied first, then x, then y
        var q = MathEx.Euler(30, 40, 50);
        // The rightmost quaternion acts on a vector first, so this product turns about z, then x,
        // then y.
        var manual = MathEx.AngleAxis(40, Vector3.UnitY) * MathEx.AngleAxis(30, Vector3.UnitX) * MathEx.AngleAxis(50, Vector3.UnitZ);
        Assert.True(MathEx.Angle(q, manual) < 0.01f);
    }

    [Fact]
    public void NormaliseAndLerpFollowTheEngineRules()
    {
        // A vector this short counts as having no direction and gives zero instead of a unit
        // vector.
        Assert.Equal(Vector3.Zero, MathEx.Normalize(new Vector3(1e-6f, 0, 0)));
        AssertNear(Vector3.UnitX, MathEx.Normalize(new Vector3(3, 0, 0)));
        var a = Quaternion.Identity;
        var b = MathEx.Euler(0, 90, 0);
        // The factor is clamped to 0..1: 2 ends at b and -1 stays at a.
        Assert.True(MathEx.Angle(b, MathEx.Lerp(a, b, 2f)) < 0.01f);
        Assert.True(MathEx.Angle(a, MathEx.Lerp(a, b, -1f)) < 0.01f);
    }

    [Fact]
    public void WorldPoseComposesThroughParents()
    {
        using var w = new TestWorld();
        var p = new SceneObject("p");
        p.transform.position = new(1, 2, 3);
        p.transform.rotation = MathEx.Euler(0, 90, 0);
        p.transform.localScale = new(2, 2, 2);
        var c = SceneObject.CreateChild(p, "c");
        c.transform.localPosition = new(0, 0, 1);
        // Scale, then rotate, then move: (0,0,1) becomes (0,0,2), the yaw turns it to (2,0,0), and
        // adding (1,2,3) gives (3,2,3).
        AssertNear(new(3, 2, 3), c.transform.position);
        AssertNear(new(1, 0, 0), c.transform.forward);
        AssertNear(new(0, 0, 1), c.transform.localPosition);
        c.transform.position = new(1, 2, 5);
        // The inverse path: the offset from the parent is (0,0,2), undoing the yaw gives (-2,0,0),
        // and dividing by the scale gives (-1,0,0).
        AssertNear(new(-1, 0, 0), c.transform.localPosition);
        AssertNear(new(3, 2, 3), p.transform.TransformPoint(new(0, 0, 1)));
        AssertNear(new(0, 0, 1), p.transform.InverseTransformPoint(new(3, 2, 3)));
        // The target lies straight along world +z from the child. The parent is still turned by
        // 90, so the local rotation must cancel that for the world yaw to be 0.
        c.transform.LookAt(new Vector3(1, 2, 100));
        AssertNear(Vector3.UnitZ, c.transform.forward);
        Assert.Equal(0f, c.transform.eulerAngles.Y, 3);
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
