using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Tigerlands.Engine.Raylib;

/// <summary>
/// Interface fonts: a system TTF found with fontconfig, rasterised at a few sizes (the nearest larger one is
/// drawn scaled down; each size on its first use, so the first frame makes only the sizes it draws), with
/// raylib's built-in font when no file is found. Also measures text with the same
/// glyphs, so layout and drawing agree; until the window exists it measures with the estimate.
/// </summary>
public sealed class RaylibFonts : ITextMeasurer, IDisposable
{
    static readonly int[] Sizes = [20, 32, 48, 72, 112];
    readonly Dictionary<(string Family, bool Bold), FontSizes?> loaded = [];
    readonly Func<string, bool, string?> locate;
    bool warned;

    public RaylibFonts(Func<string, bool, string?>? locate = null) { this.locate = locate ?? FindSystemFont; }

    /// <summary>The file fontconfig picks for a family (null when fontconfig is missing or finds nothing).</summary>
    public static string? FindSystemFont(string family, bool bold)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", family + (bold ? ":bold" : "")])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            return path.Length > 0 && File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? path : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713]);
        return list.ToArray();
    }

    static bool Ready => Raylib_cs.Raylib.IsWindowReady();

    /// <summary>One font file and its sizes, rasterised as they are first asked for.</summary>
    sealed class FontSizes(string path)
    {
        static readonly int[] codepoints = Codepoints();
        public readonly RlFont[] Made = new RlFont[Sizes.Length];

        public RlFont Get(int i)
        {
            if (Made[i].Texture.Id != 0) return Made[i];
            Made[i] = Raylib_cs.Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
            Raylib_cs.Raylib.SetTextureFilter(Made[i].Texture, Raylib_cs.TextureFilter.Bilinear);
            return Made[i];
        }
    }

    FontSizes? Set(FontFace? face, bool bold)
    {
        var key = (face?.Family ?? "sans", bold);
        if (loaded.TryGetValue(key, out var set)) return set;
        var path = locate(key.Item1, bold);
        if (path == null)
        {
            if (!warned) Log.Warning($"Interface: no system font for \"{key.Item1}\"; using the built-in font");
            warned = true;
            loaded[key] = null;
            return null;
        }
        set = new FontSizes(path);
        loaded[key] = set;
        return set;
    }

    /// <summary>The font to draw <paramref name="pixels"/>-high text with.</summary>
    public RlFont Pick(FontFace? face, bool bold, float pixels)
    {
        var set = Ready ? Set(face, bold) : null;
        if (set == null) return Raylib_cs.Raylib.GetFontDefault();
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixels) return set.Get(i);
        return set.Get(Sizes.Length - 1);
    }

    static float Spacing(RlFont f, float pixels) => f.GlyphCount <= 95 && f.BaseSize <= 10 ? pixels / 10f : 0f;

    public void Draw(string text, Vector2 position, float pixels, bool bold, FontFace? face, Raylib_cs.Color color)
    {
        var f = Pick(face, bold, pixels);
        Raylib_cs.Raylib.DrawTextEx(f, text, position, pixels, Spacing(f, pixels), color);
    }

    public float Width(string text, float size, bool bold, FontFace? font = null)
    {
        if (!Ready) return ApproximateTextMeasurer.Instance.Width(text, size, bold, font);
        var f = Pick(font, bold, size);
        return Raylib_cs.Raylib.MeasureTextEx(f, text, size, Spacing(f, size)).X;
    }

    public float LineHeight(float size, FontFace? font = null) => size * 1.15f;

    public void Dispose()
    {
        if (Ready)
            foreach (var set in loaded.Values)
                if (set != null)
                    foreach (var f in set.Made)
                        if (f.Texture.Id != 0) Raylib_cs.Raylib.UnloadFont(f);
        loaded.Clear();
    }
}
