using System.Numerics;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Interface;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> shown by a fill (its anchors follow the value) and an
/// optional handle; dragging sets it when interactable. Health and loading bars are sliders.
/// </summary>
public sealed class Slider : Selectable
{
    float min, max = 1, value;

    public float Min
    {
        get => min;
        set { min = value; Value = this.value; }
    }

    public float Max
    {
        get => max;
        set { max = value; Value = this.value; }
    }

    public bool WholeNumbers { get; set; }

    public SlideDirection Direction { get; set; } = SlideDirection.LeftToRight;

    /// <summary>Stretched from the start to the value.</summary>
    public RectLayout? Fill { get; set; }

    /// <summary>Placed at the value.</summary>
    public RectLayout? Handle { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => max == min ? 0 : (value - min) / (max - min);
        set => Value = min + (max - min) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = min;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    internal void UpdateVisuals()
    {
        float t = Math.Clamp(NormalizedValue, 0, 1);
        if (Fill != null) PlaceAlong(Fill, Direction, 0, t);
        if (Handle != null)
        {
            var at = Direction switch
            {
                SlideDirection.LeftToRight => new Vector2(t, 0.5f),
                SlideDirection.RightToLeft => new Vector2(1 - t, 0.5f),
                SlideDirection.BottomToTop => new Vector2(0.5f, 1 - t),
                _ => new Vector2(0.5f, t),
            };
            Handle.AnchorMin = Handle.AnchorMax = at;
            Handle.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>Stretches <paramref name="r"/> over the part <paramref name="from"/>..<paramref name="to"/> of its parent along <paramref name="direction"/>.</summary>
    internal static void PlaceAlong(RectLayout r, SlideDirection direction, float from, float to)
    {
        (Vector2 a, Vector2 b) = direction switch
        {
            SlideDirection.LeftToRight => (new Vector2(from, 0), new Vector2(to, 1)),
            SlideDirection.RightToLeft => (new Vector2(1 - to, 0), new Vector2(1 - from, 1)),
            SlideDirection.BottomToTop => (new Vector2(0, 1 - to), new Vector2(1, 1 - from)),
            _ => (new Vector2(0, from), new Vector2(1, to)),
        };
        r.AnchorMin = a;
        r.AnchorMax = b;
        r.SizeDelta = Vector2.Zero;
        r.AnchoredPosition = Vector2.Zero;
    }

    protected override void Pressed(PointerEvent e) => Dragged(e);

    protected override void Dragged(PointerEvent e)
    {
        var l = Object.GetComponent<RectLayout>();
        if (l != null) NormalizedValue = Math.Clamp(Fraction(e.Position, l.ScreenRect, Direction), 0, 1);
    }
}

/// <summary>A scroll position 0..1 with a handle of <see cref="Size"/> (0..1 of the track); dragging moves it.</summary>
public sealed class Scrollbar : Selectable
{
    float value, size = 0.2f;

    public SlideDirection Direction { get; set; } = SlideDirection.LeftToRight;

    public RectLayout? Handle { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Snaps the value to this many positions (0: continuous).</summary>
    public int NumberOfSteps { get; set; }

    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
            if (NumberOfSteps > 1) v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
            bool changed = v != this.value;
            this.value = v;
            UpdateVisuals();
            if (changed) OnValueChanged.Invoke(v);
        }
    }

    public float Size
    {
        get => size;
        set { size = Math.Clamp(value, 0, 1); UpdateVisuals(); }
    }

    internal void UpdateVisuals()
    {
        if (Handle == null) return;
        float from = value * (1 - size);
        Slider.PlaceAlong(Handle, Direction, from, from + size);
    }

    protected override void Pressed(PointerEvent e) => Dragged(e);

    protected override void Dragged(PointerEvent e)
    {
        var l = Object.GetComponent<RectLayout>();
        if (l == null) return;
        float track = 1 - size;
        float f = Fraction(e.Position, l.ScreenRect, Direction);
        Value = track <= 0 ? 0 : (f - size * 0.5f) / track;
    }
}

/// <summary>
/// A viewport (clipped) over a larger content element. Dragging or the wheel moves the content; the
/// scrollbars follow and drive it.
/// </summary>
public sealed class ScrollView : Component, IPointerTarget, IScrollTarget
{
    Vector2 normalized;

    public RectLayout? Viewport { get; set; }
    public RectLayout? Content { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public Scrollbar? HorizontalScrollbar { get; set; }
    public Scrollbar? VerticalScrollbar { get; set; }
    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 60;

    /// <summary>0..1 in each direction: x 0 = left edge shown, y 0 = top edge shown.</summary>
    public Vector2 NormalizedPosition
    {
        get => normalized;
        set
        {
            normalized = Vector2.Clamp(value, Vector2.Zero, Vector2.One);
            Apply();
        }
    }

    Vector2 Overflow
    {
        get
        {
            if (Viewport == null || Content == null) return Vector2.Zero;
            // The content is a fixed-size box; its size is known before it is laid out.
            var size = Content.AnchorMin == Content.AnchorMax ? Content.SizeDelta : Content.Size;
            return Vector2.Max(Vector2.Zero, size - Viewport.Size);
        }
    }

    /// <summary>Places the content for the viewport's latest size (the layout pass calls this before the children).</summary>
    internal void Refresh() => Apply();

    void Apply()
    {
        if (Content != null)
        {
            var o = Overflow;
            Content.AnchorMin = Content.AnchorMax = Content.Pivot = Vector2.Zero;
            Content.AnchoredPosition = new Vector2(Horizontal ? -o.X * normalized.X : 0, Vertical ? -o.Y * normalized.Y : 0);
        }
        if (HorizontalScrollbar != null && HorizontalScrollbar.Value != normalized.X) HorizontalScrollbar.Value = normalized.X;
        if (VerticalScrollbar != null && VerticalScrollbar.Value != normalized.Y) VerticalScrollbar.Value = normalized.Y;
    }

    protected override void OnCreate()
    {
        HorizontalScrollbar?.OnValueChanged.AddListener(v => NormalizedPosition = new Vector2(v, normalized.Y));
        VerticalScrollbar?.OnValueChanged.AddListener(v => NormalizedPosition = new Vector2(normalized.X, v));
    }

    /// <summary>Moves the content by <paramref name="canvasDelta"/> canvas units (content follows the finger).</summary>
    public void ScrollBy(Vector2 canvasDelta)
    {
        var o = Overflow;
        var n = normalized;
        if (Horizontal && o.X > 0) n.X -= canvasDelta.X / o.X;
        if (Vertical && o.Y > 0) n.Y -= canvasDelta.Y / o.Y;
        NormalizedPosition = n;
    }

    void IPointerTarget.Drag(PointerEvent e)
    {
        float s = Content?.Canvas?.ScaleFactor ?? 1f;
        ScrollBy(e.Delta / s);
    }

    void IScrollTarget.Scroll(float wheel) => ScrollBy(new Vector2(0, wheel * WheelStep));
}
