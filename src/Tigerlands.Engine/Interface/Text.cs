using System.Numerics;
using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Interface;

public enum TextAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A typeface. The backend finds a matching system font by <see cref="Family"/>.</summary>
public sealed class FontFace : Asset
{
    public FontFace(string family = "sans") { Family = family; Name = family; }

    public string Family { get; }

    public static readonly FontFace Default = new("sans");
}

/// <summary>Measures text; the backend supplies one from its loaded font, headless hosts use an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line at <paramref name="size"/> (the same units as the size).</summary>
    float Width(string text, float size, bool bold, FontFace? font = null);

    /// <summary>Distance between baselines at <paramref name="size"/>.</summary>
    float LineHeight(float size, FontFace? font = null);
}

/// <summary>Average glyph widths of a sans face; good enough for layout without a font.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float Width(string text, float size, bool bold, FontFace? font = null)
    {
        float w = 0;
        foreach (char c in text)
            w += c switch
            {
                ' ' => 0.28f,
                'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => 0.28f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                >= 'A' and <= 'Z' => 0.66f,
                >= '0' and <= '9' => 0.56f,
                _ => 0.52f,
            };
        return w * size * (bold ? 1.06f : 1f);
    }

    public float LineHeight(float size, FontFace? font = null) => size * 1.2f;
}

/// <summary>One laid-out line of a text: its string and its top-left corner in screen pixels.</summary>
public readonly record struct TextLine(string Value, Vector2 Position, float Width);

/// <summary>A text label. Sizes are canvas units; wrapping breaks at spaces and at explicit line breaks.</summary>
public sealed class Text : Graphic
{
    string value = "";

    public Text() { RaycastTarget = false; }

    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    public float FontSize { get; set; } = 36;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    public bool Wrap { get; set; } = true;

    public bool Bold { get; set; }

    public FontFace? Font { get; set; }

    public float LineSpacing { get; set; } = 1f;

    /// <summary>Shrinks the size (down to <see cref="MinFontSize"/>) until the text fits its rectangle.</summary>
    public bool ShrinkToFit { get; set; }

    public float MinFontSize { get; set; } = 14;

    /// <summary>A dark copy drawn just below, for legibility over busy backgrounds.</summary>
    public Color? ShadowColor { get; set; }

    /// <summary>The message being typed into this text, if any (see <see cref="TypedText"/>).</summary>
    public TypedText? Typing { get; set; }

    /// <summary>The font size used in the latest layout (after shrinking), in canvas units.</summary>
    public float ResolvedFontSize { get; internal set; }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (no limit when not positive).</summary>
    public static List<string> BreakLines(string text, ITextMeasurer m, float size, bool bold, FontFace? font, float maxWidth, bool wrap)
    {
        var lines = new List<string>();
        BreakLines(lines, text, m, size, bold, font, maxWidth, wrap);
        return lines;
    }

