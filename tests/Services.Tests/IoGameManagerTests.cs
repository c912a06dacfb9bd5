/*
 * Checks how IoGameManager picks names, countries and flags, by feeding it short text lists and a
 * small atlas. Its state is static and partly kept in stored settings, so World resets the class
 * and seeds the random numbers before Manager creates the component. That order matters: stored
 * values have to be in place before the manager exists, since its lists of free names are worked
 * out from them. Shares are checked by drawing many times and comparing counts with ranges around
 * the expected value.
 */
using System.Text.RegularExpressions;

namespace Quillworks.Tests;

/// <summary>The identity service: names drawn without repetition across restarts, weighted countries, flags by name.</summary>
public class IoGameManagerTests
{
    static TextAsset Text(string text) => new("list", text);

    /// <summary>A manager built like a loaded scene: its lists and atlas in place before it is created.</summary>
    static IoGameManager Manager(string make = "", string generated = "", string countries = "", string high = "", SpriteAtlas? atlas = null)
    {
        // The object stays inactive while the lists are assigned, so the manager reads them on
        // activation and not while they are still missing.
        var o = new SceneObject("IoGameManager");
        o.SetActive(false);
        var m = o.AddComponent<IoGameManager>();
        m.EnglishNamesMakeFile = Text(make);
        m.EnglishNamesGeneratedFile = Text(generated);
        m.CountryNamesFile = Text(countries);
        m.CountryNamesHighFile = Text(high);
        m.flagAtlas = atlas;
        o.SetActive(true);
        return m;
    }

    static TestWorld World(ISettingsStore? settings = null, int seed = 7)
    {
        // Static lists outlive a TestWorld, so without this reset one test would begin with the
        // names another had drawn. The fixed seed makes the counted draws repeatable.
        IoGameManager.ResetClassState();
        var w = new TestWorld(settings: settings);
        Rand.Seed(seed);
        return w;
    }

    [Fact]
    public void EveryHandMadeNameIsDrawnOnceBeforeAnyRepeatsAndTheDrawCarriesOnAfterARestart()
    {
        // One store is handed to both worlds. It is all that links them, since World resets the
        // static state in between.
        var settings = new MemorySettingsStore();
        const string make = "Ann\nBob\nCid\nDee\nEdd\n";
        var seen = new List<int>();
        using (World(settings))
        {
            Manager(make);
            for (int i = 0; i < 3; i++)
            {
                // The random number is a position in the free list, while the element found there
                // is the index of a name. AddUsedNameMake takes the index, not the position.
                int index = IoGameManager.UnusedNameMake[Rand.Range(0, IoGameManager.UnusedNameMake.Count)];
                IoGameManager.AddUsedNameMake(index);
                seen.Add(index);
            }
            // The stored form is the drawn indices joined by commas in drawing order, for example
            // 2,0,4.
            Assert.Equal(string.Join(",", seen), IoGameManager.UsedNameMake);
        }
        // a new process with the same stored settings
        using (World(settings, seed: 11))
        {
            Manager(make);
            // Copied first, because AddUsedNameMake changes the free list while the loop below
            // walks through these indices.
            var rest = IoGameManager.UnusedNameMake.ToList();
            Assert.Equal(Enumerable.Range(0, 5).Except(seen).OrderBy(i => i), rest);
            foreach (var i in rest) IoGameManager.AddUsedNameMake(i);
            // every name drawn: the stored list is emptied and every index is free again
            Assert.Equal(new[] { 0, 1, 2, 3, 4 }, IoGameManager.UnusedNameMake);
            Assert.Equal("", IoGameManager.UsedNameMake);
        }
    }

    [Fact]
    public void DrawnNamesNeverRepeatWithinARoundOfTheirList()
    {
        using var w = World();
        var names = new[] { "Ann", "Bob", "Cid", "Dee" };
        // The hand-made list holds only a name that is not among the four, so draws from it, like
        // the generated names, fall out of the count below.
        Manager(make: "Zed", generated: string.Join("\n", names));
        var drawn = new List<string>();
        for (int i = 0; i < 400; i++)
        {
            // Removes an added underscore or number, so Bob_4 and Bob1234 both count as Bob.
            var n = Regex.Replace(IoGameManager.GetRandomName(), "[_0-9]+$", "");
            if (names.Contains(n)) drawn.Add(n);
        }
        Assert.True(drawn.Count >= 100, $"the generated-looking list is drawn about 40 times in 100 ({drawn.Count} of 400)");
        // Cuts the draws into groups of four, each of which must hold all four names in some
        // order. An unfinished group at the end is left out.
        for (int round = 0; round + 4 <= drawn.Count; round += 4)
            Assert.Equal(names.OrderBy(n => n), drawn.Skip(round).Take(4).OrderBy(n => n));
    }

