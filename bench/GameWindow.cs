using Kestrel;
using Kestrel.Raylib;
using Stillshot.Content;

namespace Bench;

/// <summary>The game in a 540x960 window, paced by nothing, for the benches that play a stage in it.</summary>
static class GameWindow
{
    public static Engine Open(string title, out RaylibPlatform platform)
    {
        platform = new RaylibPlatform(new WindowOptions { title = title, width = BareScene.Width, height = BareScene.Height, resizable = false });
        platform.SetTargetFrameRate(0);
        return Engine.Create(new EngineOptions
        {
            content = StillshotContent.Create(),
            platform = platform,
            productName = "Stillshot",
            streamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets"),
        });
    }

    /// <summary>
    /// Runs <paramref name="warmup"/> frames and then <paramref name="measured"/> timed ones, each
    /// after <paramref name="drive"/>(frame, measured); the drawn frames' times (each from the end
    /// of the frame before) and their mean draw calls.
    /// </summary>
    public static (List<double> times, double drawCalls) Measure(Engine engine, float dt, int warmup, int measured, Action<int, bool> drive)
    {
        int frame = 0;
        for (; frame < warmup; frame++)
        {
            drive(frame, false);
            engine.RunFrame(dt);
        }
        var times = new List<double>();
        double calls = 0;
        long last = Program.Now();
        for (int i = 0; i < measured; i++, frame++)
        {
            drive(frame, true);
            engine.RunFrame(dt);
            long now = Program.Now();
            times.Add(Program.Ms(last, now));
            last = now;
            calls += RenderModule.Of(engine).lastFrame.drawCalls;
        }
        return (times, calls / times.Count);
    }
}
