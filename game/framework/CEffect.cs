using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>The framework's effect service component; effects are handled through <see cref="CEffectUtility"/>.</summary>
public class CEffect : FrameworkBehaviour
{
}

/// <summary>
/// Spawns short-lived visual effects from resource templates, tags each with an
/// <see cref="EffectBehaviour"/> and keeps the live ones, so that a new stage can clear what the
/// last one left behind. An effect that ends on its own takes itself off the list.
/// </summary>
public static class CEffectUtility
{
    public static readonly List<EffectBehaviour> Effects = new();

    static SceneObject? Template(string? name) => CUtility.IsText(name) ? Resources.Load(name) as SceneObject : null;

    static Transform? Registered(Transform? copy)
    {
        if (!EngineObject.IsAlive(copy)) return null;
        Add(copy, copy.sceneObject);
        return copy;
    }

    /// <summary>At the top level, moved to the world position.</summary>
    public static Transform? ON(Vector3 position, string? name)
    {
        var copy = Registered(CUtility.Instantiate(Template(name)));
        if (EngineObject.IsAlive(copy)) copy.position = position;
        return copy;
    }

    /// <summary>Under the parent with the template's local pose.</summary>
    public static Transform? ON(Transform? parent, string? name) => Registered(CUtility.Instantiate(parent, Template(name)));

    /// <summary>Under the parent at the world position, unrotated, local scale 1.</summary>
    public static Transform? ON(Transform? parent, Vector3 position, string? name)
        => Registered(CUtility.Instantiate(parent, position, Template(name)));

    /// <summary>Under the parent at the position, rotated by Euler angles in degrees.</summary>
    public static Transform? ON(Transform? parent, Vector3 position, Vector3 euler, string? name)
        => Registered(CUtility.InstantiateEuler(parent, position, euler, Template(name)));

    /// <summary>Under the parent at the position with the rotation and local scale (1 for a zero scale).</summary>
    public static Transform? ON(Transform? parent, Vector3 position, Quaternion rotation, Vector3 scale, string? name)
        => Registered(CUtility.Instantiate(parent, position, rotation, scale, Template(name)));

    /// <summary>At the top level, then moved to the position and turned to the Euler angles.</summary>
    public static Transform? ON(Vector3 position, Vector3 euler, string? name)
    {
        var copy = Registered(CUtility.Instantiate(Template(name)));
        if (!EngineObject.IsAlive(copy)) return null;
        copy.position = position;
        copy.eulerAngles = euler;
        return copy;
    }

    /// <summary>Registers the object's effect marker (adding one when it has none).</summary>
    public static void Add(Transform? t, SceneObject? o)
    {
        if (!EngineObject.IsAlive(t) || !EngineObject.IsAlive(o)) return;
        var marker = o.GetComponent<EffectBehaviour>();
        if (!EngineObject.IsAlive(marker)) marker = o.AddComponent<EffectBehaviour>();
        Effects.Add(marker);
    }

    /// <summary>Takes the effect (the very component, alive or not) off the list.</summary>
    public static void Remove(EffectBehaviour? effect)
    {
        int i = Effects.FindIndex(e => ReferenceEquals(e, effect));
        if (i >= 0) Effects.RemoveAt(i);
    }

    /// <summary>Destroys every registered effect that still exists (at the end of the frame) and empties the list.</summary>
    public static void Clear()
    {
        foreach (var e in Effects)
            if (EngineObject.IsAlive(e)) EngineObject.Destroy(e.sceneObject);
        Effects.Clear();
    }
}
