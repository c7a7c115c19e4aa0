using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Tigerlands.Engine.Raylib;

/// <summary>Draws every active canvas after the 3D pass from the interface's draw list.</summary>
public sealed class CanvasPainter : IOverlayPainter
{
    readonly RaylibFonts fonts;
    readonly UiDrawList list = new();

    public CanvasPainter(RaylibFonts fonts) { this.fonts = fonts; }

    /// <summary>Above the minimap and effects overlays.</summary>
    public int Order => 100;

    long preparedFrame = -1;
    int preparedWidth, preparedHeight;

    public void Prepare(GameHost host, int width, int height, List<UiRect> covered)
    {
        var ui = host.TryGet<InterfaceSystem>();
        if (ui == null) return;
        ui.BuildDrawList(width, height, list);
        preparedFrame = host.Time.FrameCount;
        (preparedWidth, preparedHeight) = (width, height);
        covered.AddRange(list.Covered);
    }

    public void Paint(GameHost host, int width, int height)
    {
        var ui = host.TryGet<InterfaceSystem>();
        if (ui == null) return;
        // laid out before the 3D pass of this frame, which left undrawn what the list covers
        if (preparedFrame != host.Time.FrameCount || preparedWidth != width || preparedHeight != height) ui.BuildDrawList(width, height, list);
        preparedFrame = -1;
        if (list.Items.Count == 0) return;
        var textures = TextureCache.Of(host);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        bool clipping = false;
        foreach (var item in list.Items)
        {
            switch (item.Kind)
            {
                case UiDrawKind.Triangles:
                    DrawTriangles(item, item.Texture == null ? Rlgl.GetTextureIdDefault() : textures.Get(item.Texture).Id);
                    break;
                case UiDrawKind.Text:
                    var c = ToRl(item.Color);
                    foreach (var line in item.Lines!)
                        if (line.Value.Length > 0) fonts.Draw(line.Value, line.Position, item.FontPixels, item.Bold, item.Font, c);
                    break;
                case UiDrawKind.PushClip:
                    Rlgl.DrawRenderBatchActive();
                    Raylib_cs.Raylib.BeginScissorMode((int)item.Rect.X, (int)item.Rect.Y, (int)MathF.Ceiling(item.Rect.Width), (int)MathF.Ceiling(item.Rect.Height));
                    clipping = true;
                    break;
                case UiDrawKind.PopClip:
                    if (clipping) Raylib_cs.Raylib.EndScissorMode();
                    clipping = false;
                    break;
            }
        }
        if (clipping) Raylib_cs.Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // Triangles go out as quads with the last corner repeated: the quad mode is what raylib's own 2D drawing
    // uses, so switching between it and text keeps the texture of each draw call.
    void DrawTriangles(UiDrawItem item, uint textureId)
    {
        const int chunk = 3 * 256;
        for (int start = 0; start + 2 < item.VertexCount; start += chunk)
        {
            int n = Math.Min(chunk, item.VertexCount - start) / 3 * 3;
            Rlgl.CheckRenderBatchLimit(n / 3 * 4);
            Rlgl.SetTexture(textureId);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = 0; i < n; i++)
            {
                var v = list.Vertices[item.VertexStart + start + i];
                var c = v.Color.ToColor32();
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
                if (i % 3 == 2)
                {
                    Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                    Rlgl.Vertex2f(v.Position.X, v.Position.Y);
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    static RlColor ToRl(Tigerlands.Engine.Assets.Color c)
    {
        var b = c.ToColor32();
        return new RlColor(b.R, b.G, b.B, b.A);
    }
}

/// <summary>Hooks the interface into a windowed host: devices, fonts, text measuring and the canvas painter.</summary>
public static class RaylibInterface
{
    /// <summary>Sets up input and the interface for <paramref name="host"/>; a headless host gets them without devices or drawing.</summary>
    public static InterfaceSystem Install(GameHost host)
    {
        var ui = InterfaceSystem.Of(host);
        RaylibInput.Install(host);
        if (host.Options.Headless) return ui;
        var fonts = host.TryGet<RaylibFonts>() ?? host.AddService(new RaylibFonts());
        // the small and middle sizes of the plain face are what a first screen draws: rasterised while the scene builds
        fonts.Prepare(null, false, 20, 32);
        fonts.Prepare(null, true, 20, 32, 48);
        ui.Measurer = fonts;
        OverlayRegistry.Of(host).Add(new CanvasPainter(fonts));
        return ui;
    }
}
