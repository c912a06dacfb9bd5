using Kestrel;

namespace Stillshot;

/// <summary>One posted message: a callback with its two arguments, the delay and frames still to wait.</summary>
public class tagMessageQueue
{
    public object? wParam;
    public object? lParam;
    /// <summary>Seconds still to wait; counts down by the scaled (or, with <see cref="unscaledDeltaTime"/>, unscaled) frame time.</summary>
    public float delay;
    public Action<object?, object?>? CallBack;
    /// <summary>Frames still to wait once <see cref="delay"/> has run out.</summary>
    public int skip;
    public bool unscaledDeltaTime;

    /// <summary>Due: no delay and no frame left to wait.</summary>
    public bool IsDue => delay <= 0f && skip <= 0;

    public override string ToString() => $"{CallBack?.Method.Name}({wParam}, {lParam}) delay {delay} skip {skip}";
}

/// <summary>
/// The application's queue of timed calls. A message runs in the after-frame step once its delay
/// (seconds) and then its frames to skip have run out; other code posts through <see cref="CMessage"/>.
/// <para>
/// Timing for a message posted during the updates of frame N: delay 0 and skip 0 runs at frame N's
/// step; delay 0 and skip s at frame N + s; a positive delay that runs out in the count-down of frame
/// K runs at K + 1 with skip 0 or 1 and at K + skip with a larger skip. A message that is due when it
/// is posted goes in after the messages that are due and before the first that is not, so it never
/// waits behind a delayed one. Each step runs the messages that were due when it began, in list
/// order; a message posted by a callback waits for the next step.
/// </para>
/// </summary>
public class CMessageQueue : FrameworkBehaviour
{
    [NotCopied] public readonly List<tagMessageQueue> Messages = new();

    readonly List<tagMessageQueue> dispatch = new();

    public tagMessageQueue ON(object? wParam, object? lParam, float delay, Action<object?, object?>? callback, int skip)
    {
        var m = new tagMessageQueue { wParam = wParam, lParam = lParam, delay = delay, CallBack = callback, skip = skip };
        if (m.IsDue)
        {
            Messages.Insert(FirstWaiting(), m);
        }
        else
        {
            Messages.Add(m);
            Sort();
        }
        return m;
    }

    public tagMessageQueue ON(Action<object?, object?>? callback, object? wParam, object? lParam, float delay, int skip)
        => ON(wParam, lParam, delay, callback, skip);

    public void ON(Action<object?, object?>? callback, float delay, int skip) => ON(null, null, delay, callback, skip);

    /// <summary>Posts the record's callback and arguments with the delay and no frame to skip.</summary>
    public void ON(tagCallback? record, float delay)
    {
        if (record == null) return;
        ON(record.wParam, record.lParam, delay, record.CallBack, 0);
    }

    /// <summary>Posts with one frame to skip: with a delay of 0 the message runs at the next frame's step.</summary>
    public tagMessageQueue? Skip(Action<object?, object?>? callback, float delay)
        => callback == null ? null : ON(null, null, delay, callback, 1);

    public tagMessageQueue? Skip(Action<object?, object?>? callback, object? wParam, object? lParam, float delay, int skip)
        => callback == null ? null : ON(wParam, lParam, delay, callback, skip);

    /// <summary>
    /// True when a pending message has an equal callback (same operation on the same object) and, for
    /// each argument given, the very same argument object; an empty argument matches any.
    /// </summary>
    public bool Is(Action<object?, object?>? callback, object? wParam = null, object? lParam = null)
    {
        if (callback == null) return false;
        foreach (var m in Messages)
            if (Matches(m, callback, wParam, lParam)) return true;
        return false;
    }

    /// <summary>
    /// True when a pending message has exactly these two arguments (by identity), whatever its callback.
    /// Two bare <c>null</c> literals pick the callback form: write <c>Is((object?)null, null)</c>.
    /// </summary>
    public bool Is(object? wParam, object? lParam)
    {
        foreach (var m in Messages)
            if (ReferenceEquals(m.wParam, wParam) && ReferenceEquals(m.lParam, lParam)) return true;
        return false;
    }

    /// <summary>Removes every message that <see cref="Is(Action{object?, object?}?, object?, object?)"/> would match.</summary>
    public void Cancel(Action<object?, object?>? callback, object? wParam = null, object? lParam = null)
    {
        if (callback == null) return;
        Messages.RemoveAll(m => Matches(m, callback, wParam, lParam));
    }

