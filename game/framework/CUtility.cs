using System.Globalization;
using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// The framework's class-wide utilities: text, numbers, random values, colours and frame time.
/// Every operation accepts empty arguments and answers a neutral value instead of failing.
/// </summary>
public static partial class CUtility
{
    // ---------------- text ----------------

    public static bool IsText(string? s) => !string.IsNullOrEmpty(s);

    /// <summary>True when the text is a 32-bit integer in the current culture (white space and one leading sign allowed).</summary>
    public static bool IsInt(string? s)
        => IsText(s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out _);

    /// <summary>
    /// True for an integer, or for text of digits, points and minus signs only, with at most one point
    /// and its first minus sign (if any) in front. Such text need not parse (for example "-" or "1-2-"
    /// with a leading sign); callers parse with <see cref="ParseFloat"/>.
    /// </summary>
    public static bool IsNumber(string? s)
    {
        if (!IsText(s)) return false;
        if (IsInt(s)) return true;
        int points = 0;
        foreach (char c in s!)
        {
            if (c == '.') points++;
            else if (c != '-' && (c < '0' || c > '9')) return false;
        }
        if (points > 1) return false;
        int minus = s.IndexOf('-');
        return minus <= 0;
    }

    /// <summary>A number written with a point (culture-independent); 0 when the text does not parse.</summary>
    public static float ParseFloat(string? s)
        => IsText(s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;

    /// <summary>The text with "0" put in front until it is <paramref name="width"/> long.</summary>
    public static string PadZero(string? s, int width)
    {
        s ??= "";
        return s.Length >= width ? s : new string('0', width - s.Length) + s;
    }

    /// <summary>The decimal text of <paramref name="n"/> padded with zeros; the sign counts as text (-5, 3 → "0-5").</summary>
    public static string PadZero(int n, int width) => PadZero(n.ToString(CultureInfo.InvariantCulture), width);

    /// <summary>The value rounded down, padded with zeros.</summary>
    public static string PadZero(float v, int width) => PadZero((int)MathF.Floor(v), width);

    /// <summary>The text with "," between groups of <paramref name="group"/> units counted from the right.</summary>
    public static string? Comma(string? digits, int group)
    {
        if (digits == null) return null;
        if (group < 1) return digits;
        string rest = digits;
        string? tail = null;
        while (group < rest.Length)
        {
            string piece = rest[^group..];
            tail = tail == null ? piece : piece + "," + tail;
            rest = rest[..^group];
        }
        return tail == null ? rest : rest + "," + tail;
    }

    /// <summary>Digits in groups of three with "-" in front of a negative value (1234567 → "1,234,567").</summary>
    public static string Comma(int n) => Comma((long)n);

    /// <summary>As <see cref="Comma(int)"/> for 64-bit values (the magnitude is taken without overflow).</summary>
    public static string Comma(long n)
    {
        string digits = n < 0
            ? ((ulong)(-(n + 1)) + 1UL).ToString(CultureInfo.InvariantCulture)
            : n.ToString(CultureInfo.InvariantCulture);
        return (n < 0 ? "-" : "") + Comma(digits, 3);
    }

    /// <summary>
    /// The integer part in groups of three; below 100 in magnitude, followed by "." and the two-digit
    /// hundredths (rounded half to even, carried into the integer part) unless they are 0.
    /// </summary>
    public static string Comma(float v)
    {
        if (!float.IsFinite(v)) return v.ToString(CultureInfo.InvariantCulture);
        double magnitude = Math.Abs((double)v);
        string sign = v < 0 ? "-" : "";
        if (v == 0f || magnitude >= 100.0)
            return sign + Comma(Math.Truncate(magnitude).ToString("0", CultureInfo.InvariantCulture), 3);
        long hundredths = (long)Math.Round(magnitude * 100.0, MidpointRounding.ToEven);
        if (hundredths == 0) return "0";
        long whole = hundredths / 100, cents = hundredths % 100;
        string text = Comma(whole.ToString(CultureInfo.InvariantCulture), 3)!;
        if (cents != 0) text += "." + cents.ToString("00", CultureInfo.InvariantCulture);
        return sign + text;
    }

    /// <summary>The object's text form in groups of three; missing for a missing object.</summary>
    public static string? Comma(object? o) => o == null ? null : Comma(o.ToString(), 3);

    /// <summary>The part after the last "/" or "\"; missing for empty text.</summary>
    public static string? GetFileName(string? path)
    {
        if (!IsText(path)) return null;
        string p = path!.Replace('\\', '/');
        int slash = p.LastIndexOf('/');
        return slash < 0 ? p : p[(slash + 1)..];
    }

    /// <summary>The path without its file name; the trailing separator stays.</summary>
    public static string? GetDirectory(string? path)
    {
        if (!IsText(path)) return null;
        return path![..(path!.Length - GetFileName(path)!.Length)];
    }

    /// <summary>The lower-case text after the last point (before any "?" query).</summary>
    public static string? GetExtension(string? path)
    {
        if (!IsText(path)) return null;
        string p = path!;
        int query = p.IndexOf('?');
        if (query >= 0) p = p[..query];
        int point = p.LastIndexOf('.');
        return (point < 0 ? p : p[(point + 1)..]).ToLowerInvariant();
    }

    public static string? GetFileNameWithoutExtension(string? path)
    {
        if (!IsText(path)) return null;
        string name = GetFileName(path)!;
        int point = name.LastIndexOf('.');
        return point < 0 ? name : name[..point];
    }

    /// <summary>Creates the directory and every missing one on the way ("file://" and "\" are accepted).</summary>
    public static void CreateDirectory(string? path)
    {
        if (!IsText(path)) return;
        string p = path!.Replace("file://", "").Replace('\\', '/');
        if (p.Length == 0) return;
        try { Directory.CreateDirectory(p); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"CreateDirectory {p}: {ex.Message}");
        }
    }

