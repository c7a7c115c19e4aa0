using System.Numerics;
using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Interface;

/// <summary>One corner of an interface triangle: screen position, texture coordinate (0..1) and colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);

public enum UiDrawKind { Triangles, Text, PushClip, PopClip }

/// <summary>
/// One thing to draw: triangles of one texture (null = plain white), lines of text, or a clip change.
/// Colours already carry tints and canvas-group alpha.
/// </summary>
public sealed class UiDrawItem
{
    public UiDrawKind Kind;
    public Texture? Texture;
    public int VertexStart, VertexCount;
    public List<TextLine>? Lines;
    public float FontPixels;
    public bool Bold;
    public FontFace? Font;
    public Color Color;
    public UiRect Rect;
    public Graphic? Source;
}

/// <summary>Everything the canvases draw this frame, back to front, built without a GPU.</summary>
public sealed class UiDrawList
{
    public readonly List<UiVertex> Vertices = [];
    public readonly List<UiDrawItem> Items = [];
    /// <summary>Screen rectangles the items hide completely (<see cref="UiCover"/>): nothing drawn before them shows there.</summary>
    public readonly List<UiRect> Covered = [];

    readonly List<UiDrawItem> pool = [];
    int pooled;

    public void Clear()
    {
        Vertices.Clear();
        Items.Clear();
        Covered.Clear();
        pooled = 0;
    }

    /// <summary>A blank item reused from earlier frames.</summary>
    public UiDrawItem NewItem(UiDrawKind kind)
    {
        if (pooled == pool.Count) pool.Add(new UiDrawItem());
        var item = pool[pooled++];
        item.Kind = kind;
        item.Texture = null;
        item.VertexStart = item.VertexCount = 0;
        item.Lines = null;
        item.FontPixels = 0;
        item.Bold = false;
        item.Font = null;
        item.Color = default;
        item.Rect = default;
        item.Source = null;
        return item;
    }

    /// <summary>Adds a text item.</summary>
    public void AddText(List<TextLine> lines, float pixels, bool bold, FontFace? font, Color color, UiRect rect, Graphic? source)
    {
        var item = NewItem(UiDrawKind.Text);
        item.Lines = lines;
        item.FontPixels = pixels;
        item.Bold = bold;
        item.Font = font;
        item.Color = color;
        item.Rect = rect;
        item.Source = source;
        Items.Add(item);
    }

    public void AddClip(UiDrawKind kind, UiRect rect = default)
    {
        var item = NewItem(kind);
        item.Rect = rect;
        Items.Add(item);
    }

    internal void Quad(Texture? tex, UiRect r, UiRect uv, Color top, Color bottom, Graphic? src, UiRect shape)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var item = Begin(tex, src);
        Tri(r.Min, new(r.XMax, r.Y), r.Max, uv, r, top, bottom, shape);
        Tri(r.Min, r.Max, new(r.X, r.YMax), uv, r, top, bottom, shape);
        End(item);
    }

    // Texture coordinates interpolate over r; vertical gradient over the whole shape.
    void Tri(Vector2 a, Vector2 b, Vector2 c, UiRect uv, UiRect r, Color top, Color bottom, UiRect shape)
    {
        Vertices.Add(V(a, uv, r, top, bottom, shape));
        Vertices.Add(V(b, uv, r, top, bottom, shape));
        Vertices.Add(V(c, uv, r, top, bottom, shape));
    }

    static UiVertex V(Vector2 p, UiRect uv, UiRect r, Color top, Color bottom, UiRect shape)
    {
        float u = r.Width == 0 ? 0 : (p.X - r.X) / r.Width, v = r.Height == 0 ? 0 : (p.Y - r.Y) / r.Height;
        float g = shape.Height == 0 ? 0 : Math.Clamp((p.Y - shape.Y) / shape.Height, 0, 1);
        return new UiVertex(p, new Vector2(uv.X + uv.Width * u, uv.Y + uv.Height * v), Color.Lerp(top, bottom, g));
    }

    internal UiDrawItem Begin(Texture? tex, Graphic? src)
    {
        var last = Items.Count > 0 ? Items[^1] : null;
        if (last != null && last.Kind == UiDrawKind.Triangles && last.Texture == tex && last.VertexStart + last.VertexCount == Vertices.Count && last.Source == src)
            return last;
        var item = NewItem(UiDrawKind.Triangles);
        item.Texture = tex;
        item.VertexStart = Vertices.Count;
        item.Source = src;
        Items.Add(item);
        return item;
    }

    internal void End(UiDrawItem item) => item.VertexCount = Vertices.Count - item.VertexStart;

    internal void AddVertex(UiVertex v) => Vertices.Add(v);
}
