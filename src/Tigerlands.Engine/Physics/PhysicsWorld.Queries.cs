/*
 * Answers ray and sphere queries against the colliders of the physics world. Candidates come from
 * three places that each query visits in turn: the solver's dynamic tree, the trigger list, and
 * the terrain list. Ray queries first go through PrepareRay, which stores the origin and unit
 * direction in the q fields; the filter callbacks, MakeHit and the box tests then read them from
 * there, so one ray query must end before the next begins. Sphere queries leave those fields alone
 * and pass their mask as an argument, but share a scratch list of proxies. InitQueries must run
 * before any ray query, since it creates the filter delegates handed to the tree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Tigerlands.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tigerlands.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    // Query state read by the cached filter delegates (queries run on the game thread, one at a time).
    int qMask;
    bool qTriggers;
    JBody? qIgnore;
    /// <summary>
    /// Selects what PostFilter does: null lets the tree search for its nearest hit, a buffer makes
    /// PostFilter collect hits into it.
    /// </summary>
    RaycastHit[]? qAll;
    int qAllCount;
    Vector3 qOrigin, qDir;
    DynamicTree.RayCastFilterPre preFilter = null!;
    DynamicTree.RayCastFilterPost postFilter = null!;

    /// <summary>
    /// Binds the two callbacks once, so that queries reuse the same delegates instead of allocating
    /// new ones per ray.
    /// </summary>
    void InitQueries()
    {
        preFilter = PreFilter;
        postFilter = PostFilter;
    }

    /// <summary>
    /// Runs before the exact shape test and drops shapes the query does not want. A proxy with no
    /// entry in byShape belongs to no collider here and is skipped.
    /// </summary>
    bool PreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !byShape.TryGetValue(s.ShapeId, out var c)) return false;
        // A layer is a bit index: layer 3 passes only if the mask has bit 8 set.
        if ((qMask & (1 << c.Object.Layer)) == 0) return false;
        if (c.IsTrigger && !qTriggers) return false;
        return qIgnore == null || s.RigidBody != qIgnore;
    }

    /// <summary>
    /// Sees each exact hit. In nearest mode it accepts, and the tree keeps the closest; in collect
    /// mode it records the hit itself and refuses it.
    /// </summary>
    bool PostFilter(DynamicTree.RayCastResult result)
    {
        // A ray that starts inside a shape does not hit it.
        if (result.Lambda <= 0f && result.Normal.LengthSquared() == 0f) return false;
        if (qAll == null) return true;
        if (qAllCount < qAll.Length && result.Entity is RigidBodyShape s && byShape.TryGetValue(s.ShapeId, out var c))
        {
            // A mesh is many shapes: keep its nearest hit only.
            for (int i = 0; i < qAllCount; i++)
            {
                if (qAll[i].Collider != c) continue;
                // With triangles of one mesh met at 5 and then at 3, the entry written for 5 is
                // overwritten by the one for 3, and no second entry is added.
                if (result.Lambda < qAll[i].Distance) qAll[i] = MakeHit(c, result.Lambda, result.Normal.ToV());
                return false;
            }
            qAll[qAllCount++] = MakeHit(c, result.Lambda, result.Normal.ToV());
        }
        // Refusing every hit keeps the tree from shortening the ray to it, so colliders farther
        // along are still visited.
        return false;
    }

    RaycastHit MakeHit(Collider c, float distance, Vector3 normal) => new()
    {
        Collider = c,
        Distance = distance,
        Point = qOrigin + qDir * distance,
        Normal = normal,
    };

    /// <summary>The nearest collider along a ray. Triggers count only when <paramref name="includeTriggers"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers, null);

    /// <summary>True if any collider lies along the ray.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, includeTriggers, null);

    /// <summary>
    /// Narrows one result through tree, triggers and terrains, with best as the shrinking limit. If
    /// the tree hits at 8 and a trigger at 5, terrains are only cast up to 5. On equal distances
    /// the earlier source wins, as later ones must be strictly nearer once something is found.
    /// </summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        bool includeTriggers, JBody? ignore)
    {
        hit = default;
        if (!PrepareRay(origin, direction, ref maxDistance)) return false;
        qMask = layerMask;
        qTriggers = includeTriggers;
        qIgnore = ignore;
        qAll = null;
        bool found = false;
        float best = maxDistance;
        // Lambda is a distance in world units because qDir has unit length.
        if (RayMayHitTree(maxDistance) && world.DynamicTree.RayCast(qOrigin.ToJ(), qDir.ToJ(), maxDistance, preFilter, postFilter,
                out var proxy, out var normal, out float lambda)
            && proxy is RigidBodyShape s && byShape.TryGetValue(s.ShapeId, out var c))
        {
            hit = MakeHit(c, lambda, normal.ToV());
            best = lambda;
            found = true;
        }
        if (includeTriggers)
        {
            for (int i = 0; i < triggers.Count; i++)
            {
                var tc = triggers[i];
                // Until something is found, best is still maxDistance, so a hit exactly at that
                // range counts.
                if (!RayMeetsTrigger(tc, best, out float d, out var n) || (found && d >= best)) continue;
                hit = MakeHit(tc, d, n);
                best = d;
                found = true;
            }
        }
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            if ((layerMask & (1 << t.Object.Layer)) == 0) continue;
            if (t.RayCast(qOrigin, qDir, best, out float d, out var n) && (!found || d < best))
            {
                hit = MakeHit(t, d, n);
                best = d;
                found = true;
            }
        }
        // Lets go of the ignored body once the query is over.
        qIgnore = null;
        return found;
    }

    /// <summary>
    /// The ray of the query under way against a trigger, nearest of its shapes: triggers stay out of the solver's
    /// tree (the trigger pass finds their pairs), so the queries that take them look at each apart.
    /// </summary>
    bool RayMeetsTrigger(Collider c, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        // The filters that PreFilter applies to tree shapes are repeated here, since triggers do
        // not pass through it. A collider without a body cannot be hit.
        if (c.body is not { } b || (qMask & (1 << c.Object.Layer)) == 0 || (qIgnore != null && b == qIgnore)) return false;
        ref var data = ref b.Data;
        var origin = qOrigin.ToJ();
        var dir = qDir.ToJ();
        // In the body's space: the shape itself knows its place on the body.
        var localOrigin = JVector.ConjugatedTransform(origin - data.Position, data.Orientation);
        // A direction is only rotated, not moved. Rotation keeps its length, so the lambda found
        // in body space is also the world distance.
        var localDir = JVector.ConjugatedTransform(dir, data.Orientation);
        bool found = false;
        for (int s = 0; s < c.shapes.Count; s++)
        {
            var shape = c.shapes[s];
            var box = c.ShapeBox(shape);
            // The world-space box is tested first to spare the exact cast. Each axis narrows the
            // same t0 to t1 interval, which must therefore start afresh for every shape.
            float t0 = 0f, t1 = maxDistance;
            if (!Slab(qOrigin.X, qDir.X, box.Min.X, box.Max.X, ref t0, ref t1) || !Slab(qOrigin.Y, qDir.Y, box.Min.Y, box.Max.Y, ref t0, ref t1)
                || !Slab(qOrigin.Z, qDir.Z, box.Min.Z, box.Max.Z, ref t0, ref t1)) continue;
            // LocalRayCast is given no range, so hits past maxDistance are rejected afterwards.
            if (!shape.LocalRayCast(localOrigin, localDir, out var n, out float lambda) || lambda > maxDistance) continue;
            // A ray that starts inside a shape does not hit it.
            if (lambda <= 0f && n.LengthSquared() == 0f) continue;
            if (found && lambda >= distance) continue;
            distance = lambda;
            // The normal comes back in body space and is rotated into world space for the caller.
            normal = JVector.Transform(n, data.Orientation).ToV();
            found = true;
        }
        return found;
    }

    /// <summary>
    /// Validates the ray and fills qOrigin and qDir; on false the query must stop, as the fields
    /// still hold the previous ray. A direction of (0, 0, 2) becomes (0, 0, 1), so distances do not
    /// depend on the length passed in.
    /// </summary>
    bool PrepareRay(Vector3 origin, Vector3 direction, ref float maxDistance)
    {
        float len = direction.Length();
        // The negated comparisons also reject NaN, which would slip through a plain "less than or
        // equal" test.
        if (!(len > 1e-12f) || !float.IsFinite(len) || !IsFinite(origin) || !(maxDistance > 0f)) return false;
        // An infinite range becomes a finite one, which keeps the later arithmetic finite.
        if (float.IsPositiveInfinity(maxDistance) || maxDistance > 1e7f) maxDistance = 1e7f;
        qOrigin = origin;
        qDir = direction / len;
        return true;
    }

    /// <summary>Cheap test against the tree's root box: most ground rays pass far from every body.</summary>
    bool RayMayHitTree(float maxDistance)
    {
        var tree = world.DynamicTree;
        int root = tree.Root;
        // An empty tree has no root box to read.
        if (root == DynamicTree.NullNode) return false;
        var box = tree.Nodes[root].ExpandedBox;
        float t0 = 0f, t1 = maxDistance;
        return Slab(qOrigin.X, qDir.X, box.Min.X, box.Max.X, ref t0, ref t1)
            && Slab(qOrigin.Y, qDir.Y, box.Min.Y, box.Max.Y, ref t0, ref t1)
            && Slab(qOrigin.Z, qDir.Z, box.Min.Z, box.Max.Z, ref t0, ref t1);
    }

    /// <summary>
    /// Clips the interval t0 to t1 to the part of the ray between two parallel planes, and returns
    /// false once nothing is left. For o = 0, d = 0.5, min = 2, max = 4 the planes are crossed at 4
    /// and 8; with t1 = 3 the interval would run from 4 to 3, a miss.
    /// </summary>
    static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        // A ray parallel to the planes never crosses them: it is inside for its whole length or
        // not at all, and dividing by d is avoided.
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float inv = 1f / d;
        float a = (min - o) * inv, b = (max - o) * inv;
        // A negative direction meets the max plane first, so the crossings are swapped into order.
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Every collider along a ray (one hit each, nearest first) written into <paramref name="results"/>;
    /// returns how many. Hits beyond the buffer's length are dropped.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !PrepareRay(origin, direction, ref maxDistance)) return 0;
        qMask = layerMask;
        qTriggers = includeTriggers;
        qIgnore = null;
        qAll = results;
        qAllCount = 0;
        world.DynamicTree.RayCast(qOrigin.ToJ(), qDir.ToJ(), maxDistance, preFilter, postFilter, out _, out _, out _);
        int count = qAllCount;
        // Returns PostFilter to nearest mode and drops the reference to the caller's array.
        qAll = null;
        if (includeTriggers)
            for (int i = 0; i < triggers.Count && count < results.Length; i++)
                if (RayMeetsTrigger(triggers[i], maxDistance, out float d, out var n)) results[count++] = MakeHit(triggers[i], d, n);
        for (int i = 0; i < terrains.Count && count < results.Length; i++)
        {
            var t = terrains[i];
            if ((layerMask & (1 << t.Object.Layer)) == 0) continue;
            if (t.RayCast(qOrigin, qDir, maxDistance, out float d, out var n)) results[count++] = MakeHit(t, d, n);
        }
        // Insertion sort: few hits, and no comparer allocation.
        for (int i = 1; i < count; i++)
        {
            var h = results[i];
            int j = i - 1;
            // Strictly greater, so equal distances keep their order. Distances 5, 2, 3 become 2,
            // 5, 3 and then 2, 3, 5.
            while (j >= 0 && results[j].Distance > h.Distance) { results[j + 1] = results[j]; j--; }
            results[j + 1] = h;
        }
        return count;
    }

    /// <summary>
    /// A sphere about its own origin, described to the narrow phase by its farthest point in a
    /// given direction. Its world position is passed to Overlap separately.
    /// </summary>
    struct SphereSupport(float radius) : ISupportMappable
    {
        public readonly void SupportMap(in JVector direction, out JVector result)
        {
            float l = direction.Length();
            // Radius 3 and direction (0, 0, 2) give (0, 0, 3). A zero direction has no farthest
            // point, so a fixed point on the surface is returned instead of dividing by zero.
            result = l > 1e-12f ? direction * (radius / l) : new JVector(radius, 0, 0);
        }

        public readonly void GetCenter(out JVector point) => point = JVector.Zero;
    }

    /// <summary>
    /// Colliders touching the sphere written into <paramref name="results"/> (each once); returns how many.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = -1, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        var jc = center.ToJ();
        var box = new JBoundingBox(jc - new JVector(radius), jc + new JVector(radius));
        // The list is reused between calls and must be emptied, or proxies of the last query would
        // be tested again.
        proxyScratch.Clear();
        world.DynamicTree.Query(proxyScratch, box);
        // A radius of zero is allowed, so the shape gets a tiny minimum size to stay a volume.
        var sphere = new SphereSupport(Math.Max(radius, 1e-5f));
        int count = 0;
        for (int i = 0; i < proxyScratch.Count && count < results.Length; i++)
        {
            if (proxyScratch[i] is not RigidBodyShape s || !byShape.TryGetValue(s.ShapeId, out var c)) continue;
            if ((layerMask & (1 << c.Object.Layer)) == 0 || (c.IsTrigger && !includeTriggers)) continue;
            // A collider with several shapes may turn up repeatedly; only the filled part of the
            // buffer is searched.
            if (Array.IndexOf(results, c, 0, count) >= 0) continue;
            var b = s.RigidBody!;
            JQuaternion ob = b.Orientation, oa = JQuaternion.Identity;
            JVector pb = b.Position;
            if (!NarrowPhase.Overlap(sphere, s, oa, ob, jc, pb)) continue;
            results[count++] = c;
        }
        // Triggers are not in the tree: each is looked at apart.
        for (int i = 0; i < triggers.Count && count < results.Length && includeTriggers; i++)
        {
            var c = triggers[i];
            if (c.body is not { } b || (layerMask & (1 << c.Object.Layer)) == 0) continue;
            JQuaternion ob = b.Orientation, oa = JQuaternion.Identity;
            JVector pb = b.Position;
            for (int s = 0; s < c.shapes.Count; s++)
            {
                var shape = c.shapes[s];
                var sb = c.ShapeBox(shape);
                if (!Touch(box, sb) || !NarrowPhase.Overlap(sphere, shape, oa, ob, jc, pb)) continue;
                results[count++] = c;
                // One touching shape is enough, and stopping here keeps the trigger from being
                // listed twice.
                break;
            }
        }
        for (int i = 0; i < terrains.Count && count < results.Length; i++)
        {
            var t = terrains[i];
            if ((layerMask & (1 << t.Object.Layer)) == 0) continue;
            var o = t.origin;
            // The height gap times n.Y is the distance to the ground plane under the centre, for a
            // unit normal. A centre 2 above a slope with n.Y = 0.5 is 1 away, so radius 1 touches.
            // Below the surface the value is negative and counts as touching.
            if (t.HeightAt(center.X - o.X, center.Z - o.Z, out float h, out var n) && (center.Y - h) * n.Y <= radius)
                results[count++] = t;
        }
        return count;
    }

    /// <summary>Colliders touching the sphere, as a new array (allocates; prefer the buffer overload per frame).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = -1, bool includeTriggers = true)
    {
        // At most 256 colliders are returned, however many touch.
        var buffer = new Collider[256];
        int n = OverlapSphere(center, radius, buffer, layerMask, includeTriggers);
        return buffer.AsSpan(0, n).ToArray();
    }

    /// <summary>True if any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = -1, bool includeTriggers = false) =>
        OverlapSphere(center, radius, oneScratch, layerMask, includeTriggers) > 0;

    /// <summary>
    /// Its length of one makes OverlapSphere stop at the first match, and reusing it spares
    /// CheckSphere an allocation.
    /// </summary>
    readonly Collider[] oneScratch = new Collider[1];
}
