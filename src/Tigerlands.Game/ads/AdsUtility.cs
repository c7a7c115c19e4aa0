using Tigerlands.Engine;
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game;

/// <summary>
/// The one place through which game code shows and hides network ads. It keeps nothing: every call reads
/// the remote switches and goes to the first or the second network's manager. "is_Show_ADS" stops banners,
/// big banners and interstitials (not rewarded ads, which the player asks for); a missing manager or a
/// missing remote configuration makes a call do nothing.
/// </summary>
public static class AdsUtility
{
    static RemoteValues? Remote => RemoteValues.Instance;
    static AdmobMediationManager? First => AdmobMediationManager.Instance;
    static MaxMediationManager? Second => MaxMediationManager.Instance;

    /// <summary>The ads-on gate: closed only when the remote configuration exists and says no ads.</summary>
    static bool AdsOff => Remote is { } r && !r.GetRemoteValueAsBool(RemortConfigConstants.isAdsShow);

    static bool FirstNetwork(RemoteValues r) => r.GetRemoteValueAsBool(RemortConfigConstants.isAdmobMediationUse);

    /// <summary>The ordinary banner; it goes where its network puts it, whatever <paramref name="pos"/> says.</summary>
    public static void showBanner(BannerAnchor pos = BannerAnchor.TopLeft)
    {
        if (AdsOff) return;
        Log.Info("Show_Banner ");
        var r = Remote;
        if (r == null) return;
        if (FirstNetwork(r))
        {
            if (r.GetRemoteValueAsBool(RemortConfigConstants.isAdaptiveBannerOn)) First?.ShowAdaptiveBanner(0);
            else First?.ShowBanner(0);
        }
        else Second?.ShowBanner();
    }

    public static void hideBanner()
    {
        Log.Info("Hiding Banner in Utils.");
        var first = First;
        first?.HideBanner();
        first?.HideAdaptiveBanner();
        Second?.HideBanner();
    }

    /// <summary>An interstitial; the argument changes nothing.</summary>
    public static void showAd(bool isCp)
    {
        if (AdsOff) return;
        Log.Info("InterStaial Ad call");
        var r = Remote;
        if (r == null) return;
        if (FirstNetwork(r)) First?.ShowInterstitialAd();
        else Second?.ShowInterstitialAd();
    }

    /// <summary>The big banner beside the menus (<paramref name="isGamePlay"/> false) or in a bottom corner in play.</summary>
    public static void showBigBanner(BigBannerPosition bigBannerPosition, bool isGamePlay)
    {
        var r = Remote;
        if (r != null)
        {
            if (!r.GetRemoteValueAsBool(RemortConfigConstants.isAdsShow)) return;
            if (r.GetRemoteValueAsBool(RemortConfigConstants.isBigBannerOff)) return;
            if (r.GetRemoteValueAsBool(RemortConfigConstants.BothBannerOFF)) hideBanner();
        }
        Log.Info("Show_BigBanner ");
        var host = GameHost.Current;
        if (host == null || r == null) return;
        var screen = ScreenInfo.Of(host);
        var place = BigBannerPlacement.For(bigBannerPosition, isGamePlay, screen.Width, screen.Height, screen.Dpi);
        if (place is not { } p) return;
        if (FirstNetwork(r))
        {
            var first = First;
            if (first == null) return;
            first.isBigBannerShow = true;
            first.ShowLargeBanner1(p.Width, p.Height, p.PosX, p.PosY, 0, p.Mode);
        }
        else Second?.ShowMRECBanner(p.SecondNetworkPosition);
    }

    public static void hideBigBanner()
    {
        var r = Remote;
        // With big banners off the ordinary banner takes the big banner's place.
        if (r != null && r.GetRemoteValueAsBool(RemortConfigConstants.isBigBannerOff)) showBanner();
        Log.Info("Hiding Banner in Utils.");
        First?.HideBigBanner();
        Second?.HideMRECBanner();
    }

    /// <summary>
    /// A rewarded ad for <paramref name="callback"/> (the asking screen): on the first network the rewarded
    /// interstitial stands in when no rewarded ad is loaded. True only means an ad is being shown.
    /// </summary>
    public static bool showRewardedVideo(object? callback)
    {
        Log.Info("Rewarded Button Clicked... showRewardedVideo");
        var r = Remote;
        if (r == null) return false;
        if (!FirstNetwork(r)) return Second?.ShowRewardedAd(callback) ?? false;
        var first = First;
        if (first == null) return false;
        if (first.ShowRewardedAd(callback) || first.ShowRewardedInterstitialAd(callback))
        {
            Log.Info("Rewarded Button Clicked... IsRewardedVideoAvailable 4");
            return true;
        }
        return false;
    }

    /// <summary>A rewarded interstitial of the first network, whichever network the switches choose.</summary>
    public static bool showRewardedInterstatial(object? callback)
    {
        Log.Info("Rewarded Button Clicked... showRewardedVideo");
        if (First?.ShowRewardedInterstitialAd(callback) == true)
        {
            Log.Info("Rewarded Button Clicked... IsRewardedVideoAvailable 4");
            return true;
        }
        return false;
    }

    public static bool IsRewardedAvalable()
    {
        var r = Remote;
        if (r == null) return false;
        if (!FirstNetwork(r)) return Second?.IsRewardedVideoAvailable() ?? false;
        return First is { } f && f.IsRewardedVideoAvailable();
    }

    public static bool isRewardedInterstaialAvailable() => First is { } f && f.IsRewardedIntersitialAvailable();
}
