using System.Numerics;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kestrel;

// Contact and trigger events.
//
// Each touching pair of colliders has one pair record. Jitter2 reports the contacts it makes
// (dynamic bodies against anything) with BeginCollide/EndCollide per shape pair, counted in the
// record; a mesh collider can touch through several triangles at once. Pairs that Jitter2 does
// not see (anything with a trigger, kinematic against static or kinematic) are found after each
// step by querying the tree around every trigger and kinematic collider and testing the shapes.
// A pair is reported when it first touches and when neither source sees it any more.
//
// No variable here is assigned only on one side of a short-circuit, by a pattern or by an out
// parameter that some path skips: mutation tools rewrite conditions and drop statements, and
// each such rewrite must still compile (or they leave the whole file untested).
public sealed partial class PhysicsModule
{
    internal sealed class PairRecord
    {
        public Collider a = null!, b = null!;
        public long key;
        public bool trigger;
        public int jitterRefs;
        public bool ownActive;
        public int ownSeen = -1;
        public bool reported;
        /// <summary>Kept until this step even when nothing sees it (a body's shapes were made again).</summary>
        public int grace = -1;
        public int index;
    }

    enum EventKind : byte { CollisionBegin, CollisionEnd, TriggerEnter, TriggerExit }

    struct PendingEvent
    {
        public EventKind kind;
        public Collider a, b;
        public int contactStart, contactCount;
        /// <summary>Velocity of a minus velocity of b.</summary>
        public Vector3 relVel;
    }

    struct RawContact
    {
        public Vector3 point;
        /// <summary>From a toward b.</summary>
        public Vector3 normal;
        public float separation;
    }

    struct JitterEvent
    {
        public bool begin;
        public ulong key1, key2;
        public int contactStart, contactCount;
        public Vector3 relVel;
    }

    readonly Dictionary<long, PairRecord> pairs = new(128);
    readonly List<PairRecord> pairList = new(128);
    readonly Stack<PairRecord> pairPool = new(32);
    readonly List<JitterEvent> jitterEvents = new(64);
    readonly List<PendingEvent> events = new(64);
    readonly List<RawContact> contacts = new(128);
    readonly List<Collider> candidates = new();
    bool candidatesDirty = true;
    readonly Collision collisionA = new(), collisionB = new();

    /// <summary>Number of touching or overlapping collider pairs being tracked.</summary>
    public int contactPairCount => pairList.Count;

