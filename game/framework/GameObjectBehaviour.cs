using Kestrel;

namespace Stillshot;

/// <summary>
/// Root of the game's component chain: caches the component's own scene object.
/// <para>
/// Every base keeps its caches through a lazy creation step: an accessor called before the engine
/// created the component runs the full (most derived) <see cref="OnCreate"/> on the spot, and the
/// engine's own later call finds the cache set. Derived components override <see cref="OnCreate"/>,
/// call the base first, and must tolerate being created twice.
/// </para>
/// </summary>
public class GameObjectBehaviour : Behaviour
{
    /// <summary>The own scene object; empty until the first creation step.</summary>
    protected internal SceneObject? cachedObject;

    public override void OnCreate()
    {
        if (!cachedObject) cachedObject = sceneObject;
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

    public override void OnCreate()
    {
        if (cachedTransform) return;
        base.OnCreate();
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

    public override void OnCreate()
    {
        if (cachedTransform) return;
        base.OnCreate();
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

    public override void OnCreate()
    {
        base.OnCreate();
        application = ApplicationBehaviourBase.This;
    }
}
