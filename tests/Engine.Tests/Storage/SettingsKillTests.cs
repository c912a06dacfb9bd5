using System.Diagnostics;
using System.Globalization;
using System.Text;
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
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(childDll);
        psi.ArgumentList.Add(db);
        psi.ArgumentList.Add("120"); // the child's own time limit, in case this test dies first
        if (batched) psi.ArgumentList.Add("batch");

        using var p = Process.Start(psi)!;
        var stdout = new MemoryStream();
        using var firstLine = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            var buf = new byte[4096];
            var s = p.StandardOutput.BaseStream;
            int n;
            while ((n = s.Read(buf)) > 0)
            {
                lock (stdout) stdout.Write(buf, 0, n);
                if (Array.IndexOf(buf, (byte)'\n', 0, n) >= 0) firstLine.Set();
            }
            firstLine.Set();
        }) { IsBackground = true };
        reader.Start();
        var stderr = p.StandardError.ReadToEndAsync();

        try
        {
            // generous: startup is slow on a loaded machine, and the kill moment need not be exact
            Assert.True(firstLine.Wait(TimeSpan.FromSeconds(60)), "the child printed nothing");
            Thread.Sleep(delay);
            Assert.False(p.HasExited, "the child stopped before it was killed");
            p.Kill();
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
        Assert.DoesNotContain("[Warning]", stderr.Result);

        // only whole lines count: a line cut off by the kill was not acknowledged
        var text = Encoding.ASCII.GetString(stdout.ToArray());
        var lines = text.Split('\n');
        return lines[..^1].Select(l => int.Parse(l, CultureInfo.InvariantCulture)).ToList();
    }

    /// <summary>The engine assembly the child loads, as it reports it.</summary>
    static string EngineOfChild(string childDll)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(childDll);
        psi.ArgumentList.Add("--engine");
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var path = p.StandardOutput.ReadToEnd().Trim();
        Assert.True(p.WaitForExit(60_000), "the child did not answer");
        Assert.True(p.ExitCode == 0, $"the child failed: {stderr.Result}");
        return path;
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
    /// here it binds the engine assembly of this folder, the one under test (a mutated one too),
    /// not the copy in its own project's output.
    /// </summary>
    static string ChildDll()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "SettingsKillChild.dll");
        return File.Exists(path) ? path : throw new FileNotFoundException("SettingsKillChild was not copied next to the tests", path);
    }
}
