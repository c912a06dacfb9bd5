/*
 * Takes components from creation through enabling, a first frame and repeated steps to
 * destruction. Creation and every change of activity end in RefreshLive, which compares the wanted
 * live state with isLive and calls MakeLive or MakeNotLive on a difference. A behaviour that goes
 * live for the first time waits in pendingFirst until RunFirstFrames puts it in the StepLists,
 * which RunFrame and its siblings walk. Destruction is either queued for ProcessDestroyQueue or
 * done at once by DestroyNow. Exceptions from the create, enable, step, disable and destroy
 * callbacks are logged one by one, so the remaining components still get theirs.
 */
using System.Reflection;

namespace Kestrel;

/// <summary>Which optional steps a behaviour type overrides (looked up once per type).</summary>
internal sealed class BehaviourTypeInfo
{
    public readonly bool frame, afterFrame, physics, gui, firstFrame;

    static readonly Dictionary<Type, BehaviourTypeInfo> cache = new();

    BehaviourTypeInfo(Type t)
    {
        frame = Overrides(t, nameof(Behaviour.OnFrame));
        afterFrame = Overrides(t, nameof(Behaviour.OnAfterFrame));
        physics = Overrides(t, nameof(Behaviour.OnPhysicsStep));
        gui = Overrides(t, nameof(Behaviour.OnGui));
        firstFrame = Overrides(t, nameof(Behaviour.OnFirstFrame));
    }

    /// <summary>
    /// DeclaringType is the most derived class that declares the method, so an override anywhere
    /// below Behaviour counts. If A overrides OnFrame and B derives from A without overriding it, B
    /// yields A and the result is true. Type.EmptyTypes selects the parameterless overload.
    /// </summary>
    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    public static BehaviourTypeInfo Get(Type t)
    {
        // The cache is static and so shared by all engines in the process; a Dictionary does not
        // tolerate reads during a write, hence the lock.
        lock (cache)
        {
            if (!cache.TryGetValue(t, out var info)) cache[t] = info = new BehaviourTypeInfo(t);
            return info;
        }
    }
}

/// <summary>An ordered list of behaviours for one step; removal leaves a hole compacted later.</summary>
internal sealed class StepList
{
    /// <summary>
    /// Entries 0 to count - 1 are in use and a null among them is a hole. For each behaviour held
    /// here, b.slots[slot] is its index in this array; -1 means it is not in the list. Add, Remove
    /// and Compact must all keep the two in step.
    /// </summary>
    Behaviour?[] items = new Behaviour?[64];
    int count;
    int holes;
    readonly int slot;

    public StepList(int slot) { this.slot = slot; }

    public int Count => count;

    /// <summary>
    /// Appends at the end. A behaviour already listed keeps its place, while one that was removed
    /// and comes back runs after the others.
    /// </summary>
    public void Add(Behaviour b)
    {
        if (b.slots[slot] >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        b.slots[slot] = count;
        items[count++] = b;
    }

    /// <summary>
    /// Nothing is shifted, so a loop walking the list by index neither skips nor repeats an entry
    /// when a callback removes one.
    /// </summary>
    public void Remove(Behaviour b)
    {
        int i = b.slots[slot];
        if (i < 0) return;
        items[i] = null;
        b.slots[slot] = -1;
        holes++;
    }

    public Behaviour? this[int i] => items[i];

    /// <summary>
    /// Closes the holes in place and keeps the order: with A, null, C, the write index stays at 1
    /// when C is reached, so C moves to 1, its slot becomes 1 and count drops from 3 to 2. Indices
    /// change here, so it must not run while the same list is being walked.
    /// </summary>
    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            b.slots[slot] = w;
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}

/// <summary>
/// Creation, enabling, first-frame, step dispatch and deferred destruction of components.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Indices into Behaviour.slots. Each list needs its own, or one list would overwrite the
    /// position another has stored.
    /// </summary>
    const int SlotFrame = 0, SlotAfter = 1, SlotPhysics = 2, SlotGui = 3;
    readonly Engine engine;
    internal readonly StepList frameList = new(SlotFrame);
    internal readonly StepList afterList = new(SlotAfter);
    internal readonly StepList physicsList = new(SlotPhysics);
    internal readonly StepList guiList = new(SlotGui);
    /// <summary>
    /// The frame is the one in which the behaviour was queued; RunFirstFrames uses it to hold the
    /// entry back until a later frame.
    /// </summary>
    readonly List<(Behaviour b, int frame)> pendingFirst = new();
    readonly List<(Behaviour b, int frame)> pendingKeep = new();
    readonly List<EngineObject> destroyQueue = new();
    readonly List<SceneObject> scratchObjects = new();
    /// <summary>
    /// A counter rather than a flag, so suspensions can nest.
    /// </summary>
    int suspend;

