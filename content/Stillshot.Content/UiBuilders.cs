using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Stillshot.Content;

/// <summary>
/// The small builders the content's UI is made of: pictures, rectangles, captions, panels and
/// views. The game's own views put each child on its parent's layer and draw rounded panels
/// (<see cref="PanelPicture"/>) and bold captions with a soft shadow; the services library's
/// screens are plain coloured panels with a lighter edge, their layer set once for the whole tree.
/// </summary>
public static partial class StillshotContent
{
    // ---------------- pictures and rectangles ----------------

    /// <summary>A sprite of a picture of content/assets; empty (logged) when the picture is missing.</summary>
    static Sprite? Picture(string path, float border = 0f)
    {
        var texture = Resources.Load<Texture2D>(path);
        if (!EngineObject.IsAlive(texture))
        {
            Log.Warning($"UI picture {path} is missing");
            return null;
        }
        var sprite = Sprite.Create(texture, path);
        if (border > 0f) sprite.border = new Vector4(border);
        return sprite;
    }

    /// <summary>A UI child on its parent's layer.</summary>
    static SceneObject UiChild(SceneObject parent, string name, params Type[] types)
    {
        var o = SceneObject.CreateChild(parent, name, true, types);
        o.layer = parent.layer;
        return o;
    }

    /// <summary>Places a rectangle by its anchor point, pivot, size and offset.</summary>
    static RectTransform Place(SceneObject o, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var rect = o.rectTransform!;
        rect.anchorMin = rect.anchorMax = anchor;
        rect.pivot = pivot;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return rect;
    }

    /// <summary>Centres the rectangle on its parent at <paramref name="position"/> with that size.</summary>
    static void Place(RectTransform rect, Vector2 position, Vector2 size)
    {
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }

    /// <summary>Makes the rectangle cover its parent.</summary>
    static void Stretch(RectTransform rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
    }

    static Image Picture(SceneObject o, Sprite? sprite, Color color, bool raycast)
    {
        var image = o.GetComponent<Image>()!;
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = raycast;
        return image;
    }

    /// <summary>The object's image as a tinted rounded panel, sliced so that its corners keep their size.</summary>
    static Image RoundedPanel(SceneObject o, Color color, bool raycast = false, float border = 40f)
    {
        var image = Picture(o, Picture(PanelPicture, border), color, raycast);
        image.type = Image.Type.Sliced;
        return image;
    }

    /// <summary>A picture child centred at <paramref name="position"/> from its parent's centre; it takes no press.</summary>
    static Image Icon(SceneObject parent, string name, string picture, Vector2 size, Vector2 position, Color color)
    {
        var o = UiChild(parent, name, typeof(Image));
        Place(o, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, position);
        var image = Picture(o, Picture(picture), color, false);
        image.preserveAspect = true;
        return image;
    }

    // ---------------- texts ----------------

    /// <summary>A bold white caption with a soft shadow.</summary>
    static Label Caption(SceneObject o, string text, float size, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var label = o.GetComponent<Label>()!;
        label.font = DefaultFont();
        label.fontSize = size;
        label.fontStyle = FontStyle.Bold;
        label.alignment = alignment;
        label.color = color;
        label.raycastTarget = false;
        label.text = text;
        var shadow = o.GetComponent<Shadow>();
        if (shadow != null)
        {
            shadow.effectColor = new Color(0f, 0f, 0f, 0.55f);
            shadow.effectDistance = new Vector2(4f, -4f);
        }
        return label;
    }

    /// <summary>The colour and offset of the object's shadow or outline.</summary>
    static void Shade(SceneObject o, Color color, Vector2 distance)
    {
        var shadow = o.GetComponent<Shadow>()!;
        shadow.effectColor = color;
        shadow.effectDistance = distance;
    }

    /// <summary>A bold one-line text in the middle of its rectangle (the text component whose size is a whole number).</summary>
    static Text BoldText(SceneObject o, string text, int size, Color color)
    {
        var t = o.GetComponent<Text>()!;
        t.font = DefaultFont();
        t.fontSize = size;
        t.fontStyle = FontStyle.Bold;
        t.alignment = TextAnchor.MiddleCenter;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.color = color;
        t.raycastTarget = false;
        t.text = text;
        return t;
    }

