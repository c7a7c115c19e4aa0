using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;
using Tigerlands.Game.Art;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Game.Tests.Scenes.Gameplay;

/// <summary>
/// The world's baked pieces kept in the data folder (the terrain's meshes, the far ground's merged blocks, the
/// ground's height samples, the walkable grid): a damaged or stale file is made afresh, never used, and what is read back is what was made.
/// </summary>
public sealed class KeptWorldTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "tigerlands-tests", "kept-world-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    WorldArt World(string version, out GeneratedArtCache cache)
    {
        cache = new GeneratedArtCache(dir, version);
        return new ArtLibrary { Cache = cache }.World();
    }

    // What each kept piece is, as plain values to compare.
    static object[] Piece(WorldArt world, string key) => key switch
    {
        "world1.terrain" => [.. world.Terrain.Chunks.SelectMany(c => new object[] { c.GroundTag, c.Mesh.Name, c.Mesh.Positions, c.Mesh.Colors!, c.FarMesh.Indices })],
        "world1.heights" => [GameplayWorld.KeptHeights(world)],
        "world1.farblocks" => FarBlocks(GameplayWorld.KeptFarBlockMeshes(world)),
        _ => [NavGridFile.Write(GameplayWorld.KeptGrid(world))],
    };

    static object[] FarBlocks((Mesh[] Blocks, Mesh[] Groups) far) =>
        [far.Blocks.Length, .. far.Blocks.Concat(far.Groups).SelectMany(m => new object[] { m.Name, m.Positions, m.Normals!, m.UVs!, m.Colors!, m.Indices })];

    public static TheoryData<string, string> Damages => new()
    {
        { "world1.terrain", "payload byte" }, { "world1.heights", "payload byte" }, { "world1.grid", "payload byte" },
        { "world1.grid", "other build" }, { "world1.terrain", "cut short" },
        { "world1.farblocks", "payload byte" }, { "world1.farblocks", "other build" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_stale_piece_is_made_afresh_and_kept_again(string key, string damage)
    {
        var made = Piece(World(damage == "other build" ? "an older build" : GeneratedArt.BuildVersion, out var writer), key);
        var path = writer.PathOf(key);
        Assert.True(File.Exists(path));
        var bytes = File.ReadAllBytes(path);
        if (damage == "payload byte") bytes[bytes.Length / 2] ^= 0x10;
        if (damage == "cut short") bytes = bytes[..^100];
        File.WriteAllBytes(path, bytes);

        var again = Piece(World(GeneratedArt.BuildVersion, out var reader), key);
        // (a stale build's other files, read on the way, are turned away too)
        Assert.True(reader.Rejected >= 1);
        Assert.Equal(made, again);
        Assert.NotEqual(bytes, File.ReadAllBytes(path));

        // the file was rewritten whole: the next run reads it instead of making it
        var read = Piece(World(GeneratedArt.BuildVersion, out var next), key);
        Assert.Equal(0, next.Rejected);
        Assert.True(next.Hits >= 1);
        Assert.Equal(made, read);
    }
}
