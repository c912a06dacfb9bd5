/*
 * Checks how mouse and finger input becomes pointer events, clicks, selection and raycast results.
 * A test opens a UiWorld, places images or a button around the canvas centre, and drives the
 * pointer with Move, Down, Up, Click or Drag; w.Screen turns an offset from the centre into a
 * screen position. The event system handles input when a frame runs, so tests that use the single
 * moves call Step after each one. PointerProbe records the names and data of the events its object
 * receives, and the order of that record is often the thing under test.
 */
using System.Numerics;
using Kestrel.UI;

namespace Kestrel.Tests.UI;

public class EventTests
{
    /// <summary>A 200 × 100 button at the centre of a scale-1 overlay canvas (screen 170..370 × 430..530).</summary>
    static (Button button, PointerProbe probe, int[] clicks) MakeButton(UiWorld w, Component? parent = null)
    {
        // Without a parent a new canvas is made for the button, so a test that needs other
        // elements beside it has to pass one in or look the canvas up from the button.
        var img = UiWorld.Add<Image>(parent ?? w.Canvas(), "button", Vector2.Zero, new Vector2(200, 100));
        var b = img.sceneObject.AddComponent<Button>();
        var probe = img.sceneObject.AddComponent<PointerProbe>();
        // An array of one, so that the listener and the caller share the same counter; an int in
        // the returned tuple would be a copy stuck at 0.
        var clicks = new int[1];
        b.onClick.AddListener(() => clicks[0]++);
        return (b, probe, clicks);
    }

    [Fact]
    public void PressAndReleaseOverAButtonClicksEveryListener()
    {
        using var w = new UiWorld();
        var (b, probe, clicks) = MakeButton(w);
        int second = 0;
        b.onClick.AddListener(() => second++);
        // Click runs the frames it needs, so the results can be read right after it. (10, 10) lies
        // well inside the button's half size of 100 × 50.
        w.Click(w.Screen(new Vector2(10, 10)));
        Assert.Equal(1, clicks[0]);
        Assert.Equal(1, second);
        // The pointer stays over the button, so there is no exit at the end, and since it did not
        // move while pressed there is no drag either.
        Assert.Equal(new[] { "enter", "down", "up", "click" }, probe.events);
    }

    [Fact]
    public void PressDragOffAndReleaseElsewhereGivesUpButNoClick()
    {
        using var w = new UiWorld();
        var (_, probe, clicks) = MakeButton(w);
        // The button ends 50 above the centre, so a release at 300 is far outside it.
        w.Drag(w.Screen(Vector2.Zero), w.Screen(new Vector2(0, 300)));
        Assert.Equal(0, clicks[0]);
        Assert.Equal(1, probe.Count("down"));
        // the release went to the pressed button although the pointer was elsewhere
        Assert.Equal(1, probe.Count("up"));
        Assert.Equal(0, probe.Count("click"));
        // drags went to the pressed element on every move after the threshold
        Assert.True(probe.Count("drag") >= 4);
        Assert.Equal(1, probe.Count("begin"));
        Assert.Equal(1, probe.Count("end"));
    }

    [Fact]
    public void PressingElsewhereAndReleasingOverTheButtonDoesNotClick()
    {
        using var w = new UiWorld();
        var (_, probe, clicks) = MakeButton(w);
        // A click needs press and release on the same element. Each stage gets its own frame, so
        // the event system sees the press on empty space before the pointer arrives over the
        // button.
        w.Down(w.Screen(new Vector2(0, 300)));
        w.Step();
        w.Move(w.Screen(Vector2.Zero));
        w.Step();
        w.Up(w.Screen(Vector2.Zero));
        w.Step();
        Assert.Equal(0, clicks[0]);
        Assert.Equal(0, probe.Count("down"));
    }

