using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;
using Tigerlands.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tigerlands.Engine.Physics;

/// <summary>
/// The physics of one host: steps the solver at the fixed step (after the behaviours' physics step), keeps
/// transforms and bodies in step both ways (static and kinematic from their transforms, dynamic bodies back to
/// theirs), delivers trigger and contact callbacks and answers ray and overlap queries.
/// Reach it with <see cref="Of"/> or <c>Host.Get&lt;PhysicsWorld&gt;()</c>; game code can use <see cref="Physics"/>.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    /// <summary>The host's physics world.</summary>
    public static PhysicsWorld Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Get<PhysicsWorld>();
    }

    internal readonly World world;
    readonly JBody terrainBody;
    readonly List<RigidBody> bodies = new();
    readonly List<Collider> ownColliders = new();
    readonly List<Collider> movingChildren = new();
    readonly List<Collider> triggers = new();
    readonly List<TerrainCollider> terrains = new();
    readonly List<WheelCollider> wheels = new();
    readonly Dictionary<ulong, Collider> byShape = new(1024);
    readonly uint[] ignoreLayers = new uint[32];
    readonly List<RigidBodyShape> shapeScratch = new();
    readonly List<Collider> colliderScratch = new();
    readonly List<IDynamicTreeProxy> proxyScratch = new();
    readonly List<JBody> placedKinematic = new();
    int nextColliderId = 1;
    int sleepRoom;
    ulong nextTerrainKey = 1UL << 62;
    bool disposed;

    internal PhysicsWorld()
    {
        world = new World();
        world.Gravity = new JVector(0f, -9.81f, 0f);
        world.AllowDeactivation = true;
        world.BroadPhaseFilter = new LayerPairFilter(this);
        world.DynamicTree.Filter = TreeFilter;
        terrainBody = world.CreateRigidBody();
        terrainBody.MotionType = MotionType.Static;
        terrainBody.Tag = this;
        InitQueries();
        InitContacts();
    }

    public FrameSlot Slot => FrameSlot.Physics;

    public Vector3 Gravity
    {
        get => world.Gravity.ToV();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>
    /// Bodies at which the solver (and the tree pass before it) starts using the shared worker threads; below it
    /// one thread is faster. A level's few bodies step alone in about a quarter of a millisecond either way; some
    /// forty animals around the tiger cost one thread more than a millisecond, the workers less than half. On the
    /// workers contacts are found in varying order, so a step is repeatable to the bit only below this count.
    /// </summary>
    public int MultiThreadBodyCount { get; set; } = 48;

    /// <summary>Number of rigid bodies in the world.</summary>
    public int BodyCount => bodies.Count;

    // ---- layer-pair rules ----

    /// <summary>Stops (or restores) solid collisions and trigger events between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= 32 || (uint)layerB >= 32) throw new ArgumentOutOfRangeException(nameof(layerA), "layers are 0 to 31");
        if (ignore)
        {
            ignoreLayers[layerA] |= 1u << layerB;
            ignoreLayers[layerB] |= 1u << layerA;
        }
        else
        {
            ignoreLayers[layerA] &= ~(1u << layerB);
            ignoreLayers[layerB] &= ~(1u << layerA);
        }
        foreach (var b in bodies) b.body?.SetActivationState(true);
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA < 32 && (uint)layerB < 32 && (ignoreLayers[layerA] & (1u << layerB)) != 0;

    internal bool LayersCollide(int a, int b) => (ignoreLayers[a & 31] & (1u << (b & 31))) == 0;

    /// <summary>
    /// Pairs the broad phase keeps: shapes of different bodies, at least one of them dynamic. The solver has
    /// nothing to do between two kinematic or static bodies, and a pack of animals moved by the game would
    /// otherwise fill the pair list with all of its members. A body that turns dynamic asks for its pairs again
    /// (<see cref="RefreshPairs"/>).
    /// </summary>
    static bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba == bb) return false;
        return ba == null || bb == null || ba.MotionType == MotionType.Dynamic || bb.MotionType == MotionType.Dynamic;
    }

    /// <summary>Puts the body's shapes through the broad phase again (it became dynamic).</summary>
    internal void RefreshPairs(RigidBody rb)
    {
        if (disposed || rb.body == null) return;
        foreach (var c in rb.colliders)
        {
            if (c.ShapesOffBody) continue;
            foreach (var s in c.shapes)
                world.DynamicTree.Update(s);
        }
    }

    sealed class LayerPairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            // The solver skips pairs where neither body is dynamic right after this filter: saying so first
            // spares the look-ups below (a body that just became kinematic still has its old pairs).
            if (a.RigidBody is { } ba && b.RigidBody is { } bb && ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
            if (!owner.byShape.TryGetValue(a.ShapeId, out var ca) || !owner.byShape.TryGetValue(b.ShapeId, out var cb)) return false;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            if (!owner.LayersCollide(ca.Object.Layer, cb.Object.Layer)) return false;
            // Two spheres or capsules meet in closed form here (as the library's own filters do for their
            // shapes): its general test searches for every such pair every step, and again more deeply while
            // one presses into the other, as a pack does around the tiger.
            return !(IsRound(ca) && IsRound(cb) && owner.RoundContact(a, ca, b, cb));
        }
    }

    /// <summary>
    /// The contact of two round shapes from the closest points of their segments, registered as the solver's own
    /// test would (the lower shape id first, the normal from the first toward the second). False leaves the pair
    /// to that test: segments that cross have no direction of their own. Runs on the solver's workers.
    /// </summary>
    bool RoundContact(RigidBodyShape sa, Collider ca, RigidBodyShape sb, Collider cb)
    {
        if (sb.ShapeId < sa.ShapeId)
        {
            (sa, sb) = (sb, sa);
            (ca, cb) = (cb, ca);
        }
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == null || bb == null) return false;
        ref var da = ref ba.Data;
        ref var db = ref bb.Data;
        // What the solver's test skips: nothing awake.
        if (!da.IsActive && !db.IsActive) return true;
        Segment(ca, da.Position.ToV(), da.Orientation.ToQ(), out var a0, out var a1);
        Segment(cb, db.Position.ToV(), db.Orientation.ToQ(), out var b0, out var b1);
        ClosestOnSegments(a0, a1, b0, b1, out var onA, out var onB);
        var gap = onB - onA;
        float d2 = gap.LengthSquared();
        float reach = ca.probeRadius + cb.probeRadius;
        if (d2 >= reach * reach) return true;
        float d = MathF.Sqrt(d2);
        if (d < 1e-4f) return false;
        var n = gap / d;
        world.RegisterContact(sa.ShapeId, sb.ShapeId, ba, bb, (onA + n * ca.probeRadius).ToJ(), (onB - n * cb.probeRadius).ToJ(), n.ToJ());
        return true;
    }

    static void Segment(Collider c, Vector3 position, Quaternion rotation, out Vector3 p0, out Vector3 p1)
    {
        var probes = c.probes;
        p0 = position + Vector3.Transform(probes[0], rotation);
        p1 = probes.Length > 1 ? position + Vector3.Transform(probes[1], rotation) : p0;
    }

    // ---- registration ----

    internal void AddBody(RigidBody rb)
    {
        if (rb.world == this || disposed) return;
        rb.world = this;
        var b = world.CreateRigidBody();
        b.Tag = rb;
        rb.body = b;
        b.Position = rb.Transform.Position.ToJ();
        b.Orientation = rb.Transform.Rotation.ToJ();
        rb.syncedVersion = rb.Transform.Version;
        rb.ApplyStoredState();
        SubscribeContacts(b);
        bodies.Add(rb);

        // Colliders below this body that belong to it (not to a nearer body) move onto it.
        colliderScratch.Clear();
        rb.Object.CollectInChildren(colliderScratch);
        foreach (var c in colliderScratch)
            if (c.world == this && FindBody(c) == rb) Attach(c);
        UpdateMass(rb);
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.world != this || rb.body == null) return;
        if (disposed)
        {
            // The host is shutting down: the solver's memory is already gone.
            rb.body = null;
            rb.world = null;
            return;
        }
        rb.KeepState();
        var b = rb.body;
        colliderScratch.Clear();
        colliderScratch.AddRange(rb.colliders);
        bodies.Remove(rb);
        rb.body = null;
        rb.world = null;
        // Its colliders stay in the world: they fall back to a parent body, or become static.
        foreach (var c in colliderScratch) Attach(c);
        world.Remove(b);
    }

    internal void AddCollider(Collider c)
    {
        if (c.world == this || disposed) return;
        c.world = this;
        c.id = nextColliderId++;
        if (c is TerrainCollider t)
        {
            t.key = nextTerrainKey++;
            t.UpdateOrigin();
            terrains.Add(t);
            byShape[t.key] = t;
            if (c.IsTrigger) Log.Warning($"{c}: a height field cannot be a trigger; it stays solid");
            return;
        }
        if (c.IsTrigger) AddTrigger(c);
        Attach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        if (disposed)
        {
            c.world = null;
            c.body = null;
            c.shapes.Clear();
            return;
        }
        ExitAllOf(c);
        if (c is TerrainCollider t)
        {
            terrains.Remove(t);
            byShape.Remove(t.key);
            // Nothing may keep resting on ground that is gone.
            terrainBody.ClearContactCache();
            ForgetContactsOf(t);
            foreach (var rb in bodies) rb.body?.SetActivationState(true);
        }
        else
        {
            if (!Park(c)) Detach(c);
            triggers.Remove(c);
        }
        c.world = null;
    }

    /// <summary>
    /// Switches off a trigger on a kinematic body and keeps its shapes and its place on the body, owned by no
    /// collider, so that no pass or query sees them, until the trigger is switched on again (<see cref="Unpark"/>):
    /// a bite that opens and closes every few seconds then makes no new shapes.
    /// </summary>
    bool Park(Collider c)
    {
        if (!c.IsTrigger || !c.isTriggerWhenAttached || c.ownsBody || c.shapes.Count == 0) return false;
        if (c.AttachedRigidBody is not { IsKinematic: true, body: { } b } rb || c.body != b) return false;
        foreach (var s in c.shapes) byShape.Remove(s.ShapeId);
        if (rb.colliders.Remove(c)) rb.triggerColliders--;
        if (c.followsBody) movingChildren.Remove(c);
        c.followsBody = false;
        c.AttachedRigidBody = null;
        c.parkedOn = rb;
        c.parkedIn = this;
        return true;
    }

    /// <summary>Puts a parked trigger's kept shapes back in use; false when they no longer fit (then they are dropped).</summary>
    bool Unpark(Collider c)
    {
        var rb = c.parkedOn!;
        var b = c.body;
        var scale = c.Transform.LossyScale;
        if (c.parkedIn != this || rb.world != this || rb.body == null || rb.body != b || !rb.IsKinematic || !c.IsTrigger
            || FindBody(c) != rb || !c.ShapesFit(scale))
        {
            DropParked(c);
            return false;
        }
        PoseOnBody(c.Transform, rb.Transform, out var relPos, out var relRot);
        if (!c.Place(relPos, relRot))
        {
            DropParked(c);
            return false;
        }
        c.parkedOn = null;
        c.parkedIn = null;
        c.followsBody = c.Object != rb.Object;
        if (c.followsBody) movingChildren.Add(c);
        c.AttachedRigidBody = rb;
        rb.colliders.Add(c);
        rb.triggerColliders++;
        c.isTriggerWhenAttached = true;
        foreach (var s in c.shapes) byShape[s.ShapeId] = c;
        b.SetActivationState(true);
        return true;
    }

    /// <summary>Lets go of a parked trigger's kept shapes (a trigger's shapes are never on the solver's body).</summary>
    internal void DropParked(Collider c)
    {
        c.parkedOn = null;
        c.parkedIn = null;
        c.shapes.Clear();
        c.body = null;
        c.AttachedRigidBody = null;
        c.followsBody = false;
    }

    internal void RebuildCollider(Collider c)
    {
        if (c.world != this || disposed) return;
        if (c is TerrainCollider) return;
        bool wasTrigger = triggers.Contains(c);
        if (wasTrigger != c.IsTrigger)
        {
            ExitAllOf(c);
            if (c.IsTrigger) AddTrigger(c); else triggers.Remove(c);
        }
        Attach(c);
    }

    RigidBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.Object.GetComponent<RigidBody>();
            if (rb != null && rb.world == this && rb.body != null) return rb;
        }
        return null;
    }

    /// <summary>(Re)builds the collider's shapes on the body it belongs to now.</summary>
    void Attach(Collider c)
    {
        if (c.parkedOn != null && Unpark(c)) return;
        Detach(c);
        var rb = FindBody(c);
        JBody target;
        Vector3 relPos;
        Quaternion relRot;
        if (rb != null)
        {
            target = rb.body!;
            WorldPoseOnBody(c.Transform, rb.Transform, out relPos, out relRot);
            c.ownsBody = false;
            c.followsBody = c.Object != rb.Object;
            if (c.followsBody) movingChildren.Add(c);
            c.AttachedRigidBody = rb;
            rb.colliders.Add(c);
            if (c.IsTrigger) rb.triggerColliders++;
        }
        else
        {
            target = TakeStaticBody();
            target.Tag = c;
            target.Position = c.Transform.Position.ToJ();
            target.Orientation = c.Transform.Rotation.ToJ();
            c.syncedVersion = c.Transform.Version;
            relPos = Vector3.Zero;
            relRot = Quaternion.Identity;
            c.ownsBody = true;
            c.followsBody = false;
            c.AttachedRigidBody = null;
            ownColliders.Add(c);
        }
        c.body = target;
        c.isTriggerWhenAttached = c.IsTrigger;
        c.relPosition = relPos;
        c.relRotation = relRot;
        shapeScratch.Clear();
        c.CreateShapes(shapeScratch, c.Transform.LossyScale, relPos, relRot);
        foreach (var s in shapeScratch)
        {
            c.shapes.Add(s);
            byShape[s.ShapeId] = c;
        }
        // A trigger's shapes stay off the solver's body, and so out of its tree: the trigger pass finds their
        // pairs itself, and in the tree a crowd's animated hit boxes cost re-insertions and pair checks every step
        // for pairs the filter then drops. They still ride on the body's pose (see Collider.ShapeBox), and the
        // queries that take triggers look at them apart.
        if (!c.IsTrigger)
        {
            // One shape (a primitive) on its own: the list form boxes an enumerator and copies.
            if (shapeScratch.Count == 1) target.AddShape(shapeScratch[0], MassInertiaUpdateMode.Preserve);
            else if (shapeScratch.Count > 0) target.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        }
        if (rb != null) UpdateMass(rb);
        target.SetActivationState(true);
    }

    // Bodies of static colliders switched off, kept without shapes for the next one switched on: scenery
    // coming into reach would otherwise make a new body for every collider each time.
    readonly Stack<JBody> spareStatic = new();

    JBody TakeStaticBody()
    {
        if (spareStatic.Count > 0) return spareStatic.Pop();
        var b = world.CreateRigidBody();
        b.MotionType = MotionType.Static;
        SubscribeContacts(b);
        return b;
    }

    void SpareStaticBody(JBody b, List<RigidBodyShape> shapes)
    {
        if (!b.IsValid) return;
        if (shapes.Count == 1) b.RemoveShape(shapes[0], MassInertiaUpdateMode.Preserve);
        else if (shapes.Count > 0) b.RemoveShapes(shapes, MassInertiaUpdateMode.Preserve);
        b.ClearContactCache();
        b.Tag = null;
        spareStatic.Push(b);
    }

    static readonly List<RigidBodyShape> NoShapes = new();

    void Detach(Collider c)
    {
        if (c.body == null) return;
        var b = c.body;
        foreach (var s in c.shapes) byShape.Remove(s.ShapeId);
        bool onBody = !c.ShapesOffBody;
        if (c.ownsBody)
        {
            ownColliders.Remove(c);
            SpareStaticBody(b, onBody ? c.shapes : NoShapes);
        }
        else
        {
            if (onBody && c.shapes.Count == 1 && b.IsValid) b.RemoveShape(c.shapes[0], MassInertiaUpdateMode.Preserve);
            else if (onBody && c.shapes.Count > 0 && b.IsValid) b.RemoveShapes(c.shapes, MassInertiaUpdateMode.Preserve);
            if (c.AttachedRigidBody is { } rb)
            {
                if (rb.colliders.Remove(c) && c.isTriggerWhenAttached) rb.triggerColliders--;
                UpdateMass(rb);
            }
            b.SetActivationState(true);
        }
        c.shapes.Clear();
        c.body = null;
        c.AttachedRigidBody = null;
        c.ownsBody = false;
        if (c.followsBody) movingChildren.Remove(c);
        c.followsBody = false;
        ForgetContactsOf(c);
    }

    internal void UpdateMass(RigidBody rb)
    {
        if (rb.body == null) return;
        try
        {
            rb.body.SetMassInertia(rb.Mass);
        }
        catch (Exception)
        {
            // Flat shapes (triangles) have no volume: fall back to a unit inertia.
            rb.body.SetMassInertia(JSymmetricMatrix.Identity, rb.Mass, false);
        }
    }

    // ---- the step ----

    /// <summary>Milliseconds spent in the phases of the last step (for profiling).</summary>
    public readonly struct StepTimings(double prepare, double solver, double sync, double triggers, long solverBytes, long ownBytes)
    {
        /// <summary>Bytes the solver allocated during the step.</summary>
        public long SolverBytes { get; } = solverBytes;
        /// <summary>Bytes the rest of the step allocated (including the game's trigger and contact callbacks).</summary>
        public long OwnBytes { get; } = ownBytes;
        /// <summary>Forces, drag, transform-to-body sync, wheels and ground contacts.</summary>
        public double Prepare { get; } = prepare;
        public double Solver { get; } = solver;
        /// <summary>Bodies back to transforms.</summary>
        public double Sync { get; } = sync;
        /// <summary>Trigger overlaps and the trigger and contact callbacks.</summary>
        public double Events { get; } = triggers;
    }

    public StepTimings LastStep { get; private set; }

    /// <summary>Steps run so far (tells a caller whether <see cref="LastStep"/> is new).</summary>
    public long StepCount { get; private set; }

    public void PhysicsStep(float dt)
    {
        if (disposed || !(dt > 0f)) return;
        if (world.RigidBodies.Count >= sleepRoom)
        {
            // every body of the solver's (static ones too) may be an island of its own; doubling keeps a crowd's
            // spawning from reserving at each step
            sleepRoom = Math.Max(64, 2 * world.RigidBodies.Count);
            SolverReserve.Islands(world, sleepRoom);
        }
        float inv = 1f / dt;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();

        // Wheels first: their forces go into this step.
        for (int i = 0; i < wheels.Count; i++) wheels[i].Simulate(this, dt);
        bool treeStale = false;
        long t1, b1, b2;
        placedKinematic.Clear();
        foreach (var rb in bodies) treeStale |= PreStepBody(rb, dt, inv, placedKinematic, world.DynamicTree);
        // Moved kinematic bodies were placed without touching the broad phase: one pass over the tree puts
        // back only the proxies that left their margins, where a move per body re-inserted every shape twice.
        // For that pass they carry the speed of their move, so that a proxy put back is stretched ahead of it
        // by the tree's margin for speed and stays inside for several steps: a pack on the run otherwise left
        // its bare margin every step, and each re-insertion searches the tree for its neighbours.
        // Colliders on animated children (hit boxes on bones) take their places first, so that the same pass
        // puts back what the pose moved, where the solver's own pass would re-insert them a second time.
        // A crowd's re-inserted proxies each search the tree for their new neighbours: that search is split over
        // the solver's workers from the same body count as the solver itself, and so is the placing of the hit boxes.
        bool multiThread = bodies.Count >= MultiThreadBodyCount && SharedWorkers.TryTake();
        try
        {
            FollowChildren(multiThread);
            if (treeStale) world.DynamicTree.Update(multiThread, dt);
            for (int i = 0; i < placedKinematic.Count; i++) placedKinematic[i].Data.Velocity = JVector.Zero;
            foreach (var c in ownColliders)
            {
                var t = c.Transform;
                if (t.Version == c.syncedVersion) continue;
                c.body!.Position = t.Position.ToJ();
                c.body.Orientation = t.Rotation.ToJ();
                c.syncedVersion = t.Version;
            }
            foreach (var t in terrains) t.UpdateOrigin();
            if (terrains.Count > 0) TerrainContacts();
            t1 = System.Diagnostics.Stopwatch.GetTimestamp();

            collecting = true;
            b1 = GC.GetAllocatedBytesForCurrentThread();
            world.Step(dt, multiThread);
            b2 = GC.GetAllocatedBytesForCurrentThread();
        }
        finally
        {
            collecting = false;
            if (multiThread) SharedWorkers.Release();
        }
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();

        foreach (var rb in bodies) PostStepBody(rb);
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        UpdateTriggers(dt);
        DeliverContacts();
        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        double ms = 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        long b3 = GC.GetAllocatedBytesForCurrentThread();
        StepCount++;
        LastStep = new StepTimings((t1 - t0) * ms, (t2 - t1) * ms, (t3 - t2) * ms, (t4 - t3) * ms, b2 - b1, (b1 - b0) + (b3 - b2));
    }

    /// <summary>Forces, drag and the game's moves onto the body; true when the broad phase still has to follow a move.</summary>
    static bool PreStepBody(RigidBody rb, float dt, float inv, List<JBody> placedKinematic, DynamicTree tree)
    {
        var b = rb.body!;
        var t = rb.Transform;
        bool treeStale = false;
        if (t.Version != rb.syncedVersion)
        {
            // The game moved the object: the body follows.
            if (rb.IsKinematic && b.MotionType == MotionType.Kinematic)
            {
                // A resting body wakes only at the next step, and the tree pass follows awake proxies only: its
                // proxies are woken now, where the pose setters would re-insert every shape once per setter.
                if (!b.IsActive) WakeProxies(rb, tree);
                // What the pose setters do, less their broad-phase update (the caller does one for all):
                // a kinematic body has no inertia to turn, and its old contact points no longer hold.
                ref var data = ref b.Data;
                var to = t.Position.ToJ();
                // Only a body at rest takes the move's speed for the tree pass (one moved to a target gets a
                // speed of its own below); it is set back to rest right after that pass, before the solver runs.
                if (!rb.hasMove && data.Velocity == JVector.Zero)
                {
                    data.Velocity = (to - data.Position) * inv;
                    placedKinematic.Add(b);
                }
                data.Position = to;
                data.Orientation = t.Rotation.ToJ();
                b.ClearContactCache();
                treeStale = true;
            }
            else if (b.MotionType == MotionType.Dynamic)
            {
                // The tiger placed by the game in the middle of a pack: each pose setter re-inserts every one of
                // its shapes against all the animals around it. The pose goes to the tree pass as a solver's move
                // would (the solver makes the world inertia from the orientation before it runs).
                if (!b.IsActive) WakeProxies(rb, tree);
                ref var data = ref b.Data;
                data.Position = t.Position.ToJ();
                data.Orientation = t.Rotation.ToJ();
                b.ClearContactCache();
                treeStale = true;
            }
            else
            {
                b.Position = t.Position.ToJ();
                b.Orientation = t.Rotation.ToJ();
            }
            rb.syncedVersion = t.Version;
            b.SetActivationState(true);
        }
        if (rb.IsKinematic)
        {
            rb.wasMovedByTarget = false;
            if (rb.hasMove)
            {
                b.Velocity = ((rb.moveTarget - b.Position.ToV()) * inv).ToJ();
                rb.wasMovedByTarget = true;
            }
            if (rb.hasTurn)
            {
                var dq = rb.turnTarget * Quaternion.Inverse(b.Orientation.ToQ());
                if (dq.W < 0) dq = -dq;
                float sin = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
                var w = sin > 1e-7f ? new Vector3(dq.X, dq.Y, dq.Z) / sin * (2f * MathF.Atan2(sin, dq.W) * inv) : Vector3.Zero;
                b.AngularVelocity = w.ToJ();
                rb.wasMovedByTarget = true;
            }
            return treeStale;
        }
        if (rb.pendingDv != Vector3.Zero || rb.pendingDw != Vector3.Zero || rb.pendingTorque != Vector3.Zero)
        {
            b.SetActivationState(true);
            b.Velocity += rb.pendingDv.ToJ();
            // Torque through the world inverse inertia here: the solver's own torque input acts a step late.
            var dw = rb.pendingDw;
            if (rb.pendingTorque != Vector3.Zero)
                dw += JVector.Transform(rb.pendingTorque.ToJ(), b.Data.InverseInertiaWorld).ToV() * dt;
            b.AngularVelocity += rb.Filter(dw).ToJ();
            rb.pendingDv = rb.pendingDw = rb.pendingTorque = Vector3.Zero;
        }
        // The solver damps by (1 - f) per step; f = dt·drag / (1 + dt·drag) gives our 1 / (1 + dt·drag).
        if (rb.Drag != rb.dampedDrag || rb.AngularDrag != rb.dampedAngularDrag || dt != rb.dampedStep)
        {
            rb.dampedDrag = rb.Drag;
            rb.dampedAngularDrag = rb.AngularDrag;
            rb.dampedStep = dt;
            float lin = dt * rb.Drag / (1f + dt * rb.Drag);
            float ang = dt * rb.AngularDrag / (1f + dt * rb.AngularDrag);
            b.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
        }
        return treeStale;
    }

    static void WakeProxies(RigidBody rb, DynamicTree tree)
    {
        for (int c = 0; c < rb.colliders.Count; c++)
        {
            if (rb.colliders[c].ShapesOffBody) continue;
            var shapes = rb.colliders[c].shapes;
            for (int i = 0; i < shapes.Count; i++) tree.ActivateProxy(shapes[i]);
        }
    }

    // Per hit box on the workers: 0 in place, 1 its body is to wake, 2 no longer below its body (placed here after).
    byte[] childMoved = new byte[64];
    Action<Jitter2.Parallelization.Parallel.Batch>? followBatch;

    /// <summary>
    /// The hit boxes on animated children take their places on their bodies. Each reads the local poses of its
    /// own rig and writes its own shapes only, so a crowd's are placed on the workers; the bodies they moved are
    /// woken here after, in order.
    /// </summary>
    void FollowChildren(bool onWorkers)
    {
        int n = movingChildren.Count;
        if (!onWorkers || n < 64)
        {
            for (int i = 0; i < n; i++)
                if (FollowChild(movingChildren[i], true) == 1) movingChildren[i].AttachedRigidBody!.body!.SetActivationState(true);
            return;
        }
        if (childMoved.Length < n) childMoved = new byte[Math.Max(n, childMoved.Length * 2)];
        followBatch ??= batch =>
        {
            for (int i = batch.Start; i < batch.End; i++) childMoved[i] = FollowChild(movingChildren[i], false);
        };
        SharedWorkers.ForBatch(n, Math.Min(SharedWorkers.ThreadCount * 2, n / 32), followBatch);
        for (int i = 0; i < n; i++)
        {
            if (childMoved[i] == 2) childMoved[i] = FollowChild(movingChildren[i], true);
            if (childMoved[i] == 1) movingChildren[i].AttachedRigidBody!.body!.SetActivationState(true);
        }
    }

    /// <summary>
    /// A collider on a child object follows the child's pose relative to its body (animated hit boxes). Without
    /// <paramref name="worldPoses"/> it reads local poses only (on a worker, where world poses would be made in
    /// matrices other threads share) and answers 2 when it needs them.
    /// </summary>
    static byte FollowChild(Collider c, bool worldPoses)
    {
        var rb = c.AttachedRigidBody;
        if (rb?.body == null) return 0;
        Vector3 relPos;
        Quaternion relRot;
        if (worldPoses) PoseOnBody(c.Transform, rb.Transform, out relPos, out relRot);
        else if (!RelativePose(c.Transform, rb.Transform, out relPos, out relRot)) return 2;
        if (Vector3.DistanceSquared(relPos, c.relPosition) < 1e-10f && MathF.Abs(Quaternion.Dot(relRot, c.relRotation)) > 1f - 1e-7f) return 0;
        if (c.Place(relPos, relRot)) return 1;
        c.relPosition = relPos;
        c.relRotation = relRot;
        return 0;
    }

    /// <summary>The pose of <paramref name="t"/> in the space of <paramref name="body"/>: from the local poses when it hangs below it, else from both world poses.</summary>
    static void PoseOnBody(Transform t, Transform body, out Vector3 position, out Quaternion rotation)
    {
        if (!RelativePose(t, body, out position, out rotation)) WorldPoseOnBody(t, body, out position, out rotation);
    }

    static void WorldPoseOnBody(Transform t, Transform body, out Vector3 position, out Quaternion rotation)
    {
        var inv = Quaternion.Inverse(body.Rotation);
        rotation = Quaternion.Normalize(inv * t.Rotation);
        position = Vector3.Transform(t.Position - body.Position, inv);
    }

    /// <summary>
    /// The pose of <paramref name="t"/> in the space of its ancestor <paramref name="body"/> (distances in world
    /// units), from the local poses between the two: a bone's world pose would be made from the whole chain up to
    /// the scene's root, twice (the rotation is not kept). False when <paramref name="body"/> is not above it.
    /// </summary>
    internal static bool RelativePose(Transform t, Transform body, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        for (var x = t; x != body; x = x.Parent)
        {
            if (x == null) return false;
            var local = x.LocalRotation;
            position = x.LocalPosition + Vector3.Transform(position * x.LocalScale, local);
            rotation = local * rotation;
        }
        position *= body.LossyScale;
        rotation = Quaternion.Normalize(rotation);
        return true;
    }

    static void PostStepBody(RigidBody rb)
    {
        var b = rb.body!;
        bool targeted = rb.wasMovedByTarget;
        if (rb.wasMovedByTarget)
        {
            // Land exactly on the requested pose.
            if (rb.hasMove) b.Position = rb.moveTarget.ToJ();
            if (rb.hasTurn) b.Orientation = rb.turnTarget.ToJ();
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            rb.hasMove = rb.hasTurn = false;
            rb.wasMovedByTarget = false;
        }
        var t = rb.Transform;
        // A kinematic body the game placed and nothing moves is where its transform already is: writing the
        // same pose back would only mark the whole rig below it as moved.
        if (rb.IsKinematic && !targeted && t.Version == rb.syncedVersion && b.Velocity == JVector.Zero && b.AngularVelocity == JVector.Zero) return;
        if (b.IsActive || t.Version != rb.syncedVersion)
        {
            t.SetPositionAndRotation(b.Position.ToV(), b.Orientation.ToQ());
            rb.syncedVersion = t.Version;
        }
    }

    // ---- wheels ----

    internal void AddWheel(WheelCollider w)
    {
        if (!wheels.Contains(w)) wheels.Add(w);
    }

    internal int WheelsOn(RigidBody rb)
    {
        int n = 0;
        for (int i = 0; i < wheels.Count; i++)
            if (wheels[i].AttachedRigidBody == rb) n++;
        return n;
    }

    internal void RemoveWheel(WheelCollider w) => wheels.Remove(w);

    // ---- lifetime ----

    public void SceneUnloaded(Scene scene) { }

    public void Shutdown() => Dispose();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }
}
