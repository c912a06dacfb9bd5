using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Quillworks;

/// <summary>
/// Underlines the text label on its object: each time the label's mesh is built it adds one
/// quad from the first glyph's left edge to the last glyph's right edge, <see cref="LineOffset"/>
/// below the mean bottom of those two glyphs and <see cref="LineThickness"/> high. The quad needs
/// no texture of its own: it samples the middle of the "*" glyph in the label's font texture.
/// </summary>
public class Underline : Behaviour, IMeshModifier
{
    /// <summary>The glyph whose middle the line samples.</summary>
    public const char UnderlineChar = '*';
    const string UnderlineText = "*";

    public Color UnderlineColor = new(0f, 0f, 0f, 1f);
    /// <summary>Distance from the glyphs' bottom edge down to the line's top.</summary>
    public float LineOffset = 1f;
    /// <summary>The line's height.</summary>
    public float LineThickness = 2f;

    [NotCopied] public TextGraphic? text;

    /// <summary>The quad buffer shared by every underline, so a rebuild allocates nothing.</summary>
    static readonly UIVertex[] data = new UIVertex[4];

    public override void OnCreate()
    {
        text = GetComponent<TextGraphic>();
        if (!EngineObject.IsAlive(text) || text.font == null)
        {
            Log.Warning("Text.font is null", this);
            text = null;
            Destroy(this);
            return;
        }
        text.RegisterDirtyMaterialCallback(OnFontMaterialChanged);
        OnFontMaterialChanged();
    }

    public override void OnEnable() => Refresh();

    public override void OnDisable() => Refresh();

    public override void OnDestruct()
    {
        if (EngineObject.IsAlive(text)) text.UnregisterDirtyMaterialCallback(OnFontMaterialChanged);
    }

    void Refresh()
    {
        if (EngineObject.IsAlive(text)) text.SetVerticesDirty();
    }

    int FontSize => text switch
    {
        Label label => label.fontPixelSize,
        Text uiText => uiText.fontSize,
        _ => 0,
    };

    FontStyle Style => text switch
    {
        Label label => label.fontStyle,
        Text uiText => uiText.fontStyle,
        _ => FontStyle.Normal,
    };

    /// <summary>The label's font texture changed: puts "*" into it again at the label's size and style.</summary>
    public void OnFontMaterialChanged()
    {
        if (!EngineObject.IsAlive(text)) return;
        var font = text.font;
        if (font != null) font.RequestCharactersInTexture(UnderlineText, FontSize, Style);
    }

    /// <summary>
    /// The texture coordinate in the middle of the "*" glyph at the label's size and style (put into
    /// the texture first when the label's size or style changed since); (0, 0) with the warning
    /// "GetCharacterInfo failed" when the font has none.
    /// </summary>
    public Vector2 GetUnderlineCharUV()
    {
        var font = EngineObject.IsAlive(text) ? text.font : null;
        if (font != null)
        {
            int size = FontSize;
            var style = Style;
            bool found = font.GetCharacterInfo(UnderlineChar, out var info, size, style);
            if (!found)
            {
                font.RequestCharactersInTexture(UnderlineText, size, style);
                found = font.GetCharacterInfo(UnderlineChar, out info, size, style);
            }
            if (found)
                return (info.uvBottomLeft + info.uvBottomRight + info.uvTopRight + info.uvTopLeft) / 4f;
        }
        Log.Warning("GetCharacterInfo failed", this);
        return Vector2.Zero;
    }

    public void ModifyMesh(UIMesh mesh)
    {
        int quads = mesh.currentQuadCount;
        if (!isActiveAndEnabled || quads == 0) return;
        // the first glyph's bottom-left corner and the last glyph's bottom-right corner
        var left = mesh.GetVertex(3);
        var right = mesh.GetVertex(quads * 4 - 2);
        float top = (left.position.Y + right.position.Y) / 2f - LineOffset;
        float bottom = top - LineThickness;
        Color32 color = UnderlineColor;
        var uv = GetUnderlineCharUV();
        var uv0 = new Vector4(uv.X, uv.Y, 0f, 0f);
        data[0] = Vertex(new Vector3(left.position.X, top, 0f), color, uv0);
        data[1] = Vertex(new Vector3(right.position.X, top, 0f), color, uv0);
        data[2] = Vertex(new Vector3(right.position.X, bottom, 0f), color, uv0);
        data[3] = Vertex(new Vector3(left.position.X, bottom, 0f), color, uv0);
        mesh.AddUIVertexQuad(data);
    }

    static UIVertex Vertex(Vector3 position, Color32 color, Vector4 uv0)
    {
        var v = UIVertex.simpleVert;
        v.position = position;
        v.color = color;
        v.uv0 = uv0;
        return v;
    }
}
