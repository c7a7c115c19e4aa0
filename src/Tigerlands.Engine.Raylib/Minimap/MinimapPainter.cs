using System.Numerics;
using Raylib_cs;
using EngineColor = Tigerlands.Engine.Assets.Color;
using RlColor = Raylib_cs.Color;

namespace Tigerlands.Engine.Raylib;

/// <summary>
/// Draws the active minimap view in its screen corner: the disc with the view's picture of the ground turned
/// and moved under the player, the icons and the heading arrow.
/// </summary>
public sealed class MinimapPainter : IOverlayPainter
{
    readonly List<MinimapIcon> visible = [];

    /// <summary>Above the 3D pass, below the interface canvases that may cover it.</summary>
    public int Order => 50;

    /// <summary>Adds the painter to the host's overlays (once).</summary>
    public static MinimapPainter Install(GameHost host)
    {
        var p = host.TryGet<MinimapPainter>() ?? host.AddService(new MinimapPainter());
        OverlayRegistry.Of(host).Add(p);
        return p;
    }

    Texture? checkedImage;
    int checkedVersion = -1;
    bool imageOpaque;

    /// <summary>The square inside the disc where an opaque picture hides the world, when the whole square shows the picture.</summary>
    public void Prepare(GameHost host, int width, int height, List<UiRect> covered)
    {
        var view = host.TryGet<Tigerlands.Engine.Minimap.Minimap>()?.ActiveView;
        if (view?.Image is not { } image || view.EffectiveAlpha < 1f || !Opaque(image)) return;
        var (centre, radius) = view.Layout(width, height);
        // the largest square inside the many-sided fan the picture is drawn as
        float half = radius * MathF.Cos(MathF.PI / ImageSegments) * 0.7071f;
        float h = half / radius;
        // the picture's place turns and scales evenly: its four corners inside the picture put the square inside
        for (int i = 0; i < 4; i++)
        {
            var uv = view.ImageUv(new Vector2((i & 1) == 0 ? -h : h, (i & 2) == 0 ? -h : h));
            if (uv.X < 0 || uv.X > 1 || uv.Y < 0 || uv.Y > 1) return;
        }
        covered.Add(new UiRect(centre.X - half, centre.Y - half, 2 * half, 2 * half));
    }

    bool Opaque(Texture image)
    {
        if (ReferenceEquals(image, checkedImage) && image.Version == checkedVersion) return imageOpaque;
        checkedImage = image;
        checkedVersion = image.Version;
        imageOpaque = Array.TrueForAll(image.Pixels, static p => p.A == 255);
        return imageOpaque;
    }

