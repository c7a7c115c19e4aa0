/*
 * Builds the level selection screen around one LevelSelect component, which receives every press
 * and holds the panels it switches between. Build creates the mode panel, the level panel and the
 * loading panel in turn and stores each on that component; only the mode panel starts visible. The
 * mode cards report a mode number, the level cards a level number counted from 1, and Next and
 * Play call the component to move on. LevelButtons is filled in level order, so a button's index
 * is its level minus one.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// Build index 2: the mode panel (story or open world), then ten level cards in two rows of which the
/// locked ones are greyed with a lock, then the loading panel into the character selection.
/// Keys: S story, O open world, Enter next or play, 1 to 9 and 0 the levels, Escape back.
/// </summary>
public static class LevelSelectScene
{
    static UiTheme Theme => UiTheme.Default;
    /// <summary>
    /// Indexed by card, not by digit: the tenth card, index 9, gets the 0 key.
    /// </summary>
    static readonly Key[] LevelKeys = [Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9, Key.D0];

    public static void Build(Scene scene)
    {
        FrontPieces.Grassland(scene, 2);
        var canvas = FrontPieces.Navigable(Ui.Canvas(scene, "Level Select Canvas"));
        var select = canvas.Object.AddComponent<LevelSelect>();
        FrontPieces.Ribbon(canvas.Transform, "CHOOSE YOUR PATH");
        var coins = FrontPieces.CoinBadge(canvas.Transform);
        // The script sits on the badge's own text object and is given that text to write the
        // balance into.
        coins.Object.AddComponent<StoreScript>().coinsText = coins;
        ClearOfAds.BelowTop(Ui.Button(canvas.Transform, "Back", "BACK", Ui.TopLeft, new Vector2(40, 50), new Vector2(240, 96), select.BackBtn, color: Theme.Danger));

        select.ModePanel = BuildModePanel(canvas.Transform, select);
        select.Levelpanel = BuildLevelPanel(canvas.Transform, select);
        // Both panels bind Enter and pad button A, to Next and to Play, so they must not be active
        // together.
        select.Levelpanel.SetActive(false);
        (select.Load_Screen, select.FillBar) = FrontPieces.Loading(scene, "The tiger is waking up...");
    }

    static SceneObject BuildModePanel(Transform parent, LevelSelect select)
    {
        var root = Ui.Element(parent, "Mode Panel");
        PadPress.On(ModeCard(root.Transform, select, 1, "STORY", "Live the tale of a tiger and its family, level by level.", new Vector2(-380, 20), Theme.Primary, Key.S), PadButton.DPadLeft);
        PadPress.On(ModeCard(root.Transform, select, 2, "OPEN WORLD", "Roam the wild freely and take on the missions you find.", new Vector2(380, 20), Theme.Info, Key.O), PadButton.DPadRight);
        PadPress.On(Ui.Button(root.Transform, "Next", "NEXT", Ui.Bottom, new Vector2(0, -150), new Vector2(460, 130), select.NextModeSelection, Key.Enter, Theme.Accent), PadButton.A);
        FrontPieces.KeyHint(root.Transform, "S / O choose   Enter next   Esc back", Ui.Bottom, new Vector2(0, -70), overScene: true);
        return root.Object;
    }

    /// <summary>
    /// The mode number goes both to SelectMode and to the card's ChosenModeFrame, so the press and
    /// the highlight refer to the same mode. The object's name is picked by comparing the title
    /// with "STORY": rewording that title would rename the story card to "Open World Mode".
    /// </summary>
    static Button ModeCard(Transform parent, LevelSelect select, int mode, string title, string blurb, Vector2 at, Color color, Key key)
    {
        var card = Ui.Button(parent, title == "STORY" ? "Story Mode" : "Open World Mode", "", Ui.Center, at, new Vector2(640, 400), () => select.SelectMode(mode), key, color);
        // The gold frame shows the chosen mode.
        var frame = Ui.Image(card.Transform, "Chosen", Theme.RoundedLarge, Ui.Center, Vector2.Zero, new Vector2(676, 436), Theme.Gold);
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        // The face lies over the gold frame and is 36 smaller each way, so 18 of gold shows on
        // every side. It repeats the button's colour because the frame beneath would otherwise
        // cover the whole card.
        var inner = Ui.Image(card.Transform, "Face", Theme.RoundedLarge, Ui.Center, Vector2.Zero, new Vector2(640, 400), color);
        inner.Type = ImageType.Sliced;
        inner.GradientBottom = Color.Lerp(color, Color.Black, 0.3f);
        inner.RaycastTarget = false;
        card.Object.AddComponent<ChosenModeFrame>().Mode = mode;
        Ui.Text(card.Transform, "Title", title, Ui.Top, new Vector2(0, 45), new Vector2(600, 100), 72, bold: true);
        Ui.Text(card.Transform, "Blurb", blurb, Ui.Center, new Vector2(0, 20), new Vector2(560, 130), 34);
        // The card's own faces cover its key badge: the key is written on the card instead.
        var keyTag = Ui.Panel(card.Transform, "Key Tag", Ui.Bottom, new Vector2(0, -40), new Vector2(110, 70), new Color(0.1f, 0.08f, 0.07f, 0.7f));
        // The label is derived from the key passed in, so the tag follows a changed shortcut by
        // itself.
        Ui.Label(keyTag.Transform, "Key", Button.KeyLabel(key), 38, bold: true).Color = Theme.Gold;
        return card;
    }

    static SceneObject BuildLevelPanel(Transform parent, LevelSelect select)
    {
        var root = Ui.Element(parent, "Level Panel");
        var board = Ui.Panel(root.Transform, "Board", Ui.Center, new Vector2(0, 75), new Vector2(1640, 480), FrontPieces.Wood);
        for (int k = 0; k < 10; k++)
        {
            // A fresh variable per pass: the lambda below would otherwise share k and every card
            // would start the level k ended on.
            int level = k + 1;
            // Five columns 310 apart and two rows, the first above the middle. For k = 7: 7 % 5 -
            // 2 = 0, so level 8 stands in the centre column at y 115.
            var at = new Vector2((k % 5 - 2) * 310, k < 5 ? -115 : 115);
            var b = Ui.Button(board.Transform, $"Level {level}", "", Ui.Center, at, new Vector2(280, 200), () => select.PlayLevel(level), LevelKeys[k], FrontPieces.Ember);
            // The marker fills the whole card and is added before the number and name, so they
            // stay readable on top of it.
            var marker = Ui.Image(b.Transform, "Selected", Theme.RoundedLarge, Ui.Center, Vector2.Zero, new Vector2(280, 200), Theme.Gold);
            marker.Type = ImageType.Sliced;
            marker.RaycastTarget = false;
            Ui.Text(b.Transform, "Number", level.ToString(), Ui.Top, new Vector2(0, 8), new Vector2(260, 110), 84, bold: true);
            // Levels past the end of the story list get an empty name instead of an index error.
            string title = k < StoryLevels.All.Count ? StoryLevels.All[k].Title : "";
            var name = Ui.Text(b.Transform, "Name", title, Ui.Bottom, new Vector2(0, -14), new Vector2(260, 64), 28, bold: true);
            name.ShrinkToFit = true;
            // Added last, so that when shown it darkens the number, the name and the marker
            // together. It starts hidden.
            var lockBadge = Ui.Panel(b.Transform, "Lock", Ui.Center, Vector2.Zero, new Vector2(280, 200), new Color(0.1f, 0.08f, 0.07f, 0.72f));
            Ui.Text(lockBadge.Transform, "Lock Text", "LOCKED", Ui.Center, new Vector2(0, 20), new Vector2(260, 60), 36, bold: true, color: FrontPieces.Sand);
            lockBadge.Object.SetActive(false);
            select.LevelButtons.Add(b);
        }
        PadPress.On(Ui.Button(root.Transform, "Play", "PLAY", Ui.Bottom, new Vector2(0, -100), new Vector2(460, 110), select.NextButton, Key.Enter, Theme.Accent), PadButton.A);
        FrontPieces.KeyHint(root.Transform, "1 to 9, 0 pick a level   Enter play   Esc back", Ui.Bottom, new Vector2(0, -40), overScene: true);
        return root.Object;
    }
}
