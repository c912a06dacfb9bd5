namespace Kestrel;

internal sealed class SceneData
{
    static int nextId;
    public readonly int id = Interlocked.Increment(ref nextId);
    public readonly string name;
    public readonly int buildIndex;
    public readonly List<SceneObject> roots = new();
    public bool loaded;
    public bool unloading;
    public bool persistent;

    public SceneData(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
    }

    public void RemoveRoot(SceneObject o) => roots.Remove(o);
}

/// <summary>
/// A handle on a scene: its name, build index (-1 outside the build), whether it is loaded. The
/// handle of a scene whose load has started exists at once and equals the loaded scene. It can
/// be boxed into an <c>object</c> and recognised with <c>is Scene</c>.
/// </summary>
public readonly struct Scene : IEquatable<Scene>
{
    internal readonly SceneData? data;
    internal Scene(SceneData d) { data = d; }

    public bool IsValid() => data != null && !data.unloading && (data.loaded || Engine.Current.Scenes.IsPending(data));
    public string name => data?.name ?? "";
    public int buildIndex => data?.buildIndex ?? -1;
    public bool isLoaded => data is { loaded: true };
    public int rootCount => data?.roots.Count ?? 0;

    /// <summary>The top-level objects of the scene, in order.</summary>
    public List<SceneObject> GetRootObjects(List<SceneObject>? results = null)
    {
        results ??= new List<SceneObject>();
        if (data != null) results.AddRange(data.roots);
        return results;
    }

    public bool Equals(Scene other) => ReferenceEquals(data, other.data);
    public override bool Equals(object? obj) => obj is Scene s && Equals(s);
    public override int GetHashCode() => data?.id ?? 0;
    public static bool operator ==(Scene a, Scene b) => a.Equals(b);
    public static bool operator !=(Scene a, Scene b) => !a.Equals(b);
    public override string ToString() => data == null ? "(no scene)" : $"{name} ({buildIndex})";
}

public enum LoadSceneMode { Single, Additive }

/// <summary>A scene load or unload that completes in a later frame.</summary>
public sealed class SceneOperation : AsyncOperation
{
    public Scene scene { get; }
    internal readonly bool unload;
    internal readonly LoadSceneMode mode;
    internal SceneOperation(Scene scene, bool unload, LoadSceneMode mode) { this.scene = scene; this.unload = unload; this.mode = mode; }
    internal void Finish() => Complete();
}

/// <summary>One scene of the build list: its name and the code that builds its objects.</summary>
public sealed record BuildScene(string name, Action<Scene> build);

/// <summary>The open scenes, the active scene, loading and unloading.</summary>
internal sealed class SceneSystem
{
    readonly Engine engine;
    readonly List<SceneData> open = new();
    readonly List<SceneOperation> pending = new();
    readonly SceneData persistentScene = new("DontDestroyOnLoad", -1) { loaded = true, persistent = true };
    SceneData active;
    SceneData? building;

    public SceneSystem(Engine engine)
    {
        this.engine = engine;
        active = new SceneData("Untitled", -1) { loaded = true };
        open.Add(active);
    }

    IReadOnlyList<BuildScene> Build => engine.Content.buildList;

    public IEnumerable<SceneData> AllLoaded()
    {
        foreach (var s in open.ToArray()) if (s.loaded) yield return s;
        if (persistentScene.roots.Count > 0) yield return persistentScene;
    }

    public bool HasPending => pending.Count > 0;

    public bool IsPending(SceneData d) => pending.Exists(p => !p.unload && p.scene.data == d);

    public SceneData TargetSceneForNewObjects() => building ?? active;

    public Scene activeScene => new(active);

    public bool SetActive(Scene s)
    {
        if (s.data == null || !s.data.loaded || s.data.persistent || !open.Contains(s.data)) return false;
        active = s.data;
        return true;
    }

    public int sceneCount => open.Count(s => s.loaded);

    public Scene GetSceneAt(int index)
    {
        var list = open.Where(s => s.loaded).ToList();
        return index >= 0 && index < list.Count ? new Scene(list[index]) : default;
    }

    public Scene GetByName(string name, bool includeLoading = false) => Find(s => s.name == name, includeLoading);

    public Scene GetByBuildIndex(int index, bool includeLoading = false) => Find(s => s.buildIndex == index, includeLoading);

    /// <summary>The first open scene that matches, else the first scene whose load has started (in request order).</summary>
    public Scene Find(Func<SceneData, bool> match, bool includeLoading)
    {
        var d = open.FirstOrDefault(s => s.loaded && match(s));
        if (d == null && includeLoading)
            foreach (var op in pending)
                if (!op.unload && match(op.scene.data!)) return op.scene;
        return d != null ? new Scene(d) : default;
    }

    public int BuildIndexOf(string name)
    {
        for (int i = 0; i < Build.Count; i++) if (Build[i].name == name) return i;
        return -1;
    }

    public SceneOperation? RequestLoad(int buildIndex, LoadSceneMode mode)
    {
        if (buildIndex < 0 || buildIndex >= Build.Count)
        {
            Log.Error($"Scene with build index {buildIndex} is not in the build list ({Build.Count} scenes)");
            return null;
        }
        var data = new SceneData(Build[buildIndex].name, buildIndex);
        var op = new SceneOperation(new Scene(data), false, mode);
        pending.Add(op);
        return op;
    }

    public SceneOperation? RequestLoad(string name, LoadSceneMode mode)
    {
        int i = BuildIndexOf(name);
        if (i < 0)
        {
            Log.Error($"Scene '{name}' is not in the build list");
            return null;
        }
        return RequestLoad(i, mode);
    }

