namespace Kestrel;

/// <summary>The engine's clocks for one run. Read through the static <see cref="Time"/> facade.</summary>
public sealed class TimeState
{
    internal double _time, _unscaledTime, _realtime, _physicsAccumulator;
    internal float _deltaTime, _unscaledDeltaTime;
    internal bool inPhysicsStep;
    float _timeScale = 1f;
    float _fixedDeltaTime = 0.02f;

    public int frameCount { get; internal set; }
    public double timeAsDouble => _time;
    public double unscaledTimeAsDouble => _unscaledTime;
    public double realtimeAsDouble => _realtime;
    public float time => (float)_time;
    public float unscaledTime => (float)_unscaledTime;
    public float realtimeSinceStartup => (float)_realtime;

    /// <summary>Scaled frame time; inside physics steps, the physics step time.</summary>
    public float deltaTime => inPhysicsStep ? fixedDeltaTime : _deltaTime;
    public float unscaledDeltaTime => inPhysicsStep ? fixedUnscaledDeltaTime : _unscaledDeltaTime;

    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Game time per physics step (0.02 s unless changed).</summary>
    public float fixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0.0001f ? value : 0.0001f;
    }

    /// <summary>Real time that one physics step stands for at the current time scale.</summary>
    public float fixedUnscaledDeltaTime => _timeScale > 0 ? _fixedDeltaTime / _timeScale : _fixedDeltaTime;

    /// <summary>Frames per second the host paces to; -1 is the platform default.</summary>
    public int targetFrameRate { get; set; } = -1;

    /// <summary>Most physics steps run in one frame; surplus time is dropped.</summary>
    public int maxPhysicsStepsPerFrame { get; set; } = 4;

    internal void BeginFrame(float unscaledDt, double realNow)
    {
        frameCount++;
        if (unscaledDt < 0 || float.IsNaN(unscaledDt)) unscaledDt = 0;
        _unscaledDeltaTime = unscaledDt;
        _deltaTime = unscaledDt * _timeScale;
        _unscaledTime += unscaledDt;
        _time += _deltaTime;
        _realtime = realNow;
    }
}

/// <summary>Static access to the running engine's clocks.</summary>
public static class Time
{
    static TimeState S => Engine.Current.Time;
    public static float time => S.time;
    public static double timeAsDouble => S.timeAsDouble;
    public static float unscaledTime => S.unscaledTime;
    public static float deltaTime => S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static float fixedUnscaledDeltaTime => S.fixedUnscaledDeltaTime;
    public static float timeScale { get => S.timeScale; set => S.timeScale = value; }
    public static int frameCount => S.frameCount;
    public static float realtimeSinceStartup => S.realtimeSinceStartup;
    public static int targetFrameRate { get => S.targetFrameRate; set => S.targetFrameRate = value; }
}
