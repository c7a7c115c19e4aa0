using System.Numerics;

namespace Tigerlands.Engine.Assets;

/// <summary>
/// A triangle mesh as plain arrays. Only a rendering backend turns it into GPU buffers; every array
/// except <see cref="Positions"/> and <see cref="Indices"/> is optional.
/// </summary>
public sealed class Mesh : Asset
{
    public Vector3[] Positions { get; set; } = [];
    public Vector3[]? Normals { get; set; }
    public Vector2[]? UVs { get; set; }
    public Color32[]? Colors { get; set; }
    /// <summary>Triangle list, counter-clockwise when seen from the front.</summary>
    public int[] Indices { get; set; } = [];

    /// <summary>Skinned meshes: the bones that move each vertex (indices into <see cref="BindPoses"/>).</summary>
    public BoneWeight4[]? BoneWeights { get; set; }

    /// <summary>Skinned meshes: per bone, the matrix from mesh space into that bone's space at rest (the inverse of its rest pose).</summary>
    public Matrix4x4[]? BindPoses { get; set; }

    /// <summary>True when the mesh carries bone weights and bind poses for every vertex.</summary>
    public bool IsSkinned => BoneWeights is { } w && w.Length == Positions.Length && BindPoses is { Length: > 0 };

    /// <summary>Local bounds, refreshed by <see cref="RecalculateBounds"/>.</summary>
    public Bounds Bounds { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Replaces the geometry at once (meshes rebuilt every frame use this).</summary>
    public void Set(Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, Color32[]? colors = null)
    {
        Positions = positions;
        Indices = indices;
        Normals = normals;
        UVs = uvs;
        Colors = colors;
        RecalculateBounds();
        MarkChanged();
    }

    public void RecalculateBounds()
    {
        if (Positions.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = Positions[0];
        var max = Positions[0];
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangle faces, weighted by area.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Positions.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
        MarkChanged();
    }
}

/// <summary>An axis-aligned box given by centre and half size.</summary>
public readonly struct Bounds
{
    public Vector3 Center { get; }
    public Vector3 Extents { get; }

    public Bounds(Vector3 center, Vector3 extents)
    {
        Center = center;
        Extents = extents;
    }

    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public Vector3 Size => Extents * 2;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 p) =>
        p.X >= Center.X - Extents.X && p.X <= Center.X + Extents.X &&
        p.Y >= Center.Y - Extents.Y && p.Y <= Center.Y + Extents.Y &&
        p.Z >= Center.Z - Extents.Z && p.Z <= Center.Z + Extents.Z;

    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    /// <summary>
    /// The box around the eight corners under a view-projection, in normalised device coordinates (x, y and depth
    /// after the divide by w); false when a corner's w is below <paramref name="nearestW"/> (at or behind the eye).
    /// </summary>
    public bool Project(in Matrix4x4 viewProjection, float nearestW, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        var lo = Min;
        var hi = Max;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            if (clip.W < nearestW) return false;
            float w = MathF.Abs(clip.W) > 1e-6f ? clip.W : 1f;
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / w;
            min = Vector3.Min(min, ndc);
            max = Vector3.Max(max, ndc);
        }
        return true;
    }

    /// <summary>The bounds of this box after a transform (the box around the transformed corners).</summary>
    public Bounds Transform(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z);
        return new Bounds(c, e);
    }
}
