using Stillshot.Content;

namespace Stillshot.Tests.Startup;

/// <summary>What the game's content registers with the engine at start-up.</summary>
public class ContentRegistrationTests
{
    [Fact]
    public void TheGameCatalogueServesTheGreyUIMaterial()
    {
        using var w = new TestWorld(StillshotContent.Create());
        var gray = Resources.Load<Material>("Materials/UI/UI - Gray Default");
        Assert.NotNull(gray);
        Assert.Equal("UI - Gray Default", gray!.name);
        Assert.Equal("UI/Grayscale", gray.shader.name);
        // a button turned grey draws with a copy, which keeps the name and the grey shader
        var copy = new Material(gray);
        Assert.Equal(("UI - Gray Default", "UI/Grayscale"), (copy.name, copy.shader.name));
    }

    [Fact]
    public void TheGameRegistersItsLayersShadersAndFontWithTheEngine()
    {
        GameSetup.Register();
        Assert.Equal(new[] { 8, 9, 10, 11 }, new[] { "Field", "Finish", "Target", "Hurdle" }.Select(n => LayerMask.NameToLayer(n)));
        foreach (var name in new[] { "Custom/Whiteout", "Custom/Grayscale" })
            Assert.False(string.IsNullOrEmpty(Shader.Find(name)!.fragmentSource));
        Assert.True(File.Exists(Font.defaultFontPath));
        Assert.NotNull(Font.defaultFont);
    }
}
