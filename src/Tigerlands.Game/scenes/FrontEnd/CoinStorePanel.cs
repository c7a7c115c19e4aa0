/*
 * Builds the coin store, hidden, and returns the StoreManager it belongs to. Build lays out one
 * button per row of Items, pairs it with its data in a VirtualItem, and hands the manager these
 * items, the balance text and the two dialogs made by Message. Showing and hiding switch the root
 * object alone, so the canvas with the manager on it stays active. MainMenuScene fetches that root
 * as the canvas's first child, so nothing may be placed before it.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>The coin store panel: four packs, the balance, and the two messages. Escape or Close hides it.</summary>
internal static class CoinStorePanel
{
    static UiTheme Theme => UiTheme.Default;

    /// <summary>
    /// A row's position sets its place on the card, its number key and its ItemID, so reordering
    /// changes all three. The count in a name is plain text and has to be kept equal to Amount by
    /// hand. A fifth row also needs a fifth entry in Build's keys array, or the index runs past its
    /// end.
    /// </summary>
    static readonly (string Name, string Key, int Price, int Amount, string Icon)[] Items =
    [
        ("Bite Pack x3", "PowerBite", 2000, 3, Icons.Power1),
        ("Claw Pack x3", "PowerClaw", 3500, 3, Icons.Power2),
        ("Roar Pack x3", "PowerRoar", 5000, 3, Icons.Power3),
        ("Leap Pack x5", "PowerLeap", 8000, 5, Icons.Leap),
    ];

    public static StoreManager Build(Scene scene, IconAtlas? icons)
    {
        var canvas = FrontPieces.Navigable(Ui.Canvas(scene, "Store Canvas", sortingOrder: 11));
        var store = canvas.Object.AddComponent<StoreManager>();
        var root = Ui.Element(canvas.Transform, "Coin Store");
        Ui.Backdrop(root.Transform, "Backdrop", 0.6f);
        var card = Ui.Panel(root.Transform, "Card", Ui.Center, new Vector2(0, 20), new Vector2(1500, 700), FrontPieces.Wood);
        var ribbon = Ui.Panel(card.Transform, "Ribbon", Ui.Top, new Vector2(0, -46), new Vector2(700, 116), Theme.Primary);
        Ui.Label(ribbon.Transform, "Title", "STORE", Theme.TitleFontSize, bold: true);
        var balance = Ui.Panel(card.Transform, "Balance", Ui.Top, new Vector2(0, 100), new Vector2(420, 80), Color.FromHex(0x2A180E, 0.9f));
        store.Coins = Ui.Text(balance.Transform, "Coins", "", Ui.Center, Vector2.Zero, new Vector2(400, 70), 44, bold: true, color: Theme.Gold);

        var items = new List<VirtualItem>();
        Key[] keys = [Key.D1, Key.D2, Key.D3, Key.D4];
        for (int i = 0; i < Items.Length; i++)
        {
            var (name, key, price, amount, icon) = Items[i];
            // Centres at (i - 1.5) * 340 give -510, -170, 170 and 510: four cards 310 wide, evenly
            // about the middle with gaps of 30.
            var b = Ui.Button(card.Transform, $"Item {i + 1}", "", Ui.Center, new Vector2((i - 1.5f) * 340, 50), new Vector2(310, 360), null, keys[i], FrontPieces.Ember);
            var iconImage = Ui.Image(b.Transform, "Icon", null, Ui.Top, new Vector2(0, 30), new Vector2(150, 150));
            iconImage.RaycastTarget = false;
            Ui.Text(b.Transform, "Name", "", Ui.Center, new Vector2(0, 50), new Vector2(290, 60), 34, bold: true);
            var tag = Ui.Panel(b.Transform, "Tag", Ui.Bottom, new Vector2(0, -24), new Vector2(250, 70), Color.FromHex(0x2A180E, 0.9f));
            Ui.Text(b.Transform, "Price", "", Ui.Bottom, new Vector2(0, -30), new Vector2(240, 60), 40, bold: true, color: Theme.Gold);
            // The tag is added after the name, so it is moved to the second place among the
            // button's children to lie behind the texts.
            tag.Object.Transform.SetSiblingIndex(1);
            // IDs count from 1. Icon stays null when there is no atlas or the atlas lacks that
            // sprite.
            items.Add(new VirtualItem
            {
                Name = name, ItemID = i + 1, ItemKey = key, Price = price, AmountToGive = amount,
                Icon = icons?.Sprites.GetValueOrDefault(icon), ItemButton = b,
            });
        }
        store.VirtualItems = [.. items];
        FrontPieces.KeyHint(card.Transform, "1 to 4 buy   Esc close", Ui.Top, new Vector2(0, 168));
        PadPress.On(Ui.Button(card.Transform, "Close", "CLOSE", Ui.Bottom, new Vector2(0, -40), new Vector2(360, 110), () => root.Object.SetActive(false), Key.Escape, Theme.Danger), PadButton.B);

        // The order matters to whoever reads the array: index 0 is the success message, index 1
        // the refusal.
        store.MessageDialogue =
        [
            Message(root.Transform, "Purchase Done", "DONE!", "Your pack is waiting for the next hunt.", Theme.Accent),
            Message(root.Transform, "Not Enough Coins", "NOT ENOUGH COINS", "Win levels and claim your daily reward to earn more.", Theme.Danger),
        ];
        root.Object.SetActive(false);
        return store;
    }

    /// <summary>
    /// Returns the dialog switched off. Its OK button hides this dialog only and leaves the store
    /// behind it open.
    /// </summary>
    static SceneObject Message(Transform parent, string name, string title, string body, Color color)
    {
        var root = Ui.Element(parent, name);
        Ui.Backdrop(root.Transform, "Backdrop", 0.4f);
        var card = Ui.Panel(root.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(880, 420), Theme.PanelColor);
        var ribbon = Ui.Panel(card.Transform, "Ribbon", Ui.Top, new Vector2(0, -36), new Vector2(680, 100), color);
        Ui.Label(ribbon.Transform, "Title", title, Theme.TitleFontSize, bold: true);
        Ui.Text(card.Transform, "Body", body, Ui.Center, new Vector2(0, -20), new Vector2(780, 120), 40);
        PadPress.On(Ui.Button(card.Transform, "OK", "OK", Ui.Bottom, new Vector2(0, -40), new Vector2(300, 100), () => root.Object.SetActive(false), Key.Space, color), PadButton.A);
        root.Object.SetActive(false);
        return root.Object;
    }
}
