using System.Numerics;

namespace Kestrel;

/// <summary>How an <see cref="AnimationClip"/> moves from one key to the next.</summary>
public enum ClipInterpolation
{
    /// <summary>Straight lines (normalised lerp for rotations).</summary>
    Linear,
    /// <summary>Eased in and out at every key (flat tangents).</summary>
    Smooth,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

/// <summary>A key of a vector channel (position or scale).</summary>
public readonly record struct VectorKey(float time, Vector3 value);

/// <summary>A key of a rotation channel.</summary>
public readonly record struct RotationKey(float time, Quaternion value);

/// <summary>
/// The keyed local position, rotation and scale of one transform of a clip, found by its path
/// under the animated object ("" is the animated object itself; "Arm/Hand" a grandchild).
/// </summary>
public sealed class TransformCurve
{
    internal readonly List<VectorKey> positions = new();
    internal readonly List<RotationKey> rotations = new();
    internal readonly List<VectorKey> scales = new();

    internal TransformCurve(string path) { this.path = path; }

    public string path { get; }
    public IReadOnlyList<VectorKey> positionKeys => positions;
    public IReadOnlyList<RotationKey> rotationKeys => rotations;
    public IReadOnlyList<VectorKey> scaleKeys => scales;

    internal float lastTime
    {
        get
        {
            float t = 0;
            if (positions.Count > 0) t = MathF.Max(t, positions[^1].time);
            if (rotations.Count > 0) t = MathF.Max(t, rotations[^1].time);
            if (scales.Count > 0) t = MathF.Max(t, scales[^1].time);
            return t;
        }
    }

    internal static void Insert<T>(List<T> list, T key, Func<T, float> time)
    {
        float t = time(key);
        int i = 0;
        while (i < list.Count && time(list[i]) < t) i++;
        if (i < list.Count && time(list[i]) == t) list[i] = key;
        else list.Insert(i, key);
    }

    /// <summary>Index of the last key at or before <paramref name="t"/> and the blend factor to the next one.</summary>
    static int Locate<T>(List<T> list, float t, Func<T, float> time, ClipInterpolation mode, out float f)
    {
        f = 0f;
        int n = list.Count;
        if (n == 1 || t <= time(list[0])) return 0;
        if (t >= time(list[n - 1])) return n - 1;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (time(list[mid]) <= t) lo = mid; else hi = mid;
        }
        float t0 = time(list[lo]), t1 = time(list[hi]);
        f = t1 > t0 ? (t - t0) / (t1 - t0) : 0f;
        f = mode switch
        {
            ClipInterpolation.Step => 0f,
            ClipInterpolation.Smooth => f * f * (3f - 2f * f),
            _ => f,
        };
        return lo;
    }

    static readonly Func<VectorKey, float> vTime = k => k.time;
    static readonly Func<RotationKey, float> rTime = k => k.time;

    internal static Vector3 SampleVector(List<VectorKey> keys, float t, ClipInterpolation mode)
    {
        int i = Locate(keys, t, vTime, mode, out float f);
        if (f <= 0f || i + 1 >= keys.Count) return keys[i].value;
        return Vector3.Lerp(keys[i].value, keys[i + 1].value, f);
    }

    internal static Quaternion SampleRotation(List<RotationKey> keys, float t, ClipInterpolation mode)
    {
        int i = Locate(keys, t, rTime, mode, out float f);
        if (f <= 0f || i + 1 >= keys.Count) return keys[i].value;
        return MathEx.Lerp(keys[i].value, keys[i + 1].value, f);
    }
}

/// <summary>
/// An animation authored in code: keyed local position, rotation and scale of named transforms
/// under the animated object. Played by an <see cref="Animator"/> state or by the legacy
/// <see cref="Animation"/> component. A looping clip wraps its time; a clip that does not loop
/// holds its last pose.
/// </summary>
public sealed class AnimationClip : Asset
{
    readonly List<TransformCurve> curves = new();
    float explicitLength = -1f;

    public AnimationClip(string name = "", bool loop = false)
    {
        this.name = name;
        this.loop = loop;
    }

    public bool loop { get; set; }
    public ClipInterpolation interpolation { get; set; } = ClipInterpolation.Linear;

    /// <summary>Length in seconds: the latest key's time unless set explicitly.</summary>
    public float length
    {
        get
        {
            if (explicitLength >= 0f) return explicitLength;
            float t = 0;
            foreach (var c in curves) t = MathF.Max(t, c.lastTime);
            return t;
        }
        set => explicitLength = value >= 0f ? value : -1f;
    }

