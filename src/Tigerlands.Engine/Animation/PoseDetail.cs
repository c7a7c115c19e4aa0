using System.Numerics;

namespace Tigerlands.Engine.Animation;

/// <summary>
/// How often an animator that allows it (<see cref="Animator.PoseLevelOfDetail"/>) poses its bones, by where it
/// stands from the viewer: every frame near and ahead, less often with distance, and seldom behind the viewer,
/// where it is out of sight. Its states, events and root motion still run every frame; only the sampling and
/// writing of the bones waits.
/// </summary>
public static class PoseDetail
{
    /// <summary>Up to this distance ahead of the viewer the pose is made every frame.</summary>
    public const float FullDistance = 8f;

    /// <summary>Up to this distance ahead, every second frame; then every fourth, and past twice it every eighth.</summary>
    public const float HalfDistance = 20f;

    /// <summary>
    /// Cosine of the angle off the viewer's forward beyond which an animal is out of sight: wider than half
    /// of a wide screen's view, so that nothing at the picture's edge counts as unseen.
    /// </summary>
    public const float SightCosine = 0.5f;

    /// <summary>Closer than this an animal counts as in sight, even beside or behind the viewer (at the camera's edge).</summary>
    public const float NearDistance = 4f;

    /// <summary>Frames between poses for an animator at <paramref name="position"/> seen from the viewer.</summary>
    public static int Interval(Vector3 position, Vector3 viewer, Vector3 viewerForward)
    {
        var to = position - viewer;
        float distance = to.Length();
        if (distance <= NearDistance) return 1;
        if (Vector3.Dot(to, viewerForward) < SightCosine * distance * viewerForward.Length()) return distance <= HalfDistance ? 4 : 8;
        if (distance <= FullDistance) return 1;
        if (distance <= HalfDistance) return 2;
        return distance <= 2 * HalfDistance ? 4 : 8;
    }

    /// <summary>
    /// At most this many animators of a crowd pose every frame: past the nearest this many, the rest in sight
    /// at full rate pose every second frame instead (a pack of hundreds piled around the player).
    /// </summary>
    public const int FullRateCrowd = 64;

    /// <summary>
    /// The intervals of a whole crowd at <paramref name="positions"/>: each by <see cref="Interval"/>, and past the
    /// nearest <see cref="FullRateCrowd"/> of those at full rate, every second frame. <paramref name="scratch"/>
    /// holds at least as many floats as there are positions.
    /// </summary>
    public static void Intervals(ReadOnlySpan<Vector3> positions, Vector3 viewer, Vector3 viewerForward, Span<int> intervals, Span<float> scratch)
    {
        int full = 0;
        for (int i = 0; i < positions.Length; i++)
        {
            intervals[i] = Interval(positions[i], viewer, viewerForward);
            if (intervals[i] == 1) scratch[full++] = Vector3.DistanceSquared(positions[i], viewer);
        }
        if (full <= FullRateCrowd) return;
        var nearest = scratch[..full];
        nearest.Sort();
        float limit = nearest[FullRateCrowd - 1];
        // Ties at the limit stay at full rate: a few more, never an arbitrary pick among equals.
        for (int i = 0; i < positions.Length; i++)
            if (intervals[i] == 1 && Vector3.DistanceSquared(positions[i], viewer) > limit) intervals[i] = 2;
    }

    /// <summary>Whether an animator with this interval poses in frame <paramref name="frame"/>; <paramref name="phase"/> spreads a crowd over the frames.</summary>
    public static bool Due(int interval, long frame, int phase) => interval <= 1 || (frame + phase) % interval == 0;
}
