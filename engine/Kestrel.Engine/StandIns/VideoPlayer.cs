namespace Kestrel.StandIns;

/// <summary>
/// A video player with no decoder behind it. It checks its source and plays a placeholder
/// picture (<see cref="texture"/>, for a raw-image element to show): after <see cref="Prepare"/>
/// or <see cref="Play"/> it reports <see cref="isPrepared"/> one frame later when the source is a
/// local file (a path or a "file://" address) that exists and is not empty; other sources never
/// become prepared. Once prepared, a requested play starts and <see cref="time"/> runs at
/// <see cref="playbackSpeed"/> in real time.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    [Field] string _url = "";
    public bool playOnAwake;
    public bool isLooping;
    /// <summary>Playback speed (1 = normal).</summary>
    public float playbackSpeed = 1f;

    bool prepareRequested, playRequested, warned;
    int requestFrame;
    Texture2D? placeholder;

    public event Action<VideoPlayer>? prepareCompleted;

    /// <summary>The source address; changing it drops the prepared state.</summary>
    public string url
    {
        get => _url;
        set
        {
            value ??= "";
            if (value == _url) return;
            _url = value;
            isPrepared = isPlaying = false;
            time = 0;
            warned = false;
            if (prepareRequested || playRequested) requestFrame = Engine.Current.Time.frameCount;
        }
    }

    public bool isPrepared { get; private set; }
    public bool isPlaying { get; private set; }
    /// <summary>Seconds played.</summary>
    public double time { get; set; }

    /// <summary>The picture shown in place of the video: a dark frame with a light play mark.</summary>
    public Texture2D texture => placeholder ??= MakePlaceholder();

    internal override void EngineEnable()
    {
        Engine.Current.GetModule<StandInsModule>().videos.Add(this);
        if (playOnAwake) Play();
    }

    internal override void EngineDisable()
    {
        isPlaying = false;
        Engine.Current.GetModule<StandInsModule>().videos.Remove(this);
    }

    public void Prepare()
    {
        if (isPrepared || prepareRequested) return;
        prepareRequested = true;
        requestFrame = Engine.Current.Time.frameCount;
    }

    /// <summary>Plays at once when prepared; otherwise prepares and plays once prepared.</summary>
    public void Play()
    {
        playRequested = true;
        if (isPrepared) { isPlaying = true; playRequested = false; return; }
        Prepare();
    }

    public void Pause()
    {
        isPlaying = false;
        playRequested = false;
    }

    /// <summary>Stops, rewinds and drops the prepared state.</summary>
    public void Stop()
    {
        isPlaying = isPrepared = false;
        playRequested = prepareRequested = false;
        time = 0;
    }

    internal void Tick(int frame, float unscaledDt)
    {
        if (prepareRequested && !isPrepared && frame > requestFrame)
        {
            if (SourceReady())
            {
                prepareRequested = false;
                isPrepared = true;
                var handler = prepareCompleted;
                if (handler != null)
                {
                    try { handler(this); }
                    catch (Exception ex) { Log.Exception(ex, sceneObject); }
                }
            }
            else if (!warned)
            {
                warned = true;
                Log.Warning($"VideoPlayer: the source '{_url}' is not a local file that exists and holds data", sceneObject);
            }
        }
        if (isPrepared && playRequested) { isPlaying = true; playRequested = false; }
        if (isPlaying) time += unscaledDt * MathF.Max(0f, playbackSpeed);
    }

    bool SourceReady()
    {
        var path = _url;
        if (string.IsNullOrWhiteSpace(path)) return false;
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(path, UriKind.Absolute, out var u) || !u.IsFile) return false;
            path = u.LocalPath;
        }
        else if (path.Contains("://", StringComparison.Ordinal)) return false;
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.Length > 0;
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }

    static Texture2D MakePlaceholder()
    {
        const int w = 64, h = 36;
        var tex = new Texture2D(w, h, "VideoPlaceholder");
        var dark = new Color32(24, 24, 28, 255);
        var light = new Color32(200, 200, 210, 255);
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // a right-pointing triangle in the middle
                int dx = x - 26, dy = Math.Abs(y - h / 2);
                px[y * w + x] = dx >= 0 && dx <= 14 && dy <= (14 - dx) * 0.6f ? light : dark;
            }
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }
}
