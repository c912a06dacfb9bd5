using System.Numerics;
using Kestrel;
using Kestrel.UI;
using Quillworks;

namespace Stillshot;

/// <summary>The player's own figure as its information panel shows it: the name "YOU" and the flag of the player's country.</summary>
public class PlayerBehaviourBase : HostBehaviour
{
    /// <summary>The name the player's figure shows, in every language.</summary>
    public const string PlayerName = "YOU";
    /// <summary>The country shown while the game runs in the editor.</summary>
    public const string EditorCountry = "United States";

    /// <summary>The flag of the device's country ("United States" in the editor); empty when it has none.</summary>
    public override Sprite? GetCountryName()
        => IoGameManager.GetCountryFlag(CPlatform.IsEditor() ? EditorCountry : DeviceManager.GetCountryName());

    public override string GetName() => PlayerName;
}

/// <summary>
/// The player's own figure. While the player holds a finger on it, every physics step pulls its
/// root a fifth of the way (at 0.02 s steps) to where its hips come under the finger, never below
/// the ground and at its own depth, and hands the movement to each joint as a force, so the limbs
/// trail behind. The last one created is <see cref="current"/>.
/// </summary>
public class PlayerBehaviour : PlayerBehaviourBase
{
    static readonly CurrentInstance<PlayerBehaviour> slot = new();

    /// <summary>The registered player's figure; empty when none.</summary>
    public static PlayerBehaviour? current => slot.Value;

    /// <summary>Every joint of the figure (active descendants), in hierarchy order.</summary>
    [NotCopied] public readonly List<JointBehaviour> m_joints = new();

    bool warnedNoCamera;

    /// <summary>The current player's figure while it is alive; empty otherwise.</summary>
    public static PlayerBehaviour? Get() => slot.Live;

    protected override void OnSetUp()
    {
        slot.Claim(this);
        base.OnSetUp();
        GetComponentsInChildren(false, m_joints);
    }

    public override void OnDestruct()
    {
        slot.Release(this);
        base.OnDestruct();
    }

    /// <summary>Pushed: the drag circle shows under the finger (it hides itself once the pointer is up).</summary>
    public override void OnPush(PointerEventData? eventData)
    {
        base.OnPush(eventData);
        var circle = DragCircleBehaviour.Get();
        if (EngineObject.IsAlive(circle) && eventData != null) circle.ON(eventData.position);
    }

    public override void OnPhysicsStep()
    {
        if (ViewClear.Is(true) || !IsPush() || !Input.GetMouseButton(0)) return;
        var camera = CCameraUtility.GetCamera();
        if (!EngineObject.IsAlive(camera))
        {
            if (!warnedNoCamera) Log.Warning("The player's figure cannot follow the finger: there is no main camera", this);
            warnedNoCamera = true;
            return;
        }
        var t = Transform();
        var position = t.position;
        float depth = Vector3.Distance(camera.GetRawCameraPosition(), position);
        var pointer = Input.mousePosition;
        var w = CUtility.ScreenToWorld(new Vector3(pointer.X, pointer.Y, depth));
        var hips = Hips();
        var offset = hips != null ? hips.GetPosition() - position : Vector3.Zero;
        float k = Math.Clamp(Time.fixedDeltaTime * 10f, 0f, 1f);
        var goal = new Vector3(w.X - offset.X, MathF.Max(w.Y - offset.Y, 0f), position.Z);
        var moved = position + (goal - position) * k;
        t.position = moved;
        var delta = vLastPosition - moved;
        foreach (var joint in m_joints)
            if (EngineObject.IsAlive(joint) && joint.allowForce) joint.Force(delta);
    }
}
