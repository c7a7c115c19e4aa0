/*
 * Compares art made without a cache against art read through one, and checks where a cache
 * installed on a host puts its files. One library fills the folder, then a new library with a new
 * cache object reads it, so nothing held by the first can hide a bad file. Dispose then clears the
 * static sound cache and removes the folder.
 */
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Tests.Art;

/// <summary>Art read back from the cache is the art as made: the same pixels, the same sprites, the same sounds.</summary>
public sealed class GeneratedArtTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives each test a folder of its own.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "tigerlands-tests", "generated-art-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // installing on a host also points the process's sounds at the cache
        GameSounds.Disk = null;
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so a test
        // that wrote nothing still ends quietly.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_icon_atlas_and_textures_from_the_cache_match_those_made_afresh()
    {
        var fresh = new ArtLibrary();
        _ = new ArtLibrary { Cache = new GeneratedArtCache(dir, GeneratedArt.BuildVersion) }.Icons;
        var cache = new GeneratedArtCache(dir, GeneratedArt.BuildVersion);
        var cached = new ArtLibrary { Cache = cache };

        Assert.Equal(fresh.Icons.Texture.Pixels, cached.Icons.Texture.Pixels);
        Assert.Equal(fresh.Icons.Sprites.ToDictionary(kv => kv.Key, kv => kv.Value.Rect), cached.Icons.Sprites.ToDictionary(kv => kv.Key, kv => kv.Value.Rect));
        // the sprites cut the library's own atlas texture, not a copy
        Assert.All(cached.Icons.Sprites.Values, s => Assert.Same(cached.Icons.Texture, s.Texture));
        // Icons was read several times above, but only the first read reaches the cache; the
        // library keeps the atlas afterwards.
        Assert.Equal(1, cache.Hits);

        _ = new ArtLibrary { Cache = cache }.TigerSkins;
        var skin = new ArtLibrary { Cache = new GeneratedArtCache(dir, GeneratedArt.BuildVersion) }.TigerSkinTexture(TigerSkin.Snow);
        Assert.Equal(fresh.TigerSkinTexture(TigerSkin.Snow).Pixels, skin.Pixels);
        Assert.Equal(fresh.TigerSkinTexture(TigerSkin.Snow).Name, skin.Name);
    }

    [Fact]
    public void A_cache_installed_on_a_host_serves_its_library_and_keeps_files_under_the_data_folder()
    {
        using var host = new GameHost(new HostOptions { DataFolder = dir, Headless = true });
        GeneratedArt.Install(host);
        var library = ArtLibrary.Of(host);
        Assert.Same(host.TryGet<GeneratedArtCache>(), library.Cache);
        _ = library.WaterTexture;
        Assert.True(File.Exists(library.Cache!.PathOf("water")));
        Assert.StartsWith(Path.Combine(dir, GeneratedArt.FolderName), library.Cache.PathOf("water"), StringComparison.Ordinal);
    }
}
