/*
 * Converts between image file bytes and Color32 arrays whose row 0 is the bottom row. Decoding
 * reads the header first, checks its size against both limits, and only then lets StbImageSharp
 * decode the whole image, flipping the rows while copying. Encoding flips them back, compresses
 * the scanlines and passes each PNG chunk through one writer that adds length and checksum. The
 * only shared state is a read-only checksum table.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using StbImageSharp;

namespace Kestrel;

/// <summary>PNG and JPEG decoding (managed) and PNG encoding, with row 0 at the bottom as textures keep it.</summary>
public static class ImageCodec
{
    /// <summary>Largest width or height accepted from a file (keeps a bad header from taking all memory).</summary>
    public const int MaxDimension = 16384;

    /// <summary>
    /// Most pixels accepted from a file (8192 × 8192, 256 MB decoded): a small, highly compressed
    /// file from outside must not make the decoder take gigabytes.
    /// </summary>
    public const long MaxPixels = 8192L * 8192L;

    /// <summary>
    /// Bad input is reported through the return value and error text, since exceptions raised while
    /// decoding are caught; on failure width and height are 0.
    /// </summary>
    public static bool TryDecode(byte[]? data, out int width, out int height, out Color32[] pixels, out string error)
    {
        width = height = 0;
        pixels = Array.Empty<Color32>();
        if (data == null || data.Length == 0) { error = "no data"; return false; }
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(data, false));
            if (info == null) { error = "not a PNG or JPEG image"; return false; }
            // Both limits are needed: 16384 x 16384 passes the side check but holds 268,435,456
            // pixels, four times MaxPixels.
            if (info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > MaxDimension || info.Value.Height > MaxDimension
                || (long)info.Value.Width * info.Value.Height > MaxPixels)
            {
                error = $"unsupported size {info.Value.Width}x{info.Value.Height}";
                return false;
            }
            var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            width = img.Width;
            height = img.Height;
            pixels = new Color32[width * height];
            var src = img.Data;
            // the file's first row is the top; textures keep the bottom row first
            for (int y = 0; y < height; y++)
            {
                // With height 3 and width 2, y = 0 reads from byte (3 - 1 - 0) * 2 * 4 = 16, the
                // last row in the file.
                int srcRow = (height - 1 - y) * width * 4;
                int dstRow = y * width;
                for (int x = 0; x < width; x++)
                {
                    int s = srcRow + x * 4;
                    pixels[dstRow + x] = new Color32(src[s], src[s + 1], src[s + 2], src[s + 3]);
                }
            }
            error = "";
            return true;
        }
        catch (Exception ex)
        {
            error = ex.Message;
            width = height = 0;
            return false;
        }
    }

    /// <summary>Encodes RGBA pixels (bottom row first) as an 8-bit RGBA PNG.</summary>
    public static byte[] EncodePng(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size");
        // Each scanline takes one filter byte plus four bytes per pixel, so a 2 x 3 image needs (2
        // * 4 + 1) * 3 = 27 bytes.
        var raw = new byte[(width * 4 + 1) * height];
        int o = 0;
        for (int y = height - 1; y >= 0; y--)
        {
            raw[o++] = 0; // filter: none
            var row = pixels.Slice(y * width, width);
            foreach (var p in row) { raw[o++] = p.r; raw[o++] = p.g; raw[o++] = p.b; raw[o++] = p.a; }
        }
        byte[] compressed;
        using (var ms = new MemoryStream())
        {
            // Disposing the ZLibStream writes out its remaining data, so it must close before
            // ToArray; the true argument keeps the memory stream open.
            using (var z = new ZLibStream(ms, CompressionLevel.Fastest, true)) z.Write(raw);
            compressed = ms.ToArray();
        }
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", compressed);
        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, four-letter type, data and CRC, with the numbers big-endian as PNG requires.
    /// The length counts the data alone, while the CRC covers type and data.
    /// </summary>
    static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc32(head[4..], 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    static readonly uint[] crcTable = MakeCrcTable();

    /// <summary>
    /// Each entry is the CRC remainder of one byte value, worked out bit by bit, so Crc32 can
    /// handle a whole byte per lookup.
    /// </summary>
    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Takes and returns the running value without the final inversion, which lets WriteChunk chain
    /// two spans; the caller supplies the starting value and inverts the result.
    /// </summary>
    static uint Crc32(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (var b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
