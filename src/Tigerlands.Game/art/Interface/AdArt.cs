/*
 * Paints pictures by stacking signed-distance shapes on a fresh Canvas and turning it into a
 * clamped texture at the end. Shape, Shaded and Hills go through Tiled, which suits large shapes;
 * Glow and Sparkle go through Near, which suits small ones; both end in Canvas.DrawSdf. Later
 * calls paint over earlier ones, so the order of the drawing lines is part of each picture. The
 * square icons share Icon, which paints the background and hands the canvas to a callback. Nothing
 * is kept between calls: each call paints anew, and the random scatter uses fixed seeds.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>
/// The pictures of the ads that run in the game: made-up products of the tigers' world, each a wide
/// picture (640 x 360) and a square icon (128 x 128), painted in the same soft-edged style as the icons.
/// </summary>
public static class AdArt
{
    /// <summary>
    /// The pictures place their shapes at absolute pixel positions, and Icon uses 64 and 128
    /// directly, so changing a size here crops or pads the art and does not scale it.
    /// </summary>
    public const int Width = 640, Height = 360, IconSize = 128;

    /// <summary>
    /// Takes 0xRRGGBB with the opacity apart, so a see-through layer reads as a colour plus a
    /// fraction, such as Hex(0x000000, 0.3f) for a shadow.
    /// </summary>
    static Color Hex(uint rgb, float a = 1f) => Color.FromHex(rgb, a);

    /// <summary>
    /// Covers the whole canvas, so it has to come first in a picture; anything drawn before it
    /// would be lost.
    /// </summary>
    static void Vertical(Canvas c, Color top, Color bottom) => c.FillWith((_, v) => Color.Lerp(top, bottom, v));

    /// <summary>
    /// The sdf is negative inside the shape and positive outside. Subtracting from it therefore
    /// grows the shape: "Body(p) - 3" is the same body 3 pixels larger on every side, which the
    /// pictures draw first as an outline.
    /// </summary>
    static void Shape(Canvas c, Func<Vector2, float> sdf, Color color, float soft = 1.2f) => Tiled(c, sdf, color, soft, null);

    /// <summary>
    /// Tile edge in pixels. Larger tiles mean fewer centre tests but more wasted pixels along the
    /// edge of a shape; the reach in Tiled follows from this value.
    /// </summary>
    const int Tile = 16;

    /// <summary>
    /// Draws tile by tile, skipping tiles whose centre lies farther from the shape than the tile reaches: the
    /// distances are true distances or less, so no covered pixel is skipped, and a picture paints in a fraction of the time.
    /// </summary>
    static void Tiled(Canvas c, Func<Vector2, float> sdf, Color color, float soft, Func<Vector2, Color>? shade)
    {
        // From a tile's centre to its corner is half the diagonal, 16 * 0.7071 = 11.3 pixels. Half
        // the soft edge and one spare pixel are added, so with soft 1.2 a tile is kept up to 12.9
        // pixels from the shape.
        float reach = Tile * 0.7072f + soft * 0.5f + 1;
        for (int ty = 0; ty < c.Height; ty += Tile)
            for (int tx = 0; tx < c.Width; tx += Tile)
            {
                // The test holds only while the sdf changes by no more than the reach between
                // centre and corner. Hills passes the vertical gap to its line, which can exceed
                // the true distance, but its waves are shallow: a slope of 24 * 0.012 = 0.29 gives
                // at most 8 + 8 * 0.29 = 10.3 pixels. A much steeper wave could lose tiles at its
                // edge.
                if (sdf(new Vector2(tx + Tile * 0.5f, ty + Tile * 0.5f)) > reach) continue;
                // Tiles meet without overlapping, so a translucent colour is not laid twice on a
                // pixel. The picture height is no multiple of 16: the last row starts at 352 and
                // is passed with 368 as its end.
                c.DrawSdf(sdf, color, soft, shade, tx, ty, tx + Tile, ty + Tile);
            }
    }

    /// <summary>A small shape: only the pixels within <paramref name="reach"/> of <paramref name="around"/> are looked at.</summary>
    static void Near(Canvas c, Vector2 around, float reach, Func<Vector2, float> sdf, Color color, float soft = 1.2f) =>
        c.DrawSdf(sdf, color, soft, null, (int)(around.X - reach), (int)(around.Y - reach), (int)(around.X + reach) + 1, (int)(around.Y + reach) + 1);

    /// <summary>
    /// Blends from top at y0 to bottom at y1 by the pixel's height on the canvas; above and below
    /// that span the end colours hold. Callers usually pass the shape's own upper and lower edge.
    /// The Math.Max keeps the division valid when y0 and y1 are equal.
    /// </summary>
    static void Shaded(Canvas c, Func<Vector2, float> sdf, Color top, Color bottom, float y0, float y1) =>
        Tiled(c, sdf, top, 1.2f, p => Color.Lerp(top, bottom, Math.Clamp((p.Y - y0) / Math.Max(1, y1 - y0), 0, 1)));

    /// <summary>
    /// The edge is so soft that the disc becomes a halo: for r = 60 the soft width is 96, half of
    /// it outside, so the light ends near 60 + 48 = 108. The window of r * 2 + 4 = 124 leaves room
    /// for that; a softer edge would need a wider window or show a square cut.
    /// </summary>
    static void Glow(Canvas c, Vector2 at, float r, Color color) => Near(c, at, r * 2 + 4, p => Sdf.Circle(p, at, r), color, r * 1.6f);

    /// <summary>Ground below a wavy line: y = baseY + amplitude * sin(x * frequency + phase).</summary>
    static void Hills(Canvas c, float baseY, float amplitude, float frequency, float phase, Color top, Color bottom) =>
        Shaded(c, p => baseY + amplitude * MathF.Sin(p.X * frequency + phase) - p.Y, top, bottom, baseY - amplitude, c.Height);

    /// <summary>
    /// Distance to a paw print around c. Offsets, radii and the blend width are all multiplied by
    /// s, so the print keeps its proportions; at s = 1 it spans about 52 by 50 pixels.
    /// </summary>
    static float Paw(Vector2 p, Vector2 c, float s)
    {
        // Two overlapping ellipses melt into one pad, the lower one wider, so the heel spreads
        // without a crease.
        float pad = Sdf.SmoothUnion(Sdf.Ellipse(p, c + new Vector2(0, 10) * s, new Vector2(15, 12) * s), Sdf.Ellipse(p, c + new Vector2(0, 17) * s, new Vector2(19, 8) * s), 4 * s);
        // Plain unions keep the four toes as separate ovals; a smooth union would pull them
        // towards each other.
        float toes = Sdf.Union(Sdf.Union(Sdf.Ellipse(p, c + new Vector2(-20, -5) * s, new Vector2(6, 8) * s), Sdf.Ellipse(p, c + new Vector2(-7, -17) * s, new Vector2(6, 8) * s)),
            Sdf.Union(Sdf.Ellipse(p, c + new Vector2(7, -17) * s, new Vector2(6, 8) * s), Sdf.Ellipse(p, c + new Vector2(20, -5) * s, new Vector2(6, 8) * s)));
        return Sdf.Union(pad, toes);
    }

    /// <summary>
    /// A four-pointed star whose inner radius is 0.28 of the outer one, which makes thin rays. The
    /// window reaches 3 pixels past the tips to hold the soft edge.
    /// </summary>
    static void Sparkle(Canvas c, Vector2 at, float r, Color color) => Near(c, at, r + 3, p => Sdf.Star(p, at, r, r * 0.28f, 4, 0), color);

    /// <summary>Copies a sprite of the icon atlas into the canvas, scaled into a square (bilinear, "over").</summary>
    static void Stamp(Canvas c, Sprite sprite, Vector2 topLeft, float size, float alpha = 1f)
    {
        // The sprite is only read; its texture must allow GetPixel.
        var t = sprite.Texture;
        // Position and size are cut to whole pixels, and a size below 1 draws nothing.
        int x0 = (int)topLeft.X, y0 = (int)topLeft.Y, n = (int)size;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Samples at pixel centres: the + 0.5 takes the centre of the target pixel, and
                // the - 0.5 turns the result back into a texel index. When the sprite is exactly n
                // texels wide, this gives Rect.X + x and copies texel for texel.
                float u = sprite.Rect.X + (x + 0.5f) / n * sprite.Rect.Width - 0.5f;
                float v = sprite.Rect.Y + (y + 0.5f) / n * sprite.Rect.Height - 0.5f;
                var col = Sample(t, u, v);
                // The colour goes in as opaque and its opacity, times alpha, as the blend weight,
                // so the sprite's transparency is applied once.
                c.Blend(x0 + x, y0 + y, new Vector4(col.X, col.Y, col.Z, 1), col.W * alpha);
            }
    }

    /// <summary>
    /// Mixes the four texels around (u, v), where whole numbers are texel centres: first along x in
    /// two rows, then between the rows.
    /// </summary>
    static Vector4 Sample(Texture t, float u, float v)
    {
        // Coordinates off the texture fall back to the border texel. For u = -0.5 the floor is -1,
        // ux becomes 0 and fx is clamped from -0.5 to 0, so texel 0 is taken alone.
        int ux = Math.Clamp((int)MathF.Floor(u), 0, t.Width - 1), vy = Math.Clamp((int)MathF.Floor(v), 0, t.Height - 1);
        // On the last column or row both neighbours are the same texel, so the mix leaves it
        // unchanged.
        int ux1 = Math.Min(ux + 1, t.Width - 1), vy1 = Math.Min(vy + 1, t.Height - 1);
        float fx = Math.Clamp(u - ux, 0, 1), fy = Math.Clamp(v - vy, 0, 1);
        static Vector4 P(Color32 k) => new(k.R / 255f, k.G / 255f, k.B / 255f, k.A / 255f);
        var a = Vector4.Lerp(P(t.GetPixel(ux, vy)), P(t.GetPixel(ux1, vy)), fx);
        var b = Vector4.Lerp(P(t.GetPixel(ux, vy1)), P(t.GetPixel(ux1, vy1)), fx);
        return Vector4.Lerp(a, b, fy);
    }

    // ---- the pictures ----

    /// <summary>Jerky on the bone, smoked over river-wood: a sunset board with a sticker.</summary>
    public static Texture Jerky()
    {
        var c = new Canvas(Width, Height);
        Vertical(c, Hex(0xFFC46B), Hex(0xE2621C));
        Glow(c, new Vector2(120, 90), 60, Hex(0xFFF0B0, 0.9f));
        Shape(c, p => Sdf.Circle(p, new Vector2(120, 90), 42), Hex(0xFFF4C8));
        Hills(c, 250, 10, 0.012f, 1, Hex(0x9A4A1C), Hex(0x6A2E10));
        // the board
        Shaded(c, p => Sdf.Box(p, new Vector2(360, 300), new Vector2(250, 34), 16), Hex(0xB97A45), Hex(0x7E4A22), 266, 334);
        // A for loop has one i that all its lambdas would share; the copy k gives each lambda its
        // own value. The other loops that copy i do so for the same reason.
        for (int i = 0; i < 4; i++) { int k = i; Shape(c, p => Sdf.Segment(p, new Vector2(130 + k * 130, 292), new Vector2(210 + k * 130, 296), 1.2f), Hex(0x6A3A18, 0.5f)); }
        // jerky strips
        for (int i = 0; i < 3; i++)
        {
            int k = i;
            // Each strip leans right, from its lower end at y 262 to its upper end at 170 or a
            // little below. The lower end is thick enough to overlap the board's top at 266, so
            // the strips seem to rest on it.
            var a = new Vector2(160 + k * 46, 262); var b = new Vector2(196 + k * 46, 170 + k * 6);
            // Three layers per strip: a dark, slightly larger copy as outline, the shaded meat,
            // then a thin highlight shifted left. Finishing one strip before the next lets each
            // overlap its left neighbour cleanly.
            Shape(c, p => Sdf.Tapered(p, a, b, 15, 11) - 2, Hex(0x4A1608));
            Shaded(c, p => Sdf.Tapered(p, a, b, 15, 11), Hex(0xB0442A), Hex(0x7A2214), 160, 270);
            Shape(c, p => Sdf.Tapered(p, a + new Vector2(-3, -6), b + new Vector2(-3, 4), 2.5f, 1.5f), Hex(0xE4826A, 0.7f));
        }
        // meat on the bone
        var m = new Vector2(430, 200);
        // Two ellipses melted over 20 pixels into one lump. The larger is centred at y 200 with a
        // half height of 72, which gives the 128 to 272 used for its shading below.
        float Meat(Vector2 p) => Sdf.SmoothUnion(Sdf.Ellipse(p, m, new Vector2(92, 72)), Sdf.Ellipse(p, m + new Vector2(-40, 30), new Vector2(60, 44)), 20);
        // A shaft with two knobs at its far end. The near end starts inside the meat and needs no
        // finish, since the meat is painted over it.
        float Bone(Vector2 p) => Sdf.Union(Sdf.Segment(p, m + new Vector2(50, 30), m + new Vector2(140, 70), 14),
            Sdf.Union(Sdf.Circle(p, m + new Vector2(146, 58), 17), Sdf.Circle(p, m + new Vector2(134, 84), 17)));
        Shape(c, p => Bone(p) - 3, Hex(0x7A5A40));
        Shaded(c, Bone, Hex(0xFFF8EC), Hex(0xD8C8B0), 240, 300);
        Shape(c, p => Meat(p) - 4, Hex(0x3E1008));
        Shaded(c, Meat, Hex(0xC8502E), Hex(0x8A2A16), 128, 272);
        Shape(c, p => Sdf.Ellipse(p, m + new Vector2(-22, -34), new Vector2(44, 16)), Hex(0xF09070, 0.55f), 6);
        for (int i = 0; i < 4; i++) { int k = i; Shape(c, p => Sdf.Arc(p, m + new Vector2(10, 40), 40 + k * 14, -2.6f, -1.4f, 3), Hex(0x6A1A0C, 0.45f)); }
        // sticker with a paw
        var s = new Vector2(560, 80);
        // The shadow is the same star moved by (3, 4) with a softer edge, and must come before the
        // sticker.
        Shape(c, p => Sdf.Star(p, s + new Vector2(3, 4), 56, 44, 14), Hex(0x000000, 0.25f), 3);
        Shaded(c, p => Sdf.Star(p, s, 56, 44, 14), Hex(0xFFE066), Hex(0xF0A818), 24, 136);
        Shape(c, p => Sdf.Ring(p, s, 36, 3), Hex(0xB86A10, 0.8f));
        Shape(c, p => Paw(p, s + new Vector2(0, -2), 1.05f), Hex(0xA04A10));
        return c.ToTexture("ad-jerky", TextureWrap.Clamp);
    }

    /// <summary>A cold bottle of river soda by the ford, with bubbles and lily leaves.</summary>
    public static Texture Soda()
    {
        // Painted from the back: sky, ripples, water, leaves, bottle, label, bubbles.
        var c = new Canvas(Width, Height);
        Vertical(c, Hex(0x7FD8E8), Hex(0x2A8FB0));
        for (int i = 0; i < 6; i++)
        {
            int k = i;
            Shape(c, p => Sdf.Segment(p, new Vector2(-20 + k * 40, 250 + k * 18), new Vector2(300 + k * 70, 236 + k * 18), 3), Hex(0xFFFFFF, 0.25f), 2);
        }
        // The water surface: 300 + 8 * sin - y is negative below the wave, so everything under it
        // is filled. The surface moves between y 292 and 308.
        Shaded(c, p => 300 + 8 * MathF.Sin(p.X * 0.03f) - p.Y, Hex(0x2478A0), Hex(0x145070), 290, 360);
        foreach (var (at, r) in new[] { (new Vector2(110, 300), 44f), (new Vector2(520, 318), 36f), (new Vector2(590, 270), 26f) })
        {
            // An ellipse flattened to 0.45 of its width with a wedge cut out from the centre to
            // the right, which makes the notch of a lily leaf.
            Shape(c, p => Sdf.Subtract(Sdf.Ellipse(p, at, new Vector2(r, r * 0.45f)), Sdf.Polygon(p, [at, at + new Vector2(r, -r * 0.2f), at + new Vector2(r, r * 0.3f)])), Hex(0x3FA84A));
            Shape(c, p => Sdf.Segment(p, at, at + new Vector2(-r * 0.6f, -r * 0.1f), 1.2f), Hex(0x2A7A30));
        }
        // the bottle
        var b = new Vector2(330, 190);
        // Body, shoulders and neck melt into one outline. Around b.Y = 190 the body box ends at
        // 190 + 40 + 110 = 340 and the neck starts at 190 - 118 - 34 = 38, hence the shading span
        // of 40 to 340.
        float Body(Vector2 p) => Sdf.SmoothUnion(Sdf.SmoothUnion(Sdf.Box(p, b + new Vector2(0, 40), new Vector2(62, 110), 26), Sdf.Ellipse(p, b + new Vector2(0, -62), new Vector2(52, 40)), 14),
            Sdf.Box(p, b + new Vector2(0, -118), new Vector2(22, 34), 8), 10);
        // Moving the sample point moves the shape the other way: p + (-10, -8) puts the shadow 10
        // pixels right of the bottle and 8 below it.
        Shape(c, p => Body(p + new Vector2(-10, -8)), Hex(0x0A3040, 0.3f), 10);
        Shape(c, p => Body(p) - 3, Hex(0x0C3A2A));
        Shaded(c, Body, Hex(0x9BE37A), Hex(0x3E9A3A), 40, 340);
        Shaded(c, p => Sdf.Box(p, b + new Vector2(0, -160), new Vector2(26, 12), 5), Hex(0xF05A3C), Hex(0xB8301C), 140, 172);
        // label with stripes
        Shape(c, p => Sdf.Box(p, b + new Vector2(0, 46), new Vector2(64, 44), 4), Hex(0xFFF3DC));
        for (int i = 0; i < 5; i++)
        {
            float x = -48 + i * 24;
            // Intersecting with the label's box trims each stripe at the label's edge, whatever
            // its position or width.
            Shape(c, p => Sdf.Intersect(Sdf.Tapered(p, b + new Vector2(x, 4), b + new Vector2(x + 8, 40), 6, 1.5f), Sdf.Box(p, b + new Vector2(0, 46), new Vector2(64, 44))), Hex(0x1A1410));
        }
        Shape(c, p => Sdf.Box(p, b + new Vector2(0, 62), new Vector2(46, 14), 7), Hex(0xFF8A1F));
        Shape(c, p => Sdf.Box(p, b + new Vector2(-36, -6), new Vector2(6, 96), 6), Hex(0xFFFFFF, 0.35f), 3);
        // bubbles
        var rng = new Random(5);
        // Position and radius are drawn before the skip below, so skipping one bubble does not
        // change the numbers the later ones get. Next leaves out its upper bound: radii run from 4
        // to 12.
        for (int i = 0; i < 16; i++)
        {
            var at = new Vector2(rng.Next(170, 480), rng.Next(40, 330));
            float r = rng.Next(4, 13);
            // Leaves out bubbles centred over the bottle, whose half width is 62 plus 3 of
            // outline. Fewer than 16 bubbles may therefore appear.
            if (MathF.Abs(at.X - b.X) < 70) continue;
            Near(c, at, r + 4, p => Sdf.Ring(p, at, r, 2.2f), Hex(0xFFFFFF, 0.8f));
            Near(c, at, r + 4, p => Sdf.Circle(p, at + new Vector2(-r * 0.35f, -r * 0.35f), r * 0.25f), Hex(0xFFFFFF, 0.9f));
        }
        return c.ToTexture("ad-soda", TextureWrap.Clamp);
    }

    /// <summary>A striped running shoe crossing the savanna at dusk.</summary>
    public static Texture Runners()
    {
        var c = new Canvas(Width, Height);
        Vertical(c, Hex(0x5A3A8A), Hex(0xFF9A4A));
        Glow(c, new Vector2(500, 250), 80, Hex(0xFFE0A0, 0.8f));
        Shape(c, p => Sdf.Circle(p, new Vector2(500, 250), 56), Hex(0xFFE6A8));
        // The ground comes after the sun and hides its lower part: the sun reaches y 306, the
        // ground line lies between 269 and 281.
        Hills(c, 275, 6, 0.02f, 0.5f, Hex(0x5A3A22), Hex(0x2E1E14));
        var rng = new Random(9);
        for (int i = 0; i < 60; i++)
        {
            // Blades are rooted at y 282, just below the lowest point of the ground line at 281,
            // so none float. The lean is at most 6 pixels and the window at least 10 to each side,
            // so the tip stays inside it.
            float x = rng.Next(0, Width), h = rng.Next(10, 30), lean = rng.Next(-6, 6);
            Near(c, new Vector2(x, 282 - h / 2), h, p => Sdf.Tapered(p, new Vector2(x, 282), new Vector2(x + lean, 282 - h), 2, 0.5f), Hex(0x3A2616));
        }
        // speed lines
        for (int i = 0; i < 4; i++) { int k = i; Shape(c, p => Sdf.Segment(p, new Vector2(40 + k * 12, 150 + k * 26), new Vector2(170 + k * 6, 150 + k * 26), 4), Hex(0xFFFFFF, 0.55f)); }
        var s = new Vector2(330, 190);
        // The polygon is the side of the shoe from heel to toe; the ellipse melted onto its front
        // rounds the toe cap.
        float Upper(Vector2 p) => Sdf.SmoothUnion(Sdf.Polygon(p, [s + new Vector2(-120, 40), s + new Vector2(-100, -30), s + new Vector2(-40, -70), s + new Vector2(10, -66), s + new Vector2(40, -10), s + new Vector2(130, 10), s + new Vector2(150, 40)]),
            Sdf.Ellipse(p, s + new Vector2(110, 26), new Vector2(44, 20)), 16);
        float Sole(Vector2 p) => Sdf.Box(p, s + new Vector2(10, 52), new Vector2(148, 16), 14);
        Shape(c, p => Sdf.Ellipse(p, s + new Vector2(10, 80), new Vector2(150, 12)), Hex(0x000000, 0.3f), 8);
        // One outline is drawn around upper and sole together, before either is filled, so no dark
        // line runs between them.
        Shape(c, p => Sdf.Union(Upper(p), Sole(p)) - 3, Hex(0x1A1410));
        Shaded(c, Upper, Hex(0xFF9A30), Hex(0xD85A10), 120, 240);
        for (int i = 0; i < 5; i++)
        {
            float x = -90 + i * 42;
            // Stripes are cut by the upper's own distance, so they follow its curve. Changing
            // Upper changes them too.
            Shape(c, p => Sdf.Intersect(Sdf.Tapered(p, s + new Vector2(x, -60), s + new Vector2(x + 26, 30), 9, 2), Upper(p)), Hex(0x1A1410));
        }
        // The sole comes after the upper and stripes, so it covers the upper's lower edge from y
        // 226 on.
        Shaded(c, Sole, Hex(0xFFFFFF), Hex(0xD8D2C8), 226, 258);
        for (int i = 0; i < 6; i++) { int k = i; Shape(c, p => Sdf.Segment(p, s + new Vector2(-120 + k * 48, 64), s + new Vector2(-100 + k * 48, 64), 2.5f), Hex(0xB8B0A4)); }
        for (int i = 0; i < 3; i++) { int k = i; Shape(c, p => Sdf.Segment(p, s + new Vector2(-30 + k * 16, -50 + k * 10), s + new Vector2(-6 + k * 16, -38 + k * 10), 3.5f), Hex(0xFFFFFF)); }
        Shape(c, p => Paw(p, s + new Vector2(90, 22), 0.6f), Hex(0xFFFFFF, 0.9f));
        return c.ToTexture("ad-runners", TextureWrap.Clamp);
    }

    /// <summary>A round cushion under the moon, for the tiger that naps all day.</summary>
    public static Texture Cushions()
    {
        var c = new Canvas(Width, Height);
        Vertical(c, Hex(0x141C3E), Hex(0x3A3070));
        var rng = new Random(3);
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector2(rng.Next(0, Width), rng.Next(0, 220));
            float r = rng.Next(2, 6);
            // Opacity varies from 0.5 to 0.99, so some stars look fainter. The calls to rng are in
            // a fixed order; adding one changes all later stars.
            Sparkle(c, at, r, Hex(0xFFF6D0, 0.5f + rng.Next(50) / 100f));
        }
        var moon = new Vector2(520, 80);
        Glow(c, moon, 50, Hex(0xFFF0C0, 0.5f));
        // Cutting a slightly smaller circle, moved right and up, out of the moon leaves a crescent
        // open to the upper right.
        Shape(c, p => Sdf.Subtract(Sdf.Circle(p, moon, 46), Sdf.Circle(p, moon + new Vector2(20, -12), 40)), Hex(0xFFF2C4));
        // den floor and the cushion
        Shaded(c, p => 280 - p.Y, Hex(0x4A3A5A), Hex(0x2A2038), 280, 360);
        // Here k is the cushion's centre, not a loop copy. The half height of 70 around y 250
        // gives the shading span of 180 to 320.
        var k = new Vector2(300, 250);
        Shape(c, p => Sdf.Ellipse(p, k + new Vector2(0, 40), new Vector2(220, 30)), Hex(0x000000, 0.35f), 10);
        Shape(c, p => Sdf.Ellipse(p, k, new Vector2(210, 70)) - 3, Hex(0x2A1240));
        Shaded(c, p => Sdf.Ellipse(p, k, new Vector2(210, 70)), Hex(0xB070E0), Hex(0x6A3AA0), 180, 320);
        Shaded(c, p => Sdf.Ellipse(p, k + new Vector2(0, -18), new Vector2(170, 42)), Hex(0xD8A8F8), Hex(0x9A68D0), 190, 250);
        Shape(c, p => Paw(p, k + new Vector2(0, -20), 1.1f), Hex(0xFFFFFF, 0.75f));
        // sleepy z's
        for (int i = 0; i < 3; i++)
        {
            // Each letter is 6 larger in half size and sits 30 further left and 40 higher than the
            // last: sizes 12, 18, 24 drifting away from the cushion.
            float sz = 12 + i * 6; var z = new Vector2(180 - i * 30, 150 - i * 40);
            Shape(c, p => Sdf.Union(Sdf.Union(Sdf.Segment(p, z + new Vector2(-sz, -sz), z + new Vector2(sz, -sz), 3), Sdf.Segment(p, z + new Vector2(sz, -sz), z + new Vector2(-sz, sz), 3)),
                Sdf.Segment(p, z + new Vector2(-sz, sz), z + new Vector2(sz, sz), 3)), Hex(0xFFF6D0, 0.9f));
        }
        return c.ToTexture("ad-cushions", TextureWrap.Clamp);
    }

    /// <summary>The studio's next game: two tiger faces over green hills.</summary>
    public static Texture CubQuest(IconAtlas icons)
    {
        // Needs an atlas that holds the portraits, and Icons.Portraits must have at least four
        // entries, as indexes 0 and 3 are used.
        var c = new Canvas(Width, Height);
        Vertical(c, Hex(0x8FD0F0), Hex(0xDFF4FF));
        Glow(c, new Vector2(90, 70), 40, Hex(0xFFF6C0, 0.9f));
        Shape(c, p => Sdf.Circle(p, new Vector2(90, 70), 30), Hex(0xFFF2A0));
        foreach (var (x, y, w) in new[] { (180f, 60f, 60f), (420f, 40f, 80f) })
            Shape(c, p => Sdf.SmoothUnion(Sdf.Ellipse(p, new Vector2(x, y), new Vector2(w, 18)), Sdf.Circle(p, new Vector2(x + 10, y - 12), 22), 10), Hex(0xFFFFFF, 0.9f));
        // The farther hills first; the nearer and lower ones then cover their foot.
        Hills(c, 250, 24, 0.012f, 2, Hex(0x7AC85A), Hex(0x3E8A34));
        Hills(c, 290, 16, 0.018f, 0, Hex(0x5AAA44), Hex(0x2E6A28));
        // the two faces on cards, tilted apart
        var big = new Vector2(250, 180); var small = new Vector2(440, 222);
        Shape(c, p => Sdf.Box(p, big + new Vector2(6, 10), new Vector2(112, 112), 30), Hex(0x000000, 0.3f), 10);
        Shape(c, p => Sdf.Box(p, big, new Vector2(116, 116), 32), Hex(0xFFF6E0));
        // Half of 216 is 108, so the portrait sits centred on its card. The card's half width of
        // 116 leaves a rim of 8 pixels; the small card below does the same with 70 and 76.
        Stamp(c, icons[Icons.Portraits[0]], big - new Vector2(108, 108), 216);
        Shape(c, p => Sdf.Box(p, small + new Vector2(5, 8), new Vector2(72, 72), 22), Hex(0x000000, 0.3f), 8);
        Shape(c, p => Sdf.Box(p, small, new Vector2(76, 76), 24), Hex(0xFFF6E0));
        Stamp(c, icons[Icons.Portraits[3]], small - new Vector2(70, 70), 140);
        // a play badge
        var pb = new Vector2(560, 300);
        Shaded(c, p => Sdf.Circle(p, pb, 40), Hex(0x5AD26A), Hex(0x23903E), 260, 340);
        Shape(c, p => Sdf.Polygon(p, [pb + new Vector2(-12, -20), pb + new Vector2(22, 0), pb + new Vector2(-12, 20)]), Hex(0xFFFFFF));
        return c.ToTexture("ad-cub-quest", TextureWrap.Clamp);
    }

    /// <summary>A watchtower robot that guards farms: the grey outpost at dusk, its red eye on.</summary>
    public static Texture Watchtowers()
    {
        var c = new Canvas(Width, Height);
        Vertical(c, Hex(0x2E3A4E), Hex(0x6A7A8A));
        for (int i = 0; i < 12; i++) { int k = i; Shape(c, p => Sdf.Segment(p, new Vector2(k * 60, 0), new Vector2(k * 60, 360), 0.6f), Hex(0x9AD0FF, 0.12f)); }
        for (int i = 0; i < 7; i++) { int k = i; Shape(c, p => Sdf.Segment(p, new Vector2(0, k * 60), new Vector2(640, k * 60), 0.6f), Hex(0x9AD0FF, 0.12f)); }
        Hills(c, 300, 4, 0.03f, 0, Hex(0x4A5A3A), Hex(0x2A3222));
        // fence
        for (int i = 0; i < 14; i++) { int k = i; Shape(c, p => Sdf.Segment(p, new Vector2(20 + k * 48, 300), new Vector2(20 + k * 48, 264), 3), Hex(0x5A4A3A)); }
        Shape(c, p => Sdf.Segment(p, new Vector2(0, 276), new Vector2(640, 276), 2.5f), Hex(0x5A4A3A));
        // the tower
        var t = new Vector2(360, 120);
        // Two splayed legs and two cross braces. The braces end on the legs: at 120 below t a leg
        // is halfway from 30 to 70 out, which is the 50 of the upper brace.
        float Legs(Vector2 p) => Sdf.Union(Sdf.Union(Sdf.Segment(p, t + new Vector2(-30, 50), t + new Vector2(-70, 190), 7), Sdf.Segment(p, t + new Vector2(30, 50), t + new Vector2(70, 190), 7)),
            Sdf.Union(Sdf.Segment(p, t + new Vector2(-50, 120), t + new Vector2(50, 120), 4), Sdf.Segment(p, t + new Vector2(-60, 160), t + new Vector2(60, 160), 4)));
        Shape(c, p => Legs(p) - 2, Hex(0x1A2028));
        Shaded(c, Legs, Hex(0x9AA6B2), Hex(0x5A6672), 170, 310);
        float Cabin(Vector2 p) => Sdf.Box(p, t, new Vector2(70, 48), 14);
        Shape(c, p => Cabin(p) - 3, Hex(0x1A2028));
        Shaded(c, Cabin, Hex(0xC8D2DC), Hex(0x7A8692), 72, 168);
        Shape(c, p => Sdf.Box(p, t + new Vector2(0, -60), new Vector2(54, 10), 6), Hex(0x5A6672));
        Shape(c, p => Sdf.Box(p, t + new Vector2(0, 4), new Vector2(50, 18), 9), Hex(0x1A2028));
        // eye, its glow and its beam
        var eye = t + new Vector2(0, 4);
        // The beam widens from the eye to the ground at the lower left. It is drawn after the
        // cabin, so it shines over it, and before the eye, so the eye covers its narrow end.
        Shape(c, p => Sdf.Tapered(p, eye, new Vector2(120, 300), 4, 26), Hex(0xFF4040, 0.28f), 8);
        Glow(c, eye, 22, Hex(0xFF5040, 0.8f));
        Shape(c, p => Sdf.Circle(p, eye, 13), Hex(0xFF3A2A));
        Shape(c, p => Sdf.Circle(p, eye + new Vector2(-4, -4), 4), Hex(0xFFD0C0));
        Shape(c, p => Sdf.Segment(p, t + new Vector2(40, -70), t + new Vector2(40, -100), 2), Hex(0x9AA6B2));
        Glow(c, t + new Vector2(40, -102), 6, Hex(0x60FF80, 0.9f));
        return c.ToTexture("ad-watchtowers", TextureWrap.Clamp);
    }

    /// <summary>A heap of paw-print coins with sparkles.</summary>
    public static Texture Savings()
    {
        var c = new Canvas(Width, Height);
        Vertical(c, Hex(0x1E5A3A), Hex(0x0E2A1C));
        Glow(c, new Vector2(320, 200), 160, Hex(0xFFD860, 0.35f));
        var rng = new Random(13);
        var coins = new List<(Vector2, float)>();
        // Rows of 7, 6, 5 and 4 coins, 22 in all. Subtracting (6 - row) / 2f centres each row: row
        // 1 runs from -2.5 to 2.5 places, so its coins sit over the gaps of row 0. Coins shrink by
        // 2 per row and are shifted at random by a few pixels.
        for (int row = 0; row < 4; row++)
            for (int i = 0; i <= 6 - row; i++)
                coins.Add((new Vector2(320 + (i - (6 - row) / 2f) * 62 + rng.Next(-8, 8), 300 - row * 44 + rng.Next(-6, 6)), 40 - row * 2));
        // The list starts with the bottom row, so higher rows overlap lower ones; the single large
        // coin goes on last.
        foreach (var (at, r) in coins) IconArt.DrawCoin(c, at, r);
        IconArt.DrawCoin(c, new Vector2(320, 96), 52);
        for (int i = 0; i < 10; i++) Sparkle(c, new Vector2(rng.Next(60, 580), rng.Next(30, 200)), rng.Next(6, 16), Hex(0xFFF6C0, 0.9f));
        return c.ToTexture("ad-savings", TextureWrap.Clamp);
    }

    // ---- icons ----

    /// <summary>A rounded square in two colours with a glyph drawn over it.</summary>
    public static Texture Icon(string name, Color top, Color bottom, Action<Canvas> glyph)
    {
        // The background square spans 2 to 126, which leaves a 2 pixel margin. The glyph runs
        // before ToTexture, so the callback must finish its drawing within the call; it works in
        // the same 128 pixel coordinates.
        var c = new Canvas(IconSize, IconSize);
        Shaded(c, p => Sdf.Box(p, new Vector2(64, 64), new Vector2(62, 62), 26), top, bottom, 0, 128);
        glyph(c);
        return c.ToTexture("ad-icon-" + name, TextureWrap.Clamp);
    }

    public static Texture JerkyIcon() => Icon("jerky", Hex(0xFFB34A), Hex(0xD9541A), c =>
    {
        var m = new Vector2(56, 58);
        // The bone goes first so that the meat covers its inner end.
        Shape(c, p => Sdf.Union(Sdf.Segment(p, m + new Vector2(20, 16), m + new Vector2(44, 36), 7), Sdf.Circle(p, m + new Vector2(46, 30), 9)), Hex(0xFFF8EC));
        Shape(c, p => Sdf.Ellipse(p, m, new Vector2(34, 28)), Hex(0xB83A22));
        Shape(c, p => Sdf.Ellipse(p, m + new Vector2(-8, -10), new Vector2(14, 6)), Hex(0xF09070, 0.6f), 3);
    });

    public static Texture SodaIcon() => Icon("soda", Hex(0x6FD6E6), Hex(0x2280A6), c =>
    {
        var b = new Vector2(64, 70);
        Shape(c, p => Sdf.SmoothUnion(Sdf.Box(p, b + new Vector2(0, 10), new Vector2(20, 34), 9), Sdf.Box(p, b + new Vector2(0, -34), new Vector2(8, 14), 3), 8), Hex(0x7ED860));
        Shape(c, p => Sdf.Box(p, b + new Vector2(0, -50), new Vector2(10, 5), 2), Hex(0xF05A3C));
        Shape(c, p => Sdf.Box(p, b + new Vector2(0, 12), new Vector2(21, 12), 2), Hex(0xFFF3DC));
    });

    public static Texture RunnersIcon() => Icon("runners", Hex(0x7A4AB0), Hex(0xFF8A3A), c =>
    {
        var s = new Vector2(64, 70);
        // Upper and sole are one white shape here, melted together; the outline and shading of the
        // large picture are left out.
        Shape(c, p => Sdf.SmoothUnion(Sdf.Polygon(p, [s + new Vector2(-44, 14), s + new Vector2(-34, -14), s + new Vector2(-10, -28), s + new Vector2(8, -10), s + new Vector2(44, 0), s + new Vector2(48, 14)]),
            Sdf.Box(p, s + new Vector2(2, 20), new Vector2(48, 7), 6), 4), Hex(0xFFFFFF));
        for (int i = 0; i < 3; i++) { float x = -30 + i * 16; Shape(c, p => Sdf.Tapered(p, s + new Vector2(x, -18), s + new Vector2(x + 8, 10), 3.5f, 1), Hex(0x1A1410)); }
    });

    public static Texture CushionsIcon() => Icon("cushions", Hex(0x2A2A6A), Hex(0x6A3AA0), c =>
    {
        var m = new Vector2(64, 60);
        // A crescent made as in the large picture, with the cut at 30 against a moon of 34.
        Shape(c, p => Sdf.Subtract(Sdf.Circle(p, m, 34), Sdf.Circle(p, m + new Vector2(16, -10), 30)), Hex(0xFFF2C4));
        Sparkle(c, new Vector2(94, 34), 8, Hex(0xFFF6D0));
        Sparkle(c, new Vector2(86, 92), 5, Hex(0xFFF6D0));
    });

    public static Texture WatchtowersIcon() => Icon("watchtowers", Hex(0x5A6A7E), Hex(0x2A3444), c =>
    {
        var t = new Vector2(64, 56);
        Shape(c, p => Sdf.Union(Sdf.Segment(p, t + new Vector2(-14, 24), t + new Vector2(-26, 56), 4), Sdf.Segment(p, t + new Vector2(14, 24), t + new Vector2(26, 56), 4)), Hex(0xC8D2DC));
        Shape(c, p => Sdf.Box(p, t, new Vector2(32, 24), 8), Hex(0xC8D2DC));
        Shape(c, p => Sdf.Box(p, t + new Vector2(0, 2), new Vector2(22, 9), 5), Hex(0x1A2028));
        // Glow, then eye, at the same centre as the dark visor; the other way round the glow would
        // veil the eye.
        Glow(c, t + new Vector2(0, 2), 8, Hex(0xFF5040, 0.9f));
        Shape(c, p => Sdf.Circle(p, t + new Vector2(0, 2), 6), Hex(0xFF3A2A));
    });

    public static Texture SavingsIcon() => Icon("savings", Hex(0x2E8A5A), Hex(0x124A2E), c => IconArt.DrawCoin(c, new Vector2(64, 64), 40));

    /// <summary>
    /// 10 + 108 + 10 = 128 centres the portrait in the icon.
    /// </summary>
    public static Texture CubQuestIcon(IconAtlas icons) => Icon("cub-quest", Hex(0xFFD860), Hex(0xE0901A), c => Stamp(c, icons[Icons.Portraits[0]], new Vector2(10, 10), 108));
}
