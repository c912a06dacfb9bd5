namespace Kestrel;

/// <summary>Base of textures. Pixel data lives on the CPU; the window backend uploads it when drawn.</summary>
public abstract class Texture : Asset
{
    public int width { get; protected set; }
    public int height { get; protected set; }
    /// <summary>Bumped whenever the pixels change, so the backend knows to upload them again.</summary>
    internal int version;
    /// <summary>The backend's GPU resource for this texture (opaque to the engine).</summary>
    internal object? backendData;
}

/// <summary>An RGBA32 texture; row 0 is the bottom row.</summary>
public sealed class Texture2D : Texture
{
    Color32[] pixels;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture sizes must be positive");
        this.width = width;
        this.height = height;
        this.name = name;
        pixels = new Color32[width * height];
    }

    /// <summary>A copy of the pixels, row by row from the bottom.</summary>
    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    /// <summary>The pixels without copying (read-only by convention).</summary>
    public ReadOnlySpan<Color32> Pixels => pixels;

    public Color32 GetPixel(int x, int y) => pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        pixels[y * width + x] = c;
    }

    public void SetPixels32(Color32[] data)
    {
        if (data.Length != pixels.Length) throw new ArgumentException($"expected {pixels.Length} pixels, got {data.Length}");
        Array.Copy(data, pixels, data.Length);
    }

    /// <summary>Marks the pixels as changed (the backend uploads them before the next draw).</summary>
    public void Apply() => version++;

    /// <summary>Replaces size and pixels (used by image decoders and screen readback).</summary>
    public void Reinitialize(int newWidth, int newHeight, Color32[] data)
    {
        if (data.Length != newWidth * newHeight) throw new ArgumentException("pixel count does not match the size");
        width = newWidth;
        height = newHeight;
        pixels = data;
        version++;
    }
}

/// <summary>A part of a texture used as a picture: texture, pixel rectangle, pivot and name.</summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture2D texture, Rect rect, System.Numerics.Vector2 pivot, string name = "")
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.name = name;
    }

    public static Sprite Create(Texture2D texture, string name = "")
        => new(texture, new Rect(0, 0, texture.width, texture.height), new System.Numerics.Vector2(0.5f, 0.5f), name);

    public Texture2D texture { get; }
    /// <summary>Pixel rectangle in the texture (origin bottom-left).</summary>
    public Rect rect { get; }
    /// <summary>Pivot in 0..1 of the rectangle.</summary>
    public System.Numerics.Vector2 pivot { get; }
    /// <summary>Border widths (left, bottom, right, top) in pixels for sliced drawing.</summary>
    public System.Numerics.Vector4 border { get; set; }
}
