using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Enemies;

public class MarkerPlacementTests
{
    static MarkerPlacement Screen() => new() { Width = 1920, Height = 1080, Size = new Vector2(140, 56) };

    static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void A_pack_on_one_spot_stacks_upward_from_the_nearest_without_overlaps()
    {
        var p = Screen();
        // Given far to near and two at the same depth: the order given must not matter.
        float[] depths = [30, 12, 6, 12];
        foreach (var d in depths) p.Add(new Vector2(900, 700), d);
        p.Solve();

        Assert.All(Enumerable.Range(0, p.Count), i => Assert.True(p[i].Visible));
        Assert.Equal(new Vector2(900, 700), p[2].Pivot); // the nearest keeps its place
        for (int i = 0; i < p.Count; i++)
            for (int j = i + 1; j < p.Count; j++)
                Assert.False(Overlap(p[i].Rect, p[j].Rect), $"markers {i} and {j} overlap: {p[i].Rect} {p[j].Rect}");
        // Stacked by distance: the farther, the higher up.
        Assert.True(p[2].Rect.Y > p[1].Rect.Y && p[3].Rect.Y > p[0].Rect.Y && p[1].Rect.Y > p[0].Rect.Y);
        Assert.All(Enumerable.Range(0, p.Count), i => Assert.Equal(900, p[i].Pivot.X));
    }

    [Fact]
    public void Markers_apart_stay_where_their_animals_are()
    {
        var p = Screen();
        p.Add(new Vector2(400, 600), 15);
        p.Add(new Vector2(700, 600), 15);
        p.Add(new Vector2(700, 300), 25);
        p.Solve();
        Assert.Equal([new Vector2(400, 600), new Vector2(700, 600), new Vector2(700, 300)], [p[0].Pivot, p[1].Pivot, p[2].Pivot]);
    }

    [Theory]
    [InlineData(900, 700, 20, true)]
    [InlineData(900, 700, -4, false)]     // behind the camera
    [InlineData(900, 700, 0.05f, false)]  // at the camera
    [InlineData(-30, 700, 20, false)]     // left of the view
    [InlineData(1950, 700, 20, false)]    // right of it
    [InlineData(900, -10, 20, false)]     // above it
    [InlineData(900, 1200, 20, false)]    // below it
    [InlineData(900, 700, 130, false)]    // too far to matter
    [InlineData(1910, 1075, 20, true)]    // the head just inside the corner still counts
    public void Only_animals_in_view_get_a_marker(float x, float y, float depth, bool visible)
    {
        var p = Screen();
        p.Add(new Vector2(x, y), depth);
        p.Solve();
        Assert.Equal(visible, p[0].Visible);
    }

    [Theory]
    [InlineData(1680, 240, false)]   // on the map
    [InlineData(1680, 480, false)]   // under it, its bar reaching into the rim
    [InlineData(1680, 660, true)]    // clear below it
    [InlineData(1300, 240, true)]    // clear to its left
    public void No_marker_touches_the_minimap(float x, float y, bool visible)
    {
        var p = Screen();
        p.ExcludedCentre = new Vector2(1680, 240);
        p.ExcludedRadius = 200;
        p.Add(new Vector2(x, y), 20);
        p.Solve();
        Assert.Equal(visible, p[0].Visible);
    }

    [Fact]
    public void A_marker_pushed_up_onto_the_minimap_is_hidden_and_does_not_push_others()
    {
        var p = Screen();
        p.ExcludedCentre = new Vector2(900, 400);
        p.ExcludedRadius = 110;
        p.Add(new Vector2(900, 620), 5);   // clear of the map
        p.Add(new Vector2(900, 620), 10);  // stacked above it: into the map
        p.Add(new Vector2(900, 620), 40);  // small and far: fits where the hidden one would have been
        p.Solve();
        Assert.True(p[0].Visible);
        Assert.False(p[1].Visible);
        Assert.True(p[2].Visible);
        Assert.Equal(p[0].Rect.Y - p.Gap, p[2].Pivot.Y, 3);
    }

    [Theory]
    [InlineData(4, 1f)]
    [InlineData(10, 1f)]
    [InlineData(30, 0.8f)]
    [InlineData(50, 0.6f)]
    [InlineData(100, 0.6f)]
    public void Far_markers_are_smaller(float depth, float scale)
    {
        var p = Screen();
        p.Add(new Vector2(900, 700), depth);
        p.Solve();
        Assert.Equal(scale, p[0].Scale, 3);
        Assert.Equal(140 * scale, p[0].Rect.Width, 2);
    }

    [Fact]
    public void The_nearest_is_drawn_last_and_so_on_top()
    {
        var p = Screen();
        float[] depths = [22, 8, 40, 15];
        foreach (var d in depths) p.Add(new Vector2(300 + d * 10, 700), d);
        p.Solve();
        int[] drawn = [.. Enumerable.Range(0, p.Count).Select(p.DrawnAt)];
        Assert.Equal([2, 0, 3, 1], drawn);
    }

