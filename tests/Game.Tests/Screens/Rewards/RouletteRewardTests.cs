using System.Numerics;
using Kestrel.UI;
using Stillshot.Content;
using Stillshot.Tests.Screens.Gold;
using static Stillshot.Tests.Screens.Rewards.RewardWorld;

namespace Stillshot.Tests.Screens.Rewards;

/// <summary>The prize roulette: the button's count-down, the free and the second spin, the wheel's turn and ticks, the prize under the pin.</summary>
public class RouletteRewardTests
{
    static ButtonRoulette Button() => World.FindFirst<ButtonRoulette>()!;

    static RouletteReward Open(TestWorld w)
    {
        Click(w, Button());
        var view = World.FindFirst<RouletteReward>(includeInactive: true);
        Assert.NotNull(view);
        return view!;
    }

    [Theory]
    [InlineData(300, "05:00")]
    [InlineData(299, "04:59")]
    [InlineData(1, "00:01")]
    [InlineData(3599, "59:59")]
    [InlineData(7385, "123:05")]
    public void TheCountDownShowsMinutesAndSecondsOfTwoDigitsAtLeast(long remaining, string shown)
        => Assert.Equal(shown, ButtonRoulette.CountDown(remaining));

    /// <summary>Seconds since the last free spin (null: never) → the button's label.</summary>
    [Theory]
    [InlineData(null, "SPIN!")]
    [InlineData(1.0, "04:59")]
    [InlineData(299.9, "00:01")]
    [InlineData(300.0, "SPIN!")]
    [InlineData(-600.0, "15:00")]       // a clock set back: more than five minutes to wait
    [InlineData(-7085.0, "123:05")]
    public void TheRouletteButtonCountsFiveMinutesDownToSpinAndPulsesWhenTheFreeSpinIsReady(double? since, string shown)
    {
        using var w = Start(() => { if (since.HasValue) Store(RouletteReward.TimeKey, Now.AddSeconds(-since.Value)); });
        var button = Button();
        Assert.Equal(shown, button.m_text!.text);
        Assert.Equal(shown == "SPIN!", button.m_animation!.isPlaying);
        Assert.Equal(shown == "SPIN!", RouletteReward.IsAllowRoulette());
        if (since == null) Assert.Equal(Now.AddSeconds(-300), Read(RouletteReward.TimeKey));
    }

    [Fact]
    public void ALongCountDownStaysOnOneLineOnTheScreen()
    {
        // a clock set back three days: the minutes run to four digits
        using var w = Start(() => Store(RouletteReward.TimeKey, Now.AddDays(3)));
        w.Step();
        var label = Button().m_text!;
        Assert.Equal("4325:00", label.text);
        var quads = new List<UIVertex>();
        label.GetMesh().GetVertices(quads);
        Assert.NotEmpty(quads);
        float top = quads.Max(v => v.position.Y), bottom = quads.Min(v => v.position.Y);
        Assert.True(top - bottom < label.fontSize, $"the count-down spans {top - bottom} units: more than one line");

        Span<Vector3> screen = stackalloc Vector3[4];
        CTransformUtility.GetCanvas()!.Transform()!.GetWorldCorners(screen);
        var left = label.transform.TransformPoint(new Vector3(quads.Min(v => v.position.X), 0f, 0f));
        var right = label.transform.TransformPoint(new Vector3(quads.Max(v => v.position.X), 0f, 0f));
        Assert.InRange(left.X, screen[0].X, screen[2].X);
        Assert.InRange(right.X, screen[0].X, screen[2].X);
    }

