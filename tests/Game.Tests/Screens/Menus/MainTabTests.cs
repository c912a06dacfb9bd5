/*
 * Checks how a tab bar moves its selection, first on bars built by hand in a bare TestWorld, then
 * on the game's own bar brought up by Start. Bar puts two NotingTab objects under one
 * TabController; its Select drives OnSelect and Unselect, and the tests read the result from icon
 * scales, markers and the shared notes. The last two tests work through clicks, key input and
 * stepped frames, and check what is open after each.
 */
using System.Numerics;
using Kestrel.UI;
using static Stillshot.Tests.Screens.Rewards.RewardWorld;

namespace Stillshot.Tests.Screens.Menus;

/// <summary>The main tab bar: the selected tab's icon at 1.65 × 1.65 × 1 with its marker; the game's bar opening its menus.</summary>
public class MainTabTests
{
    /// <summary>A tab that notes its selection changes in the shared list.</summary>
    public sealed class NotingTab : MainTabBehaviour
    {
        /// <summary>
        /// One list for both tabs, so the order of calls across them can be compared. It is static
        /// and outlives a test, which is why Bar empties it first.
        /// </summary>
        public static readonly List<string> notes = new();
        public override void OnSelect() { base.OnSelect(); notes.Add("+" + sceneObject.name); }
        public override void Unselect() { base.Unselect(); notes.Add("-" + sceneObject.name); }
    }

    /// <summary>
    /// The tab finds its icon itself: m_icon is set by the time Bar returns though nothing here
    /// assigns it, so the children are made before the tab. The marker is handed over by hand and
    /// starts hidden, so a visible one proves a selection.
    /// </summary>
    static (TabController bar, NotingTab a, NotingTab b) Bar(bool icons = true, bool markers = true)
    {
        NotingTab.notes.Clear();
        var root = SceneObject.CreateUi("Bar");
        NotingTab Tab(string name)
        {
            var o = SceneObject.CreateChild(root, name, true);
            if (icons) SceneObject.CreateChild(o, "Icon", true, typeof(Image), typeof(ScaleBehaviour));
            var marker = markers ? SceneObject.CreateChild(o, "Marker", true) : null;
            marker?.SetActive(false);
            var tab = o.AddComponent<NotingTab>();
            tab.m_select = marker;
            return tab;
        }
        var a = Tab("A");
        var b = Tab("B");
        var bar = root.AddComponent<TabController>();
        return (bar, a, b);
    }

    /// <summary>
    /// Throws for a tab without an icon, so the iconless case checks m_icon for null instead.
    /// </summary>
    static Vector3 Icon(MainTabBehaviour tab) => tab.m_icon!.transform.localScale;

    [Fact]
    public void SelectingAnotherTabPutsTheOldOneBackBeforeTheNewOneGrowsAndShowsItsMarker()
    {
        using var w = new TestWorld();
        var (bar, a, b) = Bar();
        bar.Select(a);
        Assert.Equal((MainTabBehaviour.SelectedScale, true), (Icon(a), a.m_select!.activeSelf));
        bar.Select(b);
        Assert.Equal((Vector3.One, false), (Icon(a), a.m_select.activeSelf));
        Assert.Equal((MainTabBehaviour.SelectedScale, true), (Icon(b), b.m_select!.activeSelf));
        // The first Select has nothing to unselect and notes only "+A"; the second notes "-A"
        // before "+B".
        Assert.Equal(new[] { "+A", "-A", "+B" }, NotingTab.notes);

        bar.Select(b); // chosen again: nothing is unselected, the icon stays large
        Assert.Equal(new[] { "+A", "-A", "+B", "+B" }, NotingTab.notes);
        Assert.Equal(MainTabBehaviour.SelectedScale, Icon(b));
        Assert.False(a.m_icon!.enabled); // the change is immediate: no timed motion runs
    }

    [Fact]
    public void TheSelectedIconTakesItsScaleInOneStepDepthIncludedAndANeverSelectedTabKeepsItsOwn()
    {
        using var w = new TestWorld();
        var (bar, a, b) = Bar();
        // A start of 2 tells setting from multiplying: a factor would give 3.3, and depth has to
        // come down from 2 to 1.
        a.m_icon!.transform.localScale = new Vector3(2f, 2f, 2f);
        b.m_icon!.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        bar.Select(a);
        Assert.Equal(new Vector3(1.65f, 1.65f, 1f), Icon(a));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), Icon(b));
    }

    [Fact]
    public void ATabWithoutIconOrMarkerStillSelects()
    {
        using var w = new TestWorld();
        var (bar, a, b) = Bar(icons: false);
        bar.Select(a);
        bar.Select(b);
        Assert.Null(a.m_icon);
        Assert.False(a.m_select!.activeSelf);
        Assert.True(b.m_select!.activeSelf);
        // A second bar in the same world, with icons but no markers, so each optional part is
        // missing once.
        var (bare, c, d) = Bar(markers: false);
        bare.Select(c);
        bare.Select(d);
        Assert.Equal((Vector3.One, MainTabBehaviour.SelectedScale), (Icon(c), Icon(d)));
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void TheGamesBarStartsOnHomeOpensItsMenusAndComesBackHomeWhenAMenuCloses()
    {
        using var w = Start();
        var home = Find<MainTabMenu>("TabHome");
        var chest = Find<MainTabMenu>("TabChest");
        var spin = Find<MainTabMenu>("TabSpin");
        var bar = home.m_controller!;
        Assert.Same(home, bar.m_current);
        Assert.Equal(MainTabBehaviour.SelectedScale, Icon(home));
        Assert.Equal(Vector3.One, Icon(chest));

        Click(w, chest);
        Assert.Same(chest, bar.m_current);
        Assert.True(World.FindFirst<ChestReward>());
        Assert.Equal((Vector3.One, MainTabBehaviour.SelectedScale), (Icon(home), Icon(chest)));
        bar.Select(spin); // another tab: the chest panel goes, the roulette comes
        w.Step();
        Assert.False(World.FindFirst<ChestReward>());
        var roulette = World.FindFirst<RouletteReward>(includeInactive: true)!;
        Assert.NotNull(roulette);
        // Single fails unless exactly one close button belongs to the roulette, so the click
        // cannot land on another view's button.
        Click(w, World.FindAll<ButtonClose>().Single(c => c.m_view == roulette));
        w.Step(2);
        Assert.False(roulette);
        Assert.Same(home, bar.m_current);
        Assert.Equal((MainTabBehaviour.SelectedScale, Vector3.One), (Icon(home), Icon(spin)));
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void SpaceDoesNotStartTheStageBehindAnOpenMenu()
    {
        using var w = Start();
        Click(w, Find<ButtonMenu>("SettingsButton"));
        var view = World.FindFirst<ViewConfig>()!;
        w.host.Script(0, InputEventKind.KeyPress, key: Key.Space);
        w.Step(3);
        Assert.False(StageBehaviour.Get()!.IsPlay());
        Click(w, Find<ButtonClose>("ButtonClose"));
        w.Step();
        Assert.False(view);
        // The same key press and the same three frames as before; only the closed menu differs, so
        // the menu is what held the stage back.
        w.host.Script(0, InputEventKind.KeyPress, key: Key.Space);
        w.Step(3);
        Assert.True(StageBehaviour.Get()!.IsPlay());
    }
}
