using Tigerlands.Engine;
using Tigerlands.Game.Scenes;
using Xunit;

namespace Tigerlands.Game.Tests.Frontend;

/// <summary>
/// The shortcut lines of the front-end screens read on whatever lies behind them: each stands wholly on a
/// panel whose colour (over any scene, light or dark, where it lets the scene through) contrasts with the text.
/// </summary>
public sealed class KeyHintLegibilityTests : IDisposable
{
    // The usual floor for small text.
    const double MinContrast = 4.5;

    readonly FrontEndDriver d = new();

    public KeyHintLegibilityTests() => d.ClaimedDailyRewardJustNow();

    public void Dispose() => d.Dispose();

    static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    static Color Over(Color top, Color below) => new(
        top.R * top.A + below.R * (1 - top.A), top.G * top.A + below.G * (1 - top.A), top.B * top.A + below.B * (1 - top.A));

    /// <summary>The worst contrast of the text on the panel, with a white or a black scene behind the panel.</summary>
    static double WorstContrast(Color text, Color panel) =>
        Math.Min(Contrast(text, Over(panel, Color.White)), Contrast(text, Over(panel, Color.Black)));

    static bool Holds(UiRect outer, float x0, float x1, float y0, float y1) =>
        outer.X <= x0 + 0.5f && x1 <= outer.XMax + 0.5f && outer.Y <= y0 + 0.5f && y1 <= outer.YMax + 0.5f;

    /// <summary>The panel the hint's every line stands on, nearest first, or null.</summary>
    static Panel? Backing(Text hint)
    {
        var rect = hint.Layout.ScreenRect;
        float scale = hint.Layout.LocalRect.Width > 0 ? rect.Width / hint.Layout.LocalRect.Width : 1;
        var lines = hint.LayoutLines(rect, scale, ApproximateTextMeasurer.Instance);
        float lineHeight = ApproximateTextMeasurer.Instance.LineHeight(hint.FontSize * scale);
        float midY = rect.Y + rect.Height / 2;
        for (var t = hint.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.Object.GetComponent<Panel>() is not { } panel || !panel.Enabled) continue;
            var under = panel.Layout.ScreenRect;
            if (lines.All(l => Holds(under, l.Position.X, l.Position.X + l.Width, midY - lineHeight / 2, midY + lineHeight / 2)))
                return panel;
        }
        return null;
    }

    [Theory]
    [InlineData(BuildList.MainMenu)]
    [InlineData(BuildList.LevelSelect)]
    [InlineData(BuildList.CharacterSelection)]
    public void Every_shortcut_line_on_screen_stands_on_a_panel_that_it_contrasts_with(string screen)
    {
        d.Open(screen);
        d.Run(0.5f);
        var hints = SceneObject.FindAll<Text>(d.Host).Where(t => t.Object.Name == "Key Hint" && t.Object.ActiveInHierarchy).ToList();
        Assert.NotEmpty(hints);
        foreach (var hint in hints)
        {
            var backing = Backing(hint);
            Assert.True(backing != null, $"\"{hint.Value}\" stands on the open scene");
            double contrast = WorstContrast(hint.Color, backing.Color);
            Assert.True(contrast >= MinContrast, $"\"{hint.Value}\" on {backing.Object.Name}: contrast {contrast:0.0}");
        }
    }
}
