using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Kestrel.Tests.Storage;

/// <summary>
/// A writer process (tests/SettingsKillChild) is killed with SIGKILL at random moments; every value it
/// reported as stored must be in the file afterwards, and the file must never look damaged.
/// </summary>
public class SettingsKillTests(ITestOutputHelper output)
{
    [Fact]
    public void EveryAcknowledgedWriteSurvivesAKill() => KillRounds(100, batched: false);

    /// <summary>
    /// Two writes committed as one batch are found together after every kill, never one without the
    /// other, and every acknowledged batch is there, also those that did not wait for the disk.
    /// </summary>
    [Fact]
    public void ABatchSurvivesAKillWholeOrNotAtAll() => KillRounds(40, batched: true);

    void KillRounds(int kills, bool batched)
    {
        using var dir = new TempFolder();
        var db = dir.File("settings.db");
        var child = ChildDll();
        Assert.Equal(typeof(SqliteSettingsStore).Assembly.Location, EngineOfChild(child)); // the build under test, not a copy of its own
        var rng = new Random(20240611);
        var clock = Stopwatch.StartNew();
        int stored = 0, writes = 0;

        for (int round = 0; round < kills; round++)
        {
            var acked = RunAndKill(child, db, TimeSpan.FromMilliseconds(rng.Next(5, 61)), batched);
            Assert.True(acked.Count > 0, $"round {round}: no acknowledged value");
            // the child continued from the stored value, one value a line
            Assert.Equal(stored + 1, acked[0]);
            Assert.Equal(acked[0] + acked.Count - 1, acked[^1]);
            int last = acked[^1];

            using var log = new LogCapture();
            using (var store = new SqliteSettingsStore(db))
            {
                int counter = store.GetInt("counter", -1);
                // the child may have been killed after storing the next counter but before printing it
                Assert.InRange(counter, last, last + 1);
                // ... and between storing the counter and its label
                var label = store.GetString("label");
                Assert.StartsWith("value-", label);
                int labelled = int.Parse(label["value-".Length..], CultureInfo.InvariantCulture);
                if (batched) Assert.Equal(counter, labelled);
                else Assert.InRange(labelled, Math.Max(last, counter - 1), counter);
                stored = counter;
            }
            Assert.DoesNotContain(log.entries, e => e.level >= LogLevel.Warning);
            Assert.Empty(Directory.GetFiles(dir.path, "*.corrupt-*"));
            writes += acked.Count;
        }
        output.WriteLine($"{kills} kills, {writes} acknowledged writes, {clock.Elapsed.TotalSeconds:F1} s");
    }

    /// <summary>Runs the child until it printed its first value, waits, kills it; returns the values it printed.</summary>
    static List<int> RunAndKill(string childDll, string db, TimeSpan delay, bool batched)
    {
        // the child's own time limit, in case this test dies first
        using var child = batched ? new KilledChild(childDll, db, "120", "batch") : new KilledChild(childDll, db, "120");
        child.KillAfter(() =>
        {
            // generous: startup is slow on a loaded machine, and the kill moment need not be exact
            Assert.True(child.WaitForLines(1, TimeSpan.FromSeconds(60)), "the child printed nothing");
            Thread.Sleep(delay);
            Assert.False(child.HasExited, "the child stopped before it was killed");
        });
        Assert.DoesNotContain("[Error]", child.Stderr);
        Assert.DoesNotContain("[Warning]", child.Stderr);
        return child.Lines.Select(l => int.Parse(l, CultureInfo.InvariantCulture)).ToList();
    }

    /// <summary>The engine assembly the child loads, as it reports it.</summary>
    static string EngineOfChild(string childDll)
    {
        using var p = Process.Start(KilledChild.StartInfo(childDll, "--engine"))!;
        var stderr = p.StandardError.ReadToEndAsync();
        var path = p.StandardOutput.ReadToEnd().Trim();
        Assert.True(p.WaitForExit(60_000), "the child did not answer");
        Assert.True(p.ExitCode == 0, $"the child failed: {stderr.Result}");
        return path;
    }

    /// <summary>
    /// The child's program, copied next to this test assembly by the project reference: run from
    /// here it binds the engine assembly of this folder, the one under test (a mutated one too),
    /// not the copy in its own project's output.
    /// </summary>
    static string ChildDll() => KilledChild.Dll("SettingsKillChild");
}
