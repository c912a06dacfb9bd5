using System.Numerics;

namespace Stillshot.Tests.Components;

/// <summary>The camera component's rays, getters and pose check, and the field-of-view and orthographic-size transitions.</summary>
public class CameraComponentTests
{
    /// <summary>A rig at (0, 2, −10) looking at the origin, its engine camera on a child "Eye" offset by <paramref name="eyeOffset"/>.</summary>
    static CameraBehaviour MakeRig(Vector3 eyeOffset = default)
    {
        var rig = new SceneObject("Rig");
        var eye = SceneObject.CreateChild(rig, "Eye", false, typeof(Camera));
        eye.transform.localPosition = eyeOffset;
        rig.transform.position = new Vector3(0f, 2f, -10f);
        rig.transform.LookAt(Vector3.Zero);
        return rig.AddComponent<CameraBehaviour>();
    }

    [Fact]
    public void RaysThroughScreenPointsAreTheCamerasOwnAndTheRigAndCameraPositionsDiffer()
    {
        using var w = new TestWorld();
        var rig = MakeRig(new Vector3(0f, 0f, -3f));
        var camera = rig.Camera()!;
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 250f;
        Assert.Equal(249.5f, rig.Distance());
        foreach (var point in new[] { new Vector2(270f, 480f), Vector2.Zero, new Vector2(540f, 0f), new Vector2(0f, 960f), new Vector2(540f, 960f) })
        {
            var ray = rig.GetRay(point);
            var expected = camera.ScreenPointToRay(new Vector3(point, 0f));
            Assert.Equal(expected.origin, ray.origin);
            Assert.Equal(expected.direction, ray.direction);
            Assert.Equal(1f, ray.direction.Length(), 5);
        }
        Assert.Equal(new Vector3(0f, 2f, -10f), rig.GetPosition());
        Assert.NotEqual(rig.GetPosition(), rig.GetRawCameraPosition());
        Assert.Same(camera.transform, rig.GetRawCameraTransform());
        Assert.Same(camera.sceneObject, rig.GetRawCameraObject());
        CameraBehaviour.Ray(Vector2.Zero); // the pointer's hook does nothing
    }

    [Fact]
    public void LazyGettersFindOrAddTheirComponentOnceAndAgainAfterItIsDestroyed()
    {
        using var w = new TestWorld();
        var rig = MakeRig();
        var eye = rig.GetRawCameraObject()!;

        Assert.False(rig.IsAction()); // adds a translation, which is idle
        var translate = rig.Translate();
        Assert.Same(rig.sceneObject, translate.sceneObject);
        Assert.Same(translate, rig.Translate());
        var fov = rig.FieldOfView();
        var zoom = rig.Zoom();
        Assert.Same(fov, rig.FieldOfView());
        Assert.Same(zoom, rig.Zoom());
        Assert.Equal(new[] { rig.Camera() }, fov.GetList());
        Assert.Single(rig.sceneObject.GetComponents<TranslateBehaviour>());
        Assert.Single(rig.sceneObject.GetComponents<FieldOfViewBehaviour>());

        var shake = rig.Vibrate()!;
        Assert.Same(eye, shake.sceneObject);
        Assert.Same(shake, rig.Vibrate());

        // tracking: this object only, added only when asked to
        Assert.Null(rig.Tracking(false));
        var tracking = rig.Tracking(true)!;
        Assert.Same(rig.sceneObject, tracking.sceneObject);
        Assert.Same(tracking, rig.Tracking(false));

        // size: no search, a new one on the camera's object whenever the cache is empty
        var size = rig.Size()!;
        Assert.Same(eye, size.sceneObject);
        Assert.Same(size, rig.Size());
        EngineObject.Destroy(size);
        w.Step();
        var again = rig.Size()!;
        Assert.NotSame(size, again);
        Assert.Single(eye.GetComponents<CameraSizeBehaviour>());

        EngineObject.Destroy(translate);
        w.Step();
        Assert.NotSame(translate, rig.Translate());

        // a component already on the rig or below is found, also a derived one
        var prepared = new SceneObject("Prepared");
        SceneObject.CreateChild(prepared, "Eye", false, typeof(Camera), typeof(ZoomBehaviour));
        var preparedRig = prepared.AddComponent<CameraBehaviour>();
        Assert.Same(preparedRig.m_zoom, preparedRig.Zoom());
        Assert.Same(prepared.transform.GetChild(0).sceneObject, preparedRig.Zoom().sceneObject);
    }

