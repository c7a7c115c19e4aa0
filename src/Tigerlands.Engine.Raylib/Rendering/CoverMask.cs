using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tigerlands.Engine.Raylib;

/// <summary>
/// Keeps the 3D pass off the screen the opaque overlays will paint over: the depth there is cleared to the
/// nearest value, so every mesh and the sky fail the depth test before their pixels are shaded.
/// </summary>
static class CoverMask
{
    /// <summary>Masks the plan's covered rectangles; call after the frame's clear, before the first 3D draw.</summary>
    public static void Apply(ScreenCover cover, int screenHeight)
    {
        var rects = cover.Rects;
        if (rects.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        GlClearDepth(0.0);
        Rlgl.EnableScissorTest();
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            // the scissor counts rows from the bottom
            Rlgl.Scissor(r.X, screenHeight - r.YMax, r.Width, r.Height);
            GlClear(GlDepthBufferBit);
        }
        Rlgl.DisableScissorTest();
        GlClearDepth(1.0);
    }

    const int GlDepthBufferBit = 0x100;

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    static extern void GlClear(int mask);

    [DllImport("libGL.so.1", EntryPoint = "glClearDepth")]
    static extern void GlClearDepth(double depth);
}
