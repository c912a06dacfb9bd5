using System.Numerics;
using Kestrel.UI;

namespace Stillshot.Tests.Input;

public class InputPumpTests
{
    /// <summary>A receiver that notes every offer (with the record's position and owner at that moment).</summary>
    public class Receiver : TouchBehaviour
    {
        public static readonly List<string> journal = new();
        public bool acceptDown, acceptAll;

        bool Note(string e, Vector2 p, tagTouch t, bool accept)
        {
            var owner = t.owner is Receiver r ? r.name : "-";
            journal.Add($"{name}.{e}{t.id} {p.X},{p.Y} pos {t.position.X},{t.position.Y} owner {owner}");
            return accept;
        }

        public override bool ONTOUCHDOWN(Vector2 p, tagTouch t) => Note("down", p, t, acceptDown || acceptAll);
        public override bool ONDRAG(Vector2 p, tagTouch t) => Note("drag", p, t, acceptAll || (acceptDown && t.IsOwner(this)));
        public override bool ONTOUCHUP(Vector2 p, tagTouch t) => Note("up", p, t, acceptAll || (acceptDown && t.IsOwner(this)));
    }

    /// <summary>A pump and three receivers in creation order: A refuses, B takes touches it owns, C takes everything.</summary>
    static (TestWorld w, Receiver b) Setup()
    {
        var w = new TestWorld();
        Receiver.journal.Clear();
        new SceneObject("Input", typeof(ProcBehaviour));
        new SceneObject("A", typeof(Receiver));
        var b = new SceneObject("B", typeof(Receiver)).GetComponent<Receiver>()!;
        b.acceptDown = true;
        new SceneObject("C", typeof(Receiver)).GetComponent<Receiver>()!.acceptAll = true;
        w.Step(); // the pump's first frame
        return (w, b);
    }

    [Fact]
    public void MouseEventsGoToTheReceiversInCreationOrderUntilOneAccepts()
    {
        var (w, b) = Setup();
        using var _ = w;
        var left = CTouch.Get(0)!;

        w.host.Script(0, InputEventKind.PointerDown, new Vector2(100, 200));
        w.host.Script(1, InputEventKind.PointerMove, new Vector2(130, 200));
        w.host.Script(3, InputEventKind.PointerUp, new Vector2(140, 210));
        w.Step();
        Assert.True(left.bTouch);
        Assert.Same(b, left.owner);
        Assert.Equal(new Vector2(100, 200), left.position);
        w.Step(3); // the move, a frame without movement, the release

        Assert.Equal(new[]
        {
            "A.down0 100,200 pos 100,200 owner -",
            "B.down0 100,200 pos 100,200 owner -",   // accepted: C is not asked
            "A.drag0 130,200 pos 100,200 owner B",   // the previous point is still in the record
            "B.drag0 130,200 pos 100,200 owner B",
            "A.up0 140,210 pos 130,200 owner B",      // the owner still holds it during the offer
            "B.up0 140,210 pos 130,200 owner B",
        }, Receiver.journal);
        Assert.False(left.bTouch);
        Assert.Null(left.owner);
        Assert.Equal(new Vector2(140, 210), left.rawPosition);
    }

    [Fact]
    public void InputOffBlocksThePumpAndAMissedReleaseIsReportedOnceInputIsBack()
    {
        var (w, b) = Setup();
        using var _ = w;
        var left = CTouch.Get(0)!;
        w.host.Script(0, InputEventKind.PointerDown, new Vector2(50, 50));
        w.Step();
        Receiver.journal.Clear();

        CPointer.bEnable = false;
        w.host.Script(0, InputEventKind.PointerUp, new Vector2(60, 60));
        w.Step(3);
        Assert.Empty(Receiver.journal);
        Assert.True(left.bTouch);
        Assert.Same(b, left.owner);

        CPointer.bEnable = true;
        w.Step(3);
        Assert.Equal(new[] { "A.up0 60,60 pos 50,50 owner B", "B.up0 60,60 pos 50,50 owner B" }, Receiver.journal);
        Assert.False(left.bTouch);
        Assert.Null(left.owner);
        Assert.Equal(new Vector2(50, 50), left.rawPosition); // the catch-up does not move the raw point
    }

    static Touch Finger(int id, TouchPhase phase, float x, float y) => new() { fingerId = id, phase = phase, position = new Vector2(x, y) };

    [Fact]
    public void TouchPathFollowsFingersFromDownToUp()
    {
        var (w, b) = Setup();
        using var _ = w;
        CPlatform.pcOverride = false;
        var p = w.host.platform;
        p.SetTouches(w.Frame + 1, new[] { Finger(0, TouchPhase.Began, 10, 10), Finger(12, TouchPhase.Began, 5, 5) });
        p.SetTouches(w.Frame + 2, new[] { Finger(0, TouchPhase.Moved, 20, 10), Finger(1, TouchPhase.Ended, 7, 8), Finger(3, TouchPhase.Stationary, 1, 1) });
        p.SetTouches(w.Frame + 3, new[] { Finger(0, TouchPhase.Ended, 25, 10) });
        w.Step(3);

        Assert.Equal(new[]
        {
            "A.down0 10,10 pos 10,10 owner -",
            "B.down0 10,10 pos 10,10 owner -",
            "A.drag0 20,10 pos 10,10 owner B",
            "B.drag0 20,10 pos 10,10 owner B",
            "A.up0 25,10 pos 20,10 owner B",
            "B.up0 25,10 pos 20,10 owner B",
        }, Receiver.journal);
        var finger = CTouch.Get(0)!;
        Assert.False(finger.bTouch);
        Assert.Null(finger.owner);
        Assert.True(w.log.Contains("0, 0 (tagTouch)")); // a finger lifted that was never down: its record is logged as it stands
    }