    /// <summary>
    /// A crowd of hundreds, piled and scattered, some half off the screen's sides and some near the minimap: each
    /// marker ends exactly where the plain rule puts it, each moved above the first placed nearer one it covers,
    /// that one found among all placed before it.
    /// </summary>
    [Theory]
    [InlineData(1, 400, 60f)]
    [InlineData(2, 300, 900f)]
    [InlineData(3, 120, 2400f)]
    public void A_large_crowd_is_placed_as_by_the_plain_rule(int seed, int count, float spread)
    {
        var rnd = new Random(seed);
        var p = Screen();
        p.ExcludedCentre = new Vector2(1800, 980);
        p.ExcludedRadius = 90;
        for (int i = 0; i < count; i++)
        {
            var at = new Vector2(960 + (float)(rnd.NextDouble() - 0.5) * spread, 540 + (float)(rnd.NextDouble() - 0.3) * spread * 0.5f);
            p.Add(at, 3 + (float)rnd.NextDouble() * 80);
        }
        p.Solve();

        // The plain rule: nearest first, each lifted over the first placed visible marker it meets.
        var order = Enumerable.Range(0, p.Count).OrderBy(i => p[i].Depth).ToArray();
        var placed = new List<UiRect>();
        int moved = 0;
        foreach (int i in order)
        {
            var m = p[i];
            bool visible = m.Depth > p.NearClip && m.Depth <= p.MaxDistance && m.Anchor.X >= 0 && m.Anchor.X <= p.Width && m.Anchor.Y >= 0 && m.Anchor.Y <= p.Height;
            if (!visible)
            {
                Assert.False(m.Visible);
                continue;
            }
            float w = p.Size.X * m.Scale, h = p.Size.Y * m.Scale;
            var r = new UiRect(m.Anchor.X - w / 2, m.Anchor.Y - h, w, h);
            for (int moves = 0; moves <= placed.Count && r.YMax > 0; moves++)
            {
                int hit = placed.FindIndex(q => r.X < q.XMax && q.X < r.XMax && r.Y < q.YMax + p.Gap && q.Y - p.Gap < r.YMax);
                if (hit < 0) break;
                r = new UiRect(r.X, placed[hit].Y - p.Gap - h, w, h);
                moved++;
            }
            var c = p.ExcludedCentre;
            float dx = c.X - Math.Clamp(c.X, r.X, r.XMax), dy = c.Y - Math.Clamp(c.Y, r.Y, r.YMax);
            bool shown = r.YMax > 0 && dx * dx + dy * dy > p.ExcludedRadius * p.ExcludedRadius;
            Assert.Equal(shown, m.Visible);
            Assert.Equal(r.Y, m.Rect.Y, 3);
            if (shown) placed.Add(r);
        }
        Assert.True(moved > 0, "nothing was stacked");
    }

    /// <summary>
    /// Frame after frame the same crowd moves (a little, a lot, with equal depths, once with a depth that is not a
    /// number): each frame's draw order and places are those a fresh placement makes of that frame alone.
    /// </summary>
    [Theory]
    [InlineData(4, 300, 0.5f)]
    [InlineData(5, 300, 40f)]
    [InlineData(6, 60, 3f)]
    public void A_crowd_placed_frame_after_frame_ends_as_placed_afresh(int seed, int count, float step)
    {
        var rnd = new Random(seed);
        var kept = Screen();
        var at = new Vector2[count];
        var depth = new float[count];
        for (int i = 0; i < count; i++)
        {
            at[i] = new Vector2(200 + (float)rnd.NextDouble() * 1500, 300 + (float)rnd.NextDouble() * 700);
            // Whole metres at first, so that many share a depth.
            depth[i] = 5 + rnd.Next(40);
        }
        for (int frame = 0; frame < 6; frame++)
        {
            var fresh = Screen();
            kept.Clear();
            for (int i = 0; i < count; i++)
            {
                kept.Add(at[i], depth[i]);
                fresh.Add(at[i], depth[i]);
            }
            kept.Solve();
            fresh.Solve();
            Assert.Equal(Enumerable.Range(0, count).Select(fresh.DrawnAt), Enumerable.Range(0, count).Select(kept.DrawnAt));
            for (int i = 0; i < count; i++)
            {
                Assert.Equal(fresh[i].Visible, kept[i].Visible);
                Assert.Equal(fresh[i].Rect.Y, kept[i].Rect.Y);
            }
            for (int i = 0; i < count; i++)
            {
                depth[i] = MathF.Max(1f, depth[i] + (float)(rnd.NextDouble() - 0.5) * step);
                if (frame == 2 && i % 7 == 0) depth[i] = depth[i / 2]; // ties again
            }
            if (frame == 3) depth[count / 2] = float.NaN;
            if (frame == 4) depth[count / 2] = 12f;
        }
    }
}