    public Lifecycle(Engine engine) { this.engine = engine; }

    /// <summary>While suspended (a scene being built), new objects wait for <see cref="CreateTree"/>.</summary>
    public void Suspend() => suspend++;
    /// <summary>
    /// Only lowers the counter. Objects added meanwhile are not created by this; CreateTree has to
    /// be called once the count is back at zero, as it returns early before that.
    /// </summary>
    public void Resume() => suspend--;
    public bool Suspended => suspend > 0;

    // ---------------- creation and activity ----------------

    public void OnComponentAdded(Component c)
    {
        // Components of an inactive object stay uncreated until RefreshActive finds the object
        // active.
        if (suspend > 0 || !c.owner.activeInHierarchy) return;
        Create(c);
    }

    /// <summary>A live object was attached under a live parent (or created as a child).</summary>
    public void OnAttachedToLiveTree(SceneObject o)
    {
        RefreshActive(o);
    }

    public void OnReparented(SceneObject o)
    {
        // Activity is settled first, so components created by this move also receive the parent
        // notification.
        RefreshActive(o);
        NotifyParentChanged(o);
    }

    static void NotifyParentChanged(SceneObject o)
    {
        foreach (var c in o.components)
            if (c.created && !c.destroyed) c.EngineParentChanged();
        foreach (var ch in o._transform.children) NotifyParentChanged(ch.sceneObject);
    }

    /// <summary>Creates every component of an active tree, depth-first pre-order, root first.</summary>
    public void CreateTree(SceneObject root)
    {
        if (suspend > 0) return;
        var list = new List<SceneObject>();
        // The tree is flattened before any callback runs, so OnCreate may add or remove children
        // without disturbing the walk.
        Collect(root, list);
        foreach (var o in list)
        {
            // Checked again for each object because a callback of an earlier one may have
            // destroyed or deactivated it.
            if (o.destroyed || !o.activeInHierarchy) continue;
            // Count is read on every turn, so components that a callback appends to this object
            // are reached too; the created check keeps them from being created twice.
            for (int i = 0; i < o.components.Count; i++)
            {
                var c = o.components[i];
                if (!c.created && !c.destroyed && o.activeInHierarchy) Create(c);
            }
        }
    }

    static void Collect(SceneObject o, List<SceneObject> list)
    {
        list.Add(o);
        foreach (var ch in o._transform.children) Collect(ch.sceneObject, list);
    }

    void Create(Component c)
    {
        // Set before the callbacks, so a nested call that reaches this component does not create
        // it again.
        c.created = true;
        try { c.EngineCreate(); }
        catch (Exception ex) { Log.Exception(ex, c.owner); }
        if (c is Behaviour b)
        {
            b.typeInfo ??= BehaviourTypeInfo.Get(b.GetType());
            try { b.OnCreate(); }
            catch (Exception ex) { Log.Exception(ex, b.owner); }
        }
        RefreshLive(c);
    }

    /// <summary>Brings a component's live state (created, enabled, active, alive) up to date.</summary>
    public void RefreshLive(Component c)
    {
        // All five conditions must hold. Equal states return at once, which makes repeated calls
        // harmless.
        bool should = c.created && !c.destroyed && c.EngineEnabled && c.owner.activeInHierarchy && !c.owner.destroyed;
        if (should == c.isLive) return;
        if (should) MakeLive(c);
        else MakeNotLive(c);
    }

    void MakeLive(Component c)
    {
        // Set before the callbacks: if OnEnable disables the component, the nested RefreshLive
        // sees it as live and runs MakeNotLive properly.
        c.isLive = true;
        try { c.EngineEnable(); }
        catch (Exception ex) { Log.Exception(ex, c.owner); }
        if (c is not Behaviour b) return;
        try { b.OnEnable(); }
        catch (Exception ex) { Log.Exception(ex, b.owner); }
        if (!b.isLive) return; // OnEnable switched it off again
        if (!b.firstFrameDone)
        {
            // A behaviour switched off and on again before its first frame still has its entry, so
            // it is not queued twice and keeps its original frame number.
            if (!b.pendingFirstFrame)
            {
                b.pendingFirstFrame = true;
                pendingFirst.Add((b, engine.Time.frameCount));
            }
        }
        else AddToSteps(b);
    }

