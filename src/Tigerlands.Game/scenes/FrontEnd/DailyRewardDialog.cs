/*
 * Builds the daily reward dialog, hidden, and returns the DailyReward component that owns its
 * claim logic. Build makes one card per entry of Amounts and fills the component's button and
 * amount lists in step, then hands over the dialog's root so the component can show it. The day
 * cards and the claim button all lead to the same GetReward.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Scenes;

/// <summary>The daily reward dialog: seven day cards and a claim button (Enter).</summary>
internal static class DailyRewardDialog
{
    static UiTheme Theme => UiTheme.Default;

    /// <summary>
    /// Index 0 is day 1. The length sets the number of cards, but the layout below is centred for
    /// seven.
    /// </summary>
    public static readonly int[] Amounts = [500, 1000, 1500, 2000, 3000, 4000, 5000];

    public static DailyReward Build(Scene scene, Sprite? coin)
    {
        var canvas = FrontPieces.Navigable(Ui.Canvas(scene, "Daily Reward Canvas", sortingOrder: 12));
        var reward = canvas.Object.AddComponent<DailyReward>();
        var root = Ui.Element(canvas.Transform, "Daily Reward");
        Ui.Backdrop(root.Transform, "Backdrop", 0.6f);
        var card = Ui.Panel(root.Transform, "Card", Ui.Center, new Vector2(0, 20), new Vector2(1700, 640), FrontPieces.Wood);
        var ribbon = Ui.Panel(card.Transform, "Ribbon", Ui.Top, new Vector2(0, -46), new Vector2(820, 116), Theme.Primary);
        Ui.Label(ribbon.Transform, "Title", "DAILY REWARD", Theme.TitleFontSize, bold: true);
        Ui.Text(card.Transform, "Hint", "Come back every day: the streak pays more each day.", Ui.Top, new Vector2(0, 90), new Vector2(1500, 60), 34, color: FrontPieces.Sand);
        for (int i = 0; i < Amounts.Length; i++)
        {
            // The middle card, i = 3, lands at 0 and the outer two at -684 and 684.
            var b = Ui.Button(card.Transform, $"Day {i + 1}", "", Ui.Center, new Vector2((i - 3) * 228, 10), new Vector2(208, 270), reward.GetReward, color: FrontPieces.Ember);
            // Every card starts disabled, so none can be pressed until other code enables it.
            b.Interactable = false;
            Ui.Text(b.Transform, "Day", $"DAY {i + 1}", Ui.Top, new Vector2(0, 18), new Vector2(200, 56), 36, bold: true);
            // Without a coin sprite a plain circle stands in, and only that circle is tinted gold.
            Ui.Image(b.Transform, "Coin", coin ?? Theme.Circle, Ui.Center, new Vector2(0, 0), new Vector2(100, 100), coin == null ? Theme.Gold : null);
            Ui.Text(b.Transform, "Amount", Money.Format(Amounts[i]), Ui.Bottom, new Vector2(0, -24), new Vector2(200, 60), 40, bold: true, color: Theme.Gold);
            // Both lists grow together: the same index must mean the same day in each.
            reward.DaysButton.Add(b);
            reward.DayReward.Add(Amounts[i]);
        }
        PadPress.On(Ui.Button(card.Transform, "Claim", "CLAIM", Ui.Bottom, new Vector2(0, -40), new Vector2(440, 120), reward.GetReward, Key.Enter, Theme.Accent), PadButton.A);
        reward.DailyRewardDilog = root.Object;
        root.Object.SetActive(false);
        return reward;
    }
}
