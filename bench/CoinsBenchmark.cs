using System.Numerics;
using Kestrel;
using Stillshot;
using Stillshot.Content;

namespace Bench;

/// <summary>
/// Coin showers of 50 coins on the game's play canvas, headless, against the same stage's frames
/// without coins: frame time (mean and p99) and bytes allocated per frame while the coins fly; the
/// cost of starting a shower (spawning its coins, committing its ledger entry); and of one durable
/// <see cref="GoldStore.Add"/> commit. The coins arriving in a frame commit their shares to the
/// stored-settings file together, as in the game, so the flight is measured on the SQLite store in a
/// temporary folder, and once more on the in-memory store. A first run warms the code up.
/// </summary>
sealed class CoinsBenchmark : IBenchmark
{
    public string Name => "coins";
    public string Description => "coin shower of 50 coins: flight frame p99 and bytes per frame against a stage frame, GoldStore.Add commit";

    const float Dt = 1f / 60f;
    const int Showers = 30;
    const int StillFrames = 1500;
    const int Amount = 2_600;

    public void Run(string[] args)
    {
        var data = Directory.CreateTempSubdirectory("stillshot-coins-bench");
        try
        {
            // a first run warms the game's code up (tiered compilation) for the runs that count
            Measure(new MemorySettingsStore());
            var memory = Measure(new MemorySettingsStore());
            var disk = Measure(new SqliteSettingsStore(SettingsPaths.DatabasePath(data.FullName)));
            if (disk == null || memory == null) return;

            Program.Figure("showers measured", Showers);
            Program.Figure("coins per shower", disk.coins);
            Program.Figure("flight frames per shower", disk.flightFrames);
            Program.Figure("stage frame without coins: mean ms", disk.still.mean);
            Program.Figure("stage frame without coins: p99 ms", disk.still.p99);
            Program.Figure("stage frame without coins: bytes allocated per frame", disk.still.bytes);
            Program.Figure("FlyCoins call (spawns the 50 coins, commits the ledger) median ms", disk.startMs);
            Program.Figure("flight frame: mean ms", disk.flight.mean);
            Program.Figure("flight frame: p99 ms", disk.flight.p99);
            Program.Figure("flight frame: bytes allocated per frame", disk.flight.bytes);
            Program.Figure("in-memory store: flight frame mean ms", memory.flight.mean);
            Program.Figure("in-memory store: flight frame p99 ms", memory.flight.p99);
            Program.Figure("in-memory store: per-frame overhead p99 ms", memory.flight.p99 - memory.still.p99);
            Program.Figure("in-memory store: flight bytes allocated per frame", memory.flight.bytes);
            Program.Figure("GoldStore.Add commit median us", disk.addMedianUs);
            Program.Figure("GoldStore.Add commit p99 us", disk.addP99Us);
            Program.Figure("a frame's arrivals: commit without waiting for the disk, median us", disk.moveMedianUs);
            Program.Figure("per-frame overhead of a flying shower: mean ms", disk.flight.mean - disk.still.mean);
            Program.Figure("per-frame overhead of a flying shower: p99 ms", disk.flight.p99 - disk.still.p99);
        }
        finally
        {
            data.Delete(true);
        }
    }

    sealed record Frames(double mean, double p99, double bytes);

    sealed record Result(Frames still, Frames flight, double flightFrames, int coins, double startMs, double addMedianUs, double addP99Us, double moveMedianUs);

    static Result? Measure(ISettingsStore settings)
    {
        using var host = new HeadlessHost(new EngineOptions { content = StillshotContent.Create(), settings = settings }, Dt);
        host.StartAt(0);
        if (!host.RunUntil(() => Wallet.Get() != null && StageBehaviour.Get() != null && CPointer.bEnable
                                 && World.FindAll<SceneChangerBehaviour>(true).Count == 0, 600))
        {
            Console.WriteLine("coins: the game never reached its first stage");
            return null;
        }
        var canvas = CTransformUtility.GetCanvas()!.Transform()!;
        var from = canvas.TransformPoint(new Vector3(0f, -500f, 0f));
        var coins = new List<TakeItem>();
        bool Flying()
        {
            for (int i = 0; i < coins.Count; i++)
                if (coins[i]) return true;
            return false;
        }

        // warm up: the code of a shower and of the stage frames, the lists' sizes
        for (int i = 0; i < 3; i++)
        {
            GoldStore.FlyCoins(from, Amount);
            World.FindAll(false, coins);
            host.RunUntil(() => !Flying(), 400);
            coins.Clear();
        }
        host.Run(300);

        var still = Time(host, StillFrames);

        var flightTimes = new List<double>(Showers * 100);
        var starts = new List<double>();
        long flightBytes = 0;
        int flightFrames = 0, perShower = 0;
        for (int s = 0; s < Showers; s++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long t0 = Program.Now();
            GoldStore.FlyCoins(from, Amount);
            starts.Add(Program.Ms(t0, Program.Now()));
            coins.Clear();
            World.FindAll(false, coins);
            perShower = coins.Count;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            int frames = 0;
            while (Flying() && frames < 400)
            {
                long f0 = Program.Now();
                host.Step();
                flightTimes.Add(Program.Ms(f0, Program.Now()));
                frames++;
            }
            flightBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            flightFrames += frames;
            host.Run(30);
        }
        flightTimes.Sort();
        starts.Sort();
        var flight = new Frames(flightTimes.Average(), Program.Percentile(flightTimes, 0.99), flightBytes / (double)flightFrames);

        var adds = new List<double>();
        for (int i = 0; i < 400; i++)
        {
            long a0 = Program.Now();
            GoldStore.Add(1);
            adds.Add(Program.Ms(a0, Program.Now()) * 1000.0);
        }
        adds.Sort();
        // the commit of one frame's arrivals: two keys, not waiting for the disk
        var moves = new List<double>();
        var move = new SettingsBatch();
        for (int i = 0; i < 400; i++)
        {
            move.Clear();
            move.SetInt("Bench.Gold", i).SetInt("Bench.Pending", 1_000 - i);
            move.durable = false;
            long m0 = Program.Now();
            StoredSettings.Commit(move);
            moves.Add(Program.Ms(m0, Program.Now()) * 1000.0);
        }
        moves.Sort();
        return new Result(still, flight, flightFrames / (double)Showers, perShower, Program.Percentile(starts, 0.5),
            Program.Percentile(adds, 0.5), Program.Percentile(adds, 0.99), Program.Percentile(moves, 0.5));
    }

    static Frames Time(HeadlessHost host, int frames)
    {
        var times = new List<double>(frames);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long f0 = Program.Now();
            host.Step();
            times.Add(Program.Ms(f0, Program.Now()));
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        times.Sort();
        return new Frames(times.Average(), Program.Percentile(times, 0.99), bytes / (double)frames);
    }
}