    [Theory]
    [InlineData("3,0", new[] { 1, 2, 4 }, false)]
    [InlineData("", new[] { 0, 1, 2, 3, 4 }, false)]
    [InlineData("3,3,1", new[] { 0, 2, 4 }, false)]            // one stored entry frees one index only
    [InlineData("3,x,,0, 2", new[] { 1, 4 }, true)]           // damaged pieces are dropped, not thrown
    [InlineData("9,-1,4", new[] { 0, 1, 2, 3 }, false)]       // indices outside the list change nothing
    [InlineData("0,1,2,3,4", new[] { 0, 1, 2, 3, 4 }, false)] // all drawn: the draw starts over
    public void TheStoredDrawnIndicesDecideWhichNamesAreStillFree(string stored, int[] free, bool warned)
    {
        using var w = World();
        // Stored before the manager is created, because that is when the free list is worked out
        // from it.
        StoredSettings.SetString(IoGameManager.UsedNameMakeKey, stored);
        Manager("Ann\nBob\nCid\nDee\nEdd");
        Assert.Equal(free, IoGameManager.UnusedNameMake);
        // Only the row with pieces that are not numbers warns. Repeated indices and indices
        // outside the list pass silently.
        Assert.Equal(warned, w.log.Contains("UsedNameMake", LogLevel.Warning));
    }

    [Fact]
    public void NamesAreGeneratedOrDrawnWithTheirSuffixesAndNeverLongerThanElevenCharacters()
    {
        using var w = World();
        // both lists hold one name of nine characters: four digits appended are cut to two
        Manager(make: "Abcdefghi", generated: "Abcdefghi\t(a note in a second cell)");
        // Player and five characters make 11, so a generated name fills the permitted length
        // exactly and can't be mistaken for the nine-letter list name.
        var generated = new Regex("^Player[a-z0-8]{5}$");
        var forms = new Dictionary<string, int> { ["generated"] = 0, ["plain"] = 0, ["underscore"] = 0, ["digits"] = 0 };
        for (int i = 0; i < 2000; i++)
        {
            var name = IoGameManager.GetRandomName();
            Assert.True(name.Length <= IoGameManager.MaxNameLength, name);
            if (generated.IsMatch(name)) forms["generated"]++;
            else if (name == "Abcdefghi") forms["plain"]++;
            else if (Regex.IsMatch(name, "^Abcdefghi_[0-9]$")) forms["underscore"]++;
            else if (Regex.IsMatch(name, "^Abcdefghi[0-9]{2}$")) forms["digits"]++;
            else Assert.Fail("unexpected name " + name);
        }
        // Of 2000 draws about 1000 are generated. The other 1000 split into about 100 with an
        // underscore, 300 with digits and 600 plain; the ranges are wide enough for chance.
        Assert.InRange(forms["generated"], 900, 1100);   // 50 in 100
        Assert.InRange(forms["underscore"], 60, 150);    // 10 in 100 of the other half
        Assert.InRange(forms["digits"], 230, 370);       // 30 in 100 of the other half
        Assert.InRange(forms["plain"], 500, 700);
    }

    [Fact]
    public void AGeneratedNameIsPlayerAndFiveLettersOrDigitsWithoutNine()
    {
        using var w = World();
        var chars = new HashSet<char>();
        // No manager is created, as generating a name uses no list. 500 names give 2500 characters
        // over 35 possible ones, about 71 of each, so an 8 or a z missing by chance is practically
        // ruled out.
        for (int i = 0; i < 500; i++)
        {
            var name = IoGameManager.GenerateRandomName();
            Assert.Equal(11, name.Length);
            Assert.StartsWith("Player", name);
            // Skips the six letters of Player, whose own characters would otherwise enter the set.
            foreach (var c in name[6..]) chars.Add(c);
        }
        Assert.DoesNotContain('9', chars);
        Assert.Contains('8', chars);
        Assert.Contains('z', chars);
    }

    [Fact]
    public void WithEmptyNameListsEveryNameIsAGeneratedOne()
    {
        using var w = World();
        Manager();
        for (int i = 0; i < 200; i++) Assert.Matches("^Player[a-z0-8]{5}$", IoGameManager.GetRandomName());
    }

