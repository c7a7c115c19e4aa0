/*
 * Checks that a baked grid survives being written to bytes and read back, and that altered bytes
 * are refused. Bake builds one fixed world on a slope, with a closed pen so that the grid has more
 * than one region. One test compares the arrays and the answers of the grid read back with those
 * of the baked one. The other changes one thing per case, at offsets worked out from Header, and
 * expects null from the read.
 */
using System.Numerics;
using Tigerlands.Engine.Navigation;

namespace Tigerlands.Engine.Tests.Navigation;

public class NavGridFileTests
{
    static readonly NavBakeSettings Settings = NavBakeSettings.Square(30) with { AgentRadius = 0.5f };

    // Sloped ground with a closed pen round (6, 6): two regions, varied heights and links.
    static NavGrid Bake() => NavGrid.Bake(new HeightFieldGeometry((x, z) => 0.05f * x + 0.02f * z,
    [
        NavObstacle.Box(new Vector3(6, 1, 3), new Vector3(3.25f, 1, 0.25f)),
        NavObstacle.Box(new Vector3(6, 1, 9), new Vector3(3.25f, 1, 0.25f)),
        NavObstacle.Box(new Vector3(3, 1, 6), new Vector3(0.25f, 1, 3.25f)),
        NavObstacle.Box(new Vector3(9, 1, 6), new Vector3(0.25f, 1, 3.25f)),
        NavObstacle.Cylinder(new Vector3(-6, 1, -4), 1.5f, 1),
    ]), Settings);

    // The bytes: format, nine settings, width, depth, walkable cells, regions; then heights, links, region labels.
    const int Header = 4 * 14;

    [Fact]
    public void A_grid_read_back_is_the_grid_written()
    {
        var baked = Bake();
        var read = NavGridFile.Read(NavGridFile.Write(baked), Settings);

        Assert.NotNull(read);
        Assert.True(baked.RegionCount >= 2, "the fixture must hold more than one region");
        Assert.Equal((baked.Width, baked.Depth, baked.WalkableCells, baked.RegionCount), (read.Width, read.Depth, read.WalkableCells, read.RegionCount));
        Assert.Equal(baked.heights, read.heights);
        Assert.Equal(baked.links, read.links);
        Assert.Equal(baked.regions, read.regions);
        // and it answers as the baked one does: around the pillar, not into the pen
        var (a, b) = (new NavPath(), new NavPath());
        // Both searches must end with the same status; their corners are kept in a and b so that
        // the next line can compare the lengths too.
        Assert.Equal(baked.FindPath(new Vector3(-10, 0, -8), new Vector3(-2, 0, 0), a), read.FindPath(new Vector3(-10, 0, -8), new Vector3(-2, 0, 0), b));
        Assert.Equal(a.Length, b.Length, 4);
        // (6, 6) is the middle of the pen, so the region labels read back must still keep it apart
        // from the open ground.
        Assert.False(read.AreConnected(new Vector3(6, 0, 6), new Vector3(-10, 0, -10)));
    }

    public static TheoryData<string> Damages =>
        ["other settings", "other format", "cut short", "one byte more", "walkable count", "region beyond the count", "link off the grid", "link from a blocked cell"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void Bytes_that_are_not_a_whole_grid_of_these_settings_are_refused(string damage)
    {
        var baked = Bake();
        var bytes = NavGridFile.Write(baked);
        int n = baked.Width * baked.Depth;
        // Heights take four bytes a cell and links one, so the links start at 56 + 4n and the
        // two-byte region labels at 56 + 5n.
        int links = Header + n * 4, regions = links + n;
        int blocked = Array.IndexOf(baked.regions, NavGrid.NoRegion);
        var settings = Settings;
        switch (damage)
        {
            case "other settings": settings = Settings with { AgentRadius = 0.6f }; break;
            case "other format": bytes[0] ^= 0x7F; break;
            case "cut short": bytes = bytes[..^1]; break;
            case "one byte more": bytes = [.. bytes, 0]; break;
            // The header ends with the walkable count and the region count, four bytes each, so
            // the walkable count starts 8 bytes before its end.
            case "walkable count": BitConverter.TryWriteBytes(bytes.AsSpan(Header - 8), baked.WalkableCells + 1); break;
            case "region beyond the count": BitConverter.TryWriteBytes(bytes.AsSpan(regions + 2 * Array.IndexOf(baked.regions, (ushort)1)), (ushort)(baked.RegionCount + 1)); break;
            // the corner cell is open ground: every link but those into the grid leaves it
            case "link off the grid": bytes[links] = 0xFF; break;
            case "link from a blocked cell": bytes[links + blocked] = 0x01; break;
        }
        Assert.True(blocked >= 0 && baked.regions[0] != NavGrid.NoRegion, "the fixture needs a blocked cell and an open corner");
        Assert.Null(NavGridFile.Read(bytes, settings));
    }
}