    public void Clear()
    {
        Log.Info("Clear");
        Messages.Clear();
    }

    static bool Matches(tagMessageQueue m, Action<object?, object?> callback, object? wParam, object? lParam)
        => Equals(m.CallBack, callback)
           && (wParam == null || ReferenceEquals(m.wParam, wParam))
           && (lParam == null || ReferenceEquals(m.lParam, lParam));

    int FirstWaiting()
    {
        for (int i = 0; i < Messages.Count; i++)
            if (!Messages[i].IsDue) return i;
        return Messages.Count;
    }

    public override void OnAfterFrame()
    {
        Dispatch();
        CountDown();
    }

    void Dispatch()
    {
        // The messages due now, taken before any callback runs: callbacks may post, cancel or clear.
        dispatch.Clear();
        foreach (var m in Messages)
        {
            if (!m.IsDue) break;
            dispatch.Add(m);
        }
        for (int i = 0; i < dispatch.Count; i++)
        {
            var m = dispatch[i];
            // cancelled, cleared or put off again by an earlier callback
            if (!m.IsDue || !Messages.Remove(m)) continue;
            m.CallBack?.Invoke(m.wParam, m.lParam);
        }
        dispatch.Clear();
    }

    void CountDown()
    {
        bool resort = false;
        float scaled = Time.deltaTime;
        foreach (var m in Messages)
        {
            if (m.delay <= 0f) continue;
            if (m.unscaledDeltaTime)
            {
                m.delay -= CUtility.DeltaTime(false);
                resort = true; // unscaled messages move against the scaled ones
            }
            else m.delay -= scaled;
        }
        foreach (var m in Messages)
        {
            if (m.skip <= 0 || m.delay > 0f) continue;
            if (--m.skip == 0) resort = true;
        }
        if (resort) Sort();
    }

    /// <summary>Two exchange passes: by delay, then by frames to skip (equal keys always come out the same way).</summary>
    void Sort()
    {
        var list = Messages;
        int n = list.Count;
        for (int i = 0; i < n - 1; i++)
            for (int j = i + 1; j < n; j++)
                if (list[i].delay > list[j].delay) (list[i], list[j]) = (list[j], list[i]);
        for (int i = 0; i < n - 1; i++)
            for (int j = i + 1; j < n; j++)
                if (list[j].skip < list[i].skip) (list[i], list[j]) = (list[j], list[i]);
    }
}

/// <summary>
/// Class-wide facade over the application's message queue. Does nothing (answers empty or false)
/// without a callback or before the application behaviour exists.
/// </summary>
public static class CMessage
{
    static bool TryQueue(Action<object?, object?>? callback, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out CMessageQueue? queue)
    {
        queue = null;
        return callback != null && TryQueue(out queue);
    }

    static bool TryQueue([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out CMessageQueue? queue)
    {
        queue = null;
        var app = ApplicationBehaviourBase.This;
        if (!EngineObject.IsAlive(app)) return false;
        queue = app.MessageQueue;
        return EngineObject.IsAlive(queue);
    }

    public static tagMessageQueue? ON(Action<object?, object?>? callback, float delay, int skip)
        => TryQueue(callback, out var q) ? q.ON(null, null, delay, callback, skip) : null;

    public static tagMessageQueue? ON(Action<object?, object?>? callback, object? wParam, object? lParam, float delay, int skip)
        => TryQueue(callback, out var q) ? q.ON(wParam, lParam, delay, callback, skip) : null;

    public static tagMessageQueue? Skip(Action<object?, object?>? callback, float delay)
        => TryQueue(callback, out var q) ? q.Skip(callback, delay) : null;

    public static tagMessageQueue? Skip(Action<object?, object?>? callback, object? wParam, object? lParam, float delay, int skip)
        => TryQueue(callback, out var q) ? q.Skip(callback, wParam, lParam, delay, skip) : null;

    public static bool Is(Action<object?, object?>? callback, object? wParam = null, object? lParam = null)
        => TryQueue(callback, out var q) && q.Is(callback, wParam, lParam);

    public static void Cancel(Action<object?, object?>? callback, object? wParam = null, object? lParam = null)
    {
        if (TryQueue(callback, out var q)) q.Cancel(callback, wParam, lParam);
    }

    /// <summary>Empties the queue (no callback to check).</summary>
    public static void Clear()
    {
        if (TryQueue(out var q)) q.Clear();
    }
}
