using Kestrel.Raylib;
using Kestrel.Tests.Rules;

namespace Kestrel.Render.Tests;

/// <summary>The window backend: the engine's public contract only, nothing of the game, the engine's naming rule.</summary>
public class BackendRuleTests
{
    [Fact]
    public void The_window_backend_knows_the_engine_but_not_the_game_and_follows_the_naming_rule()
    {
        var backend = typeof(RaylibPlatform).Assembly;
        var referenced = backend.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains("Kestrel.Engine", referenced);
        Assert.DoesNotContain(referenced, n => n!.StartsWith("Stillshot") || n.StartsWith("Quillworks"));
        Assert.Empty(NamingRule.Violations(backend));
    }
}
