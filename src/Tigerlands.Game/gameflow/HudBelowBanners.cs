using Tigerlands.Engine;
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game;

/// <summary>Keeps the heads-up display under an ad strip along the top of the screen, so the objective, timer and health stay readable.</summary>
public sealed class HudBelowBanners : Behaviour
{
    protected override void OnLateUpdate()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null) return;
        float pixels = Host.TryGet<AdStage>()?.TopBannersBottom ?? 0f;
        canvas.TopInset = canvas.ScaleFactor > 0 ? pixels / canvas.ScaleFactor : 0f;
    }
}