    static long Key(Collider a, Collider b)
    {
        int x = a.id, y = b.id;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    PairRecord GetOrAdd(Collider a, Collider b, bool trigger)
    {
        long key = Key(a, b);
        if (pairs.TryGetValue(key, out var rec)) return rec;
        rec = pairPool.Count > 0 ? pairPool.Pop() : new PairRecord();
        if (a.id < b.id) { rec.a = a; rec.b = b; } else { rec.a = b; rec.b = a; }
        rec.key = key;
        rec.trigger = trigger;
        rec.jitterRefs = 0;
        rec.ownActive = false;
        rec.ownSeen = -1;
        rec.reported = false;
        rec.grace = -1;
        rec.index = pairList.Count;
        pairList.Add(rec);
        pairs.Add(key, rec);
        return rec;
    }

    void RemovePair(PairRecord rec)
    {
        pairs.Remove(rec.key);
        int last = pairList.Count - 1;
        var moved = pairList[last];
        pairList[rec.index] = moved;
        moved.index = rec.index;
        pairList.RemoveAt(last);
        rec.a = rec.b = null!;
        pairPool.Push(rec);
    }

    void ClearPairs()
    {
        foreach (var r in pairList) { r.a = r.b = null!; pairPool.Push(r); }
        pairList.Clear();
        pairs.Clear();
        events.Clear();
        jitterEvents.Clear();
        contacts.Clear();
    }

    // ---------------------------------------------------------------- Jitter2 callbacks (inside world.Step)

    void OnJitterBegin(BodyRecord rec, Arbiter arbiter)
    {
        // both bodies raise it; take it once, from the first body
        if (!ReferenceEquals(arbiter.Body1, rec.jbody)) return;
        ref var data = ref arbiter.Handle.Data;
        var ev = new JitterEvent { begin = true, key1 = data.Key.Key1, key2 = data.Key.Key2, contactStart = contacts.Count };
        var p1 = (Vector3)arbiter.Body1.Position;
        var p2 = (Vector3)arbiter.Body2.Position;
        uint mask = data.UsageMask;
        AddContact(ref data.Contact0, mask & ContactData.MaskContact0, p1, p2, ref ev);
        AddContact(ref data.Contact1, mask & ContactData.MaskContact1, p1, p2, ref ev);
        AddContact(ref data.Contact2, mask & ContactData.MaskContact2, p1, p2, ref ev);
        AddContact(ref data.Contact3, mask & ContactData.MaskContact3, p1, p2, ref ev);
        ev.relVel = VelocityOf(arbiter.Body1) - VelocityOf(arbiter.Body2);
        jitterEvents.Add(ev);
    }

    void AddContact(ref ContactData.Contact c, uint used, Vector3 p1, Vector3 p2, ref JitterEvent ev)
    {
        if (used == 0) return;
        var a = p1 + (Vector3)c.RelativePosition1;
        var b = p2 + (Vector3)c.RelativePosition2;
        var n = (Vector3)c.Normal;
        contacts.Add(new RawContact { point = (a + b) * 0.5f, normal = n, separation = Vector3.Dot(b - a, n) });
        ev.contactCount++;
    }

    static Vector3 VelocityOf(RigidBody b) => b.MotionType == MotionType.Static ? Vector3.Zero : b.Velocity;

    void OnJitterEnd(BodyRecord rec, Arbiter arbiter)
    {
        if (!ReferenceEquals(arbiter.Body1, rec.jbody)) return;
        ref var data = ref arbiter.Handle.Data;
        jitterEvents.Add(new JitterEvent { begin = false, key1 = data.Key.Key1, key2 = data.Key.Key2 });
    }

    // ---------------------------------------------------------------- after the Jitter2 steps

    void ProcessJitterEvents()
    {
        for (int i = 0; i < jitterEvents.Count; i++)
        {
            var ev = jitterEvents[i];
            if (!shapeOwners.TryGetValue(ev.key1, out var a)) continue;
            if (!shapeOwners.TryGetValue(ev.key2, out var b)) continue;
            if (ReferenceEquals(a, b)) continue;
            if (ev.begin)
            {
                var rec = GetOrAdd(a, b, false);
                rec.jitterRefs++;
                if (!rec.reported)
                {
                    rec.reported = true;
                    Emit(EventKind.CollisionBegin, a, b, ev.contactStart, ev.contactCount, ev.relVel);
                }
            }
            else if (pairs.TryGetValue(Key(a, b), out var rec) && rec.jitterRefs > 0) rec.jitterRefs--;
        }
        jitterEvents.Clear();
    }

    /// <summary>A proxy the tree gave back for a collider's box, with the collider it was made for.</summary>
    readonly struct TreeHit
    {
        public readonly RigidBodyShape shape;
        public readonly Collider collider;

        public TreeHit(RigidBodyShape shape, Collider collider)
        {
            this.shape = shape;
            this.collider = collider;
        }
    }

    /// <summary>
    /// The candidates of one figure group. Pairs inside a group never count, so one tree query
    /// around all of them, keeping only what lies outside the group, serves each of them in a step.
    /// </summary>
    sealed class CandidateGroup
    {
        public int gid;
        public int queriedStep = -1;
        public readonly List<int> members = new();
        public readonly List<TreeHit> hits = new();
    }

    /// <summary>Collects tree hits that are colliders, leaving out one group's own (0 = none left out).</summary>
    struct HitSink : ISink<IDynamicTreeProxy>
    {
        public List<TreeHit> into;
        public int skipGroup;

        public void Add(in IDynamicTreeProxy item)
        {
            var d = ColliderShapes.Of(item);
            if (ReferenceEquals(d, null)) return;
            if (skipGroup != 0 && d.groupId == skipGroup) return;
            into.Add(new TreeHit((RigidBodyShape)item, d));
        }
    }

    /// <summary>For each candidate, the index of its group in <see cref="candidateGroups"/>, or −1.</summary>
    readonly List<int> candidateGroupOf = new();
    readonly List<CandidateGroup> candidateGroups = new();
    readonly Stack<CandidateGroup> groupPool = new();
    readonly List<TreeHit> treeHitScratch = new();

    void RebuildCandidates()
    {
        candidates.Clear();
        candidateGroupOf.Clear();
        foreach (var g in candidateGroups) { g.members.Clear(); g.hits.Clear(); g.queriedStep = -1; groupPool.Push(g); }
        candidateGroups.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rec = bodies[i];
            bool kinematic = rec.isKinematic;
            foreach (var c in rec.colliders)
                if ((c.trigger || kinematic) && c.shapes.Count > 0)
                {
                    int slot = -1;
                    if (c.groupId != 0)
                    {
                        for (int k = 0; k < candidateGroups.Count; k++)
                            if (candidateGroups[k].gid == c.groupId) { slot = k; break; }
                        if (slot < 0)
                        {
                            var g = groupPool.Count > 0 ? groupPool.Pop() : new CandidateGroup();
                            g.gid = c.groupId;
                            slot = candidateGroups.Count;
                            candidateGroups.Add(g);
                        }
                        candidateGroups[slot].members.Add(candidates.Count);
                    }
                    candidateGroupOf.Add(slot);
                    candidates.Add(c);
                }
        }
        candidatesDirty = false;
    }

