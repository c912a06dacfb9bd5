/*
 * Checks the Animation component, which plays a clip directly without a controller: automatic
 * start, natural end and Stop. Both tests play the Pulse clip and read the object's scale after a
 * number of 1/60 s frames.
 */
using System.Numerics;

namespace Kestrel.Tests.Anim;

public class LegacyAnimationTests
{
    /// <summary>
    /// The scale goes 1 → 2 → 1 in one second, so frame 30 is the peak.
    /// </summary>
    static AnimationClip Pulse(bool loop) => new AnimationClip("Pulse", loop)
        .AddScaleKey("", 0, Vector3.One)
        .AddScaleKey("", 0.5f, new Vector3(2, 2, 2))
        .AddScaleKey("", 1, Vector3.One);

    [Fact]
    public void PlaysItsDefaultClipWhenEnabledAndAClipThatDoesNotLoopEndsByItself()
    {
        using var w = new TestWorld();
        var o = SceneObject.CreateUi("Button");
        // Inactive during setup, so that the clip is already assigned when activation starts the
        // default clip.
        o.SetActive(false);
        var anim = o.AddComponent<Animation>();
        anim.clip = Pulse(loop: false);
        o.SetActive(true);
        Assert.True(anim.isPlaying);
        w.Step(30);
        Assert.Equal(2f, o.transform.localScale.X, 3);
        // 61 frames in all, one past the end of the 60-frame clip.
        w.Step(31);
        Assert.False(anim.isPlaying);
        Assert.Equal(1f, o.transform.localScale.X, 3);
    }

    [Fact]
    public void StopEndsALoopingClipOnItsFirstPose()
    {
        using var w = new TestWorld();
        var o = SceneObject.CreateUi("Button");
        var anim = o.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.clip = Pulse(loop: true);
        Assert.False(anim.isPlaying);
        Assert.True(anim.Play());
        // 1.5 s is the middle of the second loop, so the scale is 2 and the return to 1 below must
        // come from Stop.
        w.Step(90);
        Assert.True(anim.IsPlaying("Pulse"));
        Assert.Equal(2f, o.transform.localScale.X, 3);
        anim.Stop();
        Assert.False(anim.isPlaying);
        Assert.Equal(Vector3.One, o.transform.localScale);
        w.Step(10);
        Assert.Equal(Vector3.One, o.transform.localScale);
    }
}
