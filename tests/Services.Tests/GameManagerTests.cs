/*
 * Runs each test against a fresh TestWorld, which is stepped frame by frame while the static entry
 * points of GameManager, CommonUI and the other managers are read back. The tests share no fields,
 * so what one leaves behind must end with its world. Most build a LibraryScene first, act through
 * the static members, step, and then compare counters and active flags. Input is queued for the
 * coming frame, so a step has to follow before its effect can be seen.
 */
namespace Quillworks.Tests;

/// <summary>The manager pattern, the game manager's pause, logo hand-over and back key.</summary>
public class GameManagerTests
{
    /// <summary>
    /// Each row carries a delegate and not the instance itself, so Instance is read anew at every
    /// check, after the objects exist and again after they are destroyed.
    /// </summary>
    public static TheoryData<Type, Func<Behaviour?>> Singletons => new()
    {
        { typeof(GameManager), () => GameManager.Instance },
        { typeof(AccessManager), () => AccessManager.Instance },
        { typeof(DeviceManager), () => DeviceManager.Instance },
        { typeof(PublishManager), () => PublishManager.Instance },
        { typeof(SoundManager), () => SoundManager.Instance },
        { typeof(LogoScreen), () => LogoScreen.Instance },
        { typeof(CommonUI), () => CommonUI.Instance },
    };

    [Theory]
    [MemberData(nameof(Singletons))]
    public void ASecondManagerSwitchesItsObjectOffAndTheFirstStaysRegistered(Type type, Func<Behaviour?> instance)
    {
        using var w = new TestWorld();
        // Creation order decides the outcome: the component created first takes the registration,
        // and the later one finds it taken and switches its object off.
        var first = new SceneObject("first", type);
        var second = new SceneObject("second", type);
        Assert.Same(first.GetComponent(type), instance());
        Assert.True(first.activeSelf);
        Assert.False(second.activeSelf);

        // the second one going away does not touch the registration; the first one going away empties it
        EngineObject.Destroy(second);
        w.Step();
        Assert.Same(first.GetComponent(type), instance());
        EngineObject.Destroy(first);
        w.Step();
        Assert.Null(instance());
    }

    [Fact]
    public void AGameManagerInALaterSceneStandsDownAndTheFirstKeepsTheLogoHandOver()
    {
        using var w = new TestWorld();
        var scene = new LibraryScene(logoTime: 1f);
        // Counts the hand-overs. It must end at exactly 1, so the second scene, whose manager
        // stood down, neither repeats the action nor swallows it.
        int ended = 0;
        GameManager.EndLogoScreenAction = () => ended++;
        var gm = GameManager.Instance!;
        Assert.Equal("DontDestroyOnLoad", gm.sceneObject.scene.name); // it outlives scene changes
        Assert.Same(scene.ui, gm.commonUI);

        var later = new LibraryScene();
        Assert.False(later.manager.activeSelf);
        Assert.Same(gm, GameManager.Instance);
        Assert.Same(scene.ui, CommonUI.Instance);
        Assert.Same(scene.logo, LogoScreen.Instance);

        w.Step(90); // the logo's second of real time is over
        Assert.False(scene.logo.sceneObject.activeSelf);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void PauseStopsScaledTimeAndUnpausingRestoresScaleOne()
    {
        using var w = new TestWorld();
        // Starting from 0.25 shows that unpausing sets the scale to a fixed 1 and does not bring
        // back the value from before the pause.
        Time.timeScale = 0.25f;
        GameManager.Pause = true;
        Assert.Equal(0f, Time.timeScale);
        Assert.True(GameManager.Pause);
        GameManager.Pause = false;
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Has to be public, because it is a parameter type of a public test method.
    /// </summary>
    public enum Shown { Nothing, Caution, Internet, RateStars, RateMail, Exit }

    [Theory]
    [InlineData(Shown.Nothing, true)]
    [InlineData(Shown.Caution, false)]
    [InlineData(Shown.Internet, false)]
    [InlineData(Shown.RateStars, false)]
    [InlineData(Shown.RateMail, false)]
    [InlineData(Shown.Exit, true)] // the exit question is not the root's: the game's own back action runs
    public void TheBackKeyReachesAShownCautionOrRateScreenFirst(Shown shown, bool gameBackAction)
    {
        using var w = new TestWorld();
        var scene = new LibraryScene();
        int back = 0, ok = 0, notNow = 0;
        GameManager.BackButtonAction = () => back++;
        w.Step();
        switch (shown)
        {
            case Shown.Caution: scene.caution.Show("Head", "Body", () => ok++, null, false); break;
            case Shown.Internet: scene.internet.Show(() => ok++); break;
            case Shown.RateStars: CommonUI.ShowRateAppScreen(() => notNow++); break;
            case Shown.RateMail:
                CommonUI.ShowRateAppScreen(() => notNow++);
                // Picking star 2 and submitting leads to the mail box in place of closing the rate
                // screen, which the next assertion confirms before the key is pressed.
                scene.box.OnClickStar(2);
                scene.box.OnClickSubmitButton();
                Assert.True(scene.rate.sendEmailBox!.activeSelf);
                break;
            case Shown.Exit: CommonUI.ShowExitScreen(); break;
        }

        w.PressNextFrame(Key.Escape);
        w.Step();

        Assert.Equal(gameBackAction ? 1 : 0, back);
        // On the caution and internet screens the back key runs the callback given to Show, so ok
        // becomes 1. On the rate screens it closes them without running the notNow callback.
        Assert.Equal(shown is Shown.Caution or Shown.Internet ? 1 : 0, ok);
        Assert.Equal(0, notNow);
        Assert.False(scene.caution.sceneObject.activeSelf || scene.internet.sceneObject.activeSelf || scene.rate.sceneObject.activeSelf);
        Assert.Equal(shown == Shown.Exit, scene.exit.sceneObject.activeSelf);
        Assert.Empty(w.services.openedAddresses); // the mail box answered No
    }

    [Fact]
    public void RoutinesRunOnTheGameManagerForClassesWithoutAComponent()
    {
        using var w = new TestWorld();
        // With no manager in the world the call returns null and logs the warning that is checked
        // at the end, and does not throw.
        Assert.Null(GameManager.StartStaticRoutine(Count()));
        new LibraryScene();
        int steps = 0;
        IEnumerator<object?> Body() { steps++; yield return null; steps++; }
        Assert.NotNull(GameManager.StartStaticRoutine(Body()));
        // The body runs up to its first yield inside the start call, so steps is already 1 before
        // any frame; the next step resumes it to 2.
        Assert.Equal(1, steps);
        w.Step();
        Assert.Equal(2, steps);
        Assert.True(w.log.Contains("No game manager to run a routine on", LogLevel.Warning));

        static System.Collections.IEnumerator Count() { yield return null; }
    }

    [Fact]
    public void ClosingTheWindowIsNeverHeldBackAndQuits()
    {
        using var w = new TestWorld();
        new LibraryScene();
        Assert.False(GameManager.PlayedTodayGame);
        // The event is stamped with the coming frame, so the single step that follows is the one
        // that handles it.
        w.host.platform.Enqueue(new InputEvent(w.Frame + 1, InputEventKind.Close));
        w.Step();
        Assert.True(w.engine.quitRequested);
    }
}
