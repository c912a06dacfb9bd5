using Kestrel;

namespace Stillshot;

/// <summary>The gold display.</summary>
public class Wallet : InterfaceBehaviour
{
    static readonly CurrentInstance<Wallet> current = new();

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
    }

    public override void OnDestruct()
    {
        current.Release(this);
        base.OnDestruct();
    }

    /// <summary>Hides the current wallet when it is shown.</summary>
    public static void OFF()
    {
        var view = current.Live;
        if (view != null) CUtility.Inactive(view._GameObject());
    }
}
