using System.Numerics;
using Kestrel.UI;
using static Stillshot.Tests.Components.ComponentWorld;

namespace Stillshot.Tests.Components;

/// <summary>The scroll list filled from its hidden sample, and the view that slides in and out.</summary>
public class ScrollAndSlideTests
{
    /// <summary>A list: the component on a root, a scroll rectangle below it whose content holds <paramref name="samples"/> items.</summary>
    static ScrollViewBehaviour MakeList(int samples, bool scrollRect = true)
    {
        var t = SceneObject.CreateUiTemplate("List", typeof(ScrollViewBehaviour));
        t.rectTransform!.sizeDelta = new Vector2(300f, 500f);
        var content = t;
        if (scrollRect)
        {
            var view = SceneObject.CreateChild(t, "Viewport", true, typeof(Image), typeof(ScrollRect));
            content = SceneObject.CreateChild(view, "Content", true);
            view.GetComponent<ScrollRect>()!.content = content.rectTransform;
        }
        for (int i = 0; i < samples; i++)
        {
            var item = SceneObject.CreateChild(content, "Sample" + i, true, typeof(ScrollViewItem), typeof(Label), typeof(TextBehaviour));
            item.rectTransform!.anchoredPosition = new Vector2(0f, -60f);
        }
        return EngineObject.Instantiate(t, OverlayCanvas().transform).GetComponent<ScrollViewBehaviour>()!;
    }

    [Fact]
    public void AScrollListFillsCopiesOfItsHiddenSampleInOrder()
    {
        using var w = new TestWorld();
        var list = MakeList(samples: 2);
        var content = list.Content()!;
        Assert.Same(list.GetScrollRect()!.content, content);
        Assert.Equal("Sample0", list.m_sample!.name);
        Assert.False(list.m_sample.activeSelf); // the template stays hidden in the list
        Assert.Equal(500f, list.Height());

        var items = new List<ScrollViewItem>();
        for (int i = 0; i < 3; i++)
        {
            var item = list.Create((string?)null)!;
            item.GetComponent<TextBehaviour>()!.Set("Row " + i);
            items.Add(item);
        }
        Assert.All(items, item => Assert.True(item.sceneObject.activeSelf));
        Assert.Equal(
            new[] { "Sample0", "Sample1", "Sample0(Clone)", "Sample0(Clone)", "Sample0(Clone)" },
            Enumerable.Range(0, content.childCount).Select(i => content.GetChild(i).name));
        Assert.Equal(new[] { "Row 0", "Row 1", "Row 2" }, Enumerable.Range(2, 3).Select(i => content.GetChild(i).GetComponent<Label>()!.text));
        Assert.Equal(new Vector2(0f, -60f), items[2].Transform()!.anchoredPosition); // the template's local placement

        // another template: its copy stays in the list, but without an item there is nothing to hand back
        var plain = SceneObject.CreateUiTemplate("Plain");
        Assert.Null(list.Create(plain));
        Assert.Equal(6, content.childCount);
    }

    [Fact]
    public void PathsThatNameNoSceneObjectAndListsWithoutSampleCreateNothing()
    {
        var catalog = new ContentCatalog();
        catalog.Add("Not an object", new Material(Shader.standard, "Plain"));
        catalog.AddTemplate("Row", () => SceneObject.CreateUiTemplate("Row", typeof(ScrollViewItem)));
        using var w = new TestWorld(catalog);

        var empty = MakeList(samples: 0);
        Assert.Null(empty.m_sample);
        Assert.Null(empty.Create(""));
        Assert.Null(empty.Create("Nothing here"));
        Assert.Null(empty.Create("Not an object"));
        Assert.Equal(0, empty.Content()!.childCount);
        var row = empty.Create("Row")!;
        Assert.Same(empty.Content(), row.transform.parent);

        // no scroll rectangle: no content area, so copies go to the top level of the scene
        var bare = MakeList(samples: 1, scrollRect: false);
        Assert.Null(bare.Content());
        var loose = bare.Create("Row")!;
        Assert.Null(loose.transform.parent);
        Assert.Empty(w.log.errors);
    }

