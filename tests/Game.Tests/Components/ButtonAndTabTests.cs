/*
 * Checks what a click on a button does under its different switches, how greying swaps materials,
 * and how a tab bar keeps one current tab. Clicks are mostly driven through the event system by
 * pointing at screen positions, so the layout made by MakeButton and MakeBar decides which
 * component is hit. CountingButton and JournalTab record the calls that reach them, and the null
 * audio backend records the sounds. Sound tests need WithApplication, SoundController and one Step
 * before the first click; the others use a plain TestWorld and stay silent.
 */
using System.Numerics;
using Kestrel.UI;
using static Stillshot.Tests.Components.ComponentWorld;

namespace Stillshot.Tests.Components;

/// <summary>The button base (click sound, action, press, greying out) and tab bars built on it.</summary>
public class ButtonAndTabTests
{
    /// <summary>
    /// Replaces Click and Press without calling the base, so it records just what the base class
    /// decides to pass on.
    /// </summary>
    public class CountingButton : ButtonBehaviour
    {
        public int clicks;
        public readonly List<PointerEventData?> presses = new();
        public override bool Click() { clicks++; return true; }
        public override void Press(PointerEventData? pointerEvent) => presses.Add(pointerEvent);
    }

    /// <summary>A 200 × 100 button at the screen's centre on an overlay canvas: image, engine button, the component.</summary>
    static T MakeButton<T>(Canvas canvas, string name = "Button", float x = 0f) where T : ButtonBehaviour
    {
        var o = Ui(canvas.sceneObject, name, new Vector2(x, 0f), new Vector2(200f, 100f), typeof(Image), typeof(Button), typeof(T));
        return o.GetComponent<T>()!;
    }

    /// <summary>
    /// Counts from the start of the test, since the backend's list keeps growing; an unchanged
    /// count after a further click means that click was silent.
    /// </summary>
    static IEnumerable<string> ClickPlays(NullAudioBackend audio) => audio.plays.Select(p => p.clip).Where(c => c == "button_click");

    [Theory]
    [InlineData(true, true, true, 1, 1)]
    [InlineData(false, true, true, 1, 0)]  // a disabled button still clicks audibly but does nothing
    [InlineData(true, false, true, 0, 0)]  // a button that is not interactable gets no click at all
    [InlineData(true, true, false, 0, 0)]  // input switched off during a stage change: no sound, no action
    public void AClickPlaysTheButtonSoundOnceAndActsOnlyWhileEnabledAndInteractable(bool enabled, bool interactable, bool input, int sounds, int clicks)
    {
        var (w, audio) = WithApplication();
        // The world arrives in a tuple, so this second variable exists only to dispose it when the
        // test ends.
        using var _ = w;
        SoundController();
        var button = MakeButton<CountingButton>(OverlayCanvas());
        w.Step(); // the controller's first frame fills the shortcuts
        Assert.Equal("button_click", SoundControllerBase.Button!.clip!.name);

        // Three independent switches: the component's own enabled flag, the engine button's
        // interactable flag and the static input flag. They are set after the first Step, so
        // start-up is the same in each row.
        button.enabled = enabled;
        button.GetComponent<Button>()!.interactable = interactable;
        CPointer.bEnable = input;
        Click(w, Screen(Vector2.Zero));

        Assert.Equal(sounds, ClickPlays(audio).Count());
        Assert.Equal(clicks, button.clicks);
        // the press reaches Press with its pointer event whatever the switches say (a disabled component hears no events)
        Assert.Equal(enabled ? 1 : 0, button.presses.Count);
        if (enabled) Assert.Equal(Screen(Vector2.Zero), button.presses[0]!.position);
    }

