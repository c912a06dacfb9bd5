/*
 * Reads a TrueType font held in a byte array and answers queries about it in font units. The
 * constructor walks the table directory once, checks the sizes it depends on and keeps offsets
 * into the array; later lookups read the bytes on demand. A caller usually turns a code point into
 * a glyph index with GetGlyphIndex, then passes that index to GetHMetrics, GetKerning or
 * GetOutline. GetOutline clears and refills a GlyphOutline supplied by the caller, so an outline
 * must be used before the same object is passed in again.
 */
using System.Buffers.Binary;

namespace Kestrel;

/// <summary>
/// The outline of one glyph in font units: points with on-curve flags, grouped in closed
/// contours. Buffers are reused between glyphs.
/// </summary>
internal sealed class GlyphOutline
{
    /// <summary>
    /// x, y and onCurve are parallel: index i in all three describes one point, and entries from
    /// pointCount on are leftovers. Growth replaces the arrays, so a reference taken before
    /// AddPoint may be stale after it.
    /// </summary>
    public float[] x = new float[256];
    public float[] y = new float[256];
    public bool[] onCurve = new bool[256];
    /// <summary>
    /// Index of the last point of each contour, inclusive. Contours of 4 and 3 points store 3 and
    /// 6, so the second one starts at 3 + 1 = 4.
    /// </summary>
    public int[] contourEnds = new int[32];
    public int pointCount;
    public int contourCount;

    public void Clear() { pointCount = 0; contourCount = 0; }

    public void AddPoint(float px, float py, bool on)
    {
        // The three arrays share one length, so testing x is enough as long as they are resized
        // together.
        if (pointCount == x.Length)
        {
            Array.Resize(ref x, x.Length * 2);
            Array.Resize(ref y, y.Length * 2);
            Array.Resize(ref onCurve, onCurve.Length * 2);
        }
        x[pointCount] = px;
        y[pointCount] = py;
        onCurve[pointCount] = on;
        pointCount++;
    }

    /// <summary>Closes the current contour at the last added point.</summary>
    public void EndContour()
    {
        if (contourCount == contourEnds.Length) Array.Resize(ref contourEnds, contourEnds.Length * 2);
        contourEnds[contourCount++] = pointCount - 1;
    }
}

/// <summary>
/// A reader of TrueType font files (quadratic outlines): the tables head, hhea, hmtx, maxp, cmap
/// (formats 4 and 12), loca, glyf (simple and composite glyphs), name and, when present, kern
/// (format 0). Every read is bounds-checked; a damaged file gives a <see cref="FormatException"/>.
/// </summary>
internal sealed class TrueTypeFont
{
    /// <summary>
    /// Holds the caller's array itself, not a copy; changing the bytes later would invalidate the
    /// offsets found by Parse.
    /// </summary>
    readonly byte[] data;
    /// <summary>
    /// Positions are absolute in data, not relative to a table. kernPairCount stays 0 when no
    /// usable kerning was found, and GetKerning then returns early.
    /// </summary>
    int glyf, glyfLength, loca, hmtx, kernPairs, kernPairCount;
    /// <summary>
    /// -1 means not found. Parse throws unless at least one is set, which lets GetGlyphIndex use
    /// cmap4 without a test when cmap12 is missing.
    /// </summary>
    int cmap4 = -1, cmap12 = -1;
    bool longLoca;

    public int unitsPerEm { get; private set; }
    public int numGlyphs { get; private set; }
    public int ascender { get; private set; }
    public int descender { get; private set; }
    public int lineGap { get; private set; }
    public int numberOfHMetrics { get; private set; }
    public string familyName { get; private set; } = "";
    public string fullName { get; private set; } = "";
    public bool hasKerning => kernPairCount > 0;

    public TrueTypeFont(byte[] bytes)
    {
        data = bytes ?? throw new ArgumentNullException(nameof(bytes));
        Parse();
    }

    // ---------------- bounds-checked big-endian reads ----------------

