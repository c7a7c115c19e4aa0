using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game;

/// <summary>
/// Moves one element of a front-end screen down by the height of the ad strip along the top while it shows,
/// and back when it goes. Only the screen's top row wears it: the rest of the screen is laid out to leave that
/// room, so nothing else moves and the rows below never run into each other.
/// </summary>
public sealed class BelowTopBanners : Behaviour
{
    Vector2 placed;
    bool known;

    /// <summary>How far the element stands below where the screen placed it, in canvas units.</summary>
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
        float pixels = Host.TryGet<AdStage>()?.TopBannersBottom ?? 0f;
        float scale = layout.Canvas?.ScaleFactor ?? 1f;
        Shift = scale > 0 ? pixels / scale : 0f;
        layout.AnchoredPosition = placed + new Vector2(0, Shift);
    }

    public static T On<T>(T element) where T : Component
    {
        element.Object.AddComponent<BelowTopBanners>();
        return element;
    }
}
