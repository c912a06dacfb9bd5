using System.Collections;
using System.Text;
using Kestrel;
using Kestrel.UI;

namespace Quillworks;

/// <summary>
/// The studio's own promotions ("house ads"). It fetches a version file and a tab-separated data
/// file from the content server (the publish manager's domain and controller folder), keeps the
/// data file in the cache folder, reads it into the "boost" and "normal" lists of promoted games,
/// and picks the entry a panel shows next, rotating through the games not installed here by the
/// stored show counts.
/// <para>Everything the server sends is outside input: the cache names never come from it, only
/// http and https addresses are used as store links and video sources (a store link that is not
/// one is replaced by the store's details page of the package), and a broken file ends only the
/// read that met it, with a log line.</para>
/// </summary>
public class HouseAdManager : Behaviour
{
    public const string NativeIndexKey = "NativeIndex";
    public const string NativeShowNumKey = "NativeShowNum";
    public const string NativeClickedKey = "NativeClicked";
    public const string HouseAdNativeKey = "HouseAdNative";
    public const string HouseAdPopupKey = "HouseAdPopup";
    public const string HouseAdPopupStateKey = "HouseAdPopupState";

    static HouseAdManager? instance;

    /// <summary>The registered house-advertisement manager; empty when none.</summary>
    public static HouseAdManager? Instance => Singleton.Live(instance);

    /// <summary>File names of the version file and of the data file on the server (the data file keeps its name in the cache).</summary>
    public string nativeVersionTextFile = "HouseAdNativeVersion.txt";
    public string nativeDataTextFile = "HouseAdNativeData.txt";
    /// <summary>Showings of one entry before the rotation moves on; after the player clicked it.</summary>
    public int defaultShowNum = 3;
    public int clickedShowNum = 1;
    /// <summary>Put in front of a package name that has no '.'.</summary>
    public string packagePrefix = DefaultPackagePrefix;
    /// <summary>The store's details page; the escaped package name follows it.</summary>
    public string storeDetailsAddress = DefaultStoreDetailsAddress;

    public const string DefaultPackagePrefix = "com.quillworks.";
    public const string DefaultStoreDetailsAddress = "https://play.google.com/store/apps/details?id=";
    const int DefaultShowNumFallback = 3, ClickedShowNumFallback = 1;

    /// <summary>The server folder of the videos, from the data file.</summary>
    public static string NativeVideoFolderUrl = "";
    /// <summary>At least one boost game, at least one normal game, is not installed.</summary>
    public static bool HaveToShowNativeBoost;
    public static bool HaveToShowNativeNormal;
    public static List<HouseAdNativeData> NativeBoostDatas = new();
    public static List<HouseAdNativeData> NativeNormalDatas = new();
    /// <summary>The data file has been read.</summary>
    public static bool LoadedNativeData;
    /// <summary>Offered for games; nothing sets them.</summary>
    public static bool ExistNotInstalledNativeVideo { get; set; }
    public static bool ExistNotInstalledNativeImage { get; set; }
    /// <summary>The version date the server gave last.</summary>
    public static DateTime nativeUpdateDate;
    /// <summary>Runs after the data routine read the data; panels append themselves to it.</summary>
    public static Action? LoadNativeDataEndAction;

    /// <summary>Whether a package is installed on this device (the device manager's answer; tests put their own in).</summary>
    public static Func<string, bool> PackageInstalled = DeviceManager.IsPackageInstalled;

    Routine? dataRoutine;
    /// <summary>The video routine each panel's player runs, so a new entry's video replaces the one still being fetched.</summary>
    readonly Dictionary<VideoPlayer, Routine> videoRoutines = new(ReferenceEqualityComparer.Instance);
    static readonly WaitSecondsRealtime OneRealSecond = new(1f);

    /// <summary>The class-wide state as a new process has it (for a fresh engine in the same process).</summary>
    public static void ResetClassState()
    {
        NativeBoostDatas = new List<HouseAdNativeData>();
        NativeNormalDatas = new List<HouseAdNativeData>();
        HaveToShowNativeBoost = HaveToShowNativeNormal = false;
        LoadedNativeData = false;
        NativeVideoFolderUrl = "";
        nativeUpdateDate = default;
        ExistNotInstalledNativeVideo = ExistNotInstalledNativeImage = false;
        LoadNativeDataEndAction = null;
        PackageInstalled = DeviceManager.IsPackageInstalled;
        DataManager.MaxTextBytes = DataManager.DefaultMaxTextBytes;
    }

    // ---------------- lifecycle ----------------

