/*
 * Loads, holds and shows one app-open ad at a time. LoadAppOpenAd requests a unit,
 * HandleAppOpenLoad stores the answer in appOpen or moves on to the next unit, and
 * ShowAdAppOpenIfAvailable presents what is held. Dismissal or a failed presentation empties
 * appOpen and requests again from index 0. The isAD_Call flag, shared with the interstitial code,
 * keeps a return from such an ad from opening another.
 */
using System.Globalization;
using Tigerlands.Engine;
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game;

// App-open ads: one attempt 3 s after the first load of the run, then on every return to the foreground
// that did not follow one of the game's own full-screen ads.
public partial class AdmobMediationManager
{
    public void LoadAppOpenAd(int id)
    {
        id = ChooseUnit(AppOpenID, id);
        if (id >= 0)
        {
            lastAppOpenIndex = id;
            var request = new AdRequest();
            AppOpenAd.Load(Sdk, AppOpenID[id], ScreenOrientation.LandscapeLeft, request, HandleAppOpenLoad);
        }
        // Reached even when no unit was chosen. Only the first call schedules the show: the flag
        // is true from then on, so fallbacks and reloads schedule no other.
        if (!isfirsttime) Invoke(nameof(ShowAdAppOpenIfAvailable), 3);
        isfirsttime = true;
    }

    void HandleAppOpenLoad(AppOpenAd? ad, AdFailure? error)
    {
        // The answer can arrive after this component was destroyed; it is then dropped.
        if (!this.Exists()) return;
        if (error != null || ad == null)
        {
            // lastAppOpenIndex is the unit that just failed, and LoadAppOpenAd moves it on, so
            // repeated failures step from unit to unit until Next gives a negative index.
            int next = Next(AppOpenID, lastAppOpenIndex);
            if (next >= 0) LoadAppOpenAd(next);
            Log(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", error?.Message));
            return;
        }
        appOpen = ad;
    }

    /// <summary>An app-open ad is held.</summary>
    public bool IsAppOpenAdAvailable => appOpen != null;

    public void ShowAdAppOpenIfAvailable()
    {
        var remote = RemoteValues.Instance;
        if (remote != null && !remote.GetRemoteValueAsBool(RemortConfigConstants.isAdsShow)) return;
        if (!RemoteSwitch(RemortConfigConstants.isAdmobMediationUse))
        {
            MaxMediationManager.Instance?.ShowAdIfReady();
            return;
        }
        if (appOpen != null)
        {
            if (isAppOpenShowingAd || !is_initialized) return;
            appOpen.Dismissed += HandleAppOpenDismissed;
            appOpen.FailedToPresent += HandleAppOpenFailedToPresent;
            appOpen.Presented += HandleAppOpenPresented;
            appOpen.Impression += HandleAppOpenImpression;
            appOpen.Paid += HandleAppOpenPaid;
            LoadingScreen?.SetActive(true);
            appOpen.Show();
            return;
        }
        if (!is_initialized) return;
        // Nothing is held, so this only requests an ad: HandleAppOpenLoad stores it without
        // showing it, and a later call presents it.
        LoadAppOpenAd(0);
        AdsUtility.showBanner();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Going to the background leaves isAD_Call as it is; the return reads and clears it, so
        // the mark suppresses one app-open ad, not the following ones.
        if (!is_initialized || paused) return;
        if (isAD_Call)
        {
            // This pause came from the game's own full-screen ad.
            isAD_Call = false;
            return;
        }
        ShowAdAppOpenIfAvailable();
    }

    void DetachAppOpen(AppOpenAd ad)
    {
        ad.Dismissed -= HandleAppOpenDismissed;
        ad.FailedToPresent -= HandleAppOpenFailedToPresent;
        ad.Presented -= HandleAppOpenPresented;
        ad.Impression -= HandleAppOpenImpression;
        ad.Paid -= HandleAppOpenPaid;
    }

    void HandleAppOpenPresented()
    {
        LoadingScreen?.SetActive(true);
        AdsUtility.hideBanner();
        Log("Displayed app open ad");
        isAppOpenShowingAd = true;
    }

    void HandleAppOpenDismissed()
    {
        LoadingScreen?.SetActive(false);
        Log("Closed app open ad");
        // Cleared before the banner is asked for, since HandleBannerLoaded removes a banner that
        // arrives while the flag is set.
        isAppOpenShowingAd = false;
        appOpen = null;
        AdsUtility.showBanner();
        LoadAppOpenAd(0);
    }

    void HandleAppOpenFailedToPresent(AdFailure error)
    {
        LoadingScreen?.SetActive(false);
        AdsUtility.showBanner();
        Log(string.Format(CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", error.Message));
        appOpen = null;
        LoadAppOpenAd(0);
    }

    void HandleAppOpenImpression() => Log("Recorded ad impression");

    void HandleAppOpenPaid(AdRevenue value)
    {
        Revenue("AppOpen_value_", value);
        Log(string.Format(CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", value.CurrencyCode, value.Value));
    }

    /// <summary>An app-open ad is on screen.</summary>
    internal bool AppOpenShowing => isAppOpenShowingAd;
}
