namespace Kestrel;

/// <summary>Base of assets: materials, meshes, textures, clips, fonts, text and data files.</summary>
public abstract class Asset : EngineObject { }

/// <summary>A text file of the content.</summary>
public sealed class TextAsset : Asset
{
    public TextAsset(string name, string text) { this.name = name; this.text = text; }
    public string text { get; }
    public byte[] bytes => System.Text.Encoding.UTF8.GetBytes(text);
}

/// <summary>A binary data file of the content.</summary>
public sealed class DataFile : Asset
{
    public DataFile(string name, byte[] bytes) { this.name = name; this.bytes = bytes; }
    public byte[] bytes { get; }
}

/// <summary>
/// What the content assembly gives the engine: the build list of scenes and the named resources
/// (templates built by code, assets from the content folder). Resource paths are plain names
/// such as "Sounds/progress_sample", without extension; they never reach the file system as
/// paths built from outside input.
/// </summary>
public sealed class ContentCatalog
{
    readonly List<BuildScene> _buildList = new();
    internal readonly Dictionary<string, Func<EngineObject?>> factories = new(StringComparer.Ordinal);

    /// <summary>Loaders for content files by extension (case ignored): text and data files here, the rest from the modules.</summary>
    static readonly Dictionary<string, Func<string, string, EngineObject?>> fileLoaders = new(StringComparer.OrdinalIgnoreCase)
    {
        [".txt"] = (name, path) => new TextAsset(name, File.ReadAllText(path)),
        [".xml"] = (name, path) => new TextAsset(name, File.ReadAllText(path)),
        [".json"] = (name, path) => new TextAsset(name, File.ReadAllText(path)),
        [".tsv"] = (name, path) => new TextAsset(name, File.ReadAllText(path)),
        [".csv"] = (name, path) => new TextAsset(name, File.ReadAllText(path)),
        [".bytes"] = (name, path) => new DataFile(name, File.ReadAllBytes(path)),
    };

    // the modules' own file types (sounds, images, fonts) are known before any folder is scanned
    static ContentCatalog() => EngineModules.AddFileLoaders();

    /// <summary>
    /// Registers how files of an extension become assets (the modules of the list add sounds,
    /// images and fonts). <paramref name="anyThread"/> says the loader only reads and decodes the
    /// file into a new asset, so it may run on a worker thread (<see cref="Prefetch"/>).
    /// </summary>
    public static void RegisterFileLoader(string extension, Func<string, string, EngineObject?> loader, bool anyThread = false)
    {
        lock (fileLoaders)
        {
            fileLoaders[extension] = loader;
            if (anyThread) anyThreadLoaders.Add(extension);
            else anyThreadLoaders.Remove(extension);
        }
    }

    /// <summary>Extensions whose loaders may run on a worker thread: the plain reads here and those registered so.</summary>
    static readonly HashSet<string> anyThreadLoaders = new(StringComparer.OrdinalIgnoreCase) { ".txt", ".xml", ".json", ".tsv", ".csv", ".bytes" };

    /// <summary>The scenes of the build, by build index.</summary>
    public IReadOnlyList<BuildScene> buildList => _buildList;

    readonly List<Action> startSteps = new();

    /// <summary>
    /// Adds a step that runs each time an engine starts with this catalogue: once the engine is
    /// current, before any scene opens (content that keeps class-wide state resets it here). A step
    /// added twice runs once; one that throws is logged and the others still run.
    /// </summary>
    public void AddStartStep(Action step)
    {
        if (!startSteps.Contains(step)) startSteps.Add(step);
    }