    /// <summary>1–9 for "1"–"9", 10–15 for "A"–"F" (upper case only); 0 for anything else.</summary>
    public static int HexDigit(string? c)
    {
        if (c == null || c.Length != 1) return 0;
        char ch = c[0];
        if (ch >= '1' && ch <= '9') return ch - '0';
        if (ch >= 'A' && ch <= 'F') return ch - 'A' + 10;
        return 0;
    }

    /// <summary>The first two units as a hexadecimal byte (later units are ignored).</summary>
    public static int HexToInt(string? s)
    {
        if (!IsText(s)) return 0;
        if (s!.Length == 1) return HexDigit(s);
        return HexDigit(s[..1]) * 16 + HexDigit(s.Substring(1, 1));
    }

    /// <summary>A colour from "RRGGBB" text (upper-case digits) with the given alpha; missing pairs read as 0.</summary>
    public static Color Color(string? hex, float alpha)
    {
        if (!IsText(hex)) return new Color(0, 0, 0, 0);
        if (hex!.Length < 2) return new Color(0, 0, 0, alpha);
        float r = HexToInt(hex[..2]) / 255f;
        float g = hex.Length > 3 ? HexToInt(hex.Substring(2, 2)) / 255f : 0f;
        float b = hex.Length >= 6 ? HexToInt(hex.Substring(4, 2)) / 255f : 0f;
        return new Color(r, g, b, alpha);
    }

    /// <summary>The colour with its alpha replaced (raised to 0 when below).</summary>
    public static Color Color(Color c, float alpha) => new(c.r, c.g, c.b, MathF.Max(alpha, 0f));

    // ---------------- numbers ----------------

    public static float Divide(float a, float b) => b == 0f ? 0f : a / b;
    public static double Divide(double a, double b) => b == 0.0 ? 0.0 : a / b;

    /// <summary>
    /// The angle of the line from the first point to the second, in radians in 0..2π: a second point
    /// to the right gives π, to the left 0, above π/2, below 3π/2; 0 for equal points.
    /// </summary>
    public static float Angle(float x1, float y1, float x2, float y2)
    {
        if (x1 == x2 && y1 == y2) return 0f;
        float dx = x2 - x1, dy = y2 - y1;
        float length = (float)Math.Sqrt((double)dx * dx + (double)dy * dy);
        if (length == 0f) return 0f;
        float a = MathF.Acos(Math.Clamp(dx / length, -1f, 1f));
        return dy < 0f ? 6.2831855f - (3.1415927f - a) : 3.1415927f - a;
    }

    public static float Angle(Vector2 a, Vector2 b) => Angle(a.X, a.Y, b.X, b.Y);

    public static float Clamp(float bound1, float bound2, float v) => Math.Clamp(v, MathF.Min(bound1, bound2), MathF.Max(bound1, bound2));
    public static int Clamp(int bound1, int bound2, int v) => Math.Clamp(v, Math.Min(bound1, bound2), Math.Max(bound1, bound2));

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>The game's easing curve: sin(π/2 · progress^power), kept within 0..1.</summary>
    public static float Ease(float progress, float power)
        => Math.Clamp(MathF.Sin(MathF.PI * 0.5f * MathF.Pow(progress, power)), 0f, 1f);

    public static bool Between(float v, float bound1, float bound2) => v >= MathF.Min(bound1, bound2) && v <= MathF.Max(bound1, bound2);

