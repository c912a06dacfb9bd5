using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// The framework's class-wide utilities for scene objects, copies of templates and named resources,
/// and scenes with a completion callback. An empty argument is nothing to do; answers are then
/// false, an empty reference or an invalid scene.
/// </summary>
public static partial class CUtility
{
    // ---------------- scene objects and components ----------------

    /// <summary>
    /// Shows the object: a pending <see cref="EnableBehaviour"/> on it is fired (its Enabled set),
    /// switched off and removed, then the object is switched on when its own flag is off.
    /// </summary>
    public static void Active(SceneObject? o)
    {
        if (!EngineObject.IsAlive(o)) return;
        var pending = o.GetComponent<EnableBehaviour>();
        if (EngineObject.IsAlive(pending))
        {
            pending.Enabled = true;
            pending.enabled = false;
            EngineObject.Destroy(pending);
        }
        if (!o.activeSelf) o.SetActive(true);
    }

    public static void Inactive(SceneObject? o)
    {
        if (EngineObject.IsAlive(o) && o.activeSelf) o.SetActive(false);
    }

    /// <summary>With <paramref name="inHierarchy"/>, true when active in the hierarchy; otherwise (and as a fallback) the object's own flag.</summary>
    public static bool IsActive(SceneObject? o, bool inHierarchy)
    {
        if (!EngineObject.IsAlive(o)) return false;
        if (inHierarchy && o.activeInHierarchy) return true;
        return o.activeSelf;
    }

    public static void Remove(SceneObject? o) => EngineObject.Destroy(o);

    public static void Remove(Component? c) => EngineObject.Destroy(c);

    /// <summary>Callback form: removes a scene object or a component given as <paramref name="wParam"/>.</summary>
    public static void funcRemove(object? wParam, object? lParam)
    {
        if (wParam is SceneObject o) Remove(o);
        else if (wParam is Component c) Remove(c);
    }

    /// <summary>Callback form: shows a scene object, or the object of a plain transform (not a UI rectangle).</summary>
    public static void funcActive(object? wParam, object? lParam)
    {
        if (wParam is SceneObject o) Active(o);
        else if (wParam is Transform t && t is not RectTransform && EngineObject.IsAlive(t)) Active(t.sceneObject);
    }

