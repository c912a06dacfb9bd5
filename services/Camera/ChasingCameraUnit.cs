using System.Collections;
using System.Numerics;
using Kestrel;

namespace Quillworks;

/// <summary>The world axes on which a chasing camera follows its target (flags).</summary>
[Flags]
public enum ChaseAxis
{
    X = 1,
    Y = 2,
    Z = 4,
}

/// <summary>One framing of a chasing camera: the pivot's height, the camera's distance behind it, the pivot's angles and the camera's offset.</summary>
[Copied]
public sealed class ChasingCameraUnitValueInfo
{
    public string Name = "";
    public float Height = 2f;
    public float Length = 10f;
    /// <summary>The pivot's Euler angles in degrees.</summary>
    public Vector3 Angles = new(15f, -40f, 0f);
    public Vector3 Offset = Vector3.Zero;

    public ChasingCameraUnitValueInfo() { }

    public ChasingCameraUnitValueInfo(string name, float height, float length, Vector3 angles, Vector3 offset)
    {
        Name = name;
        Height = height;
        Length = length;
        Angles = angles;
        Offset = offset;
    }
}

/// <summary>
/// A camera rig that chases a target. The unit (this object) moves with the target on the chosen
/// axes; its first child, the pivot, sits <see cref="height"/> above it turned by
/// <see cref="angles"/>; the pivot's first child, the camera, sits <see cref="length"/> behind the
/// pivot plus <see cref="offset"/>. Named presets frame the rig at once or blend to a new framing
/// along a curve; the rig can also glide onto a new target and shake. The pose is written after
/// every frame.
/// </summary>
public class ChasingCameraUnit : Behaviour
{
    public float height = 2f;
    public float length = 10f;
    /// <summary>The pivot's local Euler angles in degrees.</summary>
    public Vector3 angles = new(15f, -40f, 0f);
    /// <summary>Added to the camera's local position.</summary>
    public Vector3 offset = Vector3.Zero;
    /// <summary>The blend and glide time used when a call passes 0.</summary>
    public float animTime = 1f;
    /// <summary>The blend and glide curve used when a call passes none (from 0 at the start to 1 at the end).</summary>
    [NotCopied] public AnimationCurve animCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    /// <summary>What the unit follows (may be empty).</summary>
    public Transform? target;
    public ChaseAxis chaseAxis = ChaseAxis.X | ChaseAxis.Y | ChaseAxis.Z;
    /// <summary>The framing presets; the first is applied at creation.</summary>
    public List<ChasingCameraUnitValueInfo> valueInfos = new() { new ChasingCameraUnitValueInfo { Name = "Start" } };

    /// <summary>Preset names to their index in <see cref="valueInfos"/>, built at creation.</summary>
    [NotCopied] public Dictionary<string, ushort> valueInfoDictionary = new();
    /// <summary>The unit's last computed position.</summary>
    [NotCopied] public Vector3 newPos;
    /// <summary>Added to the target's position while the unit glides onto a target.</summary>
    [NotCopied] public Vector3 offsetFromTarget;
    /// <summary>Added to the camera's local position while it shakes.</summary>
    [NotCopied] public Vector3 shakeValue;

    Transform? pivot;
    Transform? cameraTransform;
    Routine? valueRoutine, chaseRoutine, shakeRoutine;

    public float Height { get => height; set => height = value; }
    public float Length { get => length; set => length = value; }
    public Vector3 Angles { get => angles; set => angles = value; }
    public Vector3 Offset { get => offset; set => offset = value; }
    public Transform? Target { get => target; set => target = value; }
    public ChaseAxis ChaseAxis { get => chaseAxis; set => chaseAxis = value; }

    /// <summary>The pivot (the unit's first child); empty when the rig has none.</summary>
    public Transform? Pivot => pivot;
    /// <summary>The camera's transform (the pivot's first child); empty when the rig has none.</summary>
    public Transform? CameraTransform => cameraTransform;

