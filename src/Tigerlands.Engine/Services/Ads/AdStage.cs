using System.Numerics;
using Tigerlands.Engine.Core;
using Tigerlands.Engine.Device;
using Tigerlands.Engine.Interface;

namespace Tigerlands.Engine.Services.Ads;

/// <summary>
/// Where the simulated networks show their ads: one canvas above every other, kept across scene loads.
/// Banners sit at their places in device pixels; a full-screen ad covers everything and, as on a phone,
/// takes the game to the background while it is up (the game hears a pause when it opens and a resume
/// when it closes).
/// </summary>
public sealed class AdStage
{
    /// <summary>Above every interface of the game.</summary>
    public const int SortingOrder = 30000;

    readonly GameHost host;
    readonly List<BannerAdView> banners = [];
    SceneObject? layer;
    bool pausedTheGame;

    AdStage(GameHost host) { this.host = host; }

    public static AdStage Of(GameHost host) => host.TryGet<AdStage>() ?? host.AddService(new AdStage(host));

    /// <summary>The game's name, shown by app-open ads.</summary>
    public string AppName { get; set; } = "the game";

    /// <summary>The game's ad contents, or plain words when it has none.</summary>
    public IAdCreativeSource Creatives => host.TryGet<IAdCreativeSource>() ?? PlainAdCreatives.Instance;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAdView? FullScreen { get; private set; }

    public bool FullScreenShowing => FullScreen != null;

    /// <summary>Banners that exist (shown or hidden).</summary>
    public IReadOnlyList<BannerAdView> Banners => banners;

    /// <summary>The visible banners.</summary>
    public IEnumerable<BannerAdView> VisibleBanners => banners.Where(b => b.Visible);

    /// <summary>How far down the screen, in pixels, the visible banners along its top edge reach (0 when none do).</summary>
    public float TopBannersBottom
    {
        get
        {
            float bottom = 0;
            foreach (var b in banners)
                if (b.Visible && b.Pixels.Y <= 1f && b.Pixels.Height > 0) bottom = MathF.Max(bottom, b.Pixels.YMax);
            return bottom;
        }
    }

    ScreenInfo Screen => ScreenInfo.Of(host);

    /// <summary>Device pixels per density-independent unit (the screen's dpi over 160).</summary>
    public float Density => Screen.Dpi / 160f;

    Transform Layer
    {
        get
        {
            if (layer.Exists()) return layer!.Transform;
            layer = new SceneObject("Ad Layer", host.Scenes.Survivors);
            layer.AddComponent<RectLayout>();
            layer.AddComponent<Canvas>().SortingOrder = SortingOrder;
            layer.AddComponent<CanvasGroup>();
            return layer.Transform;
        }
    }

    /// <summary>Puts a banner of <paramref name="creative"/> at <paramref name="pixels"/> (device pixels); hidden until shown.</summary>
    public BannerAdView CreateBanner(string name, AdCreative creative, UiRect pixels, bool test, string network = "", AdFormat format = AdFormat.Banner)
    {
        var view = MakeBanner(name, pixels, test, network, format, creative);
        List(view);
        return view;
    }

    /// <summary>
    /// A banner made ahead, while loading, for a creative that comes later: hidden and not yet among
    /// <see cref="Banners"/> until <see cref="FillBanner"/> puts its creative in, which makes little.
    /// </summary>
    internal BannerAdView PrepareBanner(string name, UiRect pixels, bool test, string network, AdFormat format) =>
        MakeBanner(name, pixels, test, network, format, null);

    /// <summary>Fills a banner of <see cref="PrepareBanner"/> with <paramref name="creative"/> at <paramref name="pixels"/>; hidden until shown.</summary>
    internal void FillBanner(BannerAdView view, AdCreative creative, UiRect pixels)
    {
        view.Refill(creative);
        view.PlaceAt(pixels);
        List(view);
    }

    BannerAdView MakeBanner(string name, UiRect pixels, bool test, string network, AdFormat format, AdCreative? creative)
    {
        var root = host.Scenes.Survivors.CreateObject(name, Layer);
        var layout = root.AddComponent<RectLayout>();
        Place(layout, pixels);
        BannerAdView? view = null;
        Action clicked = () => view?.RaiseClicked();
        var parts = creative != null ? BannerAdView.Build(root.Transform, creative, pixels, test, clicked) : BannerAdView.BuildParts(root.Transform, pixels, test, clicked);
        view = new BannerAdView(this, root, creative ?? BannerAdView.Blank, pixels, test) { Network = network, Format = format, Contents = parts };
        root.SetActive(false);
        return view;
    }

    void List(BannerAdView view)
    {
        banners.Add(view);
        // A banner that arrives while a full-screen ad is up goes under it.
        if (FullScreen != null) FullScreen.Transform.SetAsLastSibling();
    }

    internal void Remove(BannerAdView view)
    {
        banners.Remove(view);
        if (view.Root.Exists()) SceneObject.DestroyImmediate(view.Root);
    }

    internal void Place(RectLayout layout, UiRect pixels)
    {
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        layout.AnchorMin = new Vector2(pixels.X / w, pixels.Y / h);
        layout.AnchorMax = new Vector2(pixels.XMax / w, pixels.YMax / h);
        layout.Pivot = new Vector2(0.5f, 0.5f);
        layout.SizeDelta = Vector2.Zero;
        layout.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Shows a full-screen ad. <paramref name="earned"/> runs when a rewarded kind was watched to its end,
    /// <paramref name="closed"/> when the player closes it (after the view is gone and the game is back).
    /// </summary>
    public FullScreenAdView ShowFullScreen(FullScreenAdSpec spec, Action<FullScreenAdView>? earned, Action<FullScreenAdView> closed,
        Action<FullScreenAdView>? clicked = null)
    {
        if (FullScreen != null) throw new InvalidOperationException("a full-screen ad is already on screen");
        var root = host.Scenes.Survivors.CreateObject("Full Screen Ad", Layer);
        root.AddComponent<RectLayout>().Stretch();
        var view = root.AddComponent<FullScreenAdView>();
        view.Build(spec, AppName);
        if (earned != null) view.RewardEarned += earned;
        if (clicked != null) view.Clicked += clicked;
        view.Closing += v =>
        {
            SceneObject.DestroyImmediate(v.Object);
            FullScreen = null;
            if (pausedTheGame)
            {
                pausedTheGame = false;
                host.SetApplicationPaused(false);
            }
            closed(v);
        };
        FullScreen = view;
        if (!host.ApplicationPaused)
        {
            pausedTheGame = true;
            host.SetApplicationPaused(true);
        }
        return view;
    }
}
