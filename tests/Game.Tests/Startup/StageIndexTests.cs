/*
 * Stage and challenge numbers grow without end while the build holds a fixed set of scenes, and
 * these tests fix how one is mapped onto the other. Build makes a catalogue with a given number of
 * empty scenes, the test stores an index in GameBehaviour's static fields, and the results are
 * compared with and without wrapping.
 */
namespace Stillshot.Tests.Startup;

public class StageIndexTests
{
    /// <summary>
    /// The scenes can stay empty because only their number enters the calculation.
    /// </summary>
    static ContentCatalog Build(int scenes)
    {
        var c = new ContentCatalog();
        for (int i = 0; i < scenes; i++) c.AddScene("Scene" + i, _ => { });
        return c;
    }

    /// <summary>
    /// The divisor is the number of scenes less 3. With 13 scenes it is 10, so 23 gives 3 and −13
    /// gives −3; with 1 scene it is −2, so 5 gives 1 and −5 gives −1. Stage numbers are the index
    /// plus 1.
    /// </summary>
    public static IEnumerable<object[]> Stages() => new[]
    {
        // scenes in the build, stageIndex, GetStageIndex(true), GetStageNumber(false), GetStageNumber(true), GetStageSceneIndex(true)
        new object[] { 13, 0, 0, 1, 1, 0 },
        new object[] { 13, 9, 9, 10, 10, 9 },
        new object[] { 13, 10, 0, 11, 1, 0 },    // the eleventh stage plays the first stage scene again
        new object[] { 13, 23, 3, 24, 4, 3 },
        new object[] { 13, -1, -1, 0, 0, 0 },    // remainders keep the sign; the scene index never goes below 0
        new object[] { 13, -13, -3, -12, -2, 0 },
        new object[] { 3, 5, 5, 6, 6, 5 },      // no stage scenes: no wrapping, the scene lies beyond the build
        new object[] { 2, 5, 0, 6, 1, 0 },      // a divisor of -1 gives 0
        new object[] { 1, 5, 1, 6, 2, 1 },
        new object[] { 1, -5, -1, -4, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void StageIndexMapsCyclicallyOntoTheStageScenes(int scenes, int stageIndex, int wrapped, int number, int wrappedNumber, int sceneIndex)
    {
        using var w = new TestWorld(Build(scenes));
        // The scene index methods belong to the instance, unlike the static index and number
        // methods.
        var game = new SceneObject("Game", typeof(CGame)).GetComponent<CGame>()!;
        GameBehaviour.stageIndex = stageIndex;

        Assert.Equal(scenes - 3, GameBehaviour.GetEndStageIndex());
        Assert.Equal(scenes - 2, GameBehaviour.GetEndStageNumber());
        Assert.Equal(stageIndex, GameBehaviour.GetStageIndex(false));
        Assert.Equal(wrapped, GameBehaviour.GetStageIndex(true));
        Assert.Equal(number, GameBehaviour.GetStageNumber(false));
        Assert.Equal(wrappedNumber, GameBehaviour.GetCombineLevelNumber(true));
        Assert.Equal(sceneIndex, game.GetStageSceneIndex(true));
        // Without wrapping the index passes through, except that negative ones become 0.
        Assert.Equal(Math.Max(stageIndex, 0), game.GetStageSceneIndex(false));
    }

    /// <summary>
    /// The divisor is the same as for stages: 12 gives 2 with 13 scenes, −4 keeps its sign, and
    /// with 3 scenes 7 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(13, 12, 2)]
    [InlineData(13, -4, -4)]
    [InlineData(3, 7, 7)]
    public void ChallengeIndexWrapsOverTheStageScenes(int scenes, int challengeIndex, int wrapped)
    {
        using var w = new TestWorld(Build(scenes));
        var game = new SceneObject("Game", typeof(CGame)).GetComponent<CGame>()!;
        GameBehaviour.challengeIndex = challengeIndex;
        Assert.Equal(wrapped, GameBehaviour.GetChallengeIndex(true));
        Assert.Equal(wrapped + 1, GameBehaviour.GetChallengeNumber(true));
        // The wrapped scene index is 0 in each row, even where the wrapped challenge index is 2 or
        // 7.
        Assert.Equal(0, game.GetChallengeSceneIndex(true));
        Assert.Equal(Math.Max(challengeIndex, 0), game.GetChallengeSceneIndex(false));
    }
}
