using Kestrel;

namespace Quillworks;

/// <summary>Edits of scene objects.</summary>
public static class ObjectExtensions
{
    /// <summary>Sets the object's layer and, with <paramref name="includeChildren"/>, every descendant's (inactive ones too).</summary>
    public static void SetLayer(this SceneObject? sceneObject, int layer, bool includeChildren)
    {
        if (!EngineObject.IsAlive(sceneObject)) return;
        sceneObject.layer = layer;
        if (!includeChildren) return;
        var t = sceneObject.transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).sceneObject.SetLayer(layer, true);
    }
}