    [Fact]
    public void ARigWithoutACameraSkipsWhatNeedsOneAndSaysSoOnce()
    {
        using var w = new TestWorld();
        var bare = new SceneObject("Bare", typeof(CameraBehaviour)).GetComponent<CameraBehaviour>()!;
        Assert.Null(bare.Camera());
        Assert.Null(bare.Vibrate());
        Assert.Null(bare.Size());
        Assert.Null(bare.Vibrate());
        Assert.Single(w.log.entries, e => e.level == LogLevel.Warning && e.message.Contains("no camera"));
        Assert.Equal(0f, bare.Distance());
        Assert.Equal(bare.GetPosition(), bare.GetRawCameraPosition());
        Assert.Equal(bare.transform.forward, bare.GetRay(Vector2.Zero).direction);
        Assert.True(bare.Translate()); // what the rig itself carries still works
        int changes = 0;
        bare.onChange = c => changes++;
        w.Step(3);
        Assert.Equal(3, changes); // no camera: never the same pose
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void ThePoseCheckReportsOnlyRealChanges()
    {
        using var w = new TestWorld();
        var rig = MakeRig();
        var changes = new List<CameraBehaviour>();
        rig.onChange = changes.Add;
        w.Step(2);
        Assert.Empty(changes);

        rig.transform.position += new Vector3(5e-6f, 0f, 0f); // below the 1e-5 threshold
        w.Step();
        Assert.Empty(changes);
        rig.Camera()!.fieldOfView = 59.999f;
        w.Step();
        Assert.Equal(new[] { rig }, changes);
        w.Step();
        Assert.Single(changes);
        rig.transform.rotation = MathEx.Euler(0f, 1f, 0f) * rig.transform.rotation;
        w.Step();
        Assert.Equal(2, changes.Count);
        rig.transform.position += new Vector3(0f, 0.01f, 0f);
        w.Step();
        Assert.Equal(3, changes.Count);

        // a camera offset from its rig: the first frame saves the camera's pose, later ones the rig's
        var offset = MakeRig(new Vector3(0f, 0f, -3f));
        int offsetChanges = 0;
        offset.onChange = c => offsetChanges++;
        w.Step(3);
        Assert.Equal(1, offsetChanges);
    }

    [Fact]
    public void ARigsFramesAllocateNothingWhileItStandsOrMoves()
    {
        using var w = new TestWorld();
        var rig = MakeRig(new Vector3(0f, 0f, -8f));
        rig.onChange = c => { };
        rig.FieldOfView();
        rig.Zoom();
        rig.Translate();
        w.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        rig.FieldOfView().ON(30f, 100f);
        rig.Zoom().ON(4f, 100f, 2f);
        rig.Translate().ON(new Vector3(5f, 5f, 5f), 100f, 0f);
        rig.Vibrate()!.ON(0.5f);
        w.Step(2);
        before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>A rig with an engine camera on itself and one on a child, both at 60°.</summary>
    static FieldOfViewBehaviour MakeFieldOfView(out Camera first, out Camera second)
    {
        var rig = new SceneObject("Scope", typeof(Camera));
        SceneObject.CreateChild(rig, "Second", false, typeof(Camera));
        first = rig.GetComponent<Camera>()!;
        second = rig.transform.GetChild(0).GetComponent<Camera>()!;
        return rig.AddComponent<FieldOfViewBehaviour>();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void AFieldOfViewTransitionTakesAQuarterOfItsDurationOnTheUnscaledClock(float timeScale)
    {
        // 1/32 s a frame: progress 0.5 → 1 at 2 per second is eight exact steps
        using var w = new TestWorld(dt: 1f / 32f);
        var fov = MakeFieldOfView(out var first, out var second);
        Assert.Equal(new[] { first, second }, fov.GetList());
        Assert.False(fov.IsAction());
        var seen = new List<float>();
        fov.onChange += seen.Add;
        int calls = 0;
        fov.SetCallback((a, b) => calls++, null, null);
        fov.SetCallback(null, null, null); // keeps the callback
        Time.timeScale = timeScale;

        Assert.True(fov.ON(30f, 1f));
        Assert.True(fov.IsAction());
        w.Step();
        // the first step already covers at least sin(π/8) ≈ 0.383 of the way
        Assert.True(first.fieldOfView <= 60f - 0.383f * 30f, $"first step {first.fieldOfView}");
        Assert.Equal(first.fieldOfView, second.fieldOfView);
        w.Step(6);
        Assert.True(fov.IsAction());
        Assert.True(first.fieldOfView > 30f);
        w.Step();
        Assert.Equal((30f, 30f), (first.fieldOfView, second.fieldOfView));
        Assert.False(fov.IsAction());
        Assert.Equal(1, calls);
        Assert.NotEmpty(seen);
        w.Step(3);
        Assert.Equal(1, calls);

        // already there: false, nothing reported
        int reports = seen.Count;
        Assert.False(fov.ON(30f, 1f));
        Assert.Equal(reports, seen.Count);
        // no duration: at once, reported once with the new value, no callback
        Assert.True(fov.ON(45f, 0f));
        Assert.Equal((45f, 45f), (first.fieldOfView, second.fieldOfView));
        Assert.Equal(reports + 1, seen.Count);
        Assert.Equal(45f, seen[^1]);
        Assert.False(fov.IsAction());
    }

    [Fact]
    public void AFieldOfViewSetDuringATransitionIsOverwrittenAndALongFrameCountsAsAThirtieth()
    {
        using var w = new TestWorld(dt: 0.2f);
        var fov = MakeFieldOfView(out var camera, out _);
        Time.timeScale = 0f; // frames alone: no physics steps
        fov.ON(20f, 1f);
        w.Step();
        Assert.Equal(0.5f + 2f / 30f, fov.fTime, 5);
        float e = MathF.Sin(MathF.Pow(0.5f + 2f / 30f, 2f) * MathF.PI * 0.5f);
        Assert.Equal(60f - 40f * e, camera.fieldOfView, 3);
        fov.ON(70f, 0f); // set at once ...
        Assert.Equal(70f, camera.fieldOfView);
        w.Step(); // ... and the running transition goes on over it
        Assert.True(camera.fieldOfView < 60f);
        Assert.True(fov.IsAction());
        // with no cameras a transition runs and completes without effect
        var empty = new SceneObject("Empty", typeof(FieldOfViewBehaviour)).GetComponent<FieldOfViewBehaviour>()!;
        Assert.Equal(0f, empty.Get());
        Assert.True(empty.ON(10f, 0.1f));
        w.Step(2);
        Assert.False(empty.IsAction());
    }

    [Fact]
    public void AnOrthographicSizeChangeEasesWithTheMotionsTimingAndEndAction()
    {
        using var w = new TestWorld(dt: 0.125f);
        var rig = MakeRig();
        var camera = rig.Camera()!;
        camera.orthographic = true;
        var size = rig.Size()!;
        Assert.False(size.IsAction());
        Assert.Same(camera, size.m_camera);

        size.ON(8f, 0.5f, 2f, 0f, eMotionEnd.NOTHING);
        w.Step(2);
        Assert.Equal(6.148f, camera.orthographicSize, 3); // 5 + 3 · sin(π/8)
        w.Step(2);
        Assert.Equal(8f, camera.orthographicSize);
        Assert.False(size.IsAction());

        // an exponent of 1 or 0 eases the raw progress
        foreach (var power in new[] { 1f, 0f })
        {
            camera.orthographicSize = 8f;
            size.fPower = power;
            size.ON(4f, 1f, -1f, 0f, eMotionEnd.NOTHING);
            w.Step(4);
            Assert.Equal(8f - 4f * MathF.Sin(0.5f * MathF.PI * 0.5f), camera.orthographicSize, 4);
            w.Step(4);
        }

        // no duration: the target at once, an idle component stays idle
        size.ON(3f, 0f, 2f, 0f, eMotionEnd.NOTHING);
        Assert.Equal(3f, camera.orthographicSize);
        Assert.False(size.IsAction());

        // the end action removes the component, or its whole object with the camera
        size.ON(5f, 0.25f, 2f, 0f, eMotionEnd.COMPONENT_DESTROY);
        w.Step(3);
        Assert.False(size);
        Assert.True(camera);
        var next = rig.Size()!;
        next.ON(6f, 0.25f, 2f, 0f, eMotionEnd.DESTROY);
        w.Step(3);
        Assert.False(camera);
        Assert.True(rig);
    }
}
