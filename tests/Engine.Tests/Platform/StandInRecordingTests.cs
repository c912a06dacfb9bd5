using Kestrel.StandIns;

namespace Kestrel.Tests.Platform;

/// <summary>The stand-ins' recordings keep the latest entries only, however long the session.</summary>
public class StandInRecordingTests
{
    [Fact]
    public void ALongSessionOfVibrationsCallsAddressesAndSdkEventsKeepsTheLatestEntries()
    {
        using var w = new TestWorld();
        var services = w.engine.GetModule<StandInsModule>();
        // Overfills each record several times and ends off a multiple of the capacity, so a
        // wrap-around error would show.
        int n = StandInsModule.RecordedEntries * 3 + 7;
        using var player = new AndroidClass("com.example.Player");
        for (int i = 1; i <= n; i++)
        {
            Vibration.Vibrate(i);
            player.CallStatic("tick", i);
            Application.OpenURL("https://example.com/" + i);
            PublisherSdk.instance.LevelStarted(i);
        }
        int cap = StandInsModule.RecordedEntries;
        Assert.Equal(cap, services.vibrations.Count);
        // The kept values are the last cap numbers in order. With a capacity of 4, n would be 19
        // and the record would hold 16 to 19.
        Assert.Equal(Enumerable.Range(n - cap + 1, cap).Select(i => (long)i), services.vibrations);
        Assert.Equal(cap, services.androidCalls.Count);
        Assert.Equal(new object?[] { n }, services.androidCalls.last.args);
        Assert.Equal(cap, services.openedAddresses.Count);
        Assert.Equal("https://example.com/" + (n - cap + 1), services.openedAddresses[0]);
        Assert.Equal(cap, services.sdkEvents.Count);
        Assert.Equal($"level {n} started", services.sdkEvents.last);
    }

    [Fact]
    public void TheNullAudioBackendKeepsTheLatestPlays()
    {
        using var w = new TestWorld();
        var backend = (NullAudioBackend)AudioModule.current.backend;
        var clip = AudioClip.Create("tick", 10, 1, 44100);
        int n = NullAudioBackend.RecordedPlays + 40;
        for (int i = 0; i < n; i++) backend.Play(clip, i / (float)n, 1f, false);
        Assert.Equal(NullAudioBackend.RecordedPlays, backend.plays.Count);
        Assert.Equal(n, backend.plays.totalAdded);
        Assert.Equal(n, backend.plays.last.voice);
        // Voices count from 1 and 40 plays were dropped, so the oldest kept one is voice 41.
        Assert.Equal(41, backend.plays[0].voice);
    }

    [Fact]
    public void ARecentListDropsTheOldestAndReadsInOrder()
    {
        var list = new RecentList<int>(3);
        Assert.Empty(list);
        foreach (var i in new[] { 1, 2 }) list.Add(i);
        Assert.Equal(new[] { 1, 2 }, list);
        foreach (var i in new[] { 3, 4, 5 }) list.Add(i);
        Assert.Equal(new[] { 3, 4, 5 }, list);
        // Index 0 is the oldest kept entry, while totalAdded also counts the two that were
        // dropped.
        Assert.Equal((3, 5, 5L), (list[0], list.last, list.totalAdded));
        // Three entries end at index 2; reading past them throws and does not wrap round.
        Assert.Throws<ArgumentOutOfRangeException>(() => list[3]);
        list.Clear();
        Assert.Empty(list);
        list.Add(9);
        Assert.Equal(new[] { 9 }, list);
    }
}
