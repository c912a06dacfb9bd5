namespace Kestrel;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }
/// <summary>Pixel formats a texture can be asked for; every texture is stored as RGBA32.</summary>
public enum TextureFormat { RGBA32, ARGB32, RGB24, Alpha8 }

/// <summary>Base of textures. Pixel data lives on the CPU; the window backend uploads it when drawn.</summary>
public abstract class Texture : Asset, IBackendCopy
{
    public int width { get; protected set; }
    public int height { get; protected set; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Clamp;
    int _version;

    /// <summary>Bumped whenever the pixels change, so the backend knows to upload them again.</summary>
    public int version => _version;
    /// <summary>The backend's GPU resource for this texture (opaque to the engine; only the backend writes it).</summary>
    public object? backendData { get; set; }

    /// <summary>Marks the pixels as changed.</summary>
    protected void Changed() => _version++;

    /// <summary>Destroying a texture frees its GPU copy at once.</summary>
    internal override void RequestDestroy()
    {
        base.RequestDestroy();
        Graphics.Release(this);
    }
}

/// <summary>An RGBA32 texture; row 0 is the bottom row.</summary>
public sealed class Texture2D : Texture
{
    Color32[] _pixels;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture sizes must be positive");
        this.width = width;
        this.height = height;
        this.name = name;
        _pixels = new Color32[width * height];
    }

    /// <summary>A texture of a size; <paramref name="mipChain"/> asks the backend for mipmaps when drawn.</summary>
    public Texture2D(int width, int height, TextureFormat format, bool mipChain, string name = "") : this(width, height, name)
    {
        this.format = format;
        this.mipChain = mipChain;
    }

    public TextureFormat format { get; } = TextureFormat.RGBA32;
    /// <summary>The backend builds mipmaps for this texture.</summary>
    public bool mipChain { get; }
    public int mipmapCount => mipChain ? 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height))) : 1;

    /// <summary>A copy of the pixels, row by row from the bottom.</summary>
    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    /// <summary>The pixels without copying, row by row from the bottom (read-only: the backend's view).</summary>
    public ReadOnlySpan<Color32> pixels => _pixels;

    public Color32 GetPixel(int x, int y) => _pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        _pixels[y * width + x] = c;
    }

    public void SetPixels32(Color32[] data)
    {
        if (data.Length != _pixels.Length) throw new ArgumentException($"expected {_pixels.Length} pixels, got {data.Length}");
        Array.Copy(data, _pixels, data.Length);
    }

    /// <summary>Marks the pixels as changed (the backend uploads them before the next draw).</summary>
    public void Apply() => Changed();

    public void Apply(bool updateMipmaps) => Changed();

    /// <summary>Replaces size and pixels (used by image decoders and screen readback).</summary>
    public void Reinitialize(int newWidth, int newHeight, Color32[] data)
    {
        if (data.Length != newWidth * newHeight) throw new ArgumentException("pixel count does not match the size");
        width = newWidth;
        height = newHeight;
        _pixels = data;
        Changed();
    }

    /// <summary>
    /// Replaces this texture's size and pixels with a PNG or JPEG image. False (with a log line) when
    /// the bytes are not an image it can read; the texture is then unchanged.
    /// </summary>
    public bool LoadImage(byte[]? data)
    {
        if (!ImageCodec.TryDecode(data, out int w, out int h, out var px, out var error))
        {
            Log.Error($"Texture '{name}': the image could not be read ({error})");
            return false;
        }
        Reinitialize(w, h, px);
        return true;
    }

    /// <summary>A new texture from PNG or JPEG bytes; empty when they cannot be read.</summary>
    public static Texture2D? FromImage(byte[]? data, string name = "")
    {
        if (!ImageCodec.TryDecode(data, out int w, out int h, out var px, out var error))
        {
            Log.Error($"Image '{name}' could not be read ({error})");
            return null;
        }
        var t = new Texture2D(w, h, name);
        t._pixels = px;
        return t;
    }

    /// <summary>The pixels as a PNG file.</summary>
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(width, height, _pixels);

    /// <summary>
    /// Copies a rectangle of the active render target (the render texture in
    /// <see cref="RenderTexture.active"/>, else the screen as drawn so far this frame) into this
    /// texture at (<paramref name="destX"/>, <paramref name="destY"/>). Rectangles are in pixels
    /// from the bottom-left. Parts outside either side are skipped. Without a display the pixels
    /// read are transparent black. Call <see cref="Apply()"/> afterwards as usual.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        int sx = (int)MathF.Floor(source.x), sy = (int)MathF.Floor(source.y);
        int sw = (int)MathF.Round(source.width), sh = (int)MathF.Round(source.height);
        // clip to the destination
        if (destX < 0) { sx -= destX; sw += destX; destX = 0; }
        if (destY < 0) { sy -= destY; sh += destY; destY = 0; }
        sw = Math.Min(sw, width - destX);
        sh = Math.Min(sh, height - destY);
        if (sw <= 0 || sh <= 0) return;
        if (destX == 0 && sw == width)
        {
            // whole rows lie one after another in the pixels: read straight into them
            Graphics.ReadPixels(RenderTexture.active, sx, sy, sw, sh, _pixels.AsSpan(destY * width, sw * sh));
            return;
        }
        var buffer = new Color32[sw * sh];
        Graphics.ReadPixels(RenderTexture.active, sx, sy, sw, sh, buffer);
        for (int row = 0; row < sh; row++)
            Array.Copy(buffer, row * sw, _pixels, (destY + row) * width + destX, sw);
    }
}

/// <summary>
/// A texture cameras can draw into (<see cref="Camera.targetTexture"/>). Its pixels live on the GPU;
/// read them with <see cref="Texture2D.ReadPixels"/> while it is <see cref="active"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    static RenderTexture? _active;

    public RenderTexture(int width, int height, int depth = 24, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "render texture sizes must be positive");
        this.width = width;
        this.height = height;
        this.depth = depth;
        this.name = name;
    }

    /// <summary>Bits of the depth buffer (0 = none).</summary>
    public int depth { get; }

    /// <summary>The render texture that reads read from; empty means the screen.</summary>
    public static RenderTexture? active
    {
        get => IsAlive(_active) ? _active : null;
        set => _active = value;
    }

    /// <summary>Frees the GPU copy (it is made again when next drawn into).</summary>
    public void Release() => Graphics.Release(this);

    public bool IsCreated() => backendData != null;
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

    public static Sprite Create(Texture2D texture, Rect rect, System.Numerics.Vector2 pivot, string name = "") => new(texture, rect, pivot, name);

    public Texture2D texture { get; }
    /// <summary>Pixel rectangle in the texture (origin bottom-left).</summary>
    public Rect rect { get; }
    /// <summary>Pivot in 0..1 of the rectangle.</summary>
    public System.Numerics.Vector2 pivot { get; }
    /// <summary>Border widths (left, bottom, right, top) in pixels for sliced drawing.</summary>
    public System.Numerics.Vector4 border { get; set; }
}
