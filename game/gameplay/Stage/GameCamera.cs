using Kestrel;

namespace Stillshot;

/// <summary>The stages' camera rig: a <see cref="CameraBehaviour"/> whose last created instance is <see cref="Get"/>.</summary>
public class GameCamera : CameraBehaviour
{
    static GameCamera? current;

    public static GameCamera? Get() => EngineObject.IsAlive(current) ? current : null;

    public override void OnCreate()
    {
        if (cachedTransform) return;
        current = this;
        base.OnCreate();
    }

    public override void OnDestruct()
    {
        if (ReferenceEquals(current, this)) current = null;
    }
}
