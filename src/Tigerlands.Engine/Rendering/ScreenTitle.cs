namespace Tigerlands.Engine;

/// <summary>A line of text the window shows at the top of the screen (placeholder scenes, debug views).</summary>
public sealed class ScreenTitle : Component
{
    public string Text { get; set; } = "";
    public string Subtitle { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    internal static readonly List<ScreenTitle> Active = [];

    protected override void OnEnable() { if (!Active.Contains(this)) Active.Add(this); }
    protected override void OnDisable() => Active.Remove(this);

    /// <summary>The most recently enabled title of <paramref name="host"/>.</summary>
    public static ScreenTitle? Current(GameHost host)
    {
        for (int i = Active.Count - 1; i >= 0; i--)
            if (Active[i].Host == host) return Active[i];
        return null;
    }
}