    [Fact]
    public void WithoutAButtonSoundAClickActsSilentlyAndAPressOfAnotherKindReachesPressEmpty()
    {
        using var w = new TestWorld();
        var button = MakeButton<CountingButton>(OverlayCanvas());
        w.Step();
        Click(w, Screen(Vector2.Zero));
        Assert.Equal(1, button.clicks);

        // A plain BaseEventData is no PointerEventData, so the handler has to hand Press a null.
        // The entry is read from the end because the click before it has already recorded a press.
        button.OnPointerDown(new BaseEventData(EventSystem.current));
        Assert.Null(button.presses[^1]);
        Assert.Empty(w.log.errors);
    }

    /// <summary>
    /// Registers the grey material under the path that greying loads; the factory creates it when
    /// it is asked for. Without this entry greying has no effect, as a later test shows.
    /// </summary>
    static ContentCatalog WithGrey(ContentCatalog c)
    {
        c.AddLazy("Materials/UI/UI - Gray Default", () => new Material(Shader.Register("UI/Grayscale"), "UI - Gray Default"));
        return c;
    }

    [Fact]
    public void GrayscaleGivesEachGraphicAFreshGreyCopyExceptUngrayscaleAndGivesThemBack()
    {
        using var w = new TestWorld(WithGrey(new ContentCatalog()));
        var button = MakeButton<CountingButton>(OverlayCanvas());
        var caption = SceneObject.CreateChild(button.sceneObject, "Caption", true, typeof(Label)).GetComponent<Label>()!;
        var badge = SceneObject.CreateChild(button.sceneObject, "Badge", true, typeof(Image), typeof(Ungrayscale)).GetComponent<Image>()!;
        var hidden = SceneObject.CreateChild(button.sceneObject, "Hidden", true, typeof(Image)).GetComponent<Image>()!;
        // Deactivated before the first greying, so the search for graphics must pass it over.
        hidden.sceneObject.SetActive(false);
        var image = button.GetComponent<Image>()!;

        button.Grayscale(false); // never greyed: nothing changes
        Assert.All(new Graphic[] { image, caption, badge }, g => Assert.True(Graphic.IsDefaultMaterial(g.material)));

        button.Grayscale(true);
        // Kept so that the later copy can be told apart from this one.
        var first = image.material;
        Assert.Equal(("UI - Gray Default", "UI/Grayscale"), (first.name, first.shader.name));
        Assert.Equal("UI - Gray Default", caption.material.name);
        Assert.NotSame(first, caption.material);
        Assert.True(Graphic.IsDefaultMaterial(badge.material));
        Assert.True(Graphic.IsDefaultMaterial(hidden.material)); // only active children are greyed

        button.Grayscale(true); // a fresh copy every time
        Assert.NotSame(first, image.material);
        // The loaded resource itself must not end up on a graphic, or a change made to one
        // button's material would show on others using it.
        Assert.NotSame(Resources.Load<Material>("Materials/UI/UI - Gray Default"), image.material);

        button.Grayscale(false);
        // One release undoes two greyings: had the second call remembered the first grey copy as
        // the material to give back, the default would not return here.
        Assert.All(new Graphic[] { image, caption, badge }, g => Assert.True(Graphic.IsDefaultMaterial(g.material)));
    }

    [Fact]
    public void WithoutTheGreyMaterialGrayscaleChangesNothing()
    {
        using var w = new TestWorld();
        var button = MakeButton<CountingButton>(OverlayCanvas());
        button.Grayscale(true);
        Assert.True(Graphic.IsDefaultMaterial(button.GetComponent<Image>()!.material));
        // A missing material must also pass quietly, without a warning or error in the log.
        Assert.DoesNotContain(w.log.entries, e => e.level >= LogLevel.Warning);
    }

    /// <summary>
    /// Calls the base first and then notes the event, so the real selection still happens. The list
    /// is static so that the tabs of a bar write into one sequence, which shows their order
    /// relative to each other.
    /// </summary>
    public class JournalTab : TabBehaviour
    {
        public static readonly List<string> journal = new();
        public override void OnSelect() { base.OnSelect(); journal.Add(name + ".select"); }
        public override void Unselect() { base.Unselect(); journal.Add(name + ".unselect"); }
    }

