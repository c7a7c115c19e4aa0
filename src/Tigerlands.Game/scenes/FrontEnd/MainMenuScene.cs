/*
 * Builds the main menu in one pass: the grassland and the staged tiger, then the menu canvas, then
 * the pop-ups on canvases of their own with higher sorting orders. A single MainMenu component
 * takes most button presses and keeps the exit dialog and the list of pop-ups. The order in Build
 * matters, because several buttons are created before the panel they open: Exit looks its dialog
 * up when pressed, and Options gets its action only once its panel exists. The pop-up list is
 * filled last, when all its members have been built.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// "MainMenu": the tiger resting on its rock in the grassland under the game's name, the menu's buttons on
/// the right, the coin badge and store, the daily reward, the rating prompt and the exit question.
/// Keys: Enter play, C store, R rate us, M more games, P privacy, Escape asks to leave.
/// </summary>
public static class MainMenuScene
{
    static UiTheme Theme => UiTheme.Default;

    public static void Build(Scene scene)
    {
        FrontPieces.Grassland(scene, 1);
        // Needs a root object named "Main Camera" in the scene already, since it moves that camera
        // and throws if there is none.
        StageTheTiger(scene);

        var canvas = FrontPieces.Navigable(Ui.Canvas(scene, "Menu Canvas"));
        var menu = canvas.Object.AddComponent<MainMenu>();
        TitleArt(canvas.Transform);

        // The column starts low enough that the store and the coins above it can step down under an ad strip.
        var column = Ui.Element(canvas.Transform, "Buttons", Ui.TopRight, new Vector2(-60, 450), new Vector2(560, 440));
        PadPress.On(Ui.Button(column.Transform, "Play", "PLAY", Ui.Top, new Vector2(0, 0), new Vector2(540, 150), menu.PlayBtn, Key.Enter, Theme.Accent), PadButton.A);
        var level = Ui.Text(column.Transform, "Level", "", Ui.Top, new Vector2(0, 156), new Vector2(560, 52), 34, bold: true, color: Theme.Gold);
        // The label gets the titles in story order as a copied array.
        level.Object.AddComponent<UnlockedLevelLabel>().LevelTitles = [.. StoryLevels.All.Select(l => l.Title)];
        Ui.Button(column.Transform, "Rate Us", "RATE US", Ui.TopLeft, new Vector2(0, 222), new Vector2(270, 96), menu.RateUsURL, Key.R, Theme.Primary);
        Ui.Button(column.Transform, "More Games", "MORE GAMES", Ui.TopRight, new Vector2(0, 222), new Vector2(270, 96), menu.MoreFunBtn, Key.M, Theme.Info);
        Ui.Button(column.Transform, "Privacy", "PRIVACY", Ui.TopLeft, new Vector2(0, 332), new Vector2(270, 96), menu.PrivacyBtn, Key.P, FrontPieces.Ember);
        // Created without an action, as the options panel does not exist yet; the listener is
        // added further down.
        var options = Ui.Button(column.Transform, "Options", "OPTIONS", Ui.TopRight, new Vector2(0, 332), new Vector2(270, 96), null, Key.O, FrontPieces.Wood);
        // The dialog is assigned on the next line. The lambda reads the property at the time of
        // the press, so it finds the dialog then, and does nothing if it is null.
        Ui.Button(canvas.Transform, "Exit", "EXIT", Ui.BottomRight, new Vector2(-60, -50), new Vector2(260, 100), () => menu.ExitDialog?.SetActive(true), color: Theme.Danger);
        menu.ExitDialog = BuildExitDialog(scene, menu);

        var coins = FrontPieces.CoinBadge(canvas.Transform);
        coins.Object.AddComponent<StoreScript>().coinsText = coins;
        var icons = ArtLibrary.Of(scene.Host).Icons;
        var store = CoinStorePanel.Build(scene, icons);
        // The store's root is the canvas's first child. Switching the canvas itself would also
        // switch the StoreManager on it.
        var storePanel = store.Transform.GetChild(0).Object;
        ClearOfAds.BelowTop(Ui.Button(canvas.Transform, "Store", "STORE", Ui.TopRight, new Vector2(-40, 170), new Vector2(400, 100), () =>
        {
            // The balance is refreshed before the panel appears, so it does not open with a stale
            // amount.
            store.UpdateCoins();
            storePanel.SetActive(true);
        }, Key.C, Theme.Gold));
        // A missing coin sprite comes back as null, for which the dialog draws a gold circle.
        var daily = DailyRewardDialog.Build(scene, icons.Sprites.GetValueOrDefault(Icons.Coin));
        var rating = BuildRatingPrompt(scene, menu);
        var optionsPanel = OptionsPanel.Build(scene);
        options.AddListener(() => optionsPanel.SetActive(true));
        // The exit dialog is not in this list; the menu holds it in ExitDialog. A new pop-up on
        // this screen has to be added here for the menu to know of it.
        menu.PopUps = [storePanel, daily.DailyRewardDilog!, rating.RateUsDilog!, optionsPanel];
        FrontPieces.KeyHint(canvas.Transform, "Enter play   C store   O options   R rate   M more games   P privacy   Esc exit", Ui.Bottom, new Vector2(-200, -30), 1300, overScene: true);
    }

    /// <summary>The Bengal tiger resting on a rock left of the buttons, the camera low in the grass.</summary>
    static void StageTheTiger(Scene scene)
    {
        var art = ArtLibrary.Of(scene.Host);
        // The ground height under the tiger's spot. Rock, tiger and camera height are all offsets
        // from it, so the group stays together if the terrain changes.
        var at = new Vector3(-3.2f, Placeholder.Height(-3.2f, 0), 0);
        var stone = scene.CreateObject("Rock");
        stone.Transform.Position = at + new Vector3(0, 0.1f, 0);
        stone.Transform.LocalScale = new Vector3(3f, 1.1f, 2.4f);
        var sr = stone.AddComponent<MeshRenderer>();
        // The noise is halved and shifted by 0.5 to make a blend weight: -1 gives the lighter
        // colour, 0 an even mix, 1 the darker. Adding p.Y to the second coordinate makes the shade
        // vary up the rock's sides too.
        sr.Mesh = Shapes.Ball(1f, 4, 8, Color.FromHex(0x8E8276), p => Color.Lerp(Color.FromHex(0xA89A88), Color.FromHex(0x6F655B), Shapes.Noise(p.X * 2.5f, p.Z * 2.5f + p.Y) * 0.5f + 0.5f));
        sr.Material = new Material("rock");

        var tiger = AnimalArt.Tiger(scene, art, TigerSkin.Bengal, "Menu Tiger");
        // The lift of 1.15 belongs to the rock's offset of 0.1 and its height scale of 1.1. Change
        // them together, or the tiger floats or sinks.
        tiger.Transform.Position = at + new Vector3(0, 1.15f, 0);
        // About 140 degrees around the vertical axis.
        tiger.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.78f);
        tiger.Transform.LocalScale = new Vector3(1.4f);
        AnimalAnimations.Attach(tiger);

        var cam = scene.Roots.First(o => o.Name == "Main Camera");
        // The camera looks over the tiger, so it stands in the lower half, under the name and an ad strip.
        cam.Transform.Position = new Vector3(-0.4f, at.Y + 3.3f, 11.5f);
        // The target is 0.3 higher than the camera, which tilts the view slightly upward and
        // pushes the tiger down in the picture.
        cam.Transform.LookAt(new Vector3(-0.2f, at.Y + 3.6f, 0));
        cam.GetComponent<Camera>()!.FieldOfView = 42f;
    }

    /// <summary>The game's name in gold over a dark ribbon with its tagline.</summary>
    static void TitleArt(Transform parent)
    {
        var root = ClearOfAds.BelowTop(Ui.Element(parent, "Title Art", Ui.TopLeft, new Vector2(80, 50), new Vector2(1100, 300)));
        // A darker copy of the name, drawn first and shifted by 8 and 10, serves as its shadow;
        // the text's own shadow is turned off so there are not two.
        var shade = Ui.Text(root.Transform, "Name Shade", "TIGERLANDS", Ui.Top, new Vector2(8, 10), new Vector2(1100, 200), 170, bold: true, color: Color.FromHex(0x5A2410));
        shade.ShadowColor = null;
        Ui.Text(root.Transform, "Name", "TIGERLANDS", Ui.Top, new Vector2(0, 0), new Vector2(1100, 200), 170, bold: true, color: Theme.Gold);
        var ribbon = Ui.Panel(root.Transform, "Tagline Ribbon", Ui.Top, new Vector2(0, 196), new Vector2(720, 76), FrontPieces.Ember);
        Ui.Label(ribbon.Transform, "Tagline", "THE WILD IS CALLING", 40, bold: true);
    }

    /// <summary>
    /// Returns the component with its dialog assigned. Unlike the other builders here, this one
    /// does not switch the root off itself.
    /// </summary>
    static RatingDialog BuildRatingPrompt(Scene scene, MainMenu menu)
    {
        var modal = FrontPieces.Navigable(Ui.Canvas(scene, "Rating Canvas", sortingOrder: 13));
        var rating = modal.Object.AddComponent<RatingDialog>();
        var root = Ui.Element(modal.Transform, "Rate Us Dialog");
        Ui.Backdrop(root.Transform, "Backdrop");
        var card = Ui.Panel(root.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(1000, 500), FrontPieces.Wood);
        var ribbon = Ui.Panel(card.Transform, "Title Ribbon", Ui.Top, new Vector2(0, -36), new Vector2(760, 100), Theme.Primary);
        Ui.Label(ribbon.Transform, "Title", "ENJOYING THE HUNT?", Theme.TitleFontSize, bold: true);
        Ui.Text(card.Transform, "Question", "A rating helps other tigers find their way here.", Ui.Center, new Vector2(0, -40), new Vector2(900, 120), 42);
        // The answer is passed to the rating dialog first, then the rating page is opened. The
        // three buttons differ only by the string they send: "yes", "later" or "no".
        PadPress.On(Ui.Button(card.Transform, "Yes", "RATE", Ui.Bottom, new Vector2(-300, -50), new Vector2(260, 110), () =>
        {
            rating.eventHandler("yes");
            menu.RateUsURL();
        }, Key.Y, Theme.Accent), PadButton.A);
        // Pad button B means "later", so backing out with the gamepad does not count as a refusal.
        PadPress.On(Ui.Button(card.Transform, "Later", "LATER", Ui.Bottom, new Vector2(0, -50), new Vector2(260, 110), () => rating.eventHandler("later"), Key.L, Theme.Info), PadButton.B);
        Ui.Button(card.Transform, "No", "NO", Ui.Bottom, new Vector2(300, -50), new Vector2(260, 110), () => rating.eventHandler("no"), Key.N, Theme.Danger);
        rating.RateUsDilog = root.Object;
        return rating;
    }

    static SceneObject BuildExitDialog(Scene scene, MainMenu menu)
    {
        // Order 14 puts this question above the store, daily reward and rating canvases at 11 to
        // 13, but below the options at 16.
        var modal = FrontPieces.Navigable(Ui.Canvas(scene, "Exit Canvas", sortingOrder: 14));
        var root = Ui.Element(modal.Transform, "Exit Dialog");
        Ui.Backdrop(root.Transform, "Backdrop");
        var card = Ui.Panel(root.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(900, 480), FrontPieces.Wood);
        var ribbon = Ui.Panel(card.Transform, "Title Ribbon", Ui.Top, new Vector2(0, -36), new Vector2(650, 100), Theme.Danger);
        Ui.Label(ribbon.Transform, "Title", "EXIT", Theme.TitleFontSize, bold: true);
        Ui.Text(card.Transform, "Question", "Do you want to leave Tigerlands?", Ui.Center, new Vector2(0, -30), new Vector2(800, 120), 44);
        PadPress.On(Ui.Button(card.Transform, "Yes", "YES", Ui.Bottom, new Vector2(-190, -50), new Vector2(320, 110), menu.Exit, Key.Y, Theme.Danger), PadButton.A);
        PadPress.On(Ui.Button(card.Transform, "No", "NO", Ui.Bottom, new Vector2(190, -50), new Vector2(320, 110), menu.HideExitDialog, Key.N, Theme.Accent), PadButton.B);
        root.Object.SetActive(false);
        return root.Object;
    }
}
