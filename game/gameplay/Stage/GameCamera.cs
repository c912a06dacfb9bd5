using Kestrel;

namespace Stillshot;

/// <summary>The stages' camera rig: a <see cref="CameraBehaviour"/> whose last created instance is <see cref="Get"/>.</summary>
public class GameCamera : CameraBehaviour
{
    static readonly CurrentInstance<GameCamera> current = new();

    public static GameCamera? Get() => current.Live;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
    }

    public override void OnDestruct()
    {
        current.Release(this);
    }
}
