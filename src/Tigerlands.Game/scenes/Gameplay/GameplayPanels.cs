/*
 * Builds the whole gameplay interface in code and hands its pieces to the level manager, partly in
 * its own fields and partly in its Game_Elements. Build creates four canvases stacked by sorting
 * order: heads-up display 0, touch controls 1, panels 10, loading screen 20. One helper per panel
 * fills them, and most of the dialogs start from Modal, which supplies a backdrop, a card and a
 * title. The order of the calls matters, because some panels mirror texts that earlier ones have
 * stored. What the control builder needs next is returned as Handles.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// The gameplay interface: the heads-up display, the instruction, pause and result panels, the loading
/// screen and the race countdown, wired into the level manager's fields and operations.
/// </summary>
public static class GameplayPanels
{
    static UiTheme Theme => UiTheme.Default;

    /// <summary>Where the on-screen controls go (filled by the player's control builder).</summary>
    public sealed record Handles(Canvas Hud, Canvas Controls, RectLayout ControlsLevel1, RectLayout ControlsOther, SceneObject RaceHint, OptionsScript Options);

    /// <summary>
    /// Needs lm.Game_Elements to exist already, since its fields are filled here. Panels are built
    /// hidden and shown later through the references stored in it and in lm.
    /// </summary>
    public static Handles Build(Scene scene, LevelManager lm)
    {
        var e = lm.Game_Elements;

        // Heads-up display: its group is what cut scenes fade out.
        var hud = Ui.Canvas(scene, "Gameplay Canvas", sortingOrder: 0);
        // The group is looked up, not added: Ui.Canvas has to provide it, or the field stays null
        // and there is nothing to fade.
        lm.canvasGroup = hud.Object.GetComponent<CanvasGroup>();
        lm.ui_canvas = hud.Object;
        hud.Object.AddComponent<HudBelowBanners>();
        BuildObjectiveCard(hud.Transform, e);
        BuildTimer(hud.Transform, e);
        // P is also the key of RESUME on the pause panel, so the same key pauses and resumes.
        Ui.RoundButton(hud.Transform, "Pause Button", "II", Ui.TopRight, new Vector2(-40, 40), 120, lm.PauseGame, Key.P, Theme.Info);
        BuildMeal(hud.Transform, lm);

        // Touch controls live on their own canvas so cut scenes can hide them separately.
        var controls = Ui.Canvas(scene, "Controls Canvas", sortingOrder: 1);
        lm.canvasCF = controls.Object.GetComponent<CanvasGroup>();
        lm.Control_canvas = controls.Object;
        // Both control sets hang under this one element, so switching it off hides whichever set
        // is in use.
        var controlSet = Ui.Element(controls.Transform, "Horse Controls");
        lm.HorseControlls = controlSet.Object;
        var level1 = Ui.Element(controlSet.Transform, "Controls Level 1");
        var other = Ui.Element(controlSet.Transform, "Controls");
        lm.controlBtnForLevel_1 = level1.Object;
        lm.controlBtnForLevels = other.Object;

        // Modal panels sit above everything.
        var modal = FrontPieces.Navigable(Ui.Canvas(scene, "Panels Canvas", sortingOrder: 10));
        // Has to follow BuildObjectiveCard, because the instruction text mirrors the objective
        // text stored there.
        lm.Intruction = BuildInstruction(modal.Transform, lm);
        e.Instruction = BuildHelp(modal.Transform);
        // Built before the pause panel, whose OPTIONS button opens it.
        var options = OptionsPanel.Build(scene);
        e.Pause = BuildPause(modal.Transform, lm, options);
        // Has to come before BuildGameComplete: it stores lm.coins, which the story-complete panel
        // mirrors.
        e.LevelComplete = BuildLevelComplete(modal.Transform, lm);
        e.GameComplete = BuildGameComplete(modal.Transform, lm);
        e.LevelFailed = BuildLevelFailed(modal.Transform, lm);
        e.missionCompletePnale = BuildMissionComplete(modal.Transform);
        e.Dialogue = BuildDialogue(modal.Transform);
        var raceHint = BuildRaceHint(modal.Transform, lm);
        BuildStory(modal.Transform, lm);
        BuildCountdown(modal.Transform, lm, Art.ArtLibrary.Of(scene.Host).CountdownDigits);
        // The pause panel stands in front of the story's text box and the hints.
        e.Pause.Transform.SetAsLastSibling();

        // Sorting order 20 puts the loading screen over the panels at 10, so an open panel cannot
        // show through.
        var loading = Ui.Canvas(scene, "Loading Canvas", sortingOrder: 20);
        e.LoadingScreen = BuildLoading(loading.Transform, e);

        // The options object must carry its OptionsScript on itself, not on a child, for this
        // lookup to find it.
        return new Handles(hud, controls, level1, other, raceHint, options.GetComponent<OptionsScript>()!);
    }

    /// <summary>
    /// The card at the top left that shows the current objective. It starts empty; whoever writes
    /// e.objectivesText changes the instruction panel too, which mirrors it.
    /// </summary>
    static void BuildObjectiveCard(Transform hud, Game_Dialogues e)
    {
        var card = Ui.Panel(hud, "Objective", Ui.TopLeft, new Vector2(40, 40), new Vector2(700, 170), Theme.PanelColor);
        Ui.Text(card.Transform, "Header", "OBJECTIVE", Ui.TopLeft, new Vector2(28, 14), new Vector2(640, 44), 30, TextAlignment.MiddleLeft, bold: true, Theme.Gold);
        var text = Ui.Text(card.Transform, "Objective Text", "", Ui.TopLeft, new Vector2(28, 58), new Vector2(650, 100), 28, TextAlignment.UpperLeft);
        // A long objective shrinks from size 28 down to 18 at the least to stay within its 650 by
        // 100 box.
        text.ShrinkToFit = true;
        text.MinFontSize = 18;
        e.objectivesText = text;
    }

    /// <summary>The eat button (shown while the tiger stands at meat) and the heart of a meal taking effect.</summary>
    static void BuildMeal(Transform hud, LevelManager lm)
    {
        // Key.None means that no key is bound through this button.
        var eat = Ui.RoundButton(hud, "Eat Button", "EAT", Ui.Right, new Vector2(-260, -120), 150, lm.EatingProcces, Key.None, Theme.Accent);
        lm.MeatBtn = eat.Object;
        // Hidden once lm holds the reference, which is how it gets shown again.
        eat.Object.SetActive(false);
        var heart = Ui.Image(hud, "Heart", Theme.Circle, Ui.Center, new Vector2(0, -120), new Vector2(170, 170), Theme.Danger);
        // A child of the heart, so the gain text appears and disappears with it.
        Ui.Text(heart.Transform, "Gain", "+100", Ui.Center, Vector2.Zero, new Vector2(170, 170), 48, bold: true);
        lm.HeartImage = heart.Object;
        heart.Object.SetActive(false);
    }

    /// <summary>
    /// Stores the panel and its text separately: e.Timer shows or hides the whole clock,
    /// e.Timer_txt takes the time. It starts hidden.
    /// </summary>
    static void BuildTimer(Transform hud, Game_Dialogues e)
    {
        var timer = Ui.Panel(hud, "Timer", Ui.Top, new Vector2(0, 36), new Vector2(280, 100), Theme.PanelColor);
        e.Timer = timer.Object;
        e.Timer_txt = Ui.Text(timer.Transform, "Timer Text", "00:00", Ui.Center, Vector2.Zero, new Vector2(260, 90), 60, bold: true);
        timer.Object.SetActive(false);
    }

    /// <summary>
    /// The common frame of the dialogs. It returns the hidden root, which is what callers show and
    /// hide, and gives out the card, which is where they place their content. Keeping the two apart
    /// lets the backdrop cover the parent while positions stay relative to the card.
    /// </summary>
    static SceneObject Modal(Transform parent, string name, Vector2 size, string title, Color titleColor, out Transform card)
    {
        var root = Ui.Element(parent, name);
        Ui.Backdrop(root.Transform, "Backdrop");
        var panel = Ui.Panel(root.Transform, "Card", Ui.Center, Vector2.Zero, size, Theme.PanelColor);
        ClearOfAds.BesideBig(panel);
        // Offsets run downward, so -36 lifts the ribbon over the card's top edge. Its width
        // follows the card: 1100 gives 792.
        var ribbon = Ui.Panel(panel.Transform, "Title Ribbon", Ui.Top, new Vector2(0, -36), new Vector2(size.X * 0.72f, 100), titleColor);
        Ui.Label(ribbon.Transform, "Title", title, Theme.TitleFontSize, bold: true);
        root.Object.SetActive(false);
        card = panel.Transform;
        return root.Object;
    }

    /// <summary>
    /// The mission briefing shown before play. It has no text of its own: the words come from the
    /// objective card, so the two cannot differ.
    /// </summary>
    static SceneObject BuildInstruction(Transform parent, LevelManager lm)
    {
        var root = Modal(parent, "Instruction Panel", new Vector2(1100, 620), "MISSION", Theme.Primary, out var card);
        var text = Ui.Text(card, "Instruction Text", "", Ui.Center, new Vector2(0, -20), new Vector2(960, 300), 40);
        var mirror = text.Object.AddComponent<TextMirror>();
        // The reference is read once, here. If the objective card were built later, the mirror
        // would be left with no source.
        mirror.Source = lm.Game_Elements.objectivesText;
        Ui.Button(card, "Play", "PLAY", Ui.Bottom, new Vector2(0, -50), new Vector2(420, 120), lm.HideInstruction, Key.Enter, Theme.Accent);
        return root;
    }

    /// <summary>
    /// The list of controls. The text is fixed, so a change to the key bindings has to be repeated
    /// here by hand.
    /// </summary>
    static SceneObject BuildHelp(Transform parent)
    {
        var root = Modal(parent, "Help Panel", new Vector2(1100, 640), "HOW TO PLAY", Theme.Info, out var card);
        Ui.Text(card, "Help Text",
            "Move with W A S D or the stick. Shift runs, left click or Ctrl attacks, Space jumps.\n" +
            "C creeps, E eats, F flies, 1-4 arm power attacks, Q leaps at the nearest enemy. P pauses.",
            Ui.Center, new Vector2(0, -20), new Vector2(980, 320), 34);
        // No action is passed, because the listener below does all the work: it hides the panel
        // without involving the level manager.
        var close = Ui.Button(card, "Close", "OK", Ui.Bottom, new Vector2(0, -50), new Vector2(360, 110), null, Key.Enter, Theme.Accent);
        close.AddListener(root, o => o.SetActive(false));
        return root;
    }

    /// <summary>
    /// The pause menu. Its rows stand 110 apart, from -215 for the coins to 225 for MAIN MENU, and
    /// buttons are 96 high, which leaves gaps of 14. The last one ends at 273 of the 320 below the
    /// card's centre, so another row needs a taller card.
    /// </summary>
    static SceneObject BuildPause(Transform parent, LevelManager lm, SceneObject options)
    {
        var root = Modal(parent, "Pause Panel", new Vector2(900, 640), "PAUSED", Theme.Info, out var card);
        // Its top stays below an ad strip.
        card.Object.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(0, -20);
        var balance = Ui.Text(card, "Coins", "", Ui.Center, new Vector2(0, -215), new Vector2(700, 56), 38, bold: true, color: Theme.Gold);
        // The component sits on the same text that it is given to work with.
        balance.Object.AddComponent<GetCoin>().coin = balance;
        lm.Game_Elements.Resume_Btn = Ui.Button(card, "Resume", "RESUME", Ui.Center, new Vector2(0, -105), new Vector2(520, 96), lm.ResumeGame, Key.P, Theme.Accent).Object;
        lm.Game_Elements.Restart_Btn = Ui.Button(card, "Restart", "RESTART", Ui.Center, new Vector2(0, 5), new Vector2(520, 96), lm.RetryLevel, Key.R).Object;
        // The group is on the card and not on the root, so it covers the buttons but not the
        // backdrop. OpenOver receives it to know what lies behind the options.
        var pauseButtons = card.Object.AddComponent<CanvasGroup>();
        // OptionsScript is looked up at the click, not while building.
        Ui.Button(card, "Options", "OPTIONS", Ui.Center, new Vector2(0, 115), new Vector2(520, 96), () => options.GetComponent<OptionsScript>()!.OpenOver(pauseButtons), Key.O, Theme.Info);
        lm.Game_Elements.Menu_Btn = Ui.Button(card, "Menu", "MAIN MENU", Ui.Center, new Vector2(0, 225), new Vector2(520, 96), lm.MainMenu, Key.M, Theme.Danger).Object;
        return root;
    }

    /// <summary>
    /// A strip with a coin and a balance, shared by both result panels. It returns just the
    /// number's text, which reads "0$" until it is written to; y is measured from the card's
    /// centre, with negative values above it.
    /// </summary>
    static Text CoinsLine(Transform card, string name, float y)
    {
        var strip = Ui.Panel(card, name, Ui.Center, new Vector2(0, y), new Vector2(620, 110), Theme.TrackColor);
        Ui.Image(strip.Transform, "Coin", Theme.Circle, Ui.Left, new Vector2(40, 0), new Vector2(70, 70), Theme.Gold);
        var t = Ui.Text(strip.Transform, "Coins", "0$", Ui.Left, new Vector2(130, 0), new Vector2(460, 90), 56, TextAlignment.MiddleLeft, bold: true, Theme.Gold);
        return t;
    }

    /// <summary>
    /// The panel for a won level, with the bonus offer laid over its card. The reward line is fixed
    /// text, so it must be kept in step with the amount actually paid.
    /// </summary>
    static SceneObject BuildLevelComplete(Transform parent, LevelManager lm)
    {
        var root = Modal(parent, "Level Complete Panel", new Vector2(1100, 720), "LEVEL COMPLETE", Theme.Accent, out var card);
        Ui.Text(card, "Reward", "+20,000 coins", Ui.Center, new Vector2(0, -150), new Vector2(900, 70), 44, bold: true, color: Theme.Gold);
        // From here on lm.coins is the text that the level manager writes and the story-complete
        // panel copies.
        lm.coins = CoinsLine(card, "Balance", -40);
        // Raised 170 from the bottom to clear the RETRY and MENU pair, which fills the space from
        // 40 to 150.
        lm.Game_Elements.Next_Btn = Ui.Button(card, "Next", "NEXT", Ui.Bottom, new Vector2(0, -170), new Vector2(480, 120), lm.NextLevel, Key.Enter, Theme.Accent).Object;
        Ui.Button(card, "Retry", "RETRY", Ui.BottomLeft, new Vector2(90, -40), new Vector2(380, 110), lm.RetryLevel, Key.R);
        Ui.Button(card, "Menu", "MENU", Ui.BottomRight, new Vector2(-90, -40), new Vector2(380, 110), lm.MainMenu, Key.M, Theme.Info);
        // The offer is added to the root after the card, so it is drawn in front of it. The card
        // gets its own CanvasGroup so that it can be held back without affecting the offer, which
        // lies outside that group.
        BuildRewardOffer(root.Transform, card.Object.AddComponent<CanvasGroup>());
        return root;
    }

    /// <summary>
    /// The bonus offer in front of the level-complete card: it starts each time the panel is shown, and its
    /// end reveals the card (whose buttons rest meanwhile).
    /// </summary>
    static RewardLevelComplete BuildRewardOffer(Transform levelComplete, CanvasGroup behind)
    {
        // Not switched off here: it is hidden with the panel above it and becomes active when that
        // panel is shown.
        var root = Ui.Element(levelComplete, "Reward Offer");
        Ui.Backdrop(root.Transform, "Backdrop", 0.7f);
        var card = Ui.Panel(root.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(1000, 640), Theme.PanelColor);
        var ribbon = Ui.Panel(card.Transform, "Title Ribbon", Ui.Top, new Vector2(0, -36), new Vector2(720, 100), Theme.Gold);
        Ui.Label(ribbon.Transform, "Title", "BONUS COINS", Theme.TitleFontSize, bold: true);
        Ui.Text(card.Transform, "Words", "A video starts in a moment.\nWatch it to the end for 20,000 more coins!", Ui.Top, new Vector2(0, 100), new Vector2(900, 130), 40);
        var ring = Ui.Image(card.Transform, "Timer Ring", Theme.Circle, Ui.Center, new Vector2(0, 40), new Vector2(170, 170), Theme.Primary);
        var reward = root.Object.AddComponent<RewardLevelComplete>();
        reward.timerText = Ui.Text(ring.Transform, "Timer", "5", Ui.Center, Vector2.Zero, new Vector2(170, 170), 96, bold: true);
        var strip = Ui.Panel(card.Transform, "Balance", Ui.Bottom, new Vector2(0, -60), new Vector2(620, 110), Theme.TrackColor);
        var left = Ui.Image(strip.Transform, "Coin Left", Theme.Circle, Ui.Left, new Vector2(30, 0), new Vector2(80, 80), Theme.Gold);
        var right = Ui.Image(strip.Transform, "Coin Right", Theme.Circle, Ui.Right, new Vector2(-30, 0), new Vector2(80, 80), Theme.Gold);
        // The two coin images on either side of the balance, left first.
        reward.coins = [left.Object, right.Object];
        reward.CoinsText = Ui.Text(strip.Transform, "Coins", "0", Ui.Center, Vector2.Zero, new Vector2(400, 90), 56, bold: true, color: Theme.Gold);
        reward.Behind = behind;
        return reward;
    }

    /// <summary>
    /// The panel after the last level. It offers no NEXT or RETRY, only the way back to the main
    /// menu.
    /// </summary>
    static SceneObject BuildGameComplete(Transform parent, LevelManager lm)
    {
        var root = Modal(parent, "Game Complete Panel", new Vector2(1100, 720), "STORY COMPLETE", Theme.Gold, out var card);
        Ui.Text(card, "Words", "The family is home at last. You finished every level!", Ui.Center, new Vector2(0, -150), new Vector2(940, 110), 40);
        // An ordinary coins line whose text is then tied to lm.coins, so nobody has to write to it
        // directly.
        var balance = CoinsLine(card, "Balance", -10);
        // Both result panels show the balance; the level manager writes one text, the other follows it.
        balance.Object.AddComponent<TextMirror>().Source = lm.coins;
        Ui.Button(card, "Menu", "MAIN MENU", Ui.Bottom, new Vector2(0, -50), new Vector2(480, 120), lm.MainMenu, Key.Enter, Theme.Accent);
        return root;
    }

    /// <summary>
    /// The panel for a lost level. RETRY runs the same lm.RetryLevel, on the same key R, as the
    /// pause and level-complete panels.
    /// </summary>
    static SceneObject BuildLevelFailed(Transform parent, LevelManager lm)
    {
        var root = Modal(parent, "Level Failed Panel", new Vector2(1000, 620), "LEVEL FAILED", Theme.Danger, out var card);
        Ui.Text(card, "Words", "Don't give up. Try again!", Ui.Center, new Vector2(0, -60), new Vector2(860, 90), 44);
        Ui.Button(card, "Retry", "RETRY", Ui.Center, new Vector2(0, 80), new Vector2(480, 120), lm.RetryLevel, Key.R, Theme.Accent);
        Ui.Button(card, "Menu", "MAIN MENU", Ui.Bottom, new Vector2(0, -40), new Vector2(480, 110), lm.MainMenu, Key.M, Theme.Info);
        return root;
    }

    /// <summary>
    /// A plain notice with no button, so the player cannot close it from the panel itself: the code
    /// that shows it must also hide it.
    /// </summary>
    static SceneObject BuildMissionComplete(Transform parent)
    {
        var root = Modal(parent, "Mission Panel", new Vector2(1000, 560), "MISSION OVER", Theme.Primary, out var card);
        Ui.Text(card, "Words", "Back to the open world.", Ui.Center, new Vector2(0, 0), new Vector2(860, 90), 44);
        return root;
    }

    /// <summary>
    /// A text bar at the bottom of the screen. It does not use Modal and has no backdrop, so the
    /// game stays visible behind it. No field keeps the text; code that writes to it has to find it
    /// under the returned panel.
    /// </summary>
    static SceneObject BuildDialogue(Transform parent)
    {
        var root = Ui.Panel(parent, "Dialogue", Ui.Bottom, new Vector2(0, -60), new Vector2(1400, 220), Theme.PanelColor);
        Ui.Text(root.Transform, "Dialogue Text", "", Ui.Center, Vector2.Zero, new Vector2(1320, 190), 38);
        root.Object.SetActive(false);
        return root.Object;
    }

    /// <summary>The rival's story, told in level 1 only: the panel's text box opens when the story starts.</summary>
    public static readonly string[] StoryMessages =
    [
        "A rival has come to the valley: a wild horse that tramples the grass around our den.",
        "Our cub is due any day. The family cannot stay while the rival roams so close.",
        "Go to the lookout and see where it grazes. Then drive it off, bite by bite.",
        "When the valley is safe again, the tigress will come to you. Eat meat if you are hurt.",
    ];

    /// <summary>
    /// The story box. The root stays active and only the dialog inside is hidden, so the
    /// StoryScript on the root is live while no text shows. The script is given both: the root as
    /// Story_image and the dialog's image as Dialog.
    /// </summary>
    static void BuildStory(Transform parent, LevelManager lm)
    {
        var root = Ui.Element(parent, "Story Panel");
        var dialog = Ui.Panel(root.Transform, "Dialog", Ui.Bottom, new Vector2(0, -40), new Vector2(1500, 250), Theme.PanelColor);
        var text = Ui.Text(dialog.Transform, "Story Text", "The valley was quiet, until this morning...", Ui.Left, new Vector2(40, -10), new Vector2(1180, 200), 38, TextAlignment.MiddleLeft);
        // The button is made before StoryScript is added, so its listener looks the script up at
        // each click and does nothing if there is none.
        Ui.Button(dialog.Transform, "Next", "NEXT", Ui.Right, new Vector2(-40, 0), new Vector2(220, 110), null, Key.N, Theme.Accent)
            .AddListener(() => root.Object.GetComponent<StoryScript>()?.Next_Button_OnClick());
        dialog.Object.SetActive(false);
        var story = root.Object.AddComponent<StoryScript>();
        story.Letter_Pause = 0.04f;
        story.Story_image = root.Object;
        story.Dialog = dialog.Object.GetComponent<UiImage>();
        story.Story_text = text;
        // This is the shared static array itself, so changing an entry through the script would
        // change StoryMessages as well.
        story.story_text = StoryMessages;
        // The text box is what frees the pointer while it shows.
        lm.Story = dialog.Object;
    }

    /// <summary>
    /// The hint shown before the race. Its root is returned through Handles, so that the
    /// destination can get at it, and is not stored in the level manager here.
    /// </summary>
    static SceneObject BuildRaceHint(Transform parent, LevelManager lm)
    {
        var root = Modal(parent, "Race Hint Panel", new Vector2(1000, 600), "THE RACE", Theme.Primary, out var card);
        // The destination writes its hint into the first text of the panel's child 1 (the card): the words come first.
        var words = Ui.Text(card, "Words", "Race the stag to the finish.", Ui.Center, new Vector2(0, -70), new Vector2(860, 110), 46, bold: true);
        // Modal has already put the title ribbon on the card, so without this move the title would
        // be the first text found and would be overwritten by the hint.
        words.Transform.SetAsFirstSibling();
        Ui.Text(card, "Tip", "Hold Shift (or press R) to run, and keep running to the river ford!", Ui.Center, new Vector2(0, 30), new Vector2(860, 80), 34);
        var go = Ui.Button(card, "Ready", "READY", Ui.Bottom, new Vector2(0, -50), new Vector2(420, 120), null, Key.Enter, Theme.Accent);
        // READY has two listeners: this one tells the level manager, the next one hides the panel.
        go.AddListener(lm.HideHintDialoge);
        go.AddListener(root, o => o.SetActive(false));
        return root;
    }

    /// <summary>
    /// Gives the level manager the hidden panel, the images in the order they show, and the one
    /// image they appear in. The array must hold at least one sprite, because the first is used
    /// straight away.
    /// </summary>
    static void BuildCountdown(Transform parent, LevelManager lm, Sprite[] sprites)
    {
        var panel = Ui.Element(parent, "Countdown Panel");
        lm.CountDownPanel = panel.Object;
        lm.Countdown = sprites;
        // The size comes from the first sprite alone, so the images should share one size.
        lm.countdown = Ui.Image(panel.Transform, "Countdown", sprites[0], Ui.Center, Vector2.Zero, new Vector2(sprites[0].Width, sprites[0].Height));
        panel.Object.SetActive(false);
    }

    /// <summary>
    /// The loading screen, on a canvas of its own. The bar and the "LOADING..." text go into e so
    /// that progress can be written to them while the level loads.
    /// </summary>
    static SceneObject BuildLoading(Transform parent, Game_Dialogues e)
    {
        var root = Ui.Element(parent, "Loading Screen");
        var bg = Ui.Backdrop(root.Transform, "Backdrop", 1f);
        bg.Color = Color.FromHex(0x1B2433);
        Ui.Text(root.Transform, "Title", "TIGERLANDS", Ui.Center, new Vector2(0, -160), new Vector2(1200, 140), 110, bold: true, color: Theme.Primary);
        Ui.Text(root.Transform, "Tip", "Tip: creep up on prey with C, then leap with Q.", Ui.Center, new Vector2(0, 10), new Vector2(1400, 80), 38);
        // The last argument starts the bar empty.
        e.FillBar = Ui.Bar(root.Transform, "Loading Bar", Ui.Bottom, new Vector2(0, -140), new Vector2(1200, 46), Theme.Primary, 0);
        e.PragressText = Ui.Text(root.Transform, "Loading", "LOADING...", Ui.Bottom, new Vector2(0, -200), new Vector2(600, 60), 36, bold: true);
        root.Object.SetActive(false);
        return root.Object;
    }
}
