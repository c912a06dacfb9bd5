using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// Base of every button of the game. A click on the engine <see cref="Button"/> of its object (so
/// only while that button is interactable) plays the shared button sound and then, while this
/// component is enabled, runs <see cref="Click"/>; clicks are dropped while input is switched off
/// (<see cref="CPointer.bEnable"/>). A press reaches <see cref="Press"/>. The whole control can be
/// greyed out with <see cref="Grayscale"/>.
/// </summary>
public class ButtonBehaviour : RectTransformBehaviour, IPointerDownHandler
{
    /// <summary>The engine button whose clicks this component takes.</summary>
    Button? boundButton;
    Action? clickListener;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var button = GetComponent<Button>();
        if (!EngineObject.IsAlive(button)) return;
        clickListener = OnClick;
        button.onClick.AddListener(clickListener);
        boundButton = button;
    }

    public override void OnDestruct()
    {
        if (EngineObject.IsAlive(boundButton) && clickListener != null) boundButton.onClick.RemoveListener(clickListener);
        boundButton = null;
    }

    /// <summary>The pointer-down entry: the event goes to <see cref="Press"/> as a pointer event (empty for another kind).</summary>
    public virtual void OnPointerDown(BaseEventData? eventData) => Press(eventData as PointerEventData);

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => OnPointerDown(eventData);

    /// <summary>The press hook; does nothing here.</summary>
    public virtual void Press(PointerEventData? pointerEvent) { }

    public virtual void Inactive() { }

    /// <summary>The button's action; true when it acted. The base does nothing.</summary>
    public virtual bool Click() => false;

    /// <summary>The click entry: nothing while input is off; else the button sound, then the action while enabled.</summary>
    public virtual void OnClick()
    {
        // a derived button that forgot to unbind in its own end step must not act after it is gone
        if (!this || !CPointer.bEnable) return;
        var sound = SoundControllerBase.Button;
        if (EngineObject.IsAlive(sound)) sound.ON(0f);
        if (enabled) Click();
    }

    public virtual void Active() { }

    /// <summary>
    /// Greys every graphic of the button and its active children out with a fresh copy of the grey
    /// UI material (graphics whose object carries <see cref="Ungrayscale"/> keep theirs), or gives the
    /// grey ones back the default material. Nothing is greyed when the grey material is missing.
    /// </summary>
    public void Grayscale(bool on)
    {
        var graphics = GetComponentsInChildren<Graphic>();
        if (!on)
        {
            foreach (var g in graphics)
                if (EngineObject.IsAlive(g) && g.material.name == UiMaterials.GrayDefaultName) g.material = null!;
            return;
        }
        if (Resources.Load(UiMaterials.GrayDefaultPath) is not Material gray || !EngineObject.IsAlive(gray)) return;
        foreach (var g in graphics)
        {
            if (!EngineObject.IsAlive(g) || EngineObject.IsAlive(g.GetComponent<Ungrayscale>())) continue;
            var copy = new Material(gray) { shader = gray.shader };
            g.material = copy;
        }
    }
}
