using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Device;

/// <summary>Size and density of the game's screen; the window backend keeps it current.</summary>
public sealed class ScreenInfo
{
    public static ScreenInfo Of(GameHost host) => host.TryGet<ScreenInfo>() ?? host.AddService(new ScreenInfo());

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; } = 1280;

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; } = 720;

    /// <summary>Dots per inch.</summary>
    public float Dpi { get; private set; } = 96f;

    /// <summary>Raised after the size or density changed.</summary>
    public event Action<ScreenInfo>? Changed;

    public void Set(int width, int height, float dpi)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "screen sizes are positive");
        if (!(dpi > 0)) throw new ArgumentOutOfRangeException(nameof(dpi), "dpi is positive");
        if (width == Width && height == Height && dpi == Dpi) return;
        Width = width;
        Height = height;
        Dpi = dpi;
        Changed?.Invoke(this);
    }

    public void SetSize(int width, int height) => Set(width, height, Dpi);
}
