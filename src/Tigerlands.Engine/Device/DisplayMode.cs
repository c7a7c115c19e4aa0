namespace Tigerlands.Engine;

/// <summary>
/// The window's wished-for mode: fullscreen or a window of a given size. The game sets it; the window
/// backend applies it between frames (without a window the wish is only kept).
/// </summary>
public sealed class DisplayMode
{
    /// <summary>The window sizes offered to the player, smallest first.</summary>
    public static readonly (int Width, int Height)[] Sizes = [(1280, 720), (1600, 900), (1920, 1080)];

    public static DisplayMode Of(GameHost host) => host.TryGet<DisplayMode>() ?? host.AddService(new DisplayMode());

    /// <summary>The game fills the screen.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>The window's size when not fullscreen.</summary>
    public (int Width, int Height) WindowSize { get; private set; } = Sizes[0];

    /// <summary>Sets the window size; sizes that are not positive keep the current one.</summary>
    public void SetWindowSize(int width, int height)
    {
        if (width > 0 && height > 0) WindowSize = (width, height);
    }

    /// <summary>The index in <see cref="Sizes"/> of a size, or 0 when it is not offered.</summary>
    public static int IndexOf((int Width, int Height) size)
    {
        int i = Array.IndexOf(Sizes, size);
        return i < 0 ? 0 : i;
    }
}