    void Need(int offset, int length)
    {
        // Subtracting on the right avoids the overflow that offset + length could cause. With 100
        // bytes and length 4, offset 96 passes and 97 throws; a length above 100 makes the right
        // side negative, so it fails for any offset.
        if (offset < 0 || length < 0 || offset > data.Length - length)
            throw new FormatException("TrueType data ends early (offset " + offset + ")");
    }

    ushort U16(int o) { Need(o, 2); return BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(o)); }
    short S16(int o) { Need(o, 2); return BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(o)); }
    uint U32(int o) { Need(o, 4); return BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(o)); }
    byte U8(int o) { Need(o, 1); return data[o]; }
    int Offset32(int o)
    {
        // File offsets are unsigned 32-bit but array indexes are int, so larger values are refused
        // instead of turning negative.
        uint v = U32(o);
        if (v > int.MaxValue) throw new FormatException("TrueType offset out of range");
        return (int)v;
    }

    // ---------------- tables ----------------

    void Parse()
    {
        uint version = U32(0);
        if (version != 0x00010000 && version != 0x74727565) // 1.0 or 'true'
            throw new FormatException(version == 0x4F54544F ? "CFF (OpenType) outlines are not supported; use a TrueType font" : "not a TrueType font");
        int tables = U16(4);
        int head = -1, hhea = -1, maxp = -1, cmap = -1, name = -1, kern = -1, kernLen = 0;
        loca = -1; glyf = -1; hmtx = -1;
        for (int i = 0; i < tables; i++)
        {
            // The directory follows a 12-byte header in 16-byte records: tag, checksum, offset,
            // length. Record 2 starts at 12 + 32 = 44.
            int rec = 12 + i * 16;
            uint tag = U32(rec);
            int off = Offset32(rec + 8);
            int len = Offset32(rec + 12);
            Need(off, len);
            // Tags are four ASCII characters read as one big-endian number. Unlisted tables are
            // ignored, and a repeated tag overwrites the earlier offset.
            switch (tag)
            {
                case 0x68656164: head = off; break; // head
                case 0x68686561: hhea = off; break; // hhea
                case 0x6D617870: maxp = off; break; // maxp
                case 0x636D6170: cmap = off; break; // cmap
                case 0x6C6F6361: loca = off; break; // loca
                case 0x676C7966: glyf = off; glyfLength = len; break; // glyf
                case 0x686D7478: hmtx = off; break; // hmtx
                case 0x6E616D65: name = off; break; // name
                case 0x6B65726E: kern = off; kernLen = len; break; // kern
            }
        }
        if (head < 0 || hhea < 0 || maxp < 0 || cmap < 0 || loca < 0 || glyf < 0 || hmtx < 0)
            throw new FormatException("TrueType font lacks a required table (head, hhea, maxp, cmap, loca, glyf, hmtx)");

        unitsPerEm = U16(head + 18);
        // Besides rejecting bad files, this keeps the value non-zero for callers that divide by it
        // to scale to a text size.
        if (unitsPerEm < 16 || unitsPerEm > 16384) throw new FormatException("TrueType unitsPerEm out of range");
        longLoca = S16(head + 50) != 0;
        numGlyphs = U16(maxp + 4);
        ascender = S16(hhea + 4);
        descender = S16(hhea + 6);
        lineGap = S16(hhea + 8);
        numberOfHMetrics = U16(hhea + 34);
        // At least one full metric must exist, because GetHMetrics takes the advance of later
        // glyphs from the last one.
        if (numberOfHMetrics == 0 || numberOfHMetrics > numGlyphs) throw new FormatException("TrueType hhea metrics count out of range");
        Need(hmtx, numberOfHMetrics * 4);
        // There is one entry more than there are glyphs, since a glyph's length is the next entry
        // minus its own.
        Need(loca, (numGlyphs + 1) * (longLoca ? 4 : 2));

        ParseCmap(cmap);
        if (cmap4 < 0 && cmap12 < 0) throw new FormatException("TrueType font has no Unicode character map (format 4 or 12)");
        if (name >= 0) ParseNames(name);
        if (kern >= 0) ParseKern(kern, kernLen);
    }

    /// <summary>
    /// Keeps the first Unicode subtable of each format. Only their fixed headers are checked here;
    /// the arrays behind them are checked as lookups read them.
    /// </summary>
    void ParseCmap(int cmap)
    {
        int count = U16(cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + Offset32(rec + 4);
            int format = U16(sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12 && cmap12 < 0) { Need(sub, 16); cmap12 = sub; }
            else if (format == 4 && cmap4 < 0) { Need(sub, 14); cmap4 = sub; }
        }
    }

    /// <summary>
    /// Picks the best record for name id 1 (family) and id 4 (full name). Windows US English ranks
    /// 3, other Windows languages 2, platform 0 ranks 1 and Macintosh Roman 0; on a tie the earlier
    /// record stays.
    /// </summary>
    void ParseNames(int table)
    {
        int count = U16(table + 2);
        int strings = table + U16(table + 4);
        string? family = null, full = null;
        int familyRank = -1, fullRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = table + 6 + i * 12;
            int platform = U16(rec), encoding = U16(rec + 2), language = U16(rec + 4), id = U16(rec + 6);
            int len = U16(rec + 8), off = strings + U16(rec + 10);
            if (id != 1 && id != 4) continue;
            // assigned up front: every rewrite of the branches below still compiles
            int rank = -1;
            if (platform == 3 && (encoding == 1 || encoding == 10)) rank = language == 0x409 ? 3 : 2;
            else if (platform == 0) rank = 1;
            else if (platform == 1 && encoding == 0) rank = 0;
            if (rank < 0) continue;
            if ((id == 1 ? familyRank : fullRank) >= rank) continue;
            Need(off, len);
            string s = platform == 1
                ? System.Text.Encoding.Latin1.GetString(data, off, len)
                : System.Text.Encoding.BigEndianUnicode.GetString(data, off, len & ~1);
            if (id == 1) { family = s; familyRank = rank; }
            else { full = s; fullRank = rank; }
        }
        familyName = family ?? "";
        fullName = full ?? familyName;
    }

    void ParseKern(int table, int length)
    {
        // Only the classic (version 0) table with a horizontal format-0 subtable is read.
        if (length < 4 || U16(table) != 0) return;
        int count = U16(table + 2);
        int sub = table + 4;
        for (int i = 0; i < count; i++)
        {
            int subLen = U16(sub + 2);
            int coverage = U16(sub + 4);
            // The high byte of coverage is the format and the low bits are flags, so 0x0001 is a
            // plain horizontal format 0 subtable. The first match is used and the rest are
            // ignored.
            int format = coverage >> 8;
            bool horizontal = (coverage & 1) != 0, minimum = (coverage & 2) != 0, cross = (coverage & 4) != 0;
            if (format == 0 && horizontal && !minimum && !cross)
            {
                int pairs = U16(sub + 6);
                // Pairs start after a 6-byte subtable header and 8 bytes of search fields. Each
                // takes 6 bytes: left glyph, right glyph, signed adjustment.
                Need(sub + 14, pairs * 6);
                kernPairs = sub + 14;
                kernPairCount = pairs;
                return;
            }
            // A length smaller than the subtable's own header cannot be stepped over; a length of
            // 0 would read the same subtable again.
            if (subLen < 6) return;
            sub += subLen;
        }
    }

    // ---------------- lookups ----------------

    /// <summary>The glyph for a Unicode code point; 0 (the missing-glyph box) when the font has none.</summary>
    public int GetGlyphIndex(int codepoint)
    {
        if (codepoint < 0) return 0;
        if (cmap12 >= 0)
        {
            // Binary search over 12-byte groups (first code, last code, first glyph), which relies
            // on the file storing them in ascending order. When this map exists, a miss returns 0
            // without trying format 4.
            int groups = Offset32(cmap12 + 12);
            int lo = 0, hi = groups - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                int g = cmap12 + 16 + mid * 12;
                uint start = U32(g), end = U32(g + 4);
                if ((uint)codepoint < start) hi = mid - 1;
                else if ((uint)codepoint > end) lo = mid + 1;
                else
                {
                    // Glyphs run in step with the codes: in a group starting at code 65 with glyph
                    // 36, code 67 gives 36 + 2 = 38.
                    long glyph = U32(g + 8) + ((uint)codepoint - start);
                    return glyph < numGlyphs ? (int)glyph : 0;
                }
            }
            return 0;
        }
        // Format 4 stores 16-bit codes, so higher code points cannot be in it.
        if (codepoint > 0xFFFF) return 0;
        int segX2 = U16(cmap4 + 6);
        int ends = cmap4 + 14;
        // Four parallel arrays of segX2 bytes follow, with a 2-byte pad after the first. For segX2
        // = 8 they start at 14, 24, 32 and 40 from the subtable.
        int starts = ends + segX2 + 2;
        int deltas = starts + segX2;
        int ranges = deltas + segX2;
        int loS = 0, hiS = segX2 / 2 - 1;
        while (loS <= hiS)
        {
            int mid = (loS + hiS) >> 1;
            int end = U16(ends + mid * 2);
            int start = U16(starts + mid * 2);
            if (codepoint > end) { loS = mid + 1; continue; }
            if (codepoint < start) { hiS = mid - 1; continue; }
            int delta = S16(deltas + mid * 2);
            int rangeOffsetAt = ranges + mid * 2;
            int rangeOffset = U16(rangeOffsetAt);
            int glyph;
            // The sum is taken modulo 65536, which the mask does: code 65 with delta -29 gives
            // glyph 36.
            if (rangeOffset == 0) glyph = (codepoint + delta) & 0xFFFF;
            else
            {
                // The range offset counts bytes from the place it is stored, so its own address is
                // the base. The 16-bit entry found there is the glyph before the delta is added.
                int at = rangeOffsetAt + rangeOffset + (codepoint - start) * 2;
                glyph = U16(at);
                // A stored 0 means the glyph is missing and must stay 0, so it gets no delta.
                if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
            }
            return glyph < numGlyphs ? glyph : 0;
        }
        return 0;
    }

    /// <summary>Advance width and left side bearing of a glyph in font units.</summary>
    public void GetHMetrics(int glyph, out int advance, out int leftBearing)
    {
        if ((uint)glyph >= (uint)numGlyphs) glyph = 0;
        if (glyph < numberOfHMetrics)
        {
            advance = U16(hmtx + glyph * 4);
            leftBearing = S16(hmtx + glyph * 4 + 2);
        }
        else
        {
            // Glyphs past the full metrics share the last advance and have just a 2-byte bearing
            // in the array that follows. With 3 full metrics, the bearing of glyph 5 is at 3 * 4 +
            // 2 * 2 = 16 from hmtx.
            advance = U16(hmtx + (numberOfHMetrics - 1) * 4);
            int at = hmtx + numberOfHMetrics * 4 + (glyph - numberOfHMetrics) * 2;
            // A bearing past the end of the data reads as 0 instead of throwing.
            leftBearing = at + 2 <= data.Length ? S16(at) : 0;
        }
    }

    /// <summary>Horizontal kerning between two glyphs in font units (0 without a kern table).</summary>
    public int GetKerning(int left, int right)
    {
        if (kernPairCount == 0) return 0;
        // The key has the same layout as the first four bytes of a pair, so one comparison orders
        // by left glyph, then right. Left 3 and right 5 give 0x00030005. The search needs the
        // pairs sorted by this key.
        uint key = ((uint)left << 16) | (uint)right;
        int lo = 0, hi = kernPairCount - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int p = kernPairs + mid * 6;
            uint k = U32(p);
            if (k < key) lo = mid + 1;
            else if (k > key) hi = mid - 1;
            else return S16(p + 4);
        }
        return 0;
    }

    /// <summary>
    /// Returns the glyph's absolute position in data, or -1 when it has no outline.
    /// </summary>
    int GlyphOffset(int glyph, out int length)
    {
        int a, b;
        if (longLoca) { a = Offset32(loca + glyph * 4); b = Offset32(loca + glyph * 4 + 4); }
        else { a = U16(loca + glyph * 2) * 2; b = U16(loca + glyph * 2 + 2) * 2; }
        length = b - a;
        if (length <= 0) return -1;
        if (a > glyfLength - length) throw new FormatException("TrueType glyph outside the glyf table");
        return glyf + a;
    }

    /// <summary>Appends the glyph's outline (composite glyphs resolved) to <paramref name="outline"/>.</summary>
    public void GetOutline(int glyph, GlyphOutline outline)
    {
        outline.Clear();
        if ((uint)glyph >= (uint)numGlyphs) glyph = 0;
        // Starts from the identity transform. The six numbers map a point as x' = a*x + c*y + e
        // and y' = b*x + d*y + f.
        AppendGlyph(glyph, outline, 1, 0, 0, 1, 0, 0, 0);
    }

    void AppendGlyph(int glyph, GlyphOutline o, float a, float b, float c, float d, float e, float f, int depth)
    {
        // The limit also ends the recursion when a composite contains itself, directly or through
        // others.
        if (depth > 8) throw new FormatException("TrueType composite glyphs nest too deeply");
        int at = GlyphOffset(glyph, out _);
        if (at < 0) return; // empty glyph (a space)
        // A negative contour count marks a composite glyph.
        int contours = S16(at);
        if (contours >= 0) AppendSimple(at, contours, o, a, b, c, d, e, f);
        else AppendComposite(at, o, a, b, c, d, e, f, depth);
    }

    void AppendSimple(int at, int contours, GlyphOutline o, float a, float b, float c, float d, float e, float f)
    {
        if (contours == 0) return;
        // Skips the 10-byte glyph header: the contour count and four bounding box values.
        int endsAt = at + 10;
        // The last contour's end is the index of the last point, so one more is the point count;
        // the file does not store it separately.
        int points = U16(endsAt + (contours - 1) * 2) + 1;
        int instructionLength = U16(endsAt + contours * 2);
        int p = endsAt + contours * 2 + 2 + instructionLength;
        // Small glyphs use the stack to avoid allocating. This method does not recurse, so these
        // buffers do not pile up in nested composites.
        Span<byte> flags = points <= 1024 ? stackalloc byte[points] : new byte[points];
        for (int i = 0; i < points;)
        {
            byte fl = U8(p++);
            flags[i++] = fl;
            // Bit 8 says a repeat count follows: a flag with count 3 covers 4 points. The loop
            // also stops at the point count, so a long run cannot write past the buffer.
            if ((fl & 8) != 0)
            {
                int repeat = U8(p++);
                for (int r = 0; r < repeat && i < points; r++) flags[i++] = fl;
            }
        }
        // The file stores all x values before the first y, so x must be fully decoded and kept
        // before points can be added.
        Span<short> xs = points <= 1024 ? stackalloc short[points] : new short[points];
        int v = 0;
        for (int i = 0; i < points; i++)
        {
            byte fl = flags[i];
            // Coordinates are differences from the previous point. Bit 2 means one unsigned byte,
            // with bit 16 as its sign (set is plus). Without bit 2, bit 16 set means no change and
            // no bytes, and clear means a signed 16-bit difference.
            if ((fl & 2) != 0) { int dx = U8(p++); v += (fl & 16) != 0 ? dx : -dx; }
            else if ((fl & 16) == 0) { v += S16(p); p += 2; }
            xs[i] = (short)v;
        }
        v = 0;
        int contour = 0;
        int nextEnd = U16(endsAt);
        for (int i = 0; i < points; i++)
        {
            byte fl = flags[i];
            // The same scheme for y, with bit 4 for the one-byte form and bit 32 for the sign or
            // no change.
            if ((fl & 4) != 0) { int dy = U8(p++); v += (fl & 32) != 0 ? dy : -dy; }
            else if ((fl & 32) == 0) { v += S16(p); p += 2; }
            float x = xs[i], y = v;
            o.AddPoint(a * x + c * y + e, b * x + d * y + f, (fl & 1) != 0);
            if (i == nextEnd)
            {
                o.EndContour();
                contour++;
                if (contour < contours)
                {
                    int end = U16(endsAt + contour * 2);
                    if (end < nextEnd) throw new FormatException("TrueType contour ends out of order");
                    nextEnd = end;
                }
            }
        }
    }

    void AppendComposite(int at, GlyphOutline o, float a, float b, float c, float d, float e, float f, int depth)
    {
        int p = at + 10;
        while (true)
        {
            int flags = U16(p);
            int child = U16(p + 2);
            p += 4;
            int arg1, arg2;
            if ((flags & 1) != 0) // ARG_1_AND_2_ARE_WORDS
            {
                // Offsets are signed but point numbers are not, so bit 2 decides how the same
                // bytes are read.
                if ((flags & 2) != 0) { arg1 = S16(p); arg2 = S16(p + 2); }
                else { arg1 = U16(p); arg2 = U16(p + 2); }
                p += 4;
            }
            else
            {
                if ((flags & 2) != 0) { arg1 = (sbyte)U8(p); arg2 = (sbyte)U8(p + 1); }
                else { arg1 = U8(p); arg2 = U8(p + 1); }
                p += 2;
            }
            float ca = 1, cb = 0, cc = 0, cd = 1;
            if ((flags & 8) != 0) { ca = cd = F2Dot14(p); p += 2; } // WE_HAVE_A_SCALE
            else if ((flags & 0x40) != 0) { ca = F2Dot14(p); cd = F2Dot14(p + 2); p += 4; } // X_AND_Y_SCALE
            else if ((flags & 0x80) != 0) { ca = F2Dot14(p); cb = F2Dot14(p + 2); cc = F2Dot14(p + 4); cd = F2Dot14(p + 6); p += 8; } // TWO_BY_TWO

            // Marks where this component's points begin, so that point matching below can move
            // them without touching earlier ones.
            int before = o.pointCount;
            float ce, cf;
            if ((flags & 2) != 0) { ce = arg1; cf = arg2; } // ARGS_ARE_XY_VALUES
            else { ce = 0; cf = 0; }
            // the component's transform composed with the parent's: child → this glyph → parent
            float na = ca * a + cb * c, nb = ca * b + cb * d;
            float nc = cc * a + cd * c, nd = cc * b + cd * d;
            float ne = ce * a + cf * c + e, nf = ce * b + cf * d + f;
            AppendGlyph(child, o, na, nb, nc, nd, ne, nf, depth + 1);
            if ((flags & 2) == 0)
            {
                // point matching: move the component so that its point arg2 lands on the earlier point arg1
                int parentPoint = arg1, childPoint = before + arg2;
                // arg2 counts from the component's first point. Both points are already
                // transformed, so the difference can be added directly; an index out of range
                // leaves the component where it is.
                if (parentPoint < before && childPoint < o.pointCount)
                {
                    float dx = o.x[parentPoint] - o.x[childPoint], dy = o.y[parentPoint] - o.y[childPoint];
                    for (int i = before; i < o.pointCount; i++) { o.x[i] += dx; o.y[i] += dy; }
                }
            }
            if ((flags & 0x20) == 0) break; // MORE_COMPONENTS
        }
    }

    /// <summary>
    /// Signed fixed point with 14 fraction bits: 0x4000 is 1, 0x2000 is 0.5 and 0xC000 is -1.
    /// </summary>
    float F2Dot14(int o) => S16(o) / 16384f;
}
