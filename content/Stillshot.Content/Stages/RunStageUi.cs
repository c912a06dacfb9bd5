using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Stillshot.Content;

/// <summary>
/// The running stages' UI: the track map at the top of the stage's own canvas (the player's
/// progress as a fill, a dot per racer, the player's own marker, the finish flag at the end), the
/// panels over the figures (world-space canvases with the flag, the name and a life bar), and in
/// "MainUI" the joypad (hidden until a race that uses it shows it) and the drag circle of a grab.
/// </summary>
public static partial class StillshotContent
{
    public const string RingPicture = "UI/ring";
    public const string FinishFlagPicture = "UI/finish_flag";

    /// <summary>
    /// The track map's bar in reference units, how far below the top it sits and how far right of
    /// the middle (clear of the main screen's roulette button at the top left while a race waits).
    /// </summary>
    public static readonly Vector2 TrackMapSize = new(660f, 34f);
    public const float TrackMapTop = 330f;
    public const float TrackMapRight = 80f;
    public static readonly Color TrackFillColor = new(0.36f, 0.86f, 0.4f);
    public static readonly Color PlayerMarkerColor = new(1f, 0.84f, 0.2f);

    /// <summary>A panel's size in its own units, its scale in the world and its height over the figure's feet.</summary>
    public static readonly Vector2 InfoPanelSize = new(280f, 70f);
    public const float InfoPanelScale = 0.0058f;
    public const float InfoPanelHeight = 2.05f;

    /// <summary>
    /// The joypad at the bottom of "MainUI", below the track (where the shoot button sits in the
    /// sniper stages): its centre's height over the safe area's bottom edge, so that the pad stays
    /// clear of the main tab bar a waiting race still shows.
    /// </summary>
    public const float JoypadSize = 220f;
    public const float JoypadHeight = TabBarHeight + JoypadSize / 2f + 12f;

    /// <summary>The stage's canvas with the track map, and the component that switches the play screen to a race.</summary>
    static void RunStageUi(RunSetting s)
    {
        var canvas = StageCanvas();
        canvas.name = "RaceCanvas";
        TrackMap(canvas);
        var screen = new SceneObject("RaceScreen", typeof(RaceScreen)).GetComponent<RaceScreen>()!;
        screen.useJoypad = s.joypad;
        screen.hint = RunHint;
    }

    /// <summary>The map: a dark bar with the fill inside, the template dot, the player's marker, the start tick and the finish flag.</summary>
    static SceneObject TrackMap(SceneObject canvas)
    {
        var bar = UiChild(canvas, "TrackMap", typeof(Image));
        Place(bar, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), TrackMapSize, new Vector2(TrackMapRight, -TrackMapTop));
        RoundedPanel(bar, new Color(0f, 0f, 0f, 0.5f)).pixelsPerUnitMultiplier = 2.4f;

        var fill = UiChild(bar, "Fill", typeof(Image), typeof(FillAmountBehaviour));
        var rect = fill.rectTransform!;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.offsetMin = new Vector2(6f, 6f);
        rect.offsetMax = new Vector2(-6f, -6f);
        var image = Picture(fill, null, TrackFillColor, false);
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Horizontal;
        image.fillOrigin = 0;
        image.fillAmount = 0f;

        var start = UiChild(bar, "StartTick", typeof(Image));
        Place(start, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(8f, 62f), Vector2.Zero);
        Picture(start, null, Color.white, false);
        var flag = UiChild(bar, "FinishFlag", typeof(Image));
        Place(flag, new Vector2(1f, 0.5f), new Vector2(0.25f, 0.2f), new Vector2(96f, 96f), Vector2.Zero);
        Picture(flag, Picture(FinishFlagPicture), Color.white, false);

        var player = UiChild(bar, "PlayerMarker", typeof(Image), typeof(TrackMapPlayerBehaviour));
        Place(player, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(58f, 58f), Vector2.Zero);
        Picture(player, Picture(DiscPicture), PlayerMarkerColor, false);
        var you = UiChild(player, "You", typeof(Label), typeof(Shadow));
        Place(you, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(160f, 50f), new Vector2(0f, -2f));
        Caption(you, PlayerBehaviourBase.PlayerName, 36f, PlayerMarkerColor);

