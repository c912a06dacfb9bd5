using System.Numerics;
using Kestrel.UI;
using static Stillshot.Tests.Components.ComponentWorld;

namespace Stillshot.Tests.Components;

/// <summary>The elastic scale pop and the icon that starts it.</summary>
public class PopTests
{
    /// <summary>A UI icon (image) with a pop made from a template, so its settings are in place before creation.</summary>
    static ChubbyBehaviour MakePop(bool autoStart, float delay = 0f, Vector3? scale = null, bool withDefault = false, Action<ChubbyBehaviour>? set = null)
    {
        var t = SceneObject.CreateUiTemplate("Icon", typeof(Image), typeof(IconBehaviour));
        if (withDefault) t.AddComponent<objDefaultScale>();
        var pop = t.AddComponent<ChubbyBehaviour>();
        pop.AutoStart = autoStart;
        pop.delay = delay;
        set?.Invoke(pop);
        t.transform.localScale = scale ?? Vector3.One;
        return EngineObject.Instantiate(t, OverlayCanvas().transform).GetComponent<ChubbyBehaviour>()!;
    }

    const float Pi = 3.1415927f;

    [Fact]
    public void APopFollowsHalfACosineAroundTheRestScaleOnUnscaledTimeAndSettlesExactly()
    {
        using var w = new TestWorld();
        var pop = MakePop(autoStart: false, scale: new Vector3(2f, 2f, 2f));
        w.Step();
        Assert.False(pop.enabled);
        Time.timeScale = 0f; // the game is paused: the pop plays anyway

        pop.GetComponent<IconBehaviour>()!.Chubby();
        var seen = new List<float>();
        for (int frame = 0; frame < 20 && pop.enabled; frame++)
        {
            w.Step();
            seen.Add(pop.transform.localScale.X);
            Assert.Equal(2f, pop.transform.localScale.Z); // only x and y pop
        }
        // the phase moves by 20/60 rad a frame: 2 + 0.025 cos(k/3) until it reaches π at the tenth frame
        var expected = Enumerable.Range(0, 9).Select(k => 2f + 0.025f * MathF.Cos(k / 3f)).Append(2f).ToArray();
        Assert.Equal(expected.Length, seen.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 5);
        Assert.Equal(new Vector3(2f, 2f, 2f), pop.transform.localScale);
        Assert.Equal(Pi, pop.time);
        Assert.False(pop.enabled);
    }

    [Fact]
    public void AnAutoStartPopWithADelayHidesItsImageAtZeroScaleUntilItPops()
    {
        using var w = new TestWorld();
        Time.timeScale = 0f;
        var pop = MakePop(autoStart: true, delay: 0.24f);
        var image = pop.GetComponent<Image>()!;
        w.Step(15);
        Assert.Equal(Vector3.Zero, pop.transform.localScale);
        Assert.False(image.enabled);
        w.Step();
        Assert.Equal(new Vector3(1.025f, 1.025f, 1f), pop.transform.localScale);
        Assert.True(image.enabled);
        w.Step(10);
        Assert.Equal(Vector3.One, pop.transform.localScale);

        // without a delay the zero scale is never seen: the first pop frame replaces it in the same frame
        var quick = MakePop(autoStart: true);
        w.Step();
        Assert.Equal(new Vector3(1.025f, 1.025f, 1f), quick.transform.localScale);
    }

    [Fact]
    public void ARunningPopIgnoresAStartUnlessForcedAndARestingOneTakesTheCurrentScale()
    {
        using var w = new TestWorld();
        var pop = MakePop(autoStart: false, set: p => p.is3D = true);
        w.Step();
        pop.transform.localScale = new Vector3(3f, 3f, 3f);
        pop.ON(1f, false); // a gate above 0 does nothing
        Assert.False(pop.enabled);
        pop.OnClick();
        w.Step(3);
        Assert.Equal(3f + 0.025f * MathF.Cos(2f / 3f), pop.transform.localScale.Z, 5); // is3D pops z too

        float phase = pop.time;
        pop.ON(0f, false); // ignored
        Assert.Equal(phase, pop.time);
        pop.funcON(null, true); // forced: the phase starts over, the rest scale stays 3
        Assert.Equal(0f, pop.time);
        pop.funcON(null, "not a flag"); // as a plain click: ignored while it runs
        w.Step(20);
        Assert.Equal(new Vector3(3f, 3f, 3f), pop.transform.localScale);

        EngineObject.Destroy(pop);
        w.Step();
        pop.funcON(null, true); // a destroyed pop does nothing
        pop.sceneObject.GetComponent<IconBehaviour>()!.Chubby();
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void AnAuthoredDefaultScaleIsWhereThePopReturns()
    {
        using var w = new TestWorld();
        var pop = MakePop(autoStart: false, scale: new Vector3(1.5f, 1.5f, 1f), withDefault: true);
        w.Step();
        pop.transform.localScale = new Vector3(0.5f, 0.5f, 1f); // something shrank it meanwhile
        pop.ON(0f, false);
        w.Step(12);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), pop.transform.localScale);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), pop.vBaseScale);
    }

    [Fact]
    public void AtSpeedZeroThePopHoldsAtItsPeak()
    {
        using var w = new TestWorld();
        var pop = MakePop(autoStart: false, set: p => p.fSpeed = 0f);
        w.Step();
        pop.ON(0f, false);
        w.Step(100);
        Assert.True(pop.enabled);
        Assert.Equal(new Vector3(1.025f, 1.025f, 1f), pop.transform.localScale);
    }
}
