/*
 * Builds the options panel and, inside it, the controls page, and returns the panel's root
 * switched off. Build lays out three volume rows and two choice rows, collects their sliders,
 * texts and highlight marks, and hands them to an OptionsScript, which then does its wiring in
 * Wire. BuildControls does the same for the key buttons with a ControlsScript. The scripts get
 * these widgets as plain arrays, so the order in which rows are created is the order in which the
 * scripts see them.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Scenes;

/// <summary>The options panel over any screen: the master, music and effects volumes, fullscreen and the window size. Hidden until opened.</summary>
public static class OptionsPanel
{
    static UiTheme Theme => UiTheme.Default;

    /// <summary>
    /// The order fixes the indices of the sliders and value texts: 0 master, 1 music, 2 effects.
    /// Each label also names its row's objects.
    /// </summary>
    static readonly string[] Labels = ["MASTER", "MUSIC", "EFFECTS"];

    public static SceneObject Build(Scene scene)
    {
        var canvas = FrontPieces.Navigable(Ui.Canvas(scene, "Options Canvas", sortingOrder: 16));
        var root = Ui.Element(canvas.Transform, "Options");
        Ui.Backdrop(root.Transform, "Backdrop", 0.6f);
        var card = Ui.Panel(root.Transform, "Card", Ui.Center, new Vector2(0, 60), new Vector2(1200, 800), FrontPieces.Wood);
        var ribbon = Ui.Panel(card.Transform, "Title Ribbon", Ui.Top, new Vector2(0, -36), new Vector2(760, 100), Theme.Info);
        Ui.Label(ribbon.Transform, "Title", "OPTIONS", Theme.TitleFontSize, bold: true);

        // The group covers the options card alone. It is handed to the controls page as what lies
        // behind it, so the page, a sibling of the card, is not affected by it.
        var cardGroup = card.Object.AddComponent<CanvasGroup>();
        var options = root.Object.AddComponent<OptionsScript>();
        var sliders = new List<Slider>();
        var values = new List<Text>();
        var marks = new List<SceneObject>();
        for (int i = 0; i < Labels.Length; i++)
        {
            // Rows stand 110 apart at 100, 210 and 320; the two choice rows carry on at 430 and
            // 540. With a fourth label the first choice row would overlap it, as its index 3 is
            // written out below.
            float y = 100 + i * 110;
            // The highlight is added before the row's other widgets so that it lies behind them,
            // and it ignores the pointer so the slider can be dragged.
            var mark = Ui.Panel(card.Transform, Labels[i] + " Mark", Ui.Top, new Vector2(0, y - 10), new Vector2(1120, 110), new Color(1f, 0.78f, 0.24f, 0.22f));
            mark.RaycastTarget = false;
            marks.Add(mark.Object);
            Ui.Text(card.Transform, Labels[i] + " Label", Labels[i], Ui.TopLeft, new Vector2(70, y), new Vector2(260, 90), 40, TextAlignment.MiddleLeft, bold: true);
            // The extra 27 centres the slider, 36 high, on the 90 high label: (90 - 36) / 2.
            sliders.Add(Ui.Slider(card.Transform, Labels[i] + " Slider", Ui.TopLeft, new Vector2(340, y + 27), new Vector2(600, 36)));
            values.Add(Ui.Text(card.Transform, Labels[i] + " Value", "100%", Ui.TopRight, new Vector2(-60, y), new Vector2(170, 90), 40, TextAlignment.MiddleRight, bold: true, color: Theme.Gold));
        }
        // Fullscreen has two states, so both arrows do the same toggle. ChoiceRow appends its mark
        // to the list, so these calls must stay after the loop and in this order: fullscreen is
        // mark 3, window size mark 4.
        options.FullscreenValue = ChoiceRow(card.Transform, "FULLSCREEN", 100 + 3 * 110, marks, options.ToggleFullscreen, options.ToggleFullscreen);
        options.SizeValue = ChoiceRow(card.Transform, "WINDOW", 100 + 4 * 110, marks, () => options.StepSize(-1), () => options.StepSize(1));
        options.Sliders = [.. sliders];
        options.Values = [.. values];
        options.Marks = [.. marks];
        // Called only after the sliders, texts and marks are assigned; keep it below them.
        options.Wire();
        FrontPieces.KeyHint(card.Transform, "Up / Down choose   Left / Right change   Esc close", Ui.Bottom, new Vector2(0, -125));
        Ui.Button(card.Transform, "Controls", "CONTROLS", Ui.Bottom, new Vector2(-200, -20), new Vector2(360, 80), options.OpenControls, Key.K, Theme.Info);
        Ui.Button(card.Transform, "Close", "CLOSE", Ui.Bottom, new Vector2(200, -20), new Vector2(360, 80), options.Close, color: Theme.Danger);
        // Created after the card under the same root, so the page is drawn over it and disappears
        // along with the panel.
        options.Controls = BuildControls(root.Transform, cardGroup);
        root.Object.SetActive(false);
        return root.Object;
    }

    /// <summary>The controls page: a key button per action, in two columns.</summary>
    static ControlsScript BuildControls(Transform options, CanvasGroup behind)
    {
        var root = Ui.Element(options, "Controls Page");
        Ui.Backdrop(root.Transform, "Backdrop", 0.5f);
        var card = Ui.Panel(root.Transform, "Card", Ui.Center, new Vector2(0, 60), new Vector2(1300, 760), FrontPieces.Wood);
        var ribbon = Ui.Panel(card.Transform, "Title Ribbon", Ui.Top, new Vector2(0, -36), new Vector2(760, 100), Theme.Info);
        Ui.Label(ribbon.Transform, "Title", "CONTROLS", Theme.TitleFontSize, bold: true);
        var controls = root.Object.AddComponent<ControlsScript>();
        controls.Behind = behind;
        var texts = new List<Text>();
        for (int i = 0; i < KeyBindings.All.Length; i++)
        {
            // Copied for the lambda, which would otherwise read the loop's final i. The row is the
            // action's index in KeyBindings.All and in KeyTexts.
            int row = i;
            var action = KeyBindings.All[i];
            // Four rows per column: i = 5 gives x 680 and y 110 + 1 * 120 = 230. There is room for
            // eight actions; a ninth would land on top of the fifth.
            float x = i < 4 ? 60 : 680, y = 110 + (i % 4) * 120;
            Ui.Text(card.Transform, action.Label + " Label", action.Label, Ui.TopLeft, new Vector2(x, y), new Vector2(240, 90), 38, TextAlignment.MiddleLeft, bold: true);
            var b = Ui.Button(card.Transform, action.Label + " Key", "", Ui.TopLeft, new Vector2(x + 250, y + 5), new Vector2(310, 80), () => controls.Listen(row), color: FrontPieces.Ember);
            // The button's own caption is blank; this text shows the key and is what the script
            // receives to update.
            texts.Add(Ui.Text(b.Transform, "Key", "", Ui.Center, Vector2.Zero, new Vector2(290, 70), 34, bold: true, color: Theme.Gold));
        }
        controls.KeyTexts = [.. texts];
        FrontPieces.KeyHint(card.Transform, "Press an action's key button, then the new key   Esc back", Ui.Bottom, new Vector2(0, -125), 1200);
        Ui.Button(card.Transform, "Back", "BACK", Ui.Bottom, new Vector2(0, -20), new Vector2(360, 80), controls.Close, color: Theme.Danger);
        root.Object.SetActive(false);
        return controls;
    }

    /// <summary>A row with a value between a "<" and a ">" button; returns the value's text.</summary>
    static Text ChoiceRow(Transform card, string label, float y, List<SceneObject> marks, Action less, Action more)
    {
        // Besides building the row, this adds its mark to the caller's list, so the order of calls
        // decides the mark's index.
        var mark = Ui.Panel(card, label + " Mark", Ui.Top, new Vector2(0, y - 10), new Vector2(1120, 100), new Color(1f, 0.78f, 0.24f, 0.22f));
        mark.RaycastTarget = false;
        marks.Add(mark.Object);
        Ui.Text(card, label + " Label", label, Ui.TopLeft, new Vector2(70, y), new Vector2(300, 80), 40, TextAlignment.MiddleLeft, bold: true);
        Ui.Button(card, label + " Less", "<", Ui.TopLeft, new Vector2(420, y + 5), new Vector2(90, 70), less, color: Theme.Primary);
        var value = Ui.Text(card, label + " Value", "", Ui.TopLeft, new Vector2(520, y), new Vector2(320, 80), 40, bold: true, color: Theme.Gold);
        Ui.Button(card, label + " More", ">", Ui.TopLeft, new Vector2(850, y + 5), new Vector2(90, 70), more, color: Theme.Primary);
        return value;
    }
}
