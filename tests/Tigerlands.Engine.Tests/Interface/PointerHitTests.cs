/*
 * Checks which element a point on the screen belongs to, and what that means for the game's fire
 * button. The hit tests stack overlapping boxes, run Layout, then ask HitTest for the topmost
 * element that takes the pointer, so a wrong rule shows up as the name of the box behind. Layout
 * runs again after elements are switched off. The last test goes through whole frames with
 * simulated devices, because the rule it checks depends on where a press began.
 */
using System.Numerics;

namespace Tigerlands.Engine.Tests.Interface;

public class PointerHitTests
{
    [Theory]
    [InlineData(1f, true, "front")]
    [InlineData(0f, true, "front")]   // invisible but still blocking
    [InlineData(0f, false, "back")]
    [InlineData(1f, false, "back")]   // visible but lets touches through
    public void A_canvas_group_decides_whether_its_panel_takes_the_pointer(float alpha, bool blocks, string expected)
    {
        using var f = new UiFixture();
        f.Box(f.Root, "back", 0, 0, 400, 400);
        var front = f.Box(f.Root, "front", 100, 100, 200, 200);
        var g = front.Object.AddComponent<CanvasGroup>();
        g.Alpha = alpha;
        g.BlocksPointer = blocks;
        f.Ui.Layout(1920, 1080);
        // This point lies in both boxes, the next only in the back one, and the last in neither,
        // which must give null.
        Assert.Equal(expected, f.Ui.HitTest(new Vector2(150, 150))?.Name);
        Assert.Equal("back", f.Ui.HitTest(new Vector2(50, 50))?.Name);
        Assert.Null(f.Ui.HitTest(new Vector2(500, 500)));
    }

    [Theory]
    [InlineData(true, true, "front")]
    [InlineData(false, true, "back")]  // an outer group that does not block wins over an inner one that does
    [InlineData(true, false, "back")]
    public void Nested_groups_block_only_when_all_of_them_do(bool outerBlocks, bool innerBlocks, string expected)
    {
        using var f = new UiFixture();
        f.Box(f.Root, "back", 0, 0, 400, 400);
        var outer = Ui.Element(f.Root, "outer");
        // The outer element is not a target itself; its group only passes its setting down to the
        // box inside.
        outer.Object.AddComponent<CanvasGroup>().BlocksPointer = outerBlocks;
        var front = f.Box(outer.Transform, "front", 100, 100, 200, 200);
        front.Object.AddComponent<CanvasGroup>().BlocksPointer = innerBlocks;
        f.Ui.Layout(1920, 1080);
        Assert.Equal(expected, f.Ui.HitTest(new Vector2(150, 150))?.Name);
    }

    [Fact]
    public void Nested_group_alphas_multiply_into_the_drawn_colour()
    {
        using var f = new UiFixture();
        var outer = Ui.Element(f.Root, "outer");
        outer.Object.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var img = f.Box(outer.Transform, "img", 0, 0, 100, 100);
        img.Color = new Color(1, 1, 1, 0.8f);
        img.Object.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var list = f.Ui.BuildDrawList(1920, 1080);
        var item = Assert.Single(list.Items, i => i.Source == img);
        // The drawn alpha is the image's own times both groups: 0.8 * 0.5 * 0.5 = 0.2.
        // EffectiveAlpha leaves out the image's colour and is 0.25.
        Assert.Equal(0.2f, list.Vertices[item.VertexStart].Color.A, 4);
        Assert.Equal(0.25f, img.Layout.EffectiveAlpha, 4);
    }

    [Fact]
    public void Later_siblings_and_higher_sorting_orders_are_on_top_and_inactive_panels_are_not_hit()
    {
        using var f = new UiFixture();
        f.Box(f.Root, "first", 0, 0, 200, 200);
        var second = f.Box(f.Root, "second", 0, 0, 200, 200);
        // The overlay is only 50 by 50, so (10, 10) tests the order between canvases and (100,
        // 100) the order between siblings.
        var top = Ui.Canvas(f.Host.Scenes.Active, "top", sortingOrder: 5);
        f.Box(top.Transform, "overlay", 0, 0, 50, 50);
        f.Ui.Layout(1920, 1080);
        Assert.Equal("overlay", f.Ui.HitTest(new Vector2(10, 10))?.Name);
        Assert.Equal("second", f.Ui.HitTest(new Vector2(100, 100))?.Name);
        second.Object.SetActive(false);
        f.Ui.Layout(1920, 1080);
        Assert.Equal("first", f.Ui.HitTest(new Vector2(100, 100))?.Name);
        top.Object.SetActive(false);
        f.Ui.Layout(1920, 1080);
        Assert.Equal("first", f.Ui.HitTest(new Vector2(10, 10))?.Name);
    }

    [Fact]
    public void A_mask_clips_hits_of_its_children()
    {
        using var f = new UiFixture();
        var view = f.Box(f.Root, "view", 0, 0, 100, 100);
        // With the view itself out of the running, a hit can only be the item. The item reaches
        // 300 across but the mask ends at 100, so (200, 10) finds nothing.
        view.RaycastTarget = false;
        view.Object.AddComponent<RectMask>();
        f.Box(view.Transform, "item", 0, 0, 300, 50);
        f.Ui.Layout(1920, 1080);
        Assert.Equal("item", f.Ui.HitTest(new Vector2(90, 10))?.Name);
        Assert.Null(f.Ui.HitTest(new Vector2(200, 10)));
    }

    [Fact]
    public void Presses_on_the_interface_do_not_fire_but_presses_on_free_screen_do()
    {
        using var f = new UiFixture();
        f.Box(f.Root, "hud", 0, 0, 200, 200);
        f.Devices.MoveMouse(100, 100).PressMouse();
        f.Frame();
        Assert.True(f.Input.PointerOverInterface);
        Assert.False(f.Input.GetButton("Fire1"));
        // The button is still held from the press on the box, and that press stays with the
        // interface although the pointer has left it.
        f.Devices.MoveMouse(900, 600); // dragging off the button does not start firing
        f.Frame();
        Assert.False(f.Input.GetButton("Fire1"));
        f.Devices.ReleaseMouse();
        // The release gets a frame of its own, so that the press after it counts as a new one,
        // this time begun on free screen.
        f.Frame();
        f.Devices.PressMouse();
        f.Frame();
        Assert.False(f.Input.PointerOverInterface);
        Assert.True(f.Input.GetButtonDown("Fire1"));
        Assert.True(f.Input.GetButton("Fire"));
    }
}
