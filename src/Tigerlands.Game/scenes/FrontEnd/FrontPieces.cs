using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// The front end's shared pieces: the title ribbon, the coin badge and the loading panel. A screen's top row
/// steps down under an ad strip, so every screen keeps its rows below 330 (of 1080) free of anything else.
/// </summary>
internal static class FrontPieces
{
    static UiTheme Theme => UiTheme.Default;

    public static readonly Color Wood = Color.FromHex(0x5A3420, 0.95f), Sand = Color.FromHex(0xF6E3C0), Ember = Color.FromHex(0xC8541E);

    /// <summary>The grassland behind a screen: the outdoor scene without its centre pieces and title.</summary>
    public static void Grassland(Scene scene, int variant)
    {
        Placeholder.Build(scene, "", "", variant);
        foreach (var o in scene.Roots.Where(o => o.Name == "Centre" || o.Name.StartsWith("Shape ", StringComparison.Ordinal) || o.Name == "Title"))
            o.SetActive(false);
    }

    /// <summary>A ribbon across the top with the screen's name.</summary>
    public static void Ribbon(Transform parent, string title)
    {
        var ribbon = ClearOfAds.BelowTop(Ui.Panel(parent, "Title Ribbon", Ui.Top, new Vector2(0, 40), new Vector2(860, 120), Theme.Primary));
        var t = Ui.Label(ribbon.Transform, "Title", title, Theme.TitleFontSize, bold: true);
        t.Layout.Stretch(20, 6, 20, 6);
    }

    /// <summary>The coin balance in a badge at the top right; returns its text.</summary>
    public static Text CoinBadge(Transform parent)
    {
        var badge = ClearOfAds.BelowTop(Ui.Panel(parent, "Coin Badge", Ui.TopRight, new Vector2(-40, 50), new Vector2(400, 96), Wood));
        Ui.Image(badge.Transform, "Coin", Theme.Circle, Ui.Left, new Vector2(24, 0), new Vector2(64, 64), Theme.Gold);
        Ui.Text(badge.Transform, "Coin Mark", "$", Ui.Left, new Vector2(24, 0), new Vector2(64, 64), 40, bold: true, color: Theme.TextDark);
        return Ui.Text(badge.Transform, "Coins", "", Ui.Right, new Vector2(-24, 0), new Vector2(290, 80), 46, TextAlignment.MiddleRight, bold: true, color: Theme.Gold);
    }

    /// <summary>A hidden full-screen loading panel with a bar; returns the panel and its bar.</summary>
    public static (SceneObject panel, Slider bar) Loading(Scene scene, string hint)
    {
        var canvas = Ui.Canvas(scene, "Loading Canvas", sortingOrder: 20);
        var root = Ui.Element(canvas.Transform, "Loading");
        Ui.Backdrop(root.Transform, "Backdrop", 0.8f);
        Ui.Text(root.Transform, "Loading Title", "LOADING...", Ui.Center, new Vector2(0, -90), new Vector2(1000, 110), 72, bold: true, color: Theme.Gold);
        Ui.Text(root.Transform, "Hint", hint, Ui.Center, new Vector2(0, 10), new Vector2(1400, 70), 38);
        var bar = Ui.Bar(root.Transform, "Loading Bar", Ui.Center, new Vector2(0, 110), new Vector2(1100, 44), Theme.Primary, 0);
        root.Object.SetActive(false);
        return (root.Object, bar);
    }

    /// <summary>The canvas's buttons take the keyboard and gamepad focus.</summary>
    public static Canvas Navigable(Canvas canvas)
    {
        canvas.Navigable = true;
        return canvas;
    }

    /// <summary>The strip behind a key hint that stands over the open scene: dark enough for the sand text over sky, grass or rock.</summary>
    public static readonly Color HintStrip = Color.FromHex(0x1C130D, 0.85f);

    const float HintFontSize = 28;

    /// <summary>
    /// A line of the desktop shortcuts. On a card it stands on the card's colour; over the open scene
    /// (<paramref name="overScene"/>) it gets a dark strip of its own, as wide as the line, since the scene
    /// behind it may be as light as the text.
    /// </summary>
    public static Text KeyHint(Transform parent, string text, Vector2 anchor, Vector2 position, float width = 900, bool overScene = false)
    {
        if (!overScene) return Ui.Text(parent, "Key Hint", text, anchor, position, new Vector2(width, 50), HintFontSize, color: Sand);
        float lineWidth = MathF.Min(width, ApproximateTextMeasurer.Instance.Width(text, HintFontSize, bold: false)) + 64;
        var strip = Ui.Panel(parent, "Key Hint Strip", anchor, position, new Vector2(lineWidth, 54), HintStrip);
        strip.RaycastTarget = false;
        return Ui.Text(strip.Transform, "Key Hint", text, Ui.Center, Vector2.Zero, new Vector2(lineWidth, 50), HintFontSize, color: Sand);
    }
}
