using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>
/// The generated textures and shared materials of one host, made on first use and then shared
/// (assets are referenced, never copied). Reach it with <see cref="Of"/>.
/// </summary>
public sealed class ArtLibrary
{
    // One entry per piece, each made once: pieces asked for on different threads are made side by side.
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<object>> cache = new();

    /// <summary>The library registered on <paramref name="host"/>, created and registered on first call.</summary>
    public static ArtLibrary Of(GameHost host) => host.TryGet<ArtLibrary>() ?? host.AddService(new ArtLibrary { Cache = host.TryGet<GeneratedArtCache>() });

    /// <summary>Where generated textures are kept between runs; null makes them afresh every run.</summary>
    public GeneratedArtCache? Cache { get; init; }

    // A generated texture: from the cache when it holds an up-to-date copy.
    Texture Tex(string key, Func<Texture> make) => Get(key, () => Cache == null ? make() : Cache.Texture(key, make));

    T Get<T>(string key, Func<T> make) where T : class
    {
        if (!cache.TryGetValue(key, out var entry)) entry = cache.GetOrAdd(key, _ => new Lazy<object>(make));
        try
        {
            return (T)entry.Value;
        }
        catch
        {
            // a piece that failed is tried again on the next ask, as if never asked for
            cache.TryRemove(new KeyValuePair<string, Lazy<object>>(key, entry));
            throw;
        }
    }

    /// <summary>The four tiger coats in character order (Bengal, Snow, Shadow, Amber): the scene's <c>HorseTexture</c>.</summary>
    public Texture[] TigerSkins => Get("skins", () => new[] { TigerSkin.Bengal, TigerSkin.Snow, TigerSkin.Shadow, TigerSkin.Amber }.AsParallel().AsOrdered()
        .Select(skin => Cache == null ? CoatTextures.Tiger(skin) : Cache.Texture("skin." + skin, () => CoatTextures.Tiger(skin))).ToArray());

    public Texture TigerSkinTexture(TigerSkin skin) => TigerSkins[(int)skin];

    public Texture HorseCoat => Tex("horse", () => CoatTextures.Plain("HorseCoat", Color.FromHex(0x5A3018), Color.FromHex(0x8A4E26), Color.FromHex(0xA8683A), 61, bristle: 0.035f));
    public Texture DeerCoat => Tex("deer", () => CoatTextures.Plain("DeerCoat", Color.FromHex(0x8A5A32), Color.FromHex(0xB07A44), Color.FromHex(0xF2E6D2), 62, spots: 0.7f));
    public Texture StagCoat => Tex("stag", () => CoatTextures.Plain("StagCoat", Color.FromHex(0x6E4426), Color.FromHex(0x9A683C), Color.FromHex(0xE6D6BC), 63));
    public Texture WolfCoat => Tex("wolf", () => CoatTextures.Plain("WolfCoat", Color.FromHex(0x4A4540), Color.FromHex(0x8C8478), Color.FromHex(0xE0D8CA), 64, bristle: 0.09f, bellyStart: 0.35f));
    public Texture BoarCoat => Tex("boar", () => CoatTextures.Plain("BoarCoat", Color.FromHex(0x2E2018), Color.FromHex(0x4E3626), Color.FromHex(0x6A5040), 65, bristle: 0.14f));
    public Texture DragonCoat => Tex("dragon", CoatTextures.DragonScales);

    public Texture GroundDetail => Tex("ground", SurfaceTextures.GroundDetail);
    public Texture WaterTexture => Tex("water", SurfaceTextures.Water);
    public Texture NatureAtlas => Tex("nature", SurfaceTextures.NatureAtlas);
    public Texture HighwayTexture => Tex("highway", SurfaceTextures.Highway);
    public Texture VillageRoadTexture => Tex("village", SurfaceTextures.VillageRoad);
    public Texture MetalTexture => Tex("metal", SurfaceTextures.MetalPanels);
    public Texture PlainTexture => Tex("plain", SurfaceTextures.Plain);

