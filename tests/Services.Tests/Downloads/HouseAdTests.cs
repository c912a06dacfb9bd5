/*
 * Checks the manager's parsing, its choice of the next game and the panel without a server.
 * DataFile builds the text that LoadNativeDatas turns into the boost and normal lists; it also
 * supplies the server tests. LoadNativeData then picks an entry from those lists using the stored
 * index, showing count and clicked flag, and the caller counts the showing afterwards. Lists,
 * flags and the end action are static on HouseAdManager, so a test creates its CacheWorld first
 * and sets by hand what the data routine would otherwise have set.
 */
namespace Quillworks.Tests;

/// <summary>Reading the house-advertisement data file, the rotation of the entries and the panel, without a server.</summary>
public class HouseAdTests
{
    /// <summary>A data file: the video folder line, the column line, the boost games, a closing line, the normal games.</summary>
    public static string DataFile(string newline = "\n", bool trailing = false, string? folder = "https://cdn.example/videos",
        string[]? boost = null, string[]? normal = null)
    {
        // The first line is what marks a text as a data file; the second names the eight columns.
        // Games begin on the third line.
        var lines = new List<string> { "videos\t" + folder, "#\tpackage\tstore\tios\tiosstore\tvideo\tname\tcontents" };
        // A game line has eight cells: mark, package, store, two for ios, video, name and
        // contents. The four tabs in a row after boostone leave its store and ios cells empty, and
        // b1.mp4 lands in the sixth.
        lines.AddRange(boost ?? new[]
        {
            "b\tboostone\t\t\t\tb1.mp4\tBoost One\tThe first boost",
            "b\tcom.other.boosttwo\thttps://store.example/b2\t\t\tb2.mp4\tBoost Two\tThe second boost",
        });
        // Seven tabs make eight empty cells: a line of full width that still closes the boost
        // section, as an empty line does.
        lines.Add("\t\t\t\t\t\t\t");
        // The default normal games cover the awkward cells: store links that are not web
        // addresses, one of them with http inside its text, a package name with a space and an
        // ampersand, and a video given by its full address.
        lines.AddRange(normal ?? new[]
        {
            "n\tnormalone\tjavascript:alert('http')\t\t\tn1.mp4\tNormal One\tThe first normal",
            "n\tnormal two&x\tfile:///etc/passwd\t\t\thttps://cdn.example/other/n2.mp4\tNormal Two\tThe second normal",
        });
        return string.Join(newline, lines) + (trailing ? newline : "");
    }

    static string[] Names(List<HouseAdNativeData> rows) => rows.Select(r => r.gameName).ToArray();

