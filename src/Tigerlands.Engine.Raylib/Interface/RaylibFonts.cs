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
    readonly Func<string, bool, string?> locate;
    int warned;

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

    /// <summary>One font file and its sizes, rasterised as they are first asked for or ahead on workers.</summary>
    sealed class FontSizes(string path)
    {
        static readonly int[] codepoints = Codepoints();
        public readonly RlFont[] Made = new RlFont[Sizes.Length];
        readonly Task<FontRaster?>?[] ahead = new Task<FontRaster?>?[Sizes.Length];

        /// <summary>Starts rasterising size <paramref name="i"/> on a worker; before this set is handed to the main thread only.</summary>
        public void Ahead(int i) => ahead[i] ??= Task.Run(() => FontRaster.Make(path, Sizes[i], codepoints));

        /// <summary>Frees the sizes rasterised ahead and never drawn.</summary>
        public void DropAhead()
        {
            for (int i = 0; i < ahead.Length; i++)
            {
                if (ahead[i] is { } task && Finished(task)) task.Result?.Discard();
                ahead[i] = null;
            }
        }

        public RlFont Get(int i)
        {
            if (Made[i].Texture.Id != 0) return Made[i];
            var raster = ahead[i] != null ? ahead[i]!.Result : FontRaster.Make(path, Sizes[i], codepoints);
            ahead[i] = null;
            Made[i] = raster?.Upload() ?? Raylib_cs.Raylib.GetFontDefault();
            Raylib_cs.Raylib.SetTextureFilter(Made[i].Texture, Raylib_cs.TextureFilter.Bilinear);
            return Made[i];
        }
    }

    // Each face's file is looked for once; a face prepared ahead is looked for (and its sizes rasterised) on a worker.
    readonly Dictionary<(string Family, bool Bold), Task<FontSizes?>> sets = [];

    FontSizes? Locate((string Family, bool Bold) key, ReadOnlySpan<int> ahead)
    {
        var path = locate(key.Family, key.Bold);
        if (path == null)
        {
            if (Interlocked.Exchange(ref warned, 1) == 0) Log.Warning($"Interface: no system font for \"{key.Family}\"; using the built-in font");
            return null;
        }
        var set = new FontSizes(path);
        foreach (int i in ahead) set.Ahead(i);
        return set;
    }

    static (string, bool) KeyOf(FontFace? face, bool bold) => (face?.Family ?? "sans", bold);

    static int SizeFor(float pixels)
    {
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixels) return i;
        return Sizes.Length - 1;
    }

    FontSizes? Set(FontFace? face, bool bold)
    {
        var key = KeyOf(face, bold);
        if (!sets.TryGetValue(key, out var set)) sets[key] = set = Task.FromResult(Locate(key, []));
        return set.Result;
    }

    /// <summary>
    /// Starts finding <paramref name="face"/>'s file and rasterising the sizes that draw <paramref name="pixels"/> on
    /// workers, so that the frame that first draws them only uploads them. A face already in use is left as it is.
    /// </summary>
    public void Prepare(FontFace? face, bool bold, params float[] pixels)
    {
        var key = KeyOf(face, bold);
        if (sets.ContainsKey(key)) return;
        var ahead = pixels.Select(SizeFor).Distinct().ToArray();
        sets[key] = Task.Run(() => Locate(key, ahead));
    }

    /// <summary>The font to draw <paramref name="pixels"/>-high text with.</summary>
    public RlFont Pick(FontFace? face, bool bold, float pixels)
    {
        var set = Ready ? Set(face, bold) : null;
        return set == null ? Raylib_cs.Raylib.GetFontDefault() : set.Get(SizeFor(pixels));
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

    static bool Finished(Task task)
    {
        try
        {
            return task.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        foreach (var set in sets.Values)
        {
            // a face still being found or rasterised is waited for, so that nothing it made is left behind
            if (!Finished(set) || set.Result is not { } sizes) continue;
            sizes.DropAhead();
            if (Ready)
                foreach (var f in sizes.Made)
                    if (f.Texture.Id != 0) Raylib_cs.Raylib.UnloadFont(f);
        }
        sets.Clear();
    }
}
