using System.Numerics;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Navigation;

/// <summary>
/// What the walkable grid is baked from: the ground under a point and the solid things standing on it.
/// The scene adapter feeds it from the terrain and the static colliders.
/// </summary>
public interface INavigationGeometry
{
    /// <summary>The ground at (x, z): its height and its up-facing normal; false where there is no ground.</summary>
    bool SampleGround(float x, float z, out float height, out Vector3 normal);

    /// <summary>Solid shapes that agents walk around.</summary>
    IReadOnlyList<NavObstacle> Obstacles { get; }
}

public enum NavObstacleShape { Box, Cylinder }

/// <summary>A solid shape in world space: an oriented box or an upright cylinder.</summary>
public readonly record struct NavObstacle
{
    public NavObstacleShape Shape { get; init; }
    public Vector3 Center { get; init; }

    /// <summary>Half sizes of a box along its own axes.</summary>
    public Vector3 HalfExtents { get; init; }

    readonly Quaternion rotation;

    /// <summary>Rotation of a box (none when left unset).</summary>
    public Quaternion Rotation
    {
        get => rotation == default ? Quaternion.Identity : rotation;
        init => rotation = value;
    }

    /// <summary>Radius of a cylinder.</summary>
    public float Radius { get; init; }

    /// <summary>Half height of a cylinder.</summary>
    public float HalfHeight { get; init; }

    public static NavObstacle Box(Vector3 center, Vector3 halfExtents, Quaternion? rotation = null) => new()
    {
        Shape = NavObstacleShape.Box,
        Center = center,
        HalfExtents = Vector3.Abs(halfExtents),
        Rotation = rotation is { } r ? Quaternion.Normalize(r) : Quaternion.Identity,
    };

    /// <summary>A box turned about the vertical axis by <paramref name="yawDegrees"/>.</summary>
    public static NavObstacle YawedBox(Vector3 center, Vector3 halfExtents, float yawDegrees) =>
        Box(center, halfExtents, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad));

    public static NavObstacle Cylinder(Vector3 center, float radius, float halfHeight) => new()
    {
        Shape = NavObstacleShape.Cylinder,
        Center = center,
        Radius = MathF.Abs(radius),
        HalfHeight = MathF.Abs(halfHeight),
        Rotation = Quaternion.Identity,
    };

    /// <summary>World-space bounds on the ground plane (min x, min z, max x, max z) and the vertical span.</summary>
    internal void GetBounds(out float minX, out float minZ, out float maxX, out float maxZ, out float minY, out float maxY)
    {
        if (Shape == NavObstacleShape.Cylinder)
        {
            minX = Center.X - Radius; maxX = Center.X + Radius;
            minZ = Center.Z - Radius; maxZ = Center.Z + Radius;
            minY = Center.Y - HalfHeight; maxY = Center.Y + HalfHeight;
            return;
        }
        var m = Matrix4x4.CreateFromQuaternion(Rotation);
        // Extent of an oriented box along each world axis: sum of |axis component| * half extent.
        float ex = MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z;
        float ey = MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z;
        float ez = MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z;
        minX = Center.X - ex; maxX = Center.X + ex;
        minY = Center.Y - ey; maxY = Center.Y + ey;
        minZ = Center.Z - ez; maxZ = Center.Z + ez;
    }

    /// <summary>
    /// True when a standing agent of radius <paramref name="inflate"/> whose body spans
    /// <paramref name="bottom"/>..<paramref name="top"/> at (x, z) would touch this shape.
    /// </summary>
    internal bool Blocks(float x, float z, float bottom, float top, float inflate, in Quaternion inverseRotation)
    {
        if (Shape == NavObstacleShape.Cylinder)
        {
            if (top < Center.Y - HalfHeight || bottom > Center.Y + HalfHeight) return false;
            float dx = x - Center.X, dz = z - Center.Z;
            float r = Radius + inflate;
            return dx * dx + dz * dz <= r * r;
        }
        if (MathF.Abs(inverseRotation.X) < 1e-6f && MathF.Abs(inverseRotation.Z) < 1e-6f)
        {
            // Turned about the vertical only: a rectangle on the ground and a height span, exactly.
            if (top < Center.Y - HalfExtents.Y - inflate || bottom > Center.Y + HalfExtents.Y + inflate) return false;
            var l2 = Vector3.Transform(new Vector3(x - Center.X, 0, z - Center.Z), inverseRotation);
            float ex = MathF.Max(MathF.Abs(l2.X) - HalfExtents.X, 0);
            float ez = MathF.Max(MathF.Abs(l2.Z) - HalfExtents.Z, 0);
            float ey = MathF.Max(MathF.Max(Center.Y - HalfExtents.Y - top, bottom - (Center.Y + HalfExtents.Y)), 0);
            return ex * ex + ez * ez + ey * ey <= inflate * inflate;
        }
        // The body is a vertical segment; sample it densely enough that no part of the box slips between samples.
        float len = top - bottom;
        int samples = Math.Clamp((int)MathF.Ceiling(len / MathF.Max(inflate, 0.1f)), 1, 16);
        float r2 = inflate * inflate;
        for (int i = 0; i <= samples; i++)
        {
            var p = new Vector3(x, bottom + len * i / samples, z) - Center;
            var l = Vector3.Transform(p, inverseRotation);
            float qx = MathF.Max(MathF.Abs(l.X) - HalfExtents.X, 0);
            float qy = MathF.Max(MathF.Abs(l.Y) - HalfExtents.Y, 0);
            float qz = MathF.Max(MathF.Abs(l.Z) - HalfExtents.Z, 0);
            if (qx * qx + qy * qy + qz * qz <= r2) return true;
        }
        return false;
    }
}

/// <summary>Geometry from a height function and a list of obstacles (the usual adapter shape).</summary>
public sealed class HeightFieldGeometry : INavigationGeometry
{
    readonly Func<float, float, float> height;
    readonly Func<float, float, bool>? hasGround;
    readonly List<NavObstacle> obstacles;

    /// <param name="height">Ground height at (x, z).</param>
    /// <param name="obstacles">Solid shapes standing on the ground.</param>
    /// <param name="hasGround">Optional: false where there is no ground at all (holes, outside the terrain).</param>
    public HeightFieldGeometry(Func<float, float, float> height, IEnumerable<NavObstacle>? obstacles = null, Func<float, float, bool>? hasGround = null)
    {
        this.height = height ?? throw new ArgumentNullException(nameof(height));
        this.hasGround = hasGround;
        this.obstacles = obstacles?.ToList() ?? [];
    }

    /// <summary>Flat ground at <paramref name="y"/>.</summary>
    public static HeightFieldGeometry Flat(float y = 0, IEnumerable<NavObstacle>? obstacles = null) => new((_, _) => y, obstacles);

    public IReadOnlyList<NavObstacle> Obstacles => obstacles;

    public void Add(NavObstacle obstacle) => obstacles.Add(obstacle);

    public bool SampleGround(float x, float z, out float h, out Vector3 normal)
    {
        if (hasGround != null && !hasGround(x, z))
        {
            h = 0;
            normal = Vector3.UnitY;
            return false;
        }
        h = height(x, z);
        const float e = 0.05f;
        float dx = height(x + e, z) - height(x - e, z);
        float dz = height(x, z + e) - height(x, z - e);
        normal = Vector3.Normalize(new Vector3(-dx, 2 * e, -dz));
        if (!float.IsFinite(h) || !float.IsFinite(normal.Y)) { normal = Vector3.UnitY; return false; }
        return true;
    }
}
