using System.Numerics;

namespace Tigerlands.Engine.Tests.Rendering;

/// <summary>The screen left undrawn under opaque overlays, and the renderers it hides whole.</summary>
public class ScreenCoverTests
{
    [Fact]
    public void Covered_rectangles_shrink_to_whole_pixels_on_the_screen_and_small_or_nested_ones_go()
    {
        var cover = new ScreenCover();
        cover.Set([
            new UiRect(10.2f, 20.7f, 100.5f, 50f),   // to (11, 21) .. (110, 70)
            new UiRect(-30, 600, 200, 200),          // cut to the screen
            new UiRect(400, 400, 15.9f, 300),        // too narrow
            new UiRect(20, 30, 40, 30),              // inside the first
        ], 1280, 720);
        Assert.Equal([new PixelRect(0, 600, 170, 120), new PixelRect(11, 21, 99, 49)], cover.Rects);
    }

    [Fact]
    public void Only_the_largest_few_are_kept()
    {
        var cover = new ScreenCover();
        var many = Enumerable.Range(0, ScreenCover.MaxRects + 3).Select(i => new UiRect(i * 100, 0, 20 + i, 20)).ToList();
        cover.Set(many, 2000, 720);
        Assert.Equal(ScreenCover.MaxRects, cover.Rects.Count);
        Assert.Equal(20 + ScreenCover.MaxRects + 2, cover.Rects[0].Width);
        Assert.DoesNotContain(cover.Rects, r => r.Width < 23);
    }

    [Theory]
    [InlineData(0f, 0f, -10f, false)]      // the middle of the screen, uncovered
    [InlineData(0f, 4.2f, -10f, true)]     // high up, all of it under the strip along the top
    [InlineData(0f, 3.3f, -10f, false)]    // reaching out below the strip
    [InlineData(0f, 0.75f, -0.7f, false)]  // round the eye: no place on the screen to be hidden in
    public void A_renderer_wholly_under_a_covered_rectangle_is_not_drawn_but_still_casts(float x, float y, float z, bool hidden)
    {
        using var s = new PlanScene();
        s.AddSun();
        s.Add("cube", new Vector3(x, y, z));
        s.Planner.Covered = [new UiRect(0, 0, PlanScene.Width, 150)];
        var plan = s.Build();
        Assert.Equal(hidden ? [] : ["cube"], PlanScene.Names(plan.Drawn));
        Assert.Equal(hidden ? 1 : 0, plan.CulledRenderers);
        Assert.Single(plan.Shadow.Casters);
        Assert.Single(plan.Cover.Rects);
    }

    [Fact]
    public void Without_covered_rectangles_nothing_is_masked_or_hidden()
    {
        using var s = new PlanScene();
        s.Add("cube", new Vector3(0f, 4.2f, -10f));
        var plan = s.Build();
        Assert.Empty(plan.Cover.Rects);
        Assert.Equal(["cube"], PlanScene.Names(plan.Drawn));
    }
}
