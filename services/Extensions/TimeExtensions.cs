using Kestrel;

namespace Quillworks;

/// <summary>
/// One wait object per distinct duration, so routines that pause for the same length again and
/// again allocate nothing after the first time. Entries are never removed: callers use a small
/// set of fixed durations.
/// </summary>
public static class TimeExtensions
{
    /// <summary>Durations are the same key only when they are equal as 32-bit floats.</summary>
    public sealed class FloatComparer : IEqualityComparer<float>
    {
        public static readonly FloatComparer Instance = new();
        public bool Equals(float x, float y) => x.Equals(y);
        public int GetHashCode(float obj) => obj.GetHashCode();
    }

    static readonly Dictionary<float, Kestrel.WaitSeconds> timeInterval = new(100, FloatComparer.Instance);
    static readonly Dictionary<float, Kestrel.WaitSecondsRealtime> realTimeInterval = new(100, FloatComparer.Instance);

    /// <summary>The scaled-time wait for exactly this many seconds (made on the first request).</summary>
    public static Kestrel.WaitSeconds WaitSeconds(float seconds)
    {
        if (!timeInterval.TryGetValue(seconds, out var wait))
        {
            wait = new Kestrel.WaitSeconds(seconds);
            timeInterval[seconds] = wait;
        }
        return wait;
    }

    /// <summary>The real-time wait for exactly this many seconds (made on the first request).</summary>
    public static Kestrel.WaitSecondsRealtime WaitSecondsRealtime(float seconds)
    {
        if (!realTimeInterval.TryGetValue(seconds, out var wait))
        {
            wait = new Kestrel.WaitSecondsRealtime(seconds);
            realTimeInterval[seconds] = wait;
        }
        return wait;
    }

    /// <summary>The shared wait for the end of the current frame.</summary>
    public static Kestrel.WaitEndOfFrame WaitEndOfFrame => Kestrel.WaitEndOfFrame.Instance;

    /// <summary>The shared wait for the next physics step.</summary>
    public static Kestrel.WaitPhysicsStep WaitPhysicsStep => Kestrel.WaitPhysicsStep.Instance;

    /// <summary>The wait for a delay on the chosen clock.</summary>
    internal static Wait Delay(float seconds, bool useRealTime) => useRealTime ? WaitSecondsRealtime(seconds) : WaitSeconds(seconds);
}
