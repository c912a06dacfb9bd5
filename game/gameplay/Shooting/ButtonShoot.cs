using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// The on-screen fire button. A press raises the scope and zooms in, a drag from it aims, and the
/// release fires once the scope has been up long enough. It shows one of two pictures: the shoot
/// picture (ready) or the explore picture (looking around without the scope), which the shot
/// controller switches; both are hidden while the scope is up. The last one created is
/// <see cref="Get"/>.
/// </summary>
public class ButtonShoot : ButtonBehaviour, IDragHandler, IPointerUpHandler
{
    static readonly CurrentInstance<ButtonShoot> current = new();

    /// <summary>The image of the shoot picture: shown while its component is enabled.</summary>
    public Image? m_shoot_image;
    /// <summary>The image of the explore picture.</summary>
    public Image? m_explore_image;

    public static ButtonShoot? Get() => current.Live;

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

    /// <summary>Shows (and then hides the shoot picture) or hides the explore picture.</summary>
    public void ExploreButton(bool show)
    {
        if (EngineObject.IsAlive(m_explore_image) && m_explore_image.enabled != show) m_explore_image.enabled = show;
        if (show) ShootButton(false);
    }

    /// <summary>Shows (and then hides the explore picture) or hides the shoot picture.</summary>
    public void ShootButton(bool show)
    {
        if (EngineObject.IsAlive(m_shoot_image) && m_shoot_image.enabled != show) m_shoot_image.enabled = show;
        if (show) ExploreButton(false);
    }

    /// <summary>Back to ready: the shoot picture shown, the explore picture hidden.</summary>
    public void Reset()
    {
        ExploreButton(true);
        ShootButton(true);
    }

    public void funcButtonReset(object? wParam, object? lParam) => Reset();

    /// <summary>Hides the whole button until its object is switched on again.</summary>
    public void OFF() => CUtility.Inactive(sceneObject);

    /// <summary>
    /// The press: the shot controller takes the touch and the press (which starts a waiting stage),
    /// the scope goes up and records when, the game camera zooms in, and both pictures hide. The
    /// base's press reaction does not run for this button.
    /// </summary>
    public override void OnPointerDown(BaseEventData? eventData)
    {
        if (eventData is not PointerEventData pointer) return;
        var touch = CTouch.Get(pointer);
        var controller = SnipeController.Get();
        if (touch == null || controller == null) return;
        touch.Capture(controller, pointer.position);
        controller.ONTOUCHDOWN(pointer.position, touch);
        var scope = SniperScopeBehaviour.Get();
        if (scope != null) scope.ON();
        var camera = GameCamera.Get();
        if (camera != null) camera.FieldOfView().ON(controller.GetZoomMin(), 1f);
        if (EngineObject.IsAlive(m_explore_image)) m_explore_image.enabled = false;
        if (EngineObject.IsAlive(m_shoot_image)) m_shoot_image.enabled = false;
    }

    /// <summary>A drag from the button aims through the controller, measured from the touch's last point.</summary>
    public void OnDrag(BaseEventData? eventData)
    {
        if (eventData is not PointerEventData pointer) return;
        var touch = CTouch.Get(pointer);
        var controller = SnipeController.Get();
        if (touch == null || controller == null) return;
        controller.ONDRAG(pointer.position, touch);
        touch.Capture(controller, pointer.position);
    }

    /// <summary>The release fires when the scope has been up for long enough; no picture changes here.</summary>
    public void OnPointerUp(BaseEventData? eventData)
    {
        if (eventData == null) return;
        var controller = SnipeController.Get();
        if (controller != null && controller.AllowSnapTime()) controller.Shoot();
    }

    void IDragHandler.OnDrag(PointerEventData eventData) => OnDrag(eventData);
    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => OnPointerUp(eventData);
}
