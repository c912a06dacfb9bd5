using System.Globalization;
using Kestrel;
using Kestrel.UI;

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

/// <summary>
/// The stage-finish view (UI template "Finish"): it hides the play screen and the shoot button,
/// waits half a second, counts the stage's score up over a second and leads on to the next stage.
/// Disabling it stops the count where it stands.
/// </summary>
public class ViewFinish : ViewBehaviour
{
    public const string TemplatePath = "Finish";

    static readonly CurrentInstance<ViewFinish> current = new();
    static readonly Action<object?, object?> open = funcON;

    /// <summary>The label of the counted score; may be absent.</summary>
    public TextGraphic? m_score;
    /// <summary>Seconds still to wait before the count starts.</summary>
    public float fDelay = 0.5f;
    /// <summary>Seconds of counting done; the count ends at 1.</summary>
    public float fLerp;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
        // the finish roulette in the view pays the stage's score times its multiplier
        var roulette = GetComponentInChildren<FinishRoulette>();
        if (EngineObject.IsAlive(roulette)) roulette.Score(Score());
    }

    public override void OnDestruct()
    {
        base.OnDestruct();
        current.Release(this);
    }

    public static ViewFinish? Get() => current.Live;

    /// <summary>Opens the view now (dropping every waiting opening) unless one exists; a positive delay queues one more opening.</summary>
    public static void ON(float delay)
    {
        if (delay > 0f)
        {
            CMessage.ON(open, delay, 0);
            return;
        }
        if (current.Live != null) return;
        CMessage.Cancel(open);
        CTransformUtility.Instantiate(TemplatePath);
    }

    /// <summary>Closes the finish view when it exists; waiting openings stay.</summary>
    public static void OFF()
    {
        var view = current.Live;
        if (view != null) view.Release();
    }

    public static void funcON(object? wParam, object? lParam) => ON(0f);

    public override void OnFirstFrame()
    {
        InterfaceEventListener.Play(false);
        var button = ButtonShoot.Get();
        if (button != null) button.OFF();
    }

    public override void OnFrame()
    {
        if (fDelay > 0f)
        {
            fDelay -= Time.deltaTime;
            return;
        }
        if (fLerp >= 1f || !EngineObject.IsAlive(m_score)) return;
        fLerp += Time.deltaTime;
        int score = Score();
        int shown = fLerp < 1f ? (int)CUtility.Lerp(0f, score, MathF.Sin(fLerp * 3.1415927f * 0.5f)) : score;
        m_score.text = CUtility.Comma(shown);
    }

    /// <summary>The current stage's score; 0 without a stage.</summary>
    static int Score()
    {
        var stage = StageBehaviour.Get();
        return EngineObject.IsAlive(stage) ? stage.GetScore() : 0;
    }

    public void funcNextStage(object? wParam, object? lParam) => NextStage();

    /// <summary>Moves on to the next stage through the application's game behaviour.</summary>
    public void NextStage()
    {
        var app = ApplicationBehaviourBase.This;
        if (EngineObject.IsAlive(app) && EngineObject.IsAlive(app.Game)) app.Game.NextStage(false);
    }
}

/// <summary>
/// The older failed view (it opens the template "Failed" too): it shows the run's score and the best
/// score, keeps the best under "BestScore" and stops the game clock while it is open.
/// </summary>
public class ViewFailedLegacy : ViewBehaviour
{
    public const string BestScoreKey = "BestScore";

    static readonly CurrentInstance<ViewFailedLegacy> current = new();
    static readonly Action<object?, object?> open = funcON;

    public TextGraphic? m_best_score;
    public TextGraphic? m_score;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
    }

    public override void OnDestruct()
    {
        base.OnDestruct();
        current.Release(this);
        Time.timeScale = 1f;
    }

    /// <summary>Opens the view at once unless one exists.</summary>
    public static void ON()
    {
        if (current.Live == null) CTransformUtility.Instantiate(ViewFailed.TemplatePath);
    }

    /// <summary>Queues one opening (whatever the delay's sign) unless a view exists or an opening waits.</summary>
    public static void ONAndDelay(float delay)
    {
        if (current.Live == null && !CMessage.Is(open)) CMessage.ON(open, delay, 0);
    }

    public static void OFF()
    {
        var view = current.Live;
        if (view != null) view.Release();
    }

    public static bool Is() => current.Live != null;

    public static void funcON(object? wParam, object? lParam) => ON();

    public override void OnFirstFrame()
    {
        var controller = PlayerController.Get();
        int score = controller != null ? controller.Score() : 0;
        if (score > StoredSettings.GetInt(BestScoreKey)) StoredSettings.SetInt(BestScoreKey, score);
        if (EngineObject.IsAlive(m_best_score)) m_best_score.text = " BEST : " + StoredSettings.GetInt(BestScoreKey).ToString(CultureInfo.InvariantCulture);
        if (EngineObject.IsAlive(m_score)) m_score.text = " SCORE : " + score.ToString(CultureInfo.InvariantCulture);
        Time.timeScale = 0f;
    }
}
