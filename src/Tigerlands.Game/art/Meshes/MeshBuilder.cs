using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>How a finished part gets its normals: smooth across shared positions, or one normal per face.</summary>
public enum Shading { Smooth, Flat }

/// <summary>
/// Accumulates triangles, vertex colours and texture coordinates, then produces an engine <see cref="Mesh"/>.
/// Primitives (see <see cref="Shapes"/>) append parts through the current <see cref="Transform"/> and
/// <see cref="Color"/>; every part computes its own normals from its faces, so parts never blend into each other.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = [];
    readonly List<Vector3> normals = [];
    readonly List<Vector2> uvs = [];
    readonly List<Color32> colors = [];
    readonly List<int> indices = [];

    /// <summary>Applied to every vertex added (row-vector convention, p * M).</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    /// <summary>Colour of vertices added from now on.</summary>
    public Color32 Color { get; set; } = new(255, 255, 255);

    public int VertexCount => positions.Count;
    public int IndexCount => indices.Count;
    public int TriangleCount => indices.Count / 3;

    public int AddVertex(Vector3 localPosition, Vector2 uv)
    {
        positions.Add(Vector3.Transform(localPosition, Transform));
        normals.Add(Vector3.UnitY);
        uvs.Add(uv);
        colors.Add(Color);
        return positions.Count - 1;
    }

    /// <summary>Adds a vertex already in builder space (no transform), with its normal.</summary>
    public int AddRawVertex(Vector3 position, Vector3 normal, Vector2 uv, Color32 color)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
        return positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a); indices.Add(b); indices.Add(c);
    }

    /// <summary>A quad a-b-c-d counter-clockwise from the front.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public Vector3 GetPosition(int i) => positions[i];
    public void SetPosition(int i, Vector3 p) => positions[i] = p;
    public Color32 GetColor(int i) => colors[i];
    public void SetColor(int i, Color32 c) => colors[i] = c;
    public Vector2 GetUV(int i) => uvs[i];
    public void SetUV(int i, Vector2 uv) => uvs[i] = uv;

    /// <summary>Marks where a part starts, for <see cref="Finish"/>.</summary>
    public (int vertex, int index) Mark() => (positions.Count, indices.Count);

    /// <summary>Computes the normals of the part begun at <paramref name="mark"/>.</summary>
    public void Finish((int vertex, int index) mark, Shading shading)
    {
        if (shading == Shading.Flat) FlattenFrom(mark);
        else SmoothFrom(mark);
    }

    void SmoothFrom((int vertex, int index) mark)
    {
        var groups = new Dictionary<(int, int, int), Vector3>();
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 4096), (int)MathF.Round(p.Y * 4096), (int)MathF.Round(p.Z * 4096));
        for (int i = mark.index; i + 2 < indices.Count; i += 3)
        {
            var n = Vector3.Cross(positions[indices[i + 1]] - positions[indices[i]], positions[indices[i + 2]] - positions[indices[i]]);
            for (int k = 0; k < 3; k++)
            {
                var key = Key(positions[indices[i + k]]);
                groups[key] = groups.TryGetValue(key, out var s) ? s + n : n;
            }
        }
        for (int v = mark.vertex; v < positions.Count; v++)
        {
            var n = groups.TryGetValue(Key(positions[v]), out var s) ? s : Vector3.Zero;
            normals[v] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
    }

    void FlattenFrom((int vertex, int index) mark)
    {
        var tri = indices.GetRange(mark.index, indices.Count - mark.index);
        var p = positions.GetRange(mark.vertex, positions.Count - mark.vertex);
        var t = uvs.GetRange(mark.vertex, uvs.Count - mark.vertex);
        var c = colors.GetRange(mark.vertex, colors.Count - mark.vertex);
        positions.RemoveRange(mark.vertex, positions.Count - mark.vertex);
        normals.RemoveRange(mark.vertex, normals.Count - mark.vertex);
        uvs.RemoveRange(mark.vertex, uvs.Count - mark.vertex);
        colors.RemoveRange(mark.vertex, colors.Count - mark.vertex);
        indices.RemoveRange(mark.index, indices.Count - mark.index);
        for (int i = 0; i + 2 < tri.Count; i += 3)
        {
            int a = tri[i] - mark.vertex, b = tri[i + 1] - mark.vertex, d = tri[i + 2] - mark.vertex;
            var n = Vector3.Cross(p[b] - p[a], p[d] - p[a]);
            if (n.LengthSquared() < 1e-20f) continue; // degenerate faces carry nothing visible
            n = Vector3.Normalize(n);
            int ia = AddRawVertex(p[a], n, t[a], c[a]);
            int ib = AddRawVertex(p[b], n, t[b], c[b]);
            int ic = AddRawVertex(p[d], n, t[d], c[d]);
            AddTriangle(ia, ib, ic);
        }
    }

    /// <summary>Appends a mesh through <paramref name="transform"/>, optionally multiplying its colours.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color32? tint = null)
    {
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        int baseIndex = positions.Count;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            var n = mesh.Normals != null ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            var c = mesh.Colors != null ? mesh.Colors[i] : new Color32(255, 255, 255);
            if (tint is { } tc) c = Multiply(c, tc);
            AddRawVertex(Vector3.Transform(mesh.Positions[i], transform), n, mesh.UVs != null ? mesh.UVs[i] : Vector2.Zero, c);
        }
        bool mirrored = transform.GetDeterminant() < 0;
        for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            if (mirrored) AddTriangle(baseIndex + mesh.Indices[i], baseIndex + mesh.Indices[i + 2], baseIndex + mesh.Indices[i + 1]);
            else AddTriangle(baseIndex + mesh.Indices[i], baseIndex + mesh.Indices[i + 1], baseIndex + mesh.Indices[i + 2]);
        }
    }

    /// <summary>Appends another builder's content unchanged.</summary>
    public void Append(MeshBuilder other)
    {
        int baseIndex = positions.Count;
        positions.AddRange(other.positions);
        normals.AddRange(other.normals);
        uvs.AddRange(other.uvs);
        colors.AddRange(other.colors);
        foreach (var i in other.indices) indices.Add(baseIndex + i);
    }

    /// <summary>Moves every vertex of a part by a function of its position (noise deformation); recompute normals after.</summary>
    public void Deform((int vertex, int index) mark, Func<Vector3, Vector3> displace)
    {
        for (int v = mark.vertex; v < positions.Count; v++) positions[v] = displace(positions[v]);
    }

    /// <summary>Multiplies the colours of a part by a function of position (ambient darkening, gradients).</summary>
    public void Shade((int vertex, int index) mark, Func<Vector3, Color32, Color32> shade)
    {
        for (int v = mark.vertex; v < colors.Count; v++) colors[v] = shade(positions[v], colors[v]);
    }

    /// <summary>Planar texture coordinates from world position for a part: u from <paramref name="uAxis"/>, v from <paramref name="vAxis"/>.</summary>
    public void PlanarUV((int vertex, int index) mark, Vector3 uAxis, Vector3 vAxis, float scale = 1f)
    {
        for (int v = mark.vertex; v < positions.Count; v++)
            uvs[v] = new Vector2(Vector3.Dot(positions[v], uAxis), Vector3.Dot(positions[v], vAxis)) * scale;
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh { Name = name };
        mesh.Set([.. positions], [.. indices], [.. normals], [.. uvs], [.. colors]);
        return mesh;
    }

    public void Clear()
    {
        positions.Clear(); normals.Clear(); uvs.Clear(); colors.Clear(); indices.Clear();
        Transform = Matrix4x4.Identity;
    }

    public static Color32 Multiply(Color32 a, Color32 b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
