using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// The input and firing controller of a sniper stage. Its object carries the game camera, so a drag
/// turns the view by 0.065° per pixel (times the drag scale); the first press it accepts starts a
/// waiting stage; and a release with the scope up long enough fires one shot: a ray from the centre
/// of the screen through the game camera at the "Default", "Field" and "Target" layers. A hit target
/// dies, the counter drops and the last one clears the stage a second later; every hit leaves the
/// impact effect; every shot kicks the scope, vibrates, sounds and, 0.35 s later, reloads: the zoom
/// goes back out, the scope closes and the shoot button comes back.
/// <para>
/// Touches come on two roads, the touch dispatch and the shoot button, and one release can reach
/// both: a shot is fired at most once per opening of the scope.
/// </para>
/// </summary>
public class SnipeController : TouchBehaviour
{
    /// <summary>Degrees of turn per pixel of drag at a drag scale of 1.</summary>
    public const float DegreesPerPixel = 0.065f;
    /// <summary>Seconds the scope must be up before a release fires.</summary>
    public const float SnapTime = 0.15f;
    /// <summary>Seconds from a shot to its reload.</summary>
    public const float ReloadDelay = 0.35f;
    /// <summary>Seconds of vibration per shot.</summary>
    public const float ShotVibration = 0.1f;
    /// <summary>Seconds from the last target's fall to the cleared view.</summary>
    public const float ClearDelay = 1f;
    /// <summary>The effect left where a shot strikes.</summary>
    public const string ImpactEffect = "Effects/BulletImpact";

    static readonly CurrentInstance<SnipeController> current = new();

    /// <summary>Game time of the last <see cref="RestTimeUpdate"/>.</summary>
    [NotCopied] public float fRestStart;
    /// <summary>Field of view while the scope is up (x) and after a shot (y), in degrees.</summary>
    public Vector2 vZoomRange = new(30f, 60f);

    /// <summary>The scope opening the last shot was fired on; no shot yet while empty.</summary>
    float? firedOnOpening;
    readonly Action<object?, object?> reload;

    public SnipeController() => reload = funcReload;

    public static SnipeController? Get() => current.Live;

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

    /// <summary>
    /// A press: declined without a touch, and over the UI unless the touch is already this
    /// controller's (the shoot button claims it first). Starts a waiting stage and shows the
    /// explore picture.
    /// </summary>
    public override bool ONTOUCHDOWN(Vector2 point, tagTouch touch)
    {
        if (touch == null) return false;
        if (CPointer.IsOverUI() && !touch.IsOwner(this)) return false;
        var stage = StageBehaviour.Get();
        if (EngineObject.IsAlive(stage) && !stage.IsPlay()) stage.OnStart();
        var button = ButtonShoot.Get();
        if (button != null) button.ExploreButton(true);
        return true;
    }

    /// <summary>
    /// A drag aims while the scope is up (any touch, any stage state), or for this controller's own
    /// touch while the stage plays and the finger lies over the boundary (or there is none).
    /// </summary>
    public override bool ONDRAG(Vector2 point, tagTouch touch)
    {
        if (touch == null) return false;
        if (!ScopeUp() && !ExploreAllowed(point, touch)) return false;
        float k = CScreen.DragScale();
        var last = touch.position;
        var t = Transform();
        var e = t.localEulerAngles;
        e.X += k * ((last.Y - point.Y) * DegreesPerPixel);
        e.Y += k * ((point.X - last.X) * DegreesPerPixel);
        t.localEulerAngles = e;
        return true;
    }

    bool ExploreAllowed(Vector2 point, tagTouch touch)
    {
        if (!touch.IsOwner(this)) return false;
        var stage = StageBehaviour.Get();
        if (!EngineObject.IsAlive(stage) || !stage.IsPlay()) return false;
        var boundary = BoundaryBehaviour.Get();
        return !EngineObject.IsAlive(boundary) || boundary.Is(point);
    }