    [Fact]
    public void ADisabledButtonDoesNotClickAndShowsItsDisabledColour()
    {
        using var w = new UiWorld();
        var (b, _, clicks) = MakeButton(w);
        b.interactable = false;
        w.Click(w.Screen(Vector2.Zero));
        Assert.Equal(0, clicks[0]);
        // The tint fades towards the disabled colour, so some frames have to pass before it can be
        // compared exactly.
        w.Step(10);
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor, b.targetGraphic!.tint);
        // a canvas group that switches interaction off does the same
        b.interactable = true;
        var group = b.sceneObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        w.Click(w.Screen(Vector2.Zero));
        Assert.Equal(0, clicks[0]);
        group.interactable = true;
        w.Click(w.Screen(Vector2.Zero));
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void TheButtonTintsItsTargetGraphicWhilePressed()
    {
        using var w = new UiWorld();
        var (b, _, _) = MakeButton(w);
        var colors = b.colors;
        // With no fade the tint reaches its target within a single Step, so the colour can be
        // compared at once.
        colors.fadeDuration = 0;
        colors.pressedColor = new Color(1, 0, 0, 1);
        // After the release the pointer is still over the button and the button is selected.
        // Making both of these colours white gives one expected tint whichever state wins.
        colors.selectedColor = Color.white;
        colors.highlightedColor = Color.white;
        b.colors = colors;
        w.Down(w.Screen(Vector2.Zero));
        w.Step();
        Assert.Equal(new Color(1, 0, 0, 1), b.targetGraphic!.tint);
        // The tint has to reach the drawn vertices too: the pressed colour has no green, so the
        // quad's green must be 0.
        Assert.Equal(0, w.engine.Overlays.lists.Single().quads.Single().c0.g);
        w.Up(w.Screen(Vector2.Zero));
        w.Step();
        Assert.Equal(Color.white, b.targetGraphic.tint);
    }

    /// <summary>
    /// Handles the press and nothing else, and counts it, so a test can tell which object in the
    /// hierarchy received it.
    /// </summary>
    sealed class DownOnly : Behaviour, IPointerDownHandler
    {
        public int downs;
        public void OnPointerDown(PointerEventData d) => downs++;
    }

    [Fact]
    public void PointerDownGoesToTheNearestHandlerAtOrAboveTheTopmostHit()
    {
        using var w = new UiWorld();
        var c = w.Canvas();
        var parent = UiWorld.Add<Image>(c, "parent", Vector2.Zero, new Vector2(300, 300));
        var parentHandler = parent.sceneObject.AddComponent<DownOnly>();
        var child = UiWorld.Add<Image>(parent, "child", Vector2.Zero, new Vector2(100, 100));
        // The child is on top and takes the hit but has no handler yet, so the press climbs to the
        // parent.
        w.Click(w.Screen(Vector2.Zero));
        Assert.Equal(1, parentHandler.downs);
        var childHandler = child.sceneObject.AddComponent<DownOnly>();
        w.Click(w.Screen(Vector2.Zero));
        Assert.Equal(1, childHandler.downs);
        // Still 1: once a handler is found the search stops, and the parent does not hear of the
        // same press a second time.
        Assert.Equal(1, parentHandler.downs);
        // a disabled handler is skipped and the search goes on upwards
        childHandler.enabled = false;
        w.Click(w.Screen(Vector2.Zero));
        Assert.Equal(2, parentHandler.downs);
    }

