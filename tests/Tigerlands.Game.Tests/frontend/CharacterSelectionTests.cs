/*
 * Plays the character selection scene through a front-end driver and checks what each way of
 * gaining a tiger does to ownership, coins, buttons and messages. Open sets the balance and loads
 * the scene, ShowCharacter steps to a tiger with the Right key, and Report plays the part of the
 * ad manager's callbacks. The number of the tiger shown and the ownership check are static on
 * BusSelection, so they can be read after the scene has changed. Tiger numbers start at 1, while
 * the specs and buses lists start at 0.
 */
using Tigerlands.Engine;
using Tigerlands.Game.Scenes;
using Xunit;

namespace Tigerlands.Game.Tests.Frontend;

/// <summary>The character selection: ownership, buying, the first-visit gift, the rewarded unlock and the way on.</summary>
public sealed class CharacterSelectionTests : IDisposable
{
    readonly FrontEndDriver d = new();

    public void Dispose() => d.Dispose();

    /// <summary>
    /// Coins are set before the scene loads, so the balance label and the first-visit gift start
    /// from them. Calling it again overwrites the balance, with 0 unless told otherwise.
    /// </summary>
    BusSelection Open(int coins = 0)
    {
        Preferences.Instance.Coins = coins;
        d.Open(BuildList.CharacterSelection);
        return d.Find<BusSelection>();
    }

    /// <summary>
    /// Works from a freshly opened scene, where tiger 1 is shown: number 3 takes two presses and
    /// number 1 none. The assertion catches a start from any other tiger.
    /// </summary>
    void ShowCharacter(int number)
    {
        for (int i = 1; i < number; i++) d.Tap(Key.Right);
        Assert.Equal(number, BusSelection.vehcileNumber);
    }

    static bool Shown(SceneObject? o) => o!.ActiveSelf;

    /// <summary>
    /// Play is offered for an owned tiger, and buying or watching an advert for a locked one.
    /// Exactly one specs panel may show, the one at number - 1.
    /// </summary>
    [Theory]
    [InlineData(1, "Owned", true)]
    [InlineData(2, "15,000$", false)]
    [InlineData(3, "30,000$", false)]
    [InlineData(4, "45,000$", false)]
    public void On_a_fresh_install_only_the_first_tiger_is_owned(int number, string priceText, bool owned)
    {
        var bus = Open();
        ShowCharacter(number);
        Assert.Equal(priceText, bus.price!.Value);
        Assert.Equal(owned, Shown(bus.PlayBtn));
        Assert.Equal(!owned, Shown(bus.buyButton));
        Assert.Equal(!owned, Shown(bus.watchAdButton));
        Assert.True(Shown(bus.specs[number - 1]));
        Assert.Single(bus.specs, Shown);
    }

    [Fact]
    public void Stepping_wraps_round_both_ways_and_the_camera_glides_to_the_tiger_shown()
    {
        var bus = Open();
        d.Tap(Key.Left);
        Assert.Equal(4, BusSelection.vehcileNumber);
        d.Tap(Key.Right);
        Assert.Equal(1, BusSelection.vehcileNumber);

        // This press goes from tiger 1 to tiger 2, which is buses[1].
        d.Tap(Key.Right);
        d.Run(1.5f);
        var cam = Camera.Main!.Transform;
        // The camera rests 15 units back from the tiger along its own view direction, moved by the
        // offset. After 1.5 s it must be within 0.05 of that point, since a glide may come to rest
        // slightly off.
        var target = bus.buses[1].Transform.Position - 15f * cam.Forward + bus.cameraOffset;
        Assert.True((cam.Position - target).Length() < 0.05f, $"camera at {cam.Position}, wanted {target}");
    }

    /// <summary>
    /// Covers the exact price and one coin less for tigers 2 and 4, and a surplus for tiger 3:
    /// 100000 - 30000 leaves 70000. A refusal leaves the balance untouched.
    /// </summary>
    [Theory]
    [InlineData(15000, 2, true, 0)]
    [InlineData(14999, 2, false, 14999)]
    [InlineData(45000, 4, true, 0)]
    [InlineData(44999, 4, false, 44999)]
    [InlineData(100000, 3, true, 70000)]
    public void Buying_takes_the_price_only_when_the_coins_are_enough(int coins, int number, bool bought, int left)
    {
        var bus = Open(coins);
        ShowCharacter(number);
        // Counted before the purchase, so the later check looks at the lines added by this one key
        // press.
        int refusals = d.Logged("yOU DON HAVE ENOUGH  CASH");
        d.Tap(Key.B);

        Assert.Equal(left, Preferences.Instance.Coins);
        Assert.Equal(bought, BusSelection.IsOwned(number));
        Assert.Equal(bought, Shown(bus.TigerUnlocked));
        Assert.Equal(!bought, Shown(bus.EnoughCash));
        Assert.Equal(refusals + (bought ? 0 : 1), d.Logged("yOU DON HAVE ENOUGH  CASH"));
        Assert.Equal(bought, Shown(bus.PlayBtn));
        // Prices go up by 15000 per tiger after the first, so number 4 costs 15000 * 3 and a
        // refused purchase still reads "45,000$".
        Assert.Equal(bought ? "Owned" : Money.Format(15000 * (number - 1)) + "$", bus.price!.Value);
        Assert.Equal(Money.Format(left) + "$", bus.totalEarning!.Value);
    }

