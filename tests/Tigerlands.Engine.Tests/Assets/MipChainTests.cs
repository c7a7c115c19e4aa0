/*
 * Checks the sizes of a mip chain, the averaging that fills it, and how a texture keeps its levels
 * and drops them. The levels below the top come as one flat array, from level 1 down to the single
 * pixel, and the full-size pixels are not in it. Expected values are worked out by hand on very
 * small textures.
 */
namespace Tigerlands.Engine.Tests.Assets;

public sealed class MipChainTests
{
    /// <summary>
    /// Odd sides round down and no side goes under 1: 5x3 gives 2x1, and 1x4 stays one wide while
    /// its height halves.
    /// </summary>
    public static TheoryData<int, int, string> Chains => new()
    {
        { 1, 1, "1x1" },
        { 2, 2, "2x2 1x1" },
        { 256, 256, "256x256 128x128 64x64 32x32 16x16 8x8 4x4 2x2 1x1" },
        { 128, 256, "128x256 64x128 32x64 16x32 8x16 4x8 2x4 1x2 1x1" },
        { 48, 48, "48x48 24x24 12x12 6x6 3x3 1x1" },
        { 5, 3, "5x3 2x1 1x1" },
        { 1, 4, "1x4 1x2 1x1" },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void A_full_chain_halves_each_side_down_to_one_pixel(int width, int height, string sizes)
    {
        int levels = MipChain.LevelCount(width, height);
        Assert.Equal(sizes, string.Join(" ", Enumerable.Range(0, levels).Select(i => MipChain.LevelSize(width, height, i)).Select(s => $"{s.Width}x{s.Height}")));
        // Counting starts at level 1. For 5x3 that is 2 + 1 = 3 pixels; for 1x1 the range is empty
        // and the sum is 0.
        int below = Enumerable.Range(1, levels - 1).Sum(i => MipChain.LevelSize(width, height, i).Width * MipChain.LevelSize(width, height, i).Height);
        Assert.Equal(below, MipChain.PixelsBelowTop(width, height));
        Assert.Equal(below, MipChain.Below(new Texture(width, height)).Length);
    }

    [Fact]
    public void Each_pixel_is_the_rounded_mean_of_the_four_above_it()
    {
        var t = new Texture(2, 2);
        // The values tell rounding from truncation: cutting off the fraction would give 1 in red
        // and 127 in blue and alpha.
        t.Pixels[0] = new Color32(0, 10, 255, 255);
        t.Pixels[1] = new Color32(1, 20, 255, 255);
        t.Pixels[2] = new Color32(2, 30, 0, 0);
        t.Pixels[3] = new Color32(4, 41, 1, 0);
        // 7/4 = 1.75, 101/4 = 25.25, 511/4 = 127.75, 510/4 = 127.5
        Assert.Equal([new Color32(2, 25, 128, 128)], MipChain.Below(t));
    }

    [Fact]
    public void Each_level_is_made_from_its_own_block_of_the_level_above()
    {
        // 4x2: the left 2x2 block is all 100, the right all 20, so level 1 is 100 | 20 and level 2 their mean
        var t = new Texture(4, 2);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
                t.SetPixel(x, y, x < 2 ? new Color32(100, 100, 100, 100) : new Color32(20, 20, 20, 20));
        // Level 1 is only one pixel high, so the last level averages just two different pixels:
        // (100 + 20) / 2 = 60.
        Assert.Equal([new Color32(100, 100, 100, 100), new Color32(20, 20, 20, 20), new Color32(60, 60, 60, 60)], MipChain.Below(t));
    }

    [Fact]
    public void A_texture_makes_its_levels_again_after_its_pixels_change()
    {
        var t = new Texture(2, 2);
        Assert.False(t.HasMipPixels);
        Assert.Equal(new Color32(0, 0, 0, 0), t.MipPixels()[0]);
        Assert.True(t.HasMipPixels);

        Array.Fill(t.Pixels, new Color32(8, 8, 8, 8));
        // Apply discards the kept levels, so the next MipPixels call averages the new pixels.
        t.Apply();
        Assert.False(t.HasMipPixels);
        Assert.Equal(new Color32(8, 8, 8, 8), t.MipPixels()[0]);

        // A 2x2 texture has exactly one pixel below the top, so an array of two is refused.
        Assert.Throws<ArgumentException>(() => t.KeepMipPixels(new Color32[2]));
    }

    [Fact]
    public void Levels_written_into_memory_of_the_callers_match_the_levels_made_and_leave_the_rest_alone()
    {
        var t = new Texture(8, 4);
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32((byte)(i * 7), (byte)(i * 3), (byte)(255 - i), (byte)(i * 11));
        // 4x2 + 2x1 + 1x1 makes 11 pixels. The array gets two more, filled with a marker to show
        // writes past the end, while one pixel too few must throw.
        int below = MipChain.PixelsBelowTop(8, 4);
        var into = new Color32[below + 2];
        into[^1] = into[^2] = new Color32(1, 2, 3, 4);
        MipChain.WriteBelow(t, into);
        Assert.Equal(MipChain.Below(t), into[..below]);
        Assert.Equal(new Color32(1, 2, 3, 4), into[^1]);
        Assert.Throws<ArgumentException>(() => MipChain.WriteBelow(t, new Color32[below - 1]));
    }
}
