using System.Numerics;
using Kestrel.UI;
using Stillshot.Content;

namespace Stillshot.Tests.Screens.Gold;

/// <summary>The game brought up to its first stage, where the wallet waits on the play canvas; and helpers for coin showers.</summary>
static class GoldWorld
{
    /// <summary>
    /// The game from its first scene to the first stage with its wallet; <paramref name="before"/>
    /// runs before the first scene opens (stored settings).
    /// </summary>
    public static TestWorld Start(Action? before = null, ISettingsStore? settings = null, ContentCatalog? content = null)
    {
        var w = new TestWorld(content ?? StillshotContent.Create(), settings: settings);
        before?.Invoke();
        w.host.StartAt(0);
        Assert.True(w.host.RunUntil(Up, 300), "the game never reached its first stage with a wallet");
        return w;
    }

    public static bool Up()
        => Wallet.Get() != null && WalletBehaviour.Get() != null && StageBehaviour.Get() != null && CPointer.bEnable
           && World.FindAll<SceneChangerBehaviour>(includeInactive: true).Count == 0;

    public static CanvasBehaviour PlayCanvas => CTransformUtility.GetCanvas()!;

    /// <summary>The world position of the play canvas's centre.</summary>
    public static Vector3 Centre => PlayCanvas.Transform()!.position;

    /// <summary>Every live coin, in the order they were spawned.</summary>
    public static List<TakeItem> Coins() => World.FindAll<TakeItem>(includeInactive: true);

    public static string WalletText => WalletBehaviour.Get()!.m_text!.text;

    /// <summary>Runs frames until no coin is left (at most five seconds of game time).</summary>
    public static void RunShower(TestWorld w) => Assert.True(w.host.RunUntil(() => Coins().Count == 0, 300), "coins were still flying");

    public static IEnumerable<LogEntry> Warnings(TestWorld w) => w.log.entries.Where(e => e.level == LogLevel.Warning);

    public static int Stored(string key) => StoredSettings.GetInt(key);

    /// <summary>Tick sounds played so far.</summary>
    public static int Ticks() => TickFrames().Count;

    /// <summary>The frames in which a tick sounded.</summary>
    public static List<int> TickFrames() => ((NullAudioBackend)AudioModule.current.backend).plays.Where(p => p.clip == "progress_sample").Select(p => p.frame).ToList();

    /// <summary>The screen point at which a UI rectangle's centre is drawn.</summary>
    public static Vector2 ScreenPoint(RectTransform rect) => RectTransformUtility.WorldToScreenPoint(rect, rect.TransformPoint(new Vector3(rect.rect.center, 0f)));
}

/// <summary>A fresh folder under the system temp folder, deleted with everything in it on Dispose.</summary>
sealed class TempFolder : IDisposable
{
    public string path { get; } = Directory.CreateTempSubdirectory("stillshot-gold-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
    }
}