    public IReadOnlyList<TransformCurve> transformCurves => curves;

    /// <summary>The curve of the transform at <paramref name="path"/>, created when missing.</summary>
    public TransformCurve Curve(string path)
    {
        path ??= "";
        foreach (var c in curves)
            if (c.path == path) return c;
        var made = new TransformCurve(path);
        curves.Add(made);
        return made;
    }

    /// <summary>Keys a local position (a key at the same time is replaced).</summary>
    public AnimationClip AddPositionKey(string path, float time, Vector3 value)
    {
        TransformCurve.Insert(Curve(path).positions, new VectorKey(time, value), k => k.time);
        return this;
    }

    public AnimationClip AddRotationKey(string path, float time, Quaternion value)
    {
        TransformCurve.Insert(Curve(path).rotations, new RotationKey(time, Quaternion.Normalize(value)), k => k.time);
        return this;
    }

    /// <summary>Keys a local rotation given as Euler degrees.</summary>
    public AnimationClip AddEulerKey(string path, float time, Vector3 eulerDegrees) => AddRotationKey(path, time, MathEx.Euler(eulerDegrees));

    public AnimationClip AddScaleKey(string path, float time, Vector3 value)
    {
        TransformCurve.Insert(Curve(path).scales, new VectorKey(time, value), k => k.time);
        return this;
    }

    /// <summary>The clip's local time for a time since it started: wrapped when looping, else clamped.</summary>
    public float WrapTime(float time)
    {
        float len = length;
        if (len <= 0f) return 0f;
        if (time <= 0f) return loop ? MathEx.Repeat(time, len) : 0f;
        if (!loop) return time >= len ? len : time;
        float r = time % len;
        return r < 0 ? r + len : r;
    }

    /// <summary>Poses the transforms under <paramref name="root"/> at <paramref name="time"/> seconds (wrapped by the loop setting).</summary>
    public void SampleAnimation(Transform root, float time)
    {
        var binder = new ClipBinder();
        binder.Apply(this, root, time, 1f);
    }
}

/// <summary>Resolves a clip's paths to transforms once and applies its pose with a weight.</summary>
internal sealed class ClipBinder
{
    readonly Dictionary<AnimationClip, Transform?[]> bindings = new(ReferenceEqualityComparer.Instance);
    Transform? boundRoot;

    public void Clear()
    {
        bindings.Clear();
        boundRoot = null;
    }

    Transform?[] Bind(AnimationClip clip, Transform root)
    {
        if (!ReferenceEquals(root, boundRoot)) { bindings.Clear(); boundRoot = root; }
        var curves = clip.transformCurves;
        if (bindings.TryGetValue(clip, out var b) && b.Length == curves.Count)
        {
            // re-resolve only when a bound transform was destroyed since (a path that found
            // nothing stays unbound rather than being searched every frame)
            bool stale = false;
            for (int i = 0; i < b.Length; i++)
                if (!ReferenceEquals(b[i], null) && !EngineObject.IsAlive(b[i])) { stale = true; break; }
            if (!stale) return b;
        }
        b = new Transform?[curves.Count];
        for (int i = 0; i < b.Length; i++)
        {
            var path = curves[i].path;
            b[i] = path.Length == 0 ? root : root.FindPath(path);
        }
        bindings[clip] = b;
        return b;
    }

    /// <summary>Blends the clip's pose at <paramref name="time"/> into the transforms by <paramref name="weight"/> (1 = replace).</summary>
    public void Apply(AnimationClip clip, Transform root, float time, float weight)
    {
        if (weight <= 0f) return;
        var b = Bind(clip, root);
        float t = clip.WrapTime(time);
        var mode = clip.interpolation;
        var curves = clip.transformCurves;
        for (int i = 0; i < b.Length; i++)
        {
            var tr = b[i];
            if (!EngineObject.IsAlive(tr)) continue;
            var c = curves[i];
            if (c.positions.Count > 0)
            {
                var v = TransformCurve.SampleVector(c.positions, t, mode);
                tr.localPosition = weight >= 1f ? v : Vector3.Lerp(tr.localPosition, v, weight);
            }
            if (c.rotations.Count > 0)
            {
                var q = TransformCurve.SampleRotation(c.rotations, t, mode);
                tr.localRotation = weight >= 1f ? q : MathEx.Lerp(tr.localRotation, q, weight);
            }
            if (c.scales.Count > 0)
            {
                var v = TransformCurve.SampleVector(c.scales, t, mode);
                tr.localScale = weight >= 1f ? v : Vector3.Lerp(tr.localScale, v, weight);
            }
        }
    }
}
