/*
 * Checks that a banner view prepared empty and filled later ends up the same as one created with
 * its creative from the start. Describe flattens a view's object tree into lines of text, and the
 * theory compares those lines for two views made on the same stage. The stage comes from the ad
 * fixture, which is disposed with the test instance.
 */
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Interface;
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Engine.Tests.Services;

public sealed class BannerFillTests : IDisposable
{
    readonly AdSimulationFixture ads = new();

    public void Dispose() => ads.Dispose();

    static readonly AdCreative Rich = new()
    {
        Advertiser = "Stripe Foods", Headline = "Fresh every morning", CallToAction = "Order",
        Icon = new Sprite(new Texture(8, 8, "icon")), Picture = new Sprite(new Texture(64, 24, "picture")),
        Background = Color.FromHex(0x102030), BackgroundBottom = Color.FromHex(0x203040), Accent = Color.FromHex(0x40A020), Ink = Color.FromHex(0xF0E0D0),
    };

    static readonly AdCreative Plain = new() { Advertiser = "Plain", Headline = "Words only", CallToAction = "Go" };

    // Every part as it stands: what it shows and where, so a view filled in later can be held against one built whole.
    static List<string> Describe(BannerAdView view)
    {
        var lines = new List<string>();
        // Goes depth first and keeps child order, so a part that moved among its siblings changes
        // the result as much as one with another colour or text.
        void Walk(Transform t, string path)
        {
            var o = t.Object;
            var l = o.GetComponent<RectLayout>();
            lines.Add($"{path} active={o.ActiveSelf} anchors={l?.AnchorMin}-{l?.AnchorMax}");
            foreach (var c in o.Components)
                lines.Add(c switch
                {
                    Text x => $"{path} text '{x.Value}' {x.Color} {x.FontSize}",
                    UiImage x => $"{path} image {x.Sprite?.Name} {x.Color} {x.GradientBottom}",
                    RawImage x => $"{path} raw {x.Texture?.Name} {x.UvRect}",
                    _ => $"{path} {c.GetType().Name}",
                });
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), path + "/" + t.GetChild(i).Object.Name);
        }
        Walk(view.Root.Transform, view.Root.Name);
        return lines;
    }

    [Theory]
    [InlineData(AdFormat.Banner, 640, 100)]
    [InlineData(AdFormat.MediumRectangle, 600, 500)]
    public void A_view_made_ahead_and_filled_shows_what_one_made_with_its_creative_shows(AdFormat format, float w, float h)
    {
        var stage = ads.Stage;
        var pixels = new UiRect(10, 20, w, h);
        // The sequences of two fill one view twice: after Rich then Plain nothing of Rich's icon,
        // picture or colours may remain, and after Plain then Rich they must all have arrived.
        foreach (var creatives in new[] { new[] { Rich }, [Plain], [Rich, Plain], [Plain, Rich] })
        {
            // Built from the last creative alone, since that is what the refilled view has to end
            // up showing.
            var made = stage.CreateBanner("view", creatives[^1], pixels, test: false, "second", format);
            // Prepared at 0, 0 but filled with pixels at 10, 20, so the position has to be taken
            // from the fill.
            var ahead = stage.PrepareBanner("view", new UiRect(0, 0, w, h), test: false, "second", format);
            Assert.DoesNotContain(ahead, stage.Banners);
            foreach (var c in creatives) stage.FillBanner(ahead, c, pixels);
            Assert.Contains(ahead, stage.Banners);
            Assert.Same(creatives[^1], ahead.Creative);
            Assert.Equal(pixels, ahead.Pixels);
            Assert.False(ahead.Visible);
            Assert.Equal(Describe(made), Describe(ahead));
            made.Destroy();
            ahead.Destroy();
        }
    }
}
