using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>
/// The generated textures and shared materials of one host, made on first use and then shared
/// (assets are referenced, never copied). Reach it with <see cref="Of"/>.
/// </summary>
public sealed class ArtLibrary
{
    readonly Dictionary<string, object> cache = [];
    readonly object gate = new();

    /// <summary>The library registered on <paramref name="host"/>, created and registered on first call.</summary>
    public static ArtLibrary Of(GameHost host) => host.TryGet<ArtLibrary>() ?? host.AddService(new ArtLibrary());

    T Get<T>(string key, Func<T> make) where T : class
    {
        lock (gate)
        {
            if (cache.TryGetValue(key, out var o)) return (T)o;
            var v = make();
            cache[key] = v;
            return v;
        }
    }

    /// <summary>The four tiger coats in character order (Bengal, Snow, Shadow, Amber): the scene's <c>HorseTexture</c>.</summary>
    public Texture[] TigerSkins => Get("skins", () => new[] { TigerSkin.Bengal, TigerSkin.Snow, TigerSkin.Shadow, TigerSkin.Amber }.Select(CoatTextures.Tiger).ToArray());

    public Texture TigerSkinTexture(TigerSkin skin) => TigerSkins[(int)skin];

    public Texture HorseCoat => Get("horse", () => CoatTextures.Plain("HorseCoat", Color.FromHex(0x5A3018), Color.FromHex(0x8A4E26), Color.FromHex(0xA8683A), 61, bristle: 0.035f));
    public Texture DeerCoat => Get("deer", () => CoatTextures.Plain("DeerCoat", Color.FromHex(0x8A5A32), Color.FromHex(0xB07A44), Color.FromHex(0xF2E6D2), 62, spots: 0.7f));
    public Texture StagCoat => Get("stag", () => CoatTextures.Plain("StagCoat", Color.FromHex(0x6E4426), Color.FromHex(0x9A683C), Color.FromHex(0xE6D6BC), 63));
    public Texture WolfCoat => Get("wolf", () => CoatTextures.Plain("WolfCoat", Color.FromHex(0x4A4540), Color.FromHex(0x8C8478), Color.FromHex(0xE0D8CA), 64, bristle: 0.09f, bellyStart: 0.35f));
    public Texture BoarCoat => Get("boar", () => CoatTextures.Plain("BoarCoat", Color.FromHex(0x2E2018), Color.FromHex(0x4E3626), Color.FromHex(0x6A5040), 65, bristle: 0.14f));
    public Texture DragonCoat => Get("dragon", CoatTextures.DragonScales);

    public Texture GroundDetail => Get("ground", SurfaceTextures.GroundDetail);
    public Texture WaterTexture => Get("water", SurfaceTextures.Water);
    public Texture NatureAtlas => Get("nature", SurfaceTextures.NatureAtlas);
    public Texture HighwayTexture => Get("highway", SurfaceTextures.Highway);
    public Texture VillageRoadTexture => Get("village", SurfaceTextures.VillageRoad);
    public Texture MetalTexture => Get("metal", SurfaceTextures.MetalPanels);
    public Texture PlainTexture => Get("plain", SurfaceTextures.Plain);

    public IconAtlas Icons => Get("icons", IconArt.Build);

    /// <summary>The world of a seed, generated once per host and shared by every scene that shows it.</summary>
    public WorldArt World(int seed = 1) => Get("world." + seed, () => new WorldArt(this, seed));

    public Texture SoftDot => Get("fx.dot", EffectTextures.SoftDot);
    public Texture SmokePuff => Get("fx.smoke", EffectTextures.SmokePuff);
    public Texture Spark => Get("fx.spark", EffectTextures.Spark);
    public Texture Flame => Get("fx.flame", EffectTextures.Flame);
    public Texture BloodDrop => Get("fx.blood", EffectTextures.BloodDrop);
    public Texture Dust => Get("fx.dust", EffectTextures.Dust);
    public Texture CoinParticle => Get("fx.coin", EffectTextures.Coin);
    public Texture LaserBeam => Get("fx.laser", EffectTextures.LaserBeam);
    public Texture MuzzleFlash => Get("fx.muzzle", EffectTextures.MuzzleFlash);
    public Texture Explosion => Get("fx.explosion", EffectTextures.Explosion);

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
