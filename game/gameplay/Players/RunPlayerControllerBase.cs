using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// The player controller of the running stages. While the stage plays the controller's object runs
/// forward along its own forward axis at <see cref="fSpeed"/> units a second, every physics step,
/// with no input; a horizontal drag steers it along its right axis, and its sideways coordinate
/// stays within ±<see cref="fBreadth"/> of the track's middle. A trigger contact with an object on
/// "Finish" calls that finish's <see cref="FinishBehaviourBase.ON"/>. Outside play (waiting, cleared,
/// failed) it neither runs nor steers; the stage decides the outcome, never this controller.
/// <para>
/// The track runs along world +x (start at x = 0, the finish further on), so a runner faces +x, its
/// right axis is world −z and the sideways coordinate that the breadth holds is world z.
/// </para>
/// </summary>
public class RunPlayerControllerBase : PlayerController
{
    /// <summary>World units of side motion per pixel × second × speed × drag scale.</summary>
    public const float SteerGain = 0.065f;
    /// <summary>The steering gain in the editor while left Control is held.</summary>
    public const float EditorSteerGain = 0.325f;
    /// <summary>The forward step's factor in the editor while left Control is held.</summary>
    public const float EditorForwardFactor = 5f;

    /// <summary>Forward speed in world units per second; it also scales the steering.</summary>
    public float fSpeed = 1f;
    /// <summary>A side setting the steering does not read (it uses <see cref="SteerGain"/>).</summary>
    public float fSide = 0.065f;
    /// <summary>Half the track's breadth: the sideways coordinate (world z) stays within ±this.</summary>
    public float fBreadth = 2.25f;
    /// <summary>The pointer's screen position as last recorded (only x is used).</summary>
    [NotCopied] public Vector2 vLastTouch;

    /// <summary>The editor's fast-forward: only in the editor and while left Control is held.</summary>
    static bool EditorBoost() => CPlatform.IsEditor() && Input.GetKey(Key.LeftControl);

    static bool Playing()
    {
        var stage = StageBehaviour.Get();
        return EngineObject.IsAlive(stage) && stage.IsPlay();
    }

    /// <summary>The grab of the base, then the steering by the pointer's horizontal motion since it was last recorded.</summary>
    public override void OnFrame()
    {
        base.OnFrame();
        if (Input.GetMouseButtonDown(0)) vLastTouch = Input.mousePosition;
        if (!Playing() || !Input.GetMouseButton(0)) return;
        var touch = Input.mousePosition;
        if (touch.X == vLastTouch.X) return;
        float gain = EditorBoost() ? EditorSteerGain : SteerGain;
        float side = (touch.X - vLastTouch.X) * (Time.deltaTime * gain * fSpeed * CScreen.DragScale());
        var t = Transform();
        var p = t.position + side * t.right;
        if (p.Z > fBreadth) p.Z = fBreadth;
        else if (p.Z < -fBreadth) p.Z = -fBreadth;
        t.position = p;
        vLastTouch = touch;
    }

    /// <summary>The run: <see cref="fSpeed"/> × the physics step along the forward axis, moving the transform itself.</summary>
    public override void OnPhysicsStep()
    {
        if (!Playing()) return;
        float d = fSpeed * Time.fixedDeltaTime;
        if (EditorBoost()) d *= EditorForwardFactor;
        var t = Transform();
        t.position += d * t.forward;
    }

    /// <summary>A trigger contact with an object on "Finish" calls the finish found on it or its parents; every other layer changes nothing.</summary>
    public override void OnTriggerEnter(Collider other)
    {
        if (!EngineObject.IsAlive(other) || other.sceneObject.layer != StageLayers.Finish) return;
        var finish = other.sceneObject.GetComponentInParent<FinishBehaviour>();
        if (EngineObject.IsAlive(finish)) finish.ON();
    }
}