    void MakeNotLive(Component c)
    {
        c.isLive = false;
        // Leaves the step lists before the callbacks run. Lists it was never in, as when its first
        // frame is still pending, are ignored by Remove.
        if (c is Behaviour b) RemoveFromSteps(b);
        try { c.EngineDisable(); }
        catch (Exception ex) { Log.Exception(ex, c.owner); }
        if (c is Behaviour bb)
        {
            try { bb.OnDisable(); }
            catch (Exception ex) { Log.Exception(ex, bb.owner); }
        }
    }

    void AddToSteps(Behaviour b)
    {
        var info = b.typeInfo!;
        if (info.frame) frameList.Add(b);
        if (info.afterFrame) afterList.Add(b);
        if (info.physics) physicsList.Add(b);
        if (info.gui) guiList.Add(b);
    }

    void RemoveFromSteps(Behaviour b)
    {
        frameList.Remove(b);
        afterList.Remove(b);
        physicsList.Remove(b);
        guiList.Remove(b);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="o"/> and runs the resulting steps.</summary>
    public void RefreshActive(SceneObject o)
    {
        if (o.isTemplate || o.destroyed) return;
        var changed = new List<SceneObject>();
        // Flags of the whole subtree are updated before any callback, so callbacks see settled
        // activity. While suspended, the flags still change but no step runs.
        UpdateActiveFlags(o, changed);
        if (changed.Count == 0 || suspend > 0) return;
        foreach (var obj in changed)
        {
            if (obj.destroyed) continue;
            // Read when the object's turn comes, so a change made by an earlier callback is
            // respected.
            bool nowActive = obj.activeInHierarchy;
            for (int i = 0; i < obj.components.Count; i++)
            {
                var c = obj.components[i];
                if (c.destroyed) continue;
                if (nowActive)
                {
                    if (!c.created) { if (obj.activeInHierarchy) Create(c); }
                    else RefreshLive(c);
                }
                else
                {
                    // Routines stop when the object goes inactive. Disabling just the component
                    // goes through RefreshLive, which does not stop them.
                    if (c is Behaviour b) StopRoutines(b);
                    RefreshLive(c);
                }
            }
        }
    }

    /// <summary>Recomputes active-in-hierarchy flags below <paramref name="o"/> without running any step.</summary>
    public void RefreshActiveFlagsOnly(SceneObject o) => UpdateActiveFlags(o, new List<SceneObject>());

    static void UpdateActiveFlags(SceneObject o, List<SceneObject> changed)
    {
        var p = o._transform._parent;
        // Reads the parent's stored flag, so parents must be updated before their children; the
        // recursion below does that. A child with _activeSelf true under an inactive parent gets
        // false.
        bool active = o._activeSelf && (p == null || p.owner._activeInHierarchy);
        if (active != o._activeInHierarchy)
        {
            o._activeInHierarchy = active;
            changed.Add(o);
        }
        foreach (var ch in o._transform.children) UpdateActiveFlags(ch.sceneObject, changed);
    }

    static void StopRoutines(Behaviour b)
    {
        if (b.routines == null || b.routines.Count == 0) return;
        b.StopAllRoutines();
    }

    // ---------------- per-frame dispatch ----------------

    public void RunFirstFrames()
    {
        int frame = engine.Time.frameCount;
        int n = pendingFirst.Count;
        pendingKeep.Clear();
        for (int i = 0; i < n; i++)
        {
            var (b, f) = pendingFirst[i];
            // An entry queued in frame 10 is kept by a pass in frame 10 and runs in frame 11. One
            // that is no longer live falls through and is dropped, and MakeLive queues it again
            // when it is next enabled.
            if (f >= frame && !b.destroyed && b.isLive && !b.firstFrameDone) { pendingKeep.Add((b, f)); continue; }
            b.pendingFirstFrame = false;
            if (b.destroyed || b.firstFrameDone || !b.isLive) continue;
            b.firstFrameDone = true;
            if (b.typeInfo!.firstFrame)
            {
                try { b.OnFirstFrame(); }
                catch (Exception ex) { Log.Exception(ex, b.owner); }
            }
            // OnFirstFrame may have disabled or destroyed the behaviour. If disabled, a later
            // MakeLive finds firstFrameDone set and adds it to the steps directly.
            if (b.isLive && !b.destroyed) AddToSteps(b);
        }
        // entries queued while this pass ran
        for (int i = n; i < pendingFirst.Count; i++) pendingKeep.Add(pendingFirst[i]);
        pendingFirst.Clear();
        pendingFirst.AddRange(pendingKeep);
        pendingKeep.Clear();
    }

    public void RunFrame() => Run(frameList, 0);
    public void RunAfterFrame() => Run(afterList, 1);
    public void RunPhysics() => Run(physicsList, 2);
    public void RunGui() => Run(guiList, 3);

    static void Run(StepList list, int kind)
    {
        list.Compact();
        // The bound is fixed before the loop, so behaviours added by a callback wait for the next
        // pass, and those removed show up as null and are skipped.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b == null) continue;
            try
            {
                switch (kind)
                {
                    case 0: b.OnFrame(); break;
                    case 1: b.OnAfterFrame(); break;
                    case 2: b.OnPhysicsStep(); break;
                    default: b.OnGui(); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, b.owner); }
        }
    }

