using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>
/// Keeps the generated art (textures, the world map, sounds) of a host in its data folder between runs, so a
/// start reads what the last one made instead of making it again. The files are made by this build of the
/// game only: a new build finds them stale and makes them afresh.
/// </summary>
public static class GeneratedArt
{
    /// <summary>The folder under the data folder that holds the files.</summary>
    public const string FolderName = "art-cache";

    /// <summary>What made the art: the game's and the engine's assemblies as built.</summary>
    public static string BuildVersion { get; } =
        typeof(GeneratedArt).Assembly.ManifestModule.ModuleVersionId.ToString("N") + "-" +
        typeof(GameHost).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>Registers the cache on <paramref name="host"/>: before the first scene builds any art.</summary>
    public static void Install(GameHost host)
    {
        if (host.TryGet<GeneratedArtCache>() != null) return;
        var cache = host.AddService(new GeneratedArtCache(Path.Combine(host.Options.DataFolder, FolderName), BuildVersion));
        GameSounds.Disk ??= cache;
    }
}