    /// <summary>
    /// Sets the layer of the transform's object and, when recursive, of every descendant. A layer
    /// outside 0..31 (-1 is what a missing layer's name gives) changes nothing and is logged.
    /// </summary>
    public static void SetLayer(Transform? t, int layer, bool recursive)
    {
        if (!EngineObject.IsAlive(t)) return;
        if (layer is < 0 or >= 32)
        {
            Log.Warning($"SetLayer {t.sceneObject.name}: there is no layer {layer}; the layers stay as they are", t.sceneObject);
            return;
        }
        t.sceneObject.layer = layer;
        if (!recursive) return;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer, true);
    }

    /// <summary>Destroys every child's object and detaches the children at once.</summary>
    public static void RemoveChildren(Transform? t)
    {
        if (!EngineObject.IsAlive(t)) return;
        while (t.childCount > 0)
        {
            var child = t.GetChild(0);
            EngineObject.Destroy(child.sceneObject);
            child.SetParent(null);
        }
    }

    /// <summary>A new material with the shader and every property of <paramref name="m"/>.</summary>
    public static Material? CloneMaterial(Material? m) => EngineObject.IsAlive(m) ? new Material(m) : null;

    public static bool IsDefaultMaterial(Material? m) => !EngineObject.IsAlive(m) || m.name == "Default UI Material";

    // ---------------- copies of templates and resources ----------------

    const float ZeroScaleSquared = 9.9999994e-11f;

    static Transform? Copy(Transform? parent, EngineObject? template)
    {
        if (template is not SceneObject source || !EngineObject.IsAlive(source)) return null;
        try
        {
            var copy = EngineObject.Instantiate(source, EngineObject.IsAlive(parent) ? parent : null);
            return copy.transform;
        }
        catch (ArgumentException ex)
        {
            Log.Error($"Instantiate {source.name}: {ex.Message}");
            return null;
        }
    }

    static Transform? Placed(Transform? copy, Vector3 position, Quaternion? rotation, Vector3? scale)
    {
        if (!EngineObject.IsAlive(copy)) return null;
        copy.position = position;
        if (rotation is Quaternion r) copy.rotation = r;
        if (scale is Vector3 s) copy.localScale = s.LengthSquared() < ZeroScaleSquared ? Vector3.One : s;
        return copy;
    }

    static EngineObject? LoadResource(string? path) => IsText(path) ? Resources.Load(path) : null;

    /// <summary>A copy under <paramref name="parent"/> (top level when empty) keeping the template's local pose.</summary>
    public static Transform? Instantiate(Transform? parent, SceneObject? template) => Copy(parent, template);
    public static Transform? Instantiate(SceneObject? template) => Copy(null, template);
    public static Transform? Instantiate(string? path) => Copy(null, LoadResource(path));
    public static Transform? Instantiate(Transform? parent, string? path) => Copy(parent, LoadResource(path));

    /// <summary>At the world position and rotation under the parent, with the local scale (1 for a zero scale).</summary>
    public static Transform? Instantiate(Transform? parent, Vector3 position, Quaternion rotation, Vector3 scale, SceneObject? template)
        => Placed(Copy(parent, template), position, rotation, scale);
    public static Transform? Instantiate(Vector3 position, Quaternion rotation, Vector3 scale, SceneObject? template)
        => Instantiate(null, position, rotation, scale, template);

    /// <summary>At the world position, unrotated, local scale 1.</summary>
    public static Transform? Instantiate(Transform? parent, Vector3 position, SceneObject? template)
        => Placed(Copy(parent, template), position, Quaternion.Identity, Vector3.One);
    public static Transform? Instantiate(Vector3 position, SceneObject? template) => Instantiate(null, position, template);

    /// <summary>At the world position and rotation; the copied scale stays.</summary>
    public static Transform? Instantiate(Transform? parent, Vector3 position, Quaternion rotation, SceneObject? template)
        => Placed(Copy(parent, template), position, rotation, null);
    public static Transform? Instantiate(Vector3 position, Quaternion rotation, SceneObject? template)
        => Instantiate(null, position, rotation, template);

    /// <summary>The rotation given as Euler angles in degrees.</summary>
    public static Transform? InstantiateEuler(Transform? parent, Vector3 position, Vector3 euler, SceneObject? template)
        => Instantiate(parent, position, MathEx.Euler(euler), template);
    public static Transform? InstantiateEuler(Transform? parent, Vector3 position, Vector3 euler, Vector3 scale, SceneObject? template)
        => Instantiate(parent, position, MathEx.Euler(euler), scale, template);

    public static Transform? Instantiate(Vector3 position, string? path) => Instantiate(null, position, LoadResource(path) as SceneObject);
    public static Transform? Instantiate(Transform? parent, Vector3 position, string? path) => Instantiate(parent, position, LoadResource(path) as SceneObject);
    public static Transform? Instantiate(Vector3 position, Quaternion rotation, string? path) => Instantiate(null, position, rotation, LoadResource(path) as SceneObject);
    public static Transform? Instantiate(Vector3 position, Quaternion rotation, Vector3 scale, string? path)
        => Instantiate(null, position, rotation, scale, LoadResource(path) as SceneObject);
    public static Transform? Instantiate(Transform? parent, Vector3 position, Quaternion rotation, Vector3 scale, string? path)
        => Instantiate(parent, position, rotation, scale, LoadResource(path) as SceneObject);

    // ---------------- scenes ----------------

    /// <summary>
    /// The first scene with that build index among the open scenes, loaded ones first, then those
    /// whose load has started (not loaded yet); an invalid scene when there is none.
    /// </summary>
    public static Scene GetScene(int buildIndex) => SceneManager.GetSceneByBuildIndex(buildIndex, includeLoading: true);
    public static Scene GetScene(eScene id) => GetScene((int)id);
    public static Scene GetScene(string? name) => IsText(name) ? SceneManager.GetSceneByName(name!, includeLoading: true) : default;

    public static bool IsSceneLoaded(string? name) => IsText(name) && GetScene(name).isLoaded;
    public static bool IsSceneLoaded(eScene id) => GetScene(id).isLoaded;
    public static string GetSceneName(eScene id) => GetScene(id).name;

    /// <summary>
    /// Loads the scene additively unless it is loaded. For a loaded scene the callback runs at once
    /// (false without a callback); otherwise it runs once the load has finished, with the scene as
    /// <paramref name="wParam"/> when none was given (true). A build index the build does not hold
    /// is refused by the engine with an error: false, and the callback never runs.
    /// </summary>
    public static bool LoadScene(eScene id, Action<object?, object?>? callback, object? wParam, object? lParam)
        => Load(GetScene(id), () => SceneManager.LoadSceneAsync((int)id, LoadSceneMode.Additive), callback, wParam, lParam, true);

    public static bool LoadScene(string? name, Action<object?, object?>? callback, object? wParam, object? lParam)
    {
        if (!IsText(name)) return false;
        return Load(GetScene(name), () => SceneManager.LoadSceneAsync(name!, LoadSceneMode.Additive), callback, wParam, lParam, true);
    }

    /// <summary>As <see cref="LoadScene(eScene, Action{object?, object?}?, object?, object?)"/>, but a scene that is not loaded replaces every open scene; always false.</summary>
    public static bool ChangeScene(eScene id, Action<object?, object?>? callback, object? wParam, object? lParam)
    {
        Load(GetScene(id), () => SceneManager.LoadSceneAsync((int)id, LoadSceneMode.Single), callback, wParam, lParam, false);
        return false;
    }

    static bool Load(Scene scene, Func<SceneOperation?> request, Action<object?, object?>? callback, object? wParam, object? lParam, bool answer)
    {
        if (scene.isLoaded)
        {
            if (callback == null) return false;
            callback(wParam ?? scene, lParam);
            return true;
        }
        var op = request();
        if (op == null) return false;
        if (callback == null) return answer;
        var app = ApplicationBehaviourBase.This;
        if (EngineObject.IsAlive(app)) app.Coroutine(op, callback, wParam ?? op.scene, lParam);
        else Log.Warning($"Scene {op.scene.name}: no application to report the load to", null);
        return answer;
    }

    /// <summary>
    /// Unloads a loaded scene and calls back once it is gone (only while the application exists).
    /// For a scene that is not loaded, or whose unload the engine refuses, the callback runs at once.
    /// </summary>
    public static void UnloadScene(Scene scene, Action<object?, object?>? callback, object? wParam, object? lParam)
    {
        if (scene.isLoaded)
        {
            var op = SceneManager.UnloadSceneAsync(scene);
            if (op != null)
            {
                var app = ApplicationBehaviourBase.This;
                if (EngineObject.IsAlive(app)) app.Coroutine(op, callback, wParam, lParam);
                return;
            }
        }
        callback?.Invoke(wParam, lParam);
    }

    /// <summary>Makes a loaded scene the active one (the one that receives new objects).</summary>
    public static void SetActiveScene(Scene scene)
    {
        if (scene.isLoaded) SceneManager.SetActiveScene(scene);
    }
}
