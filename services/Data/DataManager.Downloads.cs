using System.Collections;
using System.Text;
using Kestrel;
using Kestrel.UI;

namespace Quillworks;

/// <summary>The data manager's downloads: web text, cached web text, cached pictures and cached videos.</summary>
public partial class DataManager
{
    /// <summary>Largest downloaded text accepted (version and data files are a few kilobytes); a longer answer counts as a failed download.</summary>
    public static long MaxTextBytes = DefaultMaxTextBytes;
    public const long DefaultMaxTextBytes = 1024 * 1024;

    /// <summary>Requests a text download makes before it gives up (the first and ten more).</summary>
    public const int TextAttempts = 11;

    static readonly WaitSecondsRealtime OneRealSecond = new(1f);
    static readonly WaitSeconds OneSecond = new(1f);

    /// <summary>Runs a routine on the registered data manager; nothing (with a log line) when none is registered.</summary>
    static Routine? RunOnManager(IEnumerator routine, string what)
    {
        var manager = Instance;
        if (!EngineObject.IsAlive(manager))
        {
            Log.Warning($"{what}: no data manager is registered, nothing is loaded");
            return null;
        }
        return manager.StartRoutine(routine);
    }

    static bool NetworkUnreachable => Application.internetReachability == NetworkReachability.NotReachable;

    // ---------------- text ----------------

    /// <summary>Starts <see cref="LoadCachedWebTextRoutine"/> on the registered data manager.</summary>
    public static Routine? LoadCachedWebText(StringBuilder buffer, string localPath, string address)
        => RunOnManager(LoadCachedWebTextRoutine(buffer, localPath, address), "LoadCachedWebText");

    /// <summary>
    /// Fills the buffer with the text cached at <paramref name="localPath"/> (inside the cache
    /// folder), or downloads it from the address and caches it. The buffer stays empty when the
    /// path lies outside the cache or the download failed for good.
    /// </summary>
    public static IEnumerator LoadCachedWebTextRoutine(StringBuilder buffer, string localPath, string address)
    {
        buffer.Clear();
        if (!CacheFiles.IsCachePath(localPath))
        {
            Log.Warning($"LoadCachedWebText: '{localPath}' is not inside the cache folder '{CacheFiles.Folder}', nothing is loaded");
            yield break;
        }
        // an empty file counts as none: it is downloaded again
        if (CacheFiles.Has(localPath))
        {
            var cached = CacheFiles.ReadText(localPath);
            if (cached != null)
            {
                buffer.Append(cached);
                yield break;
            }
            CacheFiles.Delete(localPath);
        }
        yield return LoadWebTextRoutine(buffer, address);
        if (buffer.Length == 0) yield break;
        FindAndCreateFolder(localPath);
        CacheFiles.WriteText(localPath, buffer.ToString());
    }

    /// <summary>
    /// Puts the text found at the address into the buffer once it is all there; the buffer stays
    /// empty until then. Waits for the network (one real second between looks), and after a failed
    /// request waits one real second and asks again, up to <see cref="TextAttempts"/> requests in
    /// all; an address the engine refuses and an answer over <see cref="MaxTextBytes"/> end it at
    /// once. Every failure is logged (a note while it is asked again, a warning when it ends the
    /// download); when it gives up the buffer stays empty.
    /// </summary>
    public static IEnumerator LoadWebTextRoutine(StringBuilder buffer, string address)
    {
        for (int attempt = 1; attempt <= TextAttempts; attempt++)
        {
            while (NetworkUnreachable) yield return OneRealSecond;
            var request = WebRequest.Get(address);
            yield return request.SendWebRequest();
            var failure = TextFailure(request, out bool lasting);
            if (failure == null)
            {
                buffer.Clear();
                buffer.Append(request.text);
                yield break;
            }
            request.Dispose();
            // a failure that asking again cannot mend is a warning; one that is asked again only a note, until it is given up
            if (lasting)
            {
                Log.Warning($"Download of '{address}' failed: {failure}");
                yield break;
            }
            Log.Info($"Download of '{address}' failed (attempt {attempt} of {TextAttempts}): {failure}");
            if (attempt < TextAttempts) yield return OneRealSecond;
        }
        Log.Warning($"Download of '{address}' given up after {TextAttempts} attempts");
    }

    /// <summary>Why a finished text request cannot be used (null when it can); <paramref name="lasting"/> when asking again cannot help.</summary>
    static string? TextFailure(WebRequest request, out bool lasting)
    {
        lasting = false;
        switch (request.result)
        {
            case WebRequestResult.Success:
                if (request.bytes.LongLength > MaxTextBytes)
                {
                    lasting = true;
                    return $"the answer is {request.bytes.LongLength} bytes, more than the {MaxTextBytes} a text may have";
                }
                if (request.bytes.Length == 0) return "the answer is empty";
                return null;
            case WebRequestResult.InvalidAddress:
                lasting = true;
                return request.error;
            case WebRequestResult.TooLarge:
                lasting = true;
                return request.error;
            default:
                return string.IsNullOrEmpty(request.error) ? request.result.ToString() : request.error;
        }
    }

