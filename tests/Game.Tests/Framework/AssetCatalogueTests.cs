/*
 * Checks how the asset catalogue reads its XML text, looks entries up and keeps the player's
 * choices in the stored settings. The catalogue is a component, so each test opens a TestWorld
 * first, then makes the component and calls Parse before asking anything of it. The tests on the
 * authored file state its counts, ids, prices and unlock values outright and must follow that file
 * when it is edited. The last test parses small inline text to pin down the matching rules.
 */
namespace Stillshot.Tests.Framework;

public class AssetCatalogueTests
{
    /// <summary>
    /// Read from disk again at each use; the file has to be copied to StreamingAssets beside the
    /// test binaries or the tests throw here.
    /// </summary>
    static string CatalogueFile => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", CAssets.FileName));

    static CAssets NewCatalogue() => new SceneObject("Assets", typeof(CAssets)).GetComponent<CAssets>()!;

    [Fact]
    public void TheAuthoredCatalogueParsesOnceEvenWhenParsedTwice()
    {
        using var w = new TestWorld();
        var assets = NewCatalogue();
        assets.Parse(CatalogueFile);
        assets.Parse(CatalogueFile);

        // NOTHING works as no filter: 9 is the sum of the 4 rifles, 2 specials and 3 scopes below.
        // Had the second Parse appended its entries, this would be 18.
        Assert.Equal(9, assets.Count(eAsset.NOTHING));
        Assert.Equal(new[] { 4, 2, 3 }, new[] { assets.Count(eAsset.RIFLE), assets.Count(eAsset.SPECIAL), assets.Count(eAsset.SCOPE) });
        Assert.Equal(9, assets.all.Select(a => a.id).Distinct().Count());
        // categories and kinds are independent: the fourth sniper is a scope
        Assert.Equal("Iron", assets.Get(3, eWeapon.SNIPER)!.id);
        Assert.Equal(eAsset.SCOPE, assets.Get(3, eWeapon.SNIPER)!.type);
        // There are only three scopes, so index 4 cannot be a position among them; GetIndex counts
        // over a wider list.
        Assert.Equal(4, assets.GetIndex(assets.Find("Hawkeye")));
        Assert.Equal("Weapons/Scopes/Hawkeye", CAssets.GetPath(assets.Find("Hawkeye")));
        Assert.Equal(1500, assets.Find("Longbow")!.price);
        // The four rifles take indices 0 to 3, so 4 is the first one out of range and gives null,
        // not an exception.
        Assert.Null(assets.Get(4, eAsset.RIFLE));
    }

    [Fact]
    public void TheCurrentRifleFallsBackToTheFirstAndIsStored()
    {
        using var w = new TestWorld();
        var assets = NewCatalogue();
        assets.Parse(CatalogueFile);
        // No entry has this id, so the lookup has to fall back. The scope's id below does exist
        // and must survive.
        StoredSettings.SetString(CAssets.RifleKey, "Retired");
        StoredSettings.SetString(CAssets.ScopeKey, "Hawkeye");

        Assert.Equal("Marksman", assets.GetCurrentRifle()!.id);
        // Asking for the rifle also writes: the fallback's id replaces the stale one in the
        // settings.
        Assert.Equal("Marksman", StoredSettings.GetString(CAssets.RifleKey));
        Assert.Equal("Hawkeye", assets.GetCurrentScope()!.id);
        assets.Purchase(assets.Find("Heron"));
        Assert.Equal(1, StoredSettings.GetInt(CAssets.PurchasePrefix + "Heron"));
    }

    [Theory]
    [InlineData("Longbow", "Longbow")]   // a stored rifle that is still in the file is restored
    [InlineData("Retired", "Marksman")]  // one that is not falls back to the first rifle
    [InlineData(null, "Marksman")]       // so does no stored choice at all
    public void TheStoredRifleIsRestoredAndAChosenScopeIsStored(string? stored, string rifle)
    {
        using var w = new TestWorld();
        var assets = NewCatalogue();
        assets.Parse(CatalogueFile);
        // For the null case the key is left unset, which is a different state from an unknown id.
        if (stored != null) StoredSettings.SetString(CAssets.RifleKey, stored);

        Assert.Equal(rifle, assets.GetCurrentRifle()!.id);
        Assert.Equal(rifle, StoredSettings.GetString(CAssets.RifleKey));

        // With three scopes the last differs from the first, so falling back to the first entry
        // could not pass for a stored choice.
        var scope = assets.GetScopes()[^1];
        assets.SetScope(scope);
        Assert.Same(scope, assets.GetCurrentScope());
        Assert.Equal(scope.id, StoredSettings.GetString(CAssets.ScopeKey));
        // the unlock progress comes from the file, entry by entry
        Assert.Equal(new[] { 0, 5, 12, 8 }, assets.GetRifles().Select(a => a.unlock));
    }

    [Fact]
    public void NamesAreMatchedWithoutCaseAndAKindGivenAsAnElementIsNothing()
    {
        using var w = new TestWorld();
        var assets = NewCatalogue();
        // The first entry gives its type as an attribute, in lower case, and an unlock value that
        // is no number, which reads as 0. The second gives its type as an element, which is not
        // looked at.
        assets.Parse("<Assets><asset type='scope'><id>A</id><category>Sniper</category><unlock>x</unlock></asset>"
                     + "<asset><type>RIFLE</type><id>B</id><category>END</category></asset></Assets>");
        Assert.Equal(eAsset.SCOPE, assets.Find("A")!.type);
        Assert.Equal(eWeapon.SNIPER, assets.Find("A")!.category);
        Assert.Equal(0, assets.Find("A")!.unlock);
        Assert.Equal(eAsset.NOTHING, assets.Find("B")!.type);
        Assert.Equal(eWeapon.NOTHING, assets.Find("B")!.category);
        Assert.Equal(2, assets.all.Count);
        Assert.Equal(0, assets.Count(eAsset.RIFLE));
        Assert.Equal(eAsset.NOTHING, CAssets.ToAsset("END"));

        assets.Parse("<Assets><asset>"); // not well-formed: the catalogue stays as it was
        Assert.Equal(2, assets.all.Count);
    }
}
