using System.Numerics;

namespace Tigerlands.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>No path: no grid, or neither end lies near walkable ground.</summary>
    None,
    /// <summary>The path reaches the destination (or the walkable point nearest to it).</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
}

/// <summary>A smoothed path: corner points on the ground from the start to the end. Reused between searches.</summary>
public sealed class NavPath
{
    // Room for a long detour's corners from the start, so that an agent's first long path does not grow it in play.
    Vector3[] corners = new Vector3[64];

    public NavPathStatus Status { get; internal set; }

    public int Count { get; private set; }

    public ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, Count);

    public Vector3 this[int index] => (uint)index < (uint)Count ? corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Last corner (the start when the path is empty).</summary>
    public Vector3 End => Count > 0 ? corners[Count - 1] : default;

    /// <summary>Length over the ground plane (x, z).</summary>
    public float Length
    {
        get
        {
            float s = 0;
            for (int i = 1; i < Count; i++) s += NavMath.FlatDistance(corners[i - 1], corners[i]);
            return s;
        }
    }

    internal void Clear()
    {
        Count = 0;
        Status = NavPathStatus.None;
    }

    internal void Add(Vector3 p)
    {
        if (Count == corners.Length) Array.Resize(ref corners, corners.Length * 2);
        corners[Count++] = p;
    }

    internal void SetLast(Vector3 p) => corners[Count - 1] = p;

    internal void CopyFrom(NavPath other)
    {
        Count = 0;
        for (int i = 0; i < other.Count; i++) Add(other.corners[i]);
        Status = other.Status;
    }
}

internal static class NavMath
{
    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static float FlatDistanceSq(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return dx * dx + dz * dz;
    }
}
