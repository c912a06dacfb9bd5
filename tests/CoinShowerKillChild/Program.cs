using System.Diagnostics;
using System.Globalization;
using Kestrel;
using Stillshot;
using Stillshot.Content;

// Runs the game headless on a settings file and pays one coin shower after another until it is
// killed. Once the game is up (the gold ledger of an earlier run settled) it prints "ready". Each
// shower claims its reward together with the ledger entry: "Kill.Showers" = n and "Kill.Claimed" =
// all gold claimed so far go into the batch that GoldStore.FlyCoins commits; only then it prints
// "n total". Then it runs frames, about a millisecond apart, until every coin has arrived. It stops
// by itself after the given number of seconds, or when stdout is gone.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: CoinShowerKillChild <settings.db> [seconds]");
    return 2;
}
var limit = TimeSpan.FromSeconds(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 60);
int[] amounts = [120, 2_600, 1, 999, 4_321, 50, 1_000, 77];

Log.stderrLevel = LogLevel.Warning;
var clock = Stopwatch.StartNew();
var stdout = Console.Out;
using var host = new HeadlessHost(new EngineOptions
{
    content = StillshotContent.Create(),
    settings = new SqliteSettingsStore(args[0]),
});
host.StartAt(0);
if (!host.RunUntil(() => Wallet.Get() != null && StageBehaviour.Get() != null && CPointer.bEnable, 600))
{
    Console.Error.WriteLine("the game never reached its first stage");
    return 4;
}
var from = CTransformUtility.GetCanvas()!.Transform()!.position;
try
{
    stdout.WriteLine("ready");
    stdout.Flush();
    while (clock.Elapsed < limit)
    {
        int n = StoredSettings.GetInt("Kill.Showers") + 1;
        int amount = amounts[n % amounts.Length];
        int total = StoredSettings.GetInt("Kill.Claimed") + amount;
        GoldStore.FlyCoins(from, amount, new SettingsBatch().SetInt("Kill.Showers", n).SetInt("Kill.Claimed", total));
        if (StoredSettings.GetInt("Kill.Showers") != n)
        {
            Console.Error.WriteLine($"the claim of shower {n} was not stored");
            return 1;
        }
        stdout.WriteLine(n.ToString(CultureInfo.InvariantCulture) + " " + total.ToString(CultureInfo.InvariantCulture));
        stdout.Flush();
        for (int frame = 0; frame < 600 && World.FindAll<TakeItem>(includeInactive: true).Count > 0; frame++)
        {
            Thread.Sleep(1);
            host.Step();
        }
    }
}
catch (IOException)
{
    return 3; // the reader went away
}
return 0;