    /// <summary>
    /// The id is −(button + 1), so 0 becomes −1 and 2 becomes −3. Negative ids keep the mouse apart
    /// from fingers, such as the finger 3 used further down.
    /// </summary>
    [Theory]
    [InlineData(0, -1, InputButton.Left)]
    [InlineData(1, -2, InputButton.Right)]
    [InlineData(2, -3, InputButton.Middle)]
    public void MouseButtonsArePointersMinusOneToMinusThree(int mouseButton, int pointerId, InputButton button)
    {
        using var w = new UiWorld();
        var img = UiWorld.Add<Image>(w.Canvas(), "img", Vector2.Zero, new Vector2(100, 100));
        var trigger = img.sceneObject.AddComponent<EventTrigger>();
        var seen = new List<PointerEventData>();
        trigger.AddListener(EventTriggerType.PointerDown, d => seen.Add((PointerEventData)d));
        trigger.AddListener(EventTriggerType.PointerUp, d => seen.Add((PointerEventData)d));
        w.Click(w.Screen(new Vector2(3, 4)), mouseButton);
        // Has to come before the Assert.All checks, which would pass on an empty list.
        Assert.Equal(2, seen.Count);
        Assert.All(seen, d => Assert.Equal(pointerId, d.pointerId));
        Assert.All(seen, d => Assert.Equal(button, d.button));
        Assert.Equal(w.Screen(new Vector2(3, 4)), seen[0].position);
    }