        var sample = UiChild(bar, "Marker", typeof(Image), typeof(TrackMapHostBehaviour));
        Place(sample, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(38f, 38f), Vector2.Zero);
        Picture(sample, Picture(DiscPicture), new Color(1f, 1f, 1f, 0.92f), false);
        var map = bar.AddComponent<TrackMapBehaviour>();
        map.m_sample = sample.GetComponent<TrackMapHostBehaviour>();
        // the player's marker draws over the racers' dots, which are added at the end of the bar's children
        return bar;
    }

    /// <summary>
    /// A panel over a figure: a world-space canvas <see cref="InfoPanelHeight"/> over its feet that
    /// faces the race camera, with the flag, the name and a thin life bar.
    /// </summary>
    static void InfoPanel(SceneObject figure, Type panelType, Camera camera, bool player)
    {
        var panel = SceneObject.CreateChild(figure, "InfoPanel", true, typeof(Canvas), panelType);
        panel.layer = LayerOf("UI");
        var canvas = panel.GetComponent<Canvas>()!;
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = camera;
        canvas.sortingOrder = player ? 2 : 1;
        var rect = panel.rectTransform!;
        rect.sizeDelta = InfoPanelSize;
        rect.localPosition = new Vector3(0f, InfoPanelHeight, 0f);
        rect.localScale = new Vector3(InfoPanelScale, InfoPanelScale, InfoPanelScale);
        // the panel faces the camera: its world turn is the camera's, whatever way the figure faces
        rect.rotation = camera.transform.rotation;

        var back = UiChild(panel, "Back", typeof(Image));
        Stretch(back.rectTransform!);
        RoundedPanel(back, player ? new Color(0.16f, 0.12f, 0.02f, 0.72f) : new Color(0f, 0f, 0f, 0.5f)).pixelsPerUnitMultiplier = 2f;

        var flag = UiChild(panel, "Flag", typeof(Image));
        Place(flag, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(62f, 42f), new Vector2(12f, 4f));
        var flagImage = Picture(flag, null, Color.white, false);
        flagImage.preserveAspect = true;

        var label = UiChild(panel, "Name", typeof(Label));
        Place(label, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(InfoPanelSize.X - 86f, 56f), new Vector2(80f, 5f));
        var name = Caption(label, "", 34f, player ? PlayerMarkerColor : Color.white, TextAlignment.Left);
        // long names shrink to fit on one line
        name.enableWordWrapping = false;
        name.enableAutoSizing = true;
        name.fontSizeMin = 18f;
        name.fontSizeMax = 34f;

        var life = UiChild(panel, "Life", typeof(Image));
        Place(life, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(InfoPanelSize.X - 24f, 8f), new Vector2(0f, 7f));
        var lifeImage = Picture(life, null, new Color(0.4f, 0.9f, 0.42f), false);
        lifeImage.type = Image.Type.Filled;
        lifeImage.fillMethod = Image.FillMethod.Horizontal;
        lifeImage.fillAmount = 1f;

        ((HostInfoBehaviourBase)panel.GetComponent(panelType)!).m_flag = flagImage;
    }

    /// <summary>
    /// The race controls of "MainUI", both beside the play screen: the drag circle (it shows while
    /// a grabbed figure is pulled) and the joypad at the bottom, hidden until a race shows it; its
    /// knob follows the finger, and a press on the pad starts a waiting race.
    /// </summary>
    static void BuildRaceControls(SceneObject safe)
    {
        var drag = UiChild(safe, "DragCircle", typeof(DragCircleBehaviour));
        Stretch(drag.rectTransform!);
        var circle = UiChild(drag, "Circle", typeof(Image), typeof(GraphicBehaviour));
        Place(circle, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(130f, 130f), Vector2.Zero);
        Picture(circle, Picture(RingPicture), new Color(1f, 1f, 1f, 0.85f), false);
        var line = UiChild(circle, "Line", typeof(Image), typeof(GraphicBehaviour));
        Place(line, new Vector2(0.5f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 10f), Vector2.Zero);
        Picture(line, null, new Color(1f, 1f, 1f, 0.7f), false);
        var dragCircle = drag.GetComponent<DragCircleBehaviour>()!;
        dragCircle.m_circle = circle.GetComponent<GraphicBehaviour>();
        dragCircle.m_line = line.GetComponent<GraphicBehaviour>();

        var pad = UiChild(safe, "Joypad", typeof(Image), typeof(JoypadBehaviour));
        Place(pad, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(JoypadSize, JoypadSize), new Vector2(0f, JoypadHeight));
        Picture(pad, Picture(RingPicture), new Color(1f, 1f, 1f, 0.55f), true);
        var joypad = pad.GetComponent<JoypadBehaviour>()!;
        joypad.isFreeTouch = false;
        var knob = UiChild(pad, "Knob", typeof(Image), typeof(JoystickBehaviour));
        Place(knob, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(96f, 96f), Vector2.Zero);
        Picture(knob, Picture(DiscPicture), new Color(1f, 1f, 1f, 0.8f), false);
        pad.SetActive(false);
    }
}

