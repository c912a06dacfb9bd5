using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// The stage component of the game's stages. When play begins it empties the track map and starts
/// every target; when the stage ends, cleared or failed, it sends the game camera toward the finish
/// (when the stage has one) and tells every host.
/// </summary>
public class GenericStageBehaviour : StageBehaviour
{
    /// <summary>Where the camera ends up beside the finish, in world units.</summary>
    public static readonly Vector3 FinishOffset = new(2f, 0f, 0f);
    /// <summary>Seconds of the camera's move toward the finish.</summary>
    public const float FinishMoveTime = 1f;

    /// <summary>
    /// Starts play: false, with nothing changed, while the stage plays or once it was cleared or
    /// failed (a start then would lose the runners' markers or re-arm a finished stage). Otherwise
    /// the track map is emptied, the screens switch to play and every target is started.
    /// </summary>
    public override bool OnStart()
    {
        if (IsPlay() || IsComplete()) return false;
        var map = TrackMapBehaviour.Get();
        if (map != null) map.Clear();
        if (!base.OnStart()) return false;
        var targets = TargetBehaviourBase.GetTargets();
        for (int i = 0; i < targets.Count; i++)
            if (EngineObject.IsAlive(targets[i])) targets[i].OnStart();
        return true;
    }

    public override bool Clear(float delay)
    {
        if (!base.Clear(delay)) return false;
        Ended();
        return true;
    }

    public override bool Failed(float delay)
    {
        if (!base.Failed(delay)) return false;
        Ended();
        return true;
    }

    /// <summary>The camera glides to the finish in a second (its easing kept), and every host hears of the end.</summary>
    static void Ended()
    {
        var finish = FinishBehaviour.Get();
        var camera = GameCamera.Get();
        if (finish != null && camera != null) camera.Translate().ON(finish.GetPosition() + FinishOffset, FinishMoveTime, 0f);
        var hosts = HostBehaviour.GetHosts();
        for (int i = 0; i < hosts.Count; i++)
            if (EngineObject.IsAlive(hosts[i])) hosts[i].OnClear();
    }
}
