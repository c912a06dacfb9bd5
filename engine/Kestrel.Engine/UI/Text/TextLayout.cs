using System.Numerics;

namespace Kestrel.UI;

/// <summary>What a text is laid out with.</summary>
internal struct TextSettings
{
    public Font font;
    public float fontSize;
    public FontStyle style;
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public float alignX;
    /// <summary>0 bottom, 0.5 middle, 1 top.</summary>
    public float alignY;
    public bool wrap;
    public bool truncate;
    public float lineSpacing;
    public bool bestFit;
    public float minSize, maxSize;
    public Color32 color;
    /// <summary>Canvas units → screen pixels: glyphs are rasterized at fontSize × scale pixels.</summary>
    public float scale;
}

/// <summary>
/// Lays text out in a rectangle (line breaks at spaces, explicit new lines, alignment, best fit)
/// and emits one quad per visible glyph. Advances come from the font's metrics in font units, so
/// layout does not depend on rasterization; glyph bitmaps only give the quads' extents.
/// Main thread only (shared buffers).
/// </summary>
internal static class TextLayout
{
    static int[] cps = new int[256];
    static float[] advances = new float[256];
    static int[] glyphIds = new int[256];
    static int[] lineStart = new int[16], lineEnd = new int[16];
    static float[] lineWidth = new float[16];
    static int count, lines;

    static void Decode(string text)
    {
        count = 0;
        foreach (var r in text.EnumerateRunes())
        {
            if (count == cps.Length)
            {
                Array.Resize(ref cps, count * 2);
                Array.Resize(ref advances, count * 2);
                Array.Resize(ref glyphIds, count * 2);
            }
            cps[count++] = r.Value;
        }
    }

    /// <summary>Advances at <paramref name="size"/> in canvas units (kerning folded into the preceding character).</summary>
    static void Measure(Font font, FontStyle style, float size)
    {
        TrueTypeFont? file = null;
        for (int i = 0; i < count; i++)
        {
            int cp = cps[i];
            if (cp == '\t') cp = ' ';
            int adv = font.Advance(cp, style, out int g, out file);
            glyphIds[i] = g;
            advances[i] = cps[i] == '\t' ? adv * 4f : cps[i] is '\n' or '\r' ? 0f : adv;
        }
        if (file != null && file.hasKerning)
            for (int i = 0; i + 1 < count; i++) advances[i] += file.GetKerning(glyphIds[i], glyphIds[i + 1]);
        float k = size / (file?.unitsPerEm ?? font.unitsPerEm);
        for (int i = 0; i < count; i++) advances[i] *= k;
    }

    static void AddLine(int start, int end, float width)
    {
        if (lines == lineStart.Length)
        {
            Array.Resize(ref lineStart, lines * 2);
            Array.Resize(ref lineEnd, lines * 2);
            Array.Resize(ref lineWidth, lines * 2);
        }
        lineStart[lines] = start;
        lineEnd[lines] = end;
        lineWidth[lines] = width;
        lines++;
    }

    static float Width(int start, int end)
    {
        float w = 0;
        for (int i = start; i < end; i++) w += advances[i];
        return w;
    }

    /// <summary>Breaks the measured text into lines; false when a single word is wider than <paramref name="maxWidth"/>.</summary>
    static bool BreakLines(bool wrap, float maxWidth)
    {
        lines = 0;
        bool fits = true;
        int start = 0;
        int lastSpace = -1;
        float width = 0;
        for (int i = 0; i < count; i++)
        {
            int cp = cps[i];
            if (cp == '\n')
            {
                AddLine(start, i, TrimmedWidth(start, i));
                start = i + 1;
                lastSpace = -1;
                width = 0;
                continue;
            }
            if (cp == '\r') continue;
            if (cp == ' ' || cp == '\t') lastSpace = i;
            width += advances[i];
            if (!wrap || width <= maxWidth + 1e-3f || cp == ' ' || cp == '\t') continue;
            if (lastSpace >= start)
            {
                // break after the last space; the space itself is dropped
                AddLine(start, lastSpace, TrimmedWidth(start, lastSpace));
                start = lastSpace + 1;
                lastSpace = -1;
                width = Width(start, i + 1);
            }
            else if (i > start)
            {
                // a word longer than the line: break inside it
                fits = false;
                AddLine(start, i, Width(start, i));
                start = i;
                width = advances[i];
            }
            else fits = false;
        }
        AddLine(start, count, TrimmedWidth(start, count));
        return fits;
    }

    static float TrimmedWidth(int start, int end)
    {
        while (end > start && (cps[end - 1] == ' ' || cps[end - 1] == '\t' || cps[end - 1] == '\r')) end--;
        return Width(start, end);
    }

