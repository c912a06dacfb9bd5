/*
 * Starts the real program as a child process in a scratch folder, with one thing about its
 * surroundings spoiled, and judges it from outside by exit code, stdout, stderr, the log and the
 * files left behind. ProgramProcess.StartInfo sets up the run and ProgramProcess.Run returns the
 * code and both outputs; where a test must act on the live process, it passes a callback that
 * waits for readiness, acts, then waits for the exit. NoCrash screens the result first in all
 * tests but the cache folder one. Expected exit codes are 0 for a normal end, 1 for a failed
 * screenshot and 3 for a refused window.
 */
using System.Diagnostics;

namespace Kestrel.Render.Tests;

/// <summary>
/// The program on a machine that is not as it should be: folders it may not write, a save it may
/// not read, displays without OpenGL, a window destroyed by another program. Each ends in the game
/// running or one clear sentence, never a stack trace or a crash. Permission cases run as a normal
/// user (root may write anything).
/// </summary>
[Collection("Display")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class BadEnvironmentTests
{
    /// <summary>
    /// Looks for the marks of a .NET crash: the unhandled exception banner, the indented "at" of
    /// stack trace lines, and exit codes of 128 plus a signal number, 134 for an abort (6) and 139
    /// for a segmentation fault (11). Other non-zero codes pass here, so callers check the exact
    /// code themselves.
    /// </summary>
    static void NoCrash(int code, string stderr)
    {
        Assert.DoesNotContain("Unhandled exception", stderr);
        Assert.DoesNotContain("   at ", stderr);
        Assert.NotEqual(134, code);
        Assert.NotEqual(139, code);
    }

    /// <summary>
    /// Each name selects a case of the switch in the test below. A name added here without a case
    /// there would leave the folder ordinary, and no warning would be expected from the program.
    /// </summary>
    public static TheoryData<string> UnwritableLogs => new() { "log-is-a-folder", "read-only-log", "read-only-folder", "folder-cannot-be-made" };

    [Theory, MemberData(nameof(UnwritableLogs))]
    public void AnUnwritableLogGoesToStderrWithOneWarningAndTheGameRuns(string kind)
    {
        using var scratch = new OpenScratch();
        var data = scratch["data"];
        Directory.CreateDirectory(data);
        OpenScratch.Open(data);
        var log = Path.Combine(data, "stillshot.log");
        // The cases block the log at different points: a folder sits at the file's path, the file
        // denies writing, the folder denies new entries, or the data folder itself cannot be
        // created.
        switch (kind)
        {
            case "log-is-a-folder": Directory.CreateDirectory(log); break;
            // The earlier text is a marker, compared after the run to show that the file was
            // neither emptied nor added to.
            case "read-only-log": File.WriteAllText(log, "earlier lines\n"); File.SetUnixFileMode(log, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead); break;
            // The bits are r-x for owner, group and others: the folder can be entered and listed,
            // but nothing can be created in it.
            case "read-only-folder": File.SetUnixFileMode(data, (UnixFileMode)0b101_101_101); break;
            // Order matters: the outer folder is locked before data is pointed at the missing
            // inner one. The log path is then rebuilt, because the expected warning names it.
            case "folder-cannot-be-made": File.SetUnixFileMode(data, (UnixFileMode)0b101_101_101); data = Path.Combine(data, "inner"); log = Path.Combine(data, "stillshot.log"); break;
        }

        var (code, stdout, stderr) = ProgramProcess.Run(ProgramProcess.StartInfo(scratch.path, asNormalUser: true, scratch.Environment, "--headless", "--frames", "5", "--data-dir", data));
        NoCrash(code, stderr);
        Assert.True(code == 0, stderr);
        Assert.Contains("5 frames run headless", stdout);
        // one warning naming the file and the reason, then the log itself on stderr
        var warning = Assert.Single(stderr.Split('\n'), l => l.Contains("warning: the log file"));
        Assert.Contains($"'{log}' cannot be written (", warning);
        Assert.Contains("the log goes to stderr instead", warning);
        // This line belongs to the log, so finding it on stderr shows that the log's contents
        // really were redirected, not just announced.
        Assert.Contains("Data folder: " + data, stderr);
        if (kind == "read-only-log") Assert.Equal("earlier lines\n", File.ReadAllText(log));
        // Only in these two cases is the folder itself closed to new files, so the settings store
        // fails along with the log. In the other two just the log's own path is blocked.
        if (kind is "read-only-folder" or "folder-cannot-be-made")
        {
            // the store refuses writes and says so; nothing was written into the folder
            Assert.Contains("will not be saved this session", stderr);
            Assert.False(File.Exists(Path.Combine(data, "settings.db")));
        }
    }

    [Fact]
    public void ASaveThisAccountMayNotReadIsLeftInPlaceAndTheRunDoesNotSave()
    {
        using var scratch = new OpenScratch();
        var data = scratch["data"];
        Directory.CreateDirectory(data);
        OpenScratch.Open(data);
        var db = Path.Combine(data, "settings.db");
        // The using block closes the store before the bytes are read, so the snapshot is of a
        // finished file and not one still being written.
        using (var store = new SqliteSettingsStore(db)) store.SetInt("StageIndex", 7);
        var before = File.ReadAllBytes(db);
        // With no permission bits even the file's owner is refused; only root gets past, which is
        // why the program runs as a normal user.
        File.SetUnixFileMode(db, UnixFileMode.None);

        var (code, stdout, stderr) = ProgramProcess.Run(ProgramProcess.StartInfo(scratch.path, asNormalUser: true, scratch.Environment, "--headless", "--frames", "5", "--data-dir", data));
        NoCrash(code, stderr);
        Assert.True(code == 0, stderr);
        Assert.Contains("5 frames run headless", stdout);
        // not damage: the file stays where it is, as it was, and nothing was started beside it
        Assert.Equal(new[] { "settings.db", "stillshot.log" }, Directory.GetFiles(data).Select(Path.GetFileName).Order());
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(db));
        // Equal bytes rule out a rewrite or a fresh store put in the file's place, which the name
        // and mode alone would not show.
        Assert.Equal(before, File.ReadAllBytes(db));
        Assert.Contains($"Stored settings: cannot open '{db}'", stderr);
        Assert.Contains("permission denied", stderr);
        Assert.Contains("The file is left as it is; settings will not be saved this session.", stderr);
        // A refused read must not be reported as corruption, which would tell the player that the
        // progress is lost.
        Assert.DoesNotContain("damaged", stderr);
        // the progress is all there once the account may read the file again
        File.SetUnixFileMode(db, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        using (var store = new SqliteSettingsStore(db)) Assert.Equal(7, store.GetInt("StageIndex"));
    }

    /// <summary>
    /// Each row holds a label for failure messages, the X server's options and the reason the
    /// program must give. The first server has 24-bit colour but GLX switched off; the second
    /// offers only 8-bit depth.
    /// </summary>
    public static TheoryData<string, string[], string> DisplaysWithoutOpenGL => new()
    {
        { "no GLX", new[] { "+extension", "RANDR", "-extension", "GLX", "-screen", "0", "640x480x24" }, "lacks the GLX extension" },
        { "8-bit", new[] { "-screen", "0", "640x480x8" }, "no true-colour visual" },
    };

    [NeedsTheory(false, "Xvfb"), MemberData(nameof(DisplaysWithoutOpenGL))]
    public void ADisplayWithoutOpenGLIsRefusedBeforeTheWindowOpens(string kind, string[] serverOptions, string reason)
    {
        using var scratch = new OpenScratch();
        using var server = new PrivateXServer(serverOptions);
        var env = scratch.Environment;
        // Points the program at the private server, so the result does not depend on the display
        // the tests run under.
        env["DISPLAY"] = server.display;
        var (code, stdout, stderr) = ProgramProcess.Run(ProgramProcess.StartInfo(scratch.path, false, env, "--frames", "5", "--data-dir", "data"));
        NoCrash(code, stderr);
        Assert.True(code == 3, $"{kind}: exit {code}\n{stdout}{stderr}");
        // Takes exactly one non-empty line on stderr, so an extra log line or a second message
        // fails the test as surely as a stack trace.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Stillshot: Cannot open a window: the X display '{server.display}'", line);
        Assert.Contains(reason, line);
        Assert.Contains("--headless", line);
        // The relative data folder resolves inside the scratch folder, and the refusal must reach
        // the log there as well as stderr.
        Assert.Contains("Window refused: ", File.ReadAllText(Path.Combine(scratch.path, "data", "stillshot.log")));
    }

    /// <summary>The program's window, once it is mapped (its process id is on it).</summary>
    static string WindowOf(Process p)
    {
        // Polls for up to 30 s and gives up early if the program exits. Both ways out lead to the
        // same exception below.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until && !p.HasExited)
        {
            var find = Process.Start(new ProcessStartInfo("xdotool", $"search --onlyvisible --pid {p.Id}") { RedirectStandardOutput = true, RedirectStandardError = true })!;
            // Output is read to its end before the wait, so the tool cannot block on a full pipe.
            // No match gives an empty list and another try; with several matches the first is
            // used.
            var ids = find.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            find.WaitForExit();
            if (ids.Length > 0) return ids[0];
            Thread.Sleep(100);
        }
        throw new TimeoutException("the program's window did not appear");
    }

    [NeedsTheory(true, "xdotool")]
    [InlineData("windowclose", "another program destroyed it")]          // the window destroyed, the connection kept
    [InlineData("windowkill", "the connection to the X server was cut")] // the program's connection killed
    public void AWindowDestroyedFromOutsideEndsInTheNormalQuit(string how, string reason)
    {
        using var scratch = new OpenScratch();
        var data = Path.Combine(scratch.path, "data");
        var psi = ProgramProcess.StartInfo(scratch.path, false, scratch.Environment, "--data-dir", data);
        // The callback runs while the program is alive. Without a frame limit in the arguments,
        // the lost window is what has to end the run.
        var (code, _, stderr) = ProgramProcess.Run(psi, p =>
        {
            var window = WindowOf(p);
            Thread.Sleep(500); // a few frames in the stage
            using var act = Process.Start("xdotool", $"{how} {window}");
            act.WaitForExit();
            // The limit turns a program that ignores the loss into a clear failure instead of a
            // test that hangs.
            if (!p.WaitForExit(20_000)) throw new TimeoutException("the program kept running after its window was gone");
        });
        NoCrash(code, stderr);
        Assert.True(code == 0, stderr);
        Assert.True(stderr.Contains($"The window is gone: {reason}"), stderr);
        var log = File.ReadAllText(Path.Combine(data, "stillshot.log"));
        Assert.Contains("Quit: the window is gone", log);
        // The suffix after the frame count sets this ending apart from a requested quit, whose log
        // line stops at "frames".
        Assert.Matches(@"Quit after \d+ frames: the window was lost", log);
        // the store was closed: its write-ahead files were folded back into the file
        Assert.True(File.Exists(Path.Combine(data, "settings.db")));
        // SQLite removes its -wal and -shm files when the last connection closes cleanly, so a
        // leftover means the process ended without closing the store.
        Assert.False(File.Exists(Path.Combine(data, "settings.db-wal")), "the store was left open");
        Assert.False(File.Exists(Path.Combine(data, "settings.db-shm")), "the store was left open");
    }

    /// <summary>
    /// Calls the C library's kill, which returns 0 once the signal is sent. Process.Kill would not
    /// do, since on Unix it sends SIGKILL, which a program cannot catch and so cannot answer with
    /// its quit steps.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")] static extern int SendSignal(int pid, int signal);

    [NeedsFact(true, "xdotool")]
    public void ATerminateSignalClosesTheWindowThePoliteWayAndTheLogSaysSo()
    {
        using var scratch = new OpenScratch();
        var data = Path.Combine(scratch.path, "data");
        var (code, _, stderr) = ProgramProcess.Run(ProgramProcess.StartInfo(scratch.path, false, scratch.Environment, "--data-dir", data), p =>
        {
            // The id is not needed; the call only waits until the window is visible, so that the
            // signal meets a running window and not a program still starting.
            WindowOf(p);
            Thread.Sleep(300);
            Assert.Equal(0, SendSignal(p.Id, 15));
            if (!p.WaitForExit(20_000)) throw new TimeoutException("the program kept running after SIGTERM");
        });
        NoCrash(code, stderr);
        Assert.True(code == 0, stderr);
        var log = File.ReadAllText(Path.Combine(data, "stillshot.log"));
        Assert.Contains("Signal SIGTERM: closing the window", log);
        Assert.Contains("Quit requested: the window was closed", log);
        // Requiring the line to end right after "frames" rejects the ": the window was lost"
        // ending: a signal must count as an ordinary close.
        Assert.Matches(@"Quit after \d+ frames\r?\n", log);
        Assert.False(File.Exists(Path.Combine(data, "settings.db-wal")), "the store was left open");
    }

    // SIGTERM only: a test run started in the background inherits SIGINT ignored, and so does the program
    [Fact]
    public void ATerminateSignalEndsAHeadlessRunThroughItsQuitSteps()
    {
        const int signal = 15;
        const string name = "SIGTERM";
        using var scratch = new OpenScratch();
        var data = Path.Combine(scratch.path, "data");
        // Serves twice: its appearance tells that the store is open, and its absence after the run
        // that the store was closed.
        var wal = Path.Combine(data, "settings.db-wal");
        // The frame count is set so high that the signal, not the count, is meant to end the run.
        var (code, stdout, stderr) = ProgramProcess.Run(ProgramProcess.StartInfo(scratch.path, false, scratch.Environment, "--headless", "--frames", "100000000", "--data-dir", data), p =>
        {
            // the store is open and written once its write-ahead file is there
            var until = DateTime.UtcNow.AddSeconds(30);
            while (!File.Exists(wal) && !p.HasExited && DateTime.UtcNow < until) Thread.Sleep(50);
            // Reached when the file appears, the program exits or 30 s pass; only the first may go
            // on, since a signal sent sooner could miss the quit steps under test.
            Assert.True(File.Exists(wal), "the run did not open its store");
            Assert.Equal(0, SendSignal(p.Id, signal));
            if (!p.WaitForExit(20_000)) throw new TimeoutException($"the headless run kept running after {name}");
        });
        NoCrash(code, stderr);
        Assert.True(code == 0, $"exit {code}\n{stderr}");
        // The usual summary still appears on stdout, with however many frames were done, so the
        // run left through its normal end.
        Assert.Matches(@"Stillshot: \d+ frames run headless", stdout);
        var log = File.ReadAllText(Path.Combine(data, "stillshot.log"));
        Assert.Contains($"Signal {name}: ending the headless run", log);
        Assert.Matches(@"Quit after \d+ frames\r?\n", log);
        Assert.False(File.Exists(wal), "the store was left open");
    }

    [DisplayFact]
    public void AScreenshotThatCannotBeWrittenFailsTheRun()
    {
        using var scratch = new OpenScratch();
        File.WriteAllText(scratch["a-file"], "");
        var target = Path.Combine(scratch["a-file"], "shot.png"); // under a file: no account can write it
        var (code, stdout, stderr) = ProgramProcess.Run(ProgramProcess.StartInfo(scratch.path, false, scratch.Environment, "--screenshot", target, "--frames", "3", "--data-dir", "data"));
        NoCrash(code, stderr);
        // Failing to write the picture is an error of its own: the frames ran, yet the exit code
        // must tell a calling script that no file was made.
        Assert.True(code == 1, $"exit {code}\n{stdout}{stderr}");
        Assert.Contains($"Stillshot: the screenshot '{target}' could not be written:", stderr);
        // Guards against a success message printed alongside the failure.
        Assert.DoesNotContain("wrote", stdout);
    }

    [Fact]
    public void TheCacheFolderIsThePlayersOwnAndIsMadeAtStart()
    {
        using var scratch = new OpenScratch();
        var (code, stdout, stderr) = ProgramProcess.Run(ProgramProcess.StartInfo(scratch.path, false, scratch.Environment, "--headless", "--frames", "3", "--data-dir", "data"));
        Assert.True(code == 0, stderr);
        // The first run keeps the scratch environment's XDG_CACHE_HOME, which leads to the cache
        // folder inside the scratch folder.
        var cache = Path.Combine(scratch.path, "cache", "stillshot");
        Assert.True(Directory.Exists(cache));
        Assert.Contains("cache folder: " + cache, File.ReadAllText(Path.Combine(scratch.path, "data", "stillshot.log")));
        // without XDG_CACHE_HOME it is the one under the home folder
        var env = scratch.Environment;
        env.Remove("XDG_CACHE_HOME");
        var psi = ProgramProcess.StartInfo(scratch.path, false, env, "--headless", "--frames", "3", "--data-dir", "data2");
        // ProcessStartInfo.Environment begins as a copy of the test process's own variables, so
        // leaving the name out of env does not clear an inherited value. It has to be removed here
        // too, or the fallback would not be tested.
        psi.Environment.Remove("XDG_CACHE_HOME");
        (code, _, stderr) = ProgramProcess.Run(psi);
        Assert.True(code == 0, stderr);
        // The fallback is .cache under the home folder, which for this run is the scratch folder,
        // so the player's real cache is not what gets checked.
        Assert.True(Directory.Exists(Path.Combine(scratch.path, ".cache", "stillshot")));
    }
}