    public override void OnCreate()
    {
        if (!Singleton.Register(ref instance, this)) return;
        NativeBoostDatas = new List<HouseAdNativeData>();
        NativeNormalDatas = new List<HouseAdNativeData>();
        HaveToShowNativeBoost = HaveToShowNativeNormal = false;
        LoadedNativeData = false;
        NativeVideoFolderUrl = "";
    }

    public override void OnFirstFrame()
    {
        if (!ReferenceEquals(instance, this)) return;
        // without a network the cache serves at once; the data routine waits for one in every case
        if (Application.internetReachability == NetworkReachability.NotReachable) StartRoutine(LoadLocalNativeDataRoutine());
        this.SafeStartRoutine(ref dataRoutine, LoadNativeDataRoutine());
    }

    public override void OnDestruct() => Singleton.Release(ref instance, this);

    // ---------------- stored values ----------------

    public static int NativeIndex
    {
        get => StoredSettings.GetInt(NativeIndexKey, 0);
        set => StoredSettings.SetInt(NativeIndexKey, value);
    }

    public static int NativeShowNum
    {
        get => StoredSettings.GetInt(NativeShowNumKey, 0);
        set => StoredSettings.SetInt(NativeShowNumKey, value);
    }

    public static bool NativeClicked
    {
        get => StoredSettings.GetInt(NativeClickedKey, 0) != 0;
        set => StoredSettings.SetInt(NativeClickedKey, value ? 1 : 0);
    }

    public static bool HouseAdPopupState
    {
        get => StoredSettings.GetInt(HouseAdPopupStateKey, 1) == 1;
        set => StoredSettings.SetInt(HouseAdPopupStateKey, value ? 1 : 0);
    }

    /// <summary>The version date of the cached data file (the release date and hour until one was stored).</summary>
    public static DateTime LastUpdateHouseAdNative => ReadDate(HouseAdNativeKey);
    public static void UpdateLastHouseAdNativeDate(DateTime date) => WriteDate(HouseAdNativeKey, date);

    /// <summary>The stored date of a pop-up advertisement.</summary>
    public static DateTime LastUpdateHouseAdPopup => ReadDate(HouseAdPopupKey);
    public static void UpdateLastHouseAdPopupDate(DateTime date) => WriteDate(HouseAdPopupKey, date);

    static DateTime ReadDate(string prefix)
    {
        var release = PublishManager.ReleaseDate;
        int year = StoredSettings.GetInt(prefix + "Year", release.Year);
        int month = StoredSettings.GetInt(prefix + "Month", release.Month);
        int day = StoredSettings.GetInt(prefix + "Day", release.Day);
        int hour = StoredSettings.GetInt(prefix + "Hour", release.Hour);
        try { return new DateTime(year, month, day, hour, 0, 0); }
        catch (ArgumentOutOfRangeException)
        {
            Log.Warning($"The stored \"{prefix}\" date {year}-{month}-{day} {hour}:00 is not a date: the release date counts");
            return new DateTime(release.Year, release.Month, release.Day, release.Hour, 0, 0);
        }
    }

    static void WriteDate(string prefix, DateTime date)
    {
        StoredSettings.SetInt(prefix + "Year", date.Year);
        StoredSettings.SetInt(prefix + "Month", date.Month);
        StoredSettings.SetInt(prefix + "Day", date.Day);
        StoredSettings.SetInt(prefix + "Hour", date.Hour);
    }

    /// <summary>True unless the Android API level is known and 20 or lower.</summary>
    public static bool CheckAndroidVersion() => !(DeviceManager.GetAndroidVersionNum(out int level) && level <= 20);

    // ---------------- the server and the cache ----------------

    /// <summary>The address of a file in the content server's controller folder.</summary>
    public static string ServerAddress(string fileName)
    {
        var parts = new[] { PublishManager.Domain.TrimEnd('/'), PublishManager.ControllerFolder.Trim('/'), (fileName ?? "").TrimStart('/') };
        return string.Join("/", parts.Where(p => p.Length > 0));
    }

    /// <summary>Where the data file is cached: its name (reduced to safe characters) in the cache folder; empty when the name leaves nothing.</summary>
    public string? DataCachePath()
    {
        var name = CacheFiles.SafeFileName(nativeDataTextFile);
        if (name.Length == 0) return null;
        var path = Path.Combine(CacheFiles.Folder, name);
        return CacheFiles.IsCachePath(path) ? path : null;
    }

    /// <summary>Reads the cached data file when there is one; an unreadable one is removed. The end callback does not run.</summary>
    public IEnumerator LoadLocalNativeDataRoutine()
    {
        var path = DataCachePath();
        if (path == null || !File.Exists(path)) yield break;
        if (ReadCachedData(path)) LoadedNativeData = true;
    }

