using Kestrel.Raylib;
using Kestrel.Tests.Rules;

namespace Kestrel.Render.Tests;

/// <summary>The window backend: the engine's public contract only, nothing of the game, the engine's naming rule.</summary>
public class BackendRuleTests
{
    [Fact]
    public void TheWindowBackendKnowsTheEngineButNotTheGameAndFollowsTheNamingRule()
    {
        var backend = typeof(RaylibPlatform).Assembly;
        var referenced = backend.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains("Kestrel.Engine", referenced);
        Assert.DoesNotContain(referenced, n => n!.StartsWith("Stillshot") || n.StartsWith("Quillworks"));
        Assert.Empty(NamingRule.Violations(backend));
    }
}
