/*
 * Checks how a curve is evaluated on, between and outside its keys, how new keys are placed, and
 * that a component's curve is copied with its object. Test rows name their curve by a string,
 * because attribute arguments must be constants, and Make turns the name into a fresh curve, so
 * adding keys in one test can't affect another.
 */
namespace Kestrel.Tests.Anim;

public class AnimationCurveTests
{
    /// <summary>
    /// A name without an arm of its own, such as "empty", gives a curve with no keys, which
    /// evaluates to 0.
    /// </summary>
    static AnimationCurve Make(string kind) => kind switch
    {
        "linear" => AnimationCurve.Linear(0, 0, 2, 4),
        "ease" => AnimationCurve.EaseInOut(0, 0, 1, 1),
        // a bump: leaves 0 rising with slope 3, comes back to 0 falling with slope -3
        "bump" => new AnimationCurve(new Keyframe(0, 0, 0, 3), new Keyframe(1, 0, -3, 0)),
        "step" => new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5)),
        "three" => new AnimationCurve(new Keyframe(2, 20), new Keyframe(0, 0), new Keyframe(1, 10)),
        "single" => new AnimationCurve(new Keyframe(3, 7)),
        _ => new AnimationCurve(),
    };

    [Theory]
    [InlineData("linear", 1f, 2f)]
    [InlineData("linear", 0.5f, 1f)]
    [InlineData("linear", -1f, 0f)]      // clamped before the first key
    [InlineData("linear", 9f, 4f)]       // clamped after the last key
    [InlineData("ease", 0.5f, 0.5f)]
    [InlineData("ease", 0.25f, 0.15625f)] // 3t² - 2t³
    [InlineData("bump", 0.5f, 0.75f)]    // Hermite: h10·3 + h11·(-3) at s = 0.5
    [InlineData("step", 0.99f, 1f)]      // an infinite tangent holds the earlier value
    [InlineData("three", 1.5f, 15f)]     // keys added out of order are kept in time order
    [InlineData("single", -5f, 7f)]
    [InlineData("empty", 1f, 0f)]
    public void EvaluatesHermiteSegmentsAndClampsOutsideTheKeys(string kind, float time, float expected)
    {
        // In the "bump" row both keys have value 0, so the height comes from the tangents: 0.125·3
        // + (-0.125)·(-3) = 0.75.
        Assert.Equal(expected, Make(kind).Evaluate(time), 4);
    }

    [Fact]
    public void KeysStaySortedAndASecondKeyAtTheSameTimeIsRefused()
    {
        var c = Make("three");
        Assert.Equal(3, c.length);
        Assert.Equal(new[] { 0f, 1f, 2f }, c.keys.Select(k => k.time));
        // AddKey returns the index of the new key, or -1 when a key already has that time; the
        // curve then stays as it was.
        Assert.Equal(-1, c.AddKey(1f, 99f));
        Assert.Equal(3, c.length);
        // 0.5 sorts between the keys at 0 and 1, hence index 1.
        Assert.Equal(1, c.AddKey(0.5f, 5f));
        Assert.Equal(5f, c.Evaluate(0.5f));
    }

    [Fact]
    public void ACurveHeldByAComponentIsCopiedWithTheObject()
    {
        using var w = new TestWorld();
        var o = new SceneObject("o");
        var holder = o.AddComponent<CurveHolder>();
        holder.curve = AnimationCurve.Linear(0, 0, 1, 10);
        var copy = EngineObject.Instantiate(o).GetComponent<CurveHolder>()!;
        Assert.NotSame(holder.curve, copy.curve);
        // A shared key list would now show three keys and a value of 0 at 0.5 in the source curve
        // too.
        copy.curve!.AddKey(0.5f, 0f);
        Assert.Equal(2, holder.curve.length);
        Assert.Equal(5f, holder.curve.Evaluate(0.5f), 4);
    }

    sealed class CurveHolder : Behaviour { public AnimationCurve? curve; }
}
