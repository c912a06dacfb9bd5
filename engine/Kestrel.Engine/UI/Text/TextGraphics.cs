using System.Numerics;

namespace Kestrel.UI;

/// <summary>Where text sits in its rectangle (engine UI text).</summary>
public enum TextAnchor { UpperLeft = 0, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Whether lines wrap at the rectangle's width.</summary>
public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }

/// <summary>Whether lines below the rectangle are dropped.</summary>
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }

/// <summary>Where text sits in its rectangle (label).</summary>
public enum TextAlignment { TopLeft = 0, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Shared base of the two text components. The mesh has one quad per visible glyph (top-left,
/// top-right, bottom-right, bottom-left) sampling the font's texture; glyphs are rasterized at the
/// text's size times the canvas scale, so text stays sharp on every screen. When the font's
/// texture is rebuilt the text rebuilds its mesh and its material callbacks run.
/// </summary>
public abstract class TextGraphic : Graphic
{
    [Field] internal string _text = "";
    [Field] internal Font? _font;
    internal int builtFontVersion = -1;
    internal Font? builtFont;
    internal float lastLaidOutSize;

    /// <summary>The text (an empty string when set to null). Any code point; new lines break lines.</summary>
    public virtual string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The font; reads <see cref="Font.defaultFont"/> while none is set.</summary>
    public Font? font
    {
        get => EngineObject.IsAlive(_font) ? _font : Font.defaultFont;
        set
        {
            if (ReferenceEquals(_font, value)) return;
            _font = value;
            SetAllDirty();
        }
    }

    public override Texture? mainTexture
    {
        get
        {
            var f = font;
            return f != null ? f.texture : null;
        }
    }

    internal abstract TextSettings Settings(float scale);

    internal override bool NeedsRebuild(float canvasScale)
    {
        var f = font;
        if (!ReferenceEquals(f, builtFont)) return true;
        if (f == null) return false;
        if (f.textureVersion != builtFontVersion)
        {
            // the glyphs moved: rebuild, and tell whoever draws with this text's texture
            builtFontVersion = f.textureVersion;
            SetMaterialDirty();
            return true;
        }
        return canvasScale != builtScale;
    }

    protected override void OnPopulateMesh(UIMesh m)
    {
        var f = font;
        builtFont = f;
        if (f == null || _text.Length == 0) { lastLaidOutSize = 0; return; }
        var s = Settings(builtScale);
        TextLayout.Build(_text, s, rectTransform.rect, m);
        lastLaidOutSize = TextLayout.lastSize;
        builtFontVersion = f.textureVersion;
    }

    protected float PreferredWidth(float size, FontStyle style, float spacing)
    {
        var f = font;
        return f != null ? TextLayout.PreferredSize(_text, f, size, style, spacing).X : 0f;
    }

    protected float PreferredHeight(float size, FontStyle style, float spacing)
    {
        var f = font;
        return f != null ? TextLayout.PreferredSize(_text, f, size, style, spacing).Y : 0f;
    }

    protected static void Align(int index, out float x, out float y)
    {
        x = (index % 3) * 0.5f;
        y = 1f - (index / 3) * 0.5f;
    }
}

/// <summary>
/// The engine's UI text: text, colour, font, size, style, alignment, line spacing, wrapping and
/// best fit (the largest size between <see cref="resizeTextMinSize"/> and <see cref="resizeTextMaxSize"/> that fits).
/// </summary>
public class Text : TextGraphic
{
    [Field] int _fontSize = 14;
    [Field] FontStyle _fontStyle;
    [Field] TextAnchor _alignment;
    [Field] float _lineSpacing = 1f;
    [Field] bool _resizeTextForBestFit;
    [Field] int _resizeTextMinSize = 10;
    [Field] int _resizeTextMaxSize = 40;
    [Field] HorizontalWrapMode _horizontalOverflow;
    [Field] VerticalWrapMode _verticalOverflow;

    public int fontSize { get => _fontSize; set { int v = Math.Clamp(value, 0, 300); if (_fontSize == v) return; _fontSize = v; SetVerticesDirty(); } }
    public FontStyle fontStyle { get => _fontStyle; set { if (_fontStyle == value) return; _fontStyle = value; SetVerticesDirty(); } }
    public TextAnchor alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; SetVerticesDirty(); } }
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; SetVerticesDirty(); } }
    public bool resizeTextForBestFit { get => _resizeTextForBestFit; set { if (_resizeTextForBestFit == value) return; _resizeTextForBestFit = value; SetVerticesDirty(); } }
    public int resizeTextMinSize { get => _resizeTextMinSize; set { int v = Math.Clamp(value, 0, 300); if (_resizeTextMinSize == v) return; _resizeTextMinSize = v; SetVerticesDirty(); } }
    public int resizeTextMaxSize { get => _resizeTextMaxSize; set { int v = Math.Clamp(value, 1, 300); if (_resizeTextMaxSize == v) return; _resizeTextMaxSize = v; SetVerticesDirty(); } }
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set { if (_horizontalOverflow == value) return; _horizontalOverflow = value; SetVerticesDirty(); } }
    public VerticalWrapMode verticalOverflow { get => _verticalOverflow; set { if (_verticalOverflow == value) return; _verticalOverflow = value; SetVerticesDirty(); } }

    /// <summary>The size the text was drawn at last (differs from <see cref="fontSize"/> with best fit).</summary>
    public float resolvedFontSize => _resizeTextForBestFit ? lastLaidOutSize : _fontSize;

    /// <summary>Width of the widest line without wrapping, in canvas units.</summary>
    public float preferredWidth => PreferredWidth(_fontSize, _fontStyle, _lineSpacing);
    /// <summary>Height of all lines without wrapping, in canvas units.</summary>
    public float preferredHeight => PreferredHeight(_fontSize, _fontStyle, _lineSpacing);

    internal override TextSettings Settings(float scale)
    {
        Align((int)_alignment, out float ax, out float ay);
        return new TextSettings
        {
            font = font!, fontSize = _fontSize, style = _fontStyle, alignX = ax, alignY = ay,
            wrap = _horizontalOverflow == HorizontalWrapMode.Wrap, truncate = _verticalOverflow == VerticalWrapMode.Truncate,
            lineSpacing = _lineSpacing, bestFit = _resizeTextForBestFit, minSize = _resizeTextMinSize, maxSize = _resizeTextMaxSize,
            color = _color, scale = scale,
        };
    }
}

