using Kestrel;

namespace Stillshot;

/// <summary>
/// A class-wide current instance, written once for every class that has one: the component that
/// claimed it last, until that very component is destroyed. A class keeps one in a static field
/// and publishes it under the name its design gives (<c>Instance</c>, <c>This</c>, <c>current</c>,
/// <c>Get()</c>):
/// <code>
/// static readonly CurrentInstance&lt;Wallet&gt; current = new();
/// public static Wallet? Instance => current.Value;
///
/// protected override void OnSetUp()
/// {
///     current.Claim(this);   // first, before the base's set-up
///     base.OnSetUp();
/// }
///
/// public override void OnDestruct()
/// {
///     current.Release(this);
///     base.OnDestruct();
/// }
/// </code>
/// <para>
/// The timing is the same everywhere: a framework component claims in <see cref="GameObjectBehaviour.OnSetUp"/>,
/// which runs once, at its first creation step; a component on the engine's bare base (the
/// application behaviour, the SDK bridge) claims first thing in its <c>OnCreate</c>. The newest
/// component wins; an older one going away leaves the newer one in place. A destroyed component
/// still named here counts as empty for every engine test (<see cref="Live"/> answers empty then).
/// </para>
/// <para>Every slot is emptied by <see cref="ClassWideState.Reset"/> when an engine starts.</para>
/// </summary>
public sealed class CurrentInstance<T> : CurrentInstance where T : Behaviour
{
    T? value;

    /// <summary>The component that claimed the slot last; empty when none did or it has gone.</summary>
    public T? Value => value;

    /// <summary>The current component when it is still alive; empty otherwise.</summary>
    public T? Live => EngineObject.IsAlive(value) ? value : null;

    /// <summary>Makes <paramref name="component"/> the current instance (an empty argument empties the slot).</summary>
    public void Claim(T? component) => value = component;

    /// <summary>Empties the slot, but only while it still names <paramref name="component"/>.</summary>
    public void Release(T? component)
    {
        // by reference: a component on its way out may already count as empty for ==
        if (ReferenceEquals(value, component)) value = null;
    }

    internal override void Clear() => value = null;
}

/// <summary>The untyped side of <see cref="CurrentInstance{T}"/>: every slot made is listed for the reset.</summary>
public abstract class CurrentInstance
{
    static readonly List<CurrentInstance> all = new();

    private protected CurrentInstance()
    {
        lock (all) all.Add(this);
    }

    internal abstract void Clear();

    /// <summary>Empties every slot made so far.</summary>
    internal static void ClearAll()
    {
        lock (all)
            foreach (var slot in all) slot.Clear();
    }
}
