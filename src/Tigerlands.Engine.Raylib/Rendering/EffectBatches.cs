using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using static Tigerlands.Engine.Raylib.Uniforms;

namespace Tigerlands.Engine.Raylib;

/// <summary>
/// Particles and line ribbons: each effect's quads built on the CPU into a GPU mesh of its own, then drawn
/// unlit in one call, blended or added.
/// </summary>
sealed unsafe class EffectBatches : IDisposable
{
    /// <summary>Frames an effect's GPU mesh is kept without being drawn.</summary>
    const int KeepFrames = 300;

    readonly BillboardBatch batch = new();
    readonly Dictionary<object, DynamicMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly TextureCache textures;
    readonly Texture2D white, dot;

    public EffectBatches(TextureCache textures, Texture2D white)
    {
        this.textures = textures;
        this.white = white;
        dot = MakeDot();
    }

    /// <summary>Draws a particle or line draw of the plan.</summary>
    public void Draw(in PlannedDraw e, in FrameView view, LitPrograms programs, int frame, RenderStats stats)
    {
        batch.Clear();
        bool additive;
        if (e.Effect is ParticleSystem ps)
        {
            additive = ps.Additive;
            batch.AddParticles(ps, view.Right, view.Up, additive ? null : view.Position);
        }
        else
        {
            var line = (LineRenderer)e.Effect!;
            batch.AddLine(line, view.Position);
            additive = line.Additive;
        }
        if (batch.VertexCount == 0) return;
        var dyn = MeshFor(e.Effect!, batch.VertexCount, frame);
        dyn.Upload(batch);
        var unlit = programs.For(instanced: false, unlit: true, shadowed: false, lights: false);
        var mat = unlit.Material;
        var m = e.Material;
        mat.Maps[0].Texture = m?.MainTexture != null ? textures.Get(m.MainTexture) : e.Kind == DrawKind.Particles ? dot : white;
        mat.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);
        SetColor4(unlit.Shader, unlit.Loc.Tint, m?.Color ?? Tigerlands.Engine.Assets.Color.White);
        SetColor3(unlit.Shader, unlit.Loc.Emission, m?.Emission ?? Tigerlands.Engine.Assets.Color.Black);
        SetFloat(unlit.Shader, unlit.Loc.Tiling, 1f);
        if (additive) Rlgl.SetBlendMode(BlendMode.Additive);
        Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(dyn.Mesh, mat, Matrix4x4.Identity);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (additive) Rlgl.SetBlendMode(BlendMode.Alpha);
        stats.DrawCalls++;
        stats.Triangles += batch.IndexCount / 3;
    }

    DynamicMesh MeshFor(object owner, int vertices, int frame)
    {
        if (!meshes.TryGetValue(owner, out var d) || d.Capacity < vertices)
        {
            d?.Dispose();
            d = new DynamicMesh(Math.Max(vertices, d?.Capacity * 2 ?? 64));
            meshes[owner] = d;
        }
        d.LastFrame = frame;
        return d;
    }

    /// <summary>Frees the meshes of effects not drawn for a while (destroyed or long idle).</summary>
    public void Sweep(int frame)
    {
        if (frame % KeepFrames != 0) return;
        // Removing while enumerating is allowed on a dictionary: no list of what goes to fill.
        foreach (var (k, d) in meshes)
        {
            if (frame - d.LastFrame <= KeepFrames) continue;
            d.Dispose();
            meshes.Remove(k);
        }
    }

    static Texture2D MakeDot()
    {
        const int n = 32;
        var img = RL.GenImageColor(n, n, new Raylib_cs.Color(255, 255, 255, 0));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float a = MathF.Max(0, 1 - MathF.Sqrt(dx * dx + dy * dy));
                a = a * a * (3 - 2 * a);
                RL.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(255, 255, 255, (int)(a * 255)));
            }
        var t = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(t, Raylib_cs.TextureFilter.Bilinear);
        return t;
    }

    public void Dispose()
    {
        foreach (var d in meshes.Values) d.Dispose();
        meshes.Clear();
        RL.UnloadTexture(dot);
    }
}
