/*
 * Works buttons, sliders, scrollbars and scroll views with the mouse and keys, and checks clicks,
 * tints, values and positions. Pointer and keys are taken in by the fixture's Frame. The tests
 * build the draw list before they read a tint, and run the layout before they read a rectangle
 * that has changed. Setup returns the fixture undisposed together with a log, whose entries show
 * both how many callbacks ran and in what order.
 */
using System.Numerics;

namespace Tigerlands.Engine.Tests.Interface;

public class ButtonTests
{
    static (UiFixture f, Button b, List<string> log) Setup()
    {
        var f = new UiFixture();
        var log = new List<string>();
        // The button covers 100 to 300 by 100 to 200, so (200, 150) in the tests is its middle.
        var b = Ui.Button(f.Root, "ok", "OK", Ui.TopLeft, new Vector2(100, 100), new Vector2(200, 100), () => log.Add("click"));
        return (f, b, log);
    }

    [Theory]
    [InlineData(200, 150, 200, 150, 1)]   // press and release on it
    [InlineData(200, 150, 800, 800, 0)]   // slid off before release
    [InlineData(800, 800, 200, 150, 0)]   // pressed elsewhere, released on it
    public void A_click_needs_press_and_release_on_the_button(float px, float py, float rx, float ry, int clicks)
    {
        var (f, _, log) = Setup();
        using (f)
        {
            // Press, move and release get a frame each, so the button sees the pointer leave or
            // arrive while the mouse is held.
            f.Devices.MoveMouse(px, py).PressMouse();
            f.Frame();
            f.Devices.MoveMouse(rx, ry);
            f.Frame();
            f.Devices.ReleaseMouse();
            f.Frame();
            Assert.Equal(clicks, log.Count);
        }
    }

    [Fact]
    public void Hover_and_press_change_the_tint_and_a_disabled_button_neither_clicks_nor_lets_the_click_through()
    {
        var (f, b, log) = Setup();
        using (f)
        {
            var img = b.Object.GetComponent<UiImage>()!;
            var behind = new List<string>();
            var under = Ui.Button(f.Root, "under", "", Ui.TopLeft, new Vector2(0, 0), new Vector2(600, 600), () => behind.Add("under"));
            // The larger button was added later and would lie on top. As first sibling it lies
            // beneath, where it would catch a click that the upper one lets through.
            under.Transform.SetAsFirstSibling();

            f.Devices.MoveMouse(200, 150);
            f.Frame();
            // The tint is compared after the draw list is built, here and after each change of
            // state below.
            f.Ui.BuildDrawList(1920, 1080);
            Assert.True(b.IsHovered);
            Assert.Equal(b.HoverTint, img.Tint);
            f.Devices.PressMouse();
            f.Frame();
            f.Ui.BuildDrawList(1920, 1080);
            Assert.Equal(b.PressedTint, img.Tint);
            f.Devices.ReleaseMouse();
            f.Frame();
            Assert.Equal(["click"], log);

            b.Interactable = false;
            f.Click(200, 150);
            f.Ui.BuildDrawList(1920, 1080);
            Assert.Equal(b.DisabledTint, img.Tint);
            Assert.Equal(["click"], log);
            // The disabled button still covers what lies under it: the click is used up without
            // any callback.
            Assert.Empty(behind);
        }
    }

    [Fact]
    public void A_group_that_is_not_interactable_disables_the_buttons_below_it()
    {
        var (f, b, log) = Setup();
        using (f)
        {
            var g = f.Canvas.Object.GetComponent<CanvasGroup>()!;
            // The button's own Interactable is left alone. The group on the canvas above it
            // decides, and switching it back is enough to make the button work again.
            g.Interactable = false;
            f.Click(200, 150);
            Assert.Empty(log);
            g.Interactable = true;
            f.Click(200, 150);
            Assert.Single(log);
        }
    }

    [Fact]
    public void Buttons_click_while_the_game_is_frozen_and_their_shortcut_keys_click_them()
    {
        var (f, b, log) = Setup();
        using (f)
        {
            // Time scale 0 stops game time, but a paused game still needs its menu, so clicks must
            // not depend on it.
            f.Host.Time.Scale = 0;
            f.Click(200, 150);
            Assert.Equal(["click"], log);
            b.ShortcutKey = Key.P;
            f.Devices.Press(Key.P);
            f.Frame();
            f.Frame(); // held: no second click
            f.Devices.Release(Key.P);
            f.Frame();
            // One entry is from the mouse and one from the key, although P was held for two
            // frames.
            Assert.Equal(["click", "click"], log);
            Assert.Equal("P", b.DisplayedShortcut);
            Assert.Contains(f.Ui.BuildDrawList(1920, 1080).Items, i => i.Kind == UiDrawKind.Text && i.Lines![0].Value == "P");
        }
    }