    public SceneOperation? RequestUnload(Scene s)
    {
        if (s.data == null || !s.data.loaded || s.data.unloading || s.data.persistent)
        {
            Log.Warning($"Unload of {s} refused: the scene is not loaded");
            return null;
        }
        if (open.Count(x => x.loaded && !x.unloading) <= 1)
        {
            Log.Warning($"Unload of {s} refused: it is the last loaded scene");
            return null;
        }
        s.data.unloading = true;
        var op = new SceneOperation(s, true, LoadSceneMode.Additive);
        pending.Add(op);
        return op;
    }

    /// <summary>Runs the requested loads and unloads (start of a frame).</summary>
    public void ProcessPending()
    {
        if (pending.Count == 0) return;
        var batch = pending.ToArray();
        pending.Clear();
        foreach (var op in batch)
        {
            if (op.unload) DoUnload(op.scene.data!);
            else DoLoad(op.scene.data!, op.mode);
            op.Finish();
        }
    }

    /// <summary>Loads a build scene at once (the host's first scene).</summary>
    public Scene LoadNow(int buildIndex, LoadSceneMode mode)
    {
        if (buildIndex < 0 || buildIndex >= Build.Count) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"scene {buildIndex} is not in the build list");
        var data = new SceneData(Build[buildIndex].name, buildIndex);
        DoLoad(data, mode);
        return new Scene(data);
    }

    void DoLoad(SceneData data, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in open.ToArray()) DestroyScene(s);
            open.Clear();
        }
        open.Add(data);
        var previous = building;
        building = data;
        engine.Lifecycle.Suspend();
        try { Build[data.buildIndex].build(new Scene(data)); }
        catch (Exception ex) { Log.Exception(ex); }
        finally
        {
            engine.Lifecycle.Resume();
            building = previous;
        }
        data.loaded = true;
        if (mode == LoadSceneMode.Single || !active.loaded) active = data;
        foreach (var root in data.roots.ToArray())
        {
            engine.Lifecycle.RefreshActiveFlagsOnly(root);
            engine.Lifecycle.CreateTree(root);
        }
    }

    void DoUnload(SceneData data)
    {
        DestroyScene(data);
        open.Remove(data);
        if (active == data)
            active = open.FirstOrDefault(s => s.loaded) ?? NewEmpty();
    }

    SceneData NewEmpty()
    {
        var s = new SceneData("Untitled", -1) { loaded = true };
        open.Add(s);
        return s;
    }

    void DestroyScene(SceneData s)
    {
        foreach (var root in s.roots.ToArray()) engine.Lifecycle.DestroyNow(root);
        s.roots.Clear();
        s.loaded = false;
        s.unloading = false;
    }

    public void MoveToPersistent(SceneObject o)
    {
        if (o.isTemplate || o.destroyed) return;
        if (o.transform.parent != null)
        {
            Log.Warning("Only top-level objects can persist across scene loads", o);
            return;
        }
        o.sceneData?.RemoveRoot(o);
        o.sceneData = persistentScene;
        persistentScene.AddRoot(o);
    }

    /// <summary>Destroys every scene (quit).</summary>
    public void DestroyAll()
    {
        foreach (var s in open.ToArray()) DestroyScene(s);
        DestroyScene(persistentScene);
        persistentScene.loaded = true;
    }
}

/// <summary>Static access to the scenes of the running engine.</summary>
public static class SceneManager
{
    static SceneSystem S => Engine.Current.Scenes;

    public static Scene GetActiveScene() => S.activeScene;
    public static bool SetActiveScene(Scene scene) => S.SetActive(scene);
    public static int sceneCount => S.sceneCount;
    public static Scene GetSceneAt(int index) => S.GetSceneAt(index);
    public static Scene GetSceneByName(string name) => S.GetByName(name);
    public static Scene GetSceneByBuildIndex(int index) => S.GetByBuildIndex(index);
    /// <summary>
    /// As <see cref="GetSceneByName(string)"/>, and with <paramref name="includeLoading"/> a scene whose
    /// load has started counts too (after the loaded scenes, in request order); it is not loaded yet.
    /// </summary>
    public static Scene GetSceneByName(string name, bool includeLoading) => S.GetByName(name, includeLoading);
    /// <summary>As <see cref="GetSceneByBuildIndex(int)"/>, and with <paramref name="includeLoading"/> a scene whose load has started counts too.</summary>
    public static Scene GetSceneByBuildIndex(int index, bool includeLoading) => S.GetByBuildIndex(index, includeLoading);
    public static int sceneCountInBuildSettings => Engine.Current.Content.buildList.Count;
    public static string GetBuildSceneName(int index)
    {
        var b = Engine.Current.Content.buildList;
        return index >= 0 && index < b.Count ? b[index].name : "";
    }

    /// <summary>Requests a load, replacing every open scene (objects made persistent stay). Completes next frame.</summary>
    public static SceneOperation? LoadScene(int buildIndex) => S.RequestLoad(buildIndex, LoadSceneMode.Single);
    public static SceneOperation? LoadScene(string name) => S.RequestLoad(name, LoadSceneMode.Single);

    public static SceneOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Additive) => S.RequestLoad(buildIndex, mode);
    public static SceneOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive) => S.RequestLoad(name, mode);

    public static SceneOperation? UnloadSceneAsync(Scene scene) => S.RequestUnload(scene);
    public static SceneOperation? UnloadSceneAsync(int buildIndex) => S.RequestUnload(S.GetByBuildIndex(buildIndex));
}
