using System.Numerics;
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game;

/// <summary>
/// Keeps an interface element out from under the ads while they show, and puts it back when they go: down by
/// the height of the strip along the top (a screen's top row), or sideways away from a big banner standing
/// beside it (a panel's card; with no room left it keeps to the screen's edge).
/// </summary>
public sealed class ClearOfAds : Behaviour
{
    public bool BelowTopStrip;
    public bool BesideBigBanners;

    /// <summary>Room kept between a panel and a big banner, in canvas units.</summary>
    public float Margin = 24f;

    Vector2 placed;
    bool known;

    /// <summary>How far the element stands from where it was placed, in canvas units (x negative: left; y positive: down).</summary>
    public Vector2 Shift { get; private set; }

    /// <summary>The element goes down by the top strip's height.</summary>
    public static T BelowTop<T>(T element) where T : Component
    {
        element.Object.AddComponent<ClearOfAds>().BelowTopStrip = true;
        return element;
    }

    /// <summary>The element slides away from a big banner beside it.</summary>
    public static T BesideBig<T>(T element) where T : Component
    {
        element.Object.AddComponent<ClearOfAds>().BesideBigBanners = true;
        return element;
    }

    protected override void OnLateUpdate()
    {
        var layout = GetComponent<RectLayout>();
        if (layout == null) return;
        if (!known)
        {
            placed = layout.AnchoredPosition;
            known = true;
        }
        float scale = layout.Canvas?.ScaleFactor ?? 1f;
        if (scale <= 0) scale = 1f;
        var stage = Host.TryGet<AdStage>();
        float down = BelowTopStrip ? (stage?.TopBannersBottom ?? 0f) / scale : 0f;
        float side = BesideBigBanners && stage != null ? SidePixels(layout, stage, scale) / scale : 0f;
        Shift = new Vector2(side, down);
        layout.AnchoredPosition = placed + Shift;
    }

    float SidePixels(RectLayout layout, AdStage stage, float scale)
    {
        // the element where it was placed, in screen pixels
        var rect = layout.ScreenRect;
        float left = rect.X - Shift.X * scale, right = left + rect.Width;
        float screenWidth = (layout.Canvas?.Size.X ?? 0f) * scale;
        // An index loop: the banners come as an interface, whose enumerator would be made each frame.
        var banners = stage.Banners;
        for (int i = 0; i < banners.Count; i++)
        {
            var banner = banners[i];
            if (!banner.Visible) continue;
            var b = banner.Pixels;
            // strips across the screen: moving sideways would not get out from under them
            if (b.Width >= screenWidth * 0.6f) continue;
            bool overlapsRows = b.Y < rect.YMax && b.YMax > rect.Y;
            if (!overlapsRows || b.X >= right || b.XMax <= left) continue;
            float margin = Margin * scale;
            return b.Center.X >= screenWidth * 0.5f
                ? MathF.Max(b.X - margin - right, margin - left)
                : MathF.Min(b.XMax + margin - left, screenWidth - margin - right);
        }
        return 0f;
    }
}
