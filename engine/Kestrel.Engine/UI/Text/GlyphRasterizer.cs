namespace Kestrel;

/// <summary>
/// Turns a quadratic glyph outline into an 8-bit coverage bitmap: curves are flattened into
/// lines, then each pixel row is sampled on 16 sub-scanlines with the non-zero winding rule and
/// exact horizontal coverage at span ends (anti-aliased). Row 0 of the bitmap is the bottom row.
/// Buffers are reused between glyphs (one rasterizer per font, main thread only).
/// </summary>
internal sealed class GlyphRasterizer
{
    const int SubSamples = 16;
    const float CurveTolerance = 0.1f; // pixels

    float[] ex0 = new float[256], ey0 = new float[256], ey1 = new float[256], eslope = new float[256];
    int[] edir = new int[256];
    int edgeCount;
    float[] crossX = new float[64];
    int[] crossDir = new int[64];
    float[] cover = new float[64], diff = new float[65];
    float minX, minY, maxX, maxY;

    /// <summary>Coverage, <see cref="width"/> × <see cref="height"/>, row 0 at the bottom.</summary>
    public byte[] bitmap = new byte[1024];
    public int width, height;
    /// <summary>Pixel offset of the bitmap's left column and bottom row from the pen position on the baseline.</summary>
    public int left, bottom;

    /// <summary>
    /// Rasterizes <paramref name="o"/> at <paramref name="scale"/> pixels per font unit. <paramref name="shear"/>
    /// slants it (x += shear × y, synthetic italics); <paramref name="embolden"/> widens strokes by that many
    /// pixels (synthetic bold). An empty outline gives a 0 × 0 bitmap.
    /// </summary>
    public void Rasterize(GlyphOutline o, float scale, float shear = 0f, int embolden = 0)
    {
        BuildEdges(o, scale, shear);
        if (edgeCount == 0)
        {
            width = height = left = bottom = 0;
            return;
        }
        int x0 = (int)MathF.Floor(minX), y0 = (int)MathF.Floor(minY);
        int x1 = (int)MathF.Ceiling(maxX), y1 = (int)MathF.Ceiling(maxY);
        int w = Math.Max(1, x1 - x0), h = Math.Max(1, y1 - y0);
        for (int i = 0; i < edgeCount; i++) { ex0[i] -= x0; ey0[i] -= y0; ey1[i] -= y0; }
        left = x0;
        bottom = y0;
        int outW = w + embolden;
        width = outW;
        height = h;
        if (bitmap.Length < outW * h) bitmap = new byte[Math.Max(outW * h, bitmap.Length * 2)];
        if (cover.Length < w + 1) { cover = new float[w + 1]; diff = new float[w + 2]; }

        for (int row = 0; row < h; row++)
        {
            Array.Clear(cover, 0, w + 1);
            Array.Clear(diff, 0, w + 2);
            for (int s = 0; s < SubSamples; s++)
            {
                float sy = row + (s + 0.5f) / SubSamples;
                int n = 0;
                for (int e = 0; e < edgeCount; e++)
                {
                    if (sy < ey0[e] || sy >= ey1[e]) continue;
                    float x = ex0[e] + (sy - ey0[e]) * eslope[e];
                    if (n == crossX.Length) { Array.Resize(ref crossX, n * 2); Array.Resize(ref crossDir, n * 2); }
                    // insertion keeps the crossings sorted by x
                    int j = n - 1;
                    while (j >= 0 && crossX[j] > x) { crossX[j + 1] = crossX[j]; crossDir[j + 1] = crossDir[j]; j--; }
                    crossX[j + 1] = x;
                    crossDir[j + 1] = edir[e];
                    n++;
                }
                int wind = 0;
                float start = 0;
                for (int c = 0; c < n; c++)
                {
                    int before = wind;
                    wind += crossDir[c];
                    if (before == 0 && wind != 0) start = crossX[c];
                    else if (before != 0 && wind == 0) AddSpan(start, crossX[c], w);
                }
            }
            float run = 0;
            int rowAt = row * outW;
            for (int x = 0; x < w; x++)
            {
                run += diff[x];
                float v = (run + cover[x]) * (1f / SubSamples);
                bitmap[rowAt + x] = v >= 1f ? (byte)255 : v <= 0f ? (byte)0 : (byte)(v * 255f + 0.5f);
            }
            for (int x = w; x < outW; x++) bitmap[rowAt + x] = 0;
            if (embolden > 0)
            {
                // widen each stroke to the right: max over a window of embolden+1 pixels
                for (int x = outW - 1; x >= 0; x--)
                {
                    byte m = bitmap[rowAt + x];
                    for (int k = 1; k <= embolden && x - k >= 0; k++) m = Math.Max(m, bitmap[rowAt + x - k]);
                    bitmap[rowAt + x] = m;
                }
            }
        }
    }

