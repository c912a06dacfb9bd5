/*
 * Checks the three places where gold meets the screen: the Wallet that coins fly to, the
 * WalletBehaviour button with its amount, and the uiGold label. Tests of a single component build
 * it by hand in a bare TestWorld, while those that need the real layout or input go through
 * GoldWorld.Start. The button follows each successful GoldStore.Add, but the label reads the
 * amount in its first frame and then waits for uiGold.Refresh.
 */
using System.Numerics;
using Kestrel.UI;
using Stillshot.Tests.Components;
using static Stillshot.Tests.Screens.Gold.GoldWorld;

namespace Stillshot.Tests.Screens.Gold;

/// <summary>The wallet view, its button and the plain gold label.</summary>
public class WalletTests
{
    [Fact]
    public void TheNewestWalletIsCurrentAndStaysSoWhenAnOlderOneGoes()
    {
        using var w = new TestWorld();
        Wallet.OFF(); // without a wallet: nothing
        var a = SceneObject.CreateUi("A", typeof(Wallet)).GetComponent<Wallet>()!;
        var b = SceneObject.CreateUi("B", typeof(Wallet)).GetComponent<Wallet>()!;
        Assert.Same(b, Wallet.Get());
        // The older wallet's end must not clear the current one, which is b. The frame after
        // Destroy lets the removal finish before Get is asked again.
        EngineObject.Destroy(a.sceneObject);
        w.Step();
        Assert.Same(b, Wallet.Get());
        b.sceneObject.transform.position = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector3(1f, 2f, 3f), b.GetPosition());

        Wallet.OFF();
        Assert.False(b.sceneObject.activeSelf);
        Wallet.OFF(); // already hidden: nothing changes
        Assert.False(b.sceneObject.activeSelf);
        EngineObject.Destroy(b.sceneObject);
        w.Step();
        // Assert.Null looks at the reference itself, so Get has to return a real null here and not
        // a wallet that has been destroyed.
        Assert.Null(Wallet.Get());
    }

    [Fact]
    public void TheWalletButtonShowsTheGroupedAmountAndItsClickOnlySounds()
    {
        using var w = Start(() => StoredSettings.SetInt(GoldStore.GoldKey, 1_234_567));
        var button = WalletBehaviour.Get()!;
        Assert.Equal("1,234,567", WalletText);
        // The button is pressed twice: by a direct call, then by a pointer click at its drawn
        // centre, which also takes the route through the input.
        Assert.True(button.Click());
        var rect = button.Transform()!;
        ComponentWorld.Click(w, ScreenPoint(rect));
        Assert.Contains(((NullAudioBackend)AudioModule.current.backend).plays, p => p.clip == "button_click");
        Assert.Equal(1_234_567, GoldStore.Get());
        Assert.Empty(w.log.errors);
    }

    [Theory]
    [InlineData(1_234_567)]
    [InlineData(int.MaxValue)]
    public void TheWalletShowsEvenTheLargestAmountOnOneLineInsideItsPanel(int gold)
    {
        using var w = Start(() => StoredSettings.SetInt(GoldStore.GoldKey, gold));
        w.Step();
        var label = WalletBehaviour.Get()!.m_text!;
        var quads = new List<UIVertex>();
        label.GetMesh().GetVertices(quads);
        // Each character, commas included, adds four vertices, so a dropped glyph would show in
        // the count: 1,234,567 has 9 characters and 36 vertices, 2,147,483,647 has 13 and 52.
        Assert.Equal(CUtility.Comma(gold).Length * 4, quads.Count);
        var box = label.rectTransform.rect;
        float top = quads.Max(v => v.position.Y), bottom = quads.Min(v => v.position.Y);
        // one line: no glyph lies a line's height below another
        Assert.True(top - bottom < label.fontSize, $"the amount spans {top - bottom} units: more than one line");
        Assert.InRange(quads.Min(v => v.position.X), box.xMin - 0.5f, box.xMax);
        Assert.InRange(quads.Max(v => v.position.X), box.xMin, box.xMax + 0.5f);
    }

    [Fact]
    public void AWalletButtonWithoutALabelStillWorksAndAnEmptyStoreShowsZero()
    {
        // The block disposes the first world before the game starts, so the 10 gold added in it
        // does not reach the second store, which must read 0.
        using (var w = new TestWorld())
        {
            var bare = SceneObject.CreateUi("Bare", typeof(Button), typeof(WalletBehaviour)).GetComponent<WalletBehaviour>()!;
            Assert.Null(bare.m_text);
            GoldStore.Add(10); // refreshes the bare button: nothing to show, nothing thrown
            Assert.Equal(10, GoldStore.Get());
            Assert.Empty(w.log.errors);
        }
        using var game = Start();
        Assert.Equal((0, "0"), (GoldStore.Get(), WalletText));
    }

    [Fact]
    public void TheGoldLabelShowsTheAmountOfItsFirstFrameAndKeepsIt()
    {
        using var w = new TestWorld();
        StoredSettings.SetInt(GoldStore.GoldKey, 9_876);
        var template = SceneObject.CreateUiTemplate("Gold", typeof(uiGold));
        SceneObject.CreateChild(template, "Text", true, typeof(Text));
        var label = EngineObject.Instantiate(template).GetComponent<uiGold>()!;
        Assert.Same(label, uiGold.Get());
        Assert.Same(label.m_text!.transform, label.GetTextTransform());
        Assert.Equal("", label.m_text.text);
        w.Step();
        Assert.Equal("9,876", label.m_text.text);
        // 9,876 + 124 = 10,000 is stored at once, but the label keeps its old text through the
        // next frame until Refresh is called.
        GoldStore.Add(124);
        w.Step();
        Assert.Equal("9,876", label.m_text.text);
        uiGold.Refresh();
        Assert.Equal("10,000", label.m_text.text);

        // without its text the label says so once and shows nothing
        var broken = SceneObject.CreateUi("Broken", typeof(uiGold)).GetComponent<uiGold>()!;
        // Two frames and a Set call give the label several chances to complain, and the log may
        // still hold just one error about the text.
        w.Step(2);
        broken.Set(5);
        Assert.Single(w.log.errors, e => e.message.Contains("no UI text"));
    }
}
