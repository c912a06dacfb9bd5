using System.Collections;
using Kestrel;

namespace Quillworks;

/// <summary>
/// Routine handling on a component. A slot is a field of the caller that holds the routine
/// running for one purpose (empty when none): starting a routine in a slot stops the one before,
/// so at most one runs per slot. A routine is always stopped on the component that started it.
/// </summary>
public static class BehaviourExtensions
{
    /// <summary>Stops the routine in the slot (when there is one), then starts the new one and keeps it in the slot.</summary>
    public static Routine? SafeStartRoutine(this Behaviour behaviour, ref Routine? slot, IEnumerator routine)
    {
        if (slot != null) behaviour.StopRoutine(slot);
        slot = behaviour.StartRoutine(routine);
        return slot;
    }

    /// <summary>Stops the routine in the slot (when there is one); the slot is empty afterwards in every case.</summary>
    public static void SafeStopRoutine(this Behaviour behaviour, ref Routine? slot)
    {
        if (slot != null) behaviour.StopRoutine(slot);
        slot = null;
    }

    /// <summary>Runs the action after the delay (real time when <paramref name="useRealTime"/>, else scaled time).</summary>
    public static Routine? DelayExecute(this Behaviour behaviour, float delay, Action? action, bool useRealTime = false)
        => behaviour.StartRoutine(DelayExecuteRoutine(delay, action, useRealTime));

    /// <summary>Waits the delay on the chosen clock, then runs the action when it is set.</summary>
    public static IEnumerator DelayExecuteRoutine(float delay, Action? action, bool useRealTime = false)
    {
        yield return TimeExtensions.Delay(delay, useRealTime);
        action?.Invoke();
    }

    /// <summary>A delayed action kept in a slot: a newer one in the same slot cancels a waiting one.</summary>
    public static Routine? SafeDelayExecute(this Behaviour behaviour, ref Routine? slot, float delay, Action? action, bool useRealTime = false)
        => behaviour.SafeStartRoutine(ref slot, DelayExecuteRoutine(delay, action, useRealTime));

    /// <summary>
    /// Waits frame by frame for the condition, then runs the action; when it has not held after
    /// <paramref name="timeOut"/> seconds of unscaled time, runs the time-out action instead. A
    /// condition that holds at once runs the action inside this call; a time-out of 0 never expires.
    /// Without a condition nothing is started.
    /// </summary>
    public static Routine? SafeExecute(this Behaviour behaviour, Action? action, Func<bool>? condition, Action? timeOutAction, float timeOut)
    {
        if (condition == null)
        {
            Log.Warning("SafeExecute without a condition: nothing to wait for", behaviour);
            return null;
        }
        return behaviour.StartRoutine(SafeExecuteRoutine(action, condition, timeOutAction, timeOut));
    }

    /// <summary>The condition wait of <see cref="SafeExecute"/>.</summary>
    public static IEnumerator SafeExecuteRoutine(Action? action, Func<bool> condition, Action? timeOutAction, float timeOut)
    {
        float elapsed = 0f;
        bool met = condition();
        while (!met && elapsed <= timeOut)
        {
            met = condition();
            yield return null;
            if (timeOut != 0f) elapsed += Time.unscaledDeltaTime;
        }
        if (met) action?.Invoke();
        else timeOutAction?.Invoke();
    }

    /// <summary>Sets the object's active state: at once for a delay of exactly 0, otherwise after the delay (in a later frame).</summary>
    public static void HandleActive(this Behaviour behaviour, SceneObject? target, bool value, float delay, bool useRealTime = false)
    {
        if (delay == 0f)
        {
            if (EngineObject.IsAlive(target)) target.SetActive(value);
            return;
        }
        behaviour.StartRoutine(HandleActiveRoutine(target, value, delay, useRealTime));
    }

    /// <summary>Waits the delay on the chosen clock, then sets the object's active state.</summary>
    public static IEnumerator HandleActiveRoutine(SceneObject? target, bool value, float delay, bool useRealTime = false)
    {
        yield return TimeExtensions.Delay(delay, useRealTime);
        if (EngineObject.IsAlive(target)) target.SetActive(value);
    }

    /// <summary>The same as <see cref="HandleActiveRoutine(SceneObject?, bool, float, bool)"/>; the component is not used.</summary>
    public static IEnumerator HandleActiveRoutine(this Behaviour behaviour, SceneObject? target, bool value, float delay, bool useRealTime = false)
        => HandleActiveRoutine(target, value, delay, useRealTime);
}
