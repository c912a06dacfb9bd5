/*
 * Pins down the small value types and lookup tables of the framework: the callback record, the
 * transform and camera poses, layers, shaders and a few plain records. Callback tests arm a record
 * with Set and fire it with Invoke, whose argument says whether to disarm afterwards. Pose tests
 * take a snapshot, change the transform or camera and ask Is whether it still matches. Layer
 * values come through a replaceable static lookup, which the test that swaps it must put back.
 */
using System.Numerics;

namespace Stillshot.Tests.Framework;

public class RecordTests
{
    /// <summary>
    /// Collects both arguments of each call as "w/l", so a test can check order and count as well
    /// as values.
    /// </summary>
    sealed class Calls
    {
        public readonly List<string> seen = new();
        public void Note(object? w, object? l) => seen.Add($"{w}/{l}");
    }

    [Fact]
    public void CallbackFiresOncePerArming()
    {
        var c = new Calls();
        var record = new tagCallback();
        Assert.False(record.IsSet());
        record.Invoke(true);                              // empty: nothing

        record.Set(c.Note, "a", "b");
        record.Set(null, "x", "y");                       // an empty action keeps the old arming
        // Invoke(false) calls and stays armed, the first Invoke(true) calls and disarms, and the
        // second finds nothing to call: two entries in all.
        record.Invoke(false);
        record.Invoke(true);
        record.Invoke(true);
        Assert.Equal(new[] { "a/b", "a/b" }, c.seen);
        Assert.False(record.IsSet());

        // The record is cleared after the action has run, so anything the action sets on the same
        // record is lost.
        record.Set((w, l) => record.Set(c.Note, "again", null), null, null);
        record.Invoke(true);                              // re-armed inside the call, then wiped
        Assert.False(record.IsSet());

        // Without an action the record keeps no arguments either, so "w" is dropped.
        var dropped = new tagCallback(null, "w", "l");
        Assert.Null(dropped.wParam);
        Assert.Equal("( , )", dropped.ToString());

        CAction.Invoke(null, 1, 2);
        CAction.Invoke(c.Note, 1, 2);
        Assert.Equal("1/2", c.seen.Last());
    }

    [Fact]
    public void FailingCallbackLeavesTheRecordArmed()
    {
        var record = new tagCallback((_, _) => throw new InvalidOperationException(), null, null);
        // The exception reaches the caller before the clearing step, so the record stays armed and
        // can be invoked again.
        Assert.Throws<InvalidOperationException>(() => record.Invoke(true));
        Assert.True(record.IsSet());
    }

    /// <summary>
    /// Each row is a move, a turn and whether the pose still matches. The comparison has a
    /// tolerance: 0.001 counts as a move but 0.000001 does not, although adding it to y = 2 does
    /// change the float. A turn of 0.01 radians is already noticed.
    /// </summary>
    public static IEnumerable<object[]> Moves() => new[]
    {
        new object[] { Vector3.Zero, Quaternion.Identity, true },
        new object[] { new Vector3(0.001f, 0, 0), Quaternion.Identity, false },
        new object[] { new Vector3(0, 0.000001f, 0), Quaternion.Identity, true },
        new object[] { Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), false },
        new object[] { Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.01f), false },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void PoseTellsWhetherTheTransformMoved(Vector3 move, Quaternion turn, bool still)
    {
        using var w = new TestWorld();
        var t = new SceneObject("o").transform;
        t.position = new Vector3(1, 2, 3);
        var pose = new tagPose(t);
        t.position += move;
        t.rotation = turn * t.rotation;
        Assert.Equal(still, pose.Is(t));
        Assert.False(pose.Is(null));
    }

    [Fact]
    public void PoseWithNegatedRotationCountsAsMoved()
    {
        // Position is left at zero, like that of the new object, so the rotation alone decides. A
        // negated quaternion describes the same orientation, yet the comparison respects its sign.
        var pose = new tagPose { qRotation = -Quaternion.Identity };
        using var w = new TestWorld();
        Assert.False(pose.Is(new SceneObject("o").transform));
        // A fresh pose holds the all-zero quaternion, which is not the identity rotation.
        Assert.Equal(default, new tagPose().qRotation);
    }

    [Fact]
    public void CameraPoseNoticesAnyChangeOfFieldOfView()
    {
        using var w = new TestWorld();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        var pose = new tagCameraPose();
        pose.Set(camera, null);
        Assert.Equal(60f, pose.fFieldOfView);
        Assert.True(pose.Is(camera, null));
        // Unlike position, the field of view has no tolerance: a change of 0.0001 degrees, still
        // representable near 60, breaks the match.
        camera.fieldOfView = 60.0001f;
        Assert.False(pose.Is(camera, null));
        Assert.False(pose.Is(null, camera.transform));
    }

    [Fact]
    public void LayersByNameAndTheirMasks()
    {
        Assert.Equal((0, 1, 5), (CLayer.Default, CLayer.TransparentFX, CLayer.UI));
        Assert.Equal(11, CLayer.NameToLayer("Hurdle"));
        Assert.Equal(-1, CLayer.NameToLayer("Nope"));
        Assert.Equal(-1, CLayer.NameToLayer(null));
        // Bits 0 and 10 are set, and the unknown name adds none instead of shifting by -1.
        Assert.Equal((1 << 0) | (1 << 10), CLayer.GetMask("Default", "Target", "Nope"));
        Assert.Equal(0, CLayer.GetMask("Nope"));
    }

    [Fact]
    public void BuildWithoutALayerGivesMinusOneForItAlone()
    {
        // The lookup is static and shared, so it is saved here and restored in the finally block
        // even when an assertion fails.
        var saved = LayerNames.lookup;
        try
        {
            LayerNames.lookup = name => name == "TransparentFX" ? -1 : saved(name);
            CLayer.Load();
            Assert.Equal((0, -1, 5), (CLayer.Default, CLayer.TransparentFX, CLayer.UI));
            Assert.Equal(0, CUtility.ToMask(CLayer.TransparentFX));
        }
        finally
        {
            LayerNames.lookup = saved;
            // Must follow the restored lookup, because Load reads the layer values through it;
            // otherwise later tests would see -1 for TransparentFX.
            CLayer.Load();
        }
    }

    [Fact]
    public void SmallRecordsAndShaders()
    {
        // The bounds are stored as given, with no sorting, so min may exceed max.
        var range = new RangeFloat(3f, 1f);
        Assert.Equal((3f, 1f), (range.min, range.max));
        var flags = new tagNamedFlags("scope");
        Assert.Equal(("scope", false, false), (flags.name, flags.bFirst, flags.bSecond));
        Assert.Equal("Custom/Grayscale", CShader.Grayscale!.name);
        Assert.Equal("Custom/Whiteout", CShader.Whiteout!.name);
    }
}
