/*
 * Builds the character screen and hands its pieces to a BusSelection component, which gets the
 * clicks and the references to what changes. Prices, holders and stats cards are all made in the
 * order of the Characters table, so one index means the same tiger in each of them. Build sets the
 * world first (cleared ground, rocks, tigers, camera), then the canvas, then the message cards and
 * loading screen. The gamepad bindings come last because they refer to buttons and cards made
 * before them.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// Build index 3: the four tigers each on its rock in a row, the camera gliding from one to the next, the
/// stats card of the one shown, its price, buy, watch an ad, play. Keys: Left and Right step, B buy,
/// W watch an ad, Enter play, Escape back.
/// </summary>
public static class CharacterSelectionScene
{
    static UiTheme Theme => UiTheme.Default;

    /// <summary>Name, skin, price, starting health, speed and bite (out of 10) of each character.</summary>
    public static readonly (string Name, TigerSkin Skin, int Price, int Health, int Speed, int Bite, string Blurb)[] Characters =
    [
        ("BENGAL", TigerSkin.Bengal, 0, 400, 7, 6, "The jungle's own: quick and sure."),
        ("SNOW", TigerSkin.Snow, 15000, 500, 6, 7, "Born in the high cold, hard to tire."),
        ("SHADOW", TigerSkin.Shadow, 30000, 600, 8, 8, "Hunts unseen at dusk."),
        ("AMBER", TigerSkin.Amber, 45000, 400, 9, 9, "Swift as a grass fire."),
    ];

    /// <summary>
    /// With four characters the row stands at x -21, -7, 7 and 21, all at this z.
    /// </summary>
    const float Spacing = 14f, RowZ = -34f;

    public static void Build(Scene scene)
    {
        FrontPieces.Grassland(scene, 3);
        var art = ArtLibrary.Of(scene.Host);
        // Clear the trees and stones between the camera's path and the row of rocks.
        foreach (var o in scene.Roots.Where(o => o.Name is "Tree" or "Rock"))
        {
            var p = o.Transform.Position;
            // Clears z from -40 to -12 and x within 36, which takes in the row at -34 and the
            // camera about 15 in front of it. Widen this if the spacing, the row or the camera's
            // distance changes. The objects are only switched off, not removed.
            if (p.Z > RowZ - 6 && p.Z < RowZ + 22 && MathF.Abs(p.X) < 36) o.SetActive(false);
        }
        // First throws when no root has this name, so the backdrop has to be built before this
        // point.
        var cam = scene.Roots.First(o => o.Name == "Main Camera");
        cam.GetComponent<Camera>()!.FieldOfView = 26f;

        var canvas = FrontPieces.Navigable(Ui.Canvas(scene, "Character Canvas"));
        var bus = canvas.Object.AddComponent<BusSelection>();
        bus.cameraOffset = new Vector3(-2.2f, 1.1f, 0);
        bus.prices = Characters.Select(c => c.Price).ToArray();

        // Looking a little down on each rock; the camera takes the holder's turn.
        var look = MathUtil.LookRotation(new Vector3(0, -0.1f, -1f), Vector3.UnitY);
        var buses = new List<SceneObject>();
        // One mesh and one material serve all the stones, and each stone gets its shape from its
        // scale. The colour blends two browns by noise, with * 0.5 + 0.5 moving a value from -1..1
        // to 0..1.
        var rock = Shapes.Ball(1f, 4, 8, Color.FromHex(0x8E8276), p => Color.Lerp(Color.FromHex(0xA89A88), Color.FromHex(0x6F655B), Shapes.Noise(p.X * 2.5f, p.Z * 2.5f + p.Y) * 0.5f + 0.5f));
        var rockMaterial = new Material("rock");
        for (int i = 0; i < Characters.Length; i++)
        {
            // The 1.5 centres a row of four: index 0 gives -1.5 * 14 = -21 and index 3 gives 21. A
            // fifth character would need 2 here to keep the row centred.
            float x = (i - 1.5f) * Spacing;
            float ground = Placeholder.Height(x, RowZ);
            var stone = scene.CreateObject($"Rock {i + 1}");
            // The centre is only 0.3 above the ground while the height is scaled by 1.3, so the
            // stone's lower part is buried and no gap shows on uneven ground.
            stone.Transform.Position = new Vector3(x, ground + 0.3f, RowZ);
            stone.Transform.LocalScale = new Vector3(3.4f, 1.3f, 2.8f);
            var sr = stone.AddComponent<MeshRenderer>();
            sr.Mesh = rock;
            sr.Material = rockMaterial;

            var holder = scene.CreateObject($"Character {i + 1}");
            holder.Transform.Position = new Vector3(x, ground + 1.5f, RowZ);
            holder.Transform.Rotation = look;
            var (name, skin, _, _, _, _, _) = Characters[i];
            var tiger = AnimalArt.Tiger(scene, art, skin, name);
            tiger.Transform.SetParent(holder.Transform, false);
            // Set after parenting and as a world rotation, 144 degrees about the upright axis, so
            // the tiger stands level instead of taking the holder's downward tilt.
            tiger.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.8f);
            tiger.Transform.Position = holder.Transform.Position;
            tiger.Transform.LocalScale = new Vector3(1.5f);
            AnimalAnimations.Attach(tiger);
            buses.Add(holder);
        }
        bus.buses = [.. buses];
        // Starts the camera on the first tiger: 15 back along the holder's own z axis, plus the
        // same offset given to bus. It reads buses[0], so it must follow the loop.
        cam.Transform.Position = buses[0].Transform.Position + 15f * Vector3.Transform(Vector3.UnitZ, look) + bus.cameraOffset;
        cam.Transform.Rotation = look;

        FrontPieces.Ribbon(canvas.Transform, "CHOOSE YOUR TIGER");
        ClearOfAds.BelowTop(Ui.Button(canvas.Transform, "Back", "BACK", Ui.TopLeft, new Vector2(40, 50), new Vector2(240, 96), bus.BackButton, color: Theme.Danger));
        var balance = FrontPieces.CoinBadge(canvas.Transform);
        bus.totalEarning = balance;

        // Each card starts hidden, and its place in this array is the character's index.
        bus.specs = Characters.Select((c, i) => StatsCard(canvas.Transform, i, c.Name, c.Health, c.Speed, c.Bite, c.Blurb)).ToArray();

        bus.leftButton = Ui.RoundButton(canvas.Transform, "Left", "<", Ui.Left, new Vector2(640, 40), 140, () => bus.LeftRightFun(-1), Key.Left, Theme.Primary);
        bus.RightButton = Ui.RoundButton(canvas.Transform, "Right", ">", Ui.Right, new Vector2(-60, 40), 140, () => bus.LeftRightFun(1), Key.Right, Theme.Primary);

        var priceTag = Ui.Panel(canvas.Transform, "Price Tag", Ui.Bottom, new Vector2(330, -230), new Vector2(420, 96), FrontPieces.Wood);
        bus.price = Ui.Text(priceTag.Transform, "Price", "", Ui.Center, Vector2.Zero, new Vector2(400, 80), 50, bold: true, color: Theme.Gold);
        bus.buyButton = Ui.Button(canvas.Transform, "Buy", "BUY", Ui.Bottom, new Vector2(110, -80), new Vector2(400, 120), bus.BuyButton, Key.B, Theme.Primary).Object;
        bus.watchAdButton = Ui.Button(canvas.Transform, "Watch Ad", "WATCH AD", Ui.Bottom, new Vector2(550, -80), new Vector2(420, 120), bus.WatchAdToUnlock, Key.W, Theme.Info).Object;
        // Play spans x 100 to 560 at the same height as Buy (-90 to 310) and Watch Ad (340 to
        // 760), so it would lie over parts of both if they were shown together.
        bus.PlayBtn = Ui.Button(canvas.Transform, "Play", "PLAY", Ui.Bottom, new Vector2(330, -80), new Vector2(460, 130), bus.SelectVehicle, Key.Enter, Theme.Accent).Object;
        FrontPieces.KeyHint(canvas.Transform, "Left / Right choose   B buy   W watch an ad   Enter play   Esc back", Ui.Bottom, new Vector2(330, -20), 1200, overScene: true);

        bus.EnoughCash = Message(scene, "Not Enough Coins", "NOT ENOUGH COINS", "Win levels and claim your daily reward to earn more.", Theme.Danger);
        bus.TigerUnlocked = Message(scene, "Tiger Unlocked", "UNLOCKED!", "Your new tiger is ready to hunt.", Theme.Accent);
        (bus.loading, bus.FillBar) = FrontPieces.Loading(scene, "Into the wild...");

        // The gamepad: the d-pad steps, A plays, X buys, Y watches an ad; not while a message is up.
        SceneObject[] front = [bus.EnoughCash, bus.TigerUnlocked, bus.loading];
        PadPress.On(bus.leftButton, PadButton.DPadLeft, front);
        PadPress.On(bus.RightButton, PadButton.DPadRight, front);
        // The message cards' OK button is on A too, so without front the press that closes a card
        // could also start play.
        PadPress.On(bus.PlayBtn.GetComponent<Button>()!, PadButton.A, front);
        PadPress.On(bus.buyButton.GetComponent<Button>()!, PadButton.X, front);
        PadPress.On(bus.watchAdButton.GetComponent<Button>()!, PadButton.Y, front);
    }

    static SceneObject StatsCard(Transform parent, int i, string name, int health, int speed, int bite, string blurb)
    {
        var card = Ui.Panel(parent, $"Stats {i + 1}", Ui.Left, new Vector2(60, 80), new Vector2(540, 560), FrontPieces.Wood);
        Ui.Text(card.Transform, "Name", name, Ui.Top, new Vector2(0, 30), new Vector2(500, 90), 70, bold: true, color: Theme.Gold);
        Ui.Text(card.Transform, "Blurb", blurb, Ui.Top, new Vector2(0, 120), new Vector2(480, 90), 30, color: FrontPieces.Sand);
        // The bar is full at 600, the highest health in the table: 500 fills 0.83 of it. Raise the
        // divisor along with any character that goes above 600.
        Stat(card.Transform, "Health", health.ToString(System.Globalization.CultureInfo.InvariantCulture), health / 600f, 230, Theme.Danger);
        Stat(card.Transform, "Speed", $"{speed}/10", speed / 10f, 330, Theme.Info);
        Stat(card.Transform, "Bite", $"{bite}/10", bite / 10f, 430, Theme.Primary);
        card.Object.SetActive(false);
        return card.Object;
    }

    /// <summary>
    /// Draws one row: label left, value right, and the bar 50 below them. The label also names the
    /// three objects, and rows are placed 100 apart by the caller.
    /// </summary>
    static void Stat(Transform card, string label, string value, float fill, float y, Color color)
    {
        Ui.Text(card, label, label.ToUpperInvariant(), Ui.Top, new Vector2(-130, y), new Vector2(220, 50), 32, TextAlignment.MiddleLeft, bold: true);
        Ui.Text(card, label + " Value", value, Ui.Top, new Vector2(150, y), new Vector2(200, 50), 32, TextAlignment.MiddleRight, bold: true, color: Theme.Gold);
        Ui.Bar(card, label + " Bar", Ui.Top, new Vector2(0, y + 50), new Vector2(460, 26), color, fill);
    }

    /// <summary>A hidden message card with an OK button (Enter or Space closes it).</summary>
    static SceneObject Message(Scene scene, string objectName, string title, string body, Color color)
    {
        var canvas = FrontPieces.Navigable(Ui.Canvas(scene, objectName + " Canvas", sortingOrder: 10));
        // The backdrop and card both hang under this element, so switching it alone shows or hides
        // the message while its canvas stays on. It is also what the caller gets back.
        var root = Ui.Element(canvas.Transform, objectName);
        Ui.Backdrop(root.Transform, "Backdrop");
        var card = Ui.Panel(root.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(880, 440), Theme.PanelColor);
        var ribbon = Ui.Panel(card.Transform, "Ribbon", Ui.Top, new Vector2(0, -36), new Vector2(680, 100), color);
        Ui.Label(ribbon.Transform, "Title", title, Theme.TitleFontSize, bold: true);
        Ui.Text(card.Transform, "Body", body, Ui.Center, new Vector2(0, -20), new Vector2(780, 120), 40);
        PadPress.On(Ui.Button(card.Transform, "OK", "OK", Ui.Bottom, new Vector2(0, -50), new Vector2(320, 110), () => root.Object.SetActive(false), Key.Space, color), PadButton.A);
        root.Object.SetActive(false);
        return root.Object;
    }
}
