namespace Kestrel;

/// <summary>
/// One texture that holds rasterized glyphs, packed in shelves. It starts small and doubles
/// (up to <see cref="MaxSize"/>) when a glyph does not fit; pixel positions of packed glyphs stay
/// where they are when it grows, only their normalised texture coordinates change.
/// </summary>
internal sealed class GlyphAtlas
{
    public const int StartSize = 256;
    public const int MaxSize = 4096;
    const int Padding = 1;

    struct Shelf { public int y, height, x; }

    readonly List<Shelf> shelves = new();
    Color32[] pixels;
    int top;

    public Texture2D texture { get; }
    public int width { get; private set; }
    public int height { get; private set; }

    public GlyphAtlas(string name, int size = StartSize)
    {
        width = height = size;
        texture = new Texture2D(size, size, name);
        pixels = NewPixels(size, size);
        // the texture keeps this very array, so glyphs are written straight into it
        texture.Reinitialize(size, size, pixels);
    }

    static Color32[] NewPixels(int w, int h)
    {
        var p = new Color32[w * h];
        // white with zero alpha: the glyph's coverage goes in alpha; vertex colours tint it
        Array.Fill(p, new Color32(255, 255, 255, 0));
        return p;
    }

    /// <summary>Forgets every glyph and clears the pixels (the size is kept).</summary>
    public void Clear()
    {
        shelves.Clear();
        top = 0;
        Array.Fill(pixels, new Color32(255, 255, 255, 0));
        texture.Apply();
    }

    /// <summary>Reserves a w × h area (plus padding); false when the atlas is full at its largest size.</summary>
    public bool TryAllocate(int w, int h, out int x, out int y)
    {
        while (true)
        {
            if (TryPack(w + Padding, h + Padding, out x, out y)) return true;
            if (width >= MaxSize && height >= MaxSize) return false;
            Grow();
        }
    }

    bool TryPack(int w, int h, out int x, out int y)
    {
        int best = -1;
        for (int i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            if (s.height >= h && s.height <= h * 2 + 2 && s.x + w <= width && (best < 0 || s.height < shelves[best].height)) best = i;
        }
        if (best >= 0)
        {
            var s = shelves[best];
            x = s.x;
            y = s.y;
            s.x += w;
            shelves[best] = s;
            return true;
        }
        if (w <= width && top + h <= height)
        {
            shelves.Add(new Shelf { y = top, height = h, x = w });
            x = 0;
            y = top;
            top += h;
            return true;
        }
        x = y = 0;
        return false;
    }

    void Grow()
    {
        int nw = Math.Min(MaxSize, width * 2), nh = Math.Min(MaxSize, height * 2);
        var next = NewPixels(nw, nh);
        for (int row = 0; row < height; row++) Array.Copy(pixels, row * width, next, row * nw, width);
        pixels = next;
        width = nw;
        height = nh;
        texture.Reinitialize(nw, nh, pixels);
    }

    /// <summary>Copies an 8-bit coverage bitmap (row 0 at the bottom) into the atlas at (x, y).</summary>
    public void Write(int x, int y, byte[] coverage, int w, int h)
    {
        for (int row = 0; row < h; row++)
        {
            int src = row * w, dst = (y + row) * width + x;
            for (int col = 0; col < w; col++) pixels[dst + col].a = coverage[src + col];
        }
        texture.Apply();
    }
}
