/*
 * Names the keys under which RemoteValues registers its defaults; GetRemoteValueAsBool passes a
 * key on unchanged, so changing a string here asks the service for a different switch.
 */
namespace Tigerlands.Game;

/// <summary>The names of the remote switches.</summary>
public static class RemortConfigConstants
{
    public static readonly string BothBannerOFF = "is_BothBanner_OFF";
    public static readonly string isAdsShow = "is_Show_ADS";
    public static readonly string ShowTestAds = "is_Show_Test_ADS";
    public static readonly string isBigBannerOff = "isBigBannerOff";
    public static readonly string isAdmobSingleIdAdsUse = "is_AdmobSingleIdAdsUse";
    public static readonly string isAdmobMediationUse = "is_AdmobMediationUse";
    public static readonly string isAdaptiveBannerOn = "Is_Adaptive_Banner_On";
}