    public static IEnumerable<object[]> TouchEndings() => new[]
    {
        // the system cancels the touch: the record lets go, and no receiver hears of a release
        new object[] { TouchPhase.Canceled, false, new string[0], new Vector2(12, 14) },
        // the finger is lifted while input is off: once input is back the release is reported
        // once, at the last point read, to the owner and the receivers before it
        new object[] { TouchPhase.Ended, true, new[] { "A.up0 10,10 pos 10,10 owner B", "B.up0 10,10 pos 10,10 owner B" }, new Vector2(10, 10) },
        // ... and so is a finger that just stops being reported while input is off
        new object[] { TouchPhase.Stationary, true, new[] { "A.up0 10,10 pos 10,10 owner B", "B.up0 10,10 pos 10,10 owner B" }, new Vector2(10, 10) },
    };

    [Theory]
    [MemberData(nameof(TouchEndings))]
    public void ATouchEndedUnseenOrCancelledReleasesItsRecord(TouchPhase ending, bool inputOff, string[] offered, Vector2 rawPoint)
    {
        var (w, b) = Setup();
        using var _ = w;
        CPlatform.pcOverride = false;
        var p = w.host.platform;
        var finger = CTouch.Get(0)!;
        p.SetTouches(w.Frame + 1, new[] { Finger(0, TouchPhase.Began, 10, 10) });
        w.Step();
        Assert.Same(b, finger.owner);
        Receiver.journal.Clear();

        if (inputOff) CPointer.bEnable = false;
        p.SetTouches(w.Frame + 1, new[] { Finger(0, ending, 12, 14) });
        w.Step(3);
        CPointer.bEnable = true;
        w.Step(3);

        Assert.Equal(offered, Receiver.journal);
        Assert.False(finger.bTouch);
        Assert.Null(finger.owner);
        Assert.Equal(rawPoint, finger.rawPosition);

        // the finger's next touch starts afresh
        Receiver.journal.Clear();
        p.SetTouches(w.Frame + 1, new[] { Finger(0, TouchPhase.Began, 30, 30) });
        w.Step();
        Assert.Equal(new[] { "A.down0 30,30 pos 30,30 owner -", "B.down0 30,30 pos 30,30 owner -" }, Receiver.journal);
    }

    [Fact]
    public void ADestroyedReceiverIsNoLongerOffered()
    {
        var (w, b) = Setup();
        using var _ = w;
        EngineObject.Destroy(b.sceneObject);
        w.Step();
        w.host.Script(0, InputEventKind.PointerDown, new Vector2(1, 1));
        w.Step();
        Assert.Equal(new[] { "A.down0 1,1 pos 1,1 owner -", "C.down0 1,1 pos 1,1 owner -" }, Receiver.journal);
        Assert.Equal(2, TouchBehaviour.GetList().Count);
    }

    [Theory]
    [InlineData(-1, 0, 0)]   // mouse pointers take the slot of their button
    [InlineData(-2, 1, 1)]
    [InlineData(-3, 2, 2)]
    [InlineData(3, 0, 3)]    // fingers take the slot of their id
    [InlineData(9, 1, 9)]
    [InlineData(12, 0, -1)]  // beyond the table
    public void TouchRecordOfAPointer(int pointerId, int button, int slot)
    {
        using var w = new TestWorld();
        Assert.Null(CTouch.Get(pointerId, button)); // no pump, no table
        new SceneObject("Input", typeof(ProcBehaviour));
        var record = CTouch.Get(pointerId, button);
        if (slot < 0) Assert.Null(record);
        else Assert.Same(CTouch.Get(slot), record);
        // the same through a UI pointer event
        Assert.Same(record, CTouch.Get(new PointerEventData(EventSystem.current) { pointerId = pointerId, button = (InputButton)button }));
        Assert.Null(CTouch.Get((PointerEventData?)null));
        Assert.Null(CTouch.Get(-1));
        Assert.Null(CTouch.Get(ProcBehaviour.TouchCount));
        Assert.Equal(9, CTouch.Get(9)!.id);
    }

    [Fact]
    public void ThePointerIsOverTheUIOverAGraphicOrWhileSomethingIsSelected()
    {
        using var w = new TestWorld();
        Assert.False(CPointer.IsOverUI());
        // an overlay canvas whose left half is covered by an image
        var canvas = SceneObject.CreateUi("Canvas", typeof(Canvas), typeof(GraphicRaycaster));
        var panel = SceneObject.CreateChild(canvas, "Panel", true, typeof(Image));
        var rect = panel.rectTransform!;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = new Vector2(0.5f, 1f);
        rect.sizeDelta = Vector2.Zero;
        w.Step();

        w.host.Script(0, InputEventKind.PointerMove, new Vector2(Screen.width * 0.25f, 100));
        w.Step();
        Assert.True(CPointer.IsOverUI());
        w.host.Script(0, InputEventKind.PointerMove, new Vector2(Screen.width * 0.75f, 100));
        w.Step();
        Assert.False(CPointer.IsOverUI());
        EventSystem.current.SetSelectedObject(panel);
        Assert.True(CPointer.IsOverUI());
    }
}
