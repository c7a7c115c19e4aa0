using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game;

// The ordinary (smart) banner, the adaptive banner and the big banner.
public partial class AdmobMediationManager
{
    public void ShowBanner(int id)
    {
        id = ChooseUnit(BannerID, id);
        if (id < 0) return;
        lastBannerIndex = id;
        RemoveBanner(ref bannerView);
        bannerView = new BannerAd(Sdk, BannerID[id], BannerSize.Smart, BannerAnchor.Top);
        bannerView.Loaded += HandleBannerLoaded;
        bannerView.LoadFailed += HandleBannerFailed;
        bannerView.Paid += HandleBannerPaid;
        bannerView.Load(CreateAdRequest());
    }

    public void HideBanner() => RemoveBanner(ref bannerView);

    void HandleBannerLoaded()
    {
        if (isAppOpenShowingAd) HideBanner();
        Log("Banner loaded.");
    }

    void HandleBannerFailed(AdFailure error)
    {
        Log("Banner failed to load: " + error.Message);
        int next = Next(BannerID, lastBannerIndex);
        if (next >= 0) ShowBanner(next);
    }

    void HandleBannerPaid(AdRevenue value) => Revenue("BannerAd_value_", value);

    public void ShowAdaptiveBanner(int id)
    {
        id = ChooseUnit(AdaptiveBannerIds, id);
        if (id < 0) return;
        lastAdaptiveBannerIndex = id;
        RemoveBanner(ref adaptiveBannerView);
        // Full screen width in the network's units; a screen without a density gets the network's own full width.
        var screen = ScreenInfo.Of(Host);
        float density = screen.Dpi / 160f;
        int width = density > 0 ? (int)(screen.Width / density) : 0;
        adaptiveBannerView = new BannerAd(Sdk, AdaptiveBannerIds[id], BannerSize.AnchoredAdaptive(width), BannerAnchor.Top);
        adaptiveBannerView.Loaded += HandleAdaptiveBannerLoaded;
        adaptiveBannerView.LoadFailed += HandleAdaptiveBannerFailed;
        adaptiveBannerView.Paid += HandleAdaptiveBannerPaid;
        adaptiveBannerView.Load(CreateAdRequest());
    }

    public void HideAdaptiveBanner() => RemoveBanner(ref adaptiveBannerView);

    void HandleAdaptiveBannerLoaded() => Log("Adaptive banner loaded.");

    void HandleAdaptiveBannerFailed(AdFailure error)
    {
        Log("Adaptive banner failed to load: " + error.Message);
        int next = Next(AdaptiveBannerIds, lastAdaptiveBannerIndex);
        if (next >= 0) ShowAdaptiveBanner(next);
    }

    void HandleAdaptiveBannerPaid(AdRevenue value) => Revenue("AdaptiveBannerAd_value_", value);

    /// <summary>Asks for a big banner and marks it wanted. Nothing in the game calls it: the facade sets the mark itself.</summary>
    public void ShowLargeBanner(int width, int height, int posX, int posY, BigBannerPosition pos)
    {
        isBigBannerShow = true;
        ShowLargeBanner1(width, height, posX, posY, 0, pos);
    }

    /// <summary>
    /// The big banner: a medium rectangle in the bottom-left or bottom-right corner, or for <see cref="BigBannerPosition.Left"/>
    /// and <see cref="BigBannerPosition.Right"/> a banner of width x height at (posX, posY), in the network's units from the top left.
    /// </summary>
    public void ShowLargeBanner1(int width, int height, int posX, int posY, int id, BigBannerPosition pos)
    {
        dimension = new Vector2(width, height);
        position = new Vector2(posX, posY);
        id = ChooseUnit(BigBannerID, id);
        if (id < 0) return;
        lastpos = pos;
        lastBigBannerIndex = id;
        RemoveBigBanner();
        var unit = BigBannerID[id];
        bigBannerView = pos switch
        {
            BigBannerPosition.bottomLeft => new BannerAd(Sdk, unit, BannerSize.MediumRectangle, BannerAnchor.BottomLeft),
            BigBannerPosition.bottomRight => new BannerAd(Sdk, unit, BannerSize.MediumRectangle, BannerAnchor.BottomRight),
            _ => new BannerAd(Sdk, unit, BannerSize.Custom(width, height), posX, posY),
        };
        bigBannerView.Loaded += HandleBigBannerLoaded;
        bigBannerView.LoadFailed += HandleBigBannerFailed;
        bigBannerView.Paid += HandleBigBannerPaid;
        bigBannerView.Load(CreateAdRequest());
    }

    public void HideBigBanner()
    {
        isBigBannerShow = false;
        RemoveBigBanner();
    }

    void HandleBigBannerLoaded()
    {
        // Hidden while it loaded: it goes as soon as it is there.
        if (!isBigBannerShow) HideBigBanner();
        Log("Big banner loaded.");
    }

    void HandleBigBannerFailed(AdFailure error)
    {
        Log("Big banner failed to load: " + error.Message);
        int next = Next(BigBannerID, lastBigBannerIndex);
        if (next >= 0) ShowLargeBanner1((int)dimension.X, (int)dimension.Y, (int)position.X, (int)position.Y, next, lastpos);
    }

    void HandleBigBannerPaid(AdRevenue value) => Revenue("BigBannerAd_value_", value);

    void RemoveBigBanner()
    {
        if (bigBannerView == null) return;
        bigBannerView.Loaded -= HandleBigBannerLoaded;
        bigBannerView.LoadFailed -= HandleBigBannerFailed;
        bigBannerView.Paid -= HandleBigBannerPaid;
        bigBannerView.Hide();
        bigBannerView.Destroy();
        bigBannerView = null;
    }

    void RemoveBanner(ref BannerAd? view)
    {
        if (view == null) return;
        view.Loaded -= HandleBannerLoaded;
        view.LoadFailed -= HandleBannerFailed;
        view.Paid -= HandleBannerPaid;
        view.Loaded -= HandleAdaptiveBannerLoaded;
        view.LoadFailed -= HandleAdaptiveBannerFailed;
        view.Paid -= HandleAdaptiveBannerPaid;
        view.Hide();
        view.Destroy();
        view = null;
    }

    /// <summary>The banners as they stand (for the test screen and tests).</summary>
    internal BannerAd? Banner => bannerView;
    internal BannerAd? AdaptiveBanner => adaptiveBannerView;
    internal BannerAd? BigBanner => bigBannerView;
}
