using System.Diagnostics;
using System.Globalization;
using Kestrel.Tests.Storage;
using Xunit.Abstractions;
using static Stillshot.Tests.Screens.Gold.GoldWorld;

namespace Stillshot.Tests.Screens.Gold;

/// <summary>
/// A child process (tests/CoinShowerKillChild) runs the game and pays one coin shower after another;
/// it is killed with SIGKILL at random moments, in the middle of showers and during its start-up
/// (while it settles the ledger the last kill left). After every kill a fresh start of the game
/// shows exactly the gold of every claimed reward: never less, never twice.
/// </summary>
public class CoinShowerKillTests(ITestOutputHelper output)
{
    const int Kills = 50;

    [Fact]
    public void AfterAKillAtAnyMomentTheNextStartShowsExactlyTheClaimedGold()
    {
        using var dir = new TempFolder();
        var db = SettingsPaths.DatabasePath(dir.path);
        var child = ChildDll();
        var rng = new Random(20261230);
        var clock = Stopwatch.StartNew();
        int claimed = 0, midShower = 0, inStartUp = 0, showers = 0;
        double readyMs = 1_000;

        for (int round = 0; round < Kills; round++)
        {
            // every fifth kill lands somewhere in the child's start-up, the others during its showers
            bool early = round % 5 == 4;
            var run = RunAndKill(child, db, early, early ? rng.NextDouble() * 1.3 * readyMs : 5 + rng.NextDouble() * 300);
            if (run.readyMs > 0) readyMs = run.readyMs;
            if (!run.ready) inStartUp++;

            int pending;
            using (var raw = new SqliteSettingsStore(db))
            {
                // what the kill left on disk: the claims, and the gold still on its way
                pending = raw.GetInt(GoldStore.PendingKey);
                int stored = raw.GetInt("Kill.Claimed");
                int storedShowers = raw.GetInt("Kill.Showers");
                Assert.True(stored >= claimed, $"round {round}: a claim went missing ({stored} < {claimed})");
                if (run.claims.Count > 0)
                {
                    var (n, total) = run.claims[^1];
                    // killed after the last printed claim, or between committing the next claim and printing it
                    Assert.InRange(storedShowers, n, n + 1);
                    Assert.InRange(stored, total, int.MaxValue);
                    if (storedShowers == n) Assert.Equal(total, stored);
                }
                showers = storedShowers;
                claimed = stored;
                Assert.InRange(raw.GetInt(GoldStore.GoldKey) + (long)pending, claimed, claimed);
            }
            if (pending > 0) midShower++;

            using (var w = Start(settings: new SqliteSettingsStore(db)))
            {
                Assert.Equal((claimed, 0), (GoldStore.Get(), GoldStore.Pending()));
                Assert.Equal(CUtility.Comma(claimed), WalletText);
                Assert.Empty(w.log.errors);
            }
            Assert.Empty(Directory.GetFiles(dir.path, "*.corrupt-*"));
        }
        output.WriteLine($"{Kills} kills: {midShower} with coins in flight, {inStartUp} before the game was up; {showers} showers, {CUtility.Comma(claimed)} gold claimed, {clock.Elapsed.TotalSeconds:F1} s");
        // the kills really fell in the middle of showers
        Assert.True(midShower >= Kills / 3, $"only {midShower} kills fell while coins were flying");
    }

    sealed record Run(bool ready, double readyMs, List<(int n, int total)> claims);

    /// <summary>
    /// Starts the child and kills it: <paramref name="early"/> after <paramref name="delayMs"/> from its
    /// start, otherwise <paramref name="delayMs"/> after its first claim. Returns what it printed in whole lines.
    /// </summary>
    static Run RunAndKill(string childDll, string db, bool early, double delayMs)
    {
        using var child = new KilledChild(childDll, db, "120"); // the child's own time limit, in case this test dies first
        child.KillAfter(() =>
        {
            if (early)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(delayMs));
            }
            else
            {
                // generous: the child's start-up is slow on a loaded machine
                Assert.True(child.WaitForLines(2, TimeSpan.FromSeconds(90)), "the child claimed nothing");
                Thread.Sleep(TimeSpan.FromMilliseconds(delayMs));
                Assert.False(child.HasExited, "the child stopped before it was killed");
            }
        });
        Assert.DoesNotContain("[Error]", child.Stderr);

        var lines = child.Lines;
        bool ready = lines.Length > 0 && lines[0] == "ready";
        var claims = lines.Skip(1).Select(l =>
        {
            var parts = l.Split(' ');
            return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
        }).ToList();
        return new Run(ready, ready ? child.LineMs(0) : 0, claims);
    }

    /// <summary>
    /// The child's program, copied next to this test assembly by the project reference: run from
    /// here it binds the game and engine assemblies of this folder, the ones under test.
    /// </summary>
    static string ChildDll() => KilledChild.Dll("CoinShowerKillChild");
}
