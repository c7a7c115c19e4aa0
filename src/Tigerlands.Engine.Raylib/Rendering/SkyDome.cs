/*
 * Compiles the sky program and builds a unit sphere once, then on each Draw sets the frame's sun
 * and sky colours and draws the sphere scaled and centred on the eye. Draw turns depth writes and
 * culling off and leaves both on.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using static Tigerlands.Engine.Raylib.Uniforms;

namespace Tigerlands.Engine.Raylib;

/// <summary>The sky: a sphere around the eye shaded by direction, drawn where nothing else covers the screen.</summary>
sealed class SkyDome : IDisposable
{
    readonly Shader shader;
    readonly RMaterial material;
    readonly RMesh mesh;
    readonly int sunDir, sunColor, skyTop, skyHorizon, fogColor;

    public SkyDome()
    {
        shader = RL.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (!RL.IsShaderValid(shader)) throw new InvalidOperationException("the sky shader did not compile on this GPU");
        material = MaterialFor(shader);
        sunDir = RL.GetShaderLocation(shader, "sunDir");
        sunColor = RL.GetShaderLocation(shader, "sunColor");
        skyTop = RL.GetShaderLocation(shader, "skyTop");
        skyHorizon = RL.GetShaderLocation(shader, "skyHorizon");
        fogColor = RL.GetShaderLocation(shader, "fogColor");
        mesh = RL.GenMeshSphere(1f, 16, 24);
    }

    /// <summary>Draws after the opaque meshes: depth-tested, it shades only the pixels nothing covers.</summary>
    public void Draw(FramePlan plan, RenderStats stats)
    {
        var settings = plan.Settings;
        SetVec3(shader, sunDir, plan.SunDirection);
        SetColor3(shader, sunColor, plan.SunColor);
        SetColor3(shader, skyTop, settings.SkyTop);
        SetColor3(shader, skyHorizon, settings.SkyHorizon);
        SetColor3(shader, fogColor, settings.FogColor);
        // Stays inside the far plane: Far 500 gives 400, and from 1125 up the radius holds at 900.
        float radius = MathF.Min(plan.View.Far * 0.8f, 900f);
        // With no depth written, things drawn later beyond the sphere's radius are not hidden by
        // it.
        Rlgl.DisableDepthMask();
        // The eye sits inside the sphere and sees only the backs of its faces.
        Rlgl.DisableBackfaceCulling();
        // Scaling comes first, so the eye's position is not scaled with it.
        RL.DrawMesh(mesh, material, Matrix4x4.Transpose(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(plan.View.Position)));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        stats.DrawCalls++;
        stats.Triangles += mesh.TriangleCount;
    }

    public void Dispose()
    {
        RL.UnloadMesh(mesh);
        RL.UnloadShader(shader);
    }
}
