using System.Diagnostics;
using System.Globalization;
using Kestrel;

// Writes increasing values into a settings file until it is killed. It continues from the stored
// counter; each iteration stores "counter" = n, then "label" = "value-n" (with "batch", both in one
// batch, every other one not waiting for the disk), and only after both were stored prints n on a
// line of its own. It stops by itself after
// the given number of seconds, or when stdout is gone, so a lost parent does not leave it running.
// "--engine" prints the engine assembly it runs on, so that the test can check it is the build under test.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: SettingsKillChild <settings.db> [seconds] [batch] | --engine");
    return 2;
}
if (args[0] == "--engine")
{
    Console.WriteLine(typeof(SqliteSettingsStore).Assembly.Location);
    return 0;
}
var limit = TimeSpan.FromSeconds(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 60);
bool batched = args.Length > 2 && args[2] == "batch";
var batch = new SettingsBatch();

using var store = new SqliteSettingsStore(args[0]);
int n = store.GetInt("counter", 0);
var stdout = Console.Out;
var clock = Stopwatch.StartNew();
try
{
    while (clock.Elapsed < limit)
    {
        n++;
        var label = "value-" + n.ToString(CultureInfo.InvariantCulture);
        batch.Clear();
        // a batch that does not wait for the disk survives a killed program all the same
        batch.durable = n % 2 == 0;
        bool stored = batched
            ? store.Commit(batch.SetInt("counter", n).SetString("label", label))
            : store.SetInt("counter", n) && store.SetString("label", label);
        if (!stored)
        {
            Console.Error.WriteLine($"write of {n} failed");
            return 1;
        }
        stdout.WriteLine(n.ToString(CultureInfo.InvariantCulture));
        stdout.Flush();
    }
}
catch (IOException)
{
    return 3; // the reader went away
}
return 0;
