/*
 * Runs the one benchmark named on the command line and gives the benchmarks a shared clock,
 * percentile and output format. Main settles the two startup modes before any reflection, then
 * finds the IBenchmark types in this assembly and passes the remaining arguments to the chosen
 * one.
 */
using System.Diagnostics;
using System.Reflection;

namespace Bench;

/// <summary>A named benchmark: prints one "figure: value" line per figure, the headline last.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        // the bare peer of "startup" is timed from its process's start: nothing else runs first
        if (args.Length == 1 && args[0] == "startup-bare") return BareStartup.Run();
        if (args.Length == 1 && args[0] == "startup-fair") return FairStartup.Run();
        // Creates every benchmark, even just to print the help, so each needs a parameterless
        // constructor and should do its work in Run.
        var all = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name)
            .ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench -- NAME");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-14} {b.Description}");
            return args.Length == 0 ? 1 : 0;
        }
        var bench = all.FirstOrDefault(b => b.Name == args[0]);
        if (bench == null)
        {
            Console.Error.WriteLine($"unknown benchmark '{args[0]}'");
            return 1;
        }
        Kestrel.Log.stderrLevel = Kestrel.LogLevel.Warning;
        bench.Run(args[1..]);
        return 0;
    }

    /// <summary>
    /// Rounds to four decimals, so 0.00004 prints as 0.
    /// </summary>
    public static void Figure(string name, double value, string unit = "")
        => Console.WriteLine($"{name}: {value.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture)}{(unit.Length > 0 ? " " + unit : "")}");

    public static double Percentile(List<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        // Nearest rank, on an ascending list: 480 times at 0.99 give index 475; p = 0 gives -1,
        // clamped to 0.
        int i = (int)Math.Ceiling(p * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }

    public static long Now() => Stopwatch.GetTimestamp();
    /// <summary>
    /// Multiplying by 1000.0 first keeps the division from truncating to whole numbers.
    /// </summary>
    public static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
