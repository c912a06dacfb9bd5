/*
 * Runs racers and the track map in small hand-built scenes instead of a full race, so that one
 * rule at a time can be measured. The helpers build a stage, a racer, a map or a plain host, and
 * each test then steps the world and reads public state. Racer tests follow the runner's fTimer,
 * which holds the push time during a push and the wait after it. Map tests place hosts at known x
 * positions and compare fill and markers with x divided by the finish's x. Fixed seeds make the
 * random draws repeat from run to run.
 */
using System.Numerics;
using Kestrel.UI;
using Stillshot.Content;

namespace Stillshot.Tests.Gameplay;

/// <summary>The computer-run racers and the track map on the headless host, with a seeded random generator.</summary>
public class RacerAndTrackMapTests
{
    static TestWorld World(int seed = 11) => new(StillshotContent.Create(), seed: seed);

    /// <summary>
    /// Sets bPlay directly, which puts the stage in or out of play without a tap or the start
    /// sequence.
    /// </summary>
    static StageBehaviour Stage(bool playing)
    {
        var stage = new SceneObject("Stage", typeof(StageBehaviour)).GetComponent<StageBehaviour>()!;
        stage.bPlay = playing;
        return stage;
    }

    /// <summary>A host without a body (so only the runner moves it) with its runner, standing at <paramref name="at"/>.</summary>
    static (HostBehaviour host, ComController runner) Racer(Vector3 at, Type? figure = null)
    {
        var o = new SceneObject("Racer");
        // Inactive while it is put together, so position, host and runner are all in place once it
        // goes active.
        o.SetActive(false);
        o.transform.position = at;
        var host = (HumanoidBehaviour)o.AddComponent(figure ?? typeof(HostBehaviour))!;
        var runner = o.AddComponent<ComController>();
        o.SetActive(true);
        // The cast gives null for a figure that is not a HostBehaviour, so callers passing such a
        // type must not use the host.
        return ((host as HostBehaviour)!, runner);
    }

    /// <summary>One push as the runner saw it: its time and speed, and how far it carried the racer.</summary>
    sealed record Push(float time, float speed, Vector3 carried, float wait);

    /// <summary>Runs the racer for <paramref name="frames"/>, putting it back on the ground after every push (as landing would).</summary>
    static List<Push> Watch(TestWorld w, HostBehaviour host, ComController runner, int frames, out int readyFrames)
    {
        // A push is found by its edges: was holds the previous frame's state, so a change to
        // pushing opens a record and a change back closes it.
        var pushes = new List<Push>();
        readyFrames = 0;
        Vector3 start = default;
        float time = 0f, speed = 0f;
        bool was = false;
        for (int i = 0; i < frames; i++)
        {
            // Sampled before the step, because the step itself may start the push. These frames
            // are the ones on which a push can begin, and so the divisor for the push rate.
            bool ready = !host.IsPush() && runner.fTimer <= 0f;
            if (ready) readyFrames++;
            w.Step();
            if (!was && host.IsPush())
            {
                // Read on the frame the push begins, while fTimer still holds the whole drawn push
                // time; later frames count it down.
                start = host.GetPosition();
                time = runner.fTimer;
                speed = runner.fPushSpeed;
            }
            if (was && !host.IsPush())
            {
                // The push is over, so fTimer now holds the wait before the next one.
                pushes.Add(new Push(time, speed, host.GetPosition() - start, runner.fTimer));
                var p = host.GetPosition();
                // Nothing else brings a racer without a body down. Even the weakest push lifts it
                // 3 * 0.5 * 0.5 = 0.75, above the half unit under which a push may start, so
                // without this the first push would be the last.
                host.Transform().position = new Vector3(p.X, 0f, p.Z);
            }
            was = host.IsPush();
        }
        return pushes;
    }

    [Fact]
    public void ARacerPushesOnAboutFifteenPercentOfReadyFramesAndEachPushCarriesItForwardAndThriceAsFastUp()
    {
        using var w = World();
        Stage(playing: true);
        var (host, runner) = Racer(Vector3.Zero);
        w.Step(2);
        // 6000 frames are 100 seconds. Push and wait last at most a second each, so even the
        // slowest cycles leave room for more than 40 pushes.
        var pushes = Watch(w, host, runner, 6000, out int ready);
        Assert.True(pushes.Count > 40, $"{pushes.Count} pushes");
        // Each ready frame is one draw at about 15 percent; the band around it allows for the
        // spread of a few dozen samples.
        Assert.InRange(pushes.Count / (float)ready, 0.11f, 0.19f);
        float dt = 1f / 60f;
        // For example, speed 2 for 0.6 s must carry the racer between 1.2 and about 1.233 forward,
        // and three times that up. The extra frame is there because a push ends on a whole frame.
        foreach (var p in pushes)
        {
            Assert.InRange(p.time, 0.5f, 1f);
            Assert.InRange(p.wait, 0.5f, 1f);
            Assert.InRange(p.speed, 0.5f, 3f);
            // carried v per second along +x, 3v up, for the push time (to within one frame)
            Assert.InRange(p.carried.X, p.speed * p.time - 1e-3f, p.speed * (p.time + dt) + 1e-3f);
            Assert.Equal(3f * p.carried.X, p.carried.Y, 2);
            Assert.Equal(0f, p.carried.Z);
        }
        Assert.True(pushes.Max(p => p.speed) > 2.5f && pushes.Min(p => p.speed) < 1f, "speeds spread over the range");
    }

