using Kestrel;

namespace Stillshot;

/// <summary>The component that manages one UI canvas; its own UI rectangle is the canvas's root rectangle.</summary>
public class CanvasBehaviour : RectTransformBehaviour
{
    /// <summary>The camera that renders the canvas; may be empty.</summary>
    public CameraBehaviour? uiCamera;

    /// <summary>The root rectangle's width in canvas units (0 when the object has no UI rectangle).</summary>
    public float Width()
    {
        var rect = Transform();
        return EngineObject.IsAlive(rect) ? rect.rect.width : 0f;
    }

    /// <summary>The root rectangle's height in canvas units.</summary>
    public float Height()
    {
        var rect = Transform();
        return EngineObject.IsAlive(rect) ? rect.rect.height : 0f;
    }
}
