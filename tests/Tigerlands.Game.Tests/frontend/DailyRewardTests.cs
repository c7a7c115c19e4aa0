/*
 * Checks the daily reward dialog by moving a fixed clock between visits to the menu. The test
 * class is built anew for each test, so each gets its own driver, with the clock pinned to Start
 * before any scene loads. A test sets the clock, calls Visit to load the menu, reads the dialog,
 * then claims by Enter or GetReward. Coins and the stored streak carry over from one visit to the
 * next within a test, so the order of clock change, visit and claim matters.
 */
using Tigerlands.Engine;
using Tigerlands.Game.Scenes;
using Xunit;

namespace Tigerlands.Game.Tests.Frontend;

/// <summary>The daily reward on the menu: when it opens, which day it offers and what a claim pays, on a replaceable clock.</summary>
public sealed class DailyRewardTests : IDisposable
{
    readonly FrontEndDriver d = new();
    /// <summary>
    /// The odd seconds and the full date let the first test recognise parts of this moment in the
    /// stored date keys.
    /// </summary>
    static readonly DateTime Start = new(2026, 3, 10, 9, 30, 15, DateTimeKind.Utc);

    public DailyRewardTests()
    {
        Clock.TimeZone = TimeZoneInfo.Utc;
        Clock.SetFixed(Start);
    }

    public void Dispose() => d.Dispose();

    LocalClock Clock => LocalClock.Of(d.Host);

    /// <summary>
    /// Loads the menu afresh each time, so use the returned component and not one kept from an
    /// earlier visit.
    /// </summary>
    DailyReward Visit()
    {
        d.Open(BuildList.MainMenu);
        return d.Find<DailyReward>();
    }

    static bool IsOpen(DailyReward r) => r.DailyRewardDilog!.ActiveSelf;

    /// <summary>
    /// The count runs one ahead of the zero-based dayCount: with dayCount 1 two day buttons are
    /// enabled.
    /// </summary>
    static int EnabledDays(DailyReward r) => r.DaysButton.Count(b => b.Interactable);

    [Fact]
    public void The_first_start_offers_day_one_and_a_claim_pays_it_and_starts_the_streak()
    {
        var r = Visit();
        Assert.True(IsOpen(r));
        Assert.Equal(1, EnabledDays(r));
        d.Tap(Key.Enter);
        Assert.False(IsOpen(r));
        Assert.Equal(500, Preferences.Instance.Coins);
        Assert.Equal(1, StoredSettings.GetInt("continuesDaysPlaying", 0));
        Assert.Equal(2026, StoredSettings.GetInt("olddateyear", 0));
        Assert.Equal(15, StoredSettings.GetInt("olddatesec", 0));
        Assert.Equal(1, d.Logged("Coins ----------->>>>>>>>>>>>>>>>>>>> 500"));
        Assert.Equal(BuildList.MainMenu, d.Scene); // Enter claimed; the menu's Play rested behind the dialog
    }

    /// <summary>
    /// Under 24 hours nothing opens, from 24 to 47 the next day is offered, and from 48 the streak
    /// restarts. The coins are the total with the first 500 included: 30 hours gives 500 + 1000 =
    /// 1500, 50 hours gives 500 + 500 = 1000.
    /// </summary>
    [Theory]
    [InlineData(23, false, 0, 500)]
    [InlineData(24, true, 1, 1500)]
    [InlineData(30, true, 1, 1500)]
    [InlineData(47, true, 1, 1500)]
    [InlineData(48, true, 0, 1000)]
    [InlineData(50, true, 0, 1000)]
    [InlineData(24 * 40, true, 0, 1000)]
    [InlineData(-23, false, 0, 500)]
    [InlineData(-30, true, 1, 1500)] // a clock set back counts like one set forward
    [InlineData(-72, true, 0, 1000)]
    public void After_a_claim_the_next_start_offers_by_the_hours_passed(int hours, bool opens, int offered, int coinsAfterClaim)
    {
        Visit();
        d.Tap(Key.Enter); // day one claimed at the start
        Clock.SetFixed(Start.AddHours(hours));
        var r = Visit();

        Assert.Equal(opens, IsOpen(r));
        if (!opens) return;
        Assert.Equal(offered, r.dayCount);
        Assert.Equal(offered + 1, EnabledDays(r));
        d.Tap(Key.Enter);
        Assert.Equal(coinsAfterClaim, Preferences.Instance.Coins);
        Assert.Equal(offered + 1, StoredSettings.GetInt("continuesDaysPlaying", 0));
    }

    [Fact]
    public void A_claim_every_thirty_hours_walks_six_days_then_starts_again()
    {
        var paid = new List<int>();
        for (int claim = 0; claim < 8; claim++)
        {
            // Thirty hours lies between the 24 that open the dialog and the 48 that break the
            // streak, so each claim moves on one day.
            Clock.SetFixed(Start.AddHours(30 * claim));
            var r = Visit();
            Assert.True(IsOpen(r), $"claim {claim + 1}");
            int before = Preferences.Instance.Coins;
            r.GetReward();
            paid.Add(Preferences.Instance.Coins - before);
        }
        Assert.Equal([500, 1000, 1500, 2000, 3000, 4000, 500, 1000], paid);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2026, 13, 1)]
    [InlineData(2026, 2, 30)]
    public void Date_keys_that_hold_no_date_count_as_a_first_start(int year, int month, int day)
    {
        // The flag says the game has run before and the streak stands at 4, so only the unreadable
        // date can bring the offer back to day one.
        StoredSettings.SetInt("isFirstTime", 1);
        StoredSettings.SetInt("continuesDaysPlaying", 4);
        StoredSettings.SetInt("olddateyear", year);
        StoredSettings.SetInt("olddatemonth", month);
        StoredSettings.SetInt("olddateday", day);
        var r = Visit();
        Assert.True(IsOpen(r));
        Assert.Equal(0, r.dayCount);
        r.GetReward();
        Assert.Equal(500, Preferences.Instance.Coins);
        Assert.Equal(1, StoredSettings.GetInt("continuesDaysPlaying", 0));
    }
}
