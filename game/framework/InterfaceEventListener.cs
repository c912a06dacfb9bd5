using System.Globalization;
using Kestrel;

namespace Stillshot;

/// <summary>
/// The play screen's switchboard: knows the group shown while a stage waits, the in-play group,
/// the level label and the score label, and lets the stage and gameplay switch them by class-wide
/// calls. Every call does nothing (or answers empty) without a live listener or the element it needs.
/// </summary>
public class InterfaceEventListener : FrameworkBehaviour
{
    static readonly CurrentInstance<InterfaceEventListener> current = new();

    /// <summary>The live listener; empty when none.</summary>
    public static InterfaceEventListener? Instance => current.Value;

    /// <summary>The first canvas on the listener's object or its active children.</summary>
    [NotCopied] public CanvasBehaviour? canvas;
    public TextLabel? m_score;
    public SceneObject? m_main_screen;
    public SceneObject? m_play_screen;
    public StageLevel? m_level;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
        canvas = GetComponentInChildren<CanvasBehaviour>();
    }

    // an older listener going away does not take the newer one with it
    public override void OnDestruct() => current.Release(this);

    static InterfaceEventListener? Live => current.Live;

    static void Show(SceneObject? group, bool show)
    {
        if (show) CUtility.Active(group);
        else CUtility.Inactive(group);
    }

    public static void Play(bool show)
    {
        var l = Live;
        if (l != null) Show(l.m_play_screen, show);
    }

    public static void Main(bool show)
    {
        var l = Live;
        if (l != null) Show(l.m_main_screen, show);
    }

    public static void Level(bool show)
    {
        var l = Live;
        if (l != null && EngineObject.IsAlive(l.m_level)) Show(l.m_level.sceneObject, show);
    }

    /// <summary>Shows the level label with the text.</summary>
    public static void Level(string? text)
    {
        var l = Live;
        if (l == null || !EngineObject.IsAlive(l.m_level)) return;
        Level(true);
        l.m_level.Set(text);
    }

    /// <summary>"SCORE " and the points in decimal.</summary>
    public static void Score(int points)
    {
        var l = Live;
        if (l != null && EngineObject.IsAlive(l.m_score)) l.m_score.text = "SCORE " + points.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The listener offers no gold display: always empty.</summary>
    public static Transform? Gold() => null;

    public static SceneObject? GetPlayScreen()
    {
        var l = Live;
        return l != null && EngineObject.IsAlive(l.m_play_screen) ? l.m_play_screen : null;
    }

    public static CanvasBehaviour? Canvas()
    {
        var l = Live;
        return l != null && EngineObject.IsAlive(l.canvas) ? l.canvas : null;
    }
}
