using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The one place through which game code shows and hides network ads. Until an ad network manager and the
/// remote switches are installed, every request is logged and nothing is shown.
/// </summary>
public static class AdsUtility
{
    public static void showBanner(int pos = 0)
    {
        Log.Info("Show_Banner ");
    }

    public static void hideBanner()
    {
        Log.Info("Hiding Banner in Utils.");
    }

    public static void showAd(bool isCp)
    {
        Log.Info("InterStaial Ad call");
    }

    public static void showBigBanner(BigBannerPosition bigBannerPosition, bool isGamePlay)
    {
        Log.Info("Show_BigBanner ");
    }

    public static void hideBigBanner()
    {
        Log.Info("Hiding Banner in Utils.");
    }

    public static bool showRewardedVideo(object callback)
    {
        Log.Info("Rewarded Button Clicked... showRewardedVideo");
        return false;
    }

    public static bool showRewardedInterstatial(object callback)
    {
        Log.Info("Rewarded Button Clicked... showRewardedVideo");
        return false;
    }

    public static bool IsRewardedAvalable() => false;

    public static bool isRewardedInterstaialAvailable() => false;
}
