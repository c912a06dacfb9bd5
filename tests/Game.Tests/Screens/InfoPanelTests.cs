/*
 * Checks the panels that accompany figures: how they follow, which name and flag they take, and
 * when the life bar hides. The tests build their figures by hand in a world where no scene is
 * started. Figure wires a figure and its panel while the object is inactive and activates it last.
 * The first frames then matter: in them a panel leaves its parent and takes its name and flag, so
 * the tests step first, change the figure afterwards and step again to see what the panel follows
 * and what it keeps.
 */
using System.Numerics;
using Kestrel.UI;
using Stillshot.Content;

namespace Stillshot.Tests.Screens;

/// <summary>The figures' information panels: where they stand, what they show and how long.</summary>
public class InfoPanelTests
{
    /// <summary>A host whose name and flag are known.</summary>
    public class NamedHost : HostBehaviour
    {
        /// <summary>
        /// Plain fields let a test change the name after the panel has read it, which is how
        /// reading once is told from reading in each frame.
        /// </summary>
        public string shownName = "";
        public Sprite? flag;
        public override string GetName() => shownName;
        public override Sprite? GetCountryName() => flag;
    }

    static TestWorld World() => new(StillshotContent.Create());

    /// <summary>A figure of type <typeparamref name="T"/> at <paramref name="at"/> with a panel of <paramref name="panelType"/> at (0, 2, 0) above its root: a flag picture, a name label and a life bar.</summary>
    static (T figure, CharacterInfoBehaviourBase panel) Figure<T>(Vector3 at, Type panelType) where T : CharacterBehaviour, new()
    {
        var o = new SceneObject("Figure");
        // The object stays inactive until the panel, its pictures and the flag reference are in
        // place, so the components do not come alive half wired.
        o.SetActive(false);
        o.transform.position = at;
        var figure = o.AddComponent<T>();
        var panel = SceneObject.CreateChild(o, "Panel", true, typeof(Canvas), panelType);
        panel.GetComponent<Canvas>()!.renderMode = RenderMode.WorldSpace;
        // This local offset is what the panel must keep after it has left the figure: a figure at
        // (1, 0, 3) has its panel at (1, 2, 3).
        panel.rectTransform!.localPosition = new Vector3(0f, 2f, 0f);
        var flag = SceneObject.CreateChild(panel, "Flag", true, typeof(Image));
        SceneObject.CreateChild(panel, "Name", true, typeof(Label));
        var life = SceneObject.CreateChild(panel, "Life", true, typeof(Image));
        // The Filled type marks this picture as the life bar. The flag picture is left unfilled,
        // so FillAmount does not take it for the bar.
        life.GetComponent<Image>()!.type = Image.Type.Filled;
        var info = (CharacterInfoBehaviourBase)panel.GetComponent(panelType)!;
        // Just the host panels have a flag reference; for a plain CharacterInfoBehaviour the flag
        // picture stays unconnected.
        if (info is HostInfoBehaviourBase host) host.m_flag = flag.GetComponent<Image>();
        o.SetActive(true);
        return (figure, info);
    }

