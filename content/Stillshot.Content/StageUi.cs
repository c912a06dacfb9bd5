using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Stillshot.Content;

/// <summary>
/// The sniper stages' UI: on the play screen of "MainUI" the scope overlay (hidden until the shoot
/// button raises it), the target counter and the shoot button with its two pictures; and the UI
/// templates "TabToStart", "Clear", "Failed" and "Finish" that the stage opens. Layout is in the
/// canvas's 1024-unit-wide reference space. The pictures come from content/tools/make_pictures.py.
/// </summary>
public static partial class StillshotContent
{
    public const string ScopePicture = "UI/scope";
    public const string ShootPicture = "UI/shoot";
    public const string ExplorePicture = "UI/explore";
    public const string TargetIconPicture = "UI/target_icon";
    public const string ClearBadgePicture = "UI/badge_clear";
    public const string FailedBadgePicture = "UI/badge_failed";
    public const string PanelPicture = "UI/round_rect";

    /// <summary>The shoot button's size and where its centre sits above the bottom of the safe area.</summary>
    public const float ShootButtonSize = 330f;
    public const float ShootButtonHeight = 330f;

    public static readonly Color NextButtonColor = new(0.2f, 0.72f, 0.32f);
    public static readonly Color RestartButtonColor = new(0.95f, 0.55f, 0.12f);
    public static readonly Color CloseButtonColor = new(0.42f, 0.46f, 0.52f);
    public static readonly Color ClearTitleColor = new(1f, 0.84f, 0.3f);
    public static readonly Color FailedTitleColor = new(1f, 0.45f, 0.38f);
    /// <summary>The veil behind an outcome view.</summary>
    public static readonly Color ViewVeilColor = new(0.03f, 0.04f, 0.07f, 0.62f);

    static void AddStageUi(ContentCatalog content)
    {
        content.AddTemplate(ViewTabToStart.TemplatePath, BuildTabToStart);
        content.AddTemplate(ViewClear.TemplatePath, BuildClearView);
        content.AddTemplate(ViewFailed.TemplatePath, BuildFailedView);
        content.AddTemplate(ViewFinish.TemplatePath, BuildFinishView);
    }

    // ---------------- the play screen ----------------

    /// <summary>
    /// The scope overlay and the target counter on the play screen, and the shoot button above them,
    /// beside the play screen: it also shows while the stage waits, since a press on it starts play.
    /// </summary>
    static void BuildPlayScreen(SceneObject safe, SceneObject play)
    {
        BuildScope(play);
        BuildCounter(play);
        BuildShootButton(safe);
    }

    /// <summary>
    /// The scope: a square picture as wide as the screen in its middle, black bands above and below,
    /// nothing that takes a press. It starts hidden.
    /// </summary>
    static void BuildScope(SceneObject play)
    {
        var scope = UiChild(play, "Scope", typeof(SniperScopeBehaviour));
        Stretch(scope.rectTransform!);
        var glass = UiChild(scope, "Glass", typeof(Image));
        var rect = glass.rectTransform!;
        rect.anchorMin = new Vector2(0f, 0.5f);
        rect.anchorMax = new Vector2(1f, 0.5f);
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(0f, CScreenUtility.ReferenceWidth);
        Picture(glass, Picture(ScopePicture), Color.white, false);
        // black from the picture's edges to the screen's top and bottom, however tall the screen
        foreach (var (name, side) in new[] { ("BandTop", 1f), ("BandBottom", -1f) })
        {
            var band = UiChild(scope, name, typeof(Image));
            Place(band, new Vector2(0.5f, 0.5f), new Vector2(0.5f, side > 0f ? 0f : 1f), new Vector2(CScreenUtility.ReferenceWidth, CScreenUtility.ReferenceHeight),
                new Vector2(0f, side * (CScreenUtility.ReferenceWidth * 0.5f - 2f)));
            Picture(band, null, Color.black, false);
        }
        scope.SetActive(false);
    }

    /// <summary>The counter at the top right: a figure icon and "X" with the living targets.</summary>
    static void BuildCounter(SceneObject play)
    {
        var counter = UiChild(play, "TargetCounter", typeof(Image), typeof(TargetCounterBehaviour));
        Place(counter, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(300f, 130f), new Vector2(-36f, -60f));
        RoundedPanel(counter, new Color(0f, 0f, 0f, 0.45f));
        var icon = UiChild(counter, "Icon", typeof(Image));
        Place(icon, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(96f, 96f), new Vector2(26f, 0f));
        Picture(icon, Picture(TargetIconPicture), new Color(1f, 0.86f, 0.35f), false);
        var text = UiChild(counter, "Count", typeof(Label), typeof(Shadow));
        Place(text, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(170f, 120f), new Vector2(126f, 0f));
        Caption(text, "X0", 84f, Color.white, TextAlignment.Left);
    }

    /// <summary>The shoot button at the bottom: its shoot and explore pictures, and a round hit area that stays when both hide.</summary>
    static void BuildShootButton(SceneObject parent)
    {
        var button = UiChild(parent, "ShootButton", typeof(Image), typeof(ButtonShoot));
        Place(button, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(ShootButtonSize, ShootButtonSize), new Vector2(0f, ShootButtonHeight));
        // the hit area: invisible, but it takes the press while the pictures are hidden
        Picture(button, Picture(ShootPicture), new Color(1f, 1f, 1f, 0f), true);
        var shoot = UiChild(button, "Shoot", typeof(Image));
        Stretch(shoot.rectTransform!);
        var explore = UiChild(button, "Explore", typeof(Image));
        Stretch(explore.rectTransform!);
        var b = button.GetComponent<ButtonShoot>()!;
        b.m_shoot_image = Picture(shoot, Picture(ShootPicture), Color.white, false);
        b.m_explore_image = Picture(explore, Picture(ExplorePicture), Color.white, false);
        b.m_explore_image.enabled = false;
    }

