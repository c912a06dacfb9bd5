namespace Kestrel;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// <para>
/// A destroyed engine object counts as empty everywhere: <c>obj == null</c> is true and the
/// implicit bool conversion is false once it is destroyed. Because of that, <b>never test engine
/// objects with <c>is null</c>, <c>is not null</c>, <c>?.</c> or <c>??</c></b>: those bypass the
/// overloaded operators and treat a destroyed object as alive. Use <c>if (obj)</c>,
/// <c>obj == null</c> or <see cref="IsAlive"/>.
/// </para>
/// </summary>
public abstract class EngineObject
{
    string _name = "";
    internal bool destroyed;
    internal bool destroyRequested;

    /// <summary>The object's name ("" when unnamed).</summary>
    public virtual string name { get => _name; set => _name = value ?? ""; }

    /// <summary>True while the object exists and has not been destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? o) => o is not null && !o.destroyed;

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aDead = a is null || a.destroyed;
        bool bDead = b is null || b.destroyed;
        if (aDead || bDead) return aDead && bDead;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => destroyed ? "(destroyed)" : $"{name} ({GetType().Name})";

    /// <summary>
    /// Destroys a scene object (with its children) or a component at the end of the current frame.
    /// Until then it stays fully usable and is still found by lookups. Empty or already destroyed
    /// arguments are ignored.
    /// </summary>
    public static void Destroy(EngineObject? o)
    {
        if (!IsAlive(o)) return;
        o!.RequestDestroy();
    }

    internal virtual void RequestDestroy()
    {
        destroyRequested = true;
        destroyed = true;
    }

    /// <summary>Copies a scene object tree (a template or a live object). See <see cref="SceneObject"/>.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => Cloner.Instantiate(original, parent, null, null, worldPositionStays);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent, position, rotation, false);
}

/// <summary>Marks a non-public field as set in the editor: it is copied by Instantiate like public fields.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FieldAttribute : Attribute { }

/// <summary>Keeps a public field out of Instantiate's copy (runtime state that starts empty in a copy).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>A plain class whose instances Instantiate copies member by member (like a value).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class CopiedAttribute : Attribute { }