    /// <summary>
    /// The limit is exclusive: 0.49 may push, 0.5 exactly may not.
    /// </summary>
    [Theory]
    [InlineData(0.49f, true)]
    [InlineData(0.5f, false)]
    [InlineData(2f, false)]
    public void OnlyARacerStandingBelowHalfAUnitStartsAPush(float height, bool pushes)
    {
        using var w = World();
        Stage(playing: true);
        var (host, _) = Racer(new Vector3(0f, height, 0f));
        bool pushed = false;
        // At about 15 percent a frame, 300 frames without a push are practically impossible for a
        // racer that may push, so a false result means it was held back.
        for (int i = 0; i < 300 && !pushed; i++)
        {
            w.Step();
            pushed = host.IsPush();
        }
        Assert.Equal(pushes, pushed);
    }

    [Fact]
    public void OutsidePlayAPushedRacerStaysAsItIsAndAPlainFigureNeverMoves()
    {
        using var w = World();
        var stage = Stage(playing: true);
        var (host, runner) = Racer(Vector3.Zero);
        Assert.True(w.host.RunUntil(() => host.IsPush(), 300));
        // Ends play in the middle of the push, which must then freeze: the flag stays set and the
        // timer stops counting.
        stage.Clear(0f);
        var (p, t) = (host.GetPosition(), runner.fTimer);
        w.Step(120);
        Assert.True(host.IsPush());
        Assert.Equal(t, runner.fTimer);
        Assert.Equal(p.X, host.GetPosition().X); // the host's end-of-stage drop moves only its height

        // A second world with its own playing stage, since the first stage is already cleared.
        using var w2 = World();
        Stage(playing: true);
        var o = new SceneObject("Plain");
        o.SetActive(false);
        o.AddComponent<CharacterBehaviour>();
        var plain = o.AddComponent<ComController>();
        o.SetActive(true);
        bool drew = false;
        for (int i = 0; i < 300; i++)
        {
            w2.Step();
            // Without this the final position check would also pass for a runner that did no work
            // at all.
            drew |= plain.fTimer > 0f;
        }
        Assert.True(drew, "it draws push times and waits them out");
        Assert.Equal(Vector3.Zero, o.transform.position);
    }

    [Fact]
    public void ARunnerWithoutAFigureDoesNothingAndSaysSoOnce()
    {
        using var w = World();
        Stage(playing: true);
        new SceneObject("Lost", typeof(ComController));
        // Thirty frames, so a warning repeated on each frame would break the single-entry check.
        w.Step(30);
        Assert.Single(w.log.entries, e => e.level == LogLevel.Warning && e.message.Contains("no figure"));
        Assert.Empty(w.log.errors);
    }

    // ---------------- the track map ----------------

    /// <summary>A map 800 units long with its fill, its template and the player's marker, on an overlay canvas.</summary>
    static TrackMapBehaviour Map(bool fill = true, bool sample = true)
    {
        var canvas = SceneObject.CreateUi("Canvas", typeof(Canvas));
        var o = SceneObject.CreateChild(canvas, "Map", true);
        // Kept inactive until fill, template and player's marker are attached, so the map finds
        // them when it wakes.
        o.SetActive(false);
        o.rectTransform!.sizeDelta = new Vector2(800f, 40f);
        if (fill)
        {
            var bar = SceneObject.CreateChild(o, "Fill", true, typeof(Image), typeof(FillAmountBehaviour));
            bar.GetComponent<Image>()!.type = Image.Type.Filled;
        }
        var map = o.AddComponent<TrackMapBehaviour>();
        if (sample) map.m_sample = SceneObject.CreateChild(o, "Marker", true, typeof(TrackMapHostBehaviour)).GetComponent<TrackMapHostBehaviour>();
        var you = SceneObject.CreateChild(o, "You", true, typeof(TrackMapPlayerBehaviour));
        // Anchored to the bar's left edge, so anchoredPosition.X counts from the start of the
        // track.
        you.rectTransform!.anchorMin = you.rectTransform.anchorMax = new Vector2(0f, 0.5f);
        o.SetActive(true);
        return map;
    }

    /// <summary>
    /// Hosts made here have no runner, so they stay at the given x and the expected marker
    /// positions hold.
    /// </summary>
    static HostBehaviour Host(float x, bool player = false)
    {
        var o = new SceneObject(player ? "Player" : "Host");
        o.transform.position = new Vector3(x, 0f, 0f);
        return player ? o.AddComponent<PlayerBehaviour>() : o.AddComponent<HostBehaviour>();
    }

