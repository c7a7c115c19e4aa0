using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Tigerlands.Engine.Raylib;

/// <summary>
/// One size of a font file rasterised into its atlas image, which needs no GL and so can be made on a worker; only
/// <see cref="Upload"/>, which makes the atlas's texture, belongs on the main thread. The same steps as the
/// library's own font loading, split at the upload.
/// </summary>
sealed unsafe class FontRaster
{
    const int Padding = 4; // the library's own padding around each glyph in the atlas

    GlyphInfo* glyphs;
    Rectangle* recs;
    Image atlas;
    int count, size;

    FontRaster() { }

    /// <summary>The glyphs of <paramref name="codepoints"/> at <paramref name="size"/> pixels, or null when the file holds no font.</summary>
    public static FontRaster? Make(string path, int size, int[] codepoints)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib_cs.Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            return new FontRaster { glyphs = glyphs, recs = recs, atlas = atlas, count = codepoints.Length, size = size };
        }
    }

    /// <summary>The font with its atlas on the GPU (main thread, once); unloaded as any font is.</summary>
    public RlFont Upload()
    {
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas);
        Raylib_cs.Raylib.UnloadImage(atlas);
        atlas = default;
        return new RlFont { BaseSize = size, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    /// <summary>Frees a raster that was never uploaded.</summary>
    public void Discard()
    {
        Raylib_cs.Raylib.UnloadImage(atlas);
        Raylib_cs.Raylib.UnloadFontData(glyphs, count);
        Raylib_cs.Raylib.MemFree(recs);
        atlas = default;
        glyphs = null;
        recs = null;
    }
}
