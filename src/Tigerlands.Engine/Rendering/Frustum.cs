using System.Numerics;
using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Rendering;

/// <summary>Six planes of a view volume, for culling boxes.</summary>
public struct Frustum
{
    Plane p0, p1, p2, p3, p4, p5;

    /// <summary>From a view-projection matrix (row vectors, clip depth 0..1).</summary>
    public static Frustum FromMatrix(in Matrix4x4 m)
    {
        var f = new Frustum
        {
            p0 = Normalize(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41),
            p1 = Normalize(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41),
            p2 = Normalize(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42),
            p3 = Normalize(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42),
            p4 = Normalize(m.M13, m.M23, m.M33, m.M43),
            p5 = Normalize(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43),
        };
        return f;
    }

    static Plane Normalize(float a, float b, float c, float d) => Plane.Normalize(new Plane(a, b, c, d));

    /// <summary>False only when the box is wholly outside one plane.</summary>
    public readonly bool Intersects(in Bounds b) =>
        Inside(p0, b) && Inside(p1, b) && Inside(p2, b) && Inside(p3, b) && Inside(p4, b) && Inside(p5, b);

    static bool Inside(in Plane p, in Bounds b)
    {
        var e = b.Extents;
        float r = e.X * MathF.Abs(p.Normal.X) + e.Y * MathF.Abs(p.Normal.Y) + e.Z * MathF.Abs(p.Normal.Z);
        return Vector3.Dot(p.Normal, b.Center) + p.D >= -r;
    }
}
