/*
 * Keeps one interstitial loaded ahead of need in the interstitial field. LoadInterestitialRequest
 * replaces whatever is held, a failed load moves on to the next unit, and closing a shown ad
 * requests a new one from index 0. Loading and showing both do nothing until is_initialized is
 * true.
 */
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game;

// Interstitials: loaded once the SDK is up and again after every close.
public partial class AdmobMediationManager
{
    public void LoadInterestitialRequest(int id)
    {
        if (!is_initialized) return;
        if (interstitial != null)
        {
            // Handlers come off before Destroy, so the old ad can no longer trigger a fallback or
            // a reload.
            DetachInterstitial(interstitial);
            interstitial.Destroy();
            interstitial = null;
        }
        id = ChooseUnit(InterestitialID, id);
        if (id < 0) return;
        lastInterstatialIndex = id;
        interstitial = new InterstitialAd(Sdk, InterestitialID[id]);
        interstitial.Loaded += HandleInterstitialLoaded;
        interstitial.LoadFailed += HandleInterstitialFailedToLoad;
        interstitial.Opening += HandleInterstitialOpened;
        interstitial.Closed += HandleInterstitialClosed;
        interstitial.Paid += HandleInterstitialPaid;
        interstitial.Load(CreateAdRequest());
        Log("Requesting Interetitial Ad");
    }

    public void ShowInterstitialAd()
    {
        if (!is_initialized) return;
        if (interstitial != null && interstitial.IsLoaded())
        {
            // Set before Show so that OnApplicationPause, on the return to the game, takes the
            // pause for the game's own ad and opens no app-open ad.
            isAD_Call = true;
            interstitial.Show();
            return;
        }
        Log("Interestitial Ad is not Loaded.");
        // This only loads: HandleInterstitialLoaded does not show the ad, so a later call has to.
        LoadInterestitialRequest(0);
    }

    void DetachInterstitial(InterstitialAd ad)
    {
        ad.Loaded -= HandleInterstitialLoaded;
        ad.LoadFailed -= HandleInterstitialFailedToLoad;
        ad.Opening -= HandleInterstitialOpened;
        ad.Closed -= HandleInterstitialClosed;
        ad.Paid -= HandleInterstitialPaid;
    }

    void HandleInterstitialLoaded() => Log("Interstitial loaded.");

    void HandleInterstitialFailedToLoad(AdFailure error)
    {
        Log("Interstitial failed to load: " + error.Message);
        int next = Next(InterestitialID, lastInterstatialIndex);
        if (next >= 0) LoadInterestitialRequest(next);
    }

    void HandleInterstitialOpened() => Log("Interstitial opened.");

    void HandleInterstitialClosed()
    {
        Log("Interstitial closed.");
        LoadInterestitialRequest(0);
    }

    void HandleInterstitialPaid(AdRevenue value) => Revenue("InterstaialAd_value_", value);
}
