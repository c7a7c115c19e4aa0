namespace Tigerlands.Engine.Assets;

/// <summary>
/// A texture's smaller levels made on the CPU with a box filter: each level halves both sides (down to 1), each pixel
/// the rounded mean of the 2x2 pixels above it. Made here instead of by the GPU driver, whose first mipmap
/// generation in a software GL costs a frame's worth of time, and so that the art cache can keep them.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a full chain of a <paramref name="width"/> x <paramref name="height"/> image has, level 0 counted.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int side = Math.Max(width, height); side > 1; side >>= 1) levels++;
        return levels;
    }

    /// <summary>The size of level <paramref name="level"/> (0 is the image itself).</summary>
    public static (int Width, int Height) LevelSize(int width, int height, int level) =>
        (Math.Max(1, width >> level), Math.Max(1, height >> level));

    /// <summary>Pixels in levels 1 and below of a full chain, all together.</summary>
    public static int PixelsBelowTop(int width, int height)
    {
        int total = 0, levels = LevelCount(width, height);
        for (int i = 1; i < levels; i++)
        {
            var (w, h) = LevelSize(width, height, i);
            total += w * h;
        }
        return total;
    }

    /// <summary>Levels 1 and below of <paramref name="texture"/>'s full chain, one after another, each row 0 at the top.</summary>
    public static Color32[] Below(Texture texture)
    {
        var chain = new Color32[PixelsBelowTop(texture.Width, texture.Height)];
        WriteBelow(texture, chain);
        return chain;
    }

    /// <summary>
    /// Writes the levels of <see cref="Below"/> into <paramref name="chain"/> (at least <see cref="PixelsBelowTop"/>
    /// long): memory of the caller's, such as a block on its way to the GPU, so that nothing is allocated.
    /// </summary>
    public static void WriteBelow(Texture texture, Span<Color32> chain)
    {
        if (chain.Length < PixelsBelowTop(texture.Width, texture.Height)) throw new ArgumentException("shorter than the chain below the texture", nameof(chain));
        ReadOnlySpan<Color32> above = texture.Pixels;
        int aboveW = texture.Width, aboveH = texture.Height, at = 0;
        for (int level = 1; level < LevelCount(texture.Width, texture.Height); level++)
        {
            var (w, h) = LevelSize(texture.Width, texture.Height, level);
            var here = chain.Slice(at, w * h);
            Halve(above, aboveW, aboveH, here, w, h);
            above = here;
            (aboveW, aboveH) = (w, h);
            at += w * h;
        }
    }

    // A side of 1 above stays 1 and reads its one row or column twice; an odd side drops its last row or column.
    static void Halve(ReadOnlySpan<Color32> src, int srcW, int srcH, Span<Color32> dst, int w, int h)
    {
        for (int y = 0; y < h; y++)
        {
            int y0 = Math.Min(2 * y, srcH - 1) * srcW, y1 = Math.Min(2 * y + 1, srcH - 1) * srcW;
            for (int x = 0; x < w; x++)
            {
                int x0 = Math.Min(2 * x, srcW - 1), x1 = Math.Min(2 * x + 1, srcW - 1);
                Color32 a = src[y0 + x0], b = src[y0 + x1], c = src[y1 + x0], d = src[y1 + x1];
                dst[y * w + x] = new Color32(
                    (byte)((a.R + b.R + c.R + d.R + 2) >> 2),
                    (byte)((a.G + b.G + c.G + d.G + 2) >> 2),
                    (byte)((a.B + b.B + c.B + d.B + 2) >> 2),
                    (byte)((a.A + b.A + c.A + d.A + 2) >> 2));
            }
        }
    }
}
