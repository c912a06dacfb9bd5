namespace Stillshot;

/// <summary>A scrolling list of items copied from a template into the content area of a scroll rectangle.</summary>
public class ScrollViewBehaviour : RectTransformBehaviour
{
}
