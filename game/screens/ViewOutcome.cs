using Kestrel;

namespace Stillshot;

/// <summary>
/// The stage-cleared view (UI template "Clear"). Its opening can wait in the message queue; the
/// cleared and the failed outcome exclude each other.
/// </summary>
public class ViewClear : ViewBehaviour
{
    public const string TemplatePath = "Clear";

    static ViewClear? current;
    static readonly Action<object?, object?> open = funcON;

    public override void OnCreate()
    {
        if (cachedTransform) return;
        current = this;
        base.OnCreate();
    }

    public override void OnDestruct()
    {
        if (ReferenceEquals(current, this)) current = null;
        CMessage.Cancel(open);
        base.OnDestruct();
    }

    public static ViewClear? Get() => EngineObject.IsAlive(current) ? current : null;

    /// <summary>True when a cleared view exists; with <paramref name="withPending"/> also while its opening waits.</summary>
    public static bool Is(bool withPending) => EngineObject.IsAlive(current) || (withPending && CMessage.Is(open));

    /// <summary>Opens the view now (delay 0 or less) or queues its opening once for the delay.</summary>
    public static void ON(float delay)
    {
        if (delay > 0f)
        {
            if (!CMessage.Is(open)) CMessage.ON(open, delay, 0);
            return;
        }
        if (!Is(true) && !ViewFailed.Is(true)) CTransformUtility.Instantiate(TemplatePath);
    }

    /// <summary>Closes the view, or drops its waiting opening.</summary>
    public static void OFF()
    {
        if (EngineObject.IsAlive(current)) current.Release();
        else if (CMessage.Is(open)) CMessage.Cancel(open);
    }

    public static void funcON(object? wParam, object? lParam) => ON(0f);
}

/// <summary>The stage-failed view (UI template "Failed"); a waiting opening survives the view's closing.</summary>
public class ViewFailed : ViewBehaviour
{
    public const string TemplatePath = "Failed";

    static ViewFailed? current;
    static readonly Action<object?, object?> open = funcON;

    public override void OnCreate()
    {
        if (cachedTransform) return;
        current = this;
        base.OnCreate();
    }

    public override void OnDestruct()
    {
        if (ReferenceEquals(current, this)) current = null;
        base.OnDestruct();
    }

    public static ViewFailed? Get() => EngineObject.IsAlive(current) ? current : null;

    /// <summary>True when a failed view exists or its opening waits (the argument is not used).</summary>
    public static bool Is(bool withPending) => EngineObject.IsAlive(current) || CMessage.Is(open);

    public static void ON(float delay)
    {
        if (delay > 0f)
        {
            if (!CMessage.Is(open)) CMessage.ON(open, delay, 0);
            return;
        }
        if (!EngineObject.IsAlive(current) && !CMessage.Is(open) && !ViewClear.Is(true)) CTransformUtility.Instantiate(TemplatePath);
    }

    public static void OFF()
    {
        if (EngineObject.IsAlive(current)) current.Release();
        else if (CMessage.Is(open)) CMessage.Cancel(open);
    }

    public static void funcON(object? wParam, object? lParam) => ON(0f);
}

/// <summary>The stage-finish view.</summary>
public class ViewFinish : ViewBehaviour
{
    static ViewFinish? current;

    public override void OnCreate()
    {
        if (cachedTransform) return;
        current = this;
        base.OnCreate();
    }

    public override void OnDestruct()
    {
        if (ReferenceEquals(current, this)) current = null;
        base.OnDestruct();
    }

    public static ViewFinish? Get() => EngineObject.IsAlive(current) ? current : null;

    /// <summary>Closes the finish view when it exists.</summary>
    public static void OFF()
    {
        if (EngineObject.IsAlive(current)) current.Release();
    }

    /// <summary>The queued move on to the next stage.</summary>
    public void funcNextStage(object? wParam, object? lParam) => NextStage();

    /// <summary>Moves on to the next stage through the application's game behaviour.</summary>
    public void NextStage()
    {
        var app = ApplicationBehaviourBase.This;
        if (EngineObject.IsAlive(app) && EngineObject.IsAlive(app.Game)) app.Game.NextStage(false);
    }
}