    /// <summary>A 400-unit-wide view on the play canvas, resting at (50, 20), made from a template.</summary>
    static SlideViewBehaviour MakeSlide(CanvasBehaviour canvas, SlideDirection direction, float? ownSpeed = null)
    {
        var t = SceneObject.CreateUiTemplate("Slide", typeof(Image));
        if (ownSpeed is float speed)
        {
            var translate = t.AddComponent<TranslateBehaviour>();
            translate.isAnchored = true;
            translate.fSpeed = speed;
        }
        var slide = t.AddComponent<SlideViewBehaviour>();
        slide.nDirection = direction;
        t.rectTransform!.sizeDelta = new Vector2(400f, 300f);
        t.rectTransform.anchoredPosition = new Vector2(50f, 20f);
        return EngineObject.Instantiate(t, canvas.transform).GetComponent<SlideViewBehaviour>()!;
    }

    static Vector2 At(SlideViewBehaviour s) => s.sceneObject.rectTransform!.anchoredPosition;

    [Fact]
    public void ASlideViewSlidesInFromItsSideAndOutToAnotherAndDestroysItself()
    {
        using var w = new TestWorld();
        var (_, _, canvas) = Play();
        w.Step(); // the canvas takes the screen's size
        float width = canvas.Width();
        Assert.Equal(1024f, width, 2);

        var view = MakeSlide(canvas, SlideDirection.LEFT);
        var translate = view.m_translate!;
        Assert.Equal((true, 3f), (translate.isAnchored, translate.fSpeed));
        Assert.Equal(new Vector2(50f, 20f), view.m_home);
        w.Step();
        Assert.Equal(SlideState.IN, view.nState);
        Assert.True(At(view).X < 50f && At(view).X >= -width); // on its way from the left edge
        view.In(); // twice: one move
        w.Step(20); // a third of a second
        Assert.Equal(new Vector2(50f, 20f), At(view));
        Assert.False(translate.IsAction());

        view.Out(SlideDirection.RIGHT); // leaves to the right although it came from the left
        Assert.True(translate.allowDestroy);
        view.Out(SlideDirection.LEFT); // ignored: already going out
        Assert.Equal(new Vector3(width, 20f, 0f), translate.vTo);
        w.Step(10);
        view.In(); // turned back before it has left: from where it is now
        Assert.False(translate.allowDestroy);
        w.Step(21);
        Assert.True(view);
        Assert.Equal(new Vector2(50f, 20f), At(view));

        view.Out(SlideDirection.NOTHING); // its own side
        w.Step(21);
        Assert.False(view);
    }

    [Fact]
    public void AViewWithoutDirectionNeverSlidesInButCanBeSentOut()
    {
        using var w = new TestWorld();
        var (_, _, canvas) = Play();
        w.Step();
        var still = MakeSlide(canvas, SlideDirection.NOTHING);
        w.Step();
        still.In();
        Assert.Equal(SlideState.NOTHING, still.nState);
        Assert.Equal(new Vector2(50f, 20f), At(still));

        still.Out(SlideDirection.END); // no move, but it counts as gone out and waits to be destroyed
        Assert.Equal((SlideState.OUT, true, false), (still.nState, still.m_translate!.allowDestroy, still.m_translate.IsAction()));
        still.Out(SlideDirection.LEFT); // ignored
        w.Step(30);
        Assert.True(still);
        Assert.Equal(new Vector2(50f, 20f), At(still));

        var away = MakeSlide(canvas, SlideDirection.NOTHING);
        w.Step();
        away.Out(SlideDirection.LEFT);
        w.Step(21);
        Assert.False(away);
    }

    [Fact]
    public void AViewWithItsOwnTranslateSlidesAtThatSpeed()
    {
        using var w = new TestWorld();
        var (_, _, canvas) = Play();
        w.Step();
        var slow = MakeSlide(canvas, SlideDirection.RIGHT, ownSpeed: 1f);
        w.Step(21); // the translate's first frame, then a third of a second: not there yet
        Assert.True(At(slow).X > 60f);
        w.Step(41);
        Assert.Equal(new Vector2(50f, 20f), At(slow));
    }
}