    internal void RunStartSteps()
    {
        foreach (var step in startSteps.ToArray())
        {
            try { step(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    /// <summary>Appends a scene to the build list; its build index is its position.</summary>
    public int AddScene(string name, Action<Scene> build)
    {
        _buildList.Add(new BuildScene(name, build));
        return _buildList.Count - 1;
    }

    /// <summary>Registers an asset or template under a path.</summary>
    public void Add(string path, EngineObject asset) => factories[path] = () => asset;

    /// <summary>Registers a resource built on first load (then kept).</summary>
    public void AddLazy(string path, Func<EngineObject?> factory) => factories[path] = factory;

    /// <summary>Registers a template built by code on first load: <paramref name="build"/> returns the template root.</summary>
    public void AddTemplate(string path, Func<SceneObject> build) => factories[path] = build;

    /// <summary>
    /// Registers every file under <paramref name="root"/> whose extension has a loader, under its
    /// relative path without extension ("Sounds/tick.wav" → "Sounds/tick"). Files are read on first load.
    /// </summary>
    public void AddDirectory(string root)
    {
        if (!Directory.Exists(root)) return;
        var full = Path.GetFullPath(root);
        foreach (var file in Directory.EnumerateFiles(full, "*", SearchOption.AllDirectories))
        {
            var ext = Path.GetExtension(file);
            Func<string, string, EngineObject?>? loader;
            lock (fileLoaders) fileLoaders.TryGetValue(ext, out loader);
            if (loader == null) continue;
            var rel = Path.GetRelativePath(full, file).Replace('\\', '/');
            var key = rel[..^ext.Length];
            var name = Path.GetFileNameWithoutExtension(file);
            var captured = file;
            if (factories.ContainsKey(key)) continue;
            factories[key] = () => loader(name, captured);
            files[key] = (name, captured, loader);
        }
    }

    /// <summary>The files registered by <see cref="AddDirectory"/>: their names, paths and loaders.</summary>
    readonly Dictionary<string, (string name, string path, Func<string, string, EngineObject?> loader)> files = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading and decoding content files on another thread now, one after another in the
    /// order given (what a start shows first, first), so that their first load only takes the
    /// result — waiting for it when it is being made, or making it at once when its turn has not
    /// come. A path ending in "/" stands for every file under that folder. Only files whose loader
    /// may run on any thread are taken (pictures, sounds, text and data files); other paths are
    /// ignored. Each head start serves one load: loads after it (another engine on the same
    /// catalogue) read the file again. Call it before the catalogue is used by an engine.
    /// </summary>
    public void Prefetch(IEnumerable<string> paths)
    {
        var order = new List<Lazy<HeadStart>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in paths)
        {
            var keys = entry.EndsWith('/')
                ? files.Keys.Where(k => k.StartsWith(entry, StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal)
                : Enumerable.Repeat(entry, 1);
            foreach (var path in keys)
            {
                if (!seen.Add(path) || !files.TryGetValue(path, out var file)) continue;
                bool anyThread;
                lock (fileLoaders) anyThread = anyThreadLoaders.Contains(Path.GetExtension(file.path));
                if (!anyThread) continue;
                // what the loader logs (a damaged file) is held with its result and written where
                // the file is loaded, as it would be without the head start
                var ahead = new Lazy<HeadStart>(() =>
                {
                    Exception? failure = null;
                    var made = Log.Held(() =>
                    {
                        try { return file.loader(file.name, file.path); }
                        catch (Exception ex) { failure = ex; return null; }
                    }, out var lines);
                    return new HeadStart(made, lines, failure);
                }, LazyThreadSafetyMode.ExecutionAndPublication);
                int taken = 0;
                factories[path] = () => Interlocked.Exchange(ref taken, 1) == 0 ? ahead.Value.Take() : file.loader(file.name, file.path);
                order.Add(ahead);
            }
        }
        if (order.Count == 0) return;
        Task.Run(() =>
        {
            foreach (var ahead in order) _ = ahead.Value;
        });
    }

    /// <summary>A file decoded ahead: the asset, the lines its loader logged, what it threw.</summary>
    sealed record HeadStart(EngineObject? made, LogEntry[] lines, Exception? failure)
    {
        /// <summary>The load's result where it is loaded: its lines written now, its failure thrown again.</summary>
        public EngineObject? Take()
        {
            Log.Replay(lines);
            if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
            return made;
        }
    }
}

/// <summary>The running engine's named resource store.</summary>
public sealed class ResourceStore
{
    readonly ContentCatalog catalog;
    readonly Dictionary<string, EngineObject?> cache = new(StringComparer.Ordinal);

    internal ResourceStore(ContentCatalog catalog) { this.catalog = catalog; }

    public EngineObject? Load(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (cache.TryGetValue(path, out var cached) && EngineObject.IsAlive(cached)) return cached;
        if (!catalog.factories.TryGetValue(path, out var factory)) return null;
        EngineObject? made;
        try { made = factory(); }
        catch (Exception ex)
        {
            Log.Error($"Resource '{path}' could not be loaded: {ex.Message}");
            made = null;
        }
        if (made is SceneObject so && !so.isTemplate)
        {
            Log.Error($"Resource '{path}' is not a template (a live object was registered)");
            made = null;
        }
        cache[path] = made;
        return made;
    }

    public T? Load<T>(string? path) where T : EngineObject => Load(path) as T;

    public bool Contains(string path) => catalog.factories.ContainsKey(path);
}

/// <summary>Static access to the named resources.</summary>
public static class Resources
{
    public static EngineObject? Load(string? path) => Engine.Current.Resources.Load(path);
    public static T? Load<T>(string? path) where T : EngineObject => Engine.Current.Resources.Load<T>(path);
}
