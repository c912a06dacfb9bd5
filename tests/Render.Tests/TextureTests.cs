/*
 * Checks Texture2D's PNG and JPEG handling, its refusal of bad input, and image and sound lookup
 * by path, without a window. Every test opens its own headless TestWorld first, and the refusal
 * tests read the errors captured in that world's log. Pixel coordinates count rows from the
 * bottom, so a picture's top half has the higher y values.
 */
namespace Kestrel.Render.Tests;

public class TextureTests
{
    [Fact]
    public void PngRoundTripKeepsPixelsWithRowZeroAtTheBottom()
    {
        using var w = new TestWorld();
        // Unequal sides and marks in opposite corners make a flipped row order or swapped width
        // and height show up as moved pixels.
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, new Color32(255, 0, 0, 255));   // bottom-left
        t.SetPixel(2, 1, new Color32(0, 0, 255, 128));   // top-right, half transparent
        var png = t.EncodeToPNG();

        var back = Texture2D.FromImage(png, "back")!;
        Assert.Equal((3, 2), (back.width, back.height));
        Assert.Equal(t.GetPixels32(), back.GetPixels32());
        // Starting at 1x1 shows that LoadImage resizes the texture: pixel (2, 1) lies outside it
        // until then.
        var other = new Texture2D(1, 1);
        Assert.True(other.LoadImage(png));
        Assert.Equal(new Color32(0, 0, 255, 128), other.GetPixel(2, 1));
    }

    [Fact]
    public void JpegDecodesTheTopHalfAtTheTop()
    {
        using var w = new TestWorld();
        // the file: 16 x 16, red above blue
        var t = Texture2D.FromImage(Fixtures.Bytes("halves.jpg"), "halves")!;
        Assert.Equal((16, 16), (t.width, t.height));
        // With 16 rows counted from the bottom, y 12 falls in the red upper half and y 3 in the
        // blue lower half. JPEG is lossy, so colours are held to thresholds, while alpha must be
        // exactly 255 as the format carries none.
        var top = t.GetPixel(8, 12);
        var bottom = t.GetPixel(8, 3);
        Assert.True(top.r > 200 && top.b < 60, $"top {top}");
        Assert.True(bottom.b > 200 && bottom.r < 60, $"bottom {bottom}");
        Assert.Equal(255, top.a);
    }

    /// <summary>
    /// The cases are no bytes, bytes without an image signature, and a PNG signature cut off before
    /// its first chunk is complete.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0 })]
    public void UnreadableBytesLeaveTheTextureAlone(byte[] bytes)
    {
        using var w = new TestWorld();
        var t = new Texture2D(4, 4);
        t.SetPixel(1, 1, new Color32(9, 9, 9, 9));
        Assert.False(t.LoadImage(bytes));
        Assert.Equal((4, 4), (t.width, t.height));
        Assert.Equal(new Color32(9, 9, 9, 9), t.GetPixel(1, 1));
        Assert.Null(Texture2D.FromImage(bytes));
        Assert.NotEmpty(w.log.errors);
    }

    /// <summary>
    /// The first size has 268,435,456 pixels, 1 GiB at four bytes each; the second has only 16,385,
    /// so its long side is what stands out.
    /// </summary>
    [Theory]
    [InlineData(16384, 16384)]
    [InlineData(16385, 1)]
    public void APictureTooLargeIsRefusedFromItsHeaderBeforeAnythingIsDecoded(int width, int height)
    {
        using var w = new TestWorld();
        // a PNG signature, a header chunk claiming the size and no pixel data
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        var type = "IHDR"u8.ToArray();
        // A PNG chunk's checksum covers its type and data but not its length, which is the 0, 0,
        // 0, 13 ending the next list.
        uint crc = Crc32([.. type, .. header]);
        var png = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 };
        png.AddRange(type);
        png.AddRange(header);
        png.AddRange(BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(crc)));
        foreach (var chunk in new[] { "IDAT", "IEND" })
        {
            // Four zero bytes give a length of zero, so the checksum covers the chunk's name
            // alone.
            png.AddRange(new byte[4]);
            png.AddRange(System.Text.Encoding.ASCII.GetBytes(chunk));
            png.AddRange(BitConverter.GetBytes(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(Crc32(System.Text.Encoding.ASCII.GetBytes(chunk)))));
        }
        Assert.Null(Texture2D.FromImage(png.ToArray(), "huge"));
        // The size in the message proves the header was read, not rejected as damaged.
        Assert.True(w.log.Contains($"unsupported size {width}x{height}", LogLevel.Error));
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG uses it: starts from all ones, shifts right through the reflected
    /// polynomial and inverts the result.
    /// </summary>
    static uint Crc32(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Fact]
    public void ContentFolderImagesAndSoundsLoadByPath()
    {
        var dir = Directory.CreateTempSubdirectory("kestrel-content");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Sprites"));
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "halves.jpg"), Path.Combine(dir.FullName, "Sprites", "halves.jpg"));
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone.ogg"), Path.Combine(dir.FullName, "Sprites", "tone.ogg"));
            var content = new ContentCatalog();
            content.AddDirectory(dir.FullName);
            using var w = new TestWorld(content);
            Assert.Equal(16, Resources.Load<Texture2D>("Sprites/halves")!.width);
            var clip = Resources.Load("Sprites/tone");
            Assert.IsType<AudioClip>(clip);
            // Asking for a sound as a texture gives null.
            Assert.Null(Resources.Load<Texture2D>("Sprites/tone"));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void ReadPixelsWithoutADisplayReadsTransparentBlack()
    {
        using var w = new TestWorld();
        var t = new Texture2D(8, 8);
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) t.SetPixel(x, y, new Color32(1, 2, 3, 4));
        // The 4x4 block lands on x and y 2 to 5, so (3, 3) is overwritten while (1, 1) and (6, 6),
        // just outside, keep their colour.
        t.ReadPixels(new Rect(0, 0, 4, 4), 2, 2);
        Assert.Equal(default, t.GetPixel(3, 3));
        Assert.Equal(new Color32(1, 2, 3, 4), t.GetPixel(1, 1));
        Assert.Equal(new Color32(1, 2, 3, 4), t.GetPixel(6, 6));
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal((540, 960), (shot.width, shot.height));
    }
}
