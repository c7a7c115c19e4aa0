using System.Numerics;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Interface;

/// <summary>A rectangle on the screen, in pixels from the top left.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    public UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public static UiRect FromCorners(Vector2 a, Vector2 b) =>
        new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}

/// <summary>
/// Where an interface element sits inside its parent. Anchors and pivot are fractions of the parent's
/// rectangle from its top left (x right, y down); the anchored position moves the pivot away from the
/// anchor point and the size delta is added to the anchors' span, both in canvas units (the 1920x1080
/// reference). Equal anchors give a fixed-size box; anchors 0 and 1 stretch with the parent.
/// The transform's local scale scales the element and its children about the pivot.
/// </summary>
public sealed class RectLayout : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The rectangle in the parent's canvas units, as of the latest layout pass.</summary>
    public UiRect LocalRect { get; private set; }

    /// <summary>The rectangle in screen pixels, as of the latest layout pass.</summary>
    public UiRect ScreenRect { get; private set; }

    /// <summary>The canvas this element was last laid out in (null when it is not under an active canvas).</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Alpha, interactable and blocking after every canvas group above and on this element.</summary>
    public float EffectiveAlpha { get; internal set; } = 1f;
    public bool EffectiveInteractable { get; internal set; } = true;
    public bool EffectiveBlocksPointer { get; internal set; } = true;

    /// <summary>The clip rectangle of the masks above this element, when there is one.</summary>
    public UiRect? Clip { get; internal set; }

    /// <summary>Canvas units to screen pixels for this element's children.</summary>
    internal Vector2 FrameScale = Vector2.One;
    internal Vector2 FrameOffset;

    /// <summary>Width and height in canvas units from the latest layout pass.</summary>
    public Vector2 Size => LocalRect.Size;

    /// <summary>A fixed-size box: anchors and pivot at <paramref name="anchor"/>, placed at <paramref name="position"/>.</summary>
    public RectLayout Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent, keeping the given margins (canvas units).</summary>
    public RectLayout Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>Sets the width and height where the anchors do not stretch (size delta where they do).</summary>
    public void SetSize(Vector2 size) => SizeDelta = size;

    /// <summary>Lays this element out inside <paramref name="parent"/> (canvas units) seen through the parent's frame.</summary>
    internal void Layout(UiRect parent, Vector2 parentScale, Vector2 parentOffset)
    {
        float ax0 = parent.X + parent.Width * AnchorMin.X, ax1 = parent.X + parent.Width * AnchorMax.X;
        float ay0 = parent.Y + parent.Height * AnchorMin.Y, ay1 = parent.Y + parent.Height * AnchorMax.Y;
        float w = ax1 - ax0 + SizeDelta.X, h = ay1 - ay0 + SizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        SetLocal(new UiRect(px - w * Pivot.X, py - h * Pivot.Y, w, h), parentScale, parentOffset);
    }

    internal void SetLocal(UiRect local, Vector2 parentScale, Vector2 parentOffset)
    {
        LocalRect = local;
        var s = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var pivot = new Vector2(local.X + local.Width * Pivot.X, local.Y + local.Height * Pivot.Y);
        FrameScale = parentScale * s;
        FrameOffset = parentScale * pivot * (Vector2.One - s) + parentOffset;
        ScreenRect = UiRect.FromCorners(local.Min * FrameScale + FrameOffset, local.Max * FrameScale + FrameOffset);
    }

    /// <summary>A screen point in this element's canvas units (the inverse of its frame).</summary>
    public Vector2 ScreenToLocal(Vector2 screen) =>
        new(FrameScale.X == 0 ? 0 : (screen.X - FrameOffset.X) / FrameScale.X,
            FrameScale.Y == 0 ? 0 : (screen.Y - FrameOffset.Y) / FrameScale.Y);
}

/// <summary>Clips the drawing and the pointer hits of this element's children to its rectangle.</summary>
public sealed class RectMask : Component { }