    /// <summary>
    /// With the finish at 20 and a bar of 800, x = 5 gives 5 / 20 = 0.25 and a marker at 0.25 * 800
    /// = 200. Shares outside 0 to 1 are held at the ends.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.25f, 200f)]
    [InlineData(20f, 1f, 800f)]
    [InlineData(26f, 1f, 800f)]   // past the finish: at the end
    [InlineData(-3f, 0f, 0f)]     // behind the start: at the start
    public void TheFillShowsThePlayersShareOfTheTrackAndEveryMarkerItsHostsHeldWithinTheBar(float x, float fill, float anchored)
    {
        using var w = World();
        var finish = new SceneObject("Finish", typeof(FinishBehaviour));
        finish.transform.position = new Vector3(20f, 0f, 0f);
        var map = Map();
        var player = Host(x, player: true);
        var racers = new[] { Host(x), Host(10f), Host(0f) };
        w.Step(2);
        // The player is offered along with the racers to show that it gets no marker from
        // Register; its own is already on the map.
        foreach (var h in racers.Append(player)) map.Register(h);
        map.Register(null);
        Assert.Equal(3, map.m_markers.Count); // none for the player's figure or for none
        Assert.Equal(racers, map.m_markers.Select(m => m.GetHost()));
        Assert.All(map.m_markers, m => Assert.True(m.sceneObject.activeSelf && ReferenceEquals(m.transform.parent, map.transform)));
        w.Step(2);
        Assert.Equal(fill, map.m_fill!.GetImage()!.fillAmount, 4);
        Assert.Equal(800f, map.m_markers[0].fWidth);
        Assert.Equal(anchored, map.m_markers[0].Transform()!.anchoredPosition.X, 2);
        Assert.Equal(400f, map.m_markers[1].Transform()!.anchoredPosition.X, 2);
        Assert.Equal(0f, map.m_markers[2].Transform()!.anchoredPosition.X, 2);
        Assert.Equal(anchored, map.GetComponentInChildren<TrackMapPlayerBehaviour>()!.Transform()!.anchoredPosition.X, 2);

        // a clear and the same registrations again: three markers, not six
        map.Clear();
        foreach (var h in racers) map.Register(h);
        w.Step();
        Assert.Equal(3, map.m_markers.Count);
        // Counts objects in the hierarchy and not the list, so markers left behind by Clear would
        // show up. The template is inactive and therefore not counted.
        Assert.Equal(4, map.GetComponentsInChildren<TrackMapHostBehaviour>().Count); // the three and the player's own
        Assert.False(map.m_sample!.sceneObject.activeSelf);
    }

    [Fact]
    public void AMarkerKeepsItsHostWhenSetWithNoneStopsWhenItsHostGoesAndTheMapIsGoneWithItsObject()
    {
        using var w = World();
        var finish = new SceneObject("Finish", typeof(FinishBehaviour));
        finish.transform.position = new Vector3(10f, 0f, 0f);
        Assert.Null(TrackMapBehaviour.Get());
        var map = Map();
        Assert.Same(map, TrackMapBehaviour.Get());
        var host = Host(5f);
        w.Step(2);
        map.Register(host);
        var marker = map.m_markers.Single();
        // Setting none is ignored and does not detach: a marker with a host keeps it, and one that
        // never had a host still has none.
        marker.Set(null);
        Assert.Same(host, marker.GetHost());
        var fresh = new SceneObject("Fresh", typeof(TrackMapHostBehaviour)).GetComponent<TrackMapHostBehaviour>()!;
        fresh.Set(null);
        Assert.Null(fresh.GetHost());
        w.Step();
        float x = marker.Transform()!.anchoredPosition.X;
        // Host at 5 of 10, so half of the 800 wide bar.
        Assert.Equal(400f, x, 2);
        // Once its host is destroyed the marker reports none and keeps its last position instead
        // of jumping to the start.
        EngineObject.Destroy(host.sceneObject);
        w.Step(2);
        Assert.Null(marker.GetHost());
        Assert.Equal(x, marker.Transform()!.anchoredPosition.X); // stays where it was
        EngineObject.Destroy(map.sceneObject);
        w.Step();
        Assert.Null(TrackMapBehaviour.Get());
        Assert.Empty(w.log.errors);
    }

    [Fact]
    public void AMapWithoutItsFillOrTemplateSkipsThatWorkAndSaysSoOnce()
    {
        using var w = World();
        var map = Map(fill: false, sample: false);
        // A player is present so that the map has a share to show and meets the missing fill.
        Host(3f, player: true);
        var host = Host(1f);
        w.Step(5);
        map.Register(host);
        map.Register(host);
        w.Step(5);
        Assert.Empty(map.m_markers);
        // One warning for the fill and one for the template, though ten frames pass and the host
        // is registered twice.
        Assert.Equal(2, w.log.entries.Count(e => e.level == LogLevel.Warning && e.message.StartsWith("Track map")));
        Assert.Empty(w.log.errors);
    }
}
