using System.Numerics;

namespace Stillshot.Tests.Components;

/// <summary>The one-shot translation and the constant-velocity move.</summary>
public class TranslateTests
{
    // an eighth of a second per frame keeps the progress exact in binary
    const float Dt = 0.125f;

    static float Ease(float p, float power) => Math.Clamp(MathF.Sin(MathF.PI * 0.5f * MathF.Pow(p, power)), 0f, 1f);

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public static TheoryData<string, float> Modes => new()
    {
        { "world", 2f }, { "local", 2f }, { "anchored", 2f }, { "world", 1f }, { "local", 0f },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void AMoveFollowsItsCurveFrameByFrameAndLandsExactlyOnTheTarget(string mode, float power)
    {
        using var w = new TestWorld(dt: Dt);
        var parent = new SceneObject("Parent");
        parent.transform.position = new Vector3(100f, 0f, 0f);
        var o = mode == "anchored" ? SceneObject.CreateUi("Moving") : new SceneObject("Moving");
        if (mode == "anchored")
        {
            var canvas = SceneObject.CreateUi("Canvas", typeof(Kestrel.UI.Canvas));
            o.transform.SetParent(canvas.transform, false);
        }
        else o.transform.SetParent(parent.transform, false);
        var move = o.AddComponent<TranslateBehaviour>();
        move.isLocal = mode == "local";
        move.isAnchored = mode == "anchored";
        move.fPow = power;
        Assert.False(move.enabled); // dormant until started

        Vector3 Read() => mode switch
        {
            "anchored" => new Vector3(o.rectTransform!.anchoredPosition, 0f),
            "local" => o.transform.localPosition,
            _ => o.transform.position,
        };
        var start = move.GetPosition();
        var target = new Vector3(8f, -4f, mode == "anchored" ? 0f : 2f);
        int callbacks = 0;
        move.SetEndCallback((a, b) => callbacks++, null, null);
        move.ON(target, 1f, 0f); // power 0 keeps the component's own
        Assert.True(move.IsAction());

        for (int frame = 1; frame <= 7; frame++)
        {
            w.Step();
            float p = frame * Dt;
            float f = power == 0f ? p : Ease(p, power);
            Near(start + (target - start) * f, Read());
            Assert.True(move.IsAction());
        }
        w.Step();
        Assert.Equal(target, Read()); // exact
        Assert.False(move.IsAction());
        Assert.Equal(1, callbacks);
        w.Step();
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void DurationsPowersAndEndActionsBehaveAsDocumented()
    {
        using var w = new TestWorld(dt: Dt);
        var o = new SceneObject("Moving");
        var move = o.AddComponent<TranslateBehaviour>();

        // a negative duration moves at the kept speed (1 s for the default)
        move.ON(new Vector3(1f, 0f, 0f), -1f, 0f);
        w.Step(4);
        Assert.Equal(Ease(0.5f, 2f), o.transform.position.X, 5);
        // a new start during a move starts over from where the object is, at the new speed
        float here = o.transform.position.X;
        move.ON(new Vector3(here + 2f, 0f, 0f), 0.5f, 0f);
        Assert.Equal(2f, move.fSpeed);
        w.Step(2);
        Assert.Equal(here + 2f * Ease(0.5f, 2f), o.transform.position.X, 5);

        // a duration of exactly 0 lands at once and ends as a finished move does
        int callbacks = 0;
        move.SetEndCallback((a, b) => callbacks++, null, null);
        move.allowDestroy = true;
        move.ON(new Vector3(5f, 5f, 5f), 0f, 0f);
        Assert.Equal(new Vector3(5f, 5f, 5f), o.transform.position);
        Assert.False(move.IsAction());
        Assert.Equal(1, callbacks);
        Assert.Equal(2f, move.fSpeed); // a jump leaves the speed as it was
        w.Step();
        Assert.False(o); // destroyed with its move
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void AnAnchoredMoveOnAPlainObjectFallsBackToItsPositionAndCallbacksComeFromQueuedCalls()
    {
        using var w = new TestWorld(dt: Dt);
        var o = new SceneObject("Plain");
        o.transform.position = new Vector3(1f, 2f, 3f);
        var move = o.AddComponent<TranslateBehaviour>();
        move.isAnchored = true;
        Assert.Null(move.GetRect());
        Assert.Equal(new Vector3(1f, 2f, 3f), move.GetPosition());

        // the queued-call form takes a vector and a float; other pairs do nothing
        move.funcON("nowhere", 1f);
        move.funcON(new Vector3(4f, 5f, 6f), 1.0); // a double is not a float
        Assert.False(move.IsAction());
        move.funcON(new Vector3(4f, 5f, 6f), 1f);
        Assert.True(move.IsAction());
        w.Step(8);
        Assert.Equal(new Vector3(4f, 5f, 6f), o.transform.position);

        // a move towards an empty transform is refused; OFF stops where the object is
        move.ON((Transform?)null, 1f, 0f);
        Assert.False(move.IsAction());
        var target = new SceneObject("Target").transform;
        target.position = new Vector3(0f, 10f, 0f);
        move.ON(target, 1f, 1f);
        w.Step(2);
        move.OFF();
        var stopped = o.transform.position;
        w.Step(3);
        Assert.Equal(stopped, o.transform.position);
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void NothingMovesWhileTheGameClockStands()
    {
        using var w = new TestWorld(dt: Dt);
        var drifting = new SceneObject("Drifting", typeof(MoveBehaviour));
        drifting.GetComponent<MoveBehaviour>()!.vTranslate = new Vector3(0f, 0f, 8f);
        var moving = new SceneObject("Moving", typeof(TranslateBehaviour));
        w.Step();
        Assert.Equal(new Vector3(0f, 0f, 1f), drifting.transform.position);
        Time.timeScale = 0f;
        moving.GetComponent<TranslateBehaviour>()!.ON(new Vector3(9f, 9f, 9f), 1f, 0f);
        w.Step(5);
        Assert.Equal(new Vector3(0f, 0f, 1f), drifting.transform.position);
        Assert.Equal(Vector3.Zero, moving.transform.position);
        Time.timeScale = 1f;
        w.Step(8);
        Assert.Equal(new Vector3(9f, 9f, 9f), moving.transform.position);
        Assert.Equal(new Vector3(0f, 0f, 9f), drifting.transform.position);
    }
}
