using System.Numerics;
using Kestrel.UI;
using Stillshot.Content;
using Stillshot.Tests.Screens.Gold;

namespace Stillshot.Tests.Screens.Rewards;

/// <summary>
/// The game brought up to its first stage on a fixed local clock, with stored settings written
/// before the first scene opens; and helpers to press UI elements and run coin showers.
/// </summary>
static class RewardWorld
{
    /// <summary>The fixed "now" of the reward tests: a Wednesday afternoon.</summary>
    public static readonly DateTime Now = new(2026, 3, 4, 15, 30, 0);

    /// <summary>The game up to its first stage (on stage index <paramref name="stageIndex"/>), the clock at <paramref name="now"/>.</summary>
    public static TestWorld Start(Action? before = null, int stageIndex = 0, DateTime? now = null, ISettingsStore? settings = null, ContentCatalog? content = null)
    {
        var at = now ?? Now;
        return GoldWorld.Start(() =>
        {
            RewardDates.clock = () => at;
            if (stageIndex != 0) StoredSettings.SetInt(GameBehaviour.StageIndexKey, stageIndex);
            before?.Invoke();
        }, settings, content);
    }

    /// <summary>Moves the fixed clock.</summary>
    public static void SetNow(DateTime at) => RewardDates.clock = () => at;

    public static void Store(string key, DateTime at) => StoredSettings.SetString(key, RewardDates.Format(at));

    public static DateTime Read(string key)
    {
        Assert.True(RewardDates.TryRead(key, out var at), $"\"{key}\" holds no date: '{StoredSettings.GetString(key)}'");
        return at;
    }

    /// <summary>A press and release on the centre of the UI rectangle, as a player's click.</summary>
    public static void Click(TestWorld w, Component target)
    {
        var rect = (RectTransform)target.transform;
        var point = GoldWorld.ScreenPoint(rect);
        w.host.Script(0, InputEventKind.PointerDown, point);
        w.Step();
        w.host.Script(0, InputEventKind.PointerUp, point);
        w.Step();
    }

    public static T Find<T>(string name) where T : Component
        => World.FindAll<T>().FirstOrDefault(c => c.sceneObject.name == name) ?? throw new InvalidOperationException($"no {typeof(T).Name} on \"{name}\"");

    public static int StoredGold() => GoldStore.Get();

    public static NullAudioBackend Audio => (NullAudioBackend)AudioModule.current.backend;

    public static int Plays(string clip) => Audio.plays.Count(p => p.clip == clip);

    public static IEnumerable<LogEntry> Warnings(TestWorld w) => w.log.entries.Where(e => e.level == LogLevel.Warning);

    /// <summary>The centre of the canvas in world space (a neutral place for coins to start).</summary>
    public static Vector3 Centre => GoldWorld.Centre;
}