    [Fact]
    public void A_button_linked_to_an_input_button_holds_it_while_pressed_and_a_failing_action_does_not_stop_the_others()
    {
        var (f, b, log) = Setup();
        using (f)
        {
            b.InputButton = "Jump";
            // Added between two working listeners: "click" from Setup runs before it and "late"
            // after it. The exception must stop neither the later listener nor the frame.
            b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
            b.AddListener("late", s => log.Add(s));
            f.Devices.MoveMouse(200, 150).PressMouse();
            f.Frame();
            // The linked input button goes down with the press, while the click itself waits for
            // the release.
            Assert.True(f.Input.GetButtonDown("Jump"));
            f.Devices.ReleaseMouse();
            f.Frame();
            Assert.True(f.Input.GetButtonUp("Jump"));
            Assert.Equal(["click", "late"], log);
        }
    }

    [Fact]
    public void A_slider_follows_a_drag_and_clamps_its_value()
    {
        using var f = new UiFixture();
        var s = Ui.Slider(f.Root, "s", Ui.TopLeft, new Vector2(100, 100), new Vector2(400, 40), 0, 10, 0);
        var changes = new List<float>();
        s.OnValueChanged.AddListener(changes.Add);
        // The press alone sets the value: x 200 is 100 into a width of 400, a quarter, and a
        // quarter of the range 0 to 10 is 2.5.
        f.Devices.MoveMouse(200, 120).PressMouse();
        f.Frame();
        Assert.Equal(2.5f, s.Value, 3);
        // Far past the right end at 500, so the value stops at 10.
        f.Devices.MoveMouse(900, 120);
        f.Frame();
        Assert.Equal(10f, s.Value);
        Assert.Equal([2.5f, 10f], changes);
        // Values set from code are held to the range as well, so -4 becomes 0.
        s.Value = -4;
        Assert.Equal(0, s.Value);
        f.Ui.Layout(1920, 1080);
        Assert.Equal(0, s.Fill!.ScreenRect.Width, 3);
        s.NormalizedValue = 0.5f;
        f.Ui.Layout(1920, 1080);
        // Half of the width of 400.
        Assert.Equal(200, s.Fill.ScreenRect.Width, 3);
    }

    [Fact]
    public void A_scrollbar_value_stays_in_range_and_a_scroll_view_moves_its_content()
    {
        using var f = new UiFixture();
        var sb = Ui.Scrollbar(f.Root, "bar", Ui.TopLeft, new Vector2(0, 0), new Vector2(400, 30));
        // Four steps of 0.33 would add up to 1.32; the value stops at 1.
        sb.Value += 0.33f;
        sb.Value += 0.33f;
        sb.Value += 0.33f;
        sb.Value += 0.33f;
        Assert.Equal(1f, sb.Value);
        var sv = Ui.ScrollView(f.Root, "list", Ui.TopLeft, new Vector2(500, 0), new Vector2(300, 300), new Vector2(300, 900));
        f.Ui.Layout(1920, 1080);
        // The content is 900 high in a view of 300, so 600 can scroll. Position 1 is the bottom,
        // with the content's top at -600.
        sv.NormalizedPosition = new Vector2(0, 1);
        f.Ui.Layout(1920, 1080);
        Assert.Equal(-600, sv.Content!.ScreenRect.Y, 3);
        // Five steps of the wheel move the content by 300 here, from -600 to -300.
        f.Devices.MoveMouse(600, 100).Scroll(5); // turning the wheel away pulls back toward the top
        f.Frame();
        f.Ui.Layout(1920, 1080);
        Assert.Equal(-300, sv.Content.ScreenRect.Y, 3);
    }
    [Fact]
    public void Dragging_a_button_in_a_scroll_view_scrolls_instead_of_clicking()
    {
        using var f = new UiFixture();
        var sv = Ui.ScrollView(f.Root, "list", Ui.TopLeft, Vector2.Zero, new Vector2(300, 300), new Vector2(300, 900));
        int clicks = 0;
        Ui.Button(sv.Content!.Transform, "item", "Item", Ui.TopLeft, new Vector2(0, 400), new Vector2(300, 100), () => clicks++);
        // Half of the 600 that can scroll puts the content at -300, and the item at 400 within it
        // lands at 100.
        sv.NormalizedPosition = new Vector2(0, 0.5f); // the item's top is at 100 on screen
        // A click without movement has to work first, or the missing click after the drag would
        // prove nothing.
        f.Click(150, 150);
        Assert.Equal(1, clicks);
        f.Devices.MoveMouse(150, 150).PressMouse();
        f.Frame();
        // Dragging up by 60 scrolls 60 of 600, so the position goes from 0.5 to 0.6. The item
        // moves along and now covers 40 to 140, so the pointer is still over it at the release;
        // the drag is what cancels the click.
        f.Devices.MoveMouse(150, 90);
        f.Frame();
        f.Devices.ReleaseMouse();
        f.Frame();
        Assert.Equal(1, clicks);
        Assert.Equal(0.6f, sv.NormalizedPosition.Y, 3);
    }
}
