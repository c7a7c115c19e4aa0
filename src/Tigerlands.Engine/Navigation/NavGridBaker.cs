/*
 * Samples the ground at each cell centre, strikes out the cells that obstacles or sudden steps
 * close, then links and labels what is left. The passes share one walk array, indexed z * w + x,
 * which the later ones only narrow. Each relies on the one before: links come from the final walk
 * flags, region labels spread along the links, and the search bits are built from the labels. The
 * agent's radius, height and step are worked into the cells here, so later queries can treat it as
 * a point.
 */
using System.Numerics;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Navigation;

/// <summary>Turns ground and obstacles into a <see cref="NavGrid"/>.</summary>
internal static class NavGridBaker
{
    public static NavGrid Bake(INavigationGeometry geometry, NavBakeSettings s)
    {
        // Must come first: the divisions below need a positive cell size, and the limit on the
        // cell count keeps w * d within an int.
        s.Validate();
        // Taking 1e-4 off before rounding up keeps float error from adding a row: a quotient of
        // 100.00005 gives 100 cells, not 101. NavGridFile.Read repeats this formula and has to
        // change with it.
        int w = (int)MathF.Ceiling(s.SizeX / s.CellSize - 1e-4f), d = (int)MathF.Ceiling(s.SizeZ / s.CellSize - 1e-4f);
        var grid = new NavGrid(s, w, d);
        int n = w * d;
        var walk = new bool[n];
        // Ground gradient (dh/dx, dh/dz) per cell, for telling slopes from steps.
        var gx = new float[n];
        var gz = new float[n];
        // Smallest upward part of a unit normal that is still walkable, about 0.707 for 45
        // degrees; the 1e-5 lets ground exactly at the limit pass.
        float minUp = MathF.Cos(Math.Clamp(s.MaxSlopeDegrees, 0, 90) * MathUtil.Deg2Rad) - 1e-5f;
        float cs = s.CellSize;

        for (int z = 0; z < d; z++)
        {
            float wz = s.MinZ + (z + 0.5f) * cs;
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                float wx = s.MinX + (x + 0.5f) * cs;
                if (!geometry.SampleGround(wx, wz, out float h, out var nrm) || !float.IsFinite(h))
                    continue;
                // Stored before the slope test, so SampleHeight has real ground to blend with next
                // to cells too steep to walk.
                grid.heights[i] = h;
                // Normalizing a zero vector would give NaN, so a missing normal counts as flat
                // ground.
                if (nrm.LengthSquared() < 1e-12f) nrm = Vector3.UnitY;
                nrm = Vector3.Normalize(nrm);
                if (nrm.Y < 1e-4f) continue;
                // A normal of (-0.6, 0.8, 0) gives 0.6 / 0.8 = 0.75: the ground rises 0.75 per
                // unit of x. The test above keeps the divisor away from zero.
                gx[i] = -nrm.X / nrm.Y;
                gz[i] = -nrm.Z / nrm.Y;
                walk[i] = nrm.Y >= minUp;
            }
        }

