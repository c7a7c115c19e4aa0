/*
 * Judges drawn textures by their pixels. Average reduces a tiger skin to a mean colour and a share
 * of dark pixels, and the skin test compares those figures between the four skins. The other tests
 * read single pixels for the white detail patch and count opaque pixels inside each icon's
 * rectangle.
 */
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Tests.Art.Textures;

public class TextureTests
{
    /// <summary>
    /// Shared by the tests in this class, so the art is made once; they only read from it.
    /// </summary>
    static readonly ArtLibrary Art = new();

    /// <summary>
    /// Colour comes back as 0 to 1 for each channel, and dark as the share of sampled pixels that
    /// count as stripes.
    /// </summary>
    static (float r, float g, float b, float dark) Average(Texture t)
    {
        double r = 0, g = 0, b = 0;
        var lum = new List<int>();
        // the coat band only, flank to flank (skip the white detail rows and the belly)
        for (int y = (int)(t.Height * 0.2f); y < t.Height * 0.8f; y++)
            for (int x = 0; x < t.Width; x++)
            {
                // Leaves out the middle of the width and keeps both sides: in a texture 100 pixels
                // wide, x from 31 to 69 is skipped.
                if (x > t.Width * 0.3f && x < t.Width * 0.7f) continue;
                var c = t.GetPixel(x, y);
                r += c.R; g += c.G; b += c.B;
                lum.Add(c.R + c.G + c.B);
            }
        int n = lum.Count;
        // Brightness is the plain sum of the channels, 0 to 765. The stripe limit follows the
        // skin's own mean, so it suits light and dark coats: a mean of 400 counts pixels under
        // 220.
        double mean = lum.Average();
        // stripe pixels: much darker than the coat around them
        float dark = lum.Count(l => l < mean * 0.55) / (float)n;
        return ((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255), dark);
    }

    [Fact]
    public void The_four_skins_are_distinct_textures_in_character_order()
    {
        var skins = Art.TigerSkins;
        Assert.Equal(4, skins.Length);
        Assert.Equal(4, skins.Distinct().Count());
        Assert.Equal(["TigerBengal", "TigerSnow", "TigerShadow", "TigerAmber"], skins.Select(s => s.Name));
        var bengal = Average(skins[0]); var snow = Average(skins[1]); var shadow = Average(skins[2]); var amber = Average(skins[3]);
        Assert.True(bengal.r > bengal.g + 0.15f && bengal.g > bengal.b, "Bengal is orange");
        Assert.InRange(bengal.dark, 0.08f, 0.5f); // black stripes
        Assert.True(snow.r + snow.g + snow.b > 2.0f && MathF.Abs(snow.r - snow.b) < 0.08f, "Snow is white");
        Assert.True(snow.dark > 0.05f, "Snow has grey stripes");
        Assert.True(shadow.r + shadow.g + shadow.b < 0.75f, "Shadow is black");
        // Green is compared as a share of red, so a skin that is merely brighter does not pass as
        // more golden.
        Assert.True(amber.g / amber.r > bengal.g / bengal.r + 0.1f, "Amber is more golden than Bengal");
        Assert.True(amber.dark < bengal.dark, "Amber's stripes are thinner");
    }

    [Fact]
    public void Coats_keep_a_white_patch_for_details()
    {
        foreach (var t in Art.TigerSkins.Append(Art.WolfCoat).Append(Art.HorseCoat))
        {
            var p = t.GetPixel((int)(CoatTextures.DetailUV.X * t.Width), (int)(CoatTextures.DetailUV.Y * t.Height));
            Assert.Equal(new Color32(255, 255, 255), p);
        }
    }

    [Fact]
    public void Icon_atlas_has_every_button_minimap_mark_and_portrait_drawn_inside_it()
    {
        var atlas = Art.Icons;
        foreach (var name in Icons.Buttons.Concat(Icons.Minimap).Concat(Icons.Portraits).Append(Icons.Coin))
        {
            var s = atlas[name];
            Assert.Same(atlas.Texture, s.Texture);
            // The right and bottom edges are exclusive, so a sum equal to the texture's size still
            // fits.
            Assert.InRange(s.Rect.X + s.Rect.Width, 1, atlas.Texture.Width);
            Assert.InRange(s.Rect.Y + s.Rect.Height, 1, atlas.Texture.Height);
            int opaque = 0;
            for (int y = s.Rect.Y; y < s.Rect.Y + s.Rect.Height; y++)
                for (int x = s.Rect.X; x < s.Rect.X + s.Rect.Width; x++)
                    if (atlas.Texture.GetPixel(x, y).A > 128) opaque++;
            // More than a twentieth of the rectangle must be opaque. The division is in whole
            // numbers: a 64 by 64 icon gives 4096 / 20 = 204 and needs at least 205 pixels.
            Assert.True(opaque > s.Rect.Width * s.Rect.Height / 20, $"icon {name} is nearly empty ({opaque} px)");
        }
        var ex = Assert.Throws<KeyNotFoundException>(() => atlas["nope"]);
        Assert.Contains("bite", ex.Message);
    }
}
