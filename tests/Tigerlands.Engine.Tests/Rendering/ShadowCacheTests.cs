/*
 * Checks the rules that decide when a shadow caster counts as still, and the texel rectangles used
 * for the shadow map. ShadowCache.Observe updates a ShadowCasterState by reference and returns
 * whether the caster is unchanged since the last look; StillLongEnough then measures the wait from
 * the last change.
 */
using System.Numerics;
using Tigerlands.Engine;
using Xunit;

namespace Tigerlands.Engine.Tests.Rendering;

public class ShadowCacheTests
{
    /// <summary>
    /// Each call builds a new mesh of one triangle, so a second call gives equal content but counts
    /// as a swapped mesh.
    /// </summary>
    static Mesh Quad()
    {
        var m = new Mesh { Name = "quad" };
        m.Set([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], [0, 1, 2]);
        return m;
    }

    [Fact]
    public void A_caster_is_still_only_after_unchanged_looks_and_any_change_restarts_the_wait()
    {
        var mesh = Quad();
        var mat = new Material("m");
        var s = default(ShadowCasterState);
        Assert.False(ShadowCache.Observe(ref s, 5, mesh, mat, frame: 0));
        Assert.True(ShadowCache.Observe(ref s, 5, mesh, mat, frame: 1));
        // The wait runs from the change at frame 0; the unchanged look at frame 1 does not restart
        // it.
        Assert.False(ShadowCache.StillLongEnough(s, ShadowCache.StillFrames - 1));
        Assert.True(ShadowCache.StillLongEnough(s, ShadowCache.StillFrames));

        // moved, mesh edited, mesh or material swapped: each is a change
        Assert.False(ShadowCache.Observe(ref s, 6, mesh, mat, frame: 40));
        Assert.False(ShadowCache.StillLongEnough(s, 40 + ShadowCache.StillFrames - 1));
        mesh.MarkChanged();
        Assert.False(ShadowCache.Observe(ref s, 6, mesh, mat, frame: 41));
        Assert.False(ShadowCache.Observe(ref s, 6, Quad(), mat, frame: 42));
        // The state's own mesh is passed back, so the material is the only difference.
        Assert.False(ShadowCache.Observe(ref s, 6, s.Mesh!, new Material("other"), frame: 43));
        Assert.True(ShadowCache.Observe(ref s, 6, s.Mesh!, s.Material!, frame: 44));
    }

    [Fact]
    public void Never_seen_caster_is_not_still()
    {
        // A default state must not pass for one unchanged since frame 0.
        Assert.False(ShadowCache.StillLongEnough(default, 1000));
    }

    [Theory]
    // bounds centred in an orthographic view 16 units wide on a 128-texel map: 8 texels per unit
    [InlineData(0f, 0f, 1f, 54, 54, 20, 20)]
    // half outside the left edge: clamped to the map
    [InlineData(-8f, 0f, 1f, 0, 54, 10, 20)]
    // wholly outside: empty
    [InlineData(-30f, 0f, 1f, 0, 0, 0, 0)]
    public void Texel_rect_covers_the_bounds_with_a_margin_clamped_to_the_map(float x, float y, float half, int rx, int ry, int rw, int rh)
    {
        var vp = Matrix4x4.CreateOrthographic(16f, 16f, 0.1f, 100f);
        var b = new Bounds(new Vector3(x, y, -10f), new Vector3(half));
        // In the first case the centre falls on texel 64 and the half size of 1 covers 8 texels,
        // giving 56 to 72; a margin of 2 makes it 54 to 74, so 20 wide. At x -8 the span is -10 to
        // 10, cut to 0 to 10.
        var r = ShadowCache.TexelRect(b, vp, 128);
        Assert.Equal(new ShadowCache.Rect(rx, ry, rw, rh), r);
    }

    [Fact]
    public void Union_spans_both_and_ignores_empty()
    {
        var a = new ShadowCache.Rect(10, 10, 5, 5);
        var b = new ShadowCache.Rect(30, 2, 4, 4);
        // x runs from 10 to 34 and y from 2 to 15, hence 24 by 13.
        Assert.Equal(new ShadowCache.Rect(10, 2, 24, 13), a.Union(b));
        Assert.Equal(a, a.Union(ShadowCache.Rect.Empty));
        Assert.Equal(b, ShadowCache.Rect.Empty.Union(b));
    }
}
