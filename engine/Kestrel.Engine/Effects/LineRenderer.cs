using System.Numerics;

namespace Kestrel;

/// <summary>One point of a line or trail as the window backend draws it: world position, width and colour.</summary>
public struct LinePoint
{
    public Vector3 position;
    public float width;
    public Color color;
    public LinePoint(Vector3 position, float width, Color color) { this.position = position; this.width = width; this.color = color; }
}

/// <summary>Width and colour settings shared by lines and trails: start at the first point, end at the last.</summary>
internal static class LineStyle
{
    public static float Width(float f, float start, float end, float multiplier, AnimationCurve? curve)
    {
        float w = curve != null && curve.length > 0 ? curve.Evaluate(f) : start + (end - start) * f;
        return MathF.Max(0f, w * multiplier);
    }

    public static Color Colour(float f, Color start, Color end, Gradient? gradient)
        => gradient != null ? gradient.Evaluate(f) : Color.Lerp(start, end, f);
}

/// <summary>
/// A polyline through points set by code (a line from a point to the pointer, an aim guide).
/// The points are in world space, or in the object's space when <see cref="useWorldSpace"/> is
/// off. The window backend draws <see cref="GetPoints"/> as a camera-facing strip.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    public bool useWorldSpace = true;
    /// <summary>Join the last point back to the first.</summary>
    public bool loop;
    public float startWidth = 0.1f, endWidth = 0.1f;
    public float widthMultiplier = 1f;
    /// <summary>Width over 0..1 of the line; replaces the start and end widths when it has keys.</summary>
    public AnimationCurve? widthCurve;
    public Color startColor = Color.white, endColor = Color.white;
    /// <summary>Colour over 0..1 of the line; replaces the start and end colours when set.</summary>
    public Gradient? colorGradient;
    public Material? material;

    [Field] List<Vector3> positions = new();
    LinePoint[] points = Array.Empty<LinePoint>();

    public int positionCount
    {
        get => positions.Count;
        set
        {
            value = Math.Max(0, value);
            if (value < positions.Count) positions.RemoveRange(value, positions.Count - value);
            while (positions.Count < value) positions.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positions.Count)
        {
            Log.Error($"LineRenderer.SetPosition: index {index} is out of range (count {positions.Count})", sceneObject);
            return;
        }
        positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)positions.Count ? positions[index] : Vector3.Zero;

    /// <summary>Replaces every point (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> newPositions)
    {
        positions.Clear();
        foreach (var p in newPositions) positions.Add(p);
    }

    internal override void EngineEnable() => Engine.Current.GetModule<EffectsModule>().Add(this);
    internal override void EngineDisable() => Engine.Current.GetModule<EffectsModule>().Remove(this);

    /// <summary>The points in world space with their widths and colours (the span is reused by the next call).</summary>
    public ReadOnlySpan<LinePoint> GetPoints()
    {
        int n = positions.Count;
        if (points.Length < n) points = new LinePoint[Math.Max(n, points.Length * 2)];
        Matrix4x4 m = useWorldSpace ? Matrix4x4.Identity : transform.localToWorldMatrix;
        for (int i = 0; i < n; i++)
        {
            float f = n > 1 ? i / (float)(n - 1) : 0f;
            var p = useWorldSpace ? positions[i] : Vector3.Transform(positions[i], m);
            points[i] = new LinePoint(p, LineStyle.Width(f, startWidth, endWidth, widthMultiplier, widthCurve), LineStyle.Colour(f, startColor, endColor, colorGradient));
        }
        return new ReadOnlySpan<LinePoint>(points, 0, n);
    }
}

/// <summary>
/// A fading ribbon behind a moving object: while <see cref="emitting"/> it drops a point each
/// time the object has moved <see cref="minVertexDistance"/> since the last one, and each point
/// lives <see cref="time"/> seconds of game time. The first point returned is the oldest (the
/// tail, drawn with the end width and colour); the last is the object's current position (the
/// head, start width and colour).
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    /// <summary>Lifetime of a point in seconds.</summary>
    public float time = 1f;
    public float minVertexDistance = 0.1f;
    public float startWidth = 0.2f, endWidth = 0f;
    public float widthMultiplier = 1f;
    public AnimationCurve? widthCurve;
    public Color startColor = Color.white, endColor = Color.white.WithAlpha(0f);
    public Gradient? colorGradient;
    public bool emitting = true;
    public Material? material;

    struct Stamp { public Vector3 position; public double born; }

    Stamp[] ring = new Stamp[16];
    int head, count;
    double lastNow;
    LinePoint[] points = Array.Empty<LinePoint>();

    /// <summary>Number of dropped points (the live head is not counted).</summary>
    public int positionCount => count;

    /// <summary>The dropped point at an index, oldest first.</summary>
    public Vector3 GetPosition(int index) => (uint)index < (uint)count ? ring[(head + index) % ring.Length].position : Vector3.Zero;

    public void Clear() { head = 0; count = 0; }

    internal override void EngineEnable()
    {
        Clear();
        Engine.Current.GetModule<EffectsModule>().Add(this);
    }

    internal override void EngineDisable() => Engine.Current.GetModule<EffectsModule>().Remove(this);

    internal void Sample(double now)
    {
        lastNow = now;
        float life = MathF.Max(0f, time);
        while (count > 0 && now - ring[head].born >= life)
        {
            head = (head + 1) % ring.Length;
            count--;
        }
        if (!emitting) return;
        var pos = transform.position;
        if (count > 0 && (pos - ring[(head + count - 1) % ring.Length].position).Length() < MathF.Max(0f, minVertexDistance)) return;
        if (count == ring.Length)
        {
            var bigger = new Stamp[ring.Length * 2];
            for (int i = 0; i < count; i++) bigger[i] = ring[(head + i) % ring.Length];
            ring = bigger;
            head = 0;
        }
        ring[(head + count) % ring.Length] = new Stamp { position = pos, born = now };
        count++;
    }

    /// <summary>The trail from tail to head with widths and colours by age (the span is reused by the next call).</summary>
    public ReadOnlySpan<LinePoint> GetPoints()
    {
        var headPos = transform.position;
        // the head is the object itself, unless a point was just dropped there
        bool withHead = emitting && (count == 0 || (headPos - ring[(head + count - 1) % ring.Length].position).LengthSquared() > 1e-12f);
        int n = count + (withHead ? 1 : 0);
        if (points.Length < n) points = new LinePoint[Math.Max(n, points.Length * 2)];
        float life = MathF.Max(1e-6f, time);
        for (int i = 0; i < count; i++)
        {
            var s = ring[(head + i) % ring.Length];
            // f runs 0 at the head to 1 at the tail
            float f = Math.Clamp((float)((lastNow - s.born) / life), 0f, 1f);
            points[i] = new LinePoint(s.position, LineStyle.Width(f, startWidth, endWidth, widthMultiplier, widthCurve), LineStyle.Colour(f, startColor, endColor, colorGradient));
        }
        if (withHead)
            points[count] = new LinePoint(headPos, LineStyle.Width(0f, startWidth, endWidth, widthMultiplier, widthCurve), LineStyle.Colour(0f, startColor, endColor, colorGradient));
        return new ReadOnlySpan<LinePoint>(points, 0, n);
    }
}
