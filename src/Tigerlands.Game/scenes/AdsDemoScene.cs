/*
 * Lays out a card of buttons whose clicks go to a DemoScript on the demo canvas. Build puts up the
 * backdrop, makes sure the ad singletons exist, then turns one table of label, handler and key
 * into the buttons.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Scenes;

/// <summary>"ads-demo": the ad test screen, a button (and a number key) for every ad kind over the outdoor backdrop.</summary>
public static class AdsDemoScene
{
    static UiTheme Theme => UiTheme.Default;

    public static void Build(Scene scene)
    {
        Placeholder.Build(scene, "", "", 4);
        // The singletons outlive scene loads, so they are built only when none is there yet, as
        // when this scene is opened first.
        if (AdmobMediationManager.Instance == null) AdSingletons.Build(scene);
        var canvas = Ui.Canvas(scene, "Demo Canvas");
        var demo = canvas.Object.AddComponent<DemoScript>();
        var card = Ui.Panel(canvas.Transform, "Card", Ui.Left, new Vector2(60, 60), new Vector2(760, 760), Theme.PanelColor);
        Ui.Text(card.Transform, "Title", "Ad test screen", Ui.Top, new Vector2(0, 30), new Vector2(700, 80), 54, bold: true, color: Theme.Gold);
        demo.RewardedText = Ui.Text(card.Transform, "Reward", "Reward : " + DemoScript.reward, Ui.Top, new Vector2(0, 110), new Vector2(700, 60), 40);
        (string label, Action click, Key key)[] buttons =
        [
            ("Banner", demo.ShowBanner, Key.D1),
            ("Hide banner", demo.HideBanner, Key.D2),
            ("Big banner", demo.ShowBigBanner, Key.D3),
            ("Hide big banner", demo.HideBigBanner, Key.D4),
            ("Interstitial", () => demo.ShowAd(false), Key.D5),
            ("Rewarded", demo.ShowRewardedVideo, Key.D6),
            ("Rewarded interstitial", demo.ShowRewardedinterstatial, Key.D7),
            ("Analytics", demo.SendAnalytics, Key.D8),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (label, click, key) = buttons[i];
            // Even indexes go left, odd ones right, and integer halving gives the row: index 5
            // lands at x 180, y 200 + 2 * 130 = 460. A fifth row would start at 720 and run past
            // the 760-high card.
            var at = new Vector2(i % 2 == 0 ? -180 : 180, 200 + i / 2 * 130);
            var b = Ui.Button(card.Transform, label, label, Ui.Top, at, new Vector2(340, 110), click, key, i < 4 ? Theme.Info : Theme.Primary);
            b.Object.GetComponentInChildren<Text>()!.FontSize = 34;
        }
    }
}
