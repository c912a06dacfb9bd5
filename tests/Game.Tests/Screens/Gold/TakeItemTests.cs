using System.Numerics;
using static Stillshot.Tests.Screens.Gold.GoldWorld;

namespace Stillshot.Tests.Screens.Gold;

/// <summary>One flying pickup: its wait, its three hops, its rest and its flight, and what it pays.</summary>
public class TakeItemTests
{
    /// <summary>A coin spawned at the canvas's centre and set up toward the wallet before its first frame.</summary>
    static TakeItem Coin(float amount, float delay = 0f, TakeItemKind kind = TakeItemKind.NOTHING, bool straight = true, Vector3? goal = null)
    {
        var coin = CTransformUtility.Instantiate(Centre, GoldStore.CoinPath)!.GetComponent<TakeItem>()!;
        if (straight) coin.NotRandBound();
        coin.ON(goal ?? Wallet.Get()!.GetPosition(), amount, delay, kind);
        return coin;
    }

    public record Sample(int frame, float lerp, float delay, Vector2 anchored, Vector3 world, bool visible);

    /// <summary>Records a coin after every frame's steps, before the end of the frame removes it.</summary>
    public class Probe : Behaviour
    {
        public TakeItem? coin;
        public readonly List<Sample> samples = new();

        public override void OnAfterFrame()
        {
            if (EngineObject.IsAlive(coin))
                samples.Add(new Sample(Time.frameCount, coin.fLerp, coin.fDelay, coin.Transform()!.anchoredPosition, coin.transform.position, coin.Graphic()!.enabled));
        }
    }

    static Probe Watch(TakeItem coin)
    {
        var probe = new SceneObject("Probe").AddComponent<Probe>();
        probe.coin = coin;
        return probe;
    }

    /// <summary>Steps until the coin is gone; the last sample is its arrival frame.</summary>
    static List<Sample> Follow(TestWorld w, TakeItem coin)
    {
        var probe = Watch(coin);
        for (int i = 0; i < 200 && coin; i++) w.Step();
        return probe.samples;
    }

    [Fact]
    public void ACoinHopsThreeTimesRestsAQuarterSecondThenFliesToItsGoalAndPaysOnArrival()
    {
        using var w = Start();
        var start = Centre;
        var coin = Coin(50f);
        var anchoredStart = coin.Transform()!.anchoredPosition;
        var goal = Wallet.Get()!.GetPosition();
        int created = w.Frame;
        var samples = Follow(w, coin);
        Assert.False(coin);

        // bounce leg: three hops of 150, 75 and 37.5 units straight over the start point, 1/3 s in all
        var bounce = samples.Where(s => s.lerp < 1f).ToList();
        Assert.All(samples, s => Assert.True(s.visible));
        Assert.All(bounce, s => Assert.Equal(anchoredStart.X, s.anchored.X, 3));
        float Peak(float from, float to) => bounce.Where(s => s.lerp >= from && s.lerp < to).Max(s => s.anchored.Y - anchoredStart.Y);
        Assert.Equal(150f, Peak(0f, 0.5f), 0);
        Assert.Equal(75f, Peak(0.5f, 0.85f), 0);
        Assert.InRange(Peak(0.85f, 1f), 36f, 37.5f);
        Assert.InRange(bounce.Count, 19, 20);

        // the rest: a quarter of a second where the bounce ended, visible and still
        var rest = samples.Where(s => s.lerp >= 1f && s.lerp < 1.02f).ToList();
        Assert.InRange(rest.Count, 15, 17);
        Assert.All(rest, s => ComponentsNear(rest[0].world, s.world));
        ComponentsNear(start, rest[0].world);

        // the flight: eases into the goal's x and y (its last frame lands within a frame's progress of it), keeps its own z
        var flight = samples.Where(s => s.lerp >= 1.02f).ToList();
        Assert.InRange(flight.Count, 18, 21);
        Assert.All(flight, s => Assert.Equal(start.Z, s.world.Z, 3));
        var from = new Vector2(rest[0].world.X, rest[0].world.Y);
        var to = new Vector2(goal.X, goal.Y);
        var distances = flight.Select(s => Vector2.Distance(to, new Vector2(s.world.X, s.world.Y))).ToList();
        // (the arrival frame's progress may pass 2 a little, where the curve has turned already)
        Assert.True(distances.SkipLast(1).Zip(distances.Skip(1).SkipLast(1)).All(d => d.Second <= d.First), "the flight goes back");
        Assert.True(distances[^1] < 0.02f * Vector2.Distance(from, to), $"ended {distances[^1]} from the goal");

        // the coin lives for 1/3 + 1/4 + 1/3 s, to within a frame; it paid and ticked in its last frame
        Assert.InRange(samples[^1].frame - created, 54, 57);
        Assert.Equal(50, GoldStore.Get());
        Assert.Equal([samples[^1].frame], TickFrames());
    }

