using Kestrel;

namespace Stillshot;

/// <summary>
/// A count-down label for timed stages: started with a number of seconds, it counts down in game
/// time, shows the time left as mm:ss and clears the current stage when the time is up. The
/// component is enabled exactly while it counts; the live timer is <see cref="Instance"/>.
/// </summary>
public class TimerBehaviour : TextBehaviour
{
    /// <summary>The live timer; empty when none.</summary>
    public static TimerBehaviour? Instance => current.Value;

    static readonly CurrentInstance<TimerBehaviour> current = new();

    /// <summary>Seconds left.</summary>
    public float fTime;

    public static TimerBehaviour? Get() => Instance;


    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
    }

    public override void OnDestruct()
    {
        // an older timer going away must not take the live one with it
        current.Release(this);
    }

    /// <summary>Counts down from the seconds; 0 or below only stores the time.</summary>
    public void ON(float seconds)
    {
        fTime = seconds;
        if (seconds > 0f) Enable(true);
    }

    public void Active() => CUtility.Active(_GameObject());
    public void Inactive() => CUtility.Inactive(_GameObject());

    /// <summary>A timer placed switched on but never started has nothing to count: it switches itself off.</summary>
    public override void OnFirstFrame()
    {
        if (fTime <= 0f) Enable(false);
    }

    public override void OnFrame()
    {
        fTime -= Time.deltaTime;
        if (fTime <= 0f)
        {
            var stage = StageBehaviour.Instance;
            if (EngineObject.IsAlive(stage)) stage.Clear(0f);
            fTime = 0f;
            Enable(false);
        }
        Set(Format(fTime));
    }

    /// <summary>Whole minutes and whole seconds, each at least two digits: 75.4 → "01:15", 6000 → "100:00".</summary>
    public static string Format(float seconds)
    {
        int minutes = (int)(seconds / 60f);
        int rest = (int)(seconds % 60f);
        return CUtility.PadZero(minutes, 2) + ":" + CUtility.PadZero(rest, 2);
    }
}
