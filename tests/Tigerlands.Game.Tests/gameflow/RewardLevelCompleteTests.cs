/*
 * Plays out the bonus offer that follows a won level, using simulated ad networks.
 * WinWithAnAdReady loads a rewarded ad, clears any opening ads, wins level 1 and returns when the
 * result panel is up. The tests then run the offer's five-second countdown, watch or close the ad
 * and check the coins. The level itself pays 20,000, and the bonus adds another 20,000 for a
 * complete view.
 */
using Tigerlands.Engine;
using Tigerlands.Engine.Services.Ads;
using Xunit;

namespace Tigerlands.Game.Tests.Gameflow;

/// <summary>The bonus offer of a won level: the countdown, the rewarded ad and what it pays.</summary>
public sealed class RewardLevelCompleteTests : IDisposable
{
    readonly GameplaySession s = new();

    // Networks that always fill, a second after each request.
    public RewardLevelCompleteTests() => AdSimulator.Install(s.Host, AdsSession.Settings());

    public void Dispose() => s.Dispose();

    AdStage Stage => AdStage.Of(s.Host);

    /// <summary>Level 1 won with the ads started and a rewarded ad loaded; returns once the result panel is up.</summary>
    (LevelManager lm, RewardLevelComplete offer) WinWithAnAdReady(bool online)
    {
        // The network must be up while the ads load, even for the offline cases; the requested
        // state is set only just before the win.
        NetworkReachability.Of(s.Host).Override = true;
        // Accepted at boot: the ad object starts the services with that answer.
        StoredSettings.SetInt("ConsentAccepted", 1);
        // The ad objects are built into the scene before its first frame, so the consent answer
        // has to be stored by then.
        var lm = s.StartStoryLevel(1, l => Tigerlands.Game.Scenes.AdSingletons.Build(l.Object.Scene));
        // The services' check answers from a worker: frames go on meanwhile.
        Assert.True(s.Host.RunUntil(() => { Thread.Sleep(1); return AdsUtility.IsRewardedAvalable(); }, 120, GameplaySession.Frame), "no rewarded ad loaded");
        // The app-open ad shown three seconds of play after the start goes first.
        s.Play();
        s.Run(3.5f);
        // Closes full-screen ads until none is left, waiting out each one's CloseAfter first. An
        // ad still open here would be mistaken for the rewarded one later.
        while (Stage.FullScreen is { } opening)
        {
            s.Run(opening.Spec.CloseAfter + 0.1f);
            opening.PressClose();
            s.Run(0.1f);
        }
        // Going offline only now leaves a rewarded ad loaded, so the offline case tests the
        // missing connection and not a missing ad.
        NetworkReachability.Of(s.Host).Override = online;
        lm.Objectives = 0;
        lm.OnLevelCheck();
        s.Run(3.05f);
        Assert.True(lm.Game_Elements.LevelComplete!.ActiveInHierarchy);
        return (lm, SceneObject.FindFirst<RewardLevelComplete>(s.Host)!);
    }

    static bool NextPressable(LevelManager lm) => lm.Game_Elements.Next_Btn!.GetComponent<Button>()!.IsInteractable();

    [Fact]
    public void The_countdown_shows_4_3_2_1_0_a_second_apart_while_the_game_stands_frozen_and_the_result_buttons_rest()
    {
        var (lm, offer) = WinWithAnAdReady(online: true);
        Assert.Equal(0, s.Host.Time.Scale);
        Assert.Equal("5", offer.timerText!.Value);
        foreach (var shown in new[] { "4", "3", "2", "1" })
        {
            // The time scale is 0, yet each simulated second lowers the number by one, so the
            // countdown runs on unscaled time.
            s.Run(1);
            Assert.Equal(shown, offer.timerText.Value);
            Assert.False(NextPressable(lm));
            Assert.True(Stage.FullScreen == null, $"{shown}: {Stage.FullScreen?.Spec.Kind} after {Stage.FullScreen?.Watched}");
        }
        s.Run(1);
        Assert.Equal("0", offer.timerText.Value);
        Assert.NotNull(Stage.FullScreen); // the ad starts by itself
    }

