using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using static Tigerlands.Engine.Raylib.Uniforms;

namespace Tigerlands.Engine.Raylib;

/// <summary>
/// Particles and line ribbons: each effect's quads built on the CPU into a GPU mesh rewritten for it, then drawn
/// unlit in one call, blended or added.
/// </summary>
sealed unsafe class EffectBatches : IDisposable
{
    readonly BillboardBatch batch = new();
    readonly List<DynamicMesh> meshes = new(32);
    int meshFrame = -1, meshesUsed, largest;
    readonly TextureCache textures;
    readonly Texture2D white, dot;

    public EffectBatches(TextureCache textures, Texture2D white)
    {
        this.textures = textures;
        this.white = white;
        dot = MakeDot();
        // Made with the renderer: the first bites of a fight show several effects at once, each wanting a mesh.
        largest = MeshVerticesAhead;
        for (int i = 0; i < MeshesAhead; i++) meshes.Add(new DynamicMesh(MeshVerticesAhead));
    }

    /// <summary>Meshes made ahead and their room (a quad of four corners per particle).</summary>
    const int MeshesAhead = 16, MeshVerticesAhead = 4 * 128;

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
        var dyn = MeshFor(batch.VertexCount, frame);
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

    // A mesh is rewritten whole at every draw, so it need not belong to an effect: the n-th effect drawn in a frame
    // takes the n-th mesh. Each is drawn once a frame as before, and a new copy of an effect (a bite's blood) takes
    // a mesh already made instead of one of its own. A mesh made or grown takes the largest size made so far, so
    // the few effects that move between places in the order soon find room wherever they land.
    DynamicMesh MeshFor(int vertices, int frame)
    {
        if (frame != meshFrame)
        {
            meshFrame = frame;
            meshesUsed = 0;
        }
        int i = meshesUsed++;
        if (i < meshes.Count && meshes[i].Capacity >= vertices) return meshes[i];
        largest = Math.Max(largest, Math.Max(vertices, i < meshes.Count ? meshes[i].Capacity * 2 : 64));
        var d = new DynamicMesh(largest);
        largest = d.Capacity;
        if (i < meshes.Count)
        {
            meshes[i].Dispose();
            meshes[i] = d;
        }
        else meshes.Add(d);
        return d;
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
        foreach (var d in meshes) d.Dispose();
        meshes.Clear();
        RL.UnloadTexture(dot);
    }
}
