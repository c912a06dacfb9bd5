/*
 * Checks the lookup between layer names and slots and the bit masks built from names, including
 * what happens when the name table is changed.
 */
namespace Kestrel.Tests.Collisions;

public class LayerTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("UI", 5)]
    [InlineData("Field", 8)]
    [InlineData("Finish", 9)]
    [InlineData("Target", 10)]
    [InlineData("Hurdle", 11)]
    [InlineData("field", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void LayerNamesMapToFixedSlots(string? name, int layer)
    {
        // Lookup is case-sensitive, and an unknown, empty or null name gives -1.
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        if (layer >= 0) Assert.Equal(name, LayerMask.LayerToName(layer));
    }

    [Theory]
    [InlineData(new[] { "Default" }, 1)]
    [InlineData(new[] { "Default", "Field", "Target" }, 1 | 1 << 8 | 1 << 10)]
    [InlineData(new[] { "Nope" }, 0)]
    [InlineData(new[] { "Nope", "UI" }, 1 << 5)]
    [InlineData(new string[0], 0)]
    public void MasksCombineKnownNamesOnly(string[] names, int mask)
    {
        Assert.Equal(mask, LayerMask.GetMask(names));
        // In C# 1 << -1 sets bit 31, so this catches an unknown name's -1 being shifted into the
        // mask.
        Assert.False(new LayerMask(LayerMask.GetMask(names)).Contains(31));
    }

    [Fact]
    public void RenamedTablesAreSeenByLookups()
    {
        // The name table is shared by the whole process, so it is reset even when an assertion
        // fails; otherwise other tests would look up changed names.
        try
        {
            Assert.True(LayerMask.SetLayerName(1, ""));
            Assert.Equal(-1, LayerMask.NameToLayer("TransparentFX"));
            Assert.Equal(0, LayerMask.GetMask("TransparentFX"));
            // Refused because slot 8 already holds "Field".
            Assert.False(LayerMask.SetLayerName(3, "Field")); // a name belongs to one layer
            Assert.True(LayerMask.SetLayerName(3, "Scenery"));
            Assert.Equal(3, LayerMask.NameToLayer("Scenery"));
        }
        finally { LayerMask.ResetLayerNames(); }
        Assert.Equal(1, LayerMask.NameToLayer("TransparentFX"));
        Assert.Equal(-1, LayerMask.NameToLayer("Scenery"));
    }
}
