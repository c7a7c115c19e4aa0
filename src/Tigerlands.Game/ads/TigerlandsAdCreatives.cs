/*
 * Keeps a fixed list of ads and turns each into an AdCreative on demand. The constructor stores
 * only texts, colours and painting functions. Pick draws an index, sets off Warm and then waits
 * for its own ad alone, while Warm's worker goes through the whole list. The two can want the same
 * ad on different threads, and the Lazy wrappers let one paint it while the other waits.
 */
using Tigerlands.Engine;
using Tigerlands.Engine.Services.Ads;
using Tigerlands.Game.Art;

namespace Tigerlands.Game;

/// <summary>
/// The ads that run in the game: made-up brands of the tigers' world. Each picture is painted the first
/// time its ad is picked, so an ad-free run paints none.
/// </summary>
public sealed class TigerlandsAdCreatives : IAdCreativeSource
{
    /// <summary>
    /// Picture and Icon are functions, not textures, so building the list paints nothing.
    /// </summary>
    sealed record Entry(string Advertiser, string Headline, string Body, string CallToAction, float Rating,
        Color Background, Color BackgroundBottom, Color Accent, Func<Texture> Picture, Func<Texture> Icon);

    readonly Entry[] entries;
    /// <summary>
    /// Runs parallel to entries: made[i] wraps entries[i], so one index serves both.
    /// </summary>
    readonly Lazy<AdCreative>[] made;
    /// <summary>
    /// 0 until the first Warm, then 1 for good.
    /// </summary>
    int warming;

    /// <summary>
    /// The atlas function is called only when the Cub Quest ad is painted, which may happen on
    /// Warm's worker thread.
    /// </summary>
    public TigerlandsAdCreatives(Func<IconAtlas> icons)
    {
        entries =
        [
            new("Stripe & Bone Co.", "River-smoked jerky. Tiger approved.", "Slow-smoked over river-wood and cut thick, for the long hunt home.",
                "Order now", 4.8f, Color.FromHex(0x5A2410), Color.FromHex(0x2A0E06), Color.FromHex(0xFF8A1F), AdArt.Jerky, AdArt.JerkyIcon),
            new("Ford Fizz", "Cool off after the hunt.", "Sparkling spring water from the river ford, with a twist of wild lime.",
                "Grab a bottle", 4.6f, Color.FromHex(0x0E4A64), Color.FromHex(0x072634), Color.FromHex(0x3DBE5A), AdArt.Soda, AdArt.SodaIcon),
            new("Pounce Runners", "Soft paws. Silent steps.", "Trail shoes with grip for mud, rock and the last sprint before the pounce.",
                "Shop now", 4.5f, Color.FromHex(0x3A2458), Color.FromHex(0x1A1030), Color.FromHex(0xFF8A1F), AdArt.Runners, AdArt.RunnersIcon),
            new("Den & Dusk", "Nap like the king of the den.", "Round cushions, deep and warm, for cubs and the tigers who raise them.",
                "See cushions", 4.7f, Color.FromHex(0x1C1E48), Color.FromHex(0x0C0C24), Color.FromHex(0xB070E0), AdArt.Cushions, AdArt.CushionsIcon),
            new("Tigerlands Studio", "Cub Quest: raise a cub of your own!", "Feed, guard and play with your cub across the valley. Free to play.",
                "Play free", 4.9f, Color.FromHex(0x1E5A2A), Color.FromHex(0x0C2A12), Color.FromHex(0x3DBE5A), () => AdArt.CubQuest(icons()), () => AdArt.CubQuestIcon(icons())),
            new("Outpost Robotics", "Watchtowers that never blink.", "Farm guarding since last Tuesday. Laser eye, fence kit and a very loud alarm.",
                "Get a quote", 3.9f, Color.FromHex(0x263240), Color.FromHex(0x10161E), Color.FromHex(0xE5484D), AdArt.Watchtowers, AdArt.WatchtowersIcon),
            new("Golden Paw Savings", "Every coin counts.", "Put your level pay to work: 20,000 coins a win add up fast.",
                "Open an account", 4.4f, Color.FromHex(0x164A30), Color.FromHex(0x082014), Color.FromHex(0xFFC83D), AdArt.Savings, AdArt.SavingsIcon),
        ];
        // This mode runs Make once per ad even when threads compete. It also keeps an exception:
        // if painting throws, each later read of that ad throws it again.
        made = entries.Select(e => new Lazy<AdCreative>(() => Make(e), LazyThreadSafetyMode.ExecutionAndPublication)).ToArray();
    }

    /// <summary>The game's ads, for ad kinds of every size. The first pick paints the others in the background.</summary>
    public AdCreative Pick(AdFormat format, Random random)
    {
        // The format plays no part in the choice. With seven entries, Next gives 0 to 6.
        int i = random.Next(entries.Length);
        Warm();
        // Paints the ad on the calling thread if it is not made yet, or waits if the worker is
        // already painting it.
        return made[i].Value;
    }

    /// <summary>Paints every ad in the background (once), so that no load waits for its picture.</summary>
    public void Warm()
    {
        // Exchange returns the old value and sets 1 in a single step, so of several simultaneous
        // callers just one sees 0 and starts the worker.
        if (Interlocked.Exchange(ref warming, 1) != 0) return;
        _ = Task.Run(() =>
        {
            // Reading Value is what triggers the painting; ads already made return at once.
            foreach (var m in made) _ = m.Value;
        });
    }

    static AdCreative Make(Entry e) => new()
    {
        Advertiser = e.Advertiser,
        Headline = e.Headline,
        Body = e.Body,
        CallToAction = e.CallToAction,
        Rating = e.Rating,
        Background = e.Background,
        BackgroundBottom = e.BackgroundBottom,
        Accent = e.Accent,
        Picture = new Sprite(e.Picture()),
        Icon = new Sprite(e.Icon()),
    };
}
