using System.Collections;
using Kestrel;

namespace Quillworks;

/// <summary>One pool: the holder under which its inactive copies hang, and those copies, oldest first.</summary>
public sealed class InstanceSet
{
    public Transform Parent;
    public List<SceneObject> Instaces;

    public InstanceSet(Transform parent, List<SceneObject> instances)
    {
        Parent = parent;
        Instaces = instances;
    }
}

/// <summary>
/// The object pool: inactive copies of templates kept for reuse, keyed by object name. Every copy
/// carries its template's name (no copy suffix), so an object given back goes to the pool of its
/// name. A pool starts with two copies, grows by one whenever a pull finds it empty and never
/// shrinks; the pool never destroys a copy. The class-wide operations work on the registered
/// manager and do nothing (a pull answers empty) while none is registered.
/// </summary>
public class ObjectManager : Behaviour
{
    static ObjectManager? instance;

    /// <summary>The registered pool manager; empty when none.</summary>
    public static ObjectManager? Instance => Singleton.Live(instance);

    /// <summary>The pools by object name (made empty when the manager is created).</summary>
    public static Dictionary<string, InstanceSet> objectPool = new();

    public override void OnCreate()
    {
        if (!Singleton.Register(ref instance, this)) return;
        objectPool = new Dictionary<string, InstanceSet>();
        warnedFor = null;
    }

    public override void OnDestruct() => Singleton.Release(ref instance, this);

    static Engine? warnedFor;

    /// <summary>The registered manager; without one the first call of a run says so in the log (once, not every frame).</summary>
    static ObjectManager? Manager(string operation)
    {
        var manager = Instance;
        var engine = Engine.HasCurrent ? Engine.Current : null;
        if (!EngineObject.IsAlive(manager) && !ReferenceEquals(warnedFor, engine))
        {
            warnedFor = engine;
            Log.Warning($"ObjectManager.{operation}: no object pool in the scene; nothing is pooled");
        }
        return manager;
    }

    /// <summary>Makes the pool of the template's name when there is none, then adds <paramref name="count"/> inactive copies to it.</summary>
    public static void NewTemplate(SceneObject? template, int count)
    {
        var manager = Manager(nameof(NewTemplate));
        if (!EngineObject.IsAlive(manager) || !EngineObject.IsAlive(template)) return;
        var key = template.name;
        var set = PoolOf(manager, key);
        for (int i = 0; i < count; i++)
        {
            var copy = EngineObject.Instantiate(template, set.Parent);
            copy.name = key;
            set.Instaces.Add(copy);
            copy.SetActive(false);
        }
    }

    /// <summary>The pool of a name, made (with its holder under the manager) when absent; a holder destroyed by someone else is made again.</summary>
    static InstanceSet PoolOf(ObjectManager manager, string key)
    {
        if (objectPool.TryGetValue(key, out var set) && EngineObject.IsAlive(set.Parent)) return set;
        var holder = new SceneObject(key);
        holder.transform.SetParent(manager.transform, false);
        set = new InstanceSet(holder.transform, new List<SceneObject>());
        objectPool[key] = set;
        return set;
    }

    /// <summary>
    /// Takes the oldest inactive copy out of the template's pool (making two copies for a new pool,
    /// one more when it is empty) and answers it still inactive, still under the pool's holder: the
    /// caller places and activates it. Empty without a manager or a template.
    /// </summary>
    public static SceneObject? Pull(SceneObject? template)
    {
        var manager = Manager(nameof(Pull));
        if (!EngineObject.IsAlive(manager) || !EngineObject.IsAlive(template)) return null;
        var key = template.name;
        if (!objectPool.ContainsKey(key)) NewTemplate(template, 2);
        var list = objectPool[key].Instaces;
        // a copy destroyed while it lay in the pool is dropped, never handed out
        list.RemoveAll(o => !EngineObject.IsAlive(o));
        if (list.Count == 0) NewTemplate(template, 1);
        list = objectPool[key].Instaces;
        var pulled = list[0];
        list.RemoveAt(0);
        pulled.SetActive(false);
        return pulled;
    }

    /// <summary>Gives an object back to the pool of its name (made when absent); an object already in its pool stays there once.</summary>
    public static void Push(SceneObject? sceneObject)
    {
        var manager = Manager(nameof(Push));
        if (!EngineObject.IsAlive(manager) || !EngineObject.IsAlive(sceneObject)) return;
        var key = sceneObject.name;
        if (!objectPool.ContainsKey(key)) NewTemplate(sceneObject, 0);
        var set = PoolOf(manager, key);
        if (set.Instaces.Contains(sceneObject)) return;
        set.Instaces.Add(sceneObject);
        sceneObject.transform.SetParent(set.Parent);
        sceneObject.SetActive(false);
    }

    /// <summary>Pushes every object of the list in order, then empties the list.</summary>
    public static void PushList(List<SceneObject>? list)
    {
        if (list == null) return;
        foreach (var o in list) Push(o);
        list.Clear();
    }

    /// <summary>Pushes the object after <paramref name="time"/> seconds (real time when <paramref name="useRealTime"/>, else scaled); an object destroyed meanwhile is skipped.</summary>
    public static void ReservePush(SceneObject? sceneObject, float time, bool useRealTime = false)
    {
        var manager = Manager(nameof(ReservePush));
        if (!EngineObject.IsAlive(manager)) return;
        manager.StartRoutine(ReservePushRoutine(sceneObject, time, useRealTime));
    }

    static IEnumerator ReservePushRoutine(SceneObject? sceneObject, float time, bool useRealTime)
    {
        yield return TimeExtensions.Delay(time, useRealTime);
        if (EngineObject.IsAlive(sceneObject)) Push(sceneObject);
    }
}
