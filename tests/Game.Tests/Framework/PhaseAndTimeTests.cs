/*
 * Checks two application services, the phase switcher and the time-scale service, by driving a
 * TestWorld frame by frame. Phase tests swap behaviours on one shared scene object and then step,
 * because a destroyed phase tests false only after a frame. Time tests register owner objects with
 * ON and OFF and read the global Time.timeScale, which stays changed while an owner remains.
 */
namespace Stillshot.Tests.Framework;

public class PhaseAndTimeTests
{
    public class PhaseA : PhaseBehaviour
    {
        public int closes;
        public override void Close() => closes++;
    }

    public class PhaseB : PhaseBehaviour { }

    [Fact]
    public void NewPhaseClosesAndDestroysTheCurrentOne()
    {
        using var w = new TestWorld();
        var phase = w.CreateApplication().Phase!;
        var a = phase.ON<PhaseA>()!;
        Assert.Same(a, phase.current);
        Assert.Same(phase.sceneObject, a.sceneObject);

        var b = phase.ON(typeof(PhaseB));
        Assert.Equal(1, a.closes);
        Assert.Same(b, phase.current);
        w.Step();
        // Uses the engine object's conversion to bool: the C# reference is still set, but the
        // destroyed component counts as false.
        Assert.False(a);

        Assert.Null(phase.ON(null));
        Assert.Null(phase.ON(typeof(CMessageQueue)));   // not a phase: refused, nothing added
        Assert.Same(b, phase.current);
        Assert.Single(phase.sceneObject.GetComponents<CMessageQueue>());

        phase.Reset();
        Assert.Null(phase.current);
        w.Step();
        Assert.False(b);
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it, hence the `using var _ = w` in each
    /// test.
    /// </summary>
    static (TestWorld w, CTime time) Setup()
    {
        var w = new TestWorld(dt: 0.1f);
        var time = w.CreateApplication().Time!;
        return (w, time);
    }

    [Fact]
    public void TimeScaleEasesToTheTargetAndLandsOnItExactly()
    {
        var (w, time) = Setup();
        using var _ = w;
        var owner = new object();
        time.ON(owner, 0.5f, 0.5f);          // before the service's first frame: still runs
        w.Step();
        // progress 0.1 s / 0.5 s = 0.2: 1 - 0.5 sin(0.04 π/2)
        Assert.Equal(0.9686047f, Time.timeScale, 5);
        var scales = new List<float>();
        // The bound of 12 frames only keeps the loop finite; the 0.5 s ease needs about five
        // frames of 0.1 s, after which the service disables itself.
        for (int i = 0; i < 12 && time.enabled; i++) { w.Step(); scales.Add(Time.timeScale); }
        Assert.False(time.enabled);
        Assert.Equal(0.5f, Time.timeScale);
        // Sorting downwards changes nothing only if the scale never rose on its way to 0.5.
        Assert.Equal(scales.OrderByDescending(s => s), scales);

        time.OFF(owner);
        w.Step(20);
        Assert.False(time.enabled);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void TimeReturnsToNormalOnlyWhenTheLastOwnerLetsGo()
    {
        var (w, time) = Setup();
        using var _ = w;
        w.Step();
        Assert.False(time.enabled);          // idle from its first frame
        object a = new(), b = new(), stranger = new();
        time.ON(a, 0.2f, 0.3f);
        time.ON(a, 0.9f, 1f);                // same owner again: nothing
        Assert.Equal(0.2f, time.fTo);
        time.ON(b, 0.2f, 0.3f);
        // A null owner is not registered, so the count stays at two: a and b.
        time.ON(null, 0.1f, 1f);
        Assert.Equal(2, time.owners.Count);
        w.Step(10);
        Assert.Equal(0.2f, Time.timeScale);

        time.OFF(stranger);
        time.OFF(a);
        w.Step(10);
        Assert.Equal(0.2f, Time.timeScale);
        // The callback-shaped variant takes the owner as its first argument; b is the last one, so
        // the scale now climbs back to 1.
        time.funcOFF(b, null);
        w.Step(30);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void ResetForgetsOwnersAndRestoresNormalTimeAtOnce()
    {
        var (w, time) = Setup();
        using var _ = w;
        time.ON(new object(), 0f, 0f);       // no duration: jumps at the next frame
        w.Step();
        Assert.Equal(0f, Time.timeScale);
        time.Reset();
        Assert.Empty(time.owners);
        Assert.Equal(1f, Time.timeScale);
    }
}
