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
    public AdCreative Creative { get; private set; }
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
    public void MoveTo(Vector2 topLeft) => PlaceAt(Pixels with { X = topLeft.X, Y = topLeft.Y });

    internal void PlaceAt(UiRect pixels)
    {
        Pixels = pixels;
        stage.Place(Root.GetComponent<RectLayout>()!, Pixels);
    }

    internal void RaiseClicked() => Clicked?.Invoke();

    /// <summary>Its parts, for a creative to be filled in again (a view made ahead of its first fill).</summary>
    internal Parts? Contents { get; init; }

    /// <summary>Shows <paramref name="c"/> from now on, in the view's parts.</summary>
    internal void Refill(AdCreative c)
    {
        Creative = c;
        if (Contents != null) Fill(Contents, c);
    }

    /// <summary>The parts a creative fills in: made once with the view, so that a view made ahead allocates little when it fills.</summary>
    internal sealed class Parts
    {
        public required UiImage Backdrop;
        public required UiImage Icon;
        public RawImage? Picture;
        public required Text Advertiser, Headline, CallLabel;
        public required UiImage CallImage;
        public bool Strip;
        public float Aspect, IconWidth, TextEnd;
    }

    // What a view shows before its first creative (never on screen: a view is shown only once filled).
    internal static readonly AdCreative Blank = new();

    /// <summary>Builds a banner of <paramref name="pixels"/> under <paramref name="root"/>, showing <paramref name="c"/>.</summary>
    internal static Parts Build(Transform root, AdCreative c, UiRect pixels, bool test, Action clicked)
    {
        var parts = BuildParts(root, pixels, test, clicked);
        Fill(parts, c);
        return parts;
    }

    /// <summary>The banner's parts without a creative: wide banners are strips, squarer ones boxes.</summary>
    internal static Parts BuildParts(Transform root, UiRect pixels, bool test, Action clicked)
    {
        float aspect = pixels.Width / Math.Max(1f, pixels.Height);
        var backdrop = Backdrop(root, Blank);
        backdrop.Shadow = new UiShadow(new Vector2(0, 3), 6, new Color(0, 0, 0, 0.3f));
        root.Object.AddComponent<Button>().OnClick.AddListener(clicked);
        return aspect >= 2.4f ? Strip(root, backdrop, aspect, test, clicked) : Box(root, backdrop, aspect, test, clicked);
    }

    // Icon | advertiser over headline | button: sized as fractions, so one layout serves every strip.
    static Parts Strip(Transform root, UiImage backdrop, float aspect, bool test, Action clicked)
    {
        float iconW = Math.Min(0.22f, 0.86f / aspect);
        var icon = Icon(root, "Icon", null, 0.02f, 0.07f, 0.02f + iconW, 0.93f);
        float buttonW = Math.Clamp(2.4f / aspect, 0.16f, 0.3f);
        float textEnd = 1 - buttonW - 0.035f;
        var advertiser = Line(root, "Advertiser", "", Blank.Ink, 30, true, TextAlignment.MiddleLeft, 0.02f, 0.08f, textEnd, 0.4f);
        var headline = Line(root, "Headline", "", Blank.Ink, 44, true, TextAlignment.MiddleLeft, 0.02f, 0.36f, textEnd, 0.92f);
        var call = CallToAction(root, Blank, 38, 1 - buttonW - 0.02f, 0.18f, 0.98f, 0.82f, clicked);
        Badge(root, test, 26, new Vector2(4, 4));
        return new Parts
        {
            Backdrop = backdrop, Icon = icon, Advertiser = advertiser, Headline = headline, Strip = true, Aspect = aspect,
            IconWidth = iconW, TextEnd = textEnd, CallImage = call.Object.GetComponent<UiImage>()!, CallLabel = call.Object.GetComponentInChildren<Text>()!,
        };
    }

    // Picture on top, then the icon and lines, then the button across the bottom.
    static Parts Box(Transform root, UiImage backdrop, float aspect, bool test, Action clicked)
    {
        const float pictureBottom = BoxPictureBottom;
        var picture = Area(root, "Picture", 0, 0, 1, pictureBottom).Object.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        float iconH = 0.2f, iconW = iconH / aspect;
        var icon = Icon(root, "Icon", null, 0.05f, pictureBottom + 0.03f, 0.05f + iconW, pictureBottom + 0.03f + iconH);
        var headline = Line(root, "Headline", "", Blank.Ink, 40, true, TextAlignment.MiddleLeft, 0.05f, pictureBottom + 0.02f, 0.96f, pictureBottom + 0.16f);
        var advertiser = Line(root, "Advertiser", "", Blank.Ink, 28, false, TextAlignment.MiddleLeft, 0.05f, pictureBottom + 0.15f, 0.96f, pictureBottom + 0.25f);
        var call = CallToAction(root, Blank, 36, 0.06f, 0.81f, 0.94f, 0.96f, clicked);
        Badge(root, test, 28, new Vector2(6, 6));
        return new Parts
        {
            Backdrop = backdrop, Icon = icon, Picture = picture, Advertiser = advertiser, Headline = headline, Aspect = aspect,
            IconWidth = iconW, CallImage = call.Object.GetComponent<UiImage>()!, CallLabel = call.Object.GetComponentInChildren<Text>()!,
        };
    }

    const float BoxPictureBottom = 0.52f;

    /// <summary>Puts <paramref name="c"/> into the parts: its colours, words and pictures, the lines moved aside for an icon.</summary>
    internal static void Fill(Parts p, AdCreative c)
    {
        p.Backdrop.Color = c.Background;
        p.Backdrop.GradientBottom = c.BackgroundBottom;
        FillCallToAction(p.CallImage, p.CallLabel, c);
        p.Icon.Object.SetActive(c.Icon != null);
        p.Icon.Sprite = c.Icon;
        p.Headline.Value = c.Headline;
        p.Headline.Color = c.Ink;
        p.Advertiser.Color = c.Ink.WithAlpha(0.75f);
        if (p.Strip)
        {
            float x = c.Icon != null ? 0.02f + p.IconWidth + 0.02f : 0.02f;
            p.Advertiser.Value = c.Advertiser.ToUpperInvariant();
            Stretch(p.Advertiser.Layout, x, 0.08f, p.TextEnd, 0.4f);
            Stretch(p.Headline.Layout, x, 0.36f, p.TextEnd, 0.92f);
            return;
        }
        const float pictureBottom = BoxPictureBottom;
        var picture = p.Picture!;
        picture.Object.SetActive(c.Picture != null);
        if (c.Picture != null) CoverWith(picture, c.Picture, p.Aspect / pictureBottom);
        else
        {
            picture.Texture = null;
            picture.UvRect = new UiRect(0, 0, 1, 1);
        }
        float bx = c.Icon != null ? 0.05f + p.IconWidth + 0.03f : 0.05f;
        p.Advertiser.Value = c.Advertiser;
        Stretch(p.Headline.Layout, bx, pictureBottom + 0.02f, 0.96f, pictureBottom + 0.16f);
        Stretch(p.Advertiser.Layout, bx, pictureBottom + 0.15f, 0.96f, pictureBottom + 0.25f);
    }
}