    /// <summary>A tab bar of three tabs side by side, made from a template so that the default is set before creation.</summary>
    static (TabController bar, JournalTab[] tabs) MakeBar(Canvas canvas, int defaultTab)
    {
        // The journal is static and outlives a test, so entries from an earlier one have to go
        // first.
        JournalTab.journal.Clear();
        var t = SceneObject.CreateUiTemplate("Tabs", typeof(TabController));
        var tabs = new JournalTab[3];
        for (int i = 0; i < 3; i++)
        {
            var o = SceneObject.CreateChild(t, "Tab" + i, true, typeof(Image), typeof(Button), typeof(JournalTab));
            o.rectTransform!.sizeDelta = new Vector2(150f, 100f);
            // Centres at −200, 0 and 200 with a width of 150 leave gaps of 50, so a click at a
            // centre hits one tab only.
            o.rectTransform.anchoredPosition = new Vector2(-200f + 200f * i, 0f);
            tabs[i] = o.GetComponent<JournalTab>()!;
        }
        // A negative index leaves the bar without a default.
        if (defaultTab >= 0) t.GetComponent<TabController>()!.m_default = tabs[defaultTab];
        var copy = EngineObject.Instantiate(t, canvas.transform);
        var bar = copy.GetComponent<TabController>()!;
        // Returns the copy's tabs, not the template's: only those live on the canvas and can be
        // compared with the bar's current tab.
        return (bar, copy.GetComponentsInChildren<JournalTab>().ToArray());
    }

    [Fact]
    public void TabsSelectWithAClickSoundAndTheDefaultAtTheFirstFrame()
    {
        var (w, audio) = WithApplication();
        using var _ = w;
        SoundController();
        var (bar, tabs) = MakeBar(OverlayCanvas(), defaultTab: 1);
        // Checked before any Step: the tabs must know their bar as soon as they are created.
        Assert.All(tabs, tab => Assert.Same(bar, tab.m_controller));
        w.Step();
        Assert.Equal(new[] { "Tab1.select" }, JournalTab.journal);
        Assert.Same(tabs[1], bar.m_current);

        Click(w, Screen(new Vector2(200f, 0f)));
        Click(w, Screen(new Vector2(200f, 0f))); // the selected tab again: selected again, nothing unselected
        Assert.Equal(new[] { "Tab1.select", "Tab1.unselect", "Tab2.select", "Tab2.select" }, JournalTab.journal);
        // Two sounds for two clicks, so selecting the default at the first frame made none.
        Assert.Equal(2, ClickPlays(audio).Count());

        CPointer.bEnable = false; // a stage change is under way
        Click(w, Screen(new Vector2(-200f, 0f)));
        Assert.Same(tabs[2], bar.m_current);
        Assert.Equal(4, JournalTab.journal.Count);
        Assert.Equal(2, ClickPlays(audio).Count());
    }

    [Fact]
    public void ABarWithoutDefaultStartsEmptyAndATabWithoutBarSelectsNothing()
    {
        using var w = new TestWorld();
        var canvas = OverlayCanvas();
        var (bar, tabs) = MakeBar(canvas, defaultTab: -1);
        var loner = MakeButton<JournalTab>(canvas, "Loner", x: 0f);
        // Moved up from the centre, where it would cover Tab1; it hangs on the canvas itself, so
        // no bar lies above it.
        loner.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, 300f);
        w.Step();
        Assert.Empty(JournalTab.journal);
        Assert.Null(bar.m_current);

        Click(w, Screen(new Vector2(-200f, 0f)));
        Assert.Equal(new[] { "Tab0.select" }, JournalTab.journal); // the first click unselects nothing

        Assert.Null(loner.m_controller);
        // Called directly: the click still reports true, yet the unrelated bar keeps its tab.
        Assert.True(loner.Click());
        Assert.Same(tabs[0], bar.m_current);

        // Selecting null is ignored and does not clear the current tab.
        bar.Select(null);
        Assert.Same(tabs[0], bar.m_current);
    }
}
