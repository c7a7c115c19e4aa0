using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tigerlands.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tigerlands.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ---- triggers ----

    /// <summary>
    /// Runs each operation the event tables use once on tables of their own. The runtime compiles code for
    /// tables of value types on first use (ready-made code does not cover them), and a level's first trigger
    /// exit or contact would otherwise compile it in play. Safe on any thread.
    /// </summary>
    internal static void WarmEventTables()
    {
        var pairs = new Dictionary<long, TriggerPair>(4);
        pairs[1] = new TriggerPair { Stamp = 1 };
        pairs[2] = new TriggerPair { Stamp = 2 };
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, 1);
        if (!Unsafe.IsNullRef(ref pair)) pair.Stamp = 3;
        var keys = new List<long>(4);
        foreach (var kv in pairs)
            if (kv.Value.Stamp != 2) keys.Add(kv.Key);
        var moved = new List<long>(4);
        moved.AddRange(keys);
        foreach (var k in moved)
            if (pairs.ContainsKey(k)) pairs.Remove(k, out _);
        keys.Clear();

        var triggers = new List<PendingTrigger>(2) { new() { Key = 2, Enter = true } };
        for (int i = 0; i < triggers.Count; i++) _ = triggers[i].Key;
        triggers.Clear();

        var arbiters = new HashSet<(ulong, ulong)>(4);
        if (arbiters.Add((1, 2))) arbiters.Remove((1, 2));
        arbiters.Add((3, 4));
        arbiters.RemoveWhere(a => a.Item1 == 3);
        var touching = new Dictionary<long, int>(4) { [5] = 1 };
        if (touching.TryGetValue(5, out int n)) touching[5] = n + 1;
        foreach (var kv in touching) keys.Add(kv.Key);
        foreach (var k in keys) touching.Remove(k);

        var contacts = new List<PendingContact>(2) { new() { Key1 = 1, Key2 = 2 } };
        for (int i = 0; i < contacts.Count; i++) _ = contacts[i].Key1;
        contacts.Clear();
    }


    struct TriggerPair
    {
        public Collider Trigger;
        public Collider Other;
        public int Stamp;
    }

    struct PendingTrigger
    {
        public Collider Trigger;
        public Collider Other;
        public bool Enter;
        public long Key;
    }

    readonly Dictionary<long, TriggerPair> triggerPairs = new(256);
    readonly List<PendingTrigger> pendingTriggers = new(64);
    readonly List<long> keyScratch = new(256);

    /// <summary>
    /// Joins a trigger and makes room in the event tables for the overlaps it may bring (a crowd's triggers meet
    /// a couple of others each): the tables grow as triggers come, mostly while loading, not as a pack closes in.
    /// </summary>
    void AddTrigger(Collider c)
    {
        triggers.Add(c);
        MakeTriggerRoom(triggers.Count);
    }

    /// <summary>
    /// Makes room in the event tables for <paramref name="more"/> triggers beyond those on now, while loading:
    /// for triggers that are switched on only in play (bites).
    /// </summary>
    public void ReserveTriggers(int more)
    {
        more = Math.Max(0, more);
        MakeTriggerRoom(triggers.Count + more);
        // Their first switching on also adds them to the trigger list, their shapes to the shape table and, riding
        // on a moving part, to the moving children: a crowd's first bites would grow those one resize at a time.
        triggers.EnsureCapacity(triggers.Count + more);
        byShape.EnsureCapacity(byShape.Count + more);
        movingChildren.EnsureCapacity(movingChildren.Count + more);
    }

    void MakeTriggerRoom(int count)
    {
        int room = count * 2 + 64;
        // Twice the need when short: growing to the exact count would grow again for the next trigger.
        if (triggerPairs.EnsureCapacity(0) < room) triggerPairs.EnsureCapacity(room * 2);
        if (keyScratch.Capacity < room) keyScratch.Capacity = room * 2;
        if (pendingTriggers.Capacity < room) pendingTriggers.Capacity = room * 2;
    }

    int triggerStamp;

    /// <summary>Number of trigger overlaps in progress.</summary>
    public int TriggerOverlapCount => triggerPairs.Count;

    static long PairKey(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    // The pair key times an odd number: still one key per pair, but with its bits spread, where the plain key
    // hashes to the two small ids xor-ed, and thousands of overlaps in a crowd share a few hundred buckets.
    static long TriggerKey(Collider a, Collider b) => unchecked(PairKey(a, b) * (long)0x9E3779B97F4A7C15);

    // Pairs with a trigger whose boxes touch after this step; the solver itself skips them.
    // What the trigger pass sweeps: the shapes of awake bodies and every trigger's shapes, sorted along one axis.
    struct SweepEntry
    {
        public JBoundingBox Box;
        public RigidBodyShape Shape;
        public Collider Collider;
        public bool Trigger, Awake;
        // A sphere's or capsule's segment in world space and what the pair rules ask, read once per pass.
        public bool Round;
        public int Layer, Id;
        public JBody? Body;
        public Vector3 P0, P1;
        public float Radius;
    }

    SweepEntry[] sweep = new SweepEntry[256];
    float[] sweepKeys = new float[256];
    float[] sweepEnds = new float[256];
    int[] sweepOrder = new int[256];
    int[] byLayer = new int[256];
    readonly int[] layerStart = new int[33];
    readonly int[] layerCount = new int[32];
    readonly bool[] layerHasTrigger = new bool[32];
    readonly bool[] layerHasAwake = new bool[32];
    int sweepCount;
    readonly List<RigidBodyShape> restingShapes = new(64);
    readonly List<Collider> restingColliders = new(64);
    readonly List<int> awakeTriggerEntries = new(64);
    int candidateCount;

    /// <summary>
    /// Up to this many resting solid shapes join the sweep; more (a fine mesh) are found through the tree
    /// around each awake trigger instead, since sorting them all every step would cost more.
    /// </summary>
    const int RestingShapesInSweep = 2048;

    static bool Touch(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>Number of trigger pairs whose boxes touched in the last step (for profiling).</summary>
    internal int TriggerCandidateCount => candidateCount;

    void AddSweep(RigidBodyShape shape, Collider c, bool trigger, bool awake)
    {
        if (sweepCount == sweep.Length)
        {
            Array.Resize(ref sweep, sweep.Length * 2);
            Array.Resize(ref sweepKeys, sweep.Length);
            Array.Resize(ref sweepEnds, sweep.Length);
            Array.Resize(ref sweepOrder, sweep.Length);
            Array.Resize(ref byLayer, sweep.Length);
        }
        ref var e = ref sweep[sweepCount++];
        e = new SweepEntry { Shape = shape, Collider = c, Trigger = trigger, Awake = awake, Layer = c.Object.Layer & 31, Id = c.id, Body = c.body };
        if (IsRound(c) && c.body != null)
        {
            PlaceRound(c, triggerStamp);
            e.Round = true;
            e.P0 = c.roundP0;
            e.P1 = c.roundP1;
            e.Radius = c.probeRadius;
        }
        // The tree keeps a solid shape's box; a trigger's is made here, a round one's straight from its segment.
        if (!trigger) e.Box = shape.WorldBoundingBox;
        else if (e.Round)
        {
            var r = new Vector3(e.Radius);
            e.Box = new JBoundingBox((Vector3.Min(e.P0, e.P1) - r).ToJ(), (Vector3.Max(e.P0, e.P1) + r).ToJ());
        }
        else e.Box = c.ShapeBox(shape);
    }

    /// <summary>
    /// Candidates: a pair of shapes whose boxes touch, one of them a trigger's and one of them on an awake body.
    /// The shapes are swept along the axis the awake ones spread most on, layer against layer: two layers whose
    /// pairs are ignored are never swept against each other, so a pack of animals on a layer that ignores
    /// itself costs its members' pairs with the rest of the world only, not with one another. Resting solid
    /// shapes (static scenery, sleeping bodies) join the sweep when they are few, else meet the awake
    /// triggers through the tree.
    /// </summary>
    void CollectTriggerCandidates(int stamp)
    {
        candidateCount = 0;
        sweepCount = 0;
        restingShapes.Clear();
        restingColliders.Clear();
        awakeTriggerEntries.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            bool awake = rb.body is { IsActive: true };
            for (int c = 0; c < rb.colliders.Count; c++)
            {
                var col = rb.colliders[c];
                bool trigger = col.IsTrigger;
                if (trigger) continue; // below, with the other triggers
                for (int s = 0; s < col.shapes.Count; s++)
                {
                    if (awake) AddSweep(col.shapes[s], col, false, true);
                    else { restingShapes.Add(col.shapes[s]); restingColliders.Add(col); }
                }
            }
        }
        for (int i = 0; i < ownColliders.Count; i++)
        {
            var col = ownColliders[i];
            if (col.IsTrigger) continue;
            for (int s = 0; s < col.shapes.Count; s++) { restingShapes.Add(col.shapes[s]); restingColliders.Add(col); }
        }
        int awakeEntries = sweepCount;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            bool awake = IsAwake(t);
            for (int s = 0; s < t.shapes.Count; s++)
            {
                if (awake) { awakeTriggerEntries.Add(sweepCount); awakeEntries++; }
                AddSweep(t.shapes[s], t, true, awake);
            }
        }
        // Nothing awake: no pair can start or go on.
        if (awakeEntries == 0) return;
        bool restingInTree = restingShapes.Count > RestingShapesInSweep;
        if (!restingInTree)
            for (int k = 0; k < restingShapes.Count; k++) AddSweep(restingShapes[k], restingColliders[k], false, false);

        SortSweep();
        GroupByLayer();
        for (int la = 0; la < 32; la++)
        {
            if (layerCount[la] == 0) continue;
            for (int lb = la; lb < 32; lb++)
            {
                if (layerCount[lb] == 0 || !LayersCollide(la, lb)) continue;
                if (!(layerHasTrigger[la] || layerHasTrigger[lb]) || !(layerHasAwake[la] || layerHasAwake[lb])) continue;
                if (la == lb) SweepWithin(la, stamp);
                else SweepAcross(la, lb, stamp);
            }
        }
        if (!restingInTree || awakeTriggerEntries.Count == 0) return;
        for (int i = 0; i < awakeTriggerEntries.Count; i++)
        {
            ref var et = ref sweep[awakeTriggerEntries[i]];
            var sink = new RestingQuery(this, et.Collider, et.Shape, stamp);
            world.DynamicTree.Query(ref sink, et.Box);
        }
    }

    /// <summary>Sorts the entries by where their boxes start along the axis the awake entries spread most on.</summary>
    void SortSweep()
    {
        var e = sweep;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < sweepCount; i++)
        {
            if (!e[i].Awake) continue;
            float cx = e[i].Box.Min.X + e[i].Box.Max.X, cz = e[i].Box.Min.Z + e[i].Box.Max.Z;
            if (cx < minX) minX = cx;
            if (cx > maxX) maxX = cx;
            if (cz < minZ) minZ = cz;
            if (cz > maxZ) maxZ = cz;
        }
        bool alongZ = maxZ - minZ > maxX - minX;
        for (int i = 0; i < sweepCount; i++)
        {
            sweepKeys[i] = alongZ ? e[i].Box.Min.Z : e[i].Box.Min.X;
            sweepOrder[i] = i;
        }
        Array.Sort(sweepKeys, sweepOrder, 0, sweepCount);
        for (int p = 0; p < sweepCount; p++)
        {
            ref var box = ref e[sweepOrder[p]].Box;
            sweepEnds[p] = alongZ ? box.Max.Z : box.Max.X;
        }
    }

    /// <summary>The sorted positions layer by layer, each layer's run still in sorted order.</summary>
    void GroupByLayer()
    {
        Array.Clear(layerCount);
        Array.Clear(layerHasTrigger);
        Array.Clear(layerHasAwake);
        for (int p = 0; p < sweepCount; p++)
        {
            ref var en = ref sweep[sweepOrder[p]];
            layerCount[en.Layer]++;
            layerHasTrigger[en.Layer] |= en.Trigger;
            layerHasAwake[en.Layer] |= en.Awake;
        }
        layerStart[0] = 0;
        for (int l = 0; l < 32; l++) layerStart[l + 1] = layerStart[l] + layerCount[l];
        Span<int> fill = stackalloc int[32];
        for (int l = 0; l < 32; l++) fill[l] = layerStart[l];
        for (int p = 0; p < sweepCount; p++) byLayer[fill[sweep[sweepOrder[p]].Layer]++] = p;
    }

    /// <summary>Every pair of one layer's entries whose extents along the axis overlap.</summary>
    void SweepWithin(int layer, int stamp)
    {
        int from = layerStart[layer], to = layerStart[layer + 1];
        for (int a = from; a < to; a++)
        {
            int pa = byLayer[a];
            float end = sweepEnds[pa];
            for (int b = a + 1; b < to && sweepKeys[byLayer[b]] <= end; b++) TestPair(pa, byLayer[b], stamp);
        }
    }

    /// <summary>Every pair of an entry of one layer and one of the other whose extents along the axis overlap, each once.</summary>
    void SweepAcross(int layerA, int layerB, int stamp)
    {
        int i = layerStart[layerA], endA = layerStart[layerA + 1];
        int j = layerStart[layerB], endB = layerStart[layerB + 1];
        while (i < endA && j < endB)
        {
            int pa = byLayer[i], pb = byLayer[j];
            if (sweepKeys[pa] <= sweepKeys[pb])
            {
                // pa starts first: it meets the other layer's entries that start before it ends.
                float end = sweepEnds[pa];
                for (int k = j; k < endB && sweepKeys[byLayer[k]] <= end; k++) TestPair(pa, byLayer[k], stamp);
                i++;
            }
            else
            {
                float end = sweepEnds[pb];
                for (int k = i; k < endA && sweepKeys[byLayer[k]] <= end; k++) TestPair(byLayer[k], pb, stamp);
                j++;
            }
        }
    }

    /// <summary>Two entries (by sorted position) whose extents along the axis overlap.</summary>
    void TestPair(int pa, int pb, int stamp)
    {
        ref var ea = ref sweep[sweepOrder[pa]];
        ref var eb = ref sweep[sweepOrder[pb]];
        if (!(ea.Trigger || eb.Trigger) || !(ea.Awake || eb.Awake) || ea.Collider == eb.Collider) return;
        if (!Touch(ea.Box, eb.Box)) return;
        if (!ea.Round || !eb.Round)
        {
            Consider(ea.Shape, eb.Shape, ea.Collider, eb.Collider, stamp);
            return;
        }
        // Two round shapes: the rules and the closed form of Consider on what the entries hold (one of the two
        // is awake, so one moves with a body), so that most pairs of a crowd never reach their colliders.
        candidateCount++;
        float rr = ea.Radius + eb.Radius;
        if (ea.Body == eb.Body || SegmentDistanceSquared(ea.P0, ea.P1, eb.P0, eb.P1) > rr * rr) return;
        // Two triggers meet once: the lower id is the trigger of the pair.
        if (ea.Trigger && (!eb.Trigger || ea.Id < eb.Id)) MarkOverlap(ea.Collider, eb.Collider, stamp);
        else MarkOverlap(eb.Collider, ea.Collider, stamp);
    }

    /// <summary>What the tree finds around an awake trigger that the sweep has not seen: resting solid shapes.</summary>
    struct RestingQuery(PhysicsWorld owner, Collider trigger, RigidBodyShape shape, int stamp) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy proxy)
        {
            if (proxy is not RigidBodyShape os || os == shape) return;
            if (!owner.byShape.TryGetValue(os.ShapeId, out var o)) return;
            if (o.IsTrigger || IsAwake(o)) return;
            owner.Consider(shape, os, trigger, o, stamp);
        }
    }

    /// <summary>A trigger shape and another shape whose boxes touch: marks the pair's overlap, new or going on.</summary>
    void Consider(RigidBodyShape sa, RigidBodyShape sb, Collider ca, Collider cb, int stamp)
    {
        candidateCount++;
        Collider t, o;
        RigidBodyShape ts, os;
        // Two triggers meet once: the lower id is the trigger of the pair.
        if (ca.IsTrigger && (!cb.IsTrigger || ca.id < cb.id)) { t = ca; o = cb; ts = sa; os = sb; }
        else { t = cb; o = ca; ts = sb; os = sa; }
        if (o.body == t.body) return;
        // One of the two must move with a rigid body.
        if (t.AttachedRigidBody == null && o.AttachedRigidBody == null) return;
        if (!LayersCollide(t.Object.Layer, o.Object.Layer)) return;
        long key = TriggerKey(t, o);
        ref var pair = ref Unsafe.NullRef<TriggerPair>();
        if (IsRound(t) && IsRound(o))
        {
            // One shape each, so the pair comes once per pass: the closed form costs less than the table.
            if (!RoundsMeet(t, o)) return;
            pair = ref CollectionsMarshal.GetValueRefOrNullRef(triggerPairs, key);
        }
        else
        {
            pair = ref CollectionsMarshal.GetValueRefOrNullRef(triggerPairs, key);
            if (!Unsafe.IsNullRef(ref pair) && pair.Stamp == stamp) return;
            if (!ShapesOverlap(ts, os, t, o)) return;
        }
        if (!Unsafe.IsNullRef(ref pair))
        {
            pair.Stamp = stamp;
            return;
        }
        AddPair(key, t, o, stamp);
    }

    void AddPair(long key, Collider t, Collider o, int stamp)
    {
        triggerPairs[key] = new TriggerPair { Trigger = t, Other = o, Stamp = stamp };
        t.triggerPairCount++;
        o.triggerPairCount++;
        pendingTriggers.Add(new PendingTrigger { Trigger = t, Other = o, Enter = true, Key = key });
    }

    bool RemovePair(long key, out TriggerPair pair)
    {
        if (!triggerPairs.Remove(key, out pair)) return false;
        pair.Trigger.triggerPairCount--;
        pair.Other.triggerPairCount--;
        return true;
    }

    /// <summary>The trigger <paramref name="t"/> and <paramref name="o"/> overlap in this pass: goes on, or enters.</summary>
    void MarkOverlap(Collider t, Collider o, int stamp)
    {
        long key = TriggerKey(t, o);
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(triggerPairs, key);
        if (!Unsafe.IsNullRef(ref pair))
        {
            pair.Stamp = stamp;
            return;
        }
        AddPair(key, t, o, stamp);
    }

    void UpdateTriggers(float dt)
    {
        int stamp = ++triggerStamp;
        CollectTriggerCandidates(stamp);
        TerrainTriggers(stamp);
        keyScratch.Clear();
        foreach (var kv in triggerPairs)
            if (kv.Value.Stamp != stamp) keyScratch.Add(kv.Key);
        foreach (var key in keyScratch)
        {
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(triggerPairs, key);
            // The broad phase leaves out pairs where nothing is awake: those overlaps stand as they were.
            if (!IsAwake(pair.Trigger) && !IsAwake(pair.Other) && pair.Trigger.world == this && pair.Other.world == this)
            {
                pair.Stamp = stamp;
                continue;
            }
            var (trigger, other) = (pair.Trigger, pair.Other);
            RemovePair(key, out _);
            pendingTriggers.Add(new PendingTrigger { Trigger = trigger, Other = other, Enter = false, Key = key });
        }
        if (pendingTriggers.Count == 0) return;
        // Callbacks may disable or destroy colliders, which changes the pair table: deliver from a copy.
        for (int i = 0; i < pendingTriggers.Count; i++)
        {
            var e = pendingTriggers[i];
            if (e.Enter)
            {
                if (!triggerPairs.ContainsKey(e.Key)) continue; // ended by an earlier callback (its exit was sent)
                SendTrigger(e.Trigger, e.Other, true);
            }
            else SendTrigger(e.Trigger, e.Other, false);
        }
        pendingTriggers.Clear();
    }

    static bool IsAwake(Collider c) => c.AttachedRigidBody?.body is { IsActive: true };

    /// <summary>
    /// The ground's height fields and the awake round triggers (spheres and capsules that move with a body):
    /// a trigger reaching down to the ground's surface overlaps it, so a paw hears the ground it treads on.
    /// </summary>
    void TerrainTriggers(int stamp)
    {
        if (terrains.Count == 0) return;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (t.shapes.Count == 0 || !IsRound(t) || !IsAwake(t)) continue;
            if (t.roundStamp != triggerStamp) PlaceRound(t, triggerStamp);
            foreach (var ground in terrains)
            {
                if (!LayersCollide(t.Object.Layer, ground.Object.Layer)) continue;
                if (Reaches(ground, t.roundP0, t.probeRadius) || Reaches(ground, t.roundP1, t.probeRadius)) MarkOverlap(t, ground, stamp);
            }
        }
    }

    static bool Reaches(TerrainCollider ground, Vector3 p, float radius) => ground.TryGetHeight(p.X, p.Z, out float h, out _) && p.Y - radius <= h;

    bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b, Collider ca, Collider cb)
    {
        // Closed forms for the common sphere cases; the general convex test otherwise.
        if (IsRound(ca) && IsRound(cb)) return RoundsMeet(ca, cb);
        if (ca is SphereCollider sa && cb is PrimitiveCollider pb && IsSimple(pb)) return SphereMeets(sa, pb);
        if (cb is SphereCollider sb && ca is PrimitiveCollider pa && IsSimple(pa)) return SphereMeets(sb, pa);
        if (IsRound(ca) && cb is BoxCollider { probes.Length: 8 } boxB) return RoundMeetsBox(ca, boxB);
        if (IsRound(cb) && ca is BoxCollider { probes.Length: 8 } boxA) return RoundMeetsBox(cb, boxA);
        return ShapesOverlap(a, ca.body!, b, cb.body!);
    }

    /// <summary>Spheres and capsules: a point or a segment (their probes, in body space) grown by a radius.</summary>
    static bool IsRound(Collider c) => (c is SphereCollider && c.probes.Length == 1) || (c is CapsuleCollider && c.probes.Length == 2);

    bool RoundsMeet(Collider a, Collider b)
    {
        // In a crowd each collider meets dozens of others: place its segment once per pass.
        if (a.roundStamp != triggerStamp) PlaceRound(a, triggerStamp);
        if (b.roundStamp != triggerStamp) PlaceRound(b, triggerStamp);
        float rr = a.probeRadius + b.probeRadius;
        return SegmentDistanceSquared(a.roundP0, a.roundP1, b.roundP0, b.roundP1) <= rr * rr;
    }

    /// <summary>The round collider's probes in world space, from the pose of the body it rides on.</summary>
    static void PlaceRound(Collider c, int stamp)
    {
        var body = c.body!;
        var pos = body.Position.ToV();
        var rot = body.Orientation.ToQ();
        var probes = c.probes;
        c.roundP0 = pos + Vector3.Transform(probes[0], rot);
        c.roundP1 = probes.Length > 1 ? pos + Vector3.Transform(probes[1], rot) : c.roundP0;
        c.roundStamp = stamp;
    }

    /// <summary>Squared distance between the segments p1-q1 and p2-q2 (either may be a point).</summary>
    internal static float SegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        ClosestOnSegments(p1, q1, p2, q2, out var c1, out var c2);
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>The closest points of the segments p1-q1 and p2-q2 (either may be a point), on each.</summary>
    internal static void ClosestOnSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 on1, out Vector3 on2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        const float Eps = 1e-12f;
        float s, t;
        if (a <= Eps && e <= Eps)
        {
            on1 = p1;
            on2 = p2;
            return;
        }
        if (a <= Eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments: any point of the first will do, the second is clamped to it below.
                s = denom > Eps * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        on1 = p1 + d1 * s;
        on2 = p2 + d2 * t;
    }

    static bool IsSimple(PrimitiveCollider c) => c is SphereCollider or BoxCollider;

    /// <summary>A capsule (or sphere) and a box: its segment's nearest approach to the box against its radius.</summary>
    bool RoundMeetsBox(Collider round, BoxCollider box)
    {
        if (round.roundStamp != triggerStamp) PlaceRound(round, triggerStamp);
        var ob = box.body!;
        var rot = ob.Orientation.ToQ();
        var inv = Quaternion.Inverse(rot);
        var pos = ob.Position.ToV();
        // The box's corners in body space: its centre is their mean, its half axes run from the first corner.
        var p = box.probes;
        var centre = (p[0] + p[7]) * 0.5f;
        var a = Vector3.Transform(round.roundP0 - pos, inv) - centre;
        var b = Vector3.Transform(round.roundP1 - pos, inv) - centre;
        float r = round.probeRadius;
        return SegmentBoxDistanceSquared(a, b, (p[1] - p[0]) * 0.5f, (p[2] - p[0]) * 0.5f, (p[4] - p[0]) * 0.5f) <= r * r;
    }

    /// <summary>
    /// Squared distance from the segment a-b to the box of half axes hx, hy, hz (at right angles) round the origin.
    /// Along the segment the distance is convex and, between the places where it crosses a face's plane, a
    /// quadratic: each piece's least value, and the ends, give the nearest approach exactly.
    /// </summary>
    internal static float SegmentBoxDistanceSquared(Vector3 a, Vector3 b, Vector3 hx, Vector3 hy, Vector3 hz)
    {
        Span<float> start = stackalloc float[3];
        Span<float> along = stackalloc float[3];
        Span<float> half = stackalloc float[3];
        Span<float> cuts = stackalloc float[8];
        var d = b - a;
        int n = 0;
        cuts[n++] = 0f;
        cuts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            var h = i == 0 ? hx : i == 1 ? hy : hz;
            float len = h.Length();
            var axis = len > 1e-9f ? h / len : Vector3.Zero;
            start[i] = Vector3.Dot(a, axis);
            along[i] = Vector3.Dot(d, axis);
            half[i] = len;
            if (MathF.Abs(along[i]) < 1e-12f) continue;
            for (int side = -1; side <= 1; side += 2)
            {
                float t = (side * len - start[i]) / along[i];
                if (t > 0f && t < 1f) cuts[n++] = t;
            }
        }
        cuts[..n].Sort();
        float best = float.MaxValue;
        for (int k = 0; k < n; k++) best = MathF.Min(best, BoxGapSquared(start, along, half, cuts[k]));
        for (int k = 0; k + 1 < n; k++)
        {
            float t0 = cuts[k], t1 = cuts[k + 1];
            if (t1 - t0 < 1e-7f) continue;
            // Within the piece each axis stays on one side of its slab: the squared gap is one quadratic.
            float mid = (t0 + t1) * 0.5f, q2 = 0f, q1 = 0f;
            for (int i = 0; i < 3; i++)
            {
                float u = start[i] + along[i] * mid;
                float bound = u > half[i] ? half[i] : u < -half[i] ? -half[i] : float.NaN;
                if (float.IsNaN(bound)) continue;
                q2 += along[i] * along[i];
                q1 += 2f * along[i] * (start[i] - bound);
            }
            if (q2 <= 0f) continue;
            float tMin = Math.Clamp(-q1 / (2f * q2), t0, t1);
            best = MathF.Min(best, BoxGapSquared(start, along, half, tMin));
        }
        return best;
    }

    static float BoxGapSquared(ReadOnlySpan<float> start, ReadOnlySpan<float> along, ReadOnlySpan<float> half, float t)
    {
        float sum = 0f;
        for (int i = 0; i < 3; i++)
        {
            float gap = MathF.Abs(start[i] + along[i] * t) - half[i];
            if (gap > 0f) sum += gap * gap;
        }
        return sum;
    }

    static bool SphereMeets(SphereCollider sphere, PrimitiveCollider other)
    {
        var sb = sphere.body!;
        var ob = other.body!;
        var sbRot = sb.Orientation.ToQ();
        // Sphere centre in world space: the body pose, then the collider's place on it.
        var center = sb.Position.ToV() + Vector3.Transform(sphere.probes.Length > 0 ? sphere.probes[0] : Vector3.Zero, sbRot);
        float r = sphere.probeRadius;
        var obRot = ob.Orientation.ToQ();
        if (other is SphereCollider os)
        {
            var oc = ob.Position.ToV() + Vector3.Transform(os.probes.Length > 0 ? os.probes[0] : Vector3.Zero, obRot);
            float rr = r + os.probeRadius;
            return Vector3.DistanceSquared(center, oc) <= rr * rr;
        }
        // Box: its corners were stored as probes in body space; its centre is their mean, its axes follow.
        var box = (BoxCollider)other;
        var p = box.probes;
        var boxCenter = (p[0] + p[7]) * 0.5f;
        var ax = (p[1] - p[0]) * 0.5f;
        var ay = (p[2] - p[0]) * 0.5f;
        var az = (p[4] - p[0]) * 0.5f;
        var local = Vector3.Transform(center - ob.Position.ToV(), Quaternion.Inverse(obRot)) - boxCenter;
        float d2 = 0f;
        d2 += AxisGap(local, ax);
        d2 += AxisGap(local, ay);
        d2 += AxisGap(local, az);
        return d2 <= r * r;
    }

    /// <summary>Squared distance outside the slab of half-axis <paramref name="half"/> along that axis.</summary>
    static float AxisGap(Vector3 local, Vector3 half)
    {
        float len = half.Length();
        if (len < 1e-9f) return 0f;
        float t = Vector3.Dot(local, half) / len;
        float gap = MathF.Abs(t) - len;
        return gap > 0f ? gap * gap : 0f;
    }

    static bool ShapesOverlap(RigidBodyShape a, JBody ba, RigidBodyShape b, JBody bb)
    {
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>Ends every trigger overlap the collider takes part in (it was disabled, deactivated or destroyed).</summary>
    void ExitAllOf(Collider c)
    {
        if (triggerPairs.Count == 0 || c.triggerPairCount == 0) return;
        keyScratch.Clear();
        // Its count says when all its pairs are found: a bite closing in a crowd need not read every pair.
        int left = c.triggerPairCount;
        foreach (var kv in triggerPairs)
        {
            if (kv.Value.Trigger != c && kv.Value.Other != c) continue;
            keyScratch.Add(kv.Key);
            if (--left == 0) break;
        }
        if (keyScratch.Count == 0) return;
        // A list of its own: a callback could end further overlaps and reuse the scratch list.
        var keys = exitLists.Count > 0 ? exitLists.Pop() : new List<long>();
        keys.AddRange(keyScratch);
        try
        {
            foreach (var key in keys)
            {
                if (!RemovePair(key, out var pair)) continue;
                SendTrigger(pair.Trigger, pair.Other, false);
            }
        }
        finally
        {
            keys.Clear();
            exitLists.Push(keys);
        }
    }

    readonly Stack<List<long>> exitLists = new();

    static void SendTrigger(Collider trigger, Collider other, bool enter)
    {
        // The trigger's side hears about the other collider and the other side about the trigger; a collider
        // on a child of a rigid body also reports to the body's object.
        SendTo(trigger.Object, other, enter);
        var tb = trigger.AttachedRigidBody;
        if (tb != null && tb.Object != trigger.Object) SendTo(tb.Object, other, enter);
        SendTo(other.Object, trigger, enter);
        var ob = other.AttachedRigidBody;
        if (ob != null && ob.Object != other.Object) SendTo(ob.Object, trigger, enter);
    }

    /// <summary>
    /// Every behaviour of an active object hears it, enabled or not (a disabled behaviour still keeps count of
    /// what is inside); an object that is being deactivated or destroyed hears nothing more.
    /// </summary>
    static void SendTo(SceneObject obj, Collider other, bool enter)
    {
        if (obj == null || obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var list = obj.Components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (c is not ICollisionListener l || c.IsDestroyed) continue;
            try
            {
                if (enter) l.TriggerEntered(other); else l.TriggerExited(other);
            }
            catch (Exception ex)
            {
                Log.Error($"{c}: {(enter ? "trigger enter" : "trigger exit")} failed: {ex}");
            }
        }
    }

    // ---- contacts ----

    struct PendingContact
    {
        public ulong Key1, Key2;
        public JBody Body1, Body2;
        public Vector3 Point, Normal, RelativeVelocity;
    }

    readonly List<PendingContact> pendingContacts = new(64);
    Action<Arbiter> beginCollide = null!;
    bool collecting;

    void InitContacts()
    {
        beginCollide = OnBeginCollide;
        endCollide = OnEndCollide;
        arbiterGone = ArbiterGone;
    }

    Action<Arbiter> endCollide = null!;

    // Live solver contacts (one per shape pair) and how many of them each collider pair has: a mesh is many
    // shapes, and a ball rolling over it must not report a new contact at every triangle.
    readonly HashSet<(ulong, ulong)> liveArbiters = new(1024);
    readonly Dictionary<long, int> touchingPairs = new(1024);
    Predicate<(ulong, ulong)> arbiterGone = null!;

    void SubscribeContacts(JBody b)
    {
        b.BeginCollide += beginCollide;
        b.EndCollide += endCollide;
    }

    void OnEndCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        var key = (cd.Key.Key1, cd.Key.Key2);
        if (!liveArbiters.Remove(key)) return;
        if (!byShape.TryGetValue(key.Item1, out var c1) || !byShape.TryGetValue(key.Item2, out var c2)) return;
        long pair = PairKey(c1, c2);
        if (touchingPairs.TryGetValue(pair, out int n))
        {
            if (n <= 1) touchingPairs.Remove(pair); else touchingPairs[pair] = n - 1;
        }
    }

    /// <summary>Forgets the contacts of shapes that left the world.</summary>
    void ForgetContactsOf(Collider c)
    {
        liveArbiters.RemoveWhere(arbiterGone);
        if (touchingPairs.Count == 0) return;
        keyScratch.Clear();
        foreach (var kv in touchingPairs)
            if ((kv.Key >> 32) == c.id || (kv.Key & 0xffffffffL) == c.id) keyScratch.Add(kv.Key);
        foreach (var k in keyScratch) touchingPairs.Remove(k);
    }

    bool ArbiterGone((ulong, ulong) key) => !byShape.ContainsKey(key.Item1) || !byShape.ContainsKey(key.Item2);

    void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        ulong k1 = cd.Key.Key1, k2 = cd.Key.Key2;
        if (!liveArbiters.Add((k1, k2))) return; // heard from the other body already
        if (!byShape.TryGetValue(k1, out var c1) || !byShape.TryGetValue(k2, out var c2)) return;
        long pair = PairKey(c1, c2);
        touchingPairs.TryGetValue(pair, out int touching);
        touchingPairs[pair] = touching + 1;
        if (touching > 0 || !collecting) return;
        var b1 = arbiter.Body1;
        Vector3 point = b1.Position.ToV();
        Vector3 normal = Vector3.UnitY;
        if ((cd.UsageMask & ContactData.MaskContact0) != 0) { point += cd.Contact0.RelativePosition1.ToV(); normal = cd.Contact0.Normal.ToV(); }
        else if ((cd.UsageMask & ContactData.MaskContact1) != 0) { point += cd.Contact1.RelativePosition1.ToV(); normal = cd.Contact1.Normal.ToV(); }
        else if ((cd.UsageMask & ContactData.MaskContact2) != 0) { point += cd.Contact2.RelativePosition1.ToV(); normal = cd.Contact2.Normal.ToV(); }
        else if ((cd.UsageMask & ContactData.MaskContact3) != 0) { point += cd.Contact3.RelativePosition1.ToV(); normal = cd.Contact3.Normal.ToV(); }
        // Velocities as the contact begins, before the solver takes the impact out of them.
        var rel = (b1.Velocity - arbiter.Body2.Velocity).ToV();
        pendingContacts.Add(new PendingContact { Key1 = k1, Key2 = k2, Body1 = b1, Body2 = arbiter.Body2, Point = point, Normal = normal, RelativeVelocity = rel });
    }

    void DeliverContacts()
    {
        if (pendingContacts.Count == 0) return;
        for (int i = 0; i < pendingContacts.Count; i++)
        {
            var c = pendingContacts[i];
            if (!byShape.TryGetValue(c.Key1, out var c1) || !byShape.TryGetValue(c.Key2, out var c2)) continue;
            // The normal each side hears is the other's surface normal, facing it.
            SendContact(c1, new Contact(c2, c.Point, -c.Normal, c.RelativeVelocity));
            SendContact(c2, new Contact(c1, c.Point, c.Normal, -c.RelativeVelocity));
        }
        pendingContacts.Clear();
    }

    static void SendContact(Collider self, Contact contact)
    {
        SendContactTo(self.Object, contact);
        var rb = self.AttachedRigidBody;
        if (rb != null && rb.Object != self.Object) SendContactTo(rb.Object, contact);
    }

    static void SendContactTo(SceneObject obj, Contact contact)
    {
        if (obj == null || obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var list = obj.Components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (c is not ICollisionListener l || c.IsDestroyed) continue;
            try { l.ContactBegan(contact); }
            catch (Exception ex) { Log.Error($"{c}: contact failed: {ex}"); }
        }
    }

    // ---- height-field contacts ----

    const float ContactMargin = 0.04f;

    void TerrainContacts()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body!;
            if (rb.IsKinematic || !b.IsActive) continue;
            for (int c = 0; c < rb.colliders.Count; c++)
            {
                var col = rb.colliders[c];
                if (col.IsTrigger || col.probes.Length == 0 || col.shapes.Count == 0) continue;
                var box = col.shapes[0].WorldBoundingBox;
                for (int t = 0; t < terrains.Count; t++)
                {
                    var terrain = terrains[t];
                    if (!LayersCollide(terrain.Object.Layer, col.Object.Layer)) continue;
                    if (box.Min.Y > terrain.origin.Y + terrain.MaxHeight + ContactMargin) continue;
                    ContactsWith(terrain, col, b);
                }
            }
        }
    }

    void ContactsWith(TerrainCollider terrain, Collider col, JBody b)
    {
        var pos = b.Position.ToV();
        var rot = b.Orientation.ToQ();
        float r = col.probeRadius;
        var probes = col.probes;
        var o = terrain.origin;
        ulong shapeKey = col.shapes[0].ShapeId;
        // The solver keeps four points per pair: hand it the four deepest.
        Span<float> gap = stackalloc float[4];
        Span<Vector3> at = stackalloc Vector3[4];
        Span<Vector3> nrm = stackalloc Vector3[4];
        int count = 0;
        for (int i = 0; i < probes.Length; i++)
        {
            var c = pos + Vector3.Transform(probes[i], rot);
            if (!terrain.HeightAt(c.X - o.X, c.Z - o.Z, out float h, out var n)) continue;
            // Distance from the probe to the surface plane under it.
            float d = (c.Y - h) * n.Y;
            if (d > r + ContactMargin) continue;
            int slot = count;
            if (count == 4)
            {
                slot = 0;
                for (int k = 1; k < 4; k++) if (gap[k] > gap[slot]) slot = k;
                if (d >= gap[slot]) continue;
            }
            else count++;
            gap[slot] = d;
            at[slot] = c;
            nrm[slot] = n;
        }
        for (int i = 0; i < count; i++)
        {
            var onBody = (at[i] - nrm[i] * r).ToJ();
            var onGround = (at[i] - nrm[i] * gap[i]).ToJ();
            var jn = nrm[i].ToJ();
            world.RegisterContact(terrain.key, shapeKey, terrainBody, b, onGround, onBody, jn);
        }
    }
}
