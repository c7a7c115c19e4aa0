/*
 * Draws the race countdown digits 3, 2 and 1 pixel by pixel and wraps them as sprites. Make
 * renders them in parallel but keeps their order, taking each texture from the cache when one is
 * given and calling Digit to draw it otherwise. Digit colours a pixel by its distance from the
 * disc's centre and from the digit's strokes, with SegmentDistance measuring and Smooth softening
 * the edges. The parallel draws share the Strokes table, which must stay read-only for that
 * reason.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Scenes;

/// <summary>The race countdown images "3", "2", "1": bold digits drawn as rounded strokes on a glowing disc.</summary>
public static class CountdownSprites
{
    /// <summary>The three images, in the order they show; their pictures from <paramref name="cache"/> when it holds them.</summary>
    public static Sprite[] Make(GeneratedArtCache? cache) =>
        [.. new[] { 3, 2, 1 }.AsParallel().AsOrdered().Select(n => cache == null ? Digit(n) : cache.Texture("countdown." + n, () => Digit(n)))
            .Select(t => new Sprite(t, name: t.Name))];

    // Stroke paths in a 0..1 box (y down) for the three digits.
    static readonly Dictionary<int, Vector2[][]> Strokes = new()
    {
        [3] =
        [
            [new(0.28f, 0.18f), new(0.62f, 0.14f), new(0.72f, 0.3f), new(0.48f, 0.47f)],
            [new(0.48f, 0.47f), new(0.74f, 0.62f), new(0.64f, 0.84f), new(0.28f, 0.82f)],
        ],
        [2] =
        [
            [new(0.28f, 0.26f), new(0.42f, 0.14f), new(0.64f, 0.15f), new(0.72f, 0.33f), new(0.62f, 0.5f), new(0.28f, 0.84f)],
            [new(0.28f, 0.84f), new(0.74f, 0.84f)],
        ],
        [1] =
        [
            [new(0.34f, 0.28f), new(0.54f, 0.14f), new(0.54f, 0.86f)],
            [new(0.36f, 0.86f), new(0.72f, 0.86f)],
        ],
    };

    static Texture Digit(int n)
    {
        const int size = 256;
        var tex = new Texture(size, size, "Countdown" + n) { Wrap = TextureWrap.Clamp };
        // Strokes has only the keys 1, 2 and 3; another number throws here.
        var strokes = Strokes[n];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples the pixel's centre, in the same 0..1 box with y down as the strokes.
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                float disc = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
                // The smallest distance over all segments is the distance to the whole digit,
                // which rounds the ends and joints.
                float stroke = float.MaxValue;
                foreach (var path in strokes)
                    for (int i = 0; i + 1 < path.Length; i++) stroke = MathF.Min(stroke, SegmentDistance(p, path[i], path[i + 1]));
                // Disc: warm orange with a soft rim; digit: white with a dark outline.
                float discA = Smooth(0.48f, 0.46f, disc);
                var c = Color.Lerp(Color.FromHex(0xF7A43A), Color.FromHex(0xD9502A), Math.Clamp(disc * 2f, 0, 1)).WithAlpha(discA);
                // The outline is full up to 0.09 from the stroke and the white body ends at 0.075,
                // so a dark band of about 0.015, or 4 pixels, stays visible between them.
                float outline = Smooth(0.105f, 0.09f, stroke);
                float body = Smooth(0.075f, 0.06f, stroke);
                c = Color.Lerp(c, new Color(0.25f, 0.1f, 0.05f, 1), outline * 0.9f);
                // White goes on after the outline; the other way round the dark colour would cover
                // the digit.
                c = Color.Lerp(c, Color.White, body);
                // Alpha is set last, over whatever the blends left. The outline counts too because
                // it can pass the rim: the foot of the 2 ends 0.416 from the centre, and 0.105
                // more reaches beyond the disc's 0.48.
                c.A = MathF.Max(discA, outline);
                tex.Pixels[y * size + x] = c.ToColor32();
            }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// A straight ramp from 0 at edge0 to 1 at edge1. Callers pass the larger edge first to make it
    /// fall with distance: for edges 0.48 and 0.46, a value of 0.47 gives 0.5. Equal edges would
    /// divide by zero.
    /// </summary>
    static float Smooth(float edge0, float edge1, float v) => Math.Clamp((v - edge0) / (edge1 - edge0), 0f, 1f);

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping t keeps the nearest point between a and b. The two must differ, or the division
        // is 0 by 0.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