    bool ReadCachedData(string path)
    {
        var text = CacheFiles.ReadText(path);
        if (text != null && LoadNativeDatas(text)) return true;
        Log.Warning($"House ads: the cached data file '{path}' cannot be read; it is removed and will be downloaded again");
        CacheFiles.Delete(path);
        return false;
    }

    /// <summary>
    /// Waits for the network, reads the server's version date, and reads the data file from the
    /// cache when it is as new, otherwise downloads it; the new date is stored only once the file
    /// is cached whole. Then the data are marked loaded and the panels are told. A failed download
    /// or a broken file ends the routine with a log line and leaves what was read before.
    /// </summary>
    public IEnumerator LoadNativeDataRoutine()
    {
        while (Application.internetReachability == NetworkReachability.NotReachable) yield return OneRealSecond;
        var versionAddress = ServerAddress(nativeVersionTextFile);
        var dataAddress = ServerAddress(nativeDataTextFile);
        if (!CacheFiles.IsWebAddress(versionAddress) || !CacheFiles.IsWebAddress(dataAddress))
        {
            Log.Warning($"House ads: '{versionAddress}' is not a web address: the content server is not set");
            yield break;
        }
        var path = DataCachePath();
        if (path == null)
        {
            Log.Warning($"House ads: the data file name '{nativeDataTextFile}' cannot name a cached file");
            yield break;
        }

        var buffer = new StringBuilder();
        yield return DataManager.LoadWebTextRoutine(buffer, versionAddress);
        if (buffer.Length == 0)
        {
            Log.Info("House ads: the version file did not arrive; the house ads stay as they are");
            yield break;
        }
        if (!DataManager.TryGetDateTime(buffer.ToString(), out var serverDate))
        {
            Log.Warning($"House ads: the version file does not begin with a version date (yy.MM.dd or yy.MM.dd.HH): '{Shorten(buffer.ToString())}'");
            yield break;
        }
        nativeUpdateDate = serverDate;

        bool read = LastUpdateHouseAdNative >= nativeUpdateDate && File.Exists(path) && ReadCachedData(path);
        if (!read)
        {
            buffer.Clear();
            yield return DataManager.LoadWebTextRoutine(buffer, dataAddress);
            if (buffer.Length == 0)
            {
                Log.Info("House ads: the data file did not arrive; the house ads stay as they are");
                yield break;
            }
            var text = buffer.ToString();
            if (!LoadNativeDatas(text)) yield break;
            // the date is stored only for a file that is in the cache whole
            if (CacheFiles.WriteText(path, text)) UpdateLastHouseAdNativeDate(nativeUpdateDate);
        }
        LoadedNativeData = true;
        LoadNativeDataEndAction?.Invoke();
    }

    static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    // ---------------- the data file ----------------

    /// <summary>
    /// Reads the data file into the two lists (replacing what they held): line 0's cell 1 is the
    /// video folder, line 1 is not read, then the boost games one a line up to a line whose cell 1
    /// is empty (an empty or one-cell line counts as such), then the normal games the same way up to
    /// such a line or the end. A game line with fewer than eight cells is skipped with a log line.
    /// False (the lists unchanged) when the text has no video folder line.
    /// </summary>
    public static bool LoadNativeDatas(string? text)
    {
        var lines = DataManager.SplitLines(text);
        var head = lines[0].Split('\t');
        if (head.Length < 2)
        {
            Log.Warning($"House ads: the data file does not begin with the video folder line: '{Shorten(lines[0])}'; nothing is read");
            return false;
        }
        var boost = new List<HouseAdNativeData>();
        var normal = new List<HouseAdNativeData>();
        int line = 2;
        ReadSection(lines, ref line, boost);
        ReadSection(lines, ref line, normal);

        NativeVideoFolderUrl = head[1];
        NativeBoostDatas.Clear();
        NativeBoostDatas.AddRange(boost);
        NativeNormalDatas.Clear();
        NativeNormalDatas.AddRange(normal);
        HaveToShowNativeBoost = boost.Any(d => !d.installed);
        HaveToShowNativeNormal = normal.Any(d => !d.installed);
        return true;
    }

    static void ReadSection(string[] lines, ref int line, List<HouseAdNativeData> rows)
    {
        while (line < lines.Length)
        {
            var cells = lines[line].Split('\t');
            line++;
            if (cells.Length < 2 || cells[1].Length == 0) return;
            if (cells.Length < 8)
            {
                Log.Warning($"House ads: line {line} of the data file has {cells.Length} cells, a game needs 8; skipped");
                continue;
            }
            rows.Add(Row(cells));
        }
    }

