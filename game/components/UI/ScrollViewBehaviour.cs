using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// A list in an engine <see cref="ScrollRect"/>: one child of the scroll content is kept as a hidden
/// template, and <see cref="Create(SceneObject?)"/> fills the list with copies of a template. The
/// scrolling itself (drag, inertia, bounds) is the scroll rectangle's.
/// </summary>
public class ScrollViewBehaviour : RectTransformBehaviour
{
    /// <summary>The first scroll rectangle on the object or its children.</summary>
    [NotCopied] public ScrollRect? m_scrollRect;
    /// <summary>The scroll rectangle's content area: where copies go.</summary>
    public RectTransform? m_content;
    /// <summary>The template of one item: editor-set, or the content's first child.</summary>
    public SceneObject? m_sample;

    public override void OnCreate()
    {
        base.OnCreate();
        var scroll = GetComponentInChildren<ScrollRect>();
        m_scrollRect = EngineObject.IsAlive(scroll) ? scroll : null;
        if (m_scrollRect != null) m_content = m_scrollRect.content;
        if (!EngineObject.IsAlive(m_sample) && EngineObject.IsAlive(m_content) && m_content.childCount > 0)
            m_sample = m_content.GetChild(0).sceneObject;
        CUtility.Inactive(m_sample);
    }

    /// <summary>
    /// A shown copy of the template in the content area (keeping the template's local placement),
    /// handed back as its <see cref="ScrollViewItem"/> (empty when it has none; the copy stays).
    /// An empty template creates nothing.
    /// </summary>
    public ScrollViewItem? Create(SceneObject? template)
    {
        if (!EngineObject.IsAlive(template)) return null;
        var content = EngineObject.IsAlive(m_content) ? m_content : null;
        var copy = CUtility.Instantiate(content, template);
        if (!EngineObject.IsAlive(copy)) return null;
        CUtility.Active(copy.sceneObject);
        var item = copy.sceneObject.GetComponent<ScrollViewItem>();
        return EngineObject.IsAlive(item) ? item : null;
    }

    /// <summary>A copy of the scene object stored under the resource path, or of the list's own template for an empty path.</summary>
    public ScrollViewItem? Create(string? path)
    {
        var template = CUtility.IsText(path) ? Resources.Load(path!) as SceneObject : m_sample;
        return Create(template);
    }

    public RectTransform? Content() => EngineObject.IsAlive(m_content) ? m_content : null;

    /// <summary>The vertical size delta of the list's own rectangle; 0 for a plain transform.</summary>
    public float Height()
    {
        var rect = Transform();
        return EngineObject.IsAlive(rect) ? rect.sizeDelta.Y : 0f;
    }

    public ScrollRect? GetScrollRect() => EngineObject.IsAlive(m_scrollRect) ? m_scrollRect : null;
}

/// <summary>The root of one list item; hands its UI rectangle to the caller.</summary>
public class ScrollViewItem : RectTransformBehaviour
{
}
