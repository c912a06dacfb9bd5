/*
 * Answers ray and overlap queries in two stages: the world's tree supplies candidate shapes, then
 * exact tests decide. Public methods validate their input, and BeginQuery brings the world up to
 * date and stores the filter settings before the tree is read. Raycast shares the q fields with
 * RayPreFilter, which gathers triangle hits while the tree handles the other shapes, and then
 * takes the nearer of the two. The other queries collect candidates in queryScratch and merge the
 * shapes of one collider into one result. Since these fields and buffers are reused, one query
 * must finish before another begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kestrel;

// Ray casts and overlap tests against the world's tree. Rays starting inside a convex collider do
// not hit it. Mesh triangles are tested here (edges included, front sides only unless
// queriesHitBackfaces) rather than by Jitter2, whose triangle test leaves out the edges: a ray
// straight down a shared diagonal would otherwise fall through the ground.
public sealed partial class PhysicsModule
{
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;

    // the running query (main thread only)
    int qMask;
    bool qTriggers, qBackfaces;
    Vector3 qOrigin, qDir;
    float qMax;
    /// <summary>
    /// Nearest triangle hit so far in the running Raycast; RayPreFilter lowers it and Raycast reads
    /// it once the tree walk is over.
    /// </summary>
    float qTriLambda;
    Vector3 qTriNormal;
    Collider? qTriCollider;

    struct HitEntry
    {
        public Collider collider;
        public float distance;
        public Vector3 normal;
    }

    /// <summary>
    /// Grows by doubling and is kept between calls. Collider references are cleared after use, so
    /// that it does not keep colliders alive.
    /// </summary>
    HitEntry[] hitScratch = new HitEntry[16];
    readonly List<IDynamicTreeProxy> queryScratch = new();

    /// <summary>
    /// The layer number selects one bit of the mask: layer 3 is tested against 1 &lt;&lt; 3 = 8, so
    /// a mask of 8 accepts that layer alone. Triggers must also be allowed by the query.
    /// </summary>
    bool Accepts(Collider c) => (qMask & (1 << c.sceneObject.layer)) != 0 && (qTriggers || !c.trigger);

    bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => queriesHitTriggers,
    };

    /// <summary>
    /// Must run before the tree is read, or moved transforms and pending rebuilds would be missed.
    /// During a simulation step transforms are not synced, only rebuilds are flushed.
    /// </summary>
    void BeginQuery(int mask, QueryTriggerInteraction q)
    {
        if (autoSyncTransforms && !inSimulate) SyncTransforms();
        else FlushRebuilds();
        qMask = mask;
        qTriggers = HitsTriggers(q);
        qBackfaces = queriesHitBackfaces;
    }

    /// <summary>
    /// Does more than filter: a triangle is tested right here and its hit kept in the qTri fields,
    /// then false is returned so that the tree does not test it again. True hands a shape on to the
    /// tree's own ray test.
    /// </summary>
    bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        var cs = proxy as IColliderShape;
        if (cs == null) return false;
        var c = cs.collider;
        if (!Accepts(c)) return false;
        if (proxy is TriangleShape tri)
        {
            if (RayTriangle(tri, qOrigin, qDir, qBackfaces, out float lam, out var n) && lam < qMax && lam < qTriLambda)
            {
                qTriLambda = lam;
                qTriNormal = n;
                qTriCollider = c;
            }
            return false;
        }
        return true;
    }

    // a zero normal means the ray started inside the shape
    static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;

    /// <summary>The nearest hit along a ray. Hits at exactly <paramref name="maxDistance"/> or beyond are left out.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var dir = MathEx.Normalize(direction);
        // Written as a negated comparison so that a NaN distance is rejected along with zero and
        // negative ones.
        if (dir == Vector3.Zero || !origin.IsFinite() || !(maxDistance > 0f)) return false;
        BeginQuery(layerMask, triggers);
        // The filter reads these during the tree walk, so they are set first; a leftover
        // qTriLambda from an earlier ray would hide farther triangles.
        qOrigin = origin;
        qDir = dir;
        qMax = maxDistance;
        qTriLambda = float.PositiveInfinity;
        qTriCollider = null;
        var tree = world.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin, dir, rayPre, rayPost, out var proxy, out var n, out float lam)
            : tree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out proxy, out n, out lam);
        Collider? best = null;
        float bestLam = float.PositiveInfinity;
        Vector3 bestNormal = default;
        if (found && proxy is IColliderShape cs)
        {
            best = cs.collider;
            bestLam = lam;
            bestNormal = n;
        }
        // Triangle hits never reach the tree's result, so the two are compared here. At equal
        // distance the tree's hit wins.
        if (qTriCollider != null && qTriLambda < bestLam)
        {
            best = qTriCollider;
            bestLam = qTriLambda;
            bestNormal = qTriNormal;
        }
        // Drops the reference so that the module does not hold on to a collider between queries.
        qTriCollider = null;
        if (best == null) return false;
        hit = new RaycastHit { collider = best, distance = bestLam, point = origin + dir * bestLam, normal = bestNormal };
        return true;
    }

    /// <summary>
    /// Every collider along a ray, nearest first, one hit per collider, written to the start of
    /// <paramref name="results"/>; returns how many were written (at most its length). Entries past
    /// the count are left as they were.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var dir = MathEx.Normalize(direction);
        if (results.Length == 0 || dir == Vector3.Zero || !origin.IsFinite() || !(maxDistance > 0f)) return 0;
        BeginQuery(layerMask, triggers);
        queryScratch.Clear();
        JVector o = origin, d = dir;
        // This tree query takes no length, so candidates beyond maxDistance come back too and are
        // dropped by the distance test below.
        world.DynamicTree.Query(queryScratch, in o, in d);
        int count = 0;
        for (int i = 0; i < queryScratch.Count; i++)
        {
            var proxy = queryScratch[i];
            var cs = proxy as IColliderShape;
            if (cs == null || !Accepts(cs.collider)) continue;
            if (!RayShape((RigidBodyShape)proxy, origin, dir, qBackfaces, out float lam, out var n) || !(lam < maxDistance)) continue;
            var c = cs.collider;
            // A collider may own several shapes, each a separate candidate. The linear search
            // finds its existing entry, and only a nearer hit replaces it: distances 5 and then 3
            // leave one entry at 3, with the normal of the nearer hit.
            int k = 0;
            while (k < count && !ReferenceEquals(hitScratch[k].collider, c)) k++;
            if (k < count)
            {
                if (lam < hitScratch[k].distance) { hitScratch[k].distance = lam; hitScratch[k].normal = n; }
                continue;
            }
            if (count == hitScratch.Length) Array.Resize(ref hitScratch, count * 2);
            hitScratch[count++] = new HitEntry { collider = c, distance = lam, normal = n };
        }
        queryScratch.Clear();
        // nearest first (insertion sort: short lists, no allocation)
        for (int i = 1; i < count; i++)
        {
            var x = hitScratch[i];
            int j = i - 1;
            // The strict comparison keeps hits at equal distance in the order they were found.
            // Distances 4, 2, 3 become 2, 4, 3 and then 2, 3, 4.
            while (j >= 0 && hitScratch[j].distance > x.distance) { hitScratch[j + 1] = hitScratch[j]; j--; }
            hitScratch[j + 1] = x;
        }
        // Cut only after sorting, so a short array still gets the nearest hits: with five
        // colliders hit and room for two, the two closest are written.
        int n2 = Math.Min(count, results.Length);
        for (int i = 0; i < n2; i++)
        {
            var e = hitScratch[i];
            results[i] = new RaycastHit { collider = e.collider, distance = e.distance, point = origin + dir * e.distance, normal = e.normal };
        }
        // Clears all entries used, not just those copied out, since count can exceed the length of
        // results.
        for (int i = 0; i < count; i++) hitScratch[i].collider = null!;
        return n2;
    }

    /// <summary>A ray against one collider (see <see cref="Collider.Raycast"/>).</summary>
    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        // Tests the collider's shapes directly, without the tree, so neither layer mask nor
        // trigger setting applies. The nearest hit below maxDistance wins.
        hit = default;
        var dir = MathEx.Normalize(direction);
        if (dir == Vector3.Zero || !origin.IsFinite() || !(maxDistance > 0f)) return false;
        if (autoSyncTransforms && !inSimulate) SyncTransforms();
        else FlushRebuilds();
        // Checked after the sync, so it sees the state that the sync leaves behind.
        if (!c.registered) return false;
        float best = float.PositiveInfinity;
        Vector3 bestN = default;
        foreach (var s in c.shapes)
        {
            if (RayShape(s, origin, dir, queriesHitBackfaces, out float lam, out var n) && lam < best && lam < maxDistance)
            {
                best = lam;
                bestN = n;
            }
        }
        if (float.IsPositiveInfinity(best)) return false;
        hit = new RaycastHit { collider = c, distance = best, point = origin + dir * best, normal = bestN };
        return true;
    }

    /// <summary>
    /// Sends triangles to RayTriangle and other shapes to their own ray test, where a zero normal
    /// means that the ray started inside and counts as a miss. The distance is in units of dir,
    /// which callers pass normalized.
    /// </summary>
    static bool RayShape(RigidBodyShape s, Vector3 origin, Vector3 dir, bool backfaces, out float lambda, out Vector3 normal)
    {
        if (s is TriangleShape tri) return RayTriangle(tri, origin, dir, backfaces, out lambda, out normal);
        JVector o = origin, d = dir;
        if (s.RayCast(in o, in d, out var n, out lambda) && n != JVector.Zero)
        {
            normal = n;
            return true;
        }
        normal = default;
        return false;
    }

    /// <summary>Ray against one mesh triangle, edges included; the front side is the one cross(b − a, c − a) points to.</summary>
    static bool RayTriangle(TriangleShape tri, Vector3 origin, Vector3 dir, bool backfaces, out float lambda, out Vector3 normal)
    {
        // Solves for the hit as a + u·e1 + v·e2 at distance t. With a = (0,0,0), b = (0,0,1), c =
        // (1,0,0) and a ray from (0.5,2,0.5) straight down, det is 1, u and v are 0.5 and t is 2:
        // a hit exactly on the edge from b to c.
        lambda = 0;
        normal = default;
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja, b = jb, c = jc;
        var e1 = b - a;
        var e2 = c - a;
        var n = Vector3.Cross(e1, e2);
        float facing = Vector3.Dot(n, dir);
        // Negative means the ray runs against the normal and meets the front. Zero, a ray parallel
        // to the plane, is dropped here too, or by the determinant test when back faces count.
        if (facing >= 0f && !backfaces) return false;
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero for a ray parallel to the plane or a triangle without area; dividing by it
        // would give useless values.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        // Slack on the edge tests, so that rounding cannot make a ray on a shared edge miss both
        // neighbours.
        const float eps = 1e-6f;
        if (u < -eps || u > 1f + eps) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < -eps || u + v > 1f + eps) return false;
        float t = Vector3.Dot(e2, q) * inv;
        // Planes behind the origin are misses; an origin lying on the triangle is a hit at
        // distance 0.
        if (t < 0f) return false;
        lambda = t;
        // A back face hit flips the normal, so it points against the ray either way.
        normal = Vector3.Normalize(facing < 0f ? n : -n);
        return true;
    }

    /// <summary>Colliders overlapping a sphere, written to the start of <paramref name="results"/>; returns how many (at most its length).</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // The negated comparison also turns away a NaN radius, and the last test an infinite one.
        if (results.Length == 0 || !center.IsFinite() || !(radius > 0f) || !float.IsFinite(radius)) return 0;
        var sphere = SupportPrimitives.CreateSphere(radius);
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        return Overlap(ref sphere, box, center, Quaternion.Identity, results, layerMask, triggers);
    }

    /// <summary>Colliders overlapping a box (half extents, turned by <paramref name="orientation"/>); see <see cref="OverlapSphere"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Negative half extents are taken as positive; a zero one on any axis gives no results.
        var he = Collider.Abs(halfExtents);
        if (results.Length == 0 || !center.IsFinite() || !he.IsFinite() || he.X <= 0f || he.Y <= 0f || he.Z <= 0f) return 0;
        orientation = Quaternion.Normalize(orientation);
        // A zero quaternion has no length to divide by and comes out of Normalize non-finite; it
        // is treated as no rotation.
        if (!orientation.IsFiniteQ()) orientation = Quaternion.Identity;
        var support = SupportPrimitives.CreateBox(he);
        // world box around the turned box
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        // Each world axis sums the absolute share of the three turned half extents. Half extents
        // (2,1,1) turned 90 degrees about Z give (1,2,1).
        var ext = new Vector3(
            MathF.Abs(m.M11) * he.X + MathF.Abs(m.M21) * he.Y + MathF.Abs(m.M31) * he.Z,
            MathF.Abs(m.M12) * he.X + MathF.Abs(m.M22) * he.Y + MathF.Abs(m.M32) * he.Z,
            MathF.Abs(m.M13) * he.X + MathF.Abs(m.M23) * he.Y + MathF.Abs(m.M33) * he.Z);
        var box = new JBoundingBox(center - ext, center + ext);
        return Overlap(ref support, box, center, orientation, results, layerMask, triggers);
    }

    /// <summary>
    /// The box only picks candidates from the tree; the support shape with its pose decides. It
    /// must enclose the support shape, or overlaps outside it would be missed.
    /// </summary>
    int Overlap<T>(ref T support, JBoundingBox box, Vector3 center, Quaternion orientation, Collider[] results,
        int layerMask, QueryTriggerInteraction triggers) where T : struct, ISupportMappable
    {
        BeginQuery(layerMask, triggers);
        queryScratch.Clear();
        world.DynamicTree.Query(queryScratch, in box);
        int count = 0;
        JQuaternion qo = orientation;
        JVector qp = center;
        // Stops as soon as results is full. Colliders come in tree order, not by distance, so a
        // short array holds an arbitrary subset.
        for (int i = 0; i < queryScratch.Count && count < results.Length; i++)
        {
            var proxy = queryScratch[i];
            var cs = proxy as IColliderShape;
            if (cs == null) continue;
            var c = cs.collider;
            if (!Accepts(c)) continue;
            int k = 0;
            while (k < count && !ReferenceEquals(results[k], c)) k++;
            // A collider already written needs no further test. One whose earlier shapes missed is
            // not in results, so its remaining shapes still get their turn.
            if (k < count) continue;
            var s = (RigidBodyShape)proxy;
            var body = s.RigidBody;
            var bo = body.Orientation;
            var bp = body.Position;
            // Candidates only share a bounding box region; this tests the real shapes in their
            // world poses.
            if (!NarrowPhase.Overlap(support, s, qo, bo, qp, bp)) continue;
            results[count++] = c;
        }
        queryScratch.Clear();
        return count;
    }
}