    public override void OnCreate()
    {
        pivot = transform.childCount > 0 ? transform.GetChild(0) : null;
        cameraTransform = pivot != null && pivot.childCount > 0 ? pivot.GetChild(0) : null;
        if (cameraTransform == null) Log.Warning("ChasingCameraUnit: the rig needs a pivot child holding a camera child", this);
        valueInfoDictionary.Clear();
        for (int i = 0; i < valueInfos.Count && i <= ushort.MaxValue; i++)
        {
            var info = valueInfos[i];
            if (info == null) continue;
            if (!valueInfoDictionary.TryAdd(info.Name ?? "", (ushort)i))
                Log.Error($"ChasingCameraUnit: two presets are named \"{info.Name}\"; the first one keeps the name", this);
        }
        Init(transform.position);
        WritePose();
    }

    public override void OnAfterFrame() => WritePose();

    void WritePose()
    {
        if (pivot != null)
        {
            pivot.localPosition = new Vector3(0f, height, 0f);
            pivot.localRotation = MathEx.Euler(angles);
        }
        if (cameraTransform != null) cameraTransform.localPosition = offset + new Vector3(0f, 0f, -length) + shakeValue;
        if (EngineObject.IsAlive(target)) ChangePosition(target.position + offsetFromTarget);
    }

    /// <summary>Puts the unit at the position, ends any glide offset and applies the first preset at once.</summary>
    public void Init(Vector3 position)
    {
        transform.position = position;
        newPos = position;
        offsetFromTarget = Vector3.Zero;
        ChangeValue((ushort)0);
    }

    /// <summary>Moves the unit to the position on the chased axes only; the other coordinates stay.</summary>
    public void ChangePosition(Vector3 position)
    {
        var p = transform.position;
        if ((chaseAxis & ChaseAxis.X) != 0) p.X = position.X;
        if ((chaseAxis & ChaseAxis.Y) != 0) p.Y = position.Y;
        if ((chaseAxis & ChaseAxis.Z) != 0) p.Z = position.Z;
        newPos = p;
        transform.position = p;
    }

    // ---------------- presets ----------------

    /// <summary>The preset of this name; empty (with a log line) when there is none.</summary>
    public ChasingCameraUnitValueInfo? GetValueInfo(string name)
    {
        if (name != null && valueInfoDictionary.TryGetValue(name, out var index) && index < valueInfos.Count) return valueInfos[index];
        Log.Warning("GetValueInfo: key was not found. (" + name + ")", this);
        return null;
    }

    ChasingCameraUnitValueInfo? ByIndex(ushort index)
    {
        if (index < valueInfos.Count && valueInfos[index] != null) return valueInfos[index];
        Log.Warning("ChasingCameraUnit: index was out of range. (" + index + ")", this);
        return null;
    }

    ChasingCameraUnitValueInfo? ByName(string name)
    {
        if (name != null && valueInfoDictionary.TryGetValue(name, out var index) && index < valueInfos.Count) return valueInfos[index];
        Log.Warning("ChasingCameraUnit: key was not found. (" + name + ")", this);
        return null;
    }

    /// <summary>Applies the preset at this index at once (a running blend stops).</summary>
    public void ChangeValue(ushort index) => ChangeValue(ByIndex(index));

    /// <summary>Applies the preset of this name at once (a running blend stops).</summary>
    public void ChangeValue(string name) => ChangeValue(ByName(name));

    /// <summary>Applies the preset at once: a running blend stops, then its four values are copied.</summary>
    public void ChangeValue(ChasingCameraUnitValueInfo? info)
    {
        if (info == null) return;
        this.SafeStopRoutine(ref valueRoutine);
        height = info.Height;
        length = info.Length;
        angles = info.Angles;
        offset = info.Offset;
    }

    public void ChangeValueWithAnim(ushort index, float time = 0f, AnimationCurve? curve = null) => ChangeValueWithAnim(ByIndex(index), time, curve);

    public void ChangeValueWithAnim(string name, float time = 0f, AnimationCurve? curve = null) => ChangeValueWithAnim(ByName(name), time, curve);

