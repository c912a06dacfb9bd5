using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// Base of every player controller: a touch receiver that keeps the stage's running score (shown on
/// the score label), tells the player's position and finds or adds the player's animation component.
/// </summary>
public class PlayerControllerBase : TouchBehaviour
{
    /// <summary>The player's animation component: found at creation, added on first use when there is none.</summary>
    [NotCopied] public AnimatorBehaviour? m_animatorBehaviour;
    /// <summary>The stage's running score.</summary>
    [NotCopied] public int nScore;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var found = GetComponentInChildren<AnimatorBehaviour>();
        m_animatorBehaviour = EngineObject.IsAlive(found) ? found : null;
    }

    /// <summary>Sets the score to 0, shows it and resets the current stage.</summary>
    public virtual void Reset()
    {
        nScore = 0;
        InterfaceEventListener.Score(0);
        var stage = StageBehaviour.Get();
        if (EngineObject.IsAlive(stage)) stage.Reset();
    }

    public int Score() => nScore;

    /// <summary>Adds to the score (a negative amount subtracts) and shows the new total.</summary>
    public void Score(int amount)
    {
        nScore += amount;
        InterfaceEventListener.Score(nScore);
    }

    public int GetScore() => nScore;

    /// <summary>The controller's world position.</summary>
    public Vector3 GetPosition() => Transform().position;

    /// <summary>The player's animation component: the found one while it lives, else a new one on this object.</summary>
    public AnimatorBehaviour Animator()
    {
        if (!IsSetUp) OnCreate();
        if (EngineObject.IsAlive(m_animatorBehaviour)) return m_animatorBehaviour;
        m_animatorBehaviour = _GameObject().AddComponent<AnimatorBehaviour>();
        return m_animatorBehaviour;
    }

    /// <summary>Play has begun; nothing here.</summary>
    public virtual void OnStart() { }

    /// <summary>The controller's message handler; nothing here.</summary>
    public virtual void OnMessage(object? wParam, object? lParam) { }
}

/// <summary>
/// The player controller; the live one is the class-wide <see cref="Instance"/>. A press of the
/// primary pointer during play grabs the player's figure below the controller: the joint handle
/// whose joint shows nearest to the press on the screen, within 50 × the drag scale in pixels, is
/// pushed with the touch record of pointer 0.
/// </summary>
public class PlayerController : PlayerControllerBase
{
    /// <summary>A handle's joint must show closer than this many pixels (× the drag scale) to the press.</summary>
    public const float GrabRadius = 50f;

    internal static readonly CurrentInstance<PlayerControllerBase> current = new();

    /// <summary>The joint handles on the controller's object and its active children, found at creation.</summary>
    [NotCopied] public readonly List<JointHelperBehaviour> m_jointHelpers = new();

    public static PlayerControllerBase? Instance => current.Value;

    public static PlayerControllerBase? Get() => current.Live;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
        GetComponentsInChildren(false, m_jointHelpers);
    }

    /// <summary>A press during play pushes the nearest handle (see <see cref="GetJointHelper"/>).</summary>
    public override void OnFrame()
    {
        var stage = StageBehaviour.Get();
        if (!EngineObject.IsAlive(stage) || !stage.IsPlay() || !Input.GetMouseButtonDown(0)) return;
        var p = Input.mousePosition;
        var helper = GetJointHelper(p.X, p.Y);
        if (helper != null) helper.OnPush(CTouch.Get(0));
    }

    /// <summary>
    /// The handle whose joint, seen through the current game camera (the main camera in a scene
    /// without one), lies nearest to the screen point and closer than 50 × the drag scale; on equal
    /// distances the earlier one; empty when none does.
    /// </summary>
    public JointHelperBehaviour? GetJointHelper(float x, float y)
    {
        JointHelperBehaviour? best = null;
        float bestDistance = 0f;
        var point = new System.Numerics.Vector2(x, y);
        var gameCamera = GameCamera.Get();
        var camera = gameCamera != null ? gameCamera.Camera() : null;
        if (!EngineObject.IsAlive(camera))
        {
            var main = CCameraUtility.GetCamera();
            camera = EngineObject.IsAlive(main) ? main.Camera() : null;
        }
        foreach (var helper in m_jointHelpers)
        {
            if (!EngineObject.IsAlive(helper)) continue;
            var joint = helper.Target();
            if (joint == null) continue;
            float d = System.Numerics.Vector2.Distance(CUtility.WorldToScreen(camera, joint.GetPosition()), point);
            if ((best == null || d < bestDistance) && d < GrabRadius * CScreen.DragScale())
            {
                best = helper;
                bestDistance = d;
            }
        }
        return best;
    }

    public override void OnDestruct()
    {
        base.OnDestruct();
        current.Release(this);
    }
}