    /// <summary>
    /// Each row holds a label, the text, the expected boost names and the expected normal names. In
    /// the empty-line case the blank line ends the boost section, Late Normal opens the normal one,
    /// and the usual closing line then ends that, so Normal One and Normal Two behind it are not
    /// read.
    /// </summary>
    public static TheoryData<string, string, string[], string[]> Files => new()
    {
        { "complete, no line break at the end", DataFile(), new[] { "Boost One", "Boost Two" }, new[] { "Normal One", "Normal Two" } },
        { "a trailing line break", DataFile(trailing: true), new[] { "Boost One", "Boost Two" }, new[] { "Normal One", "Normal Two" } },
        { "CRLF line ends", DataFile("\r\n", trailing: true), new[] { "Boost One", "Boost Two" }, new[] { "Normal One", "Normal Two" } },
        {
            "a short game line is skipped",
            DataFile(boost: new[] { "b\tboostone\t\t\t\tb1.mp4\tBoost One\tx", "b\tbroken\tonly three" }),
            new[] { "Boost One" }, new[] { "Normal One", "Normal Two" }
        },
        {
            "an empty line ends the boost section",
            DataFile(boost: new[] { "b\tboostone\t\t\t\tb1.mp4\tBoost One\tx", "", "n\tlate\t\t\t\tl.mp4\tLate Normal\tx" }),
            new[] { "Boost One" }, new[] { "Late Normal" }
        },
        {
            "a one-cell line ends the normal section",
            DataFile(normal: new[] { "n\tnormalone\t\t\t\tn1.mp4\tNormal One\tx", "end", "n\tnever\t\t\t\tn.mp4\tNever\tx" }),
            new[] { "Boost One", "Boost Two" }, new[] { "Normal One" }
        },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void TheDataFileReadsItsTwoSectionsWhateverItsLineEnds(string kind, string text, string[] boost, string[] normal)
    {
        using var w = new CacheWorld();
        Assert.True(HouseAdManager.LoadNativeDatas(text), kind);
        Assert.Equal("https://cdn.example/videos", HouseAdManager.NativeVideoFolderUrl);
        Assert.Equal(boost, Names(HouseAdManager.NativeBoostDatas));
        Assert.Equal(normal, Names(HouseAdManager.NativeNormalDatas));
        // Contents is the last cell of a line, so a carriage return left over from splitting at
        // line feeds would stick there.
        Assert.All(HouseAdManager.NativeBoostDatas.Concat(HouseAdManager.NativeNormalDatas), r => Assert.DoesNotContain('\r', r.contents));
        // Both flags are true because none of the games counts as installed here.
        Assert.True(HouseAdManager.HaveToShowNativeBoost && HouseAdManager.HaveToShowNativeNormal);
        // The label doubles as a switch: the warning must appear in that one case and be absent in
        // the others, so renaming the label there means renaming it here. The line in question has
        // the cells b, broken and only three.
        Assert.Equal(kind == "a short game line is skipped", w.log.Contains("has 3 cells, a game needs 8; skipped", LogLevel.Warning));

        // read again: the lists hold every row once
        Assert.True(HouseAdManager.LoadNativeDatas(text));
        Assert.Equal(boost, Names(HouseAdManager.NativeBoostDatas));
    }

    /// <summary>
    /// The first line is checked before the lists are touched, so a sign-in page or an empty answer
    /// leaves the earlier rows and folder in use.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<html><body>Sign in to the network</body></html>")]
    [InlineData("\n\n")]
    public void ATextWithoutTheVideoFolderLineIsRefusedAndTheListsKeepWhatTheyHeld(string text)
    {
        using var w = new CacheWorld();
        // Fills the lists first; with empty lists the checks below could not tell keeping from
        // clearing.
        Assert.True(HouseAdManager.LoadNativeDatas(DataFile()));
        Assert.False(HouseAdManager.LoadNativeDatas(text));
        Assert.Equal(2, HouseAdManager.NativeNormalDatas.Count);
        Assert.Equal("https://cdn.example/videos", HouseAdManager.NativeVideoFolderUrl);
        Assert.True(w.log.Contains("does not begin with the video folder line", LogLevel.Warning));
    }

    /// <summary>
    /// A bare package name gets the house prefix, while one that already has its own com. form
    /// stays as written. The store cell is kept if it is a web address; if it is empty or something
    /// else, the address is built from the package name.
    /// </summary>
    [Fact]
    public void PackageNamesGetThePrefixAndStoreLinksThatAreNotWebAddressesBecomeTheStoresPage()
    {
        using var w = new CacheWorld();
        HouseAdManager.LoadNativeDatas(DataFile());
        var b = HouseAdManager.NativeBoostDatas;
        var n = HouseAdManager.NativeNormalDatas;
        Assert.Equal("com.quillworks.boostone", b[0].androidPackageName);
        Assert.Equal("https://play.google.com/store/apps/details?id=com.quillworks.boostone", b[0].androidStoreLink);
        Assert.Equal("com.other.boosttwo", b[1].androidPackageName);
        Assert.Equal("https://store.example/b2", b[1].androidStoreLink);
        Assert.Equal("https://play.google.com/store/apps/details?id=com.quillworks.normalone", n[0].androidStoreLink);
        // the package name is escaped into the address, never spliced in as it came
        Assert.Equal("https://play.google.com/store/apps/details?id=com.quillworks.normal%20two%26x", n[1].androidStoreLink);
        // The video cell was a full address on another path; its file name still comes out as n2.
        Assert.Equal(("n2", "Normal Two", "The second normal"), (Path.GetFileNameWithoutExtension(n[1].videoFileName), n[1].gameName, n[1].contents));
        Assert.True(w.log.Contains("'javascript:alert('http')' of com.quillworks.normalone is not an http or https address", LogLevel.Warning));
        Assert.True(w.log.Contains("'file:///etc/passwd'", LogLevel.Warning));
    }

    [Fact]
    public void InstalledGamesAreMarkedAndASectionWithEveryGameInstalledIsNotShown()
    {
        using var w = new CacheWorld();
        // The marks are set while the rows are read, so the predicate has to be in place before
        // LoadNativeDatas; changing it later does not alter rows already loaded.
        HouseAdManager.PackageInstalled = p => p.Contains("boost");
        HouseAdManager.LoadNativeDatas(DataFile());
        Assert.All(HouseAdManager.NativeBoostDatas, r => Assert.True(r.installed));
        Assert.False(HouseAdManager.HaveToShowNativeBoost);
        Assert.True(HouseAdManager.HaveToShowNativeNormal);
    }

    /// <summary>
    /// The date is stored as separate whole numbers down to the hour, so 13:45:10 comes back as
    /// 13:00:00. With nothing stored, the release date given to the manager is returned.
    /// </summary>
    [Fact]
    public void TheStoredDatesStartAtTheReleaseDateAndKeepTheHour()
    {
        using var w = new CacheWorld();
        w.Online = false;
        new HouseAdScene("https://cdn.example", withPanel: false);   // released 2020-01-01 00:00
        Assert.Equal(new DateTime(2020, 1, 1), HouseAdManager.LastUpdateHouseAdNative);
        Assert.Equal(new DateTime(2020, 1, 1), HouseAdManager.LastUpdateHouseAdPopup);
        HouseAdManager.UpdateLastHouseAdNativeDate(new DateTime(2025, 6, 1, 13, 45, 10));
        HouseAdManager.UpdateLastHouseAdPopupDate(new DateTime(2024, 2, 29, 8, 0, 0));
        Assert.Equal(new DateTime(2025, 6, 1, 13, 0, 0), HouseAdManager.LastUpdateHouseAdNative);
        Assert.Equal(new DateTime(2024, 2, 29, 8, 0, 0), HouseAdManager.LastUpdateHouseAdPopup);
        // One part out of range spoils the whole date: month 13 with a good year and day gives the
        // release date, not a date moved into the next year.
        StoredSettings.SetInt("HouseAdNativeMonth", 13);
        Assert.Equal(new DateTime(2020, 1, 1), HouseAdManager.LastUpdateHouseAdNative);
        Assert.True(w.log.Contains("is not a date: the release date counts", LogLevel.Warning));

        Assert.True(HouseAdManager.HouseAdPopupState);
        HouseAdManager.HouseAdPopupState = false;
        // The default passed here is 1, so a 0 can only come from the stored value.
        Assert.Equal(0, StoredSettings.GetInt("HouseAdPopupState", 1));
        Assert.True(HouseAdManager.CheckAndroidVersion());   // no API level on the desktop
    }

    // ---------------- rotation ----------------

    static HouseAdManager RotationManager(CacheWorld w, int defaultShowNum, int clickedShowNum)
    {
        w.Online = false;
        var o = new SceneObject("HouseAds");
        // The limits are assigned while the object is inactive, so they are in place before
        // activation starts the manager. Offline, the manager cannot replace the lists a test puts
        // in.
        o.SetActive(false);
        var m = o.AddComponent<HouseAdManager>();
        m.defaultShowNum = defaultShowNum;
        m.clickedShowNum = clickedShowNum;
        o.SetActive(true);
        return m;
    }

    /// <summary>
    /// One row per argument, numbered from 0, so the index returned by a pick can be compared
    /// directly. Rows put into the list this way skip the parsing, which is why the tests also set
    /// HaveToShowNativeNormal themselves.
    /// </summary>
    static List<HouseAdNativeData> Rows(params bool[] installed)
        => installed.Select((inst, i) => new HouseAdNativeData
        {
            androidPackageName = "com.quillworks.g" + i,
            androidStoreLink = "https://store.example/g" + i,
            gameName = "Game " + i,
            videoFileName = "g" + i + ".mp4",
            installed = inst,
        }).ToList();

    /// <summary>Shows the panel's entry <paramref name="times"/> times as a panel does (pick, then count the showing).</summary>
    static List<int> Show(int times, Action<int>? between = null)
    {
        var shown = new List<int>();
        bool haveToLoad = true;
        string link = "", name = "", contents = "";
        for (int i = 0; i < times; i++)
        {
            // The two nulls leave out the panel's objects; the index of the chosen entry is the
            // result that matters here.
            shown.Add(HouseAdManager.LoadNativeData(null, null, ref link, ref name, ref contents, ref haveToLoad));
            // The pick compares the count of earlier showings with the limit, so it must be raised
            // after the pick. Raised before it, an entry would lose one of its showings.
            HouseAdManager.NativeShowNum++;
            between?.Invoke(i);
        }
        return shown;
    }

    /// <summary>
    /// Installed marks and the indexes expected with a limit of 3. In the second row entry 1 is
    /// passed over. In the third, entry 1 is the sole candidate: it is chosen at once although the
    /// index starts at 0, and it follows itself when its three showings are used up.
    /// </summary>
    public static TheoryData<bool[], int[]> Rotations => new()
    {
        { new[] { false, false, false }, new[] { 0, 0, 0, 1, 1, 1, 2, 2, 2, 0 } },
        { new[] { false, true, false }, new[] { 0, 0, 0, 2, 2, 2, 0, 0, 0, 2 } },
        { new[] { true, false, true }, new[] { 1, 1, 1, 1, 1, 1, 1 } },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void AnEntryIsShownDefaultShowNumTimesThenTheNextOneNotInstalledFollows(bool[] installed, int[] expected)
    {
        using var w = new CacheWorld();
        RotationManager(w, 3, 1);
        HouseAdManager.NativeNormalDatas = Rows(installed);
        HouseAdManager.HaveToShowNativeNormal = true;
        Assert.Equal(expected, Show(expected.Length));
    }

    [Fact]
    public void AfterAClickTheRotationMovesOnAfterClickedShowNumShowings()
    {
        using var w = new CacheWorld();
        RotationManager(w, 5, 2);
        HouseAdManager.NativeNormalDatas = Rows(false, false);
        // The click falls after the first showing is counted, so the limit drops from 5 to 2.
        // Count 1 is below 2 and entry 0 appears once more; count 2 reaches the limit and entry 1
        // follows. Moving on clears the click, so entry 1 gets its full five showings before entry
        // 0 returns.
        HouseAdManager.HaveToShowNativeNormal = true;
        // clicked on the first showing: two showings in all, then the next entry, whose count starts unclicked
        var shown = Show(9, i => { if (i == 0) HouseAdManager.NativeClicked = true; });
        Assert.Equal(new[] { 0, 0, 1, 1, 1, 1, 1, 0, 0 }, shown);
        Assert.False(HouseAdManager.NativeClicked);
    }

    /// <summary>
    /// Index and count are stored, the lists and the section flag are not, so the latter are set
    /// again after the restart. Entry 1 had one of its three showings before it and gets the other
    /// two after it, then the rotation wraps to entry 0.
    /// </summary>
    [Fact]
    public void TheRotationStateLivesInTheStoredSettingsAndSurvivesARestart()
    {
        using var w = new CacheWorld();
        RotationManager(w, 3, 1);
        HouseAdManager.NativeNormalDatas = Rows(false, false);
        HouseAdManager.HaveToShowNativeNormal = true;
        Assert.Equal(new[] { 0, 0, 0, 1 }, Show(4));
        w.Restart();
        RotationManager(w, 3, 1);
        HouseAdManager.NativeNormalDatas = Rows(false, false);
        HouseAdManager.HaveToShowNativeNormal = true;
        Assert.Equal(new[] { 1, 1, 0 }, Show(3));
    }

    [Fact]
    public void BoostGamesComeFirstWhileOneIsNotInstalledAndTheNormalListServesOtherwise()
    {
        using var w = new CacheWorld();
        RotationManager(w, 1, 1);
        // With the first boost game installed, the boost section still has one to offer, and that
        // one is taken before the normal list.
        HouseAdManager.PackageInstalled = p => p == "com.quillworks.boostone";
        HouseAdManager.LoadNativeDatas(DataFile());
        string link = "", name = "", contents = "";
        bool load = true;
        HouseAdManager.LoadNativeData(null, null, ref link, ref name, ref contents, ref load);
        Assert.Equal("Boost Two", name);

        HouseAdManager.PackageInstalled = p => p.Contains("boost");
        // Read again so that the rows take their marks from the new predicate; with both boost
        // games installed the section is no longer shown.
        HouseAdManager.LoadNativeDatas(DataFile());
        load = true;
        HouseAdManager.LoadNativeData(null, null, ref link, ref name, ref contents, ref load);
        // Only the start of the name is checked, because index and count carry over from the boost
        // pick and influence which normal game comes next.
        Assert.StartsWith("Normal", name);
        Assert.StartsWith("https://", link);
    }

    [Theory]
    [InlineData(7, 0)]
    [InlineData(-2, 0)]
    public void AStoredIndexBeyondTheListMovesOnFromBeforeTheFirstEntry(int stored, int expected)
    {
        using var w = new CacheWorld();
        RotationManager(w, 3, 1);
        HouseAdManager.NativeNormalDatas = Rows(false, false, false);
        HouseAdManager.HaveToShowNativeNormal = true;
        HouseAdManager.NativeIndex = stored;
        // A count of 1 is below the limit of 3, so a valid index would stay where it is. The move
        // to entry 0 therefore comes from the index being out of range, and the second showing
        // stays there.
        HouseAdManager.NativeShowNum = 1;
        Assert.Equal(new[] { expected, expected }, Show(2));
        Assert.Equal(expected, HouseAdManager.NativeIndex);

        // the same with the first entry installed: the first one that is not
        HouseAdManager.NativeNormalDatas = Rows(true, false, false);
        // Stored again because the showings above have already replaced it with a valid index.
        HouseAdManager.NativeIndex = stored;
        Assert.Equal(1, Show(1)[0]);
    }

    [Fact]
    public void WithNoEntriesOrEveryEntryInstalledTheChoiceChangesNothing()
    {
        using var w = new CacheWorld();
        RotationManager(w, 3, 1);
        // A value other than 0 makes it visible whether a pick without a candidate overwrites the
        // stored index; the last check expects it still to be 1.
        HouseAdManager.NativeIndex = 1;
        Assert.Equal(new[] { 0 }, Show(1));   // no data at all
        HouseAdManager.HaveToShowNativeNormal = true;
        Assert.Equal(new[] { 0 }, Show(1));   // a section to show but an empty list
        HouseAdManager.HaveToShowNativeNormal = false;
        HouseAdManager.NativeNormalDatas = Rows(true, true);
        // The two picks above raised the count, so it is set back to keep the limit of 3 out of
        // the following showings.
        HouseAdManager.NativeShowNum = 0;
        // With both entries installed there is nowhere to move to, and the pick returns the
        // current entry.
        Assert.Equal(new[] { 1, 1 }, Show(2));
        Assert.Equal(1, HouseAdManager.NativeIndex);
    }

    // ---------------- the panel ----------------

    [Fact]
    public void WithEveryGameInstalledThePanelSwitchesItselfOff()
    {
        using var w = new CacheWorld();
        w.Online = false;
        var scene = new HouseAdScene("https://cdn.example");
        // Set before the read, because the rows are marked during it. With both sections then
        // having nothing to show, the panel is told and turns its own object off.
        HouseAdManager.PackageInstalled = _ => true;
        HouseAdManager.LoadNativeDatas(DataFile());
        HouseAdManager.LoadedNativeData = true;
        // Stands in for the end of the data routine, which cannot run offline. The loaded flag is
        // set first, since a panel that is told while it is still false shows its loading picture.
        HouseAdManager.LoadNativeDataEndAction!();
        Assert.False(scene.panel.sceneObject.activeSelf);
    }

    /// <summary>
    /// The loaded flag decides, not the lists: even with rows already read, the panel keeps its
    /// loading picture and its click neither opens an address nor marks the entry as clicked.
    /// </summary>
    [Fact]
    public void BeforeTheDataArrivedThePanelShowsItsLoadingPictureAndAClickDoesNothing()
    {
        using var w = new CacheWorld();
        w.Online = false;
        var scene = new HouseAdScene("https://cdn.example");
        scene.panel.OnClickButton();
        Assert.Empty(w.services.openedAddresses);
        Assert.False(HouseAdManager.NativeClicked);

        HouseAdManager.LoadNativeDatas(DataFile());
        scene.panel.Init();   // as a panel that is told while the data are still on their way
        Assert.True(scene.panel.loadingImage!.activeSelf);
        Assert.False(scene.panel.ad!.activeSelf);
        scene.panel.OnClickButton();
        Assert.Empty(w.services.openedAddresses);
    }

    /// <summary>
    /// Follows one advertisement from announcement to click with the boost games installed, so the
    /// first normal game is shown. Its store cell held a script address, and the click opens the
    /// store page built from the package name.
    /// </summary>
    [Fact]
    public void AShownPanelNamesTheGameCountsTheShowingAndOpensTheCheckedStoreLink()
    {
        using var w = new CacheWorld();
        w.Online = false;
        var scene = new HouseAdScene("https://cdn.example", defaultShowNum: 1);
        HouseAdManager.PackageInstalled = p => p.Contains("boost");
        HouseAdManager.LoadNativeDatas(DataFile());
        HouseAdManager.LoadedNativeData = true;
        HouseAdManager.LoadNativeDataEndAction!();
        Assert.True(scene.panel.ad!.activeSelf);
        Assert.Equal("Normal One", scene.name.text);
        // The panel raises the count itself when it shows an entry, the step the rotation tests do
        // by hand.
        Assert.Equal(1, HouseAdManager.NativeShowNum);
        Assert.True(scene.panel.loadingImage!.activeSelf);   // the video is not there: no network

        w.Step(2);
        w.Click(scene.button);
        Assert.Equal(new[] { "https://play.google.com/store/apps/details?id=com.quillworks.normalone" }, w.services.openedAddresses);
        Assert.True(HouseAdManager.NativeClicked);

        // shown again after the click: the next game (clicked limit 1)
        scene.panel.ShowAd();
        Assert.Equal("Normal Two", scene.name.text);
        // While the no-ad object is active a click is ignored, although a game with a link was
        // shown before it. The list of opened addresses still holds the one from the earlier
        // click.
        scene.panel.noAd!.SetActive(true);
        scene.panel.OnClickButton();
        Assert.Single(w.services.openedAddresses);
    }
}
