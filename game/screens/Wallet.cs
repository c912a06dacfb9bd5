using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>The wallet view: its world position is the goal of every coin.</summary>
public class Wallet : ViewBehaviour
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
        base.OnDestruct();
        if (ReferenceEquals(current, this)) current = null;
    }

    /// <summary>The current wallet; empty when there is none or it was destroyed.</summary>
    public static Wallet? Get() => EngineObject.IsAlive(current) ? current : null;

    /// <summary>The world position of the wallet's transform.</summary>
    public Vector3 GetPosition() => Transform().position;

    /// <summary>Hides the current wallet when it is shown.</summary>
    public static void OFF()
    {
        if (EngineObject.IsAlive(current)) CUtility.Inactive(current._GameObject());
    }
}
