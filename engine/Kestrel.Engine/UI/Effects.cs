using System.Numerics;

namespace Kestrel.UI;

/// <summary>
/// A drop shadow: a copy of the graphic's quads moved by <see cref="effectDistance"/> in
/// <see cref="effectColor"/>, drawn under them.
/// </summary>
public class Shadow : MeshEffect
{
    [Field] Color _effectColor = new(0, 0, 0, 0.5f);
    [Field] Vector2 _effectDistance = new(1, -1);
    [Field] bool _useGraphicAlpha = true;

    public Color effectColor { get => _effectColor; set { if (_effectColor == value) return; _effectColor = value; Refresh(); } }
    /// <summary>Offset of the shadow in canvas units (x right, y up).</summary>
    public Vector2 effectDistance { get => _effectDistance; set { if (_effectDistance == value) return; _effectDistance = value; Refresh(); } }
    /// <summary>The shadow's alpha is multiplied by each vertex's alpha.</summary>
    public bool useGraphicAlpha { get => _useGraphicAlpha; set { if (_useGraphicAlpha == value) return; _useGraphicAlpha = value; Refresh(); } }

    readonly List<UIVertex> original = new();

    public override void ModifyMesh(UIMesh mesh)
    {
        if (!isLive || mesh.currentVertCount == 0) return;
        mesh.GetVertices(original);
        mesh.Clear();
        AddCopies(mesh, original);
        for (int i = 0; i + 3 < original.Count; i += 4) mesh.AddQuad(original[i], original[i + 1], original[i + 2], original[i + 3]);
    }

    /// <summary>Adds the shadow quads (under the originals).</summary>
    protected virtual void AddCopies(UIMesh mesh, List<UIVertex> verts) => AddCopy(mesh, verts, _effectDistance);

    protected void AddCopy(UIMesh mesh, List<UIVertex> verts, Vector2 offset)
    {
        Color32 c = _effectColor;
        for (int i = 0; i + 3 < verts.Count; i += 4)
        {
            var q0 = Shift(verts[i], offset, c); var q1 = Shift(verts[i + 1], offset, c);
            var q2 = Shift(verts[i + 2], offset, c); var q3 = Shift(verts[i + 3], offset, c);
            mesh.AddQuad(q0, q1, q2, q3);
        }
    }

    UIVertex Shift(UIVertex v, Vector2 offset, Color32 c)
    {
        v.position += new Vector3(offset, 0);
        byte a = _useGraphicAlpha ? (byte)(c.a * v.color.a / 255) : c.a;
        v.color = new Color32(c.r, c.g, c.b, a);
        return v;
    }
}

/// <summary>An outline: four shadow copies at (±x, ±y) of <see cref="Shadow.effectDistance"/>.</summary>
public class Outline : Shadow
{
    protected override void AddCopies(UIMesh mesh, List<UIVertex> verts)
    {
        var d = effectDistance;
        AddCopy(mesh, verts, new Vector2(d.X, d.Y));
        AddCopy(mesh, verts, new Vector2(d.X, -d.Y));
        AddCopy(mesh, verts, new Vector2(-d.X, d.Y));
        AddCopy(mesh, verts, new Vector2(-d.X, -d.Y));
    }
}

/// <summary>
/// Clips everything below its object to its rectangle (on the screen, the rectangle's bounding
/// box): a viewport. Pointer rays outside it do not hit what it clips.
/// </summary>
public sealed class RectMask : Behaviour
{
    internal override void EngineEnable() => Clipping.Add(owner);
    internal override void EngineDisable() => Clipping.Remove(owner);
}

/// <summary>
/// A mask over the graphic on the same object: children are clipped to its rectangle (on the
/// screen, the rectangle's bounding box); the graphic itself is drawn only with
/// <see cref="showMaskGraphic"/> (it still catches pointer rays).
/// </summary>
public sealed class Mask : Behaviour
{
    [Field] bool _showMaskGraphic = true;

    public bool showMaskGraphic { get => _showMaskGraphic; set => _showMaskGraphic = value; }

    internal override void EngineEnable() => Clipping.Add(owner);
    internal override void EngineDisable() => Clipping.Remove(owner);
}

internal static class Clipping
{
    public static void Add(SceneObject o)
    {
        var rt = o.rectTransform;
        if (rt != null) rt.uiClipRefs++;
    }

    public static void Remove(SceneObject o)
    {
        var rt = o.rectTransform;
        if (rt != null && rt.uiClipRefs > 0) rt.uiClipRefs--;
    }
}
