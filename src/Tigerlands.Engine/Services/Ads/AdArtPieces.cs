using System.Numerics;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;
using Tigerlands.Engine.Interface;

namespace Tigerlands.Engine.Services.Ads;

/// <summary>The parts every ad view is made of: its backdrop, pictures cropped to fill, the "Ad" badge, stars.</summary>
internal static class AdArtPieces
{
    static UiTheme Theme => UiTheme.Default;

    public static readonly Color BadgeColor = Color.FromHex(0xFFC83D);
    public static readonly Color BadgeInk = Color.FromHex(0x2A2320);

    /// <summary>An element stretched between two fractions of its parent (x0, y0 to x1, y1, from the top left).</summary>
    public static RectLayout Area(Transform parent, string name, float x0, float y0, float x1, float y1)
    {
        var l = parent.Object.Scene.CreateObject(name, parent).AddComponent<RectLayout>();
        l.AnchorMin = new Vector2(x0, y0);
        l.AnchorMax = new Vector2(x1, y1);
        l.Pivot = new Vector2(0.5f, 0.5f);
        l.SizeDelta = Vector2.Zero;
        l.AnchoredPosition = Vector2.Zero;
        return l;
    }

    /// <summary>A rounded gradient backdrop that takes the pointer (taps on an ad land on the ad).</summary>
    public static UiImage Backdrop(Transform parent, AdCreative c, Sprite? shape = null)
    {
        var img = parent.Object.AddComponent<UiImage>();
        img.Sprite = shape ?? Theme.RoundedSmall;
        img.Type = ImageType.Sliced;
        img.Color = c.Background;
        img.GradientBottom = c.BackgroundBottom;
        return img;
    }

    /// <summary>
    /// A picture filling its area without stretching: the part of the sprite that has the area's shape
    /// (<paramref name="aspect"/>, width over height) is shown, centred.
    /// </summary>
    public static RawImage Cover(Transform parent, string name, Sprite picture, float aspect, float x0, float y0, float x1, float y1)
    {
        var l = Area(parent, name, x0, y0, x1, y1);
        var img = l.Object.AddComponent<RawImage>();
        img.RaycastTarget = false;
        CoverWith(img, picture, aspect);
        return img;
    }

    /// <summary>Shows the part of <paramref name="picture"/> that has the shape <paramref name="aspect"/> in <paramref name="img"/>.</summary>
    public static void CoverWith(RawImage img, Sprite picture, float aspect)
    {
        img.Texture = picture.Texture;
        float tw = picture.Texture.Width, th = picture.Texture.Height;
        float u0 = picture.Rect.X / tw, v0 = picture.Rect.Y / th, uw = picture.Rect.Width / tw, vh = picture.Rect.Height / th;
        float spriteAspect = picture.Rect.Width / (float)Math.Max(1, picture.Rect.Height);
        if (aspect > 0 && spriteAspect > aspect)
        {
            float keep = aspect / spriteAspect;
            u0 += uw * (1 - keep) * 0.5f;
            uw *= keep;
        }
        else if (aspect > 0 && spriteAspect < aspect)
        {
            float keep = spriteAspect / aspect;
            v0 += vh * (1 - keep) * 0.5f;
            vh *= keep;
        }
        img.UvRect = new UiRect(u0, v0, uw, vh);
    }

    /// <summary>Stretches <paramref name="l"/> between two fractions of its parent, as <see cref="Area"/> places it.</summary>
    public static void Stretch(RectLayout l, float x0, float y0, float x1, float y1)
    {
        l.AnchorMin = new Vector2(x0, y0);
        l.AnchorMax = new Vector2(x1, y1);
    }

    /// <summary>A square picture kept square inside its area.</summary>
    public static UiImage Icon(Transform parent, string name, Sprite? icon, float x0, float y0, float x1, float y1)
    {
        var img = Area(parent, name, x0, y0, x1, y1).Object.AddComponent<UiImage>();
        img.Sprite = icon;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>The gold "Ad" (or "Test Ad") badge, <paramref name="height"/> canvas units tall, at the top left of its parent.</summary>
    public static RectLayout Badge(Transform parent, bool test, float height, Vector2 offset)
    {
        string label = test ? "Test Ad" : "Ad";
        var l = Ui.Element(parent, "Ad Badge", Ui.TopLeft, offset, new Vector2(height * (test ? 3.1f : 1.5f), height));
        var img = l.Object.AddComponent<UiImage>();
        img.Sprite = Theme.RoundedSmall;
        img.Type = ImageType.Sliced;
        img.Color = BadgeColor;
        img.RaycastTarget = false;
        var t = Ui.Label(l.Transform, "Text", label, height * 0.62f, bold: true);
        t.Color = BadgeInk;
        t.ShadowColor = null;
        return l;
    }

    /// <summary>A text in the ad's ink, shrinking to fit its area.</summary>
    public static Text Line(Transform parent, string name, string value, Color ink, float size, bool bold, TextAlignment align,
        float x0, float y0, float x1, float y1, float minSize = 10)
    {
        var t = Area(parent, name, x0, y0, x1, y1).Object.AddComponent<Text>();
        t.Value = value;
        t.Color = ink;
        t.FontSize = size;
        t.Bold = bold;
        t.Alignment = align;
        t.ShrinkToFit = true;
        t.MinFontSize = minSize;
        return t;
    }

    /// <summary>Stars for a rating out of five, as text: full stars gold, the rest faint.</summary>
    public static void Stars(Transform parent, float rating, float size, float x0, float y0, float x1, float y1)
    {
        int full = Math.Clamp((int)MathF.Round(rating), 0, 5);
        var gold = Line(parent, "Stars", new string('\u2605', full) + "  " + rating.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture),
            Color.FromHex(0xFFC83D), size, true, TextAlignment.MiddleLeft, x0, y0, x1, y1);
        gold.ShadowColor = new Color(0, 0, 0, 0.35f);
    }

    /// <summary>The call-to-action button in the ad's accent colour, filling its area.</summary>
    public static Button CallToAction(Transform parent, AdCreative c, float size, float x0, float y0, float x1, float y1, Action onClick)
    {
        var area = Area(parent, "Call To Action", x0, y0, x1, y1);
        var img = area.Object.AddComponent<UiImage>();
        img.Sprite = Theme.RoundedLarge;
        img.Type = ImageType.Sliced;
        img.Shadow = new UiShadow(new Vector2(0, 4), 8, new Color(0, 0, 0, 0.3f));
        var b = area.Object.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        var label = Ui.Label(area.Transform, "Text", c.CallToAction, size, bold: true);
        label.Layout.Stretch(10, 4, 10, 4);
        label.MinFontSize = 8;
        FillCallToAction(img, label, c);
        return b;
    }

    /// <summary>The button's accent colour and words from <paramref name="c"/>.</summary>
    public static void FillCallToAction(UiImage img, Text label, AdCreative c)
    {
        img.Color = Color.Lerp(c.Accent, Color.White, 0.15f);
        img.GradientBottom = Color.Lerp(c.Accent, Color.Black, 0.2f);
        label.Value = c.CallToAction;
    }
}