    [Fact]
    public void InsideTheEditorTheFreeSpinIsReadyAtEveryStart()
    {
        var content = new ContentCatalog();
        ClassWideState.ResetAtEngineStart(content);
        using var host = new HeadlessHost(new EngineOptions { content = content, isEditor = true }, 1f / 60f, 540, 960);
        SetNow(Now);
        Store(RouletteReward.TimeKey, Now);
        var o = SceneObject.CreateUi("Button");
        SceneObject.CreateChild(o, "Label", true, typeof(Text));
        o.AddComponent<ButtonRoulette>();
        host.Step();
        host.Step();
        Assert.Equal("SPIN!", o.GetComponent<ButtonRoulette>()!.m_text!.text);
        Assert.Equal(Now.AddSeconds(-300), Read(RouletteReward.TimeKey));
    }

    [Fact]
    public void DuringTheCountDownTheButtonOpensTheViewWithTheSecondButton()
    {
        using var w = Start(() => Store(RouletteReward.TimeKey, Now.AddSeconds(-60)));
        var view = Open(w);
        Assert.False(view.m_roll!.sceneObject.activeSelf);
        Assert.True(view.m_ad!.sceneObject.activeSelf);
        Assert.False(view.IsSpinning());
        Assert.Equal("04:00", Button().m_text!.text);
    }

