using Tigerlands.Engine;
using Tigerlands.Engine.Interface;

namespace Tigerlands.Engine.Raylib;

/// <summary>Something drawn in screen space after the 3D pass (interface canvases, the minimap, ad screens).</summary>
public interface IOverlayPainter
{
    /// <summary>Lower paints first (further back).</summary>
    int Order { get; }

    /// <summary>Paints into the current frame; the window is <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    void Paint(GameHost host, int width, int height);

    /// <summary>
    /// Called before the 3D pass of a frame: lays out what <see cref="Paint"/> will draw and adds to
    /// <paramref name="covered"/> the screen rectangles it will paint over with nothing showing through.
    /// </summary>
    void Prepare(GameHost host, int width, int height, List<UiRect> covered) { }
}

/// <summary>The screen-space painters, a host service that the renderer calls after the 3D pass.</summary>
public sealed class OverlayRegistry
{
    readonly List<IOverlayPainter> painters = [];

    public IReadOnlyList<IOverlayPainter> Painters => painters;

    public void Add(IOverlayPainter painter)
    {
        if (painters.Contains(painter)) return;
        painters.Add(painter);
        painters.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public void Remove(IOverlayPainter painter) => painters.Remove(painter);

    /// <summary>The registry of <paramref name="host"/>, created on first use.</summary>
    public static OverlayRegistry Of(GameHost host) => host.TryGet<OverlayRegistry>() ?? host.AddService(new OverlayRegistry());
}
