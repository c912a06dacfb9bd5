using System.Collections;
using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Quillworks;

/// <summary>
/// The press reaction of a button: while pressed it shrinks by <see cref="decreaseScale"/> on each
/// axis over a tenth of a second (real time) and its drop shadows flatten toward
/// <see cref="clickedShadowDist"/>; on the press (or the release) it vibrates the device and plays
/// the library's button sound. Releasing snaps everything back.
/// </summary>
public class UIButtonAnimation : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Seconds of real time the shrink takes.</summary>
    public const float PressTime = 0.1f;

    /// <summary>Milliseconds the press vibration lasts.</summary>
    public const long VibrateMilliseconds = 20;

    public float decreaseScale = 0.05f;
    /// <summary>Sound and vibration on the press (else on the release).</summary>
    public bool playReactionOnDown = true;
    public bool playSound = true;
    public bool playVibrate = true;
    public bool decreaseShadow = true;
    public Vector2 clickedShadowDist = Vector2.Zero;

    [NotCopied] public RectTransform? rectTrans;
    [NotCopied] public Button? button;
    [NotCopied] public List<Shadow> shadows = new();
    [NotCopied] public List<Vector2> initShadowDistances = new();
    [NotCopied] public Vector3 initScale;
    [NotCopied] public Vector3 clickedScale;
    [NotCopied] public Routine? scaleRoutine;
    [NotCopied] public Routine? stayClickedRoutine;

    public override void OnCreate()
    {
        rectTrans = sceneObject.rectTransform;
        button = GetComponent<Button>();
        shadows = sceneObject.GetComponentsInChildren<Shadow>(includeInactive: true);
        initShadowDistances = shadows.Select(s => s.effectDistance).ToList();
        initScale = transform.localScale;
        clickedScale = initScale - new Vector3(decreaseScale);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (playReactionOnDown) PlayReaction();
        this.SafeStartRoutine(ref scaleRoutine, PressRoutine());
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!playReactionOnDown) PlayReaction();
        this.SafeStopRoutine(ref scaleRoutine);
        Restore();
    }

    /// <summary>A button hidden while pressed gets no release: it shows unpressed when it comes back.</summary>
    public override void OnDisable()
    {
        if (scaleRoutine == null) return;
        scaleRoutine = null;
        Restore();
    }

    void Restore()
    {
        transform.localScale = initScale;
        for (int i = 0; i < shadows.Count; i++)
            if (EngineObject.IsAlive(shadows[i])) shadows[i].effectDistance = initShadowDistances[i];
    }

    /// <summary>Shrinks toward the pressed look; it ends without a last step at the full press.</summary>
    IEnumerator PressRoutine()
    {
        float clock = 0f;
        while (clock < PressTime)
        {
            float k = Math.Clamp(clock / PressTime, 0f, 1f);
            transform.localScale = initScale + (clickedScale - initScale) * k;
            if (decreaseShadow)
            {
                for (int i = 0; i < shadows.Count; i++)
                {
                    if (!EngineObject.IsAlive(shadows[i])) continue;
                    var start = initShadowDistances[i];
                    shadows[i].effectDistance = start + (clickedShadowDist - start) * k;
                }
            }
            yield return null;
            clock += Time.unscaledDeltaTime;
        }
    }

    /// <summary>Vibrates (when <see cref="playVibrate"/>; the player's vibration switch decides) and plays the button sound (when <see cref="playSound"/>).</summary>
    public void PlayReaction()
    {
        if (playVibrate) DeviceManager.Vibrate(VibrateMilliseconds);
        if (playSound) SoundManager.PlayButtonSound();
    }

    /// <summary>Holds the pressed look (pressed colour, pressed scale) every frame until <see cref="ReleaseClicked"/>.</summary>
    public void StayClicked() => this.SafeStartRoutine(ref stayClickedRoutine, StayClickedRoutine());

    IEnumerator StayClickedRoutine()
    {
        while (true)
        {
            var graphic = EngineObject.IsAlive(button) ? button.targetGraphic : null;
            if (EngineObject.IsAlive(graphic)) graphic.color = button!.colors.pressedColor;
            transform.localScale = clickedScale;
            yield return null;
        }
    }

    /// <summary>Back to the normal colour and scale; the held look stops.</summary>
    public void ReleaseClicked()
    {
        var graphic = EngineObject.IsAlive(button) ? button.targetGraphic : null;
        if (EngineObject.IsAlive(graphic)) graphic.color = button!.colors.normalColor;
        transform.localScale = initScale;
        this.SafeStopRoutine(ref stayClickedRoutine);
    }
}
