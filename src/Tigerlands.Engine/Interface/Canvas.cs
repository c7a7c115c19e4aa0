using System.Numerics;

namespace Tigerlands.Engine;

/// <summary>
/// The root of a screen-space interface. Its children are laid out in canvas units of a reference
/// resolution (1920x1080 by default) that is scaled to the screen: <see cref="MatchWidthOrHeight"/> 0 follows
/// the width, 1 the height, values between blend the two in log space so both aspect changes look right.
/// Canvases draw by <see cref="SortingOrder"/> (higher on top), then in hierarchy order.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortingOrder { get; set; }

    /// <summary>Its buttons take the keyboard and gamepad focus (Tab, the pad's d-pad up and down).</summary>
    public bool Navigable { get; set; }

    /// <summary>Canvas units along the top of the screen left free (an ad strip, say): the contents are laid out below.</summary>
    public float TopInset { get; set; }

    /// <summary>Screen pixels per canvas unit, as of the latest layout pass.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas size in canvas units, as of the latest layout pass.</summary>
    public Vector2 Size { get; private set; }

    public static float ComputeScale(Vector2 reference, float match, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / reference.X), logH = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2, logW + (logH - logW) * Math.Clamp(match, 0f, 1f));
    }

    // A scene with a canvas gets the pointer pass without further setup.
    protected override void OnCreate() => InterfaceSystem.Of(Host);

    // The layout looks for canvases again only when one came or went.
    protected override void OnEnable() => InterfaceSystem.Of(Host).CanvasesChanged();

    protected override void OnDisable() => Host?.TryGet<InterfaceSystem>()?.CanvasesChanged();

    internal void Measure(int screenWidth, int screenHeight)
    {
        ScaleFactor = ComputeScale(ReferenceResolution, MatchWidthOrHeight, screenWidth, screenHeight);
        Size = new Vector2(screenWidth / ScaleFactor, screenHeight / ScaleFactor);
    }
}

/// <summary>
/// Fades and locks a part of the interface. Alpha multiplies into every element below; nested groups
/// multiply. A group that is not interactable disables every control below; one that does not block the
/// pointer lets touches fall through to what lies behind (also to the 3D world). A transparent group still
/// blocks unless <see cref="BlocksPointer"/> is off.
/// </summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksPointer { get; set; } = true;

    /// <summary>Start afresh here instead of multiplying in the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }
}
