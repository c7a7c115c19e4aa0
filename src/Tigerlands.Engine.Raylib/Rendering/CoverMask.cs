using Raylib_cs;

namespace Tigerlands.Engine.Raylib;

/// <summary>
/// Keeps the 3D pass off the screen the opaque overlays will paint over: the depth there is cleared to the
/// nearest value, so every mesh and the sky fail the depth test before their pixels are shaded.
/// </summary>
static class CoverMask
{
    /// <summary>
    /// Masks the plan's covered rectangles (in the screen's units, <paramref name="screenWidth"/> by
    /// <paramref name="screenHeight"/>) on a framebuffer of <paramref name="renderWidth"/> by <paramref name="renderHeight"/>
    /// pixels; call after the frame's clear, before the first 3D draw.
    /// </summary>
    public static void Apply(ScreenCover cover, int screenWidth, int screenHeight, int renderWidth, int renderHeight)
    {
        var rects = cover.Rects;
        if (rects.Count == 0 || screenWidth <= 0 || screenHeight <= 0) return;
        float sx = renderWidth / (float)screenWidth, sy = renderHeight / (float)screenHeight;
        Rlgl.DrawRenderBatchActive();
        Gl.ClearDepth(0.0);
        Rlgl.EnableScissorTest();
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            // whole framebuffer pixels inside the rectangle, rows counted from the bottom
            int x0 = (int)MathF.Ceiling(r.X * sx), x1 = (int)MathF.Floor(r.XMax * sx);
            int y0 = (int)MathF.Ceiling(r.Y * sy), y1 = (int)MathF.Floor(r.YMax * sy);
            if (x1 <= x0 || y1 <= y0) continue;
            Rlgl.Scissor(x0, renderHeight - y1, x1 - x0, y1 - y0);
            Gl.Clear(Gl.DepthBufferBit);
        }
        Rlgl.DisableScissorTest();
        Gl.ClearDepth(1.0);
    }
}