/// <summary>
/// A race's play screen: while the race's scene lives, the sniper controls of "MainUI" (the shoot
/// button, the target counter) are hidden, the joypad shows when the race uses it, and the
/// tap-to-start view tells how a race is won, above the track (where the runners stand clear of
/// it); all of it is put back when the scene goes.
/// </summary>
public sealed class RaceScreen : Behaviour
{
    /// <summary>How far up the tap-to-start view's prompt and hint move in a race, in reference units.</summary>
    public const float PromptLift = 420f;

    /// <summary>Whether this race shows the joypad.</summary>
    public bool useJoypad;
    /// <summary>What the tap-to-start view's hint says in this race.</summary>
    public string hint = "";

    SceneObject? shootButton, counter, joypad;
    Label? hintLabel;
    string? ownHint;
    readonly List<RectTransform> lifted = new();

    public override void OnFirstFrame()
    {
        var shoot = World.FindFirst<ButtonShoot>(includeInactive: true);
        if (EngineObject.IsAlive(shoot) && shoot.sceneObject.activeSelf) { shootButton = shoot.sceneObject; shootButton.SetActive(false); }
        var count = World.FindFirst<TargetCounterBehaviour>(includeInactive: true);
        if (EngineObject.IsAlive(count) && count.sceneObject.activeSelf) { counter = count.sceneObject; counter.SetActive(false); }
        if (useJoypad)
        {
            var pad = World.FindFirst<JoypadBehaviour>(includeInactive: true);
            if (EngineObject.IsAlive(pad) && !pad.sceneObject.activeSelf) { joypad = pad.sceneObject; CUtility.Active(joypad); }
        }
    }

    /// <summary>The view is changed once it exists.</summary>
    public override void OnFrame()
    {
        if (EngineObject.IsAlive(hintLabel) || hint.Length == 0) return;
        var view = World.FindFirst<ViewTabToStart>(includeInactive: true);
        if (!EngineObject.IsAlive(view)) return;
        var found = view.transform.Find("Hint");
        var label = found != null ? found.GetComponent<Label>() : null;
        if (!EngineObject.IsAlive(label)) return;
        hintLabel = label;
        ownHint = label.text;
        label.text = hint;
        foreach (var part in new[] { "Prompt", "Hint" })
        {
            var rect = view.transform.Find(part) as RectTransform;
            if (!EngineObject.IsAlive(rect)) continue;
            rect.anchoredPosition += new Vector2(0f, PromptLift);
            lifted.Add(rect);
        }
    }

    public override void OnDestruct()
    {
        if (EngineObject.IsAlive(shootButton)) shootButton.SetActive(true);
        if (EngineObject.IsAlive(counter)) counter.SetActive(true);
        if (EngineObject.IsAlive(joypad)) CUtility.Inactive(joypad);
        if (EngineObject.IsAlive(hintLabel) && ownHint != null) hintLabel.text = ownHint;
        foreach (var rect in lifted)
            if (EngineObject.IsAlive(rect)) rect.anchoredPosition -= new Vector2(0f, PromptLift);
        lifted.Clear();
    }
}
