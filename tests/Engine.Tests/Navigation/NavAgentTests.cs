/*
 * Checks that NavAgent moves its object toward a destination at constant speed, keeps its height,
 * and halts when disabled or stopped. Each test gives the agent a destination, steps the world at
 * 60 frames per second and compares the position with speed times time.
 */
using System.Numerics;

namespace Kestrel.Tests.Navigation;

public class NavAgentTests
{
    [Fact]
    public void WalksStraightOverTheGroundAtItsSpeedAndLandsExactly()
    {
        using var w = new TestWorld();
        var o = new SceneObject("Walker");
        o.transform.position = new Vector3(0, 0.5f, 0);
        var agent = o.AddComponent<NavAgent>();
        agent.speed = 2f;
        agent.destination = new Vector3(3, 7, 4);             // 5 units away over the ground
        // The agent replaces the requested height 7 with its own 0.5, so the distance is that of
        // the 3-4-5 triangle over the ground.
        Assert.Equal(new Vector3(3, 0.5f, 4), agent.destination);

        w.Step(75);                                           // 1.25 s: half way
        Assert.Equal(2.5f, agent.remainingDistance, 3);
        Assert.Equal(0.5f, o.transform.position.Y);
        // The agent faces its way of travel: (3,0,4) divided by 5.
        Assert.Equal(new Vector3(0.6f, 0, 0.8f), Vector3.Normalize(o.transform.forward), new Vec3Comparer(1e-4f));

        // The walk needs 150 frames and this makes 155. The last move must be cut short at the
        // destination, or the exact comparison below would fail.
        w.Step(80);
        Assert.Equal(new Vector3(3, 0.5f, 4), o.transform.position); // exact, not approximately
        Assert.False(agent.hasPath);
        w.Step(5);
        Assert.Equal(new Vector3(3, 0.5f, 4), o.transform.position);
    }

    [Fact]
    public void ADisabledOrStoppedAgentStandsAndKeepsItsDestination()
    {
        using var w = new TestWorld();
        var o = new SceneObject("Walker");
        var agent = o.AddComponent<NavAgent>();
        agent.speed = 1f;
        agent.SetDestination(new Vector3(10, 0, 0));
        agent.enabled = false;
        w.Step(30);
        Assert.Equal(Vector3.Zero, o.transform.position);
        agent.enabled = true;
        agent.isStopped = true;
        w.Step(30);
        Assert.Equal(Vector3.Zero, o.transform.position);
        agent.isStopped = false;
        // Only these 60 frames count: one second at speed 1 gives x = 1. The two halts before must
        // add no distance and no catching up.
        w.Step(60);
        Assert.Equal(1f, o.transform.position.X, 3);
        Assert.Equal(new Vector3(10, 0, 0), agent.destination);
    }

    sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        readonly float tol;
        public Vec3Comparer(float tol) { this.tol = tol; }
        public bool Equals(Vector3 a, Vector3 b) => (a - b).Length() <= tol;
        /// <summary>
        /// Vectors within the tolerance count as equal and equal items must share a hash code, so a
        /// constant is the simple valid choice.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