    /// <summary>
    /// Blends from the current framing to the preset over <paramref name="time"/> seconds of scaled
    /// time (0: <see cref="animTime"/>) along <paramref name="curve"/> (none: <see cref="animCurve"/>),
    /// from this frame on; a new blend replaces a running one and starts from where it got to.
    /// Angles blend as plain numbers, without wrapping. The last frame lands exactly on the preset.
    /// </summary>
    public void ChangeValueWithAnim(ChasingCameraUnitValueInfo? info, float time = 0f, AnimationCurve? curve = null)
    {
        if (info == null) return;
        this.SafeStartRoutine(ref valueRoutine, ValueRoutine(info, time == 0f ? animTime : time, curve ?? animCurve));
    }

    IEnumerator ValueRoutine(ChasingCameraUnitValueInfo info, float time, AnimationCurve curve)
    {
        float startHeight = height, startLength = length;
        Vector3 startAngles = angles, startOffset = offset;
        float elapsed = 0f;
        while (elapsed < time)
        {
            float t = Progress(curve, elapsed, time);
            height = startHeight + (info.Height - startHeight) * t;
            length = startLength + (info.Length - startLength) * t;
            angles = startAngles + (info.Angles - startAngles) * t;
            offset = startOffset + (info.Offset - startOffset) * t;
            elapsed += Time.deltaTime;
            yield return null;
        }
        height = info.Height;
        length = info.Length;
        angles = info.Angles;
        offset = info.Offset;
        valueRoutine = null;
    }

    static float Progress(AnimationCurve? curve, float elapsed, float time)
    {
        float x = elapsed / time;
        return Math.Clamp(curve != null ? curve.Evaluate(x) : x, 0f, 1f);
    }

    // ---------------- target glide ----------------

    /// <summary>
    /// Makes <paramref name="newTarget"/> the target at once and glides the unit from where it is onto
    /// it over <paramref name="time"/> seconds of scaled time (0: <see cref="animTime"/>) along the
    /// curve, following the target while it moves; then the unit follows the target directly. An
    /// empty target stops following.
    /// </summary>
    public void ChaseTargetWithAnim(Transform? newTarget, float time = 0f, AnimationCurve? curve = null)
    {
        target = newTarget;
        if (!EngineObject.IsAlive(newTarget))
        {
            this.SafeStopRoutine(ref chaseRoutine);
            offsetFromTarget = Vector3.Zero;
            return;
        }
        this.SafeStartRoutine(ref chaseRoutine, ChaseRoutine(newTarget, time == 0f ? animTime : time, curve ?? animCurve));
    }

    IEnumerator ChaseRoutine(Transform chased, float time, AnimationCurve curve)
    {
        var start = transform.position;
        float elapsed = 0f;
        while (elapsed < time && EngineObject.IsAlive(chased))
        {
            float t = Progress(curve, elapsed, time);
            var at = chased.position;
            offsetFromTarget = start + (at - start) * t - at;
            elapsed += Time.deltaTime;
            yield return null;
        }
        offsetFromTarget = Vector3.Zero;
        chaseRoutine = null;
    }

    // ---------------- shake ----------------

    /// <summary>
    /// Shakes the camera for <paramref name="duration"/> seconds (real time when
    /// <paramref name="realTime"/>, else scaled): each frame a random offset inside a sphere whose
    /// radius fades linearly from <paramref name="radius"/> to 0; a new shake replaces a running one.
    /// </summary>
    public void StartShake(float duration, float radius, bool realTime = false)
        => this.SafeStartRoutine(ref shakeRoutine, ShakeRoutine(duration, radius, realTime));

    IEnumerator ShakeRoutine(float duration, float radius, bool realTime)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            shakeValue = Rand.insideUnitSphere * radius * (1f - Math.Clamp(elapsed / duration, 0f, 1f));
            elapsed += realTime ? Time.unscaledDeltaTime : Time.deltaTime;
            yield return null;
        }
        shakeValue = Vector3.Zero;
        shakeRoutine = null;
    }
}