    static void ComponentsNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void ADelayedCoinStaysHiddenAndStillUntilItsDelayHasRunOutAndAnUndelayedOneShowsAtOnce()
    {
        using var w = Start();
        var late = Coin(0f, delay: 0.2f);
        var early = Coin(0f);
        var anchored = late.Transform()!.anchoredPosition;
        w.Step();
        Assert.True(early.Graphic()!.enabled);
        Assert.True(early.fLerp > 0f);
        int hidden = 1;
        while (!late.Graphic()!.enabled && hidden < 30)
        {
            Assert.Equal(anchored, late.Transform()!.anchoredPosition);
            Assert.Equal(0f, late.fLerp);
            w.Step();
            hidden++;
        }
        // shown in the frame the delay runs out (12 frames of 1/60 s, to within a frame), before it moves
        Assert.InRange(hidden, 12, 13);
        Assert.Equal(0f, late.fLerp);
        w.Step();
        Assert.True(late.fLerp > 0f);
    }

    [Fact]
    public void ARandomBounceDriftsAtMost300UnitsSidewaysAnd100UpOrDown()
    {
        using var w = Start();
        var coins = Enumerable.Range(0, 20).Select(_ => Coin(0f, straight: false)).ToList();
        var anchored = coins[0].Transform()!.anchoredPosition;
        w.Step();
        Assert.All(coins, c => Assert.Equal(anchored, c.vStart));
        Assert.All(coins, c => Assert.InRange(MathF.Abs(c.vBound.X - anchored.X), 0f, 300f));
        Assert.All(coins, c => Assert.InRange(MathF.Abs(c.vBound.Y - anchored.Y), 0f, 100f));
        Assert.True(coins.Select(c => c.vBound).Distinct().Count() > 10);
    }

    [Theory]
    [InlineData(TakeItemKind.NOTHING, 50f, 50)]
    [InlineData(TakeItemKind.END, 50f, 50)]
    [InlineData(TakeItemKind.META, 50f, 0)]
    [InlineData(TakeItemKind.NOTHING, 0.9f, 0)]
    [InlineData(TakeItemKind.NOTHING, 12.7f, 12)]
    public void OnArrivalACoinPaysItsTruncatedAmountUnlessItIsMetaAndAlwaysTicks(TakeItemKind kind, float amount, int paid)
    {
        using var w = Start();
        var coin = Coin(amount, kind: kind);
        Follow(w, coin);
        Assert.Equal(paid, GoldStore.Get());
        Assert.Equal(1, Ticks());
    }

    [Fact]
    public void TwoCoinsArrivingInOneFramePayBothAndTickOnce()
    {
        using var w = Start();
        var a = Coin(30f);
        var b = Coin(20f);
        Follow(w, a);
        Assert.False(b);
        Assert.Equal(50, GoldStore.Get());
        Assert.Equal(1, Ticks());
    }

    [Fact]
    public void ACoinWhoseGoalIsTheOriginArrivesWhereItsBounceEnds()
    {
        using var w = Start();
        var coin = Coin(40f, goal: new Vector3(3e-6f, 0f, 0f));
        var samples = Follow(w, coin);
        // no rest and no flight: it pays (nothing is lost) and ticks at the turn
        Assert.All(samples.SkipLast(1), s => Assert.True(s.lerp < 1f));
        Assert.InRange(samples[^1].lerp, 1f, 1.05f);
        Assert.InRange(samples.Count, 20, 21);
        Assert.Equal(40, GoldStore.Get());
        Assert.Equal(1, Ticks());
    }

    [Fact]
    public void LongFramesTakeTheTurnAndTheArrivalInTheFrameThatCarriesTheProgressPastThem()
    {
        using var w = Start();
        var coin = Coin(25f);
        var probe = Watch(coin);
        var anchored = coin.Transform()!.anchoredPosition;
        w.host.dt = 0.4f;
        w.Step();
        // past 1 in one step: placed by the drift alone (no lift; a straight bounce drifts nowhere), the turn taken
        Assert.Equal(1.2f, coin.fLerp, 4);
        Assert.Equal(anchored, coin.Transform()!.anchoredPosition);
        Assert.Equal(0.25f, coin.fDelay);
        var turned = coin.transform.position;
        w.Step(); // the rest runs out
        Assert.True(coin);
        w.Step(); // past 2 in one step: placed by the ease at 2.4, and arrived
        float ease = Math.Clamp(MathF.Sin(1.4f * 1.4f * 3.1415927f * 0.5f), 0f, 1f);
        var goal = coin.vGoal;
        var expected = new Vector2(turned.X, turned.Y) + (new Vector2(goal.X, goal.Y) - new Vector2(turned.X, turned.Y)) * ease;
        var arrived = probe.samples[^1];
        Assert.Equal(2.4f, arrived.lerp, 4);
        Assert.True(Vector2.Distance(expected, new Vector2(arrived.world.X, arrived.world.Y)) < 1e-3f);
        Assert.Equal(25, GoldStore.Get());
        Assert.False(coin);
    }
}
