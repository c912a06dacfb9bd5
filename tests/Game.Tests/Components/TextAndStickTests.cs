using System.Numerics;
using Kestrel.UI;
using static Stillshot.Tests.Components.ComponentWorld;

namespace Stillshot.Tests.Components;

/// <summary>The text component over both kinds of label, and the screen follower.</summary>
public class TextAndStickTests
{
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]   // the UI text wins; the label keeps its text
    [InlineData(false, false)] // nothing to write to
    public void SetWritesIntoWhicheverTextTheLabelCarries(bool withText, bool withLabel)
    {
        using var w = new TestWorld();
        var o = Ui(OverlayCanvas().sceneObject, "Label", Vector2.Zero, new Vector2(300f, 80f));
        o.SetActive(false); // used before the engine created it
        var text = withText ? SceneObject.CreateChild(o, "Text", true, typeof(Text)).GetComponent<Text>() : null;
        var label = withLabel ? SceneObject.CreateChild(o, "Mesh", true, typeof(Label)).GetComponent<Label>() : null;
        if (label != null) label.text = "old";
        var component = o.AddComponent<TextBehaviour>();

        component.Set("12:30");
        if (text != null) Assert.Equal("12:30", text.text);
        if (label != null) Assert.Equal(text != null ? "old" : "12:30", label.text);

        var shown = text != null ? (TextGraphic)text : label;
        component.Set((object?)null); // an empty value leaves the text
        component.Set(1234);          // numbers in their default form
        if (shown != null) Assert.Equal("1234", shown.text);
        component.Set("");
        if (shown != null) Assert.Equal("", shown.text);
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void TheScreenFollowerTracksAMovingPointUntilItsTargetGoes()
    {
        using var w = new TestWorld();
        var (_, camera, canvas) = Play();
        var target = new SceneObject("Target");
        var marker = Ui(canvas.sceneObject, "Marker", Vector2.Zero, new Vector2(40f, 40f), typeof(Image), typeof(StickBehaviour));
        var stick = marker.GetComponent<StickBehaviour>()!;
        stick.Set(target.transform);

        for (int i = 0; i < 4; i++)
        {
            target.transform.position = new Vector3(-1.5f + i, 0.5f * i, 3f + i);
            w.Step();
            var expected = CUtility.WorldToCanvas(canvas, target.transform.position);
            Near(expected, marker.transform.position);
            // the marker covers the point where the camera sees it
            var seen = camera.Camera()!.WorldToScreenPoint(target.transform.position);
            Near(new Vector2(seen.X, seen.Y), CUtility.WorldToScreen(canvas, marker.transform.position), 0.05f);
        }
        Assert.True(stick.IsActive());

        EngineObject.Destroy(target);
        w.Step(2);
        Assert.False(stick.enabled); // switched off after the next frame, and stays off
        w.Step();
        Assert.False(stick.enabled);
        var other = new SceneObject("Other");
        stick.Set(other.transform);
        Assert.True(stick.enabled);
    }
}