    /// <summary>A label placed by its centre from the top of its parent.</summary>
    static Label TopText(SceneObject parent, string name, string text, float size, Color color, float top, float width = 820f)
    {
        var o = UiChild(parent, name, typeof(Label), typeof(Shadow));
        Place(o, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(width, size * 1.5f), new Vector2(0f, -top));
        return Caption(o, text, size, color);
    }

    // ---------------- views and buttons ----------------

    /// <summary>A view's root on the UI layer: a veil over the screen that takes every press behind it, with the view's components.</summary>
    static SceneObject VeiledView(string path, params Type[] components)
    {
        var root = SceneObject.CreateUiTemplate(path, [typeof(Image), .. components]);
        root.layer = LayerOf("UI");
        Stretch(root.rectTransform!);
        Picture(root, null, ViewVeilColor, true);
        return root;
    }

    /// <summary>The rounded panel "Panel" in the middle of a view, <paramref name="y"/> above its centre.</summary>
    static SceneObject ViewPanel(SceneObject root, Vector2 size, float y, Color color)
    {
        var panel = UiChild(root, "Panel", typeof(Image));
        Place(panel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, new Vector2(0f, y));
        RoundedPanel(panel, color);
        return panel;
    }

    /// <summary>A menu view: a veil over the screen that takes every press, the view on it, and a panel in the middle.</summary>
    static (SceneObject root, SceneObject panel) MenuView(string path, Type view, Vector2 panelSize, float y = 0f)
    {
        var root = VeiledView(path, view, typeof(ModalView));
        return (root, ViewPanel(root, panelSize, y, MenuPanelColor));
    }

    /// <summary>A rounded, tinted button with a caption; the button component of <paramref name="behaviour"/> takes its clicks.</summary>
    static SceneObject OutcomeButton(SceneObject panel, string name, Type behaviour, string caption, Color color, Vector2 position, float width)
    {
        var o = UiChild(panel, name, typeof(Image), typeof(Button), behaviour);
        Place(o, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(width, 170f), position);
        o.GetComponent<Button>()!.targetGraphic = RoundedPanel(o, color, raycast: true);
        var text = UiChild(o, "Caption", typeof(Label), typeof(Shadow));
        Stretch(text.rectTransform!);
        Caption(text, caption, 84f, Color.white);
        return o;
    }

    // ---------------- the services library's screens ----------------

    static SceneObject FullScreenImage(SceneObject parent, string name, Color color)
    {
        var o = SceneObject.CreateChild(parent, name, true, typeof(Image));
        Stretch(o.rectTransform!);
        o.GetComponent<Image>()!.color = color;
        return o;
    }

    /// <summary>A panel with a lighter edge, centred on its parent at <paramref name="position"/>.</summary>
    static SceneObject Panel(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = SceneObject.CreateChild(parent, name, true, typeof(Image), typeof(Outline));
        Place(o.rectTransform!, position, size);
        PanelLook(o);
        return o;
    }

    /// <summary>The look of a services screen's panel on an object with an image and an outline.</summary>
    static void PanelLook(SceneObject o)
    {
        o.GetComponent<Image>()!.color = PanelColor;
        Shade(o, PanelEdgeColor, new Vector2(5f, -5f));
    }

    static Label TextUnder(SceneObject parent, string name, string text, float size, bool bold, Color color, Vector2 position, Vector2 box)
    {
        var o = SceneObject.CreateChild(parent, name, true, typeof(Label));
        Place(o.rectTransform!, position, box);
        var label = o.GetComponent<Label>()!;
        label.font = DefaultFont();
        label.text = text;
        label.fontSize = size;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.alignment = TextAlignment.Center;
        label.enableWordWrapping = true;
        label.color = color;
        label.raycastTarget = false;
        return label;
    }

    static Button ButtonUnder(SceneObject parent, string name, string caption, Color color, Vector2 position, Vector2 size)
    {
        var o = SceneObject.CreateChild(parent, name, true, typeof(Image), typeof(Button));
        Place(o.rectTransform!, position, size);
        o.GetComponent<Image>()!.color = color;
        var label = TextUnder(o, "Label", caption, 52f, true, Color.white, Vector2.Zero, size);
        Stretch(label.rectTransform);
        return o.GetComponent<Button>()!;
    }
}
