using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Curve points for laying out paths.</summary>
public static class Bezier
{
    /// <summary>The straight way from <paramref name="p0"/> to <paramref name="p2"/> at <paramref name="t"/> (0..1); <paramref name="p1"/> is not used.</summary>
    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        _ = p1;
        t = Math.Clamp(t, 0f, 1f);
        return p0 + (p2 - p0) * t;
    }

    /// <summary>
    /// The quadratic curve through the last three of <paramref name="points"/> at <paramref name="t"/> (0..1):
    /// the blend of the blends of its two legs; the zero point for fewer than three.
    /// </summary>
    public static Vector3 GetPoint(IReadOnlyList<Transform> points, float t)
    {
        int n = points.Count;
        if (n < 3) return Vector3.Zero;
        t = Math.Clamp(t, 0f, 1f);
        var a = points[n - 3].Position;
        var b = points[n - 2].Position;
        var c = points[n - 1].Position;
        return Vector3.Lerp(Vector3.Lerp(a, b, t), Vector3.Lerp(b, c, t), t);
    }
}
