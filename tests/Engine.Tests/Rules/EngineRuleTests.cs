/*
 * Guards the engine core's independence by inspecting its compiled assembly and its project file.
 * The tests look at referenced assemblies, type namespaces, text literals and member names, so a
 * forbidden dependency fails here even if it compiles.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Kestrel.Tests.Rules;

/// <summary>The engine core stays a core: no window library, nothing of the game, one naming rule.</summary>
public class EngineRuleTests
{
    static readonly Assembly core = typeof(Engine).Assembly;

    /// <summary>Names that only the game (or the window backend) may know.</summary>
    static readonly string[] outsideAssemblies = { "Raylib-cs", "Kestrel.Raylib", "Stillshot", "Stillshot.Game", "Stillshot.Content", "Quillworks.Standard" };

    [Fact]
    public void TheEngineCoreReferencesNeitherTheWindowLibraryNorTheGame()
    {
        // The compiler lists only assemblies the code really uses. The namespace check below also
        // catches outside types compiled straight into the core.
        var referenced = core.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.Empty(referenced.Intersect(outsideAssemblies));
        Assert.DoesNotContain(core.GetTypes(), t => t.Namespace != null && (t.Namespace.StartsWith("Stillshot") || t.Namespace.StartsWith("Quillworks") || t.Namespace.StartsWith("Raylib")));
    }

    [Fact]
    public void TheEngineCoreNamesNothingOfTheGame()
    {
        // every text literal compiled into the engine
        using var pe = new PEReader(File.OpenRead(core.Location));
        var md = pe.GetMetadataReader();
        var literals = new List<string>();
        // The heap of user strings begins with an empty entry at offset 0, so the first literal is
        // at 1. GetNextHandle returns a nil handle after the last one, which ends the loop.
        var handle = MetadataTokens.UserStringHandle(1);
        while (!handle.IsNil)
        {
            literals.Add(md.GetUserString(handle));
            handle = md.GetNextHandle(handle);
        }
        // Without this, a walk that found nothing would let the checks below pass.
        Assert.NotEmpty(literals);
        string[] gameLayers = { "Field", "Finish", "Target", "Hurdle" };
        // Layer names are compared whole, since a word like "Target" may well occur inside a
        // longer engine message.
        Assert.DoesNotContain(literals, s => gameLayers.Contains(s));
        Assert.DoesNotContain(literals, s => s.Contains("Stillshot", StringComparison.OrdinalIgnoreCase) || s.Contains("Custom/") || s.Contains("Gray Default") || s.Contains("DejaVu"));

        // and the engine's build copies nothing out of the game's content folder
        var project = File.ReadAllText(Path.Combine(RepositoryRoot(), "engine", "Kestrel.Engine", "Kestrel.Engine.csproj"));
        // Backslashes are turned into slashes first, so either way of writing the path is found.
        Assert.DoesNotContain("content/", project.Replace('\\', '/'));
        Assert.DoesNotContain("InternalsVisibleTo Include=\"Kestrel.Raylib\"", project);
    }

    [Fact]
    public void TheEngineCoreFollowsOneNamingRule()
    {
        Assert.Empty(NamingRule.Violations(core));
    }

    static string RepositoryRoot()
    {
        // Climbs from the test's output folder until a folder holds the solution file. Parent is
        // null above the drive's root, which ends the search with the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Stillshot.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root (Stillshot.slnx) is not above the test folder");
    }
}