    /// <summary>Overlaps that Jitter2 makes no contacts for: triggers, and kinematic bodies against static and kinematic ones.</summary>
    void DetectOverlaps()
    {
        if (candidatesDirty) RebuildCandidates();
        var tree = world.DynamicTree;
        for (int ci = 0; ci < candidates.Count; ci++)
        {
            var c = candidates[ci];
            var cb = c.body;
            if (cb == null || !cb.inWorld) continue;
            int slot = candidateGroupOf[ci];
            var group = slot >= 0 ? candidateGroups[slot] : null;
            // a collider whose group changed since the list was made asks the tree on its own
            if (group != null && group.gid != c.groupId) group = null;
            if (group != null && group.queriedStep != stepIndex) QueryGroup(group, tree);
            var shapes = c.shapes;
            for (int si = 0; si < shapes.Count; si++)
            {
                var s = shapes[si];
                var box = s.WorldBoundingBox;
                List<TreeHit> hits;
                if (group != null) hits = group.hits;
                else
                {
                    treeHitScratch.Clear();
                    var sink = new HitSink { into = treeHitScratch };
                    tree.Query(ref sink, in box);
                    hits = treeHitScratch;
                }
                for (int pi = 0; pi < hits.Count; pi++)
                {
                    var hit = hits[pi];
                    // the group's hits cover all its members: keep those the tree would give for this box
                    if (group != null && JBoundingBox.Disjoint(hit.shape.WorldBoundingBox, in box)) continue;
                    TestPair(c, cb, s, hit.collider, hit.shape);
                }
            }
        }
        treeHitScratch.Clear();
    }

    /// <summary>
    /// One tree query around every member of a group, keeping what lies outside the group. The tree
    /// hands its leaves back in one fixed order, so a member's share of these hits comes in the same
    /// order as its own query would give.
    /// </summary>
    void QueryGroup(CandidateGroup group, DynamicTree tree)
    {
        group.queriedStep = stepIndex;
        group.hits.Clear();
        bool any = false;
        var union = default(JBoundingBox);
        var members = group.members;
        for (int m = 0; m < members.Count; m++)
        {
            var c = candidates[members[m]];
            var cb = c.body;
            if (cb == null || !cb.inWorld || c.groupId != group.gid) continue;
            var shapes = c.shapes;
            for (int si = 0; si < shapes.Count; si++)
            {
                var box = shapes[si].WorldBoundingBox;
                if (!any) { union = box; any = true; }
                else JBoundingBox.CreateMerged(in union, in box, out union);
            }
        }
        if (!any) return;
        var sink = new HitSink { into = group.hits, skipGroup = group.gid };
        tree.Query(ref sink, in union);
    }

