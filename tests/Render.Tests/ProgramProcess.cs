using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kestrel.Render.Tests;

/// <summary>The desktop program started as a child process, as a person starts it; optionally as a normal (not root) user.</summary>
static class ProgramProcess
{
    /// <summary>The account a root test run switches to for permission cases ("nobody").</summary>
    public const int NormalUserId = 65534;

    [DllImport("libc")] static extern uint geteuid();

    public static bool IsRoot => OperatingSystem.IsLinux() && geteuid() == 0;

    /// <summary>
    /// How the program starts: "dotnet Stillshot.dll ARGS" in <paramref name="workDir"/>; with
    /// <paramref name="asNormalUser"/> under a root test run through setpriv as <see cref="NormalUserId"/>
    /// (root reads and writes files whatever their mode, so permission faults need a normal account).
    /// </summary>
    public static ProcessStartInfo StartInfo(string workDir, bool asNormalUser, IDictionary<string, string>? environment, params string[] args)
    {
        ProcessStartInfo psi;
        if (asNormalUser && IsRoot)
        {
            psi = new ProcessStartInfo("setpriv");
            foreach (var a in new[] { $"--reuid={NormalUserId}", $"--regid={NormalUserId}", "--clear-groups", "--", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi = new ProcessStartInfo("dotnet");
        psi.WorkingDirectory = workDir;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Stillshot.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        return psi;
    }

    /// <summary>Runs the program to its end (at most a minute); <paramref name="meanwhile"/> runs while it does.</summary>
    public static (int code, string stdout, string stderr) Run(ProcessStartInfo psi, Action<Process>? meanwhile = null)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try { meanwhile?.Invoke(p); }
        catch
        {
            if (!p.HasExited) p.Kill(true);
            throw;
        }
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            throw new TimeoutException("the program did not exit: " + stderr.Result);
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Runs the program as root runs it (or as the user running the tests).</summary>
    public static (int code, string output) Run(string workDir, params string[] args)
    {
        var (code, stdout, stderr) = Run(StartInfo(workDir, false, null, args));
        return (code, stdout + stderr);
    }

    /// <summary>True when a program is on PATH.</summary>
    public static bool OnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, name)));
}

/// <summary>
/// A scratch folder that the normal user of <see cref="ProgramProcess"/> may use (mode 777), and
/// that is removed with everything in it, whatever modes the test gave its files.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
sealed class OpenScratch : IDisposable
{
    public readonly string path;

    public OpenScratch()
    {
        path = Directory.CreateTempSubdirectory("stillshot-env-").FullName;
        Open(path);
    }

    public string this[string name] => Path.Combine(path, name);

    /// <summary>The program's environment: home and cache folders inside the scratch folder.</summary>
    public Dictionary<string, string> Environment => new()
    {
        ["HOME"] = path,
        ["XDG_CACHE_HOME"] = Path.Combine(path, "cache"),
        ["XDG_DATA_HOME"] = Path.Combine(path, "share"),
    };

    public static void Open(string folder) => File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);

    public void Dispose()
    {
        try
        {
            foreach (var d in Directory.EnumerateDirectories(path, "*", SearchOption.AllDirectories).Prepend(path)) Open(d);
            Directory.Delete(path, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>A private X server started for one test (with options the shared display lacks), stopped with it.</summary>
sealed class PrivateXServer : IDisposable
{
    readonly Process process;
    public readonly string display;

    public PrivateXServer(params string[] options)
    {
        // the server picks a free display number and writes it once it takes clients
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp" }.Concat(options)) psi.ArgumentList.Add(a);
        process = Process.Start(psi)!;
        _ = process.StandardError.ReadToEndAsync();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        display = ":" + line.Result.Trim();
    }

    public void Dispose()
    {
        try { if (!process.HasExited) { process.Kill(); process.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}

/// <summary>Why a test that starts programs of its own (Xvfb, xdotool) cannot run here; null when it can.</summary>
static class Needs
{
    public static string? Missing(bool display, string[] programs)
    {
        // CI sets KESTREL_REQUIRE_DISPLAY: there a missing program fails the test instead of skipping it
        if (System.Environment.GetEnvironmentVariable("KESTREL_REQUIRE_DISPLAY") == "1") return null;
        if (display && !Kestrel.Raylib.DisplayCheck.IsUsable(out var reason)) return "needs an X display, skipped: " + reason;
        var missing = programs.Where(p => !ProgramProcess.OnPath(p)).ToArray();
        return missing.Length > 0 ? "needs " + string.Join(" and ", missing) + ", skipped" : null;
    }
}

/// <summary>A test that starts programs of its own; skipped with the reason when one (or the display it asks for) is missing.</summary>
public sealed class NeedsFactAttribute : FactAttribute
{
    public NeedsFactAttribute(bool display, params string[] programs) { Skip = Needs.Missing(display, programs)!; }
}

/// <summary>The theory form of <see cref="NeedsFactAttribute"/>.</summary>
public sealed class NeedsTheoryAttribute : TheoryAttribute
{
    public NeedsTheoryAttribute(bool display, params string[] programs) { Skip = Needs.Missing(display, programs)!; }
}