    [Fact]
    public void TheFreeSpinStoresItsTimeTurnsTheWheelForTwoSecondsWithTicksAndPaysTheSectionUnderThePin()
    {
        using var w = Start();
        var view = Open(w);
        Assert.True(view.m_roll!.sceneObject.activeSelf && !view.m_ad!.sceneObject.activeSelf);
        var button = Button();
        SetNow(Now.AddSeconds(2));
        Click(w, view.m_roll);
        // the free spin is taken when it starts: its time stored, the count-down back at five minutes
        Assert.Equal(Now.AddSeconds(2), Read(RouletteReward.TimeKey));
        Assert.Equal(("05:00", false), (button.m_text!.text, button.m_animation!.isPlaying));
        Assert.True(!view.m_roll.sceneObject.activeSelf && view.m_ad!.sceneObject.activeSelf);
        Assert.True(view.IsSpinning());

        float start = view.roulette!.localEulerAngles.Z;
        int coinsBefore = Plays("coin_chime"), frames = 0;
        var ticks = new List<int>();
        float turned = 0f, last = start;
        while (view.IsSpinning() && frames < 300)
        {
            w.Step();
            frames++;
            if (Plays("coin_chime") > coinsBefore + ticks.Count) ticks.Add(frames);
            turned += MathEx.DeltaAngle(last, view.roulette.localEulerAngles.Z);
            last = view.roulette.localEulerAngles.Z;
        }
        // two seconds and a frame; about 0.88 of the full speed's turn; ticks every other frame at first, ~0.15 s apart at the end
        Assert.InRange(frames, 120, 122);
        Assert.InRange(turned / StillshotContent.WheelSpeed, 0.86f, 0.9f);
        Assert.Equal(2, ticks[1] - ticks[0]);
        Assert.InRange(ticks[^1] - ticks[^2], 8, 11);
        Assert.True(view.isComplete);

        // the prize is the section whose middle line the wheel's angle brought under the pin
        int under = (int)MathF.Round(MathEx.Wrap360(view.roulette.localEulerAngles.Z) / 45f) % 8;
        int gold = StillshotContent.RouletteGold[under];
        Assert.Equal(gold, view.SectionUnderPin()!.nGold);
        if (gold > 0)
        {
            Assert.Equal(gold, GoldStore.Pending());
            GoldWorld.RunShower(w);
            Assert.Equal(gold, StoredGold());
        }
        else Assert.True(CMessage.Is(view.funcChallenge));
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void ASpinOnlyStartsFromRestAndTheSecondButtonSpinsAgainForFreeWithoutTouchingTheTime()
    {
        using var w = Start();
        var view = Open(w);
        view.Roll();
        var stored = StoredSettings.GetString(RouletteReward.TimeKey);
        w.Step(30);
        float remain = view.fRemain;
        view.Roll(); // ignored while the wheel turns
        Assert.Equal(remain, view.fRemain);
        Assert.True(w.host.RunUntil(() => !view.IsSpinning(), 200));
        GoldWorld.RunShower(w);
        view.Roll(); // ignored once taken, until cleared
        Assert.False(view.IsSpinning());

        int spins = 0;
        for (int i = 0; i < 3; i++)
        {
            SetNow(Now.AddSeconds(60 * (i + 1))); // while the next free spin is not due, the second button costs nothing
            LandOn(view, 0);
            Click(w, view.m_ad!);
            Assert.True(view.IsSpinning());
            view.vRotation = Vector3.Zero;
            Assert.True(w.host.RunUntil(() => !view.IsSpinning(), 200));
            spins++;
        }
        Assert.Equal(stored, StoredSettings.GetString(RouletteReward.TimeKey));
        Assert.Equal(3, spins);

        // once five minutes have passed, the next spin is the free one again
        SetNow(Now.AddMinutes(6));
        LandOn(view, 0);
        Click(w, view.m_ad!);
        Assert.Equal(Now.AddMinutes(6), Read(RouletteReward.TimeKey));
    }

    /// <summary>Puts the wheel so that section <paramref name="index"/> (clockwise from the top) lies under the pin.</summary>
    static void LandOn(RouletteReward view, int index)
    {
        view.Uncomplete();
        view.roulette!.localEulerAngles = new Vector3(0f, 0f, index * 45f);
    }

    [Fact]
    public void TheChallengePrizeLoadsTheChallengeStageASecondLaterAndClosesTheViewHalfASecondAfter()
    {
        using var w = Start();
        var view = Open(w);
        int challenge = Array.IndexOf(StillshotContent.RouletteGold, 0);
        view.Roll();
        view.vRotation = Vector3.Zero;
        view.roulette!.localEulerAngles = new Vector3(0f, 0f, challenge * 45f + 10f);
        var sparks = view.SectionUnderPin()!.m_particle!;
        Assert.True(w.host.RunUntil(() => view.isComplete, 200));
        int resolved = w.Frame;
        Assert.True(sparks.sceneObject.activeSelf && sparks.isPlaying);
        Assert.Equal(0, GoldStore.Pending());

        Assert.True(w.host.RunUntil(() => CSceneChange.Current, 120));
        Assert.InRange(w.Frame - resolved, 59, 62);
        Assert.True(w.host.RunUntil(() => !view, 60));
        Assert.InRange(w.Frame - resolved, 89, 93);
        // the build's scene 5 is the challenge stage
        Assert.True(w.host.RunUntil(() => GameBehaviour.currentStageScene.buildIndex == (int)eScene.Challenge && CPointer.bEnable, 300));
        Assert.Equal(StillshotContent.ChallengeStageScene, GameBehaviour.currentStageScene.buildIndex);
        Assert.True(StageBehaviour.Get());
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void AViewClosedRightAfterAChallengePrizeStillSendsThePlayerToTheChallenge()
    {
        using var w = Start();
        var view = Open(w);
        view.Roll();
        view.vRotation = Vector3.Zero;
        view.roulette!.localEulerAngles = new Vector3(0f, 0f, Array.IndexOf(StillshotContent.RouletteGold, 0) * 45f);
        Assert.True(w.host.RunUntil(() => view.isComplete, 200));
        view.Release();
        w.Step();
        Assert.True(w.host.RunUntil(() => GameBehaviour.currentStageScene.buildIndex == StillshotContent.ChallengeStageScene && CPointer.bEnable, 300));
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void APinOverNoSectionPaysNothingAndTheSpinStillCompletes()
    {
        using var w = Start();
        var view = Open(w);
        view.m_pin!.anchoredPosition += new Vector2(0f, 600f); // above the wheel
        view.Roll();
        Assert.True(w.host.RunUntil(() => view.isComplete, 200));
        Assert.Null(view.SectionUnderPin());
        Assert.Equal((0, 0), (GoldStore.Pending(), GoldWorld.Coins().Count));
        Assert.False(CMessage.Is(view.funcChallenge));
    }
}
