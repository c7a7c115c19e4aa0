using System.Numerics;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;
using Tigerlands.Engine.Interface;
using static Tigerlands.Engine.Services.Ads.AdArtPieces;

namespace Tigerlands.Engine.Services.Ads;

/// <summary>
/// A banner on the ad layer, placed in device pixels. Wide banners are strips (icon, lines, button); squarer
/// ones are boxes with the picture on top. Shown and hidden without being rebuilt.
/// </summary>
public sealed class BannerAdView
{
    readonly AdStage stage;

    internal BannerAdView(AdStage stage, SceneObject root, AdCreative creative, UiRect pixels, bool test)
    {
        this.stage = stage;
        Root = root;
        Creative = creative;
        Pixels = pixels;
        Test = test;
    }

    public SceneObject Root { get; }
    public AdCreative Creative { get; }
    public bool Test { get; }

    /// <summary>The network that shows it and its kind.</summary>
    public string Network { get; init; } = "";
    public AdFormat Format { get; init; }

    /// <summary>Where it sits on the device screen, in pixels from the top left.</summary>
    public UiRect Pixels { get; private set; }

    public bool Visible => Root.Exists() && Root.ActiveSelf;
    public bool IsDestroyed => !Root.Exists();

    /// <summary>A tap on the banner or its button.</summary>
    public event Action? Clicked;

    public void Show()
    {
        if (Root.Exists()) Root.SetActive(true);
    }

    public void Hide()
    {
        if (Root.Exists()) Root.SetActive(false);
    }

    public void Destroy() => stage.Remove(this);

    /// <summary>Moves the banner, keeping its size, so that its top left is at <paramref name="topLeft"/> (pixels).</summary>
    public void MoveTo(Vector2 topLeft)
    {
        Pixels = Pixels with { X = topLeft.X, Y = topLeft.Y };
        stage.Place(Root.GetComponent<RectLayout>()!, Pixels);
    }

    internal void RaiseClicked() => Clicked?.Invoke();

    /// <summary>Builds the contents of a banner of <paramref name="pixels"/> under <paramref name="root"/>.</summary>
    internal static void Build(Transform root, AdCreative c, UiRect pixels, bool test, Action clicked)
    {
        float aspect = pixels.Width / Math.Max(1f, pixels.Height);
        Backdrop(root, c).Shadow = new UiShadow(new Vector2(0, 3), 6, new Color(0, 0, 0, 0.3f));
        root.Object.AddComponent<Button>().OnClick.AddListener(clicked);
        if (aspect >= 2.4f) Strip(root, c, aspect, test, clicked);
        else Box(root, c, aspect, test, clicked);
    }

    // Icon | advertiser over headline | button: sized as fractions, so one layout serves every strip.
    static void Strip(Transform root, AdCreative c, float aspect, bool test, Action clicked)
    {
        float iconW = Math.Min(0.22f, 0.86f / aspect);
        float x = 0.02f;
        if (c.Icon != null)
        {
            Icon(root, "Icon", c.Icon, x, 0.07f, x + iconW, 0.93f);
            x += iconW + 0.02f;
        }
        float buttonW = Math.Clamp(2.4f / aspect, 0.16f, 0.3f);
        float textEnd = 1 - buttonW - 0.035f;
        Line(root, "Advertiser", c.Advertiser.ToUpperInvariant(), c.Ink.WithAlpha(0.75f), 30, true, TextAlignment.MiddleLeft, x, 0.08f, textEnd, 0.4f);
        Line(root, "Headline", c.Headline, c.Ink, 44, true, TextAlignment.MiddleLeft, x, 0.36f, textEnd, 0.92f);
        CallToAction(root, c, 38, 1 - buttonW - 0.02f, 0.18f, 0.98f, 0.82f, clicked);
        Badge(root, test, 26, new Vector2(4, 4));
    }

    // Picture on top, then the icon and lines, then the button across the bottom.
    static void Box(Transform root, AdCreative c, float aspect, bool test, Action clicked)
    {
        float pictureBottom = 0.52f;
        if (c.Picture != null) Cover(root, "Picture", c.Picture, aspect / pictureBottom, 0, 0, 1, pictureBottom);
        float x = 0.05f;
        if (c.Icon != null)
        {
            float iconH = 0.2f, iconW = iconH / aspect;
            Icon(root, "Icon", c.Icon, x, pictureBottom + 0.03f, x + iconW, pictureBottom + 0.03f + iconH);
            x += iconW + 0.03f;
        }
        Line(root, "Headline", c.Headline, c.Ink, 40, true, TextAlignment.MiddleLeft, x, pictureBottom + 0.02f, 0.96f, pictureBottom + 0.16f);
        Line(root, "Advertiser", c.Advertiser, c.Ink.WithAlpha(0.75f), 28, false, TextAlignment.MiddleLeft, x, pictureBottom + 0.15f, 0.96f, pictureBottom + 0.25f);
        CallToAction(root, c, 36, 0.06f, 0.81f, 0.94f, 0.96f, clicked);
        Badge(root, test, 28, new Vector2(6, 6));
    }
}