    // ---------------- the templates ----------------

    /// <summary>The tap-to-start view: the blinking prompt and a hint; nothing in it takes a press.</summary>
    static SceneObject BuildTabToStart()
    {
        var root = SceneObject.CreateUiTemplate(ViewTabToStart.TemplatePath, typeof(ViewTabToStart));
        root.layer = LayerOf("UI");
        Stretch(root.rectTransform!);
        var prompt = UiChild(root, "Prompt", typeof(Label), typeof(Outline), typeof(TabToStartBehaviour));
        Place(prompt, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(1000f, 160f), new Vector2(0f, 780f));
        Caption(prompt, "TAP TO START", 104f, Color.white);
        Shade(prompt, new Color(0.05f, 0.05f, 0.08f, 0.7f), new Vector2(4f, 4f));
        var hint = UiChild(root, "Hint", typeof(Label), typeof(Shadow));
        Place(hint, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(980f, 160f), new Vector2(0f, 610f));
        var label = Caption(hint, "Hold the red button to raise the scope,\ndrag to aim, let go to fire", 50f, new Color(1f, 1f, 1f, 0.92f));
        label.fontStyle = FontStyle.Normal;
        return root;
    }

    /// <summary>A full-screen view: a veil that takes every press behind it, and a panel in the middle.</summary>
    static (SceneObject root, SceneObject panel) OutcomeView(string path, Type view, float panelHeight)
    {
        var root = VeiledView(path, view);
        return (root, ViewPanel(root, new Vector2(860f, panelHeight), 40f, new Color(0.12f, 0.14f, 0.2f, 0.94f)));
    }

    static void Badge(SceneObject panel, string picture, float top)
    {
        var badge = UiChild(panel, "Badge", typeof(Image));
        Place(badge, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(250f, 250f), new Vector2(0f, top));
        Picture(badge, Picture(picture), Color.white, false);
    }

    static void Title(SceneObject panel, string name, string text, float size, Color color, float y, params Type[] extra)
    {
        var types = new List<Type> { typeof(Label), typeof(Shadow) };
        types.AddRange(extra);
        var o = UiChild(panel, name, types.ToArray());
        Place(o, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(820f, size * 1.4f), new Vector2(0f, y));
        Caption(o, text, size, color);
    }

    static SceneObject BuildClearView()
    {
        var (root, panel) = OutcomeView(ViewClear.TemplatePath, typeof(ViewClear), 860f);
        Badge(panel, ClearBadgePicture, -60f);
        Title(panel, "Level", "LEVEL 1", 64f, new Color(1f, 1f, 1f, 0.85f), -250f, typeof(StageLevel));
        Title(panel, "Title", "CLEARED!", 124f, ClearTitleColor, -380f);
        OutcomeButton(panel, "ButtonNextStage", typeof(ButtonNextStage), "NEXT", NextButtonColor, new Vector2(0f, 150f), 560f);
        return root;
    }

    /// <summary>The failed view: the restart button plays the stage again; the close button beside it only closes the view.</summary>
    static SceneObject BuildFailedView()
    {
        var (root, panel) = OutcomeView(ViewFailed.TemplatePath, typeof(ViewFailed), 860f);
        Badge(panel, FailedBadgePicture, -60f);
        Title(panel, "Level", "LEVEL 1", 64f, new Color(1f, 1f, 1f, 0.85f), -250f, typeof(StageLevel));
        Title(panel, "Title", "FAILED", 124f, FailedTitleColor, -380f);
        OutcomeButton(panel, "ButtonRestart", typeof(ButtonRestart), "RETRY", RestartButtonColor, new Vector2(-160f, 150f), 440f);
        OutcomeButton(panel, "ButtonRetry", typeof(ButtonRetry), "CLOSE", CloseButtonColor, new Vector2(250f, 150f), 280f);
        return root;
    }

    /// <summary>The finish view: the stage's score counted up, the finish roulette with its take button, and the next-stage button.</summary>
    static SceneObject BuildFinishView()
    {
        var (root, panel) = OutcomeView(ViewFinish.TemplatePath, typeof(ViewFinish), FinishPanelHeight);
        BuildFinishRoulette(panel, FinishRouletteY);
        Badge(panel, ClearBadgePicture, -60f);
        Title(panel, "Title", "FINISH", 124f, ClearTitleColor, -260f);
        Title(panel, "ScoreCaption", "SCORE", 56f, new Color(1f, 1f, 1f, 0.8f), -390f);
        Title(panel, "Score", "0", 110f, Color.white, -480f);
        root.GetComponent<ViewFinish>()!.m_score = panel.transform.Find("Score")!.GetComponent<Label>();
        OutcomeButton(panel, "ButtonNextStage", typeof(ButtonNextStage), "NEXT", NextButtonColor, new Vector2(0f, 150f), 560f);
        return root;
    }
}
