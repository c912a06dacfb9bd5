using Kestrel;

namespace Stillshot;

/// <summary>
/// The game's wrapper around an engine animator found among the object's children: plays states by
/// name without restarting the one already playing, reads and writes named parameters only when a
/// name is given, and tells when the state it started has run to its end. Without an animator every
/// operation does nothing and every query answers false or 0, so a loop over many figures never
/// stops at one that lacks one.
/// </summary>
public class AnimatorBehaviour : TransformBehaviour
{
    /// <summary>The engine animator: set in the scene, or found at creation or on first use.</summary>
    public Kestrel.Animator? m_animator;
    /// <summary>The state last started by <see cref="Play"/>; none at first.</summary>
    [NotCopied] public string? m_stateName;
    /// <summary>The state played when the component starts and by <see cref="Default"/>.</summary>
    public string? DefaultAnimationName;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        if (EngineObject.IsAlive(m_animator)) return;
        var found = GetComponentInChildren<Kestrel.Animator>();
        m_animator = EngineObject.IsAlive(found) ? found : null;
    }

    public override void OnFirstFrame()
    {
        if (CUtility.IsText(DefaultAnimationName)) Play(DefaultAnimationName, 1f);
    }

    /// <summary>The animator: the cached one when alive, else the first on this object or its children (active ones first); empty when there is none.</summary>
    public Kestrel.Animator? Animator()
    {
        if (EngineObject.IsAlive(m_animator)) return m_animator;
        var found = GetComponentInChildren<Kestrel.Animator>();
        if (!EngineObject.IsAlive(found)) found = GetComponentInChildren<Kestrel.Animator>(true);
        m_animator = EngineObject.IsAlive(found) ? found : null;
        return m_animator;
    }

    bool Has(out Kestrel.Animator animator)
    {
        var a = Animator();
        animator = a!;
        return EngineObject.IsAlive(a);
    }

    // ---------------- states ----------------

    /// <summary>
    /// Plays the named state at the speed, unless the name is empty or is the state last asked for
    /// (then nothing changes, not even the speed). The name is recorded even without an animator.
    /// </summary>
    public void Play(string? name, float speed)
    {
        if (!CUtility.IsText(name) || name == m_stateName) return;
        m_stateName = name;
        if (!Has(out var animator)) return;
        if (CUtility.IsText(DefaultAnimationName)) animator.Play(DefaultAnimationName!);
        animator.Play(name!);
        animator.speed = speed;
    }

    public void Default() => Play(DefaultAnimationName, 1f);

    /// <summary>True when the current state of layer 0 bears the name.</summary>
    public bool IsName(string? name)
        => CUtility.IsText(name) && Has(out var animator) && animator.GetCurrentAnimatorStateInfo(0).IsName(name!);

    /// <summary>The normalised time of the current state of layer 0 (1 = one play-through); 0 without an animator.</summary>
    public float GetNormalizeTime() => Has(out var animator) ? animator.GetCurrentAnimatorStateInfo(0).normalizedTime : 0f;

    /// <summary>True once the state last started has played through, or the animator has left it; false without an animator.</summary>
    public bool IsEnd()
    {
        if (!Has(out _)) return false;
        return GetNormalizeTime() >= 1f || !IsName(m_stateName);
    }

    // ---------------- parameters ----------------

    public float Float(string? name) => CUtility.IsText(name) && Has(out var animator) ? animator.GetFloat(name!) : 0f;

    /// <summary>Writes the parameter when it differs.</summary>
    public void Float(string? name, float value)
    {
        if (CUtility.IsText(name) && Has(out var animator) && animator.GetFloat(name!) != value) animator.SetFloat(name!, value);
    }

    public int Int(string? name) => CUtility.IsText(name) && Has(out var animator) ? animator.GetInteger(name!) : 0;

    public void Int(string? name, int value)
    {
        if (CUtility.IsText(name) && Has(out var animator) && animator.GetInteger(name!) != value) animator.SetInteger(name!, value);
    }

    public bool IsBool(string? name) => CUtility.IsText(name) && Has(out var animator) && animator.GetBool(name!);

    public void Bool(string? name, bool value)
    {
        if (CUtility.IsText(name) && Has(out var animator)) animator.SetBool(name!, value);
    }

    public void Trigger(string? name)
    {
        if (CUtility.IsText(name) && Has(out var animator)) animator.SetTrigger(name!);
    }

    public void ResetTrigger(string? name)
    {
        if (CUtility.IsText(name) && Has(out var animator)) animator.ResetTrigger(name!);
    }

    // ---------------- the animator itself ----------------

    public void Speed(float value)
    {
        if (Has(out var animator)) animator.speed = value;
    }

    public float Speed() => Has(out var animator) ? animator.speed : 0f;

    /// <summary>Sets a layer's blend weight and writes the animator to the log.</summary>
    public void SetLayerWaeight(int layer, float weight)
    {
        if (!Has(out var animator)) return;
        animator.SetLayerWeight(layer, weight);
        Log.Info(animator.ToString(), animator);
    }

    /// <summary>Switches the animator and this component on.</summary>
    public void Active()
    {
        if (!Has(out var animator)) return;
        animator.enabled = true;
        if (!enabled) enabled = true;
    }

    /// <summary>Switches the animator and this component off.</summary>
    public void Inactive()
    {
        if (!Has(out var animator)) return;
        animator.enabled = false;
        if (enabled) enabled = false;
    }

    /// <summary>Replaces the animator's controller: false without a controller or an animator.</summary>
    public bool Set(AnimatorController? controller)
    {
        if (controller == null || !Has(out var animator)) return false;
        animator.runtimeAnimatorController = controller;
        return true;
    }

    // ---------------- queued-call forms ----------------

    /// <summary>A text plays that state at speed 1.</summary>
    public void funcPlay(object? wParam, object? lParam)
    {
        if (wParam is string name) Play(name, 1f);
    }

    /// <summary>A text sets that boolean parameter to <paramref name="lParam"/> when it is a boolean, else to true.</summary>
    public void funcBool(object? wParam, object? lParam)
    {
        if (wParam is string name) Bool(name, lParam is bool value ? value : true);
    }

    /// <summary>A float sets the animator's speed.</summary>
    public void funcSetSpeed(object? wParam, object? lParam)
    {
        if (wParam is float speed) Speed(speed);
    }
}
