/*
 * Assembles one object that carries both ad managers, the remote switches and the outside
 * services, with a child canvas for the panels they show. Build makes the root and canvas first,
 * since the panel helpers need a canvas to hang on, then gives each manager its ids and panels.
 * The helpers return objects that are switched off, and the managers hold the references needed to
 * show them. Build does not look for an earlier copy, so a caller tests for one first, as the ad
 * test screen does.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Services;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// The ad singletons' object: the remote switches, both ad networks' managers with their ad units, the
/// panels they show, and the start of the outside services. Placed once; it survives every scene load.
/// </summary>
public static class AdSingletons
{
    static UiTheme Theme => UiTheme.Default;

    /// <summary>Ad units of the first network, from the first choice to the last resort (single-id mode uses the last).</summary>
    public static readonly string[] FirstBanner = ["tl-first/banner/high", "tl-first/banner/medium", "tl-first/banner/all"];
    public static readonly string[] FirstAdaptiveBanner = ["tl-first/adaptive/high", "tl-first/adaptive/medium", "tl-first/adaptive/all"];
    public static readonly string[] FirstBigBanner = ["tl-first/big-banner/high", "tl-first/big-banner/medium", "tl-first/big-banner/all"];
    public static readonly string[] FirstInterstitial = ["tl-first/interstitial/high", "tl-first/interstitial/medium", "tl-first/interstitial/all"];
    public static readonly string[] FirstRewarded = ["tl-first/rewarded/high", "tl-first/rewarded/medium", "tl-first/rewarded/all"];
    /// <summary>
    /// Two steps here where the banner lists have three, so code that walks these lists must go by
    /// their length.
    /// </summary>
    public static readonly string[] FirstRewardedInterstitial = ["tl-first/rewarded-interstitial/high", "tl-first/rewarded-interstitial/all"];
    public static readonly string[] FirstAppOpen = ["tl-first/app-open/high", "tl-first/app-open/all"];

    public static SceneObject Build(Scene scene)
    {
        var settings = ServicesSettings.Of(scene.Host);
        var ads = settings.Section("ads");
        var root = scene.CreateObject("Ads Manager");
        root.AddComponent<RemoteValues>();

        var canvasObj = scene.CreateObject("Ads Canvas", root.Transform);
        canvasObj.AddComponent<RectLayout>();
        // Far above the orders the scenes give their own canvases, such as 10 for a message card
        // and 15 for the consent question, so ad panels cover them.
        canvasObj.AddComponent<Canvas>().SortingOrder = 29000;
        canvasObj.AddComponent<CanvasGroup>();
        var canvas = canvasObj.Transform;

        var first = root.AddComponent<AdmobMediationManager>();
        // A missing testMode setting counts as false, which means live ads.
        first.IsTestAds = ads.Bool("testMode", false);
        first.AppID = "tl-first-app/tigerlands";
        // The spreads make fresh collections, so a change to the manager's ids leaves the shared
        // static lists as they were.
        first.BannerID = [.. FirstBanner];
        first.AdaptiveBannerIds = [.. FirstAdaptiveBanner];
        first.BigBannerID = [.. FirstBigBanner];
        first.InterestitialID = [.. FirstInterstitial];
        first.RewardedID = [.. FirstRewarded];
        first.RewardedInterstatialID = [.. FirstRewardedInterstitial];
        first.AppOpenID = [.. FirstAppOpen];
        first.LoadingScreen = Cover(canvas);
        first.NoRewardedCanves = NoVideo(canvas, "No Rewarded Panel");
        first.TestAdsWarrning = TestWarning(canvas);

        var second = root.AddComponent<MaxMediationManager>();
        // The SDK key is a setting, not part of the build.
        second.AppID = ads.Child("second").String("sdkKey", "");
        second.BannerID = "tl-second/banner";
        second.MRECBannerId = "tl-second/mrec";
        second.InterestitialID = "tl-second/interstitial";
        second.RewardedID = "tl-second/rewarded";
        second.AppOpenID = "tl-second/app-open";
        // A second panel of the same make, so each manager shows and hides its own without
        // touching the other's.
        second.NoAdAvalable = NoVideo(canvas, "No Ad Panel");

        root.AddComponent<OutsideServices>();
        return root;
    }

    // Shown under an app-open ad while it comes up, so the game does not flash between.
    static SceneObject Cover(Transform canvas)
    {
        var img = Ui.Backdrop(canvas, "Ad Loading Screen", 1f);
        img.Color = Color.FromHex(0x101820);
        Ui.Text(img.Transform, "Text", "Loading\u2026", Ui.Center, Vector2.Zero, new Vector2(800, 100), 56, bold: true, color: Theme.Gold);
        img.Object.SetActive(false);
        return img.Object;
    }

    /// <summary>
    /// Returns the veil's object, the parent of the card, so switching that one object shows or
    /// hides the whole message.
    /// </summary>
    static SceneObject NoVideo(Transform canvas, string name)
    {
        var veil = Ui.Backdrop(canvas, name);
        var card = Ui.Panel(veil.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(980, 460));
        Ui.Text(card.Transform, "Title", "No video right now", Ui.Top, new Vector2(0, 40), new Vector2(900, 80), 56, bold: true, color: Theme.Gold);
        Ui.Text(card.Transform, "Body", "There is no video to watch at the moment. Please try again in a little while.",
            Ui.Top, new Vector2(0, 140), new Vector2(860, 140), 38);
        var panel = veil.Object;
        // The click handler captures panel, so the veil's object has to be in that local before
        // the button is made.
        Ui.Button(card.Transform, "OK", "OK", Ui.Bottom, new Vector2(0, -40), new Vector2(360, 110), () => panel.SetActive(false), Key.Enter, Theme.Accent);
        panel.SetActive(false);
        return panel;
    }

    static SceneObject TestWarning(Transform canvas)
    {
        var pill = Ui.Panel(canvas, "Test Ads Warning", Ui.Bottom, new Vector2(0, -20), new Vector2(720, 70), Theme.Danger);
        // Clicks pass through the pill to whatever lies beneath it at the bottom of the screen.
        pill.RaycastTarget = false;
        Ui.Label(pill.Transform, "Text", "TEST ADS \u2022 not for release", 36, bold: true);
        pill.Object.SetActive(false);
        return pill.Object;
    }
}