    void AddSpan(float a, float b, int w)
    {
        if (a < 0) a = 0;
        if (b > w) b = w;
        if (b <= a) return;
        int ia = (int)a, ib = (int)b;
        if (ia == ib) { cover[ia] += b - a; return; }
        cover[ia] += ia + 1 - a;
        diff[ia + 1] += 1f;
        diff[ib] -= 1f;
        if (ib < w) cover[ib] += b - ib;
    }

    // ---------------- outline → edges ----------------

    void BuildEdges(GlyphOutline o, float scale, float shear)
    {
        edgeCount = 0;
        minX = minY = float.MaxValue;
        maxX = maxY = float.MinValue;
        int start = 0;
        for (int c = 0; c < o.contourCount; c++)
        {
            int end = o.contourEnds[c];
            int n = end - start + 1;
            if (n >= 2) AddContour(o, start, n, scale, shear);
            start = end + 1;
        }
    }

    void AddContour(GlyphOutline o, int start, int n, float scale, float shear)
    {
        // TrueType contours: two off-curve points in a row imply an on-curve point halfway between them.
        int s = o.onCurve[start] ? 0 : o.onCurve[start + n - 1] ? n - 1 : -1;
        float fx, fy;
        if (s >= 0) Point(o, start + s, scale, shear, out fx, out fy);
        else
        {
            Point(o, start, scale, shear, out var ax, out var ay);
            Point(o, start + n - 1, scale, shear, out var bx, out var by);
            fx = (ax + bx) * 0.5f;
            fy = (ay + by) * 0.5f;
        }
        float cx = fx, cy = fy, qx = 0, qy = 0;
        bool hasControl = false;
        int first = s >= 0 ? s + 1 : 0;
        int count = s >= 0 ? n - 1 : n;
        for (int k = 0; k < count; k++)
        {
            int i = start + (first + k) % n;
            Point(o, i, scale, shear, out var px, out var py);
            if (o.onCurve[i])
            {
                if (hasControl) Quad(cx, cy, qx, qy, px, py);
                else Line(cx, cy, px, py);
                cx = px; cy = py; hasControl = false;
            }
            else if (hasControl)
            {
                float mx = (qx + px) * 0.5f, my = (qy + py) * 0.5f;
                Quad(cx, cy, qx, qy, mx, my);
                cx = mx; cy = my;
                qx = px; qy = py;
            }
            else { qx = px; qy = py; hasControl = true; }
        }
        if (hasControl) Quad(cx, cy, qx, qy, fx, fy);
        else Line(cx, cy, fx, fy);
    }

    static void Point(GlyphOutline o, int i, float scale, float shear, out float x, out float y)
    {
        x = (o.x[i] + shear * o.y[i]) * scale;
        y = o.y[i] * scale;
    }

    void Quad(float x0, float y0, float x1, float y1, float x2, float y2)
    {
        // a chord of 1/n of the curve deviates from it by at most |p0 − 2p1 + p2| / (8 n²)
        float ddx = x0 - 2 * x1 + x2, ddy = y0 - 2 * y1 + y2;
        float dd = MathF.Sqrt(ddx * ddx + ddy * ddy);
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(dd / (8f * CurveTolerance))), 1, 64);
        float px = x0, py = y0;
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n, u = 1 - t;
            float x = u * u * x0 + 2 * u * t * x1 + t * t * x2;
            float y = u * u * y0 + 2 * u * t * y1 + t * t * y2;
            Line(px, py, x, y);
            px = x; py = y;
        }
    }

    void Line(float x0, float y0, float x1, float y1)
    {
        minX = MathF.Min(minX, MathF.Min(x0, x1));
        maxX = MathF.Max(maxX, MathF.Max(x0, x1));
        minY = MathF.Min(minY, MathF.Min(y0, y1));
        maxY = MathF.Max(maxY, MathF.Max(y0, y1));
        if (y0 == y1) return; // horizontal edges never cross a scanline
        int dir = 1;
        if (y0 > y1) { (x0, x1) = (x1, x0); (y0, y1) = (y1, y0); dir = -1; }
        if (edgeCount == ex0.Length)
        {
            int size = edgeCount * 2;
            Array.Resize(ref ex0, size); Array.Resize(ref ey0, size); Array.Resize(ref ey1, size);
            Array.Resize(ref eslope, size); Array.Resize(ref edir, size);
        }
        ex0[edgeCount] = x0;
        ey0[edgeCount] = y0;
        ey1[edgeCount] = y1;
        eslope[edgeCount] = (x1 - x0) / (y1 - y0);
        edir[edgeCount] = dir;
        edgeCount++;
    }
}