    /// <summary>
    /// <see cref="BreakLines(string, ITextMeasurer, float, bool, FontFace?, float, bool)"/> into a list of the
    /// caller's: a single line that fits (a counter, a label) is the text itself, so relaying it out makes nothing.
    /// </summary>
    static void BreakLines(List<string> lines, string text, ITextMeasurer m, float size, bool bold, FontFace? font, float maxWidth, bool wrap)
    {
        lines.Clear();
        if (!text.Contains('\n') && !text.Contains('\r') && (!wrap || maxWidth <= 0 || m.Width(text, size, bold, font) <= maxWidth))
        {
            lines.Add(text);
            return;
        }
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || m.Width(para, size, bold, font) <= maxWidth)
            {
                lines.Add(para);
                continue;
            }
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var tryLine = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && m.Width(tryLine, size, bold, font) > maxWidth)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = tryLine;
            }
            lines.Add(line);
        }
    }

    /// <summary>Lays the text out in <paramref name="rect"/> (screen pixels) at <paramref name="scale"/> pixels per canvas unit.</summary>
    /// <remarks>
    /// The list is the text's own and is refilled when the layout changes (a counter that ticks relays out
    /// without making anything): use it before the next layout of the same text.
    /// </remarks>
    public List<TextLine> LayoutLines(UiRect rect, float scale, ITextMeasurer m)
    {
        var key = (value, rect, scale, m, FontSize, Alignment, Wrap, Bold, Font, LineSpacing, ShrinkToFit, MinFontSize);
        if (laidOut && key.Equals(cacheKey)) return cachedLines;
        cacheKey = key;
        var typing = Typing;
        if (typing == null || !typing.Full.StartsWith(value, StringComparison.Ordinal) || !typed.Show(this, typing, rect, scale, m, cachedLines))
            Compute(rect, scale, m, cachedLines);
        laidOut = true;
        layoutVersion++;
        return cachedLines;
    }

    readonly TypedLayout typed = new();

    /// <summary>The whole typed message laid out once per size and place, shown cut to the value's length.</summary>
    sealed class TypedLayout
    {
        readonly List<TextLine> full = [];
        readonly List<int> starts = [];
        readonly List<string[]> linePrefixes = [];
        TypedText? of;
        (UiRect, float, ITextMeasurer?, float, TextAlignment, bool, bool, FontFace?, float, bool, float) key;
        float resolvedSize;

        public bool Show(Text text, TypedText typing, UiRect rect, float scale, ITextMeasurer m, List<TextLine> result)
        {
            var k = (rect, scale, (ITextMeasurer?)m, text.FontSize, text.Alignment, text.Wrap, text.Bold, text.Font, text.LineSpacing, text.ShrinkToFit, text.MinFontSize);
            if (!ReferenceEquals(of, typing) || !k.Equals(key))
            {
                of = null;
                var kept = text.value;
                text.value = typing.Full;
                text.Compute(rect, scale, m, full);
                text.value = kept;
                resolvedSize = text.ResolvedFontSize;
                if (!FindStarts(typing)) return false;
                of = typing;
                key = k;
            }
            text.ResolvedFontSize = resolvedSize;
            int shown = text.value.Length, col = (int)text.Alignment % 3;
            float px = resolvedSize * scale;
            result.Clear();
            for (int i = 0; i < full.Count; i++)
            {
                int visible = Math.Min(shown - starts[i], full[i].Value.Length);
                if (visible <= 0) break;
                var line = full[i];
                if (visible < line.Value.Length)
                {
                    var part = linePrefixes[i][visible];
                    float w = m.Width(part, px, text.Bold, text.Font);
                    float x = col switch { 0 => line.Position.X, 1 => rect.X + (rect.Width - w) * 0.5f, _ => rect.XMax - w };
                    line = new TextLine(part, new Vector2(x, line.Position.Y), w);
                }
                result.Add(line);
            }
            return true;
        }

        // Where each laid-out line begins in the message, and every shorter piece of it, made once per layout.
        bool FindStarts(TypedText typing)
        {
            var message = typing.Full;
            starts.Clear();
            linePrefixes.Clear();
            int cursor = 0;
            foreach (var line in full)
            {
                int at = message.IndexOf(line.Value, cursor, StringComparison.Ordinal);
                if (at < 0) return false;
                starts.Add(at);
                var pieces = new string[line.Value.Length];
                for (int j = 1; j < pieces.Length; j++) pieces[j] = at == 0 ? typing.Prefix(j) : line.Value[..j];
                linePrefixes.Add(pieces);
                cursor = at + line.Value.Length;
            }
            return true;
        }
    }

    readonly List<TextLine> cachedLines = [];
    readonly List<string> lineScratch = [];
    List<TextLine>? shadowLines;
    bool laidOut;
    int layoutVersion, shadowVersion = -1;
    Vector2 shadowOffset;

    /// <summary>The lines moved by <paramref name="offset"/>, kept while the layout stays the same.</summary>
    internal List<TextLine> ShadowLines(List<TextLine> lines, Vector2 offset)
    {
        if (shadowLines != null && ReferenceEquals(lines, cachedLines) && shadowVersion == layoutVersion && shadowOffset == offset) return shadowLines;
        shadowVersion = ReferenceEquals(lines, cachedLines) ? layoutVersion : -1;
        shadowOffset = offset;
        shadowLines ??= new List<TextLine>(lines.Count);
        shadowLines.Clear();
        foreach (var l in lines) shadowLines.Add(l with { Position = l.Position + offset });
        return shadowLines;
    }

    (string, UiRect, float, ITextMeasurer, float, TextAlignment, bool, bool, FontFace?, float, bool, float) cacheKey;

    void Compute(UiRect rect, float scale, ITextMeasurer m, List<TextLine> result)
    {
        float size = FontSize;
        var lines = lineScratch;
        while (true)
        {
            BreakLines(lines, value, m, size * scale, Bold, Font, rect.Width, Wrap);
            float hgt = lines.Count * m.LineHeight(size * scale, Font) * LineSpacing;
            bool fits = hgt <= rect.Height + 0.5f;
            if (fits) foreach (var l in lines) fits &= m.Width(l, size * scale, Bold, Font) <= rect.Width + 0.5f;
            if (!ShrinkToFit || fits || size <= MinFontSize) break;
            size = MathF.Max(MinFontSize, size - 2);
        }
        ResolvedFontSize = size;
        float px = size * scale, lh = m.LineHeight(px, Font) * LineSpacing;
        float total = lines.Count * lh;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) * 0.5f, _ => rect.YMax - total };
        result.Clear();
        foreach (var l in lines)
        {
            float w = m.Width(l, px, Bold, Font);
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - w) * 0.5f, _ => rect.XMax - w };
            result.Add(new TextLine(l, new Vector2(x, y), w));
            y += lh;
        }
    }
}
