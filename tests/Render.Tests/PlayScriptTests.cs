using System.Diagnostics;

namespace Kestrel.Render.Tests;

/// <summary>
/// ./play.sh deciding whether to build: run in a copy of the script over a small fake tree, with a
/// stand-in `dotnet` (and `dpkg`) first on PATH that only note what they were asked to do.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class PlayScriptTests
{
    static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Stillshot.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root (Stillshot.slnx) is not above the test folder");
    }

    const string FakeDotnet = """
        #!/usr/bin/env bash
        here="$(cd "$(dirname "$0")/.." && pwd)"
        case "$1" in
          --version) echo 10.0.100 ;;
          build) mkdir -p "$here/app/bin/Release/net10.0" && touch "$here/app/bin/Release/net10.0/Stillshot.dll"; echo build >> "$here/calls" ;;
          *) echo run >> "$here/calls" ;;
        esac
        """;

    static string MakeTree()
    {
        var dir = Directory.CreateTempSubdirectory("stillshot-play").FullName;
        File.Copy(Path.Combine(RepositoryRoot(), "play.sh"), Path.Combine(dir, "play.sh"));
        foreach (var folder in new[] { "engine", "services", "game", "content", "app" })
        {
            Directory.CreateDirectory(Path.Combine(dir, folder));
            File.WriteAllText(Path.Combine(dir, folder, "Source.cs"), "// a source file\n");
        }
        var tools = Directory.CreateDirectory(Path.Combine(dir, "tools")).FullName;
        File.WriteAllText(Path.Combine(tools, "dotnet"), FakeDotnet.Replace("\r", ""));
        File.WriteAllText(Path.Combine(tools, "dpkg"), "#!/usr/bin/env bash\nexit 0\n");
        foreach (var tool in new[] { "dotnet", "dpkg" })
            File.SetUnixFileMode(Path.Combine(tools, tool), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return dir;
    }

    /// <summary>Runs ./play.sh in the tree and answers what the stand-in dotnet was asked, in order.</summary>
    static string Play(string dir)
    {
        var calls = Path.Combine(dir, "calls");
        File.Delete(calls);
        var psi = new ProcessStartInfo("bash", [Path.Combine(dir, "play.sh")]) { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["PATH"] = Path.Combine(dir, "tools") + ":" + Environment.GetEnvironmentVariable("PATH");
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, err);
        return string.Join(" ", File.ReadAllLines(calls));
    }

    [Fact]
    public void PlayBuildsOnlyWhenASourceFileChangedAppearedOrWentAway()
    {
        var dir = MakeTree();
        try
        {
            Assert.Equal("build run", Play(dir)); // the first start builds
            Assert.Equal("run", Play(dir));
            // a changed file (written after the last build)
            Thread.Sleep(20);
            File.WriteAllText(Path.Combine(dir, "game", "Source.cs"), "// a source file, changed\n");
            Assert.Equal("build run", Play(dir));
            Assert.Equal("run", Play(dir));
            // a new file with an old date, as a checkout or a copy can leave it
            var added = Path.Combine(dir, "content", "Added.cs");
            File.WriteAllText(added, "// added\n");
            File.SetLastWriteTimeUtc(added, DateTime.UtcNow.AddDays(-30));
            Assert.Equal("build run", Play(dir));
            // a removed file
            File.Delete(Path.Combine(dir, "engine", "Source.cs"));
            Assert.Equal("build run", Play(dir));
            Assert.Equal("run", Play(dir));
        }
        finally { Directory.Delete(dir, true); }
    }
}
