using Kestrel;

namespace Stillshot;

/// <summary>
/// Eases the engine's time scale to a target on behalf of any number of requesters ("owners") and
/// back to 1 once the last of them lets go.
/// <para>
/// A transition runs while the component is enabled: each frame its progress grows by the scaled
/// frame time divided by the duration of the last <see cref="ON"/> (the way back to 1 takes the same
/// duration; one second when nothing was requested yet), and the time scale follows
/// <c>from + (to − from) · sin(progress^fPower · π/2)</c> with the progress held at 1 at the end, so the last frame lands on the target exactly. A duration of 0 or less
/// jumps to the target in the next frame. Because the progress counts scaled time, a transition
/// toward a small scale slows itself down (toward 0 it may hold near 0 until the last owner lets go).
/// </para>
/// </summary>
public class CTime : FrameworkBehaviour
{
    public float fFrom = 1f;
    public float fTo = 0f;
    public float fElapsed = 0f;
    /// <summary>1 / duration of the running transition; 0 for an immediate one.</summary>
    public float fRate = 1f;
    public float fPower = 2f;
    [NotCopied] public readonly List<object> owners = new();

    bool requested;

    public override void OnFirstFrame()
    {
        // idle until the first request; a request made before this frame keeps its transition
        if (!requested) SetEnabled(false);
    }

    /// <summary>Starts easing toward <paramref name="target"/> for a new owner; nothing for an empty or known owner.</summary>
    public void ON(object? owner, float target, float duration)
    {
        if (IsEmpty(owner) || IndexOf(owner!) >= 0) return;
        fFrom = Time.timeScale;
        fTo = target;
        fElapsed = 0f;
        fRate = duration > 0f ? 1f / duration : 0f;
        owners.Add(owner!);
        Begin();
    }

    /// <summary>Lets an owner go; when none is left, eases back to a time scale of 1.</summary>
    public void OFF(object? owner)
    {
        if (owner == null) return;
        int i = IndexOf(owner);
        if (i >= 0) owners.RemoveAt(i);
        if (owners.Count > 0) return;
        fFrom = Time.timeScale;
        fTo = 1f;
        fElapsed = 0f;
        Begin();
    }

    /// <summary>Callback form of <see cref="OFF"/> for the message queue: lets <paramref name="wParam"/> go.</summary>
    public void funcOFF(object? wParam, object? lParam)
    {
        if (wParam != null) OFF(wParam);
    }

    /// <summary>Forgets every owner and sets the time scale to 1 at once (a running transition goes on).</summary>
    public void Reset()
    {
        owners.Clear();
        Time.timeScale = 1f;
    }

    public override void OnFrame()
    {
        if (fRate <= 0f) fElapsed = 1f;
        else fElapsed += Time.deltaTime * fRate;
        float progress = MathF.Min(fElapsed, 1f);
        float k = Math.Clamp(MathF.Sin(MathF.Pow(progress, fPower) * MathF.PI * 0.5f), 0f, 1f);
        Time.timeScale = progress >= 1f ? fTo : fFrom + (fTo - fFrom) * k;
        if (fElapsed >= 1f) SetEnabled(false);
    }

    void Begin()
    {
        requested = true;
        SetEnabled(true);
    }

    void SetEnabled(bool value)
    {
        if (enabled != value) enabled = value;
    }

    int IndexOf(object owner)
    {
        for (int i = 0; i < owners.Count; i++)
            if (ReferenceEquals(owners[i], owner)) return i;
        return -1;
    }

    static bool IsEmpty(object? owner) => owner == null || (owner is EngineObject o && !EngineObject.IsAlive(o));
}
