using System.Numerics;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Navigation;

/// <summary>
/// Walks its object over the scene's walkable grid to a destination: accelerates to its speed, turns
/// at its angular speed, slows down before the end when braking, keeps to the ground and lightly keeps
/// clear of other agents. A new destination's path is computed by the navigation system, in the same
/// frame when it can, later when many agents ask at once (<see cref="PathPending"/> until then; the agent
/// keeps following its old path meanwhile). Disabling the agent stops it where it is.
/// </summary>
public sealed class NavigationAgent : Component
{
    NavigationSystem? system;
    NavGrid? grid;
    int gridVersion = -1;
    internal int systemIndex = -1;
    internal bool queued;
    internal bool pending;
    internal Vector3 position;
    NavPath path = new();
    // The path being searched for (possibly over several frames) while the agent still follows the old one.
    NavPath nextPath = new();
    readonly NavSearchJob job = new();
    Vector3 searchFrom;
    bool searchStarted;
    int corner;
    bool hasPath;
    Vector3 destination;
    Vector3 pathEnd;
    float speed;
    Vector3 velocity;
    Vector3 lastWritten;
    bool warnedNoGrid, warnedInactive, warnedNoWay;

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast it speeds up and (when braking) slows down, in units per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>How fast the object turns to face where it walks, in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>It stops this far (along the path) from the end.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slow down before the end so as to stop there; off, it runs at full speed up to the end and stops dead.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>The agent turns its object toward where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>The agent moves its object; off, it only moves its own <see cref="NextPosition"/>.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Body radius for keeping clear of other agents.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Height of the object's origin above the ground.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Pushed apart from other agents that overlap it.</summary>
    public bool AvoidOthers { get; set; } = true;

    /// <summary>How far the object may be moved by something else before the agent looks for a new path from there.</summary>
    public float RepathDistance { get; set; } = 1f;

    /// <summary>Holds still on its path (slowing at its acceleration) until set false again.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Where it is going; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>A path was asked for and is not computed yet.</summary>
    public bool PathPending => pending;

    /// <summary>It has a path that it has not finished.</summary>
    public bool HasPath => hasPath;

    /// <summary>Whether the last computed path reaches the destination.</summary>
    public NavPathStatus PathStatus => path.Status;

    /// <summary>The corners of the current path.</summary>
    public ReadOnlySpan<Vector3> PathCorners => path.Corners;

    /// <summary>The end of the current (or last) path.</summary>
    public Vector3 PathEnd => pathEnd;