    /// <summary>The pair of a candidate's shape and a shape the tree found near it: marked when it counts and touches.</summary>
    void TestPair(Collider c, BodyRecord cb, RigidBodyShape s, Collider d, RigidBodyShape other)
    {
        var db = d.body;
        if (ReferenceEquals(d, c) || db == null || ReferenceEquals(db, cb)) return;
        bool trig = c.trigger || d.trigger;
        // dynamic bodies get their contacts from Jitter2
        if (!trig && db.isDynamic) return;
        if (!trig && !cb.isKinematic) return;
        if (!PairAllowed(c, d)) return;
        if (pairs.TryGetValue(Key(c, d), out var known) && known.ownSeen == stepIndex) return;
        if (trig)
        {
            if (!Overlap(s, cb.jbody, other, db.jbody)) return;
            MarkOwn(c, d, true, -1, 0, Vector3.Zero);
        }
        else
        {
            var raw = default(RawContact);
            if (!Contact(s, cb.jbody, other, db.jbody, ref raw)) return;
            int start = contacts.Count;
            contacts.Add(raw);
            MarkOwn(c, d, false, start, 1, VelocityOf(cb.jbody) - VelocityOf(db.jbody));
        }
    }

    static bool Overlap(RigidBodyShape sa, RigidBody ba, RigidBodyShape sb, RigidBody bb)
    {
        var oa = ba.Orientation; var ob = bb.Orientation;
        var pa = ba.Position; var pb = bb.Position;
        return NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb);
    }

    /// <summary>The deepest contact of two shapes, written into <paramref name="raw"/> when they touch.</summary>
    static bool Contact(RigidBodyShape sa, RigidBody ba, RigidBodyShape sb, RigidBody bb, ref RawContact raw)
    {
        var oa = ba.Orientation; var ob = bb.Orientation;
        var pa = ba.Position; var pb = bb.Position;
        bool touching = NarrowPhase.MprEpa(sa, sb, oa, ob, pa, pb, out var pA, out var pB, out var n, out float pen);
        if (touching) raw = new RawContact { point = ((Vector3)pA + (Vector3)pB) * 0.5f, normal = n, separation = -pen };
        return touching;
    }

    void MarkOwn(Collider c, Collider d, bool trigger, int contactStart, int contactCount, Vector3 relVel)
    {
        var rec = GetOrAdd(c, d, trigger);
        rec.ownSeen = stepIndex;
        rec.ownActive = true;
        if (rec.reported) return;
        rec.reported = true;
        Emit(trigger ? EventKind.TriggerEnter : EventKind.CollisionBegin, c, d, contactStart, contactCount, relVel);
    }

    /// <summary>Ends the pairs that no source sees any more.</summary>
    void ExpirePairs()
    {
        for (int i = pairList.Count - 1; i >= 0; i--)
        {
            if (i >= pairList.Count) continue;
            var rec = pairList[i];
            if (rec.ownActive && rec.ownSeen != stepIndex) rec.ownActive = false;
            if (rec.jitterRefs > 0 || rec.ownActive || rec.grace >= stepIndex) continue;
            if (rec.reported) Emit(rec.trigger ? EventKind.TriggerExit : EventKind.CollisionEnd, rec.a, rec.b, -1, 0, Vector3.Zero);
            RemovePair(rec);
        }
    }

    /// <summary>A collider goes away or changes kind: its pairs end now.</summary>
    void EndPairsOf(Collider c)
    {
        for (int i = pairList.Count - 1; i >= 0; i--)
        {
            if (i >= pairList.Count) continue;
            var rec = pairList[i];
            if (!ReferenceEquals(rec.a, c) && !ReferenceEquals(rec.b, c)) continue;
            if (rec.reported) Emit(rec.trigger ? EventKind.TriggerExit : EventKind.CollisionEnd, rec.a, rec.b, -1, 0, Vector3.Zero);
            RemovePair(rec);
        }
    }

    /// <summary>
    /// A collider's shapes are about to be made again: Jitter2 drops their contacts without an end
    /// event and makes new ones in the next step, so its pairs are kept through that step.
    /// </summary>
    void KeepPairsThroughRebuild(Collider c)
    {
        for (int i = 0; i < pairList.Count; i++)
        {
            var rec = pairList[i];
            if (!ReferenceEquals(rec.a, c) && !ReferenceEquals(rec.b, c)) continue;
            rec.jitterRefs = 0;
            rec.grace = stepIndex + 1;
            var other = ReferenceEquals(rec.a, c) ? rec.b : rec.a;
            var ob = other.body;
            if (ob != null && ob.inWorld && ob.isDynamic) ob.jbody.SetActivationState(true);
        }
        var own = c.body;
        if (own != null && own.inWorld && own.isDynamic) own.jbody.SetActivationState(true);
    }

    void Emit(EventKind kind, Collider a, Collider b, int contactStart, int contactCount, Vector3 relVel)
        => events.Add(new PendingEvent { kind = kind, a = a, b = b, contactStart = contactStart, contactCount = contactCount, relVel = relVel });

    // ---------------------------------------------------------------- delivery

    const byte CbCollisionBegin = 1, CbCollisionEnd = 2, CbTriggerEnter = 4, CbTriggerExit = 8;
    static readonly Dictionary<Type, byte> callbackTable = new();

    internal static void PrepareCallbacks(Type t) => CallbacksOf(t);

    static byte CallbacksOf(Type t)
    {
        lock (callbackTable)
        {
            if (callbackTable.TryGetValue(t, out var f)) return f;
            f = 0;
            if (Overrides(t, nameof(Behaviour.OnCollisionBegin), typeof(Collision))) f |= CbCollisionBegin;
            if (Overrides(t, nameof(Behaviour.OnCollisionEnd), typeof(Collision))) f |= CbCollisionEnd;
            if (Overrides(t, nameof(Behaviour.OnTriggerEnter), typeof(Collider))) f |= CbTriggerEnter;
            if (Overrides(t, nameof(Behaviour.OnTriggerExit), typeof(Collider))) f |= CbTriggerExit;
            callbackTable[t] = f;
            return f;
        }
    }

    static bool Overrides(Type t, string name, Type arg)
    {
        var m = t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, new[] { arg });
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    void Dispatch()
    {
        // callbacks may queue more events (a collider switched off inside one); those go out too
        for (int i = 0; i < events.Count && i < 100_000; i++)
        {
            var ev = events[i];
            switch (ev.kind)
            {
                case EventKind.CollisionBegin:
                case EventKind.CollisionEnd:
                    FillCollision(collisionA, ev.a, ev.b, ev, false);
                    Deliver(ev.a, ev.kind, collisionA, ev.b);
                    FillCollision(collisionB, ev.b, ev.a, ev, true);
                    Deliver(ev.b, ev.kind, collisionB, ev.a);
                    break;
                default:
                    Deliver(ev.a, ev.kind, null, ev.b);
                    Deliver(ev.b, ev.kind, null, ev.a);
                    break;
            }
        }
        events.Clear();
        contacts.Clear();
    }

    void FillCollision(Collision col, Collider self, Collider other, in PendingEvent ev, bool selfIsB)
    {
        col._thisCollider = self;
        col._collider = other;
        col.relativeVelocity = selfIsB ? -ev.relVel : ev.relVel;
        int n = Math.Min(ev.contactCount, col.contacts.Length);
        col._contactCount = n;
        for (int k = 0; k < n; k++)
        {
            var raw = contacts[ev.contactStart + k];
            // the stored normal runs from a to b; the receiver's normal points from the other side to itself
            var normal = selfIsB ? raw.normal : -raw.normal;
            col.contacts[k] = new ContactPoint(raw.point, normal, raw.separation, self, other);
        }
    }

    static void Deliver(Collider self, EventKind kind, Collision? col, Collider other)
    {
        var owner = self.sceneObject;
        if (owner.destroyed) return;
        DeliverOn(owner, kind, col, other);
        var rb = self.attachedRigidbody;
        if (rb != null && !ReferenceEquals(rb.sceneObject, owner) && !rb.sceneObject.destroyed)
            DeliverOn(rb.sceneObject, kind, col, other);
    }

    static void DeliverOn(SceneObject o, EventKind kind, Collision? col, Collider other)
    {
        var comps = o.components;
        byte need = kind switch
        {
            EventKind.CollisionBegin => CbCollisionBegin,
            EventKind.CollisionEnd => CbCollisionEnd,
            EventKind.TriggerEnter => CbTriggerEnter,
            _ => CbTriggerExit,
        };
        for (int i = 0; i < comps.Count; i++)
        {
            var b = comps[i] as Behaviour;
            if (b == null || b.destroyed || !b.created) continue;
            if ((CallbacksOf(b.GetType()) & need) == 0) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.CollisionBegin: b.OnCollisionBegin(col!); break;
                    case EventKind.CollisionEnd: b.OnCollisionEnd(col!); break;
                    case EventKind.TriggerEnter: b.OnTriggerEnter(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, b.sceneObject); }
        }
    }
}
