/*
 * Opens the coin store from the menu with a given balance and buys items with the number keys.
 * OpenStore does the shared setup, and the tests then compare the saved coins, the stored item
 * amounts, the two message dialogs and the labels. An open message is closed with Space before the
 * next key, and Escape closes the store.
 */
using Tigerlands.Engine;
using Tigerlands.Game.Scenes;
using Xunit;

namespace Tigerlands.Game.Tests.Frontend;

/// <summary>The coin store on the menu: its item buttons, buying with enough and too few coins, and the coin label.</summary>
public sealed class CoinStoreTests : IDisposable
{
    readonly FrontEndDriver d = new();

    public void Dispose() => d.Dispose();

    StoreManager OpenStore(int coins)
    {
        Preferences.Instance.Coins = coins;
        // Must come before the menu loads, so that the daily reward does not open over the store.
        d.ClaimedDailyRewardJustNow();
        d.Open(BuildList.MainMenu);
        d.Tap(Key.C);
        var store = d.Find<StoreManager>();
        // The manager's first child is the panel that opens and closes; the manager itself can be
        // found while the store is shut.
        Assert.True(store.Transform.GetChild(0).Object.ActiveInHierarchy);
        return store;
    }

    static string TextOf(Button b, string child) => b.Transform.Find(child)!.Object.GetComponent<Text>()!.Value;

    /// <summary>
    /// Changes the coins while the store is shut, so a label filled just once, when the menu loads,
    /// would still show the old 700.
    /// </summary>
    [Fact]
    public void The_store_shows_the_balance_as_it_is_when_opened()
    {
        var store = OpenStore(700);
        d.Tap(Key.Escape);
        Preferences.Instance.Coins = 2500; // paid meanwhile, by the daily reward for one
        d.Tap(Key.C);
        Assert.Equal("2,500", store.Coins!.Value);
    }

    [Fact]
    public void Each_item_button_shows_its_name_and_price()
    {
        var store = OpenStore(0);
        foreach (var item in store.VirtualItems)
        {
            Assert.Equal(item.Name, TextOf(item.ItemButton!, "Name"));
            Assert.Equal(Money.Format(item.Price), TextOf(item.ItemButton!, "Price"));
            Assert.NotNull(item.ItemButton!.Transform.Find("Icon")!.Object.GetComponent<UiImage>()!.Sprite);
        }
    }

    /// <summary>
    /// The rows hold the exact price and one coin less for items 1 and 4, and a surplus for item 2,
    /// which costs 10000 - 6500 = 3500.
    /// </summary>
    [Theory]
    [InlineData(2000, 1, 0, true)]
    [InlineData(1999, 1, 1999, false)]
    [InlineData(8000, 4, 0, true)]
    [InlineData(7999, 4, 7999, false)]
    [InlineData(10000, 2, 6500, true)]
    public void Buying_takes_the_price_when_the_coins_are_enough_and_says_so(int coins, int item, int left, bool bought)
    {
        var store = OpenStore(coins);
        // The digit keys follow one another in the enum, so D0 + 2 is D2. Items count from 1 here
        // and from 0 in VirtualItems.
        d.Tap(Key.D0 + item);
        Assert.Equal(left, Preferences.Instance.Coins);
        // The first dialog reports a purchase and the second a refusal; exactly one of them shows.
        Assert.Equal(bought, store.MessageDialogue[0].ActiveSelf);
        Assert.Equal(!bought, store.MessageDialogue[1].ActiveSelf);
        Assert.Equal(Money.Format(left), store.Coins!.Value);
        var key = store.VirtualItems[item - 1].ItemKey;
        Assert.Equal(bought ? store.VirtualItems[item - 1].AmountToGive : 0, StoredSettings.GetInt(key, 0));
    }

    [Fact]
    public void Two_buys_take_the_price_twice_and_the_menu_label_follows()
    {
        var store = OpenStore(5000);
        d.Tap(Key.D1);
        d.Tap(Key.Space);
        d.Tap(Key.D1);
        // Two purchases at 2000 each leave 1000 of the 5000, and the stored amount of 6 means 3
        // per purchase, so the second adds to the first.
        Assert.Equal(1000, Preferences.Instance.Coins);
        Assert.Equal(6, StoredSettings.GetInt("PowerBite", 0));
        d.Tap(Key.Space);
        d.Tap(Key.Escape);
        Assert.False(store.Transform.GetChild(0).Object.ActiveInHierarchy);
        Assert.False(d.Find<MainMenu>().ExitDialog!.ActiveInHierarchy); // Escape closed the store only
        var label = SceneObject.FindFirst<StoreScript>(d.Host)!.coinsText!;
        Assert.Equal("1,000", label.Value);
    }
}
