/*
 * Draws the current title centred near the top of the window with its subtitle beneath, and, when
 * ShowStats is set, the frame rate and render statistics at the bottom left. Layout is worked out
 * afresh from the width and height of each call, so a resized window needs no notice.
 */
using RL = Raylib_cs.Raylib;

namespace Tigerlands.Engine.Raylib;

/// <summary>Paints the scene's <see cref="ScreenTitle"/> and, when asked, the frame counters.</summary>
public sealed class TitlePainter : IOverlayPainter
{
    public int Order => 900;
    public bool ShowStats { get; set; }

    public void Paint(GameHost host, int width, int height)
    {
        var title = ScreenTitle.Current(host);
        if (title != null && title.Text.Length > 0)
        {
            // Scales with the window down to a floor of 24: height 720 gives 51, while 280 gives
            // 20, raised to 24.
            int size = Math.Max(24, height / 14);
            int tw = RL.MeasureText(title.Text, size);
            int x = (width - tw) / 2, y = height / 12;
            var c = title.Color.ToColor32();
            // The shadow must come first, or it would cover the title.
            RL.DrawText(title.Text, x + 3, y + 3, size, new Raylib_cs.Color(40, 24, 10, 160));
            RL.DrawText(title.Text, x, y, size, new Raylib_cs.Color(c.R, c.G, c.B, c.A));
            if (title.Subtitle.Length > 0)
            {
                int s2 = Math.Max(14, size / 2);
                int w2 = RL.MeasureText(title.Subtitle, s2);
                RL.DrawText(title.Subtitle, (width - w2) / 2 + 2, y + size + 12 + 2, s2, new Raylib_cs.Color(40, 24, 10, 140));
                RL.DrawText(title.Subtitle, (width - w2) / 2, y + size + 12, s2, new Raylib_cs.Color(255, 244, 225, 255));
            }
        }
        if (ShowStats)
        {
            var s = RenderWorld.Of(host).Stats;
            RL.DrawText($"{RL.GetFPS()} fps  {s}", 8, height - 22, 16, new Raylib_cs.Color(255, 255, 255, 220));
        }
    }
}