    [Fact]
    public void An_owned_tiger_cannot_be_bought_twice()
    {
        var bus = Open(40000);
        ShowCharacter(2);
        // Calls the handler directly, as the buy button is hidden once the tiger is owned. After
        // the first call 25000 coins remain, enough for the price again, so it is ownership that
        // must stop the second.
        bus.BuyButton();
        bus.BuyButton();
        Assert.Equal(25000, Preferences.Instance.Coins);
        Assert.True(Shown(bus.EnoughCash));
    }

    /// <summary>
    /// A marker of 1 pays 500 coins and turns into 2, so the next visit pays nothing; 0 and 2 pay
    /// nothing and stay as they are.
    /// </summary>
    [Theory]
    [InlineData(1, 500)]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    public void The_first_visit_gift_is_paid_once_when_its_marker_holds_1(int marker, int gift)
    {
        StoredSettings.SetInt("IsFirsttime", marker);
        var bus = Open(100);
        Assert.Equal(100 + gift, Preferences.Instance.Coins);
        Assert.Equal(Money.Format(100 + gift) + "$", bus.totalEarning!.Value);

        // Opens through the driver instead of the Open helper, which would reset the coins and
        // hide a second payment.
        d.Open(BuildList.CharacterSelection);
        Assert.Equal(100 + gift, Preferences.Instance.Coins);
        Assert.Equal(marker == 1 ? 2 : marker, StoredSettings.GetInt("IsFirsttime", 0));
    }

    /// <summary>What the ad manager reports, in order: c video reward, s video closed, C and S the same for the interstitial.</summary>
    static void Report(BusSelection bus, char what)
    {
        switch (what)
        {
            case 'c': bus.RewardedVideoComplete(); break;
            case 's': bus.RewardedVideoSkip(); break;
            case 'C': bus.RewardedInterstatialComplete(); break;
            default: bus.RewardedInterstatiaSkip(); break;
        }
    }

    /// <summary>
    /// The reward and the closing arrive as two reports, and the unlock needs both in that order. A
    /// close alone is an advert left early; both kinds of advert follow the same rule.
    /// </summary>
    [Theory]
    [InlineData("cs", true)]
    [InlineData("CS", true)]
    [InlineData("s", false)]
    [InlineData("S", false)]
    [InlineData("c", false)] // rewarded but not yet closed: the grant waits for the close
    public void A_rewarded_ad_unlocks_only_when_its_reward_was_earned(string reports, bool unlocked)
    {
        var bus = Open();
        ShowCharacter(3);
        d.Tap(Key.W);
        foreach (char r in reports) Report(bus, r);
        d.Run(0.2f);
        Assert.Equal(unlocked, BusSelection.IsOwned(3));
        Assert.Equal(unlocked, Shown(bus.TigerUnlocked));
        Assert.Equal(unlocked, Shown(bus.PlayBtn));
    }

    /// <summary>
    /// An earned reward is used up by its unlock, and asking for a new advert clears one left over.
    /// In the last part the reward comes before W, so the close that follows must grant nothing.
    /// </summary>
    [Fact]
    public void A_reward_unlocks_one_tiger_only_and_a_later_ad_closed_early_unlocks_nothing()
    {
        var bus = Open();
        ShowCharacter(2);
        d.Tap(Key.W);
        Report(bus, 'c');
        Report(bus, 's');
        d.Run(0.2f);
        Assert.True(BusSelection.IsOwned(2));

        d.Tap(Key.Right);
        d.Tap(Key.W);
        Report(bus, 's');
        d.Run(0.2f);
        Assert.False(BusSelection.IsOwned(3));

        // a reward reported before the next ad was asked for does not carry over into it
        Report(bus, 'c');
        d.Tap(Key.W);
        Report(bus, 's');
        d.Run(0.2f);
        Assert.False(BusSelection.IsOwned(3));
    }

    [Fact]
    public void Play_with_a_locked_tiger_stays_and_with_an_owned_one_starts_the_level_with_it()
    {
        var bus = Open(15000);
        ShowCharacter(2);
        // The refusal shows in three ways: the logged line, the loading panel staying hidden, and
        // the scene being unchanged after half a second.
        bus.SelectVehicle(); // the play button is hidden for a locked tiger; its handler still refuses
        Assert.Equal(1, d.Logged("Please buy the Bus first"));
        Assert.False(Shown(bus.loading));
        d.Run(0.5f);
        Assert.Equal(BuildList.CharacterSelection, d.Scene);

        // The 15000 coins set at the start are exactly the price of tiger 2.
        d.Tap(Key.B);
        d.Tap(Key.Space); // closes the unlocked message
        d.Tap(Key.Enter);
        Assert.True(Shown(bus.loading));
        // The choice is handed to the session as soon as Play is pressed, before the gameplay
        // scene opens, which takes a little longer.
        Assert.Equal(2, d.Session.Game.CurrentHorse);
        d.Run(0.5f);
        Assert.Equal(BuildList.Gameplay, d.Scene);
        Assert.Equal(2, BusSelection.vehcileNumber);
    }

    [Fact]
    public void Escape_and_the_back_button_lead_to_the_menu()
    {
        Open();
        d.Tap(Key.Escape);
        Assert.Equal(BuildList.MainMenu, d.Scene);
        // The scene has to be opened again because Escape has already left it. The handler is then
        // called directly, with no frames run before the check.
        var bus = Open();
        bus.BackButton();
        Assert.Equal(BuildList.MainMenu, d.Scene);
    }

    [Fact]
    public void A_large_balance_reads_with_digit_groups_and_the_dollar_sign()
    {
        var bus = Open(1234567);
        Assert.Equal("1,234,567$", bus.totalEarning!.Value);
    }
}