    public IconAtlas Icons => Get("icons", () => IconArt.Build(Cache));

    /// <summary>The race countdown's "3", "2", "1".</summary>
    public Sprite[] CountdownDigits => Get("countdown", () => Scenes.CountdownSprites.Make(Cache));

    /// <summary>The world of a seed, generated once per host and shared by every scene that shows it.</summary>
    public WorldArt World(int seed = 1) => Get("world." + seed, () => new WorldArt(this, seed));

    public Texture SoftDot => Tex("fx.dot", EffectTextures.SoftDot);
    public Texture SmokePuff => Tex("fx.smoke", EffectTextures.SmokePuff);
    public Texture Spark => Tex("fx.spark", EffectTextures.Spark);
    public Texture Flame => Tex("fx.flame", EffectTextures.Flame);
    public Texture BloodDrop => Tex("fx.blood", EffectTextures.BloodDrop);
    public Texture Dust => Tex("fx.dust", EffectTextures.Dust);
    public Texture CoinParticle => Tex("fx.coin", EffectTextures.Coin);
    public Texture LaserBeam => Tex("fx.laser", EffectTextures.LaserBeam);
    public Texture MuzzleFlash => Tex("fx.muzzle", EffectTextures.MuzzleFlash);
    public Texture Explosion => Tex("fx.explosion", EffectTextures.Explosion);

    Material Mat(string name, Texture? tex, Action<Material>? setup = null) => Get("mat." + name, () =>
    {
        var m = new Material(name) { MainTexture = tex };
        setup?.Invoke(m);
        return m;
    });

    // the ground after everything standing on it: what stands in front of it is then shaded once, and the
    // ground hidden behind trees and animals is turned away by the depth test instead of shaded and covered
    public Material Terrain => Mat("Terrain", GroundDetail, m => m.RenderQueue = Material.OpaqueQueue + 50);
    public Material Scenery => Mat("Scenery", NatureAtlas);
    public Material Water => Mat("Water", WaterTexture, m => { m.Transparent = true; m.RenderQueue = Material.TransparentQueue; m.CastsShadows = false; m.Tiling = 1f; });
    public Material Highway => Mat("Highway", HighwayTexture);
    public Material VillageRoad => Mat("VillageRoad", VillageRoadTexture);
    /// <summary>Vertex colours over a soft plain texture: people, cars, props.</summary>
    public Material Painted => Mat("Painted", PlainTexture);
    /// <summary>Vertex colours over metal panels: robots, towers, the outpost.</summary>
    public Material Metal => Mat("Metal", MetalTexture);
    /// <summary>Glowing parts: robot eyes, lamps, muzzle tips.</summary>
    public Material Glow => Mat("Glow", PlainTexture, m => { m.Unlit = true; m.Emission = new Color(1, 0.35f, 0.2f); m.CastsShadows = false; });
    /// <summary>See-through glowing light for the mission marker column.</summary>
    public Material MarkerGlow => Mat("MarkerGlow", PlainTexture, m => { m.Transparent = true; m.Unlit = true; m.CastsShadows = false; m.RenderQueue = Material.TransparentQueue; m.DoubleSided = true; });
    public Material Glass => Mat("Glass", PlainTexture, m => { m.Color = new Color(0.55f, 0.75f, 0.9f, 0.7f); m.Transparent = true; m.RenderQueue = Material.TransparentQueue; });

    /// <summary>A coat material of its own for one animal (so a skin swap changes only that animal).</summary>
    public Material Coat(Texture coat, string name) => new(name) { MainTexture = coat };

    /// <summary>An additive-looking effect material for particles and beams.</summary>
    public Material Effect(Texture tex) => Mat("fx." + tex.Name, tex, m => { m.Transparent = true; m.Unlit = true; m.CastsShadows = false; m.RenderQueue = Material.TransparentQueue + 100; m.DoubleSided = true; });
}