    static float BlockHeight(Font font, float size, float spacing)
        => lines == 0 ? 0 : (lines - 1) * font.GetLineHeight(size) * spacing + font.GetAscent(size) + font.GetDescent(size);

    /// <summary>The size best fit settles on: the largest whole size in [min, max] at which the text fits.</summary>
    static float FitSize(in TextSettings s, Rect rect)
    {
        int lo = Math.Max(1, (int)MathF.Floor(s.minSize)), hi = Math.Max(lo, (int)MathF.Floor(s.maxSize));
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            Measure(s.font, s.style, mid);
            bool fits = BreakLines(s.wrap, rect.width);
            if (!s.wrap) for (int l = 0; l < lines && fits; l++) fits = lineWidth[l] <= rect.width + 1e-3f;
            fits &= BlockHeight(s.font, mid, s.lineSpacing) <= rect.height + 1e-3f;
            if (fits) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    /// <summary>The size the text was last laid out at (after best fit).</summary>
    public static float lastSize;

    /// <summary>Lays the text out in <paramref name="rect"/> and adds a quad per visible glyph to <paramref name="mesh"/>.</summary>
    public static void Build(string text, in TextSettings s, Rect rect, UIMesh mesh)
    {
        lastSize = s.fontSize;
        if (string.IsNullOrEmpty(text) || s.font == null) return;
        Decode(text);
        float size = s.bestFit ? FitSize(s, rect) : s.fontSize;
        lastSize = size;
        if (size <= 0) return;
        Measure(s.font, s.style, size);
        BreakLines(s.wrap, rect.width);

        var font = s.font;
        float lineHeight = font.GetLineHeight(size) * s.lineSpacing;
        float ascent = font.GetAscent(size), descent = font.GetDescent(size);
        int visible = lines;
        if (s.truncate)
        {
            // keep the lines that fit in the rectangle (the first one always)
            visible = 1;
            while (visible < lines && (visible) * lineHeight + ascent + descent <= rect.height + 1e-3f) visible++;
        }
        float blockHeight = (visible - 1) * lineHeight + ascent + descent;
        float top = rect.yMin + (rect.height - blockHeight) * s.alignY + blockHeight;
        float baseline = top - ascent;

        int px = Math.Clamp((int)MathF.Round(size * MathF.Max(s.scale, 1e-3f)), 1, Font.MaxPixelSize);
        float k = size / px;
        int before = font.textureVersion;
        // make every glyph resident first: adding one may grow the texture and move earlier coordinates
        for (int i = 0; i < count; i++)
            if (!IsBlank(cps[i])) font.Ensure(cps[i], px, s.style, out _);

        for (int l = 0; l < visible; l++)
        {
            float x = rect.xMin + (rect.width - lineWidth[l]) * s.alignX;
            for (int i = lineStart[l]; i < lineEnd[l]; i++)
            {
                int cp = cps[i];
                if (!IsBlank(cp))
                {
                    font.Ensure(cp, px, s.style, out var ci);
                    if (ci.maxX > ci.minX && ci.maxY > ci.minY)
                    {
                        float x0 = x + ci.minX * k, x1 = x + ci.maxX * k;
                        float y0 = baseline + ci.minY * k, y1 = baseline + ci.maxY * k;
                        mesh.AddQuad(
                            new UIVertex(new Vector3(x0, y1, 0), s.color, ci.uvTopLeft),
                            new UIVertex(new Vector3(x1, y1, 0), s.color, ci.uvTopRight),
                            new UIVertex(new Vector3(x1, y0, 0), s.color, ci.uvBottomRight),
                            new UIVertex(new Vector3(x0, y0, 0), s.color, ci.uvBottomLeft));
                    }
                }
                x += advances[i];
            }
            baseline -= lineHeight;
        }
        // listeners run after the shared buffers are no longer needed
        if (font.textureVersion != before) font.RaiseRebuilt();
    }

    static bool IsBlank(int cp) => cp is ' ' or '\t' or '\n' or '\r' or 0x00A0 or 0x200B;

    /// <summary>Width of the widest line and height of the block without wrapping, at <paramref name="size"/>.</summary>
    public static Vector2 PreferredSize(string text, Font font, float size, FontStyle style, float lineSpacing)
    {
        if (string.IsNullOrEmpty(text) || font == null) return Vector2.Zero;
        Decode(text);
        Measure(font, style, size);
        BreakLines(false, float.MaxValue);
        float w = 0;
        for (int l = 0; l < lines; l++) w = MathF.Max(w, lineWidth[l]);
        return new Vector2(w, BlockHeight(font, size, lineSpacing));
    }
}
