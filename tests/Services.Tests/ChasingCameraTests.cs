/*
 * Tests a camera rig made of a unit, a pivot child and a camera child: its presets, its following
 * and gliding to a target, and its shake. Rig builds one in a TestWorld, a test changes it and
 * steps frames of 1/60 s, and PoseIs compares both the rig's values and the transforms derived
 * from them. Blends and glides run over frames, so the expected numbers are start and end values
 * mixed by the share of time passed.
 */
using System.Numerics;

namespace Quillworks.Tests;

public class ChasingCameraTests
{
    /// <summary>
    /// Chosen with Far for easy half-way values: height 3, length 12, angles (20, 180, 0). The two
    /// yaws, 350 and 10, lie 20 degrees apart as directions but 340 apart as numbers, which shows
    /// whether a blend wraps.
    /// </summary>
    static readonly ChasingCameraUnitValueInfo Near_ = new("Near", 1f, 4f, new Vector3(10f, 350f, 0f), Vector3.Zero);
    static readonly ChasingCameraUnitValueInfo Far = new("Far", 5f, 20f, new Vector3(30f, 10f, 0f), new Vector3(0f, 1f, 0f));

    static void Close(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>The rig as a scene holds it: unit, pivot, camera; built inactive so that its presets are in place at creation.</summary>
    static ChasingCameraUnit Rig(Vector3 at, params ChasingCameraUnitValueInfo[] presets)
    {
        var unit = new SceneObject("ChasingCamera");
        unit.SetActive(false);
        unit.transform.position = at;
        var pivot = SceneObject.CreateChild(unit, "Pivot");
        SceneObject.CreateChild(pivot, "Camera", false, typeof(Camera));
        var rig = unit.AddComponent<ChasingCameraUnit>();
        rig.animTime = 0.5f;
        // Without presets the rig keeps its own list, whose first entry equals a preset made with
        // no arguments.
        if (presets.Length > 0) rig.valueInfos = presets.ToList();
        unit.SetActive(true);
        return rig;
    }

    static void PoseIs(ChasingCameraUnit rig, ChasingCameraUnitValueInfo preset)
    {
        Assert.Equal(preset.Height, rig.height, 4);
        Assert.Equal(preset.Length, rig.length, 4);
        Close(preset.Angles, rig.angles);
        Close(preset.Offset, rig.offset);
        Close(new Vector3(0, preset.Height, 0), rig.Pivot!.localPosition);
        // Compared as rotations, so 350 and -10 degrees would count as equal here; the angles
        // field above is compared by its plain numbers.
        Assert.True(MathEx.Angle(MathEx.Euler(preset.Angles), rig.Pivot.localRotation) < 0.01f);
        // The camera hangs the length behind the pivot on its local Z axis, shifted by the offset:
        // for Far that is (0, 1, -20).
        Close(preset.Offset + new Vector3(0, 0, -preset.Length), rig.CameraTransform!.localPosition);
    }

    [Fact]
    public void TheRigStartsOnItsFirstPresetAndItsCameraSitsBehindTheTurnedPivot()
    {
        using var w = new TestWorld();
        var rig = Rig(new Vector3(1, 0, 2));
        PoseIs(rig, new ChasingCameraUnitValueInfo()); // "Start": height 2, length 10, (15, -40, 0)
        w.Step(2);
        PoseIs(rig, new ChasingCameraUnitValueInfo());
        var camera = rig.CameraTransform!;
        var pivot = new Vector3(1, 2, 2);
        Close(pivot - 10f * camera.forward, camera.position); // 10 units back along its own view
        Assert.True(camera.forward.Y < 0f, "the camera looks down at the unit");
    }

    [Theory]
    [InlineData(ChaseAxis.X | ChaseAxis.Y | ChaseAxis.Z, 4f, 6f, -3f)]
    [InlineData(ChaseAxis.X | ChaseAxis.Z, 4f, 0f, -3f)] // a target that jumps up does not lift the unit
    [InlineData(ChaseAxis.Y, 0f, 6f, 0f)]
    public void TheUnitFollowsItsTargetOnTheChosenAxes(ChaseAxis axes, float x, float y, float z)
    {
        using var w = new TestWorld();
        var rig = Rig(Vector3.Zero);
        rig.ChaseAxis = axes;
        var target = new SceneObject("Target").transform;
        rig.Target = target;
        // The target rests at the origin first, and the jump after this must be covered in a
        // single step: following has no lag, and an axis left out keeps its 0.
        w.Step(2);
        target.position = new Vector3(4, 6, -3);
        w.Step();
        Assert.Equal(new Vector3(x, y, z), rig.transform.position);
        Assert.Equal(rig.newPos, rig.transform.position);
    }

    [Fact]
    public void PresetsApplyAtOnceByIndexNameOrRecordAndBadKeysChangeNothingWithALogLine()
    {
        using var w = new TestWorld();
        var rig = Rig(Vector3.Zero, Near_, Far);
        PoseIs(rig, Near_);
        rig.ChangeValue("Far");
        w.Step();
        PoseIs(rig, Far);
        rig.ChangeValue((ushort)0);
        w.Step();
        PoseIs(rig, Near_);

        // Two presets leave 0 and 1 as the valid indices; 2 is the first one past the end. The
        // three steps further down would bring out a blend started by a bad key.
        rig.ChangeValue((ushort)3);
        rig.ChangeValue("Nowhere");
        rig.ChangeValueWithAnim((ushort)2, 1f);
        rig.ChangeValueWithAnim("Nowhere", 1f);
        Assert.Null(rig.GetValueInfo("Missing"));
        Assert.Same(Far, rig.GetValueInfo("Far"));
        w.Step(3);
        PoseIs(rig, Near_);
        var lines = w.log.entries.Select(e => e.message).ToArray();
        Assert.Equal(1, lines.Count(l => l == "ChasingCameraUnit: index was out of range. (3)"));
        Assert.Equal(1, lines.Count(l => l == "ChasingCameraUnit: index was out of range. (2)"));
        Assert.Equal(2, lines.Count(l => l == "ChasingCameraUnit: key was not found. (Nowhere)"));
        Assert.Equal(1, lines.Count(l => l == "GetValueInfo: key was not found. (Missing)"));
    }

    [Fact]
    public void ABlendRunsAlongItsCurveFromTheFrameOfTheCallAndLandsExactlyOnThePreset()
    {
        using var w = new TestWorld();
        var rig = Rig(Vector3.Zero, Near_, Far);
        w.Step();
        rig.ChangeValueWithAnim("Far", 1f, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        Assert.Equal(Near_.Height, rig.height); // t = 0 in the frame of the call
        w.Step(30);
        // 30 frames of 1/60 s: half way, angles too, without wrapping (350 → 10 turns back through 180)
        Assert.Equal(3f, rig.height, 3);
        Assert.Equal(12f, rig.length, 3);
        Close(new Vector3(20f, 180f, 0f), rig.angles, 0.01f);
        Assert.True(MathEx.Angle(MathEx.Euler(20f, 180f, 0f), rig.Pivot!.localRotation) < 0.05f);
        // 61 frames in all, one more than the second needs, which leaves room for rounding in the
        // summed frame times.
        w.Step(31);
        PoseIs(rig, Far);

        // the curve shapes the blend: one that is already at 1 jumps there in the frame of the call
        rig.ChangeValueWithAnim((ushort)0, 1f, AnimationCurve.Constant(0f, 1f, 1f));
        Close(Near_.Angles, rig.angles);
    }

    [Fact]
    public void ABlendOfTimeZeroTakesTheRigsTimeANewBlendStartsWhereTheLastGotToAndAnImmediateChangeStopsIt()
    {
        using var w = new TestWorld();
        var rig = Rig(Vector3.Zero, Near_, Far);
        w.Step();
        rig.ChangeValueWithAnim("Far"); // 0 s and no curve: the rig's half second along its straight curve
        // 15 frames are 0.25 s, half of the rig's 0.5 s, so the height is 1 + 4 / 2 = 3.
        w.Step(15);
        Assert.Equal(3f, rig.height, 3);
        rig.ChangeValueWithAnim("Near", 0.5f);
        Assert.Equal(3f, rig.height, 3);
        w.Step(15);
        Assert.Equal(2f, rig.height, 3); // half way from 3 back to 1
        w.Step(20);
        PoseIs(rig, Near_);

        rig.ChangeValueWithAnim("Far", 1f);
        w.Step(10);
        rig.ChangeValue("Near");
        // 40 of the 60 frames would have passed by now, so a blend still alive would show a pose
        // well on its way to Far.
        w.Step(30);
        PoseIs(rig, Near_); // the stopped blend never comes back
    }

    [Fact]
    public void TheRigGlidesOntoANewTargetWhileThatTargetMovesThenFollowsIt()
    {
        using var w = new TestWorld();
        var rig = Rig(Vector3.Zero);
        var target = new SceneObject("Target").transform;
        target.position = new Vector3(10, 0, 0);
        w.Step();
        rig.ChaseTargetWithAnim(target, 1f, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        Assert.Same(target, rig.Target);
        w.Step(30);
        Close(new Vector3(5, 0, 0), rig.transform.position, 0.01f);
        target.position = new Vector3(10, 0, 20); // moves away during the glide
        w.Step();
        // The share 31/60 applies to the target's present position, giving about (5.17, 0, 10.33),
        // so the unit jumps in Z within this one frame.
        Close(new Vector3(10, 0, 20) * (31f / 60f), rig.transform.position, 0.01f); // from where it started toward where the target is now
        w.Step(40);
        Assert.Equal(Vector3.Zero, rig.offsetFromTarget);
        Assert.Equal(target.position, rig.transform.position);
        target.position = new Vector3(-3, 0, 1);
        w.Step();
        Assert.Equal(target.position, rig.transform.position);

        // Init puts the unit somewhere at once, with no glide left
        rig.Init(new Vector3(7, 7, 7));
        Assert.Equal(new Vector3(7, 7, 7), rig.transform.position);
        // With a null target there is nothing to follow; the step would expose any pull back to
        // the old target at (-3, 0, 1).
        rig.ChaseTargetWithAnim(null);
        w.Step();
        Assert.Equal(new Vector3(7, 7, 7), rig.transform.position);
    }

    [Fact]
    public void AShakeFadesLinearlyFromItsRadiusToNothing()
    {
        using var w = new TestWorld();
        var rig = Rig(Vector3.Zero);
        w.Step();
        var rest = rig.CameraTransform!.localPosition;
        rig.StartShake(1f, 0.5f);
        float largest = 0f;
        for (int frame = 1; frame <= 60; frame++)
        {
            w.Step();
            float off = Vector3.Distance(rest, rig.CameraTransform.localPosition);
            // The limit is the linear fade of one frame earlier: 0.5 in frame 1, 0.25 in frame 31.
            // An upper limit alone would also accept no shake at all, so the largest early offset
            // has to reach 0.1.
            Assert.True(off <= 0.5f * (1f - (frame - 1) / 60f) + 1e-4f, $"frame {frame}: {off}");
            if (frame <= 10) largest = MathF.Max(largest, off);
        }
        Assert.InRange(largest, 0.1f, 0.5f);
        w.Step(2);
        Assert.Equal(Vector3.Zero, rig.shakeValue);
        Assert.Equal(rest, rig.CameraTransform.localPosition);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)] // on scaled time a paused game keeps shaking
    public void AShakeOnRealTimeEndsWhileTheGameIsPaused(bool realTime, bool ends)
    {
        using var w = new TestWorld();
        var rig = Rig(Vector3.Zero);
        w.Step();
        Time.timeScale = 0f;
        rig.StartShake(0.5f, 0.5f, realTime);
        // 40 frames are about 0.67 s of real time, past the half second of the shake, while scaled
        // time stands still.
        w.Step(40);
        Assert.Equal(ends, rig.shakeValue == Vector3.Zero);
    }

    [Fact]
    public void ARigWithoutItsChildrenOrWithAVanishedTargetKeepsRunningQuietly()
    {
        using var w = new TestWorld();
        // Active from the start and without children, so the warning is logged at once. It stays
        // in the world to the end, and the closing check for errors covers its shake and blend as
        // well.
        var bare = new SceneObject("Bare").AddComponent<ChasingCameraUnit>();
        Assert.True(w.log.Contains("needs a pivot child", LogLevel.Warning));
        bare.StartShake(0.2f, 1f);
        bare.ChangeValueWithAnim((ushort)0, 0.2f);

        var rig = Rig(Vector3.Zero);
        var target = new SceneObject("Target");
        target.transform.position = new Vector3(8, 0, 0);
        w.Step();
        rig.ChaseTargetWithAnim(target.transform, 1f);
        w.Step(30);
        EngineObject.Destroy(target); // gone in the middle of the glide (at the end of the next frame)
        w.Step();
        var reached = rig.transform.position;
        // Half way over 8 units is 4, and one frame more gives about 4.13; the range allows for
        // the target vanishing before or after that frame's move.
        Assert.InRange(reached.X, 3.9f, 4.5f);
        w.Step(40);
        Assert.Equal(reached, rig.transform.position);
        Assert.Equal(Vector3.Zero, rig.offsetFromTarget);
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void TwoPresetsOfOneNameAreReportedAndTheFirstKeepsTheName()
    {
        using var w = new TestWorld();
        // Height 9 against 1 tells the twins apart. The doubled name shuts the second out of
        // lookup by name, while its index still reaches it.
        var twin = new ChasingCameraUnitValueInfo("Near", 9f, 9f, Vector3.Zero, Vector3.Zero);
        var rig = Rig(Vector3.Zero, Near_, twin);
        Assert.True(w.log.Contains("two presets are named \"Near\"", LogLevel.Error));
        rig.ChangeValue("Near");
        PoseIs(rig, Near_);
        rig.ChangeValue((ushort)1);
        Assert.Equal(9f, rig.height);
    }
}
