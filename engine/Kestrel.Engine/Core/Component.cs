using System.Collections;

namespace Kestrel;

/// <summary>A part attached to exactly one scene object.</summary>
public abstract class Component : EngineObject
{
    internal SceneObject owner = null!;
    /// <summary>The creation step has run (components of templates never get it).</summary>
    internal bool created;
    /// <summary>Created, enabled, alive and on an object active in hierarchy.</summary>
    internal bool isLive;

    public SceneObject sceneObject => owner;
    public Transform transform => owner._transform;

    public override string name { get => owner.name; set => owner.name = value; }
    public string tag { get => owner.tag; set => owner.tag = value; }
    public int layer => owner.layer;

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public Component? GetComponent(Type type) => owner.GetComponent(type);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => owner.GetComponentInParent<T>();
    public List<T> GetComponents<T>(List<T>? results = null) where T : class => owner.GetComponents(results);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
        => owner.GetComponentsInChildren(includeInactive, results);

    internal override void RequestDestroy()
    {
        if (destroyRequested) return;
        if (this is Transform)
        {
            Log.Error("A transform cannot be destroyed on its own; destroy its scene object", owner);
            return;
        }
        destroyRequested = true;
        if (owner.isTemplate)
        {
            destroyed = true;
            owner.components.Remove(this);
            return;
        }
        Engine.Current.Lifecycle.QueueDestroy(this);
    }

    // Hooks for the engine's own components (cameras, renderers, bodies...). They run before the
    // matching public steps and are not part of the game-facing API.
    internal virtual void EngineCreate() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }
    /// <summary>Called when the owner's transform (or an ancestor's) was re-parented.</summary>
    internal virtual void EngineParentChanged() { }
    internal virtual bool EngineEnabled => true;
}

/// <summary>
/// Base of every scripted component. The engine calls the steps below at fixed points; override
/// the ones you need (the engine only dispatches the frame, after-frame, physics and GUI steps to
/// types that override them).
/// <para>Lifecycle (see docs/engine-core.md for the full table):</para>
/// <list type="table">
/// <item><term><see cref="OnCreate"/></term><description>once per component, inside Instantiate / AddComponent / scene
/// activation when the object is active in hierarchy (whatever <see cref="enabled"/> says); deferred to the first
/// activation for inactive objects. All components of one instantiated tree or loaded scene are created depth-first
/// pre-order, root first, each followed by its <see cref="OnEnable"/> when enabled.</description></item>
/// <item><term><see cref="OnEnable"/> / <see cref="OnDisable"/></term><description>each change of
/// enabled-and-active-in-hierarchy (after creation).</description></item>
/// <item><term><see cref="OnFirstFrame"/></term><description>once, before the first <see cref="OnFrame"/>, only while
/// enabled and active; a component created in frame N gets it in frame N+1 at the earliest, never inside Instantiate.</description></item>
/// <item><term><see cref="OnPhysicsStep"/></term><description>each fixed physics step (0..4 per frame).</description></item>
/// <item><term><see cref="OnFrame"/></term><description>every frame.</description></item>
/// <item><term><see cref="OnAfterFrame"/></term><description>every frame after animation and routines.</description></item>
/// <item><term><see cref="OnGui"/></term><description>after the frame is drawn.</description></item>
/// <item><term><see cref="OnDestruct"/></term><description>at the deferred destruction point (end of frame), on scene unload
/// and on quit, only for components whose creation ran. A parent's step runs before its children's and can read them.</description></item>
/// <item><term><see cref="OnQuit"/>, <see cref="OnPause"/>, <see cref="OnFocus"/></term><description>application events.</description></item>
/// </list>
/// <para>Frame order: (1) platform events, focus/pause, scene operations, input sampled, UI events; (2) 0..n physics
/// steps: OnPhysicsStep, simulation, contact callbacks, physics-step waits; (3) pending OnFirstFrame; (4) OnFrame;
/// (5) animation and IK; (6) routines resume; (7) OnAfterFrame; (8) draw, then OnGui; (9) end-of-frame waits;
/// (10) deferred destruction.</para>
/// <para>Any exception thrown by a step, a routine or a callback is caught at that call and logged with its stack;
/// the frame goes on.</para>
/// </summary>
public abstract class Behaviour : Component
{
    internal bool _enabled = true;
    internal bool firstFrameDone;
    internal bool pendingFirstFrame;
    internal readonly int[] slots = { -1, -1, -1, -1 };
    internal List<Routine>? routines;
    internal BehaviourTypeInfo? typeInfo;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!owner.isTemplate && created && !destroyed) Engine.Current.Lifecycle.RefreshLive(this);
        }
    }

    internal override bool EngineEnabled => _enabled;

    /// <summary>Enabled, created, alive and on an object active in hierarchy.</summary>
    public bool isActiveAndEnabled => isLive;

    public virtual void OnCreate() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void OnFirstFrame() { }
    public virtual void OnFrame() { }
    public virtual void OnAfterFrame() { }
    public virtual void OnPhysicsStep() { }
    public virtual void OnGui() { }
    public virtual void OnDestruct() { }
    public virtual void OnQuit() { }
    public virtual void OnPause(bool paused) { }
    public virtual void OnFocus(bool focused) { }

    // Contact callbacks, delivered inside the physics step to the components of a collider's object
    // (and of its body's object when the body sits on an ancestor). They reach disabled components
    // too, so that a component can switch itself on in response to a contact.
    /// <summary>A collider of this object (or of this body) began touching another collider.</summary>
    public virtual void OnCollisionBegin(Collision collision) { }
    /// <summary>A touch reported by <see cref="OnCollisionBegin"/> ended.</summary>
    public virtual void OnCollisionEnd(Collision collision) { }
    /// <summary>A collider of this object and <paramref name="other"/> began overlapping, one of them a trigger.</summary>
    public virtual void OnTriggerEnter(Collider other) { }
    /// <summary>An overlap reported by <see cref="OnTriggerEnter"/> ended.</summary>
    public virtual void OnTriggerExit(Collider other) { }

    /// <summary>
    /// Starts a routine on this component; it runs synchronously up to its first wait inside this call.
    /// Refused (empty result, log line) when the object is not active in hierarchy or the component is destroyed.
    /// </summary>
    public Routine? StartRoutine(IEnumerator? routine)
    {
        if (routine == null) return null;
        return Engine.Current.Routines.Start(this, routine);
    }

    /// <summary>Stops a routine started on this component; other components' routines are left alone.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines == null) return;
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Stop();
        routines.Clear();
    }
}
