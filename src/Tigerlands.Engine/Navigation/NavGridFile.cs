/*
 * Stores a grid as a header (format, bake settings, sizes and counts) followed by the raw height,
 * link and region arrays, one after the other. Write and Read must agree on that order and on
 * SettingsFields, which both use for the settings. Read does the cheap header and length checks
 * before it allocates a grid, then checks the cells, since queries follow links without testing
 * bounds.
 */
using System.Runtime.InteropServices;

namespace Tigerlands.Engine.Navigation;

/// <summary>
/// A baked <see cref="NavGrid"/> as bytes and back, so a grid that takes long to bake can be kept between
/// runs. Reading checks that the bytes describe a whole grid baked with the settings asked for (sizes,
/// region labels, links that stay inside the grid) and answers null otherwise.
/// </summary>
public static class NavGridFile
{
    /// <summary>
    /// Raise this when the layout or the meaning of the baked data changes, so that Read turns down
    /// older bytes.
    /// </summary>
    const int Format = 1;

    public static byte[] Write(NavGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var s = grid.Settings;
        var header = new MemoryStream();
        using (var w = new BinaryWriter(header, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Format);
            foreach (float f in SettingsFields(s)) w.Write(f);
            w.Write(grid.Width);
            w.Write(grid.Depth);
            w.Write(grid.WalkableCells);
            w.Write(grid.RegionCount);
        }
        int n = grid.Width * grid.Depth;
        // Seven bytes a cell: a grid of 1200 by 1200 takes 10,080,000 bytes after the header.
        var bytes = new byte[header.Length + n * (sizeof(float) + sizeof(byte) + sizeof(ushort))];
        var span = bytes.AsSpan();
        // GetBuffer returns the stream's whole backing array, which can be longer than what was
        // written, hence the slice.
        header.GetBuffer().AsSpan(0, (int)header.Length).CopyTo(span);
        int at = (int)header.Length;
        MemoryMarshal.AsBytes(grid.heights.AsSpan()).CopyTo(span[at..]);
        at += n * sizeof(float);
        grid.links.CopyTo(span[at..]);
        at += n;
        MemoryMarshal.AsBytes(grid.regions.AsSpan()).CopyTo(span[at..]);
        return bytes;
    }

    /// <summary>The grid in <paramref name="data"/>, or null when it is not a whole grid baked with <paramref name="expected"/>.</summary>
    public static NavGrid? Read(ReadOnlySpan<byte> data, NavBakeSettings expected)
    {
        ArgumentNullException.ThrowIfNull(expected);
        var fields = SettingsFields(expected);
        // The five ints are the format, width, depth, walkable count and region count.
        int headerBytes = sizeof(int) * 5 + sizeof(float) * fields.Length;
        if (data.Length < headerBytes) return null;
        int at = 0;
        if (Int(data, ref at) != Format) return null;
        // Compared as bits, so a setting matches only when it is exactly the value the grid was
        // baked with.
        foreach (float f in fields)
            if (Int(data, ref at) != BitConverter.SingleToInt32Bits(f)) return null;
        int width = Int(data, ref at), depth = Int(data, ref at), walkable = Int(data, ref at), regionCount = Int(data, ref at);
        // The same rounding as in NavGridBaker.Bake; if the two differ, freshly written grids are
        // refused.
        int wantW = (int)MathF.Ceiling(expected.SizeX / expected.CellSize - 1e-4f), wantD = (int)MathF.Ceiling(expected.SizeZ / expected.CellSize - 1e-4f);
        if (width != wantW || depth != wantD || walkable < 0 || regionCount < 0) return null;
        long n = (long)width * depth;
        // The length must match exactly, so both cut-off data and trailing bytes are refused; the
        // slices below depend on it.
        if (data.Length - headerBytes != n * (sizeof(float) + sizeof(byte) + sizeof(ushort))) return null;

        var grid = new NavGrid(expected, width, depth);
        var body = data[headerBytes..];
        body[..(int)(n * sizeof(float))].CopyTo(MemoryMarshal.AsBytes(grid.heights.AsSpan()));
        body = body[(int)(n * sizeof(float))..];
        body[..(int)n].CopyTo(grid.links);
        body[(int)n..].CopyTo(MemoryMarshal.AsBytes(grid.regions.AsSpan()));

        int counted = 0;
        var regions = grid.regions;
        var links = grid.links;
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int i = z * width + x;
                ushort r = regions[i];
                if (r != NavGrid.NoRegion)
                {
                    // With a region count of 2, label 3 is refused; SharedRegion is exempt, as it
                    // stands for no single region.
                    if (r != NavGrid.SharedRegion && r > regionCount) return null;
                    counted++;
                }
                int m = links[i];
                // Normal for a blocked cell, and for a walkable one with no open neighbour.
                if (m == 0) continue;
                if (r == NavGrid.NoRegion) return null;
                for (int dir = 0; dir < 8; dir++)
                {
                    if ((m & (1 << dir)) == 0) continue;
                    int nx = x + NavGrid.DirX[dir], nz = z + NavGrid.DirZ[dir];
                    // Trace steps along a link and indexes the arrays unchecked, so a link must
                    // lead to a walkable cell inside the grid.
                    if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth || regions[nz * width + nx] == NavGrid.NoRegion) return null;
                }
            }
        if (counted != walkable) return null;
        grid.WalkableCells = walkable;
        grid.RegionCount = regionCount;
        // The search buffers are not built yet; the first search does that through EnsureBuffers.
        return grid;
    }

    static int Int(ReadOnlySpan<byte> data, ref int at)
    {
        int v = BitConverter.ToInt32(data.Slice(at, sizeof(int)));
        at += sizeof(int);
        return v;
    }

    /// <summary>
    /// The order is part of the format. A new setting that affects baking belongs here too, or a
    /// grid baked with another value of it would be accepted.
    /// </summary>
    static float[] SettingsFields(NavBakeSettings s) =>
        [s.MinX, s.MinZ, s.SizeX, s.SizeZ, s.CellSize, s.AgentRadius, s.AgentHeight, s.MaxSlopeDegrees, s.MaxStepHeight];
}
