using System.Collections;

namespace Kestrel;

/// <summary>
/// Base of the objects a routine can yield. Wait objects are immutable: one instance may be
/// yielded by many routines at once (the waiting state lives in the routine).
/// Yielding <c>null</c> (or any other value) waits for the next frame; yielding an
/// <see cref="IEnumerator"/> runs it as a nested routine and resumes after it ends.
/// </summary>
public abstract class Wait { }

/// <summary>Resumes in the next frame's routine pass.</summary>
public sealed class WaitNextFrame : Wait
{
    public static readonly WaitNextFrame Instance = new();
}

/// <summary>Resumes once this many seconds of scaled game time have passed (never at time scale 0 for a positive span).</summary>
public sealed class WaitSeconds : Wait
{
    public readonly float seconds;
    public WaitSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Resumes once this many seconds of real time have passed.</summary>
public sealed class WaitSecondsRealtime : Wait
{
    public readonly float seconds;
    public WaitSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Resumes at the end of the frame, after drawing and the GUI pass.</summary>
public sealed class WaitEndOfFrame : Wait
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitPhysicsStep : Wait
{
    public static readonly WaitPhysicsStep Instance = new();
}

/// <summary>Resumes in the first routine pass in which the condition holds.</summary>
public sealed class WaitUntil : Wait
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
}

/// <summary>Resumes in the first routine pass in which the condition no longer holds.</summary>
public sealed class WaitWhile : Wait
{
    public readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) { this.condition = condition; }
}

/// <summary>
/// An operation that finishes in a later frame (a scene load, a web request). Routines can yield
/// it to wait until it is done.
/// </summary>
public class AsyncOperation : Wait
{
    bool _isDone;
    Action<AsyncOperation>? _completed;

    public bool isDone => _isDone;
    public float progress { get; protected set; }

    /// <summary>Called once when the operation finishes (at once when added to a finished one).</summary>
    public event Action<AsyncOperation> completed
    {
        add { if (_isDone) Invoke(value); else _completed += value; }
        remove { _completed -= value; }
    }

    protected internal void Complete()
    {
        if (_isDone) return;
        _isDone = true;
        progress = 1f;
        var c = _completed;
        _completed = null;
        if (c != null) Invoke(c);
    }

    void Invoke(Action<AsyncOperation> a)
    {
        try { a(this); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}

/// <summary>A running routine: a C# iterator started on, and owned by, one behaviour.</summary>
public sealed class Routine : Wait
{
    internal readonly Behaviour owner;
    readonly Stack<IEnumerator> stack = new();
    internal bool finished;
    internal WaitKind kind;
    internal double wakeAt;
    internal int yieldFrame;
    internal int yieldPass;
    internal object? waitTarget;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    /// <summary>True once the routine has run to its end, failed or was stopped.</summary>
    public bool isFinished => finished;

    internal void Stop()
    {
        finished = true;
        stack.Clear();
        owner.routines?.Remove(this);
    }

    /// <summary>Advances the routine to its next wait; returns false when it has ended.</summary>
    internal bool Step(Engine engine)
    {
        while (true)
        {
            if (finished || stack.Count == 0) { Finish(); return false; }
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex, owner);
                Finish();
                return false;
            }
            if (finished) return false; // stopped from inside its own body
            if (!more)
            {
                stack.Pop();
                if (stack.Count == 0) { Finish(); return false; }
                continue; // the parent resumes at once after a nested routine ends
            }
            var y = top.Current;
            if (y is IEnumerator nested && y is not Wait)
            {
                stack.Push(nested);
                continue;
            }
            Classify(engine, y);
            return true;
        }
    }

    void Finish()
    {
        finished = true;
        owner.routines?.Remove(this);
    }

    void Classify(Engine engine, object? y)
    {
        var time = engine.Time;
        yieldFrame = time.frameCount;
        waitTarget = null;
        switch (y)
        {
            case WaitSeconds ws:
                kind = WaitKind.Scaled;
                wakeAt = time.timeAsDouble + ws.seconds;
                break;
            case WaitSecondsRealtime wr:
                kind = WaitKind.Realtime;
                wakeAt = time.realtimeAsDouble + wr.seconds;
                break;
            case WaitEndOfFrame:
                kind = WaitKind.EndOfFrame;
                break;
            case WaitPhysicsStep:
                kind = WaitKind.Physics;
                break;
            case AsyncOperation op:
                kind = WaitKind.Operation;
                waitTarget = op;
                break;
            case Routine r:
                kind = WaitKind.Routine;
                waitTarget = r;
                break;
            case WaitUntil wu:
                kind = WaitKind.Until;
                waitTarget = wu.condition;
                break;
            case WaitWhile ww:
                kind = WaitKind.While;
                waitTarget = ww.condition;
                break;
            default:
                kind = WaitKind.NextFrame;
                break;
        }
    }
}

