using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Services.Ads;

/// <summary>
/// What one ad shows: who advertises, its lines, its button, its pictures and colours. The game supplies its
/// own through <see cref="IAdCreativeSource"/>; the networks only lay them out.
/// </summary>
public sealed record AdCreative
{
    public string Advertiser { get; init; } = "";
    public string Headline { get; init; } = "";
    public string Body { get; init; } = "";
    public string CallToAction { get; init; } = "Open";

    /// <summary>A wide picture (about 16:9) for big formats.</summary>
    public Sprite? Picture { get; init; }

    /// <summary>A square picture for small formats and beside the text.</summary>
    public Sprite? Icon { get; init; }

    public Color Background { get; init; } = Color.FromHex(0x24344A);
    public Color BackgroundBottom { get; init; } = Color.FromHex(0x142030);
    public Color Accent { get; init; } = Color.FromHex(0xFF8A1F);
    public Color Ink { get; init; } = Color.White;

    /// <summary>Stars out of five shown under the headline (0: none).</summary>
    public float Rating { get; init; }
}

/// <summary>Hands out the ads' contents, picked with the networks' own randomness.</summary>
public interface IAdCreativeSource
{
    AdCreative Pick(AdFormat format, Random random);
}

/// <summary>Words only, for hosts whose game supplies no creatives.</summary>
public sealed class PlainAdCreatives : IAdCreativeSource
{
    public static readonly PlainAdCreatives Instance = new();

    static readonly AdCreative[] All =
    [
        new() { Advertiser = "Sample advertiser", Headline = "Your ad could be here", Body = "A sample ad from the simulated network.", CallToAction = "Learn more" },
    ];

    public AdCreative Pick(AdFormat format, Random random) => All[random.Next(All.Length)];
}
