namespace Stillshot;

/// <summary>Base of the on-screen joypad.</summary>
public class JoypadBehaviourBase : RectTransformBehaviour
{
    /// <summary>The touch that holds the joypad; empty while none does.</summary>
    [Kestrel.NotCopied] public tagTouch? touch;

    /// <summary>Forgets the touch that held the joypad.</summary>
    public virtual void Reset() => touch = null;

    /// <summary>Switches the joypad's object off.</summary>
    public virtual void Inactive() => CUtility.Inactive(_GameObject());
}

/// <summary>The on-screen joypad; the live one is the class-wide <see cref="Instance"/>.</summary>
public class JoypadBehaviour : JoypadBehaviourBase
{
    static readonly CurrentInstance<JoypadBehaviour> current = new();

    public static JoypadBehaviour? Instance => current.Value;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
    }

    public override void OnDestruct() => current.Release(this);
}