internal enum WaitKind { NextFrame, Scaled, Realtime, EndOfFrame, Physics, Operation, Routine, Until, While }

/// <summary>Keeps the routines and resumes them at their points of the frame.</summary>
internal sealed class RoutineScheduler
{
    readonly Engine engine;
    List<Routine> framePass = new();
    List<Routine> frameNext = new();
    List<Routine> physicsPass = new();
    List<Routine> physicsNext = new();
    List<Routine> endPass = new();
    List<Routine> endNext = new();
    // each pass builds the list it keeps in the one it kept last time, so a pass allocates nothing
    List<Routine> frameSpare = new();
    List<Routine> physicsSpare = new();
    List<Routine> endSpare = new();
    bool inFramePass, inPhysicsPass, inEndPass;

    public RoutineScheduler(Engine engine) { this.engine = engine; }

    public int Count => framePass.Count + physicsPass.Count + endPass.Count + frameNext.Count + physicsNext.Count + endNext.Count;

    public Routine? Start(Behaviour owner, IEnumerator body)
    {
        if (!owner || !owner.owner.activeInHierarchy)
        {
            Log.Warning($"Routine {body.GetType().Name} not started: {(owner ? owner.name : "its component")} is not active", owner);
            return null;
        }
        var r = new Routine(owner, body);
        (owner.routines ??= new List<Routine>()).Add(r);
        if (r.Step(engine)) Enqueue(r);
        return r;
    }

    void Enqueue(Routine r)
    {
        switch (r.kind)
        {
            case WaitKind.Physics: (inPhysicsPass ? physicsNext : physicsPass).Add(r); break;
            case WaitKind.EndOfFrame: (inEndPass ? endNext : endPass).Add(r); break;
            default: (inFramePass ? frameNext : framePass).Add(r); break;
        }
    }

    bool Ready(Routine r)
    {
        var t = engine.Time;
        switch (r.kind)
        {
            case WaitKind.NextFrame: return t.frameCount > r.yieldFrame;
            case WaitKind.Scaled: return t.timeAsDouble >= r.wakeAt;
            case WaitKind.Realtime: return t.realtimeAsDouble >= r.wakeAt;
            case WaitKind.Operation: return ((AsyncOperation)r.waitTarget!).isDone;
            case WaitKind.Routine: return ((Routine)r.waitTarget!).finished;
            case WaitKind.Until: return Eval((Func<bool>)r.waitTarget!, r);
            case WaitKind.While: return !Eval((Func<bool>)r.waitTarget!, r);
            default: return true;
        }
    }

    static bool Eval(Func<bool> f, Routine r)
    {
        try { return f(); }
        catch (Exception ex)
        {
            Log.Exception(ex, r.owner);
            r.finished = true;
            return true;
        }
    }

    /// <summary>The frame's routine pass (after animation, before the after-frame steps).</summary>
    public void ResumeFramePass() => RunPass(ref framePass, ref frameNext, ref frameSpare, ref inFramePass, true);

    public void ResumePhysicsPass() => RunPass(ref physicsPass, ref physicsNext, ref physicsSpare, ref inPhysicsPass, false);

    public void ResumeEndOfFramePass() => RunPass(ref endPass, ref endNext, ref endSpare, ref inEndPass, false);

    void RunPass(ref List<Routine> pass, ref List<Routine> next, ref List<Routine> spare, ref bool flag, bool check)
    {
        if (pass.Count == 0 && next.Count == 0) return;
        flag = true;
        var keep = spare;
        keep.Clear();
        var current = pass;
        for (int i = 0; i < current.Count; i++)
        {
            var r = current[i];
            if (r.finished) continue;
            if (!r.owner || !r.owner.owner.activeInHierarchy) { r.Stop(); continue; }
            if (check && !Ready(r)) { keep.Add(r); continue; }
            if (r.finished) continue;
            // a wait of the kind this pass serves goes to its next pass (the flag), others to their list
            if (r.Step(engine)) Enqueue(r);
        }
        flag = false;
        keep.AddRange(next);
        next.Clear();
        pass = keep;
        current.Clear();
        spare = current;
    }

}