    [Fact]
    public void FingersArePointersWithTheirIds()
    {
        using var w = new UiWorld();
        var img = UiWorld.Add<Image>(w.Canvas(), "img", Vector2.Zero, new Vector2(100, 100));
        var probe = img.sceneObject.AddComponent<PointerProbe>();
        // Touches are scripted ahead by frame number, and the next Step runs frame frameCount + 1.
        // The three calls therefore cover began, moved and ended in three consecutive frames.
        int frame = w.engine.Time.frameCount + 1;
        var p = w.Screen(Vector2.Zero);
        w.host.platform.SetTouches(frame, new[] { new Touch { fingerId = 3, position = p, phase = TouchPhase.Began } });
        w.host.platform.SetTouches(frame + 1, new[] { new Touch { fingerId = 3, position = p + new Vector2(30, 0), phase = TouchPhase.Moved } });
        w.host.platform.SetTouches(frame + 2, new[] { new Touch { fingerId = 3, position = p + new Vector2(30, 0), phase = TouchPhase.Ended } });
        w.Step();
        Assert.True(w.events.IsPointerOverUI(3));
        w.Step(2);
        // The move of 30 is long enough to start a drag but stays within the image's half size of
        // 50, so the release still clicks. Exit comes last because a lifted finger is no longer
        // over anything.
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "up", "click", "end", "exit" }, probe.events);
        Assert.All(probe.data, d => Assert.Equal(3, d.pointerId));
        Assert.False(w.events.IsPointerOverUI(3));
    }

    [Fact]
    public void EventTriggerEntriesBoundInCodeGetTheirEvents()
    {
        using var w = new UiWorld();
        var img = UiWorld.Add<Image>(w.Canvas(), "img", Vector2.Zero, new Vector2(100, 100));
        var trigger = img.sceneObject.AddComponent<EventTrigger>();
        var log = new List<string>();
        trigger.AddListener(EventTriggerType.PointerDown, _ => log.Add("down"));
        trigger.AddListener(EventTriggerType.PointerUp, _ => log.Add("up"));
        trigger.AddListener(EventTriggerType.Drag, _ => log.Add("drag"));
        trigger.AddListener(EventTriggerType.PointerClick, _ => log.Add("click"));
        // Two steps of 20 each pass the drag threshold, which gives two drag entries, and 40 is
        // still inside the half size of 50.
        w.Drag(w.Screen(Vector2.Zero), w.Screen(new Vector2(40, 0)), steps: 2);
        // the drag stays on the trigger (it is its own drag handler), so the release over it still clicks
        Assert.Equal(new[] { "down", "drag", "drag", "up", "click" }, log);
    }

    [Fact]
    public void AnExceptionInAListenerIsLoggedAndTheOthersStillRun()
    {
        using var w = new UiWorld();
        var (b, _, clicks) = MakeButton(w);
        // Removes the counter added by MakeButton, which would otherwise run ahead of the throwing
        // listener and prove nothing. The throwing one must be first, so that the count of 1 shows
        // the calls went on after it.
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => clicks[0]++);
        w.Click(w.Screen(Vector2.Zero));
        Assert.Equal(1, clicks[0]);
        Assert.True(w.log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void OverUiIsTrueOnlyOverUiGraphics()
    {
        using var w = new UiWorld();
        var img = UiWorld.Add<Image>(w.Canvas(), "img", Vector2.Zero, new Vector2(100, 100));
        var cube = new SceneObject("cube");
        var cubeProbe = cube.AddComponent<PointerProbe>();
        // The fake raycaster reports the cube at both points used here, so the image's presence is
        // the only difference between them.
        w.events.AddRaycaster(new FakeWorldRaycaster { target = cube });
        w.Move(w.Screen(Vector2.Zero));
        w.Step();
        Assert.True(w.events.IsPointerOverUI());
        // −1 is the left mouse button's pointer, and the call without an id has to give the same
        // answer.
        Assert.True(w.events.IsPointerOverUI(-1));
        // over the 3D object only
        w.Move(w.Screen(new Vector2(0, 300)));
        w.Step();
        Assert.False(w.events.IsPointerOverUI());
        Assert.Same(cube, w.events.GetPointerData(-1)!.pointerCurrentRaycast.sceneObject);
        // UI hits come first, then the world
        var results = new List<RaycastResult>();
        w.events.RaycastAll(new PointerEventData(w.events) { position = w.Screen(Vector2.Zero) }, results);
        Assert.Equal(new[] { img.sceneObject, cube }, results.Select(r => r.sceneObject));
        Assert.True(results[0].isUI);
        Assert.False(results[1].isUI);
        // a press over the world reaches the 3D object's handler; over the UI it does not
        w.Click(w.Screen(new Vector2(0, 300)));
        w.Click(w.Screen(Vector2.Zero));
        // One press, not two: the second click landed on the image, which lies in front of the
        // cube although it has no handler of its own.
        Assert.Equal(1, cubeProbe.Count("down"));
        Assert.Equal(1, cubeProbe.Count("click"));
    }

    [Fact]
    public void PressingASelectableSelectsItAndPressingNothingClearsTheSelection()
    {
        using var w = new UiWorld();
        var (b, _, _) = MakeButton(w);
        // Placed on the button's own canvas, found through its parent. It covers 175 to 225 above
        // the centre, clear of the button's top edge at 50.
        var plain = UiWorld.Add<Image>(b.sceneObject.transform.parent!.sceneObject.GetComponent<Canvas>()!, "plain", new Vector2(0, 200), new Vector2(50, 50));
        Assert.Null(w.events.currentSelectedObject);
        w.Click(w.Screen(Vector2.Zero));
        Assert.Same(b.sceneObject, w.events.currentSelectedObject);
        // a press on UI that is not selectable also clears it
        w.Click(w.Screen(new Vector2(0, 200)));
        Assert.Null(w.events.currentSelectedObject);
        // Selects the button again, as the next check would mean nothing with an already empty
        // selection.
        w.Click(w.Screen(Vector2.Zero));
        Assert.NotNull(w.events.currentSelectedObject);
        // a press on nothing
        w.Click(w.Screen(new Vector2(0, -400)));
        Assert.Null(w.events.currentSelectedObject);
        Assert.NotNull(plain);
        // a destroyed selection reads as empty
        w.Click(w.Screen(Vector2.Zero));
        // The event system still held this object as its selection; after the frame the property
        // must give null and not the destroyed object.
        EngineObject.Destroy(b.sceneObject);
        w.Step();
        Assert.Null(w.events.currentSelectedObject);
    }

    [Fact]
    public void RaycastAllListsEverythingUnderAPointTopmostFirst()
    {
        using var w = new UiWorld();
        var low = w.Canvas("low", sortingOrder: 0);
        var high = w.Canvas("high", sortingOrder: 1);
        var back = UiWorld.Add<Image>(low, "back", Vector2.Zero, new Vector2(300, 300));
        var front = UiWorld.Add<Image>(low, "front", Vector2.Zero, new Vector2(100, 100));
        var ignored = UiWorld.Add<Image>(low, "ignored", Vector2.Zero, new Vector2(100, 100));
        // Created after front and of the same size, it would be the topmost hit on this canvas if
        // it still took rays.
        ignored.raycastTarget = false;
        var overlay = UiWorld.Add<Image>(high, "overlay", Vector2.Zero, new Vector2(50, 50));
        var results = new List<RaycastResult>();
        w.events.RaycastAll(new PointerEventData(w.events) { position = w.Screen(Vector2.Zero) }, results);
        // The canvas with the higher sorting order comes first; within one canvas a later sibling
        // lies over an earlier one.
        Assert.Equal(new[] { "overlay", "front", "back" }, results.Select(r => r.sceneObject!.name));
        Assert.Equal(new[] { 0, 1, 2 }, results.Select(r => r.index));
        // picking on one canvas
        var one = new List<RaycastResult>();
        // Asks one canvas directly, so the overlay on the other is missing from the result; the
        // event data here carries no event system.
        low.sceneObject.GetComponent<GraphicRaycaster>()!.Raycast(new PointerEventData(null) { position = w.Screen(Vector2.Zero) }, one);
        Assert.Equal(new[] { "front", "back" }, one.Select(r => r.sceneObject!.name));
        // a canvas group that does not block rays lets them through
        var group = front.sceneObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        // At 40 to the right the overlay, which ends at 25, is out of the way, but front reaches
        // to 50 and would be hit without its group. The list still holds three earlier results, so
        // RaycastAll must replace them, not add to them.
        w.events.RaycastAll(new PointerEventData(w.events) { position = w.Screen(new Vector2(40, 0)) }, results);
        Assert.Equal(new[] { "back" }, results.Select(r => r.sceneObject!.name));
        Assert.NotNull(back);
        Assert.NotNull(overlay);
    }

    [Fact]
    public void RotatedAndScaledRectanglesAreHitByTheirShape()
    {
        using var w = new UiWorld();
        var img = UiWorld.Add<Image>(w.Canvas(), "img", Vector2.Zero, new Vector2(100, 100));
        img.rectTransform.localRotation = MathEx.Euler(0, 0, 45);
        var results = new List<RaycastResult>();
        var data = new PointerEventData(w.events);
        // Reuses one list for all the calls; the count is right only because RaycastAll starts it
        // afresh.
        bool Hit(Vector2 p) { data.position = w.Screen(p); w.events.RaycastAll(data, results); return results.Count > 0; }
        Assert.True(Hit(new Vector2(0, 65)));    // inside the diamond's top corner (at 70.7)
        Assert.False(Hit(new Vector2(45, 45)));  // an unrotated corner, outside the diamond
        img.rectTransform.localScale = new Vector3(2, 2, 1);
        // Scaling by 2 moves the top corner from 70.7 to 141.4, so this point, outside before, is
        // now inside.
        Assert.True(Hit(new Vector2(0, 130)));
    }

    [Fact]
    public void PointerEnterAndExitFollowTheMouse()
    {
        using var w = new UiWorld();
        var img = UiWorld.Add<Image>(w.Canvas(), "img", Vector2.Zero, new Vector2(100, 100));
        var probe = img.sceneObject.AddComponent<PointerProbe>();
        w.Move(w.Screen(Vector2.Zero));
        w.Step();
        // A move within the image must not enter it again, which is why the record holds a single
        // enter before the exit.
        w.Move(w.Screen(new Vector2(10, 0)));
        w.Step();
        w.Move(w.Screen(new Vector2(300, 0)));
        w.Step();
        Assert.Equal(new[] { "enter", "exit" }, probe.events);
    }
}