    /// <summary>
    /// The rows give the seconds watched, the final coins and whether an interstitial is expected:
    /// 16 s earns the bonus, 3 s does not and is followed by an interstitial, and offline shows no
    /// ad at all.
    /// </summary>
    [Theory]
    [InlineData("watched to the end", true, 16f, 40000, false)]
    [InlineData("closed early", true, 3f, 20000, true)]
    [InlineData("offline", false, 0f, 20000, false)]
    public void A_won_level_pays_the_bonus_only_for_an_ad_watched_to_the_end(string way, bool online, float watch, int coins, bool interstitial)
    {
        var (lm, offer) = WinWithAnAdReady(online);
        Assert.Equal(20000, Preferences.Instance.Coins); // the level's own pay
        // Just past the five-second countdown, when an online offer has opened its ad.
        s.Run(5.05f);
        int interstitialsBefore = s.CountLogged("InterStaial Ad call");
        if (online)
        {
            var ad = Stage.FullScreen ?? throw new InvalidOperationException("no ad for " + way);
            s.Run(watch);
            ad.PressClose();
            if (!ad.IsClosed) ad.CloseWithoutReward(); // closing early asks first
            s.Run(0.6f);
        }
        else Assert.Null(Stage.FullScreen);

        if (coins > 20000)
        {
            Assert.True(offer.Object.ActiveSelf, "the coins are shown for two seconds first");
            Assert.All(offer.coins, c => Assert.True(c.ActiveSelf));
            Assert.Equal("40000", offer.CoinsText!.Value);
            s.Run(2.05f);
        }
        Assert.False(offer.Object.ActiveSelf);
        Assert.True(NextPressable(lm));
        // A complete view gives 20,000 + 20,000 = 40,000; the other two ways keep the level's own
        // 20,000.
        Assert.Equal(coins, Preferences.Instance.Coins);
        Assert.Equal(Money.Format(coins) + "$", lm.coins!.Value);
        Assert.Equal(interstitial, s.CountLogged("InterStaial Ad call") > interstitialsBefore);
        Assert.Equal(1, s.CountLogged("Analytics: Complete_Story_Mode_Level_1"));
    }

    [Fact]
    public void A_second_offer_on_the_same_panel_pays_only_after_its_own_complete_view()
    {
        var (_, offer) = WinWithAnAdReady(online: true);
        s.Run(5.05f);
        var first = Stage.FullScreen!;
        s.Run(16);
        first.PressClose();
        // Covers the offer's reaction to the closed ad and the two seconds for which it shows the
        // coins.
        s.Run(2.7f);
        Assert.Equal(40000, Preferences.Instance.Coins);

        Assert.True(s.Host.RunUntil(AdsUtility.IsRewardedAvalable, 60, GameplaySession.Frame), "no second rewarded ad");
        // Switching the object on again restarts the offer with a new five-second countdown.
        offer.Object.SetActive(true);
        s.Run(5.05f);
        var second = Stage.FullScreen ?? throw new InvalidOperationException("no second ad");
        s.Run(2);
        second.CloseWithoutReward();
        s.Run(2.7f);
        // The first view was complete and the second was not, so unchanged coins show that the
        // earlier reward is not carried over.
        Assert.Equal(40000, Preferences.Instance.Coins);
        Assert.False(offer.Object.ActiveSelf);
    }

    [Fact]
    public void A_closed_ad_the_offer_did_not_ask_for_pays_nothing()
    {
        var (_, offer) = WinWithAnAdReady(online: false);
        // Both ad callbacks are called directly while offline, with no ad opened by the offer; six
        // seconds then outlast the countdown, and only the level's own pay may remain.
        offer.RewardedVideoComplete();
        offer.RewardedVideoSkip();
        s.Run(6);
        Assert.Equal(20000, Preferences.Instance.Coins);
    }
}