    /// <summary>
    /// Distance left along the path (over the ground plane). While a path is pending: the straight
    /// distance to the destination. With no path: the distance to where the last one ended (0 before any).
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (pending) return NavMath.FlatDistance(position, destination);
            if (!hasPath) return NavMath.FlatDistance(position, pathEnd);
            var c = path.Corners;
            if (corner >= c.Length) return NavMath.FlatDistance(position, pathEnd);
            float s = NavMath.FlatDistance(position, c[corner]);
            for (int k = corner; k < c.Length - 1; k++) s += NavMath.FlatDistance(c[k], c[k + 1]);
            return s;
        }
    }

    /// <summary>Its velocity along the path.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>Where the agent is (on the ground); the object follows when <see cref="UpdatePosition"/> is on.</summary>
    public Vector3 NextPosition => position;

    /// <summary>The agent stands on a walkable cell of a grid.</summary>
    public bool IsOnGrid => ResolveGrid() is { } g && g.IsWalkable(position);

    /// <summary>
    /// Asks for a path to <paramref name="target"/>. False (and a warning) when the agent is not enabled on
    /// an active object or its scene has no walkable grid.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled)
        {
            if (!warnedInactive) Log.Warning($"Navigation agent on '{Name}' is not enabled on an active object; destination ignored");
            warnedInactive = true;
            return false;
        }
        if (!EnsureJoined() || system == null)
        {
            if (!warnedNoGrid) Log.Warning($"Navigation agent on '{Name}': scene '{Object.Scene?.Name}' has no navigation grid; destination ignored");
            warnedNoGrid = true;
            return false;
        }
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.Warning($"Navigation agent on '{Name}': destination {target} is not a point; ignored");
            return false;
        }
        var g = ResolveGrid();
        if (g == null)
        {
            if (!warnedNoGrid) Log.Warning($"Navigation agent on '{Name}': scene '{Object.Scene?.Name}' has no navigation grid; destination ignored");
            warnedNoGrid = true;
            return false;
        }
        if ((hasPath || pending) && Vector3.DistanceSquared(target, destination) < 1e-8f) return true;
        var previous = destination;
        destination = target;
        // A target that moved a little (a chase) and is still in view of the last leg only moves the end.
        if (hasPath && !pending && path.Count >= 2 && path.Status == NavPathStatus.Complete
            && NavMath.FlatDistanceSq(target, previous) < 2.25f && g.IsWalkable(target))
        {
            var legStart = corner >= path.Count - 1 ? position : path[path.Count - 2];
            if (g.IsVisible(legStart, target))
            {
                path.SetLast(g.OnGround(target));
                pathEnd = path.End;
                return true;
            }
        }
        Request();
        return true;
    }

    void Request()
    {
        pending = true;
        // A search under way starts again from where the agent is now.
        searchStarted = false;
        system?.RequestPath(this);
    }

    /// <summary>Drops the path; the agent stops where it is.</summary>
    public void ResetPath()
    {
        pending = false;
        hasPath = false;
        path.Clear();
        speed = 0;
        velocity = Vector3.Zero;
        destination = position;
        pathEnd = position;
    }

    /// <summary>
    /// Puts the agent (and its object) at the walkable point nearest <paramref name="target"/>; a path it
    /// was following is computed again from there. False when no walkable ground is near.
    /// </summary>
    public bool Warp(Vector3 target)
    {
        EnsureJoined();
        var g = ResolveGrid();
        if (g == null || !g.FindNearestWalkable(target, 4f, out var p)) return false;
        position = p;
        speed = 0;
        velocity = Vector3.Zero;
        if (UpdatePosition) WritePosition();
        if (hasPath || pending)
        {
            hasPath = false;
            Request();
        }
        else pathEnd = position;
        return true;
    }

    protected override void OnEnable()
    {
        warnedInactive = false;
        if (Host.TryGet<NavigationSystem>() is { } s) Join(s);
    }

    /// <summary>Joins the system if enabled on an active object; false when it cannot.</summary>
    bool EnsureJoined()
    {
        if (systemIndex >= 0) return true;
        if (!IsActiveAndEnabled || Host.TryGet<NavigationSystem>() is not { } s) return false;
        Join(s);
        return true;
    }

    void Join(NavigationSystem s)
    {
        system = s;
        system.Register(this);
        var p = Transform.Position - new Vector3(0, BaseOffset, 0);
        var g = ResolveGrid();
        if (g != null)
        {
            if (g.IsWalkable(p)) p = g.OnGround(p);
            else if (g.FindNearestWalkable(p, 2f, out var q)) p = q;
        }
        position = p;
        destination = p;
        pathEnd = p;
        hasPath = false;
        pending = false;
        speed = 0;
        velocity = Vector3.Zero;
        if (UpdatePosition) WritePosition();
        else lastWritten = Transform.Position;
    }

    protected override void OnDisable()
    {
        system?.Unregister(this);
        pending = false;
        hasPath = false;
        speed = 0;
        velocity = Vector3.Zero;
    }

    NavGrid? ResolveGrid()
    {
        if (system == null) return null;
        if (gridVersion != system.GridVersion)
        {
            grid = system.GridFor(Object.Scene);
            gridVersion = system.GridVersion;
        }
        return grid;
    }

    /// <summary>Lets go of a search left unfinished (the agent gone or its request dropped).</summary>
    internal void DropSearch()
    {
        searchStarted = false;
        NavGrid.DropJob(job);
    }

    /// <summary>Works on the requested path, spending cells of <paramref name="budget"/>; false when the search paused.</summary>
    internal bool ComputePath(ref int budget)
    {
        var g = ResolveGrid();
        if (g != null)
        {
            if (!searchStarted)
            {
                searchFrom = position;
                searchStarted = true;
            }
            if (!g.RunJob(job, searchFrom, destination, nextPath, ref budget)) return false;
        }
        else nextPath.Clear();
        searchStarted = false;
        pending = false;
        (path, nextPath) = (nextPath, path);
        var status = path.Status;
        if (status == NavPathStatus.None)
        {
            hasPath = false;
            pathEnd = position;
            // Once until a path is found again: callers often ask every frame.
            if (!warnedNoWay) Log.Warning($"Navigation agent on '{Name}': no way from {position} toward {destination}");
            warnedNoWay = true;
            return true;
        }
        warnedNoWay = false;
        // Off the walkable area the path starts at the nearest walkable point: walk there first.
        corner = g != null && !g.IsWalkable(position) ? 0 : 1;
        hasPath = true;
        pathEnd = path.End;
        return true;
    }

    /// <summary>One frame along the path.</summary>
    internal void Move(float dt)
    {
        var g = ResolveGrid();
        if (UpdatePosition)
        {
            // Something else moved the object (a tween, a teleport): carry on from where it is now.
            var tp = Transform.Position;
            if (Vector3.DistanceSquared(tp, lastWritten) > 1e-8f)
            {
                var p = tp - new Vector3(0, BaseOffset, 0);
                float jump = NavMath.FlatDistance(p, position);
                position = g != null ? g.OnGround(p) : p;
                if (jump > RepathDistance && hasPath && !pending) Request();
            }
        }
        if (!hasPath)
        {
            speed = 0;
            velocity = Vector3.Zero;
            return;
        }
        float accel = Acceleration > 0 ? Acceleration : float.PositiveInfinity;
        float remaining = RemainingDistanceOnPath();
        float toStop = remaining - MathF.Max(0, StoppingDistance);
        float target = IsStopped ? 0 : MathF.Max(0, Speed);
        speed = float.IsPositiveInfinity(accel) ? target : MathUtil.MoveTowards(speed, target, accel * dt);
        // Braking follows the speed from which the acceleration just stops it at the end.
        if (AutoBraking && !IsStopped) speed = MathF.Min(speed, MathF.Sqrt(2 * accel * MathF.Max(0, toStop)));
        float step = speed * dt;
        if (!IsStopped && toStop <= step + 1e-4f)
        {
            Advance(MathF.Max(0, toStop), g);
            hasPath = false;
            speed = 0;
            velocity = Vector3.Zero;
            return;
        }
        Advance(step, g);
    }

    float RemainingDistanceOnPath()
    {
        var c = path.Corners;
        if (corner >= c.Length) return 0;
        float s = NavMath.FlatDistance(position, c[corner]);
        for (int k = corner; k < c.Length - 1; k++) s += NavMath.FlatDistance(c[k], c[k + 1]);
        return s;
    }

    void Advance(float distance, NavGrid? g)
    {
        var c = path.Corners;
        Vector3 dir = velocity.LengthSquared() > 0 ? Vector3.Normalize(velocity) : Vector3.Zero;
        while (corner < c.Length)
        {
            var to = c[corner];
            float seg = NavMath.FlatDistance(position, to);
            if (seg > 1e-6f) dir = new Vector3((to.X - position.X) / seg, 0, (to.Z - position.Z) / seg);
            if (seg <= distance)
            {
                position = to;
                distance -= seg;
                corner++;
                if (distance <= 0) break;
                continue;
            }
            position += dir * distance;
            break;
        }
        if (g != null) position.Y = g.SampleHeight(position.X, position.Z);
        velocity = dir * speed;
    }

    /// <summary>
    /// Pushed back by neighbours that stand at its goal already: it counts as arrived there, rather than
    /// shoving into them for ever.
    /// </summary>
    internal void ArriveIfCrowded(Vector3 pushed)
    {
        if (!hasPath || pending || Vector3.Dot(pushed, velocity) >= 0) return;
        if (RemainingDistanceOnPath() > MathF.Max(0, StoppingDistance) + 2 * Radius) return;
        hasPath = false;
        speed = 0;
        velocity = Vector3.Zero;
    }

    /// <summary>A push from a neighbour; it never leaves walkable ground for unwalkable.</summary>
    internal void Nudge(Vector3 delta)
    {
        var g = ResolveGrid();
        var p = position + new Vector3(delta.X, 0, delta.Z);
        if (g != null && g.IsWalkable(position) && !g.IsWalkable(p))
        {
            var px = new Vector3(p.X, position.Y, position.Z);
            var pz = new Vector3(position.X, position.Y, p.Z);
            if (g.IsWalkable(px)) p = px;
            else if (g.IsWalkable(pz)) p = pz;
            else return;
        }
        position = g != null ? g.OnGround(p) : p;
    }

    internal void WriteBack(float dt)
    {
        if (UpdatePosition) WritePosition();
        if (UpdateRotation)
        {
            var flat = new Vector3(velocity.X, 0, velocity.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                var want = MathUtil.LookRotation(flat, Vector3.UnitY);
                Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, want, MathF.Max(0, AngularSpeed) * dt);
            }
        }
    }

    void WritePosition()
    {
        var target = position + new Vector3(0, BaseOffset, 0);
        // An agent standing still whose object nothing else moved is already there: writing the same place
        // again would only mark its whole rig as moved (and its body as placed anew).
        if (target == lastTarget && Transform.Version == writtenVersion) return;
        Transform.Position = target;
        lastWritten = Transform.Position;
        lastTarget = target;
        writtenVersion = Transform.Version;
    }

    Vector3 lastTarget = new(float.NaN);
    int writtenVersion = -1;
}
