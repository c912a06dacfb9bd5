using Kestrel;

namespace Stillshot;

/// <summary>
/// The stage-cleared view (UI template "Clear"). Its opening can wait in the message queue; the
/// cleared and the failed outcome exclude each other.
/// </summary>
public class ViewClear : ViewBehaviour
{
    public const string TemplatePath = "Clear";

    static readonly CurrentInstance<ViewClear> current = new();
    static readonly Action<object?, object?> open = funcON;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
    }

    public override void OnDestruct()
    {
        current.Release(this);
        CMessage.Cancel(open);
        base.OnDestruct();
    }

    public static ViewClear? Get() => current.Live;

    /// <summary>True when a cleared view exists; with <paramref name="withPending"/> also while its opening waits.</summary>
    public static bool Is(bool withPending) => current.Live != null || (withPending && CMessage.Is(open));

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
        var view = current.Live;
        if (view != null) view.Release();
        else if (CMessage.Is(open)) CMessage.Cancel(open);
    }

    public static void funcON(object? wParam, object? lParam) => ON(0f);
}

/// <summary>The stage-failed view (UI template "Failed"); a waiting opening survives the view's closing.</summary>
public class ViewFailed : ViewBehaviour
{
    public const string TemplatePath = "Failed";

    static readonly CurrentInstance<ViewFailed> current = new();
    static readonly Action<object?, object?> open = funcON;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
    }

    public override void OnDestruct()
    {
        current.Release(this);
        base.OnDestruct();
    }

    public static ViewFailed? Get() => current.Live;

    /// <summary>True when a failed view exists or its opening waits (the argument is not used).</summary>
    public static bool Is(bool withPending) => current.Live != null || CMessage.Is(open);

    public static void ON(float delay)
    {
        if (delay > 0f)
        {
            if (!CMessage.Is(open)) CMessage.ON(open, delay, 0);
            return;
        }
        if (current.Live == null && !CMessage.Is(open) && !ViewClear.Is(true)) CTransformUtility.Instantiate(TemplatePath);
    }

    public static void OFF()
    {
        var view = current.Live;
        if (view != null) view.Release();
        else if (CMessage.Is(open)) CMessage.Cancel(open);
    }

    public static void funcON(object? wParam, object? lParam) => ON(0f);
}

/// <summary>The stage-finish view.</summary>
public class ViewFinish : ViewBehaviour
{
    static readonly CurrentInstance<ViewFinish> current = new();

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
    }

    public override void OnDestruct()
    {
        current.Release(this);
        base.OnDestruct();
    }

    public static ViewFinish? Get() => current.Live;

    /// <summary>Closes the finish view when it exists.</summary>
    public static void OFF()
    {
        var view = current.Live;
        if (view != null) view.Release();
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