/// <summary>
/// The text package's label: text, colour, size, alignment, word wrapping and auto-sizing. Its
/// mesh (one quad per visible glyph: top-left, top-right, bottom-right, bottom-left) goes through
/// the mesh modifiers on its object, which may change vertices or add quads; a quad that samples
/// the font texture may point at any glyph with <see cref="Font.GetCharacterInfo(int, out CharacterInfo, int, FontStyle)"/>.
/// </summary>
public class Label : TextGraphic
{
    [Field] float _fontSize = 36f;
    [Field] FontStyle _fontStyle;
    [Field] TextAlignment _alignment;
    [Field] bool _enableWordWrapping = true;
    [Field] bool _enableAutoSizing;
    [Field] float _fontSizeMin = 18f;
    [Field] float _fontSizeMax = 72f;
    [Field] float _lineSpacing = 1f;

    public float fontSize { get => _fontSize; set { float v = Math.Clamp(value, 0f, 500f); if (_fontSize == v) return; _fontSize = v; SetVerticesDirty(); } }
    public FontStyle fontStyle { get => _fontStyle; set { if (_fontStyle == value) return; _fontStyle = value; SetVerticesDirty(); } }
    public TextAlignment alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; SetVerticesDirty(); } }
    public bool enableWordWrapping { get => _enableWordWrapping; set { if (_enableWordWrapping == value) return; _enableWordWrapping = value; SetVerticesDirty(); } }
    public bool enableAutoSizing { get => _enableAutoSizing; set { if (_enableAutoSizing == value) return; _enableAutoSizing = value; SetVerticesDirty(); } }
    public float fontSizeMin { get => _fontSizeMin; set { if (_fontSizeMin == value) return; _fontSizeMin = value; SetVerticesDirty(); } }
    public float fontSizeMax { get => _fontSizeMax; set { if (_fontSizeMax == value) return; _fontSizeMax = value; SetVerticesDirty(); } }
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; SetVerticesDirty(); } }

    /// <summary>The whole pixel size glyphs are looked up at in the font for this label's size (for effects that sample the font texture).</summary>
    public int fontPixelSize => Math.Max(1, (int)MathF.Round(_fontSize));

    public float preferredWidth => PreferredWidth(_fontSize, _fontStyle, _lineSpacing);
    public float preferredHeight => PreferredHeight(_fontSize, _fontStyle, _lineSpacing);

    /// <summary>Rebuilds the mesh now (with its modifiers) instead of before the next draw.</summary>
    public void ForceMeshUpdate()
    {
        var c = canvas;
        Rebuild(c != null ? c.rootCanvas._scaleFactor : 1f);
    }

    internal override TextSettings Settings(float scale)
    {
        Align((int)_alignment, out float ax, out float ay);
        return new TextSettings
        {
            font = font!, fontSize = _fontSize, style = _fontStyle, alignX = ax, alignY = ay,
            wrap = _enableWordWrapping, truncate = false, lineSpacing = _lineSpacing,
            bestFit = _enableAutoSizing, minSize = _fontSizeMin, maxSize = _fontSizeMax,
            color = _color, scale = scale,
        };
    }
}
