using System.Reflection;
using Kestrel;

namespace Stillshot;

/// <summary>
/// Root of the game's component chain: caches the component's own scene object.
/// <para>
/// Every base keeps its caches through a lazy creation step: an accessor called before the engine
/// created the component runs the full (most derived) <see cref="OnCreate"/> on the spot, and the
/// engine's own later call finds the cache set. Derived components that override <see cref="OnCreate"/>
/// call the base first and must tolerate being created twice.
/// </para>
/// <para>
/// One-time set-up goes into <see cref="OnSetUp"/> instead: it runs exactly once per component,
/// at its first creation step (whichever of the two came first), once the bases have filled their
/// caches and read the application behaviour. A component whose class overrides it takes no later
/// creation step at all (the second call does nothing); a component without set-up work has its
/// later creation steps run the bases again (a <see cref="FrameworkBehaviour"/> re-reads the
/// application behaviour then).
/// </para>
/// </summary>
public class GameObjectBehaviour : Behaviour
{
    /// <summary>The own scene object; empty until the first creation step.</summary>
    protected internal SceneObject? cachedObject;

    bool setUp;

    public override void OnCreate()
    {
        if (IsCreated) return;
        Cache();
        if (setUp) return;
        setUp = true;
        OnSetUp();
    }

    /// <summary>
    /// The set-up-once hook: runs once, at the component's first creation step, after the caches
    /// (<see cref="cachedObject"/>, the transform or UI rectangle, the application behaviour) are
    /// filled. Override it for what the component sets up once; a class with a current instance
    /// claims it here first (<see cref="CurrentInstance{T}"/>), then calls the base.
    /// </summary>
    protected virtual void OnSetUp() { }

    /// <summary>Whether the set-up step has run (for lazy accessors: <c>if (!IsSetUp) OnCreate();</c>).</summary>
    protected bool IsSetUp => setUp;

    /// <summary>Fills the bases' caches; runs at every creation step until the component is created.</summary>
    private protected virtual void Cache()
    {
        if (!cachedObject) cachedObject = sceneObject;
    }

    /// <summary>Set up, and of a class with set-up work: later creation steps do nothing.</summary>
    private protected bool IsCreated => setUp && HasSetUp(GetType());

    static readonly Dictionary<Type, bool> setUpTypes = new();

    static bool HasSetUp(Type type)
    {
        lock (setUpTypes)
        {
            if (!setUpTypes.TryGetValue(type, out bool has))
            {
                var hook = type.GetMethod(nameof(OnSetUp), BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
                has = hook != null && hook.DeclaringType != typeof(GameObjectBehaviour);
                setUpTypes[type] = has;
            }
            return has;
        }
    }

    /// <summary>The own scene object, running the creation step first when nothing is cached yet.</summary>
    public SceneObject _GameObject()
    {
        if (!cachedObject) OnCreate();
        return EngineObject.IsAlive(cachedObject) ? cachedObject : sceneObject;
    }
}

/// <summary>A component that caches its transform.</summary>
public class TransformBehaviour : GameObjectBehaviour
{
    /// <summary>The own transform; empty until the first creation step.</summary>
    protected internal Transform? cachedTransform;

    private protected override void Cache()
    {
        // a set cache means nothing at all is done again
        if (cachedTransform) return;
        base.Cache();
        cachedTransform = transform;
    }

    /// <summary>The own transform, running the creation step first when nothing is cached yet.</summary>
    public Transform Transform()
    {
        if (!cachedTransform) OnCreate();
        return EngineObject.IsAlive(cachedTransform) ? cachedTransform : transform;
    }
}

/// <summary>
/// A component that caches its UI rectangle. On an object whose transform is a plain transform the
/// cache stays empty, so every <see cref="Transform"/> call runs the creation step again.
/// </summary>
public class RectTransformBehaviour : GameObjectBehaviour
{
    /// <summary>The own UI rectangle; empty until created, and for plain transforms.</summary>
    protected internal RectTransform? cachedTransform;

    private protected override void Cache()
    {
        if (cachedTransform) return;
        base.Cache();
        cachedTransform = transform as RectTransform;
    }

    /// <summary>The own UI rectangle (empty for a plain transform), creating first when nothing is cached.</summary>
    public RectTransform? Transform()
    {
        if (!cachedTransform) OnCreate();
        return cachedTransform;
    }
}

/// <summary>Base of the framework's services and game components: knows the application behaviour.</summary>
public class FrameworkBehaviour : TransformBehaviour
{
    /// <summary>The application behaviour at the last creation step; empty when it did not exist yet.</summary>
    protected internal ApplicationBehaviour? application;

    private protected override void Cache()
    {
        base.Cache();
        // at every creation step the component takes
        application = ApplicationBehaviourBase.This;
    }
}