    public void Paint(GameHost host, int width, int height)
    {
        var map = host.TryGet<Tigerlands.Engine.Minimap.Minimap>();
        var view = map?.ActiveView;
        if (map == null || view == null) return;
        float alpha = view.EffectiveAlpha;
        if (alpha <= 0.001f) return;
        var (centre, radius) = view.Layout(width, height);
        float scale = height / 1080f;

        var shadowCentre = centre + new Vector2(0, 4 * scale);
        var shadow = ToRl(new EngineColor(0, 0, 0, 0.35f), alpha);
        if (DrawsHiddenLayers || view.Image == null || alpha < 1f || !Opaque(view.Image))
        {
            Raylib_cs.Raylib.DrawCircleV(shadowCentre, radius + 3 * scale, shadow);
            Raylib_cs.Raylib.DrawCircleV(centre, radius, ToRl(view.Background, alpha));
        }
        else
        {
            // an opaque picture hides the background and the shadow inside the fan it is drawn as: only the
            // shadow's rim is drawn, from a circle well inside the fan, with the same outer edge as the disc
            float inside = radius * MathF.Cos(MathF.PI / ImageSegments) - 4 * scale - 1;
            Raylib_cs.Raylib.DrawRing(shadowCentre, inside, radius + 3 * scale, 0, 360, DiscSegments, shadow);
        }
        if (view.Image != null) DrawImage(host, view, centre, radius, alpha);
        // Faint range rings help to judge distance.
        var ringColour = ToRl(new EngineColor(1, 1, 1, 0.12f), alpha);
        Raylib_cs.Raylib.DrawCircleLinesV(centre, radius * 0.5f, ringColour);

        map.CollectVisible(visible);
        var cache = TextureCache.Of(host);
        foreach (var icon in visible)
        {
            bool inside = view.Project(icon.Transform.Position, out var p);
            if (!inside)
            {
                if (!icon.ClampToEdge) continue;
                p = Vector2.Normalize(p) * 0.92f;
            }
            var at = centre + new Vector2(p.X, -p.Y) * radius;
            float size = icon.Size * scale;
            float angle = icon.RotateWithObject ? view.IconAngle(icon.Transform) * MathUtil.Rad2Deg : 0f;
            var tint = ToRl(icon.Color, alpha);
            if (icon.Sprite is { } sprite)
            {
                var tex = cache.Get(sprite.Texture);
                var src = new Rectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
                float aspect = sprite.Rect.Height > 0 ? sprite.Rect.Width / (float)sprite.Rect.Height : 1f;
                var dst = new Rectangle(at.X, at.Y, size * aspect, size);
                Raylib_cs.Raylib.DrawTexturePro(tex, src, dst, new Vector2(dst.Width / 2, dst.Height / 2), angle, tint);
                continue;
            }
            var outline = ToRl(new EngineColor(0, 0, 0, 0.6f), alpha);
            switch (icon.Shape)
            {
                case MinimapIconShape.Square:
                    Raylib_cs.Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, size + 3 * scale, size + 3 * scale), new Vector2((size + 3 * scale) / 2), angle, outline);
                    Raylib_cs.Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, size, size), new Vector2(size / 2), angle, tint);
                    break;
                case MinimapIconShape.Diamond:
                    Raylib_cs.Raylib.DrawPoly(at, 4, size * 0.6f + 2 * scale, angle, outline);
                    Raylib_cs.Raylib.DrawPoly(at, 4, size * 0.6f, angle, tint);
                    break;
                case MinimapIconShape.Triangle:
                    Raylib_cs.Raylib.DrawPoly(at, 3, size * 0.6f + 2 * scale, angle - 90f, outline);
                    Raylib_cs.Raylib.DrawPoly(at, 3, size * 0.6f, angle - 90f, tint);
                    break;
                default:
                    Raylib_cs.Raylib.DrawCircleV(at, size * 0.5f + 2 * scale, outline);
                    Raylib_cs.Raylib.DrawCircleV(at, size * 0.5f, tint);
                    break;
            }
        }

        DrawArrow(centre, 28f * scale, view.ArrowAngle, ToRl(view.ArrowColor, alpha), ToRl(new EngineColor(0, 0, 0, 0.7f), alpha));
        Raylib_cs.Raylib.DrawRing(centre, radius - 3 * scale, radius + 1 * scale, 0, 360, 64, ToRl(view.Rim, alpha));
    }

    const int ImageSegments = 72;

    /// <summary>The segments of the library's filled circle.</summary>
    const int DiscSegments = 36;

    /// <summary>Draws the layers an opaque picture hides as well (to compare pictures with).</summary>
    internal bool DrawsHiddenLayers { get; set; }

    // A fan of slices over the disc, each corner's texture point taken from the view: turning and scrolling
    // the picture is only a matter of where the corners sample it.
    static void DrawImage(GameHost host, MinimapView view, Vector2 centre, float radius, float alpha)
    {
        var tex = TextureCache.Of(host).Get(view.Image!);
        var mid = view.ImageUv(Vector2.Zero);
        byte a = (byte)Math.Clamp(alpha * 255f, 0f, 255f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.CheckRenderBatchLimit(ImageSegments * 4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, a);
        var prev = new Vector2(1, 0);
        var prevUv = view.ImageUv(prev);
        for (int i = 1; i <= ImageSegments; i++)
        {
            float t = i * MathF.Tau / ImageSegments;
            var next = new Vector2(MathF.Cos(t), MathF.Sin(t));
            var nextUv = view.ImageUv(next);
            Corner(centre, radius, Vector2.Zero, mid);
            Corner(centre, radius, prev, prevUv);
            Corner(centre, radius, next, nextUv);
            Corner(centre, radius, next, nextUv);
            prev = next;
            prevUv = nextUv;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // Map points run up the screen; the screen runs down.
    static void Corner(Vector2 centre, float radius, Vector2 mapPoint, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(centre.X + mapPoint.X * radius, centre.Y - mapPoint.Y * radius);
    }

    static void DrawArrow(Vector2 centre, float size, float angle, RlColor fill, RlColor outline)
    {
        // A dart pointing along the heading, clockwise from screen up.
        Vector2 Dir(float a) => new(MathF.Sin(a), -MathF.Cos(a));
        var tip = centre + Dir(angle) * size;
        var left = centre + Dir(angle - 2.5f) * size * 0.8f;
        var right = centre + Dir(angle + 2.5f) * size * 0.8f;
        var back = centre + Dir(angle + MathF.PI) * size * 0.35f;
        var grow = 1.25f;
        // Raylib wants counter-clockwise triangles on screen (y down): tip, left, back and tip, back, right.
        Raylib_cs.Raylib.DrawTriangle(centre + (tip - centre) * grow, centre + (left - centre) * grow, centre + (back - centre) * grow, outline);
        Raylib_cs.Raylib.DrawTriangle(centre + (tip - centre) * grow, centre + (back - centre) * grow, centre + (right - centre) * grow, outline);
        Raylib_cs.Raylib.DrawTriangle(tip, left, back, fill);
        Raylib_cs.Raylib.DrawTriangle(tip, back, right, fill);
    }

    static RlColor ToRl(EngineColor c, float alpha) => new(
        (byte)Math.Clamp(c.R * 255f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f, 0f, 255f),
        (byte)Math.Clamp(c.A * alpha * 255f, 0f, 255f));
}
