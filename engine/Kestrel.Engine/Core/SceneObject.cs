namespace Kestrel;

/// <summary>
/// An object in a scene (or in a template): a name, a layer, a tag, an active flag, exactly one
/// transform and an ordered list of components. The transform is always the first component.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    internal Transform _transform;
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _isTemplate;
    internal SceneData? sceneData;
    int _layer;

    /// <summary>Tag of the object; "Untagged" by default.</summary>
    public string tag { get; set; } = "Untagged";

    /// <summary>Creates a live object at the top level of the active scene.</summary>
    public SceneObject(string name = "SceneObject", params Type[] componentTypes) : this(name, false, false, componentTypes) { }

    SceneObject(string name, bool template, bool rect, Type[] componentTypes)
    {
        this.name = name;
        _isTemplate = template;
        _transform = rect ? new RectTransform() : new Transform();
        _transform.owner = this;
        components.Add(_transform);
        if (!template)
        {
            var engine = Engine.Current;
            sceneData = engine.Scenes.TargetSceneForNewObjects();
            sceneData.AddRoot(this);
            _activeInHierarchy = true;
        }
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <summary>Creates an inert object for a template tree: no lifecycle step ever runs on it.</summary>
    public static SceneObject CreateTemplate(string name, params Type[] componentTypes) => new(name, true, false, componentTypes);

    /// <summary>Creates an inert template object whose transform is a UI rectangle.</summary>
    public static SceneObject CreateUiTemplate(string name, params Type[] componentTypes) => new(name, true, true, componentTypes);

    /// <summary>Creates a live object whose transform is a UI rectangle, at the top level of the active scene.</summary>
    public static SceneObject CreateUi(string name, params Type[] componentTypes) => new(name, false, true, componentTypes);

    /// <summary>Creates a child object under <paramref name="parent"/> (live or template, like the parent).</summary>
    public static SceneObject CreateChild(SceneObject parent, string name, bool rect = false, params Type[] componentTypes)
    {
        var o = new SceneObject(name, true, rect, Array.Empty<Type>());
        o._isTemplate = parent._isTemplate;
        o.transform.SetParentInternal(parent.transform, false);
        if (!o._isTemplate) Engine.Current.Lifecycle.OnAttachedToLiveTree(o);
        foreach (var t in componentTypes) o.AddComponent(t);
        return o;
    }

    public Transform transform => _transform;

    /// <summary>The object's UI rectangle, or empty when its transform is a plain transform.</summary>
    public RectTransform? rectTransform => _transform as RectTransform;

    public int layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
    }

    public bool activeSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active (never for templates).</summary>
    public bool activeInHierarchy => _activeInHierarchy && !_isTemplate;

    /// <summary>True for objects of a template tree.</summary>
    public bool isTemplate => _isTemplate;

    /// <summary>The scene that owns this object (empty handle for templates).</summary>
    public Scene scene
    {
        get
        {
            var root = _transform.root.sceneObject;
            return root.sceneData is { } d ? new Scene(d) : default;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        if (_isTemplate || destroyed) return;
        Engine.Current.Lifecycle.RefreshActive(this);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T))!;

    /// <summary>Adds a component by run-time type; empty when the type is not a concrete component type.</summary>
    public Component? AddComponent(Type type)
    {
        if (destroyed) return null;
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
        {
            Log.Warning($"AddComponent: {type.Name} is not a component type that can be added", this);
            return null;
        }
        Component c;
        try { c = ComponentFactory.Create(type); }
        catch (Exception ex) { Log.Exception(ex, this); return null; }
        c.owner = this;
        components.Add(c);
        if (!_isTemplate) Engine.Current.Lifecycle.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i]) && !list[i].destroyed) return list[i];
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    /// <summary>All live components of type T on this object, in order.</summary>
    public List<T> GetComponents<T>(List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
        return results;
    }

    /// <summary>Number of live components (the transform included).</summary>
    public int componentCount => components.Count(c => !c.destroyed);

    /// <summary>
    /// The first T on this object, else on its descendants depth-first in sibling order. Inactive
    /// descendants (and their subtrees) are skipped unless <paramref name="includeInactive"/>.
    /// Components' enabled flags are ignored.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => (T?)(object?)FindInChildren(this, typeof(T), includeInactive, true);

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
        => FindInChildren(this, type, includeInactive, true);

    static Component? FindInChildren(SceneObject o, Type type, bool includeInactive, bool isStart)
    {
        if (!isStart && !includeInactive && !o._activeSelf) return null;
        var c = o.GetComponent(type);
        if (c != null) return c;
        var children = o._transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var r = FindInChildren(children[i].sceneObject, type, includeInactive, false);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>All T on this object and its descendants, in the order of <see cref="GetComponentInChildren{T}"/>.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        CollectInChildren(this, includeInactive, true, results);
        return results;
    }

    static void CollectInChildren<T>(SceneObject o, bool includeInactive, bool isStart, List<T> results) where T : class
    {
        if (!isStart && !includeInactive && !o._activeSelf) return;
        o.GetComponents(results);
        var children = o._transform.children;
        for (int i = 0; i < children.Count; i++) CollectInChildren(children[i].sceneObject, includeInactive, false, results);
    }

    /// <summary>The first T on this object or its ancestors (nearest first).</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = _transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public Component? GetComponentInParent(Type type)
    {
        for (var t = _transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent(type);
            if (c != null) return c;
        }
        return null;
    }

    internal override void RequestDestroy()
    {
        if (destroyRequested) return;
        if (_isTemplate)
        {
            // Templates hold no live state: drop them at once.
            MarkDestroyedTree();
            _transform.SetParentInternal(null, false);
            return;
        }
        destroyRequested = true;
        Engine.Current.Lifecycle.QueueDestroy(this);
    }

    internal void MarkDestroyedTree()
    {
        destroyed = true;
        foreach (var c in components) c.destroyed = true;
        foreach (var ch in _transform.children) ch.sceneObject.MarkDestroyedTree();
    }

    /// <summary>Keeps this top-level object alive across single scene loads.</summary>
    public static void Persist(SceneObject o) => Engine.Current.Scenes.MoveToPersistent(o);
}
