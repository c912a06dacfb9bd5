/*
 * Checks the steps a ContentCatalog runs whenever an engine starts on it. The steps write into a
 * shared list, so its contents show their order, their number and what the engine offered at that
 * moment.
 */
namespace Kestrel.Tests.Content;

public class StartStepTests
{
    [Fact]
    public void StartStepsRunOnceAtEachEngineStartWithTheEngineCurrentAndAFailureIsLogged()
    {
        var content = new ContentCatalog();
        var runs = new List<string>();
        content.AddScene("First", _ => runs.Add("scene built"));
        void Counted() => runs.Add($"step, engine current {Engine.HasCurrent}, scenes {SceneManager.sceneCountInBuildSettings}");
        // Both delegates come from the same local function with the same captured list, so they
        // compare equal and count as one step.
        content.AddStartStep(Counted);
        content.AddStartStep(Counted); // the same step twice runs once
        content.AddStartStep(() => throw new InvalidOperationException("broken step"));
        content.AddStartStep(() => runs.Add("after the broken one"));

        using (var w = new TestWorld(content))
        {
            // The steps have run by the time the TestWorld is made, before any scene is built.
            Assert.Equal(new[] { "step, engine current True, scenes 1", "after the broken one" }, runs);
            Assert.True(w.log.Contains("broken step", LogLevel.Error));
            w.host.StartAt(0);
            Assert.Equal("scene built", runs[^1]);
        }

        // Cleared so that the list shows the second start alone.
        runs.Clear();
        using (new TestWorld(content))
            Assert.Equal(new[] { "step, engine current True, scenes 1", "after the broken one" }, runs);
    }
}