    static bool ScopeUp()
    {
        var scope = SniperScopeBehaviour.Get();
        return scope != null && scope.Is();
    }

    /// <summary>A release fires when the scope is up long enough; this controller's own touch shows the shoot picture again.</summary>
    public override bool ONTOUCHUP(Vector2 point, tagTouch touch)
    {
        if (touch == null) return false;
        if (ScopeUp() && AllowSnapTime()) Shoot();
        if (!touch.IsOwner(this)) return false;
        var button = ButtonShoot.Get();
        if (button != null) button.ShootButton(true);
        return true;
    }

    /// <summary>
    /// True when a scope exists and opened at least 0.15 s of game time ago. The clock is read in
    /// 32-bit floats, so a hold of exactly 0.15 s (nine frames at 60 a second) can come out a few
    /// millionths short: half a millisecond of slack keeps it firing.
    /// </summary>
    public bool AllowSnapTime()
    {
        var scope = SniperScopeBehaviour.Get();
        return scope != null && Time.time - scope.Since() >= SnapTime - SnapSlack;
    }

    const float SnapSlack = 0.0005f;

    /// <summary>
    /// Fires one shot through the centre of the screen, unless a shot was already fired on the
    /// scope's present opening (a release that reached both the button and the dispatch).
    /// </summary>
    public void Shoot()
    {
        var scope = SniperScopeBehaviour.Get();
        if (scope != null)
        {
            float opening = scope.Since();
            if (firedOnOpening == opening) return;
            firedOnOpening = opening;
        }

        var camera = GameCamera.Get();
        if (camera != null) Fire(camera);

        var kick = ScopeShootingAction.Get();
        if (kick != null) kick.ON();
        if (SoundSettings.IsVibration()) CPlatform.Vibrate(ShotVibration);
        var sound = SoundController.Shoot;
        if (EngineObject.IsAlive(sound)) sound.ON(0f);
        CMessage.ON(reload, ReloadDelay, 0);
    }

    static void Fire(GameCamera camera)
    {
        var ray = camera.GetRay(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
        int mask = CUtility.ToMask(CLayer.Default) + CUtility.ToMask(StageLayers.Field) + CUtility.ToMask(StageLayers.Target);
        if (!Physics.Raycast(ray, out var hit, camera.Distance(), mask)) return;
        var struck = hit.transform;
        if (!EngineObject.IsAlive(struck)) return;
        if (struck.sceneObject.layer == StageLayers.Target)
        {
            var target = struck.sceneObject.GetComponentInParent<TargetBehaviour>();
            if (EngineObject.IsAlive(target)) target.Hit();
            var counter = TargetCounterBehaviour.Get();
            if (counter != null) counter.Refresh();
            if (TargetBehaviourBase.GetLifes() <= 0)
            {
                var stage = StageBehaviour.Get();
                if (EngineObject.IsAlive(stage)) stage.Clear(ClearDelay);
            }
        }
        CEffectUtility.ON(hit.point, ImpactEffect);
    }

    /// <summary>The reload: zoom back out, close the scope, the shoot button back a frame later, the reload sound in 0.5 s.</summary>
    public void funcReload(object? wParam, object? lParam)
    {
        var camera = GameCamera.Get();
        if (camera != null) camera.FieldOfView().ON(vZoomRange.Y, 1f);
        var scope = SniperScopeBehaviour.Get();
        if (scope != null) scope.OFF();
        var button = ButtonShoot.Get();
        if (button != null) CMessage.Skip(button.funcButtonReset, null, null, 0f, 1);
        var sound = SoundController.Reload;
        if (EngineObject.IsAlive(sound)) sound.ON(0.5f);
    }

    /// <summary>The field of view the scope zooms to.</summary>
    public float GetZoomMin() => vZoomRange.X;

    public void RestTimeUpdate() => fRestStart = Time.time;

    public float GetRestTime() => Time.time - fRestStart;
}
