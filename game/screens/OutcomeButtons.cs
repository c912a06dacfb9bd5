using Kestrel;

namespace Stillshot;

/// <summary>The game behaviour of the running application, or empty.</summary>
static class OutcomeGame
{
    public static GameBehaviour? Get()
    {
        var app = ApplicationBehaviourBase.This;
        if (!EngineObject.IsAlive(app) || !EngineObject.IsAlive(app.Game)) return null;
        return app.Game;
    }
}

/// <summary>
/// Goes on to the next stage (stored), through the finish view when one is open; acts once, then
/// switches itself off.
/// </summary>
public class ButtonNextStage : ButtonBehaviour
{
    /// <summary>Seconds the finish view waits before it moves on.</summary>
    public const float FinishDelay = 0.35f;

    public override bool Click()
    {
        if (!enabled) return false;
        var finish = ViewFinish.Get();
        if (finish != null && !finish.enabled) return false;
        if (finish != null)
        {
            CMessage.ON(finish.funcNextStage, FinishDelay, 0);
            finish.enabled = false;
        }
        else
        {
            var game = OutcomeGame.Get();
            if (game != null) game.NextStage(false);
        }
        enabled = false;
        return true;
    }
}

/// <summary>Closes the failed view (or drops its waiting opening); can be clicked again at once.</summary>
public class ButtonRetry : ButtonBehaviour
{
    public override bool Click()
    {
        ViewFailed.OFF();
        return true;
    }
}

/// <summary>Closes the failed view and plays the stage again; acts once, then switches itself off.</summary>
public class ButtonRestart : ButtonBehaviour
{
    public override bool Click()
    {
        if (!enabled) return false;
        ViewFailed.OFF();
        var game = OutcomeGame.Get();
        if (game != null) game.StageRestart(true);
        enabled = false;
        return true;
    }
}

/// <summary>Closes the nearest view that encloses the button.</summary>
public class ButtonClose : ButtonBehaviour
{
    /// <summary>The nearest view on the button's object or its ancestors at creation; empty when none.</summary>
    [NotCopied] public ViewBehaviour? m_view;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var view = GetComponentInParent<ViewBehaviour>();
        m_view = EngineObject.IsAlive(view) ? view : null;
    }

    public override bool Click()
    {
        if (EngineObject.IsAlive(m_view)) m_view.Release();
        return true;
    }
}