        CarveObstacles(geometry.Obstacles, s, grid, walk);
        BuildLinks(grid, walk, gx, gz, s);
        LabelRegions(grid, walk);
        // The search's buffers are as large as the grid: made with it, not in the frame of the first search.
        grid.EnsureBuffers();
        return grid;
    }

    static void CarveObstacles(IReadOnlyList<NavObstacle> obstacles, NavBakeSettings s, NavGrid grid, bool[] walk)
    {
        int w = grid.Width, d = grid.Depth;
        float cs = s.CellSize, r = s.AgentRadius;
        foreach (var o in obstacles)
        {
            o.GetBounds(out float minX, out float minZ, out float maxX, out float maxZ, out float minY, out float maxY);
            // An infinity or NaN in any bound makes the sum non-finite, so one test covers all
            // six.
            if (!float.IsFinite(minX + minZ + maxX + maxZ + minY + maxY)) continue;
            // Clipped to the grid; for an obstacle wholly outside it the range comes out empty and
            // the loops do not run.
            int x0 = Math.Max(0, (int)MathF.Floor((minX - r - s.MinX) / cs));
            int x1 = Math.Min(w - 1, (int)MathF.Floor((maxX + r - s.MinX) / cs));
            int z0 = Math.Max(0, (int)MathF.Floor((minZ - r - s.MinZ) / cs));
            int z1 = Math.Min(d - 1, (int)MathF.Floor((maxZ + r - s.MinZ) / cs));
            var inv = Quaternion.Inverse(o.Rotation);
            for (int z = z0; z <= z1; z++)
            {
                float wz = s.MinZ + (z + 0.5f) * cs;
                for (int x = x0; x <= x1; x++)
                {
                    int i = z * w + x;
                    if (!walk[i]) continue;
                    float h = grid.heights[i];
                    // What the agent's body occupies above this cell: from the step height to its head.
                    float bottom = h + s.MaxStepHeight, top = h + s.AgentHeight;
                    // With step 0.4, height 2, radius 0.5 and ground at 0, a top at 0.3 is stepped
                    // over and an underside at 2.6 is cleared. Anything between goes to the exact
                    // test, made at the cell's centre.
                    if (maxY < bottom || minY > top + r) continue;
                    float wx = s.MinX + (x + 0.5f) * cs;
                    if (o.Blocks(wx, wz, bottom, top, r, inv)) walk[i] = false;
                }
            }
        }
    }

    static void BuildLinks(NavGrid grid, bool[] walk, float[] gx, float[] gz, NavBakeSettings s)
    {
        int w = grid.Width, d = grid.Depth;
        float cs = s.CellSize, step = s.MaxStepHeight + 1e-4f;
        var h = grid.heights;
        // A step too high between two walkable neighbours (the height change is more than the slope
        // explains) closes the cells on both sides of it. Every remaining walkable cell then joins all its
        // walkable neighbours, which is what the search's jump rules take for granted.
        var closing = new List<int>();
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (!walk[i]) continue;
                // Only +x and +z, so each pair is compared once and the upper bounds are the only
                // ones to check.
                for (int dir = 0; dir < 4; dir += 2)
                {
                    int nx = x + NavGrid.DirX[dir], nz = z + NavGrid.DirZ[dir];
                    if (nx >= w || nz >= d) continue;
                    int j = nz * w + nx;
                    if (!walk[j]) continue;
                    float ddx = NavGrid.DirX[dir] * cs, ddz = NavGrid.DirZ[dir] * cs;
                    // Height change the slopes explain, from the mean gradient of both cells. With
                    // gradient 1 and cells of 0.5 it is 0.5, so a rise of 0.5 passes, while a rise
                    // of 1 leaves 0.5 and is over a step of 0.4.
                    float expected = 0.5f * ((gx[i] + gx[j]) * ddx + (gz[i] + gz[j]) * ddz);
                    if (MathF.Abs(h[j] - h[i] - expected) > step)
                    {
                        // Collected and closed after the scan: closing at once would hide these
                        // cells from the tests against their other neighbours. Duplicates do no
                        // harm.
                        closing.Add(i);
                        closing.Add(j);
                    }
                }
            }
        }
        foreach (int i in closing) walk[i] = false;

        var links = grid.links;
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (!walk[i]) continue;
                byte m = 0;
                for (int dir = 0; dir < 8; dir += 2)
                {
                    int nx = x + NavGrid.DirX[dir], nz = z + NavGrid.DirZ[dir];
                    if ((uint)nx < (uint)w && (uint)nz < (uint)d && walk[nz * w + nx]) m |= (byte)(1 << dir);
                }
                // Diagonals only where both side cells are open, so no corner of a blocked cell is cut.
                for (int dir = 1; dir < 8; dir += 2)
                {
                    // The two straight directions beside the diagonal; the mask wraps 7 (+x-z)
                    // round to 6 and 0.
                    int a = dir - 1, b = (dir + 1) & 7;
                    if ((m & (1 << a)) == 0 || (m & (1 << b)) == 0) continue;
                    int nx = x + NavGrid.DirX[dir], nz = z + NavGrid.DirZ[dir];
                    // No bounds check needed: with both side cells inside the grid, the diagonal
                    // cell is inside too.
                    if (walk[nz * w + nx]) m |= (byte)(1 << dir);
                }
                links[i] = m;
            }
        }
    }

    /// <summary>
    /// Flood fill from each cell not yet labelled. Straight links are enough, because a diagonal
    /// exists only where two straight steps lead round to the same cell.
    /// </summary>
    static void LabelRegions(NavGrid grid, bool[] walk)
    {
        int n = walk.Length;
        var queue = new int[Math.Max(16, n)];
        var regions = grid.regions;
        var links = grid.links;
        var off = grid.offsets;
        int label = 0, walkable = 0;
        for (int start = 0; start < n; start++)
        {
            if (!walk[start] || regions[start] != NavGrid.NoRegion) continue;
            // Labels 1 to 65534 are unique; the 65535th region and those after it get
            // SharedRegion.
            ushort lab = label < NavGrid.SharedRegion - 1 ? (ushort)(label + 1) : NavGrid.SharedRegion;
            label++;
            int head = 0, tail = 0;
            queue[tail++] = start;
            regions[start] = lab;
            while (head < tail)
            {
                int c = queue[head++];
                walkable++;
                int m = links[c];
                for (int dir = 0; dir < 8; dir += 2)
                {
                    if ((m & (1 << dir)) == 0) continue;
                    int j = c + off[dir];
                    if (regions[j] != NavGrid.NoRegion) continue;
                    // Labelled when queued, not when taken out, so a cell enters once per bake and
                    // a queue of n entries cannot overflow.
                    regions[j] = lab;
                    queue[tail++] = j;
                }
            }
        }
        // Counts each region, also those that had to share a label.
        grid.RegionCount = label;
        grid.WalkableCells = walkable;
    }
}
