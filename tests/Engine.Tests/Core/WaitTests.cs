/*
 * Checks when a waiting routine resumes and when an operation's completion handlers run. Both
 * tests record events in a list while the world is stepped, then compare the whole list, so an
 * extra, missing or misplaced call fails as well.
 */
using System.Collections;

namespace Kestrel.Tests.Core;

/// <summary>Operation completion handlers and waits yielded back to back.</summary>
public class WaitTests
{
    sealed class Host : Behaviour
    {
        public readonly List<string> log = new();
        public IEnumerator TwiceEndOfFrame()
        {
            yield return WaitEndOfFrame.Instance;
            log.Add($"first@{Time.frameCount}");
            yield return WaitEndOfFrame.Instance;
            log.Add($"second@{Time.frameCount}");
        }
    }

    [Fact]
    public void ARoutineWaitingForTheEndOfTheFrameTwiceResumesOncePerFrame()
    {
        using var w = new TestWorld();
        var h = new SceneObject("h").AddComponent<Host>();
        w.Step(); // frame 1
        // Started between frames 1 and 2, so the first wait ends in frame 2. The second wait must
        // last until the end of frame 3 and not be satisfied by the same end of frame.
        h.StartRoutine(h.TwiceEndOfFrame());
        w.Step(3);
        Assert.Equal(new[] { "first@2", "second@3" }, h.log);
    }

    [Fact]
    public void HandlersAddedBeforeAnOperationFinishesRunOnceWhenItDoes()
    {
        var content = new ContentCatalog();
        content.AddScene("First", _ => { });
        content.AddScene("Second", _ => { });
        using var w = new TestWorld(content);
        w.host.StartAt(0);
        var op = SceneManager.LoadSceneAsync(1)!;
        var runs = new List<string>();
        // Records that the operation already counts as done when its handler runs, and that the
        // handler receives the same instance.
        op.completed += o => runs.Add($"a {o.isDone} {ReferenceEquals(o, op)}");
        op.completed += o => runs.Add("b");
        Action<AsyncOperation> removed = _ => runs.Add("removed");
        op.completed += removed;
        op.completed -= removed;
        Assert.Empty(runs);

        // More frames than the load needs, so a handler called again in a later frame would show
        // up in the list.
        w.Step(3);
        Assert.Equal(new[] { "a True True", "b" }, runs);
        op.completed += _ => runs.Add("late"); // added to a finished operation: at once
        Assert.Equal("late", runs[^1]);
    }
}
