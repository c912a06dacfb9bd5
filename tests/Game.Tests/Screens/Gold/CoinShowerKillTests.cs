using System.Diagnostics;
using System.Globalization;
using System.Text;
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
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(childDll);
        psi.ArgumentList.Add(db);
        psi.ArgumentList.Add("120"); // the child's own time limit, in case this test dies first

        var started = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = new MemoryStream();
        double readyAt = 0;
        using var claimed = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            var buf = new byte[4096];
            var s = p.StandardOutput.BaseStream;
            int n, lines = 0;
            while ((n = s.Read(buf)) > 0)
            {
                lock (stdout) stdout.Write(buf, 0, n);
                for (int i = 0; i < n; i++)
                {
                    if (buf[i] != (byte)'\n') continue;
                    if (++lines == 1) readyAt = started.Elapsed.TotalMilliseconds;
                    if (lines == 2) claimed.Set();
                }
            }
            claimed.Set();
        }) { IsBackground = true };
        reader.Start();
        var stderr = p.StandardError.ReadToEndAsync();

        try
        {
            if (early)
            {
                Thread.Sleep(TimeSpan.FromMilliseconds(delayMs));
            }
            else
            {
                // generous: the child's start-up is slow on a loaded machine
                Assert.True(claimed.Wait(TimeSpan.FromSeconds(90)), "the child claimed nothing");
                Thread.Sleep(TimeSpan.FromMilliseconds(delayMs));
                Assert.False(p.HasExited, "the child stopped before it was killed");
            }
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
        catch
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
            reader.Join();
            throw new Xunit.Sdk.XunitException($"child failed; exit {p.ExitCode}; stderr:\n{stderr.Result}");
        }
        reader.Join();
        Assert.DoesNotContain("[Error]", stderr.Result);

        // only whole lines count: a line cut off by the kill was not acknowledged
        var lines = Encoding.ASCII.GetString(stdout.ToArray()).Split('\n')[..^1];
        bool ready = lines.Length > 0 && lines[0] == "ready";
        var claims = lines.Skip(1).Select(l =>
        {
            var parts = l.Split(' ');
            return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
        }).ToList();
        return new Run(ready, ready ? readyAt : 0, claims);
    }

    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>
    /// The child's program, copied next to this test assembly by the project reference: run from
    /// here it binds the game and engine assemblies of this folder, the ones under test.
    /// </summary>
    static string ChildDll()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "CoinShowerKillChild.dll");
        return File.Exists(path) ? path : throw new FileNotFoundException("CoinShowerKillChild was not copied next to the tests", path);
    }
}