    /// <summary>
    /// Downloads the text at the address and hands it to the consumer. Waits for the network
    /// first (one real second between looks); a failed request is logged and sent again at once,
    /// up to 11 requests in all, after which the consumer is not called. An address the engine
    /// refuses and an answer over <see cref="MaxTextBytes"/> end it at once.
    /// </summary>
    public static IEnumerator LoadWebTextAndParseRoutine(string address, Action<string>? consumer)
    {
        int failures = 0;
        while (NetworkUnreachable) yield return OneRealSecond;
        while (true)
        {
            var request = WebRequest.Get(address);
            yield return request.SendWebRequest();
            var failure = TextFailure(request, out bool lasting);
            if (failure == null)
            {
                try { consumer?.Invoke(request.text); }
                catch (Exception ex) { Log.Warning($"The text of '{address}' could not be read: {ex.Message}"); }
                yield break;
            }
            request.Dispose();
            failures++;
            if (lasting)
            {
                Log.Warning($"Download of '{address}' failed: {failure}");
                yield break;
            }
            Log.Info($"Download of '{address}' failed (attempt {failures} of {TextAttempts}): {failure}");
            if (failures >= TextAttempts)
            {
                Log.Warning($"Download of '{address}' given up after {TextAttempts} attempts");
                yield break;
            }
        }
    }

    // ---------------- pictures ----------------

    /// <summary>Starts <see cref="LoadCachedWebImageRoutine"/> on the registered data manager.</summary>
    public static Routine? LoadCachedWebImage(string localPath, string address, RawImage? image, Action? onFinish)
        => RunOnManager(LoadCachedWebImageRoutine(localPath, address, image, onFinish), "LoadCachedWebImage");

    /// <summary>
    /// Loads a PNG or JPEG picture cached at <paramref name="localPath"/> or, when there is none or
    /// it cannot be read, downloads it (http or https only), caches it and shows it in the widget,
    /// then calls <paramref name="onFinish"/>. A failing source is asked again about once a second
    /// for as long as the routine runs. A path outside the cache folder or an address that is not
    /// a web address loads nothing.
    /// </summary>
    public static IEnumerator LoadCachedWebImageRoutine(string localPath, string address, RawImage? image, Action? onFinish)
    {
        if (!CheckCachedDownload("LoadCachedWebImage", localPath, address)) yield break;
        var texture = new Texture2D(512, 512, TextureFormat.RGBA32, false, CacheFiles.NameFor(address));
        if (CacheFiles.Has(localPath))
        {
            var cached = CacheFiles.Read(localPath);
            if (cached != null && CheckPngFile(cached) && texture.LoadImage(cached))
            {
                FinishImage(texture, image, onFinish);
                yield break;
            }
        }
        var request = WebRequest.Get(address);
        yield return request.SendWebRequest();
        while (true)
        {
            if (request.result == WebRequestResult.Success && CheckPngFile(request.bytes) && texture.LoadImage(request.bytes))
            {
                CacheFiles.Write(localPath, request.bytes);
                request.Dispose();
                FinishImage(texture, image, onFinish);
                yield break;
            }
            if (request.error.Length > 0) Log.Warning($"Download of '{address}' failed: {request.error}");
            request.Dispose();
            request = WebRequest.Get(address);
            yield return request.SendWebRequest();
            yield return OneSecond;
            yield return null;
        }
    }

    static void FinishImage(Texture2D texture, RawImage? image, Action? onFinish)
    {
        if (EngineObject.IsAlive(image)) image.texture = texture;
        onFinish?.Invoke();
    }

    // ---------------- videos ----------------

    /// <summary>Starts <see cref="LoadCachedWebVideoRoutine"/> on the registered data manager.</summary>
    public static Routine? LoadCachedWebVideo(string localPath, string address, VideoPlayer? player, Action? onFinish)
        => RunOnManager(LoadCachedWebVideoRoutine(localPath, address, player, onFinish), "LoadCachedWebVideo");

    /// <summary>
    /// Points the video player at the video cached at <paramref name="localPath"/> or, when there
    /// is none, downloads it (http or https only) and caches it first; then calls
    /// <paramref name="onFinish"/> once the player is prepared or one frame later. A failing
    /// source is asked again about once a second for as long as the routine runs. A path outside
    /// the cache folder or an address that is not a web address loads nothing.
    /// </summary>
    public static IEnumerator LoadCachedWebVideoRoutine(string localPath, string address, VideoPlayer? player, Action? onFinish)
    {
        if (!CheckCachedDownload("LoadCachedWebVideo", localPath, address)) yield break;
        if (!CacheFiles.Has(localPath))
        {
            var request = WebRequest.Get(address);
            yield return request.SendWebRequest();
            while (!(request.result == WebRequestResult.Success && request.bytes.Length > 0))
            {
                Log.Warning($"Download of '{address}' failed: {(request.error.Length > 0 ? request.error : "the answer is empty")}");
                request.Dispose();
                request = WebRequest.Get(address);
                yield return request.SendWebRequest();
                yield return OneSecond;
                yield return null;
            }
            bool written = CacheFiles.Write(localPath, request.bytes);
            request.Dispose();
            if (!written) yield break;
        }
        if (!EngineObject.IsAlive(player)) yield break;
        player.url = Path.GetFullPath(localPath);
        if (!player.isPrepared) yield return null;
        onFinish?.Invoke();
    }

    /// <summary>The checks before a cached download: the file stays inside the cache folder, the source is a web address.</summary>
    static bool CheckCachedDownload(string what, string localPath, string address)
    {
        if (!CacheFiles.IsCachePath(localPath))
        {
            Log.Warning($"{what}: '{localPath}' is not inside the cache folder '{CacheFiles.Folder}', nothing is loaded");
            return false;
        }
        if (!CacheFiles.IsWebAddress(address))
        {
            Log.Warning($"{what}: '{address}' is not an http or https address, nothing is loaded");
            return false;
        }
        return true;
    }
}