    /// <summary>The cubic Hermite curve from p0 (tangent m0) to p1 (tangent m1); exact at t = 0 and 1.</summary>
    public static float Hermite(float p0, float m0, float p1, float m1, float t)
    {
        if (t == 0f) return p0;
        if (t == 1f) return p1;
        float t2 = t * t, t3 = t2 * t;
        return p0 + m0 * t + (3f * p1 - 3f * p0 - 2f * m0 - m1) * t2 + (2f * p0 - 2f * p1 + m0 + m1) * t3;
    }

    public static Vector2 Hermite(Vector2 p0, Vector2 m0, Vector2 p1, Vector2 m1, float t)
        => new(Hermite(p0.X, m0.X, p1.X, m1.X, t), Hermite(p0.Y, m0.Y, p1.Y, m1.Y, t));

    public static Vector3 Hermite(Vector3 p0, Vector3 m0, Vector3 p1, Vector3 m1, float t)
        => new(Hermite(p0.X, m0.X, p1.X, m1.X, t), Hermite(p0.Y, m0.Y, p1.Y, m1.Y, t), Hermite(p0.Z, m0.Z, p1.Z, m1.Z, t));

    public static bool ToBool(int n) => n != 0;
    public static int ToInt(bool b) => b ? 1 : 0;

    /// <summary>The one-bit mask of a layer index; 0 for an index outside 0..31 (a missing layer is -1).</summary>
    public static int ToMask(int layer) => layer is >= 0 and < 32 ? 1 << layer : 0;

    // ---------------- random values (the engine's generator) ----------------

    /// <summary>A float between the smaller and the larger bound, both included.</summary>
    public static float Random(float a, float b) => Rand.Range(MathF.Min(a, b), MathF.Max(a, b));

    public static float Random(Vector2 range) => Random(range.X, range.Y);

    /// <summary>True with the given percent chance (0 never, 100 always).</summary>
    public static bool Random(int percent) => Rand.Range(0, 100) < percent;

    public static bool Random(float percent) => Random((int)percent);

    /// <summary>An integer from a to b, both included (a when b is below a).</summary>
    public static int Random(int a, int b)
    {
        if (b < int.MaxValue) return Rand.Range(a, b + 1);
        if (a > int.MinValue) return Rand.Range(a - 1, b) + 1;
        return (int)Engine.Current.Random.NextUInt();
    }

    public static int RandomInt(Vector2 range) => Random((int)range.X, (int)range.Y);

    /// <summary>A float between the bounds, negated half of the time.</summary>
    public static float RandomSigned(float bound1, float bound2)
    {
        float v = Random(bound1, bound2);
        return Rand.Range(0, 100) < 50 ? -v : v;
    }

    public static float RandomSigned(float bound) => RandomSigned(0f, bound);

    /// <summary>Vibrates the device for that many milliseconds (no setting is read here).</summary>
    public static void Vibrate(long milliseconds) => AndroidVibrator.Vibrate(milliseconds);

    // ---------------- frame time ----------------

    public const float FineStep = 1f / 60f;
    public const float CoarseStep = 1f / 30f;

    /// <summary>The unscaled frame time capped at 1/60 s (fine) or 1/30 s.</summary>
    public static float DeltaTime(bool fine) => CapDeltaTime(Time.unscaledDeltaTime, fine);

    /// <summary>The unscaled physics-step time with the same caps.</summary>
    public static float FixedDeltaTime(bool fine) => CapDeltaTime(Time.fixedUnscaledDeltaTime, fine);

    public static float CapDeltaTime(float step, bool fine) => MathF.Min(step, fine ? FineStep : CoarseStep);

    /// <summary>Game time at which <see cref="FrameFactor"/> last computed its value.</summary>
    public static float fLastFrameTime;
    /// <summary>That value.</summary>
    public static float fFrameFactor;
    static TimeState? frameFactorClock;

    /// <summary>Forgets the last value and the time it was computed at.</summary>
    internal static void ResetFrameFactor()
    {
        frameFactorClock = null;
        fLastFrameTime = 0f;
        fFrameFactor = 0f;
    }

    /// <summary>
    /// The part of a target frame that the last frame took, at most 1. Computed once per distinct game
    /// time (later calls in the frame, whatever they ask, get the first value; at time scale 0 the last
    /// value stands). A target frame rate of -1 (or any value below 1) counts as 60.
    /// </summary>
    public static float FrameFactor(bool unscaled)
    {
        var clock = Engine.Current.Time;
        if (!ReferenceEquals(clock, frameFactorClock))
        {
            // a new engine starts its clock at 0 again
            ResetFrameFactor();
            frameFactorClock = clock;
        }
        float now = Time.time;
        if (now > fLastFrameTime)
        {
            int rate = Time.targetFrameRate;
            if (rate < 1) rate = 60;
            float d = unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
            fFrameFactor = d / (1f / rate);
            fLastFrameTime = now;
        }
        return MathF.Min(fFrameFactor, 1f);
    }
}
