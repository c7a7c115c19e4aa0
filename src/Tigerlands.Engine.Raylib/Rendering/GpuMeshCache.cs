using System.Numerics;
using RMesh = Raylib_cs.Mesh;
using EngineMesh = Tigerlands.Engine.Assets.Mesh;

namespace Tigerlands.Engine.Raylib;

/// <summary>A mesh on the GPU: one part, or several when it has more vertices than 16-bit indices reach.</summary>
sealed class GpuMesh
{
    public RMesh[] Parts = [];
    public int Version = -1;
    public int Triangles;
    public int VertexCount, IndexCount;
    public int LastUsedFrame;
    /// <summary>GPU memory of its parts' buffers.</summary>
    public long Bytes;
}

/// <summary>
/// GPU copies of engine meshes, keyed by identity and refreshed when <see cref="Asset.Version"/> moves.
/// A mesh whose vertex and index counts stay the same is rewritten in place (meshes rebuilt every frame).
/// What a level draws stays on the GPU while it runs, seen or not: scenery culled for a while is not uploaded
/// again when it comes back into view. Copies unused for a while are let go only after a scene was unloaded
/// (those of the scene that went) or when the copies outgrow <see cref="BudgetBytes"/>.
/// </summary>
sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>Frames a copy goes unused before it may be let go.</summary>
    public const int IdleFrames = 600;

    readonly Dictionary<EngineMesh, GpuMesh> map = new(ReferenceEqualityComparer.Instance);
    int frame;
    int unloadedAt = -1;

    public int Count => map.Count;

    /// <summary>GPU memory of the copies kept.</summary>
    public long ResidentBytes { get; private set; }

    /// <summary>GPU memory past which copies unused for <see cref="IdleFrames"/> are let go.</summary>
    public long BudgetBytes { get; set; } = 384L << 20;

    /// <summary>Whether the mesh has a current copy on the GPU.</summary>
    public bool Holds(EngineMesh mesh) => map.TryGetValue(mesh, out var g) && g.Version == mesh.Version && g.Parts.Length > 0;

    /// <summary>A scene went: what nothing has drawn since may be let go once it has been idle a while.</summary>
    public void SceneUnloaded() => unloadedAt = frame;

    public GpuMesh? Get(EngineMesh mesh)
    {
        if (mesh.Positions.Length == 0 || mesh.Indices.Length < 3) return null;
        if (!map.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            map[mesh] = gpu;
        }
        gpu.LastUsedFrame = frame;
        if (gpu.Version == mesh.Version) return gpu;
        if (gpu.Parts.Length == 1 && gpu.VertexCount == mesh.Positions.Length && gpu.IndexCount == mesh.Indices.Length && mesh.Positions.Length <= 65535)
            Rewrite(ref gpu.Parts[0], mesh);
        else
        {
            ResidentBytes -= gpu.Bytes;
            Release(gpu);
            Upload(gpu, mesh);
            gpu.Bytes = BytesOf(gpu.Parts);
            ResidentBytes += gpu.Bytes;
        }
        gpu.Version = mesh.Version;
        gpu.VertexCount = mesh.Positions.Length;
        gpu.IndexCount = mesh.Indices.Length;
        return gpu;
    }

    /// <summary>
    /// Counts the frame; now and then lets go of copies idle for <see cref="IdleFrames"/>: after a scene was
    /// unloaded those nothing drew since, and over the budget any (meshes of destroyed objects, levels left).
    /// </summary>
    public void EndFrame()
    {
        frame++;
        if (frame % IdleFrames != 0) return;
        bool over = ResidentBytes > BudgetBytes;
        if (!over && unloadedAt < 0) return;
        // Removing while enumerating is allowed on a dictionary: no list of what goes to fill.
        foreach (var (m, g) in map)
        {
            if (frame - g.LastUsedFrame <= IdleFrames) continue;
            if (!over && g.LastUsedFrame >= unloadedAt) continue;
            ResidentBytes -= g.Bytes;
            Release(g);
            map.Remove(m);
        }
        if (frame - unloadedAt > IdleFrames) unloadedAt = -1;
    }

    static long BytesOf(RMesh[] parts)
    {
        long bytes = 0;
        foreach (var p in parts)
            bytes += p.VertexCount * (12L + 12L + 8L + (p.Colors != null ? 4L : 0L)) + p.TriangleCount * 6L;
        return bytes;
    }

    static void Upload(GpuMesh gpu, EngineMesh mesh)
    {
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        var normals = mesh.Normals is { } n && n.Length == pos.Length ? n : SmoothNormals(pos, idx);
        var uvs = mesh.UVs is { } u && u.Length == pos.Length ? u : null;
        var colors = mesh.Colors is { } c && c.Length == pos.Length ? c : null;
        gpu.Triangles = idx.Length / 3;
        if (pos.Length <= 65535)
        {
            gpu.Parts = [Build(pos, normals, uvs, colors, idx, null, 0, idx.Length)];
            return;
        }
        // split into parts of at most 65535 vertices, remapping indices triangle by triangle
        var parts = new List<RMesh>();
        var remap = new Dictionary<int, int>();
        var pPos = new List<Vector3>(); var pN = new List<Vector3>(); var pUV = new List<Vector2>(); var pC = new List<Color32>();
        var pIdx = new List<int>();
        void Flush()
        {
            if (pIdx.Count == 0) return;
            parts.Add(Build([.. pPos], [.. pN], uvs != null ? [.. pUV] : null, colors != null ? [.. pC] : null, [.. pIdx], null, 0, pIdx.Count));
            remap.Clear(); pPos.Clear(); pN.Clear(); pUV.Clear(); pC.Clear(); pIdx.Clear();
        }
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            if (pPos.Count > 65535 - 3) Flush();
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t + k];
                if (!remap.TryGetValue(v, out int nv))
                {
                    nv = pPos.Count;
                    remap[v] = nv;
                    pPos.Add(pos[v]); pN.Add(normals[v]);
                    if (uvs != null) pUV.Add(uvs[v]);
                    if (colors != null) pC.Add(colors[v]);
                }
                pIdx.Add(nv);
            }
        }
        Flush();
        gpu.Parts = [.. parts];
    }

    static RMesh Build(Vector3[] pos, Vector3[] normals, Vector2[]? uvs, Color32[]? colors, int[] idx, object? _, int start, int count)
    {
        var m = new RMesh(pos.Length, count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (colors != null) m.AllocColors();
        m.AllocIndices();
        Fill(ref m, pos, normals, uvs, colors, idx);
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }

    static void Fill(ref RMesh m, Vector3[] pos, Vector3[] normals, Vector2[]? uvs, Color32[]? colors, int[] idx)
    {
        fixed (Vector3* p = pos) Buffer.MemoryCopy(p, m.Vertices, pos.Length * 12L, pos.Length * 12L);
        fixed (Vector3* p = normals) Buffer.MemoryCopy(p, m.Normals, pos.Length * 12L, pos.Length * 12L);
        if (uvs != null) fixed (Vector2* p = uvs) Buffer.MemoryCopy(p, m.TexCoords, pos.Length * 8L, pos.Length * 8L);
        else new Span<byte>(m.TexCoords, pos.Length * 8).Clear();
        if (colors != null && m.Colors != null) fixed (Color32* p = colors) Buffer.MemoryCopy(p, m.Colors, pos.Length * 4L, pos.Length * 4L);
        for (int i = 0; i < idx.Length; i++) m.Indices[i] = (ushort)idx[i];
    }

    static void Rewrite(ref RMesh m, EngineMesh mesh)
    {
        var pos = mesh.Positions;
        var normals = mesh.Normals is { } n && n.Length == pos.Length ? n : SmoothNormals(pos, mesh.Indices);
        var colors = mesh.Colors is { } c && c.Length == pos.Length ? c : null;
        if ((colors != null) != (m.Colors != null))
        {
            // the set of attributes changed: a fresh upload
            Raylib_cs.Raylib.UnloadMesh(m);
            m = Build(pos, normals, mesh.UVs is { } u2 && u2.Length == pos.Length ? u2 : null, colors, mesh.Indices, null, 0, mesh.Indices.Length);
            return;
        }
        Fill(ref m, pos, normals, mesh.UVs is { } u && u.Length == pos.Length ? u : null, colors, mesh.Indices);
        int vc = pos.Length;
        Raylib_cs.Raylib.UpdateMeshBuffer(m, 0, m.Vertices, vc * 12, 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, vc * 8, 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(m, 2, m.Normals, vc * 12, 0);
        if (m.Colors != null) Raylib_cs.Raylib.UpdateMeshBuffer(m, 3, m.Colors, vc * 4, 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(m, 6, m.Indices, mesh.Indices.Length * 2, 0);
    }

    static Vector3[] SmoothNormals(Vector3[] pos, int[] idx)
    {
        var normals = new Vector3[pos.Length];
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            var n = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }

    static void Release(GpuMesh gpu)
    {
        foreach (var p in gpu.Parts) Raylib_cs.Raylib.UnloadMesh(p);
        gpu.Parts = [];
        gpu.Version = -1;
    }

    public void Dispose()
    {
        foreach (var g in map.Values) Release(g);
        map.Clear();
        ResidentBytes = 0;
    }
}
