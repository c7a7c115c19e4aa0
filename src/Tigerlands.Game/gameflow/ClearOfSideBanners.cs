using System.Numerics;
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game;

/// <summary>
/// Slides a panel sideways, away from a big banner standing beside it, so none of its buttons lie under the ad;
/// it goes back to its place when the banner goes. A panel with no room left beside the banner keeps to the
/// screen's edge.
/// </summary>
public sealed class ClearOfSideBanners : Behaviour
{
    /// <summary>Room kept between the panel and the banner, in canvas units.</summary>
    public float Margin = 24f;

    Vector2 placed;
    bool known;

    /// <summary>How far the panel stands from where it was placed, in canvas units (negative: to the left).</summary>
    public float Shift { get; private set; }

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
        // the panel where it was placed, in screen pixels
        var rect = layout.ScreenRect;
        float left = rect.X - Shift * scale, right = left + rect.Width;
        float shiftPixels = 0f;
        var stage = Host.TryGet<AdStage>();
        if (stage != null)
        {
            float screenWidth = (layout.Canvas?.Size.X ?? 0f) * scale;
            foreach (var banner in stage.Banners)
            {
                if (!banner.Visible) continue;
                var b = banner.Pixels;
                // strips across the screen: moving sideways would not get out from under them
                if (b.Width >= screenWidth * 0.6f) continue;
                bool overlapsRows = b.Y < rect.YMax && b.YMax > rect.Y;
                if (!overlapsRows || b.X >= right || b.XMax <= left) continue;
                float margin = Margin * scale;
                shiftPixels = b.Center.X >= screenWidth * 0.5f
                    ? MathF.Max(b.X - margin - right, margin - left)
                    : MathF.Min(b.XMax + margin - left, screenWidth - margin - right);
                break;
            }
        }
        Shift = shiftPixels / scale;
        layout.AnchoredPosition = placed + new Vector2(Shift, 0);
    }
}
