using System.Numerics;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Interface;

/// <summary>Something drawn on a canvas inside its object's <see cref="RectLayout"/>.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Takes pointer hits (and so blocks what is behind it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The layout of this element (added when missing).</summary>
    public RectLayout Layout => Object.GetComponent<RectLayout>() ?? Object.AddComponent<RectLayout>();

    /// <summary>Colour multiplied in by a selectable on this object (hover, press, disabled).</summary>
    public Color Tint { get; internal set; } = Color.White;
}

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A drop shadow drawn behind an image: offset in canvas units (y down), blur spread and colour.</summary>
public readonly record struct UiShadow(Vector2 Offset, float Spread, Color Color)
{
    public static UiShadow Soft => new(new Vector2(0, 8), 18, new Color(0, 0, 0, 0.35f));
}

/// <summary>
/// A sprite (or a flat colour without one) tinted by <see cref="Graphic.Color"/>. Sliced images keep the
/// sprite's border unstretched (rounded corners); filled images draw only <see cref="FillAmount"/> of the
/// rectangle, from the left, from the bottom, or clockwise from the top.
/// </summary>
public class UiImage : Graphic
{
    float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal: fills from the right instead of the left; vertical: from the top instead of the bottom.</summary>
    public bool FillReversed { get; set; }

    /// <summary>Radial fills run clockwise from the top (false: anticlockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's shape, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>A colour at the bottom edge blended toward from <see cref="Graphic.Color"/> at the top.</summary>
    public Color? GradientBottom { get; set; }

    public UiShadow? Shadow { get; set; }

    /// <summary>Sizes the element to the sprite's pixel size (one pixel per canvas unit) and stops stretching.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var l = Layout;
        l.AnchorMax = l.AnchorMin;
        l.SizeDelta = new Vector2(Sprite.Width, Sprite.Height);
    }
}

/// <summary>A plain panel: an image that defaults to the theme's rounded, shadowed look.</summary>
public sealed class Panel : UiImage
{
    public Panel()
    {
        Sprite = UiTheme.Default.RoundedLarge;
        Type = ImageType.Sliced;
        Color = UiTheme.Default.PanelColor;
        var c = UiTheme.Default.PanelColor;
        GradientBottom = Color.Lerp(c, Color.Black, 0.25f).WithAlpha(c.A);
        Shadow = UiShadow.Soft;
    }
}

/// <summary>A whole texture (a downloaded picture) drawn with a chosen part of it.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 from the top left.</summary>
    public UiRect UvRect { get; set; } = new(0, 0, 1, 1);

    public void SetNativeSize()
    {
        if (Texture == null) return;
        var l = Layout;
        l.AnchorMax = l.AnchorMin;
        l.SizeDelta = new Vector2(Texture.Width * UvRect.Width, Texture.Height * UvRect.Height);
    }
}
