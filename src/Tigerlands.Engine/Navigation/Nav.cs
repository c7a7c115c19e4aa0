using System.Numerics;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Navigation;

/// <summary>
/// Grid queries on the active scene of the current host, for game code that has no agent at hand
/// (wander points, checks that a spot is reachable).
/// </summary>
public static class Nav
{
    // TryGet, not Of: a query must not add the system while the host runs its systems.
    static NavGrid? Grid => GameHost.RequireCurrent().TryGet<NavigationSystem>()?.ActiveGrid;

    /// <summary>A random walkable point within <paramref name="radius"/> of <paramref name="center"/> (seeded by the host).</summary>
    public static bool TryRandomPoint(Vector3 center, float radius, out Vector3 point)
    {
        var host = GameHost.RequireCurrent();
        var g = host.TryGet<NavigationSystem>()?.ActiveGrid;
        if (g == null)
        {
            point = center;
            return false;
        }
        return g.TryRandomPoint(center, radius, host.Random, out point);
    }

    /// <summary>A random walkable point within <paramref name="radius"/> of <paramref name="center"/>, or <paramref name="center"/> when there is none.</summary>
    public static Vector3 RandomPoint(Vector3 center, float radius) => TryRandomPoint(center, radius, out var p) ? p : center;

    /// <summary>The walkable point nearest <paramref name="point"/>, within <paramref name="maxDistance"/>.</summary>
    public static bool TryNearestPoint(Vector3 point, float maxDistance, out Vector3 nearest)
    {
        nearest = point;
        return Grid is { } g && g.FindNearestWalkable(point, maxDistance, out nearest);
    }

    /// <summary>True when the straight way from one point to the other is blocked; <paramref name="hit"/> is the last walkable point.</summary>
    public static bool Raycast(Vector3 from, Vector3 to, out Vector3 hit)
    {
        hit = from;
        return Grid is not { } g || g.Raycast(from, to, out hit);
    }

    /// <summary>A path from one point to another on the active scene's grid.</summary>
    public static NavPathStatus FindPath(Vector3 from, Vector3 to, NavPath path) =>
        Grid is { } g ? g.FindPath(from, to, path) : NavPathStatus.None;
}
