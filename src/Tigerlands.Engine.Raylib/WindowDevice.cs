using RL = Raylib_cs.Raylib;

namespace Tigerlands.Engine.Raylib;

/// <summary>
/// What the window tells the game about the device each frame: going to the background (focus lost or
/// minimised) and back, and the screen's size and density. The window stands for a phone held sideways,
/// 360 density-independent units tall, so that banners keep the proportions they have on a phone.
/// </summary>
internal sealed class WindowDevice
{
    const float UnitsTall = 360f;

    bool seenFocus;
    bool background;
    int width, height;
    (int Width, int Height) appliedSize;

    public void Update(GameHost host)
    {
        ApplyMode(DisplayMode.Of(host));
        bool focused = RL.IsWindowFocused();
        // Some displays start without giving the window the focus: only a focus once had can be lost.
        if (focused) seenFocus = true;
        bool away = RL.IsWindowMinimized() || (seenFocus && !focused);
        if (away != background)
        {
            background = away;
            host.SetApplicationPaused(away);
        }
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (w > 0 && h > 0 && (w != width || h != height))
        {
            width = w;
            height = h;
            ScreenInfo.Of(host).Set(w, h, 160f * h / UnitsTall);
        }
    }

    // The player's display options: fullscreen toggles the window; a new size applies to the window only.
    void ApplyMode(DisplayMode mode)
    {
        if (mode.Fullscreen != RL.IsWindowFullscreen()) RL.ToggleFullscreen();
        if (appliedSize == default) appliedSize = (RL.GetScreenWidth(), RL.GetScreenHeight());
        if (!mode.Fullscreen && mode.WindowSize != appliedSize)
        {
            appliedSize = mode.WindowSize;
            RL.SetWindowSize(appliedSize.Width, appliedSize.Height);
        }
    }
}