    [Fact]
    public void CountriesAreThePlayersOwnThreeTimesInTenAFrequentOneSixTimesAndAnotherOnce()
    {
        using var w = World();
        // The stored name stands for the player's own country. Austria is in neither list, so each
        // time it is counted it came from that share.
        StoredSettings.SetString(DeviceManager.CountryNameKey, "Austria");
        Manager(countries: "Brazil\nChile\nDenmark\nEgypt\nFiji\n", high: "Brazil\nChile\nDenmark");
        var counts = new Dictionary<string, int>();
        const int n = 10000;
        for (int i = 0; i < n; i++)
        {
            var c = IoGameManager.GetRandomCountryName();
            counts[c] = counts.GetValueOrDefault(c) + 1;
        }
        Assert.InRange(counts["Austria"], 2800, 3200);
        Assert.InRange(counts["Brazil"] + counts["Chile"] + counts["Denmark"], 5750, 6250);
        // These two are in the full list but not in the frequent one, so they share the remaining
        // tenth, about 1000 of 10000 draws.
        Assert.InRange(counts["Egypt"] + counts["Fiji"], 850, 1150);
        // Exactly six different answers also shows that the newline at the end of the list added
        // no empty country.
        Assert.Equal(6, counts.Count);
    }

    [Theory]
    [InlineData("Brazil\nChile", "Brazil\nChile", new[] { "Brazil", "Chile", "" })]  // every country frequent: the rest-of-the-world draw is empty, never a hang
    [InlineData("Brazil\nChile", "", new[] { "Chile", "Brazil", "" })]               // no frequent list: that share is empty
    [InlineData("", "", new[] { "" })]
    public void ACountryDrawWithMissingListsAnswersEmptyText(string countries, string high, string[] possible)
    {
        // No country is stored in this world, so the player's own share answers empty text as
        // well, which is why each row allows it.
        using var w = World();
        Manager(countries: countries, high: high);
        for (int i = 0; i < 500; i++) Assert.Contains(IoGameManager.GetRandomCountryName(), possible);
    }

    [Theory]
    [InlineData("A\nB\n", new[] { "A", "B" })]          // a final newline adds no country
    [InlineData("A\r\n\r\nB", new[] { "A", "", "B" })] // empty lines inside count
    [InlineData("", new string[0])]
    public void CountryListsHoldOneEntryPerLine(string text, string[] expected)
        => Assert.Equal(expected, IoGameManager.ParseCountries(text));

    /// <summary>
    /// Cells are separated by tabs. Unlike in the country lists, an empty line ends the list, so
    /// Cid after the blank line is lost, and a line beginning with a tab ends it at once.
    /// </summary>
    [Theory]
    [InlineData("Ann\tx\r\nBob\n\nCid", new[] { "Ann", "Bob" })] // reading stops at the first empty cell
    [InlineData("\tAnn\nBob", new string[0])]
    public void NameListsTakeTheFirstCellOfEachLine(string text, string[] expected)
        => Assert.Equal(expected, IoGameManager.ParseNames(text));

    static SpriteAtlas Atlas(params string[] names)
    {
        // The sprites lie side by side in squares of 10, so three names need a texture of 30 by
        // 10, with the third sprite starting at x = 20.
        var texture = new Texture2D(10 * names.Length, 10);
        return new SpriteAtlas("Flags", names.Select((n, i) => Sprite.Create(texture, new Rect(10 * i, 0, 10, 10), new System.Numerics.Vector2(0.5f), n)));
    }

    [Theory]
    [InlineData("Côte d’Ivoire", "Côte d’Ivoire")]
    [InlineData("Cote d’Ivoire", "Côte d’Ivoire")]
    [InlineData("Réunion", "Réunion")]
    [InlineData("Reunion", "Réunion")]
    [InlineData("Chile", "Chile")]
    [InlineData("Atlantis", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void ACountrysFlagIsFoundByItsNameWithOrWithoutAccents(string? name, string? flag)
    {
        using var w = World();
        Manager(atlas: Atlas("Chile", "Côte d’Ivoire", "Réunion(Clone)"));
        var sprite = IoGameManager.GetCountryFlag(name);
        // The returned sprite may carry a copy suffix, and one atlas entry has (Clone) in its own
        // name; both are removed so that only the country is compared.
        Assert.Equal(flag, sprite == null ? null : sprite.name.Replace(SpriteAtlas.CopySuffix, "").Replace("(Clone)", ""));
    }

    [Fact]
    public void WithoutAManagerOrAnAtlasThereAreNoFlags()
    {
        using var w = World();
        // Asked before any manager exists, and below with one that has no atlas: both answer null
        // and do not throw.
        Assert.Null(IoGameManager.GetCountryFlag("Chile"));
        var m = Manager();
        Assert.Null(IoGameManager.GetCountryFlag("Chile"));
        // a second manager stands down: the first keeps serving
        var second = Manager(atlas: Atlas("Chile"));
        Assert.False(second.sceneObject.activeSelf);
        Assert.Same(m, IoGameManager.Instance);
        // The second manager's atlas does hold Chile, so null shows that the lookup still goes to
        // the first manager, which has none.
        Assert.Null(IoGameManager.GetCountryFlag("Chile"));
    }
}
