using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>The wallet view: its world position is the goal of every coin.</summary>
public class Wallet : ViewBehaviour
{
    static readonly CurrentInstance<Wallet> current = new();

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
    }

    public override void OnDestruct()
    {
        base.OnDestruct();
        current.Release(this);
    }

    /// <summary>The current wallet; empty when there is none or it was destroyed.</summary>
    public static Wallet? Get() => current.Live;

    /// <summary>The world position of the wallet's transform.</summary>
    public Vector3 GetPosition() => Transform().position;

    /// <summary>Hides the current wallet when it is shown.</summary>
    public static void OFF()
    {
        var view = current.Live;
        if (view != null) CUtility.Inactive(view._GameObject());
    }
}
