/*
 * Builds the main menu scene in code. Build lays Placeholder's variant 1 landscape first, then a
 * canvas whose buttons act on a single MainMenu component. The exit dialog, store panel and daily
 * reward dialog are all built up front, and their objects are handed to that component as
 * ExitDialog and PopUps. The Exit and Store buttons therefore only switch on objects that already
 * exist.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// The main menu until the front end exists: the outdoor stand-in with a Play button that starts the
/// level select, an Exit button and the exit question the back key opens.
/// </summary>
public static class MainMenuStandIn
{
    static UiTheme Theme => UiTheme.Default;

    public static void Build(Scene scene)
    {
        Placeholder.Build(scene, "Tigerlands", "", 1);
        var canvas = Ui.Canvas(scene, "Menu Canvas");
        var menu = canvas.Object.AddComponent<MainMenu>();
        Ui.Button(canvas.Transform, "Play", "PLAY", Ui.Bottom, new Vector2(0, -200), new Vector2(520, 150), menu.PlayBtn, Key.Enter, Theme.Accent);
        var level = Ui.Text(canvas.Transform, "Level", "", Ui.Bottom, new Vector2(0, -370), new Vector2(800, 70), 40, bold: true);
        level.Object.AddComponent<UnlockedLevelLabel>();
        // The lambda reads ExitDialog when the button is pressed, because the dialog is not
        // assigned until the next statement.
        Ui.Button(canvas.Transform, "Exit", "EXIT", Ui.BottomRight, new Vector2(-60, -60), new Vector2(260, 100), () => menu.ExitDialog?.SetActive(true), color: Theme.Danger);
        menu.ExitDialog = BuildExitDialog(scene, menu);

        var coins = FrontPieces.CoinBadge(canvas.Transform);
        coins.Object.AddComponent<StoreScript>().coinsText = coins;
        var icons = Art.ArtLibrary.Of(scene.Host).Icons;
        var store = CoinStorePanel.Build(scene, icons);
        // The store's first child is what gets shown and listed in PopUps, so a new child placed
        // ahead of it would break both uses.
        var storePanel = store.Transform.GetChild(0).Object;
        Ui.Button(canvas.Transform, "Store", "STORE", Ui.TopRight, new Vector2(-40, 170), new Vector2(260, 96), () => storePanel.SetActive(true), Key.C, Theme.Gold);
        var daily = DailyRewardDialog.Build(scene, icons.Sprites.GetValueOrDefault(Art.Icons.Coin));
        menu.PopUps = [storePanel, daily.DailyRewardDilog!];
    }

    /// <summary>
    /// Returns the dialog root rather than its canvas, so showing or hiding the dialog toggles the
    /// backdrop and card together.
    /// </summary>
    static SceneObject BuildExitDialog(Scene scene, MainMenu menu)
    {
        var modal = Ui.Canvas(scene, "Exit Canvas", sortingOrder: 10);
        var root = Ui.Element(modal.Transform, "Exit Dialog");
        Ui.Backdrop(root.Transform, "Backdrop");
        var card = Ui.Panel(root.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(900, 480), Theme.PanelColor);
        var ribbon = Ui.Panel(card.Transform, "Title Ribbon", Ui.Top, new Vector2(0, -36), new Vector2(650, 100), Theme.Danger);
        Ui.Label(ribbon.Transform, "Title", "EXIT", Theme.TitleFontSize, bold: true);
        Ui.Text(card.Transform, "Question", "Do you want to leave Tigerlands?", Ui.Center, new Vector2(0, -30), new Vector2(800, 120), 44);
        Ui.Button(card.Transform, "Yes", "YES", Ui.Bottom, new Vector2(-190, -50), new Vector2(320, 110), menu.Exit, Key.Y, Theme.Danger);
        Ui.Button(card.Transform, "No", "NO", Ui.Bottom, new Vector2(190, -50), new Vector2(320, 110), menu.HideExitDialog, Key.N, Theme.Accent);
        // Hidden only once its contents are in place; the Exit button later switches on this same
        // object.
        root.Object.SetActive(false);
        return root.Object;
    }
}