    static HouseAdNativeData Row(string[] cells)
    {
        var m = Instance;
        string prefix = m ? m!.packagePrefix : DefaultPackagePrefix;
        string store = m ? m!.storeDetailsAddress : DefaultStoreDetailsAddress;
        var package = cells[1];
        if (!package.Contains('.')) package = prefix + package;
        var link = cells[2];
        if (!CacheFiles.IsWebAddress(link))
        {
            if (link.Length > 0) Log.Warning($"House ads: the store link '{Shorten(link)}' of {package} is not an http or https address; the store's page is used");
            link = store + Uri.EscapeDataString(package);
        }
        bool installed;
        try { installed = PackageInstalled(package); }
        catch (Exception ex)
        {
            Log.Warning($"House ads: could not learn whether {package} is installed: {ex.Message}");
            installed = false;
        }
        return new HouseAdNativeData
        {
            androidPackageName = package,
            androidStoreLink = link,
            iosPackageName = cells[3],
            iosStoreLink = cells[4],
            videoFileName = cells[5],
            gameName = cells[6],
            contents = cells[7],
            installed = installed,
        };
    }

    // ---------------- the entry a panel shows ----------------

    /// <summary>
    /// Picks the entry to show and, when it changed or <paramref name="haveToLoad"/> is set, starts
    /// its video and fills the outputs (store link, game name, contents); answers the entry's index
    /// in the list in use (the boost list while a boost game is not installed, else the normal list).
    /// The rotation moves on after <see cref="defaultShowNum"/> showings (<see cref="clickedShowNum"/>
    /// after a click), or when the current entry is installed, to the next entry not installed.
    /// </summary>
    public static int LoadNativeData(VideoPlayer? video, RawImage? image, ref string storeLink, ref string gameName, ref string contents, ref bool haveToLoad)
    {
        if ((HaveToShowNativeBoost && NativeBoostDatas.Count == 0) || (HaveToShowNativeNormal && NativeNormalDatas.Count == 0)) return 0;
        var list = HaveToShowNativeBoost ? NativeBoostDatas : NativeNormalDatas;
        int n = list.Count;
        if (n == 0) return 0;

        var m = Instance;
        int defaultLimit = m ? m!.defaultShowNum : DefaultShowNumFallback;
        int clickedLimit = m ? m!.clickedShowNum : ClickedShowNumFallback;
        int stored = NativeIndex;
        // an index beyond the list (the file shrank) moves on as from before the first entry
        bool outside = stored < 0 || stored >= n;
        int index = outside ? -1 : stored;
        int count = NativeShowNum;
        bool clicked = NativeClicked;
        bool moveOn = outside || (clicked ? count >= clickedLimit : count >= defaultLimit) || list[index].installed;
        if (moveOn)
        {
            NativeShowNum = 0;
            NativeClicked = false;
            index = (index + 1) % n;
            for (int i = 0; i < n && list[index].installed; i++) index = (index + 1) % n;
            if (list[index].installed) index = outside ? 0 : stored;
            NativeIndex = index;
            haveToLoad = true;
        }
        if (!haveToLoad) return index;

        var entry = list[index];
        StartVideo(entry, video);
        storeLink = entry.androidStoreLink;
        gameName = entry.gameName;
        contents = entry.contents;
        haveToLoad = false;
        return index;
    }

    /// <summary>
    /// The address of an entry's video: the name itself when it holds "http", else the video folder
    /// joined with the name. False (with a log line) unless the result is an http or https address.
    /// </summary>
    public static bool TryVideoAddress(string? videoFileName, out string address)
    {
        var name = videoFileName ?? "";
        address = name.Contains("http", StringComparison.Ordinal) ? name : NativeVideoFolderUrl.TrimEnd('/') + "/" + name.TrimStart('/');
        if (name.Length > 0 && CacheFiles.IsWebAddress(address)) return true;
        Log.Warning($"House ads: the video '{Shorten(name)}' has no http or https address; no video is shown");
        address = "";
        return false;
    }

    static void StartVideo(HouseAdNativeData entry, VideoPlayer? video)
    {
        var m = Instance;
        if (!m || !EngineObject.IsAlive(video)) return;
        // never the video of the game shown before: the player waits for this entry's file
        video.url = "";
        // a download of the entry shown before must not point the player at its video later
        if (m!.videoRoutines.Remove(video, out var running)) m.StopRoutine(running);
        if (!TryVideoAddress(entry.videoFileName, out var address)) return;
        var routine = m.StartRoutine(DataManager.LoadCachedWebVideoRoutine(CacheFiles.PathFor(address), address, video, null));
        if (routine != null) m.videoRoutines[video] = routine;
    }
}