    /// <summary>Calls an application event on every live behaviour of the loaded scenes.</summary>
    public void Broadcast(Action<Behaviour> step)
    {
        var all = new List<Behaviour>();
        foreach (var scene in engine.Scenes.AllLoaded())
            foreach (var root in scene.roots.ToArray())
                root.GetComponentsInChildren(true, all);
        foreach (var b in all)
        {
            // Tests creation, not isLive, so a created behaviour that is currently disabled is
            // called as well. The check comes right before the call because an earlier step may
            // have destroyed it.
            if (b.destroyed || !b.created) continue;
            try { step(b); }
            catch (Exception ex) { Log.Exception(ex, b.owner); }
        }
    }

    // ---------------- destruction ----------------

    public void QueueDestroy(EngineObject o) => destroyQueue.Add(o);

    public bool HasPendingDestroy => destroyQueue.Count > 0;

    /// <summary>The deferred destruction point at the end of the frame.</summary>
    public void ProcessDestroyQueue()
    {
        // Callbacks may queue further objects, which are handled in the next round of the same
        // call. After 64 rounds the rest stays queued for the next call, so objects that keep
        // queueing others cannot hang the frame.
        int guard = 0;
        while (destroyQueue.Count > 0 && guard++ < 64)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch)
            {
                if (o.destroyed) continue;
                if (o is SceneObject so) DestroyNow(so);
                else if (o is Component c) DestroyComponentNow(c);
            }
        }
    }

    /// <summary>Destroys an object tree at once, running its destruction steps.</summary>
    public void DestroyNow(SceneObject root)
    {
        if (root.destroyed) return;
        var list = scratchObjects;
        list.Clear();
        Collect(root, list);
        // The shared scratch list is copied and emptied before callbacks run, since a nested
        // DestroyNow would refill it.
        var objs = list.ToArray();
        list.Clear();
        // disable
        foreach (var o in objs)
        {
            o.destroyRequested = true;
            foreach (var c in o.components.ToArray())
            {
                if (c is Behaviour b) StopRoutines(b);
                if (c.isLive) MakeNotLive(c);
            }
        }
        // destruction steps, parents first: children are still readable
        foreach (var o in objs)
        {
            foreach (var c in o.components.ToArray())
            {
                // A component that was never created gets no destruction step; one destroyed
                // meanwhile by a nested call is not destructed twice.
                if (!c.created || c.destroyed) continue;
                RunDestruct(c);
            }
        }
        // Marked only after all destruction steps, so those callbacks do not yet see their own
        // tree as destroyed.
        foreach (var o in objs)
        {
            foreach (var c in o.components) { c.destroyed = true; c.isLive = false; }
            o.destroyed = true;
            o._activeInHierarchy = false;
        }
        // detach the root from its parent or scene
        var t = root._transform;
        // Only the root is unlinked; its descendants stay attached to one another beneath it.
        if (t._parent != null) { t._parent.children.Remove(t); t._parent = null; }
        else root.sceneData?.RemoveRoot(root);
        root.sceneData = null;
    }

    void RunDestruct(Component c)
    {
        try { c.EngineDestroy(); }
        catch (Exception ex) { Log.Exception(ex, c.owner); }
        if (c is Behaviour b)
        {
            try { b.OnDestruct(); }
            catch (Exception ex) { Log.Exception(ex, b.owner); }
        }
    }

    void DestroyComponentNow(Component c)
    {
        // DestroyNow has already run the steps for a destroyed owner's components, so marking is
        // enough.
        if (c.owner.destroyed) { c.destroyed = true; return; }
        if (c is Behaviour b) StopRoutines(b);
        if (c.isLive) MakeNotLive(c);
        if (c.created) RunDestruct(c);
        c.destroyed = true;
        c.isLive = false;
        c.owner.components.Remove(c);
    }
}
