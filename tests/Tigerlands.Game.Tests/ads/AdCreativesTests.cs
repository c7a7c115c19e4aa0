/*
 * Draws ads from the game's creative source until all seven advertisers have turned up, then
 * checks the texts, picture sizes and colour variety of each.
 */
using Tigerlands.Engine;
using Tigerlands.Engine.Services.Ads;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Tests.Ads;

public sealed class AdCreativesTests
{
    [Fact]
    public void Every_ad_of_the_game_has_its_words_a_wide_picture_and_a_square_icon_that_are_not_blank()
    {
        var source = new TigerlandsAdCreatives(IconArt.Build);
        var seen = new Dictionary<string, AdCreative>();
        // A fixed seed repeats the same draws on every run. Up to 200 picks are allowed because
        // advertisers come up repeatedly before the seventh is found.
        var random = new Random(1);
        for (int i = 0; i < 200 && seen.Count < 7; i++)
        {
            var c = source.Pick(AdFormat.Interstitial, random);
            // painted once: a second pick of the same ad is the same creative
            if (seen.TryGetValue(c.Advertiser, out var had)) Assert.Same(had, c);
            else seen[c.Advertiser] = c;
        }
        Assert.Equal(7, seen.Count);
        foreach (var c in seen.Values)
        {
            Assert.All(new[] { c.Headline, c.Body, c.CallToAction }, t => Assert.False(string.IsNullOrWhiteSpace(t)));
            Assert.Equal((AdArt.Width, AdArt.Height), (c.Picture!.Width, c.Picture.Height));
            Assert.Equal((AdArt.IconSize, AdArt.IconSize), (c.Icon!.Width, c.Icon.Height));
            // a picture in several colours, not a flat fill
            var colours = c.Picture.Texture.Pixels.Where((_, k) => k % 97 == 0).Select(p => (p.R / 32, p.G / 32, p.B / 32)).Distinct().Count();
            // Every 97th pixel is sampled, and dividing by 32 leaves eight levels per channel: 200
            // and 220 both become 6. Slight shading therefore does not count as a new colour.
            Assert.True(colours > 12, $"{c.Advertiser}: {colours} colours");
        }
    }
}
