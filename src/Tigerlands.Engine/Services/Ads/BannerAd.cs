using System.Numerics;
using Tigerlands.Engine.Device;
using Tigerlands.Engine.Interface;

namespace Tigerlands.Engine.Services.Ads;

public enum BannerSizeKind { Smart, MediumRectangle, Custom, AnchoredAdaptive }

/// <summary>A banner's size: the smart banner (full width), the 300 x 250 medium rectangle, a custom size, or the anchored adaptive size.</summary>
public readonly record struct BannerSize(BannerSizeKind Kind, int Width, int Height)
{
    public static BannerSize Smart => new(BannerSizeKind.Smart, 0, 0);
    public static BannerSize MediumRectangle => new(BannerSizeKind.MediumRectangle, 300, 250);
    public static BannerSize Custom(int width, int height) => new(BannerSizeKind.Custom, width, height);

    /// <summary>The adaptive size for the current orientation at <paramref name="width"/> density-independent units.</summary>
    public static BannerSize AnchoredAdaptive(int width) => new(BannerSizeKind.AnchoredAdaptive, width, 0);

    /// <summary>Width and height in density-independent units on a screen of <paramref name="screenDp"/>.</summary>
    public Vector2 InDp(Vector2 screenDp) => Kind switch
    {
        BannerSizeKind.Smart => new Vector2(screenDp.X, screenDp.Y <= 400 ? 32 : screenDp.Y <= 720 ? 50 : 90),
        BannerSizeKind.AnchoredAdaptive => new Vector2(Width > 0 ? Width : screenDp.X, Math.Clamp(MathF.Round(screenDp.Y * 0.15f), 50, 90)),
        _ => new Vector2(Math.Max(1, Width), Math.Max(1, Height)),
    };
}

/// <summary>Where a banner is anchored on the screen.</summary>
public enum BannerAnchor { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>
/// A banner of the first network. It is on screen once it has loaded (unless hidden); a banner hidden before
/// its load completes stays hidden. Its impression pays when it appears.
/// </summary>
public sealed class BannerAd
{
    readonly MobileAdsSdk sdk;
    readonly BannerAnchor? anchor;
    readonly Vector2 dpPosition;
    BannerAdView? view;
    bool hidden, destroyed;
    int loadNumber;

    readonly FirstNetworkLoad mailbox;

    /// <summary>A banner anchored at <paramref name="anchor"/>.</summary>
    public BannerAd(MobileAdsSdk sdk, string unitId, BannerSize size, BannerAnchor anchor)
    {
        this.sdk = sdk;
        UnitId = unitId;
        Size = size;
        this.anchor = anchor;
        mailbox = new FirstNetworkLoad(LoadDue);
    }

    /// <summary>A banner whose top left is at (<paramref name="x"/>, <paramref name="y"/>) density-independent units from the screen's top left.</summary>
    public BannerAd(MobileAdsSdk sdk, string unitId, BannerSize size, int x, int y)
    {
        this.sdk = sdk;
        UnitId = unitId;
        Size = size;
        dpPosition = new Vector2(x, y);
        mailbox = new FirstNetworkLoad(LoadDue);
    }

    public string UnitId { get; }
    public BannerSize Size { get; }
    public BannerAnchor? Anchor => anchor;

    public event Action? Loaded;
    public event Action<AdFailure>? LoadFailed;
    public event Action<AdRevenue>? Paid;

    public bool IsLoaded => view != null;
    public bool IsDestroyed => destroyed;

    /// <summary>Loaded and not hidden.</summary>
    public bool IsShowing => view is { Visible: true };

    /// <summary>The banner's view once loaded.</summary>
    public BannerAdView? View => view;

    /// <summary>Where the banner sits, in device pixels.</summary>
    public UiRect PixelRect
    {
        get
        {
            var screen = ScreenInfo.Of(sdk.Simulator.Host);
            float d = Math.Max(0.01f, sdk.Stage.Density);
            var screenDp = new Vector2(screen.Width / d, screen.Height / d);
            var sizeDp = Size.InDp(screenDp);
            var at = anchor switch
            {
                BannerAnchor.Top => new Vector2((screenDp.X - sizeDp.X) / 2, 0),
                BannerAnchor.Bottom => new Vector2((screenDp.X - sizeDp.X) / 2, screenDp.Y - sizeDp.Y),
                BannerAnchor.TopLeft => Vector2.Zero,
                BannerAnchor.TopRight => new Vector2(screenDp.X - sizeDp.X, 0),
                BannerAnchor.BottomLeft => new Vector2(0, screenDp.Y - sizeDp.Y),
                BannerAnchor.BottomRight => screenDp - sizeDp,
                BannerAnchor.Center => (screenDp - sizeDp) / 2,
                _ => dpPosition,
            };
            return new UiRect(at.X * d, at.Y * d, sizeDp.X * d, sizeDp.Y * d);
        }
    }

    public void Load(AdRequest request)
    {
        if (destroyed) return;
        sdk.Load(Format, UnitId, request, mailbox, ++loadNumber);
    }

    AdFormat Format => Size.Kind switch
    {
        BannerSizeKind.AnchoredAdaptive => AdFormat.AdaptiveBanner,
        BannerSizeKind.MediumRectangle => AdFormat.MediumRectangle,
        BannerSizeKind.Custom => AdFormat.CustomBanner,
        _ => AdFormat.Banner,
    };

    void LoadDue(int number, AdCreative? creative, AdFailure? failure, long revenue)
    {
        if (destroyed || number != loadNumber) return;
        if (failure != null)
        {
            LoadFailed?.Invoke(failure);
            return;
        }
        view?.Destroy();
        view = sdk.Stage.CreateBanner("Banner", creative!, PixelRect, MobileAdsSdk.IsTestUnit(UnitId), MobileAdsSdk.NetworkName, Format);
        if (!hidden) view.Show();
        Loaded?.Invoke();
        if (!destroyed) Paid?.Invoke(new AdRevenue(revenue, sdk.Currency));
    }

    public void Hide()
    {
        hidden = true;
        view?.Hide();
    }

    public void Show()
    {
        hidden = false;
        view?.Show();
    }

    /// <summary>Removes the banner; its pending load is dropped.</summary>
    public void Destroy()
    {
        destroyed = true;
        view?.Destroy();
        view = null;
    }
}
