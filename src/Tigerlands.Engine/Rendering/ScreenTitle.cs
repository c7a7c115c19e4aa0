using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Rendering;

/// <summary>A line of text the window shows at the top of the screen (placeholder scenes, debug views).</summary>
public sealed class ScreenTitle : Component
{
    public string Text { get; set; } = "";
    public string Subtitle { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Host).titles, this);
    protected override void OnDisable() => RenderWorld.Of(Host).titles.Remove(this);

    /// <summary>The most recently enabled title of <paramref name="host"/>.</summary>
    public static ScreenTitle? Current(GameHost host)
    {
        var list = RenderWorld.Of(host).titles;
        return list.Count > 0 ? list[^1] : null;
    }
}
