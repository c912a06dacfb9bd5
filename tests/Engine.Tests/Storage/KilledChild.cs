using System.Diagnostics;
using System.Text;

namespace Kestrel.Tests.Storage;

/// <summary>
/// The child program of a kill test (shared by the engine's and the game's kill tests): started by
/// the dotnet host from next to the test assembly, so that it binds the assemblies under test in
/// this folder; what it prints is gathered as it comes, and it is killed with SIGKILL.
/// </summary>
sealed class KilledChild : IDisposable
{
    readonly Process process;
    readonly Stopwatch started;
    readonly MemoryStream stdout = new();
    readonly List<double> lineMs = new();
    readonly Thread reader;
    readonly Task<string> stderr;
    bool ended;

    /// <summary>The child's program, copied next to this test assembly by the project reference.</summary>
    public static string Dll(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, name + ".dll");
        return File.Exists(path) ? path : throw new FileNotFoundException($"{name} was not copied next to the tests", path);
    }

    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    public static ProcessStartInfo StartInfo(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    public KilledChild(string dll, params string[] args)
    {
        var psi = StartInfo(dll, args);
        started = Stopwatch.StartNew();
        process = Process.Start(psi)!;
        reader = new Thread(Read) { IsBackground = true };
        reader.Start();
        stderr = process.StandardError.ReadToEndAsync();
    }

    void Read()
    {
        var buf = new byte[4096];
        var s = process.StandardOutput.BaseStream;
        int n;
        while ((n = s.Read(buf)) > 0)
        {
            lock (stdout)
            {
                stdout.Write(buf, 0, n);
                for (int i = 0; i < n; i++)
                    if (buf[i] == (byte)'\n') lineMs.Add(started.Elapsed.TotalMilliseconds);
                Monitor.PulseAll(stdout);
            }
        }
        lock (stdout)
        {
            ended = true;
            Monitor.PulseAll(stdout);
        }
    }

    public bool HasExited => process.HasExited;

    /// <summary>Waits until the child has printed <paramref name="count"/> whole lines or closed its output; false when the time ran out first.</summary>
    public bool WaitForLines(int count, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (stdout)
        {
            while (lineMs.Count < count && !ended)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(stdout, left)) return lineMs.Count >= count || ended;
            }
            return true;
        }
    }

    /// <summary>When the child's line <paramref name="index"/> (from 0) ended, in milliseconds from its start.</summary>
    public double LineMs(int index)
    {
        lock (stdout) return lineMs[index];
    }

    /// <summary>
    /// Runs <paramref name="beforeKill"/> (its waits and checks while the child runs) and kills the
    /// child; a check that fails comes back as the child's failure, with its exit code and error output.
    /// </summary>
    public void KillAfter(Action beforeKill)
    {
        try
        {
            beforeKill();
            Kill();
        }
        catch
        {
            Kill();
            throw new Xunit.Sdk.XunitException($"child failed; exit {process.ExitCode}; stderr:\n{stderr.Result}");
        }
    }

    void Kill()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        reader.Join();
    }

    public string Stderr => stderr.Result;

    /// <summary>The whole lines the child printed: a line cut off by the kill was not acknowledged.</summary>
    public string[] Lines
    {
        get
        {
            lock (stdout) return Encoding.ASCII.GetString(stdout.ToArray()).Split('\n')[..^1];
        }
    }

    public void Dispose() => process.Dispose();
}
