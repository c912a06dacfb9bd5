using Kestrel;

namespace Stillshot;

/// <summary>The gold display.</summary>
public class Wallet : InterfaceBehaviour
{
    static Wallet? current;

    public override void OnCreate()
    {
        if (cachedTransform) return;
        current = this;
        base.OnCreate();
    }

    public override void OnDestruct()
    {
        if (ReferenceEquals(current, this)) current = null;
        base.OnDestruct();
    }

    /// <summary>Hides the current wallet when it is shown.</summary>
    public static void OFF()
    {
        if (EngineObject.IsAlive(current)) CUtility.Inactive(current._GameObject());
    }
}
