namespace Kestrel.Tests.Core;

public class SmokeTests
{
    sealed class Counter : Behaviour
    {
        public int frames;
        public override void OnFrame() => frames++;
    }

    [Fact]
    public void FrameStepsRunForALiveComponent()
    {
        using var w = new TestWorld();
        var o = new SceneObject("a");
        var c = o.AddComponent<Counter>();
        w.Step(3);
        // first frame step comes in the frame after creation; then one per frame
        Assert.Equal(3, c.frames);
    }
}
