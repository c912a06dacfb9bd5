/*
 * Checks the points that LineRenderer and TrailRenderer produce for drawing: position, width and
 * colour. The line is set up by hand and read without stepping the world. The trail depends on
 * time and movement, so its test moves the object before each step and then lets the points
 * expire.
 */
using System.Numerics;

namespace Kestrel.Tests.Effects;

public class LineAndTrailTests
{
    [Fact]
    public void ALineGivesWorldPointsWithWidthsAndColoursFromStartToEnd()
    {
        using var w = new TestWorld();
        var o = new SceneObject("Aim");
        o.transform.position = new Vector3(0, 1, 0);
        var line = o.AddComponent<LineRenderer>();
        // Points are now relative to the object, so (1,0,0) comes out at (1,1,0) because the
        // object stands at height 1.
        line.useWorldSpace = false;
        line.positionCount = 3;
        line.SetPosition(0, Vector3.Zero);
        line.SetPosition(1, new Vector3(1, 0, 0));
        line.SetPosition(2, new Vector3(2, 0, 0));
        line.SetPosition(3, Vector3.One);                 // out of range: logged, ignored
        line.startWidth = 1f;
        line.endWidth = 0f;
        line.startColor = Color.red;
        line.endColor = Color.blue;

        var pts = line.GetPoints();
        Assert.Equal(3, pts.Length);
        Assert.Equal(new Vector3(1, 1, 0), pts[1].position);
        // The middle one of three evenly spaced points is half way along: width from 1 to 0 gives
        // 0.5, and red to blue gives half of each.
        Assert.Equal(0.5f, pts[1].width, 4);
        Assert.Equal(new Color(0.5f, 0, 0.5f), pts[1].color);
        Assert.Single(w.log.errors);
        Assert.Contains(line, w.engine.GetModule<EffectsModule>().liveLines);
    }

    [Fact]
    public void ATrailDropsPointsAsItsObjectMovesAndTheyFadeOutAfterItsTime()
    {
        using var w = new TestWorld();
        var o = new SceneObject("Bullet");
        var trail = o.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.05f;
        // Each move is longer than minVertexDistance, so every frame can leave a point. After 30
        // frames the oldest is right at its time limit, which is why 29 points are accepted too.
        for (int i = 0; i < 30; i++)                     // 0.5 s, moving 0.1 per frame along x
        {
            o.transform.position += new Vector3(0.1f, 0, 0);
            w.Step();
        }
        var pts = trail.GetPoints();
        Assert.InRange(trail.positionCount, 29, 30);
        Assert.True(pts[0].position.X < pts[^1].position.X);  // oldest first
        Assert.Equal(o.transform.position, pts[^1].position);
        Assert.Equal(trail.startWidth, pts[^1].width, 4);
        // The oldest point has used up nearly all of its time, so both its width and its alpha are
        // close to zero.
        Assert.True(pts[0].width < 0.02f && pts[0].color.a < 0.1f);

        trail.emitting = false;
        // 31 frames are just over the half second of trail time, so even the newest point expires
        // once no more are added.
        w.Step(31);
        Assert.Equal(0, trail.positionCount);
        Assert.Equal(0, trail.GetPoints().Length);
    }
}
