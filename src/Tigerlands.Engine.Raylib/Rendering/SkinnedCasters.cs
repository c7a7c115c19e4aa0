using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using static Tigerlands.Engine.Raylib.Uniforms;

namespace Tigerlands.Engine.Raylib;

/// <summary>
/// The shadow pass's skinned casters: each bent by its palette in a depth shader of its own, one call each,
/// on top of whatever the map already holds.
/// </summary>
sealed class SkinnedCasters : IDisposable
{
    readonly Shader depth;
    readonly RMaterial depthMat;
    readonly int bones = -1;

    /// <summary>The skinned depth shader built on this GPU.</summary>
    public bool Built { get; }

    public SkinnedCasters()
    {
        depth = RL.LoadShaderFromMemory(Shaders.SkinnedDepthVertex, Shaders.DepthFragment);
        if (!RL.IsShaderValid(depth))
        {
            Log.Warning("the skinned depth shader did not compile; skinned meshes are bent on the CPU");
            return;
        }
        depthMat = MaterialFor(depth);
        bones = RL.GetShaderLocation(depth, "uBones");
        Built = bones >= 0;
    }

    /// <summary>Draws the plan's skinned casters; a caster the shader cannot take goes in bent on the CPU with <paramref name="rigidDepth"/>.</summary>
    public void Draw(ShadowPlan plan, SkinnedSubmit skinned, MeshSubmit submit, in RMaterial rigidDepth, RenderStats stats)
    {
        var casters = plan.Skinned;
        for (int i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            int triangles = Built ? skinned.Draw(c.Renderer!, c.Mesh!, c.Model, depth, bones, depthMat) : 0;
            if (triangles == 0)
            {
                var posed = c.Renderer!.Drawn(c.Mesh!);
                if (submit.DrawOne(posed, c.Model, rigidDepth) == 0) continue;
                triangles = posed.TriangleCount;
            }
            stats.ShadowDrawCalls++;
            stats.ShadowTriangles += triangles;
        }
    }

    public void Dispose()
    {
        if (depth.Id != 0) RL.UnloadShader(depth);
    }
}
