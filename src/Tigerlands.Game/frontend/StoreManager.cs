/*
 * Fills each item button from its VirtualItem on start and ties its click to PurchaseVirtualItem.
 * A purchase checks the balance in Preferences, takes the price, adds to the item's count in
 * StoredSettings, then opens a message and redraws the coin label.
 */
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>The coin store: one button per item, bought with the saved coins.</summary>
public sealed class StoreManager : Behaviour
{
    /// <summary>
    /// Order matters: a button passes its ItemID, and the purchase reads the entry at ItemID - 1,
    /// so ID 3 buys VirtualItems[2].
    /// </summary>
    public VirtualItem[] VirtualItems = [];
    /// <summary>0: purchase done; 1: not enough coins.</summary>
    public SceneObject[] MessageDialogue = [];
    public Text? Coins;

    protected override void OnStart()
    {
        InitializeStore();
        UpdateCoins();
    }

    public void InitializeStore()
    {
        foreach (var item in VirtualItems)
        {
            if (item.ItemButton is not { } b) continue;
            var t = b.Transform;
            if (t.Find("Name")?.Object.GetComponent<Text>() is { } name) name.Value = item.Name;
            if (t.Find("Price")?.Object.GetComponent<Text>() is { } price) price.Value = Money.Format(item.Price);
            if (t.Find("Icon")?.Object.GetComponent<UiImage>() is { } icon) icon.Sprite = item.Icon;
            ButtonExtension.AddEventListener(b, item.ItemID, PurchaseVirtualItem);
        }
    }

    public void PurchaseVirtualItem(int id)
    {
        // IDs start at 1; anything outside the list is ignored before coins are touched.
        if (id < 1 || id > VirtualItems.Length) return;
        var item = VirtualItems[id - 1];
        if (!CoinsCheck(item.Price))
        {
            Show(1);
            return;
        }
        // Reached only when the balance covers the price: 500 coins and a price of 500 leave 0.
        Preferences.Instance.Coins -= item.Price;
        // What was bought is kept as a count under the item's key, for the game to spend.
        if (item.ItemKey.Length > 0)
        {
            StoredSettings.SetInt(item.ItemKey, StoredSettings.GetInt(item.ItemKey, 0) + item.AmountToGive);
            StoredSettings.Save();
        }
        Show(0);
        UpdateCoins();
    }

    void Show(int message)
    {
        if (message < MessageDialogue.Length) MessageDialogue[message].SetActive(true);
    }

    public bool CoinsCheck(int amount) => Preferences.Instance.Coins >= amount;

    public void UpdateCoins()
    {
        if (Coins != null) Coins.Value = Money.Format(Preferences.Instance.Coins);
    }
}