    [Fact]
    public void APanelLeavesItsFigureAndFollowsItAtItsOffsetAlongTheWorldAxesEvenWhenTheFigureLiesDown()
    {
        using var w = World();
        var (figure, panel) = Figure<NamedHost>(new Vector3(1f, 0f, 3f), typeof(HostInfoBehaviour));
        var turn = panel.transform.rotation;
        w.Step(2);
        Assert.Null(panel.transform.parent);
        figure.Transform().SetPositionAndRotation(new Vector3(4f, 0.5f, 2f), MathEx.Euler(0f, 0f, 90f)); // on its side
        w.Step();
        // The offset (0, 2, 0) is added along the world axes: (4, 0.5, 2) becomes (4, 2.5, 2). Had
        // it turned with the figure, the quarter turn about z would have put the panel at (2, 0.5,
        // 2).
        Assert.Equal(new Vector3(4f, 2.5f, 2f), panel.transform.position);
        Assert.Equal(turn, panel.transform.rotation);

        // a panel whose figure is gone stays where it was last put, and says so once
        EngineObject.Destroy(figure.sceneObject);
        // The panel outlives the figure because it is no longer its child. Three frames are run so
        // that a warning repeated in each frame would be counted more than once.
        w.Step(3);
        Assert.True(EngineObject.IsAlive(panel));
        Assert.Equal(new Vector3(4f, 2.5f, 2f), panel.transform.position);
        Assert.Single(w.log.entries, e => e.level == LogLevel.Warning && e.message.Contains("lost its figure"));
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void TheHostsGiveThePanelsTheirNamesAndFlagsOnceAndAPanelWithoutAFlagShowsNone()
    {
        using var w = World();
        var picture = Sprite.Create(new Texture2D(4, 4), "Chile");
        var (ann, annPanel) = Figure<NamedHost>(Vector3.Zero, typeof(HostInfoBehaviour));
        // The name and flag are set after Figure has activated the panel but before a frame runs,
        // so the panel must not read them as early as its activation.
        ann.shownName = "Ann";
        ann.flag = picture;
        var (bo, boPanel) = Figure<NamedHost>(new Vector3(2f, 0f, 0f), typeof(HostInfoBehaviour));
        bo.shownName = "Bo";
        // No name is given to this figure, yet its panel must show "YOU".
        var (_, youPanel) = Figure<PlayerBehaviour>(new Vector3(4f, 0f, 0f), typeof(PlayerInfoBehaviour));
        w.Step(2);
        // By now the panel has taken its name, so this change must not reach it: after another
        // frame it still reads "Ann".
        ann.shownName = "Changed";
        w.Step();
        var a = (HostInfoBehaviourBase)annPanel;
        Assert.Equal("Ann", a.Name());
        Assert.Same(picture, a.m_flag!.sprite);
        Assert.True(a.m_flag.enabled);
        var b = (HostInfoBehaviourBase)boPanel;
        Assert.Equal("Bo", b.Name());
        Assert.False(b.m_flag!.enabled); // no flag: none shown, not an empty picture
        Assert.Equal("YOU", ((HostInfoBehaviourBase)youPanel).Name());
        Assert.True(youPanel.sceneObject.activeSelf); // the stages' panels stay up
    }

    [Fact]
    public void TheLifeBarIsTheEnabledFilledPictureAndFillsToTheAmountGiven()
    {
        using var w = World();
        var o = new SceneObject("Figure");
        o.SetActive(false);
        o.AddComponent<CharacterBehaviour>();
        var panelObject = SceneObject.CreateChild(o, "Panel", true);
        // The disabled picture is created first, so a search that took the first filled picture
        // without looking at enabled would return the wrong one.
        var off = SceneObject.CreateChild(panelObject, "Off", true, typeof(Image)).GetComponent<Image>()!;
        off.type = Image.Type.Filled;
        off.enabled = false;
        var on = SceneObject.CreateChild(panelObject, "On", true, typeof(Image)).GetComponent<Image>()!;
        on.type = Image.Type.Filled;
        var panel = panelObject.AddComponent<CharacterInfoBehaviour>();
        o.SetActive(true);
        Assert.Same(on.sceneObject, panel.FillAmount()!.sceneObject);
        panel.Set(0.25f);
        Assert.Equal(0.25f, on.fillAmount);
        // The disabled picture keeps its full amount of 1, which shows that Set wrote to the
        // chosen bar alone.
        Assert.Equal(1f, off.fillAmount);
    }

    [Theory]
    [InlineData(typeof(CharacterInfoBehaviour), 2f, true)]   // the bar hides after 2 s, the panel stays
    [InlineData(typeof(HostInfoBehaviourBase), 2f, false)]   // the whole panel hides after 2 s
    [InlineData(typeof(HostInfoBehaviourBase), 0f, false)]   // and at once with no time
    public void ALifeBarShownForAWhileHidesAgainAndAHostPanelWithIt(Type panelType, float seconds, bool panelStays)
    {
        using var w = World();
        var (_, panel) = Figure<NamedHost>(Vector3.Zero, panelType);
        w.Step(2);
        if (panel is HostInfoBehaviourBase) Assert.False(panel.sceneObject.activeSelf); // never shown: hidden at its first frame
        // LifeActive has to bring back a host panel that hid itself in its first frame. Even with
        // 0 seconds the panel and bar are active right after the call, and hide when the next
        // frame runs.
        panel.LifeActive(seconds);
        Assert.True(panel.sceneObject.activeSelf);
        Assert.True(panel.FillAmount()!.sceneObject.activeSelf);
        if (seconds > 0f)
        {
            w.Step(115); // 1.92 s
            Assert.True(panel.FillAmount()!.sceneObject.activeSelf);
            Assert.True(panel.sceneObject.activeSelf);
        }
        // The 115 frames before plus these 10 make 125, or 2.08 s, so the 2 s limit falls between
        // the two checks. With no time given, a single frame is enough.
        w.Step(seconds > 0f ? 10 : 1);
        Assert.Equal(panelStays, panel.sceneObject.activeSelf);
        // The bar is checked by itself just where the panel stays, since a hidden panel already
        // takes its bar out of view.
        if (panelStays) Assert.False(panel.FillAmount()!.sceneObject.activeSelf);
    }
}
