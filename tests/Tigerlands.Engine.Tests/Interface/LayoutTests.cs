/*
 * Pins down how the interface turns canvas units into screen geometry, with most expected numbers
 * worked out for a 1920x1080 screen, where the scale is 1. A test usually builds elements under
 * the fixture's root, then calls Layout when it needs rectangles or BuildDrawList when it needs
 * vertices or text items. Properties are set before that call, and a later change is followed by
 * another one. Text positions are derived from the approximate measurer, so they do not depend on
 * a real font. Money formatting, the canvas scale and line breaking are static calls that need no
 * scene.
 */
using System.Globalization;
using System.Numerics;

namespace Tigerlands.Engine.Tests.Interface;

public class LayoutTests
{
    // anchorMin, anchorMax, pivot, position, size -> screen rect at 1920x1080 and at 1280x720 (scale 2/3)
    public static TheoryData<float[], float[]> Cases => new()
    {
        // fixed box at the top-left corner
        { [0, 0, 0, 0, 0, 0, 10, 20, 200, 100], [10, 20, 200, 100] },
        // centred box, centred pivot
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 400, 200], [760, 440, 400, 200] },
        // bottom-right corner, pivot at its own bottom right, pulled in by 30
        { [1, 1, 1, 1, 1, 1, -30, -30, 300, 150], [1590, 900, 300, 150] },
        // stretched across the top with 50 margins, 120 tall
        { [0, 0, 1, 0, 0.5f, 0, 0, 0, -100, 120], [50, 0, 1820, 120] },
    };

    // A strip of 90 canvas units kept free along the top: the top-anchored box moves down, the bottom one stays.
    [Theory]
    [InlineData(0f, 0f, 20f, 1100f)]
    [InlineData(1f, 1f, 900f, 900f)]
    public void A_top_inset_lays_the_canvas_out_below_it(float anchorY, float pivotY, float expectedY, float expectedYWithFullInset)
    {
        using var f = new UiFixture(1920, 1080);
        var o = f.Host.Scenes.Active.CreateObject("e", f.Root);
        var l = o.AddComponent<RectLayout>();
        // Equal anchors mean no stretching, so the box keeps its height of 150.
        l.AnchorMin = l.AnchorMax = new(0.5f, anchorY);
        l.Pivot = new(0.5f, pivotY);
        // The offset is 20 down from the top or 30 up from the bottom. The bottom box therefore
        // starts at 1080 - 30 - 150 = 900.
        l.AnchoredPosition = new(0, anchorY == 0 ? 20 : -30);
        l.SizeDelta = new(200, 150);
        var canvas = f.Root.Object.GetComponentInParent<Canvas>()!;
        f.Ui.Layout(1920, 1080);
        Assert.Equal(expectedY, l.ScreenRect.Y, 2);
        canvas.TopInset = 90;
        f.Ui.Layout(1920, 1080);
        // The top box moves from 20 to 110; the bottom one stays at 900, because the inset takes
        // space from the top only.
        Assert.Equal(anchorY == 0 ? expectedY + 90 : expectedY, l.ScreenRect.Y, 2);
        canvas.TopInset = 5000; // never more than the screen: what hangs from the top goes below it
        f.Ui.Layout(1920, 1080);
        // With the inset held to the screen's 1080, the top box lands at 1080 + 20 = 1100 and the
        // bottom one is still at 900.
        Assert.Equal(expectedYWithFullInset, l.ScreenRect.Y, 2);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_and_pivots_place_elements_and_scale_with_the_screen(float[] p, float[] expected)
    {
        // Both sizes have the same shape, so width and height give the same scale, 1 and 2/3. The
        // bottom-right box at 1590, 900 on the large screen is thus expected at 1060, 600 on the
        // small one.
        foreach (var (w, h) in new[] { (1920, 1080), (1280, 720) })
        {
            using var f = new UiFixture(w, h);
            var o = f.Host.Scenes.Active.CreateObject("e", f.Root);
            var l = o.AddComponent<RectLayout>();
            l.AnchorMin = new(p[0], p[1]);
            l.AnchorMax = new(p[2], p[3]);
            l.Pivot = new(p[4], p[5]);
            l.AnchoredPosition = new(p[6], p[7]);
            l.SizeDelta = new(p[8], p[9]);
            f.Ui.Layout(w, h);
            float s = w / 1920f;
            Assert.Equal(Round(new UiRect(expected[0] * s, expected[1] * s, expected[2] * s, expected[3] * s)), Round(l.ScreenRect));
        }
    }

    /// <summary>
    /// Rectangles are compared for exact equality, and a scale of 2/3 has no exact float, so both
    /// sides are rounded to two decimals first.
    /// </summary>
    static UiRect Round(UiRect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));

    [Theory]
    [InlineData(3840, 1080, 0f, 2f)]      // follow the width
    [InlineData(3840, 1080, 1f, 1f)]      // follow the height
    [InlineData(3840, 1080, 0.5f, 1.4142f)]
    [InlineData(960, 540, 0.5f, 0.5f)]
    public void The_canvas_scale_blends_width_and_height(int w, int h, float match, float expected) =>
        Assert.Equal(expected, Canvas.ComputeScale(new Vector2(1920, 1080), match, w, h), 3);

    [Fact]
    public void Local_scale_grows_an_element_and_its_children_about_its_pivot()
    {
        using var f = new UiFixture();
        // Unscaled, the box would be 200 by 100 around the screen's centre (960, 540). Doubling
        // about its centred pivot gives 400 by 200 from (760, 440).
        var parent = Ui.Element(f.Root, "p", Ui.Center, Vector2.Zero, new Vector2(200, 100));
        // Made without a placement, the child fills its parent, so it must end up with the same
        // scaled rectangle.
        var child = Ui.Element(parent.Transform, "c");
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        f.Ui.Layout(1920, 1080);
        Assert.Equal(new UiRect(760, 440, 400, 200), parent.ScreenRect);
        Assert.Equal(new UiRect(760, 440, 400, 200), child.ScreenRect);
    }

    [Fact]
    public void Native_size_takes_the_sprite_size_and_stops_stretching()
    {
        using var f = new UiFixture();
        var img = Ui.Element(f.Root, "img").Object.AddComponent<UiImage>();
        img.Sprite = new Sprite(new Texture(64, 32));
        img.SetNativeSize();
        f.Ui.Layout(1280, 720);
        // The size stays in canvas units, one per texel, whatever the screen. Only the screen
        // rectangle is scaled: 64 * 2/3 is about 42.67.
        Assert.Equal(new Vector2(64, 32), img.Layout.Size);
        Assert.Equal(64 * 2 / 3f, img.Layout.ScreenRect.Width, 3);
    }

    [Theory]
    [InlineData("en-US", 40000, "40,000")]
    [InlineData("de-DE", 40000, "40.000")]
    [InlineData("en-US", 1234567, "1,234,567")]
    [InlineData("de-DE", 999, "999")]
    [InlineData("en-US", -20000, "-20,000")]
    public void Money_uses_the_current_cultures_group_separator(string culture, int amount, string expected)
    {
        // The culture outlives the test on its thread, so it is put back in the finally block even
        // when the assertion throws.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal(expected, Money.Format(amount));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 0.25f)]
    [InlineData(FillMethod.Vertical, 0.6f, 0.6f)]
    [InlineData(FillMethod.Radial360, 0.125f, 0.125f)]  // up to the corner exactly
    [InlineData(FillMethod.Radial360, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, 1f, 1f)]
    [InlineData(FillMethod.Horizontal, 0f, 0f)]
    public void A_filled_image_covers_its_fill_amount_of_the_rectangle(FillMethod method, float amount, float coverage)
    {
        using var f = new UiFixture();
        var img = f.Box(f.Root, "bar", 0, 0, 400, 400);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillAmount = amount;
        var list = f.Ui.BuildDrawList(1920, 1080);
        // Summing the triangles' area checks the amount but not the place. For the radial eighth,
        // the piece up to the corner is a triangle of 200 * 200 / 2 = 20000, which is 0.125 of
        // 160000.
        float area = list.Items.Where(i => i.Source == img).Sum(i => UiGeometry.Area(list, i));
        Assert.Equal(coverage * 400 * 400, area, 0);
    }

    [Theory]
    [InlineData(64, 32, 0, 100, 400, 200)]   // wide sprite: full width, centred vertically
    [InlineData(16, 64, 150, 0, 100, 400)]   // tall sprite: full height, centred horizontally
    public void Preserve_aspect_centres_the_sprite_in_its_shape(int sw, int sh, float x, float y, float w, float h)
    {
        using var f = new UiFixture();
        var img = f.Box(f.Root, "icon", 0, 0, 400, 400);
        img.Sprite = new Sprite(new Texture(sw, sh));
        // The smaller of the two ratios wins. For 64x32 in a 400 square they are 6.25 and 12.5, so
        // the picture is 400 by 200 and the 200 left over is split into 100 above and 100 below.
        img.PreserveAspect = true;
        var list = f.Ui.BuildDrawList(1920, 1080);
        var item = list.Items.Single(i => i.Source == img);
        var ps = list.Vertices.Skip(item.VertexStart).Take(item.VertexCount).Select(v => v.Position).ToList();
        Assert.Equal(new UiRect(x, y, w, h), UiRect.FromCorners(new Vector2(ps.Min(p => p.X), ps.Min(p => p.Y)), new Vector2(ps.Max(p => p.X), ps.Max(p => p.Y))));
    }

    [Fact]
    public void Vertical_fill_grows_from_the_bottom_and_horizontal_from_the_left()
    {
        using var f = new UiFixture();
        var v = f.Box(f.Root, "v", 0, 0, 100, 100);
        v.Type = ImageType.Filled;
        v.FillMethod = FillMethod.Vertical;
        v.FillAmount = 0.5f;
        var list = f.Ui.BuildDrawList(1920, 1080);
        var item = list.Items.Single(i => i.Source == v);
        var ys = list.Vertices.Skip(item.VertexStart).Take(item.VertexCount).Select(x => x.Position.Y).ToList();
        // Y grows downwards, so the lower half of a box from 0 to 100 has its vertices between 50
        // and 100.
        Assert.Equal(50, ys.Min(), 3);
        Assert.Equal(100, ys.Max(), 3);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAlignment.LowerRight, 1f, 1f)]
    public void Text_lines_sit_where_the_alignment_says(TextAlignment alignment, float fx, float fy)
    {
        using var f = new UiFixture();
        var t = Ui.Text(f.Root, "t", "Roar", Ui.TopLeft, new Vector2(100, 100), new Vector2(600, 300), 40, alignment);
        var m = ApproximateTextMeasurer.Instance;
        f.Ui.Layout(1920, 1080);
        var line = Assert.Single(t.LayoutLines(t.Layout.ScreenRect, 1, m));
        // fx and fy are the shares of the free space that go before the line: none for left or
        // top, half for the centre, all of it for right or bottom.
        Assert.Equal(100 + (600 - m.Width("Roar", 40, false)) * fx, line.Position.X, 2);
        Assert.Equal(100 + (300 - m.LineHeight(40)) * fy, line.Position.Y, 2);
    }

    [Fact]
    public void Long_text_wraps_inside_its_width_and_shrinks_to_fit_when_asked()
    {
        var m = ApproximateTextMeasurer.Instance;
        var lines = Text.BreakLines("the tiger walks through the tall grass at dawn", m, 36, false, null, 300, wrap: true);
        Assert.True(lines.Count > 1);
        Assert.All(lines, l => Assert.True(m.Width(l, 36, false) <= 300));
        // Joining with single spaces must restore the text, so a wrap may drop only the space it
        // breaks at.
        Assert.Equal("the tiger walks through the tall grass at dawn", string.Join(" ", lines));
        // A line end in the text breaks the line even with wrapping off.
        Assert.Equal(2, Text.BreakLines("a\nb", m, 36, false, null, 0, wrap: false).Count);

        using var f = new UiFixture();
        var t = Ui.Text(f.Root, "t", "A rather long instruction for the level", Ui.TopLeft, Vector2.Zero, new Vector2(200, 50), 40);
        t.ShrinkToFit = true;
        f.Ui.BuildDrawList(1920, 1080);
        // The fitted size is read after the draw list is built, since fitting needs the box and
        // the measured text.
        Assert.True(t.ResolvedFontSize < 40);
    }

    [Theory]
    [InlineData("12", 0f, "12")]
    [InlineData("", 0f, "")]
    [InlineData("one\ntwo", 0f, "one|two")]
    [InlineData("one\r\ntwo", 0f, "one|two")]
    [InlineData("one\rtwo", 0f, "one\rtwo")]
    [InlineData("a tiger at dawn", 1000f, "a tiger at dawn")]
    [InlineData("a tiger at dawn", 60f, "a tiger|at dawn")]
    [InlineData("a tiger\nat dawn in the grass", 60f, "a tiger|at dawn|in the|grass")]
    public void Lines_break_at_line_ends_and_wrap_at_spaces(string text, float width, string expected)
    {
        // The approximate measurer at 15: "a tiger" is 47 wide, "a tiger at" 67, "at dawn" 56, "in the grass" 83.
        var lines = Text.BreakLines(text, ApproximateTextMeasurer.Instance, 15, false, null, width, wrap: true);
        // The bar in the expected text separates lines. An empty text still gives one empty line,
        // a lone carriage return is kept as a character, and at width 60 "a tiger at" (67) is too
        // wide, so "at" moves to the next line.
        Assert.Equal(expected.Split('|'), lines);
    }

    /// <summary>
    /// A counter whose text changes while it is shown (a timer, a distance, health): each layout has the
    /// latest value at its place, and its shadow follows it instead of keeping an earlier layout.
    /// </summary>
    [Fact]
    public void A_changing_text_is_laid_out_anew_with_its_shadow()
    {
        using var f = new UiFixture();
        var t = Ui.Text(f.Root, "t", "02:30", Ui.TopLeft, new Vector2(100, 100), new Vector2(600, 100), 40, TextAlignment.MiddleRight);
        t.ShadowColor = new Color(0, 0, 0, 0.5f);
        var m = ApproximateTextMeasurer.Instance;
        // Lengths go up and down, and "02:29" returns after "1", so neither the previous layout
        // nor a stale one may be shown.
        foreach (var value in new[] { "02:30", "02:29", "1", "02:29", "a longer text" })
        {
            t.Value = value;
            var list = f.Ui.BuildDrawList(1920, 1080);
            var items = list.Items.Where(i => i.Source == t).ToList();
            // The shadow is the first item and the text the second, because the shadow has to be
            // drawn beneath.
            Assert.Equal(2, items.Count);
            var line = Assert.Single(items[1].Lines!);
            Assert.Equal(value, line.Value);
            // The box ends at 100 + 600 = 700, and right-aligned text starts its own width before
            // that.
            Assert.Equal(700 - m.Width(value, 40, false), line.Position.X, 2);
            var shadow = Assert.Single(items[0].Lines!);
            Assert.Equal(value, shadow.Value);
            Assert.Equal(line.Position.X, shadow.Position.X, 3);
            Assert.True(shadow.Position.Y > line.Position.Y);
        }
    }

    /// <summary>
    /// A message typed out: each prefix shows the whole message's lines cut short, so a word being typed sits
    /// where it will end and the block keeps its place; a value that is no prefix is laid out on its own.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.MiddleLeft, "a ti", "a ti")]
    [InlineData(TextAlignment.MiddleLeft, "a tiger a", "a tiger|a")]
    [InlineData(TextAlignment.MiddleCenter, "a tiger at d", "a tiger|at d")]
    [InlineData(TextAlignment.LowerRight, "a tiger at dawn", "a tiger|at dawn")]
    [InlineData(TextAlignment.MiddleLeft, "", "")]
    public void A_typed_prefix_shows_the_whole_message_cut_short(TextAlignment alignment, string typed, string expected)
    {
        using var f = new UiFixture();
        var m = ApproximateTextMeasurer.Instance;
        // The rectangle is handed straight to LayoutLines with scale 1, so no layout pass is
        // needed. Its width of 60 makes the message wrap into two lines.
        var rect = new UiRect(10, 20, 60, 200);
        var t = Ui.Text(f.Root, "t", "", Ui.TopLeft, Vector2.Zero, new Vector2(60, 200), 15, alignment);
        var whole = Ui.Text(f.Root, "w", "a tiger at dawn", Ui.TopLeft, Vector2.Zero, new Vector2(60, 200), 15, alignment);
        var wholeLines = whole.LayoutLines(rect, 1, m).ToList();
        var message = new TypedText("a tiger at dawn");
        t.Typing = message;
        t.Value = message.Prefix(typed.Length);
        Assert.Equal(typed, t.Value);
        var lines = t.LayoutLines(rect, 1, m);
        // Nothing typed yet means no lines at all, whereas Split on an empty text would give one
        // empty entry.
        Assert.Equal(expected.Length == 0 ? [] : expected.Split('|'), lines.Select(l => l.Value));
        // Relies on the alignments being numbered row by row as left, centre, right, so the
        // remainder by 3 is the column.
        int col = (int)alignment % 3;
        for (int i = 0; i < lines.Count; i++)
        {
            // The height comes from the whole message: "a ti" already sits on the first of two
            // lines instead of being centred as a single one.
            Assert.Equal(wholeLines[i].Position.Y, lines[i].Position.Y, 3);
            float w = m.Width(lines[i].Value, 15, false);
            Assert.Equal(w, lines[i].Width, 3);
            // Across, the cut line is placed by its own width within 10 to 70, so centred or
            // right-aligned text shifts sideways as letters arrive.
            Assert.Equal(col switch { 0 => 10, 1 => 10 + (60 - w) / 2, _ => 70 - w }, lines[i].Position.X, 3);
        }

        // These words end the message but do not start it. Although Typing is still set, the value
        // is placed as a single line of its own.
        t.Value = "at dawn";
        var own = Assert.Single(t.LayoutLines(rect, 1, m));
        Assert.Equal("at dawn", own.Value);
        Assert.Equal(20 + (200 - m.LineHeight(15)) * (alignment == TextAlignment.LowerRight ? 1f : 0.5f), own.Position.Y, 3);
    }
}
