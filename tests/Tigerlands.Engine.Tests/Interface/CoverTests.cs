/*
 * Checks two things the draw list tells the renderer: which rectangles are hidden under opaque
 * images, and how a panel is merged with its drop shadow. The cover tests build one image, call
 * BuildDrawList and probe Covered with points. The shadow tests work on the triangles instead:
 * Triangles lists them in drawing order, Inside picks those under a point, ColourAt blends their
 * corner colours there, and Over composites the layers, so merged and separate drawing can be
 * compared as final colours.
 */
using System.Numerics;

namespace Tigerlands.Engine.Tests.Interface;

/// <summary>What the interface reports as hidden under opaque images, and drop shadows drawn as one layer with their image.</summary>
public class CoverTests
{
    static readonly UiTheme Theme = UiTheme.Default;

    /// <summary>
    /// The names are also the keys of the switch in Make, so the two must be changed together. A
    /// name without a case there, such as "plain opaque", gives an unaltered box.
    /// </summary>
    public static TheoryData<string, bool> Images => new()
    {
        { "plain opaque", true },
        { "rounded opaque", true },
        { "rounded translucent", false },
        { "rounded opaque, faded group", false },
        { "circle", false },
        { "filled bar", false },
        { "gradient to translucent", false },
    };

    static UiImage Make(UiFixture f, string kind)
    {
        var img = f.Box(f.Root, kind, 100, 100, 600, 300);
        switch (kind)
        {
            case "rounded opaque":
            case "rounded opaque, faded group":
                img.Sprite = Theme.RoundedLarge;
                img.Type = ImageType.Sliced;
                // Only the faded kind ends in "group". An alpha of 0.99 is barely below one, so
                // the test demands full opacity and not merely something close to it.
                if (kind.EndsWith("group")) img.Object.AddComponent<CanvasGroup>().Alpha = 0.99f;
                break;
            case "rounded translucent":
                img.Sprite = Theme.RoundedLarge;
                img.Type = ImageType.Sliced;
                img.Color = Theme.PanelColor;
                break;
            case "circle":
                img.Sprite = Theme.Circle;
                break;
            case "filled bar":
                img.Type = ImageType.Filled;
                // A full bar fills its whole rectangle, yet the table still expects it to cover
                // nothing.
                img.FillAmount = 1f;
                break;
            case "gradient to translucent":
                img.GradientBottom = new Color(1, 1, 1, 0.5f);
                break;
        }
        return img;
    }

    [Theory]
    [MemberData(nameof(Images))]
    public void Only_fully_opaque_colour_over_opaque_texels_is_reported_covered(string kind, bool covers)
    {
        using var f = new UiFixture();
        Make(f, kind);
        var list = f.Ui.BuildDrawList(1920, 1080);
        // The centre of the box: 100 + 600 / 2 = 400 across and 100 + 300 / 2 = 250 down.
        bool middle = list.Covered.Any(r => r.Contains(new Vector2(400, 250)));
        Assert.Equal(covers, middle);
        if (!covers) Assert.Empty(list.Covered);
    }

    [Fact]
    public void A_rounded_panel_covers_a_cross_that_leaves_its_corners_to_the_picture_behind()
    {
        using var f = new UiFixture();
        Make(f, "rounded opaque");
        var list = f.Ui.BuildDrawList(1920, 1080);
        // The cross is two overlapping rectangles, one reaching the left and right edges and the
        // other the top and bottom. The probes below sit half a unit inside an edge, or one unit
        // in from both edges at a corner.
        Assert.Equal(2, list.Covered.Count);
        bool Covered(float x, float y) => list.Covered.Any(r => r.Contains(new Vector2(x, y)));
        Assert.True(Covered(100.5f, 250));  // the straight left edge
        Assert.True(Covered(400, 100.5f));  // the straight top edge
        Assert.False(Covered(101, 101));    // a rounded corner
        Assert.False(Covered(699, 399));
        Assert.False(Covered(99, 250));     // outside
    }

    [Fact]
    public void A_covered_rectangle_is_cut_to_the_clip_over_it()
    {
        using var f = new UiFixture();
        var mask = f.Box(f.Root, "mask", 0, 0, 300, 300);
        // A translucent mask covers nothing itself, so the one expected rectangle comes from the
        // inner box. That box spans 200 to 600 and is cut at 300, which leaves 100 by 100.
        mask.Color = new Color(1, 1, 1, 0.5f);
        mask.Object.AddComponent<RectMask>();
        f.Box(mask.Transform, "inner", 200, 200, 400, 400);
        var list = f.Ui.BuildDrawList(1920, 1080);
        Assert.Equal([new UiRect(200, 200, 100, 100)], list.Covered);
    }

    [Fact]
    public void A_sprite_with_a_hole_covers_nothing_and_an_edited_texture_is_looked_at_again()
    {
        using var f = new UiFixture();
        var tex = new Texture(8, 8) { Mipmaps = false };
        Array.Fill(tex.Pixels, new Color32(255, 255, 255));
        var img = f.Box(f.Root, "picture", 0, 0, 200, 200);
        img.Sprite = new Sprite(tex);
        Assert.Single(f.Ui.BuildDrawList(1920, 1080).Covered);
        // A single texel at alpha 254 must be enough to lose the cover. The first build has
        // already judged this texture opaque, so an answer kept from then would fail here.
        tex.SetPixel(4, 4, new Color32(255, 255, 255, 254));
        tex.Apply();
        Assert.Empty(f.Ui.BuildDrawList(1920, 1080).Covered);
    }

    // ---- drop shadows ----

    static IEnumerable<(Vector2 A, Vector2 B, Vector2 C, int First)> Triangles(UiDrawList list, Func<UiDrawItem, bool> which)
    {
        // Vertices come in threes without an index list, and items are walked in drawing order.
        // First is the index of a triangle's first vertex, which ColourAt needs to find its
        // colours.
        foreach (var item in list.Items.Where(i => i.Kind == UiDrawKind.Triangles && which(i)))
            for (int i = item.VertexStart; i + 2 < item.VertexStart + item.VertexCount; i += 3)
                yield return (list.Vertices[i].Position, list.Vertices[i + 1].Position, list.Vertices[i + 2].Position, i);
    }

    /// <summary>The colour a triangle's corners blend to at <paramref name="p"/>.</summary>
    static Color ColourAt(UiDrawList list, int first, Vector2 p)
    {
        Vector2 a = list.Vertices[first].Position, b = list.Vertices[first + 1].Position, c = list.Vertices[first + 2].Position;
        // Twice the signed area; the sign cancels in the weights, so either winding works, but a
        // triangle without area would divide by zero. For corners (0,0), (10,0), (0,10) and the
        // point (2,3), area is 100, wb 0.2, wc 0.3 and wa 0.5.
        float area = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
        float wb = ((p.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (p.Y - a.Y)) / area;
        float wc = ((b.X - a.X) * (p.Y - a.Y) - (p.X - a.X) * (b.Y - a.Y)) / area;
        var ca = list.Vertices[first].Color;
        var cb = list.Vertices[first + 1].Color;
        var cc = list.Vertices[first + 2].Color;
        float wa = 1 - wb - wc;
        return new Color(ca.R * wa + cb.R * wb + cc.R * wc, ca.G * wa + cb.G * wb + cc.G * wc, ca.B * wa + cb.B * wb + cc.B * wc, ca.A * wa + cb.A * wb + cc.A * wc);
    }

    static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        // Inside means the three sides do not disagree in sign, whichever way the triangle winds.
        // A point on an edge counts as inside, so one on an edge shared by two triangles would
        // count as two layers.
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    /// <summary>The colour and alpha of every layer drawn over <paramref name="p"/>, back to front (the texture taken as opaque white).</summary>
    static List<Color> LayersAt(UiDrawList list, Vector2 p) =>
        [.. Triangles(list, _ => true).Where(t => Inside(p, t.A, t.B, t.C)).Select(t => ColourAt(list, t.First, p))];

    /// <summary>
    /// Ordinary alpha blending, back to front, onto a background taken as opaque. A layer of 0.2 at
    /// alpha 0.5 over white gives 0.2 * 0.5 + 1 * 0.5 = 0.6.
    /// </summary>
    static Color Over(Color background, IEnumerable<Color> layers)
    {
        var c = background;
        foreach (var l in layers)
        {
            // the shadow's texels are black: only its alpha counts
            c = new Color(l.R * l.A + c.R * (1 - l.A), l.G * l.A + c.G * (1 - l.A), l.B * l.A + c.B * (1 - l.A), 1);
        }
        return c;
    }

    static UiImage ShadowedPanel(UiFixture f, float alpha)
    {
        var img = f.Box(f.Root, "panel", 200, 200, 800, 300);
        img.Sprite = Theme.RoundedLarge;
        img.Type = ImageType.Sliced;
        // Top and bottom share one alpha and differ only in colour, the condition under which the
        // tests expect the shadow to merge with the panel.
        img.Color = new Color(0.2f, 0.3f, 0.5f, alpha);
        img.GradientBottom = new Color(0.1f, 0.2f, 0.3f, alpha);
        img.Shadow = UiShadow.Soft;
        return img;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.94f)]
    [InlineData(0.5f)]
    public void A_panel_over_the_middle_of_its_shadow_is_one_layer_that_blends_to_what_both_did(float alpha)
    {
        using var f = new UiFixture();
        ShadowedPanel(f, alpha);
        var list = f.Ui.BuildDrawList(1920, 1080);
        var middle = new Vector2(600, 360);
        var layers = LayersAt(list, middle);
        Assert.Single(layers);
        // what the two layers gave: the full-strength shadow, then the panel
        float s = UiShadow.Soft.Color.A * alpha;
        var top = new Color(0.2f, 0.3f, 0.5f, alpha);
        var bottom = new Color(0.1f, 0.2f, 0.3f, alpha);
        // The panel runs from 200 to 500, so at 360 the gradient is 160 / 300, about 0.53 of the
        // way down.
        var panel = Color.Lerp(top, bottom, (middle.Y - 200) / 300f);
        // Several backgrounds are needed because a wrong split between colour and alpha could
        // still match on one. On black only the layer's own light shows; on white, what it lets
        // through is added.
        foreach (var background in new[] { new Color(1, 1, 1, 1), new Color(0.3f, 0.7f, 0.2f, 1), new Color(0, 0, 0, 1) })
        {
            var expected = Over(background, [new Color(0, 0, 0, s), panel]);
            var got = Over(background, layers);
            Assert.Equal(expected.R, got.R, 0.01f);
            Assert.Equal(expected.G, got.G, 0.01f);
            Assert.Equal(expected.B, got.B, 0.01f);
        }
    }

    [Theory]
    [InlineData(0.94f)]
    [InlineData(1f)]
    public void The_shadow_still_shows_round_the_panel_and_under_its_corners(float alpha)
    {
        using var f = new UiFixture();
        ShadowedPanel(f, alpha);
        var list = f.Ui.BuildDrawList(1920, 1080);
        var shadow = Theme.Shadow.Texture;
        bool Shadowed(float x, float y) => Triangles(list, i => i.Texture == shadow).Any(t => Inside(new Vector2(x, y), t.A, t.B, t.C));
        // The panel's bottom edge is at 500 and its left edge at 200, so these probes lie 5 below
        // it and 2 in from both edges of a corner.
        Assert.True(Shadowed(600, 505));   // just below the panel
        Assert.True(Shadowed(202, 498));   // under a rounded corner
        Assert.False(Shadowed(600, 360));  // the middle, drawn with the panel
        // under the panel's straight bottom edge the shadow fades in: through a translucent panel it shows
        Assert.Equal(alpha < 1, Shadowed(600, 495));
    }

    [Fact]
    public void A_panel_whose_alpha_changes_down_it_keeps_its_shadow_whole()
    {
        using var f = new UiFixture();
        var img = ShadowedPanel(f, 1f);
        // Alpha now falls from 1 to 0.6 down the panel, so shadow and panel are expected as two
        // separate layers in the middle.
        img.GradientBottom = new Color(0.1f, 0.2f, 0.3f, 0.6f);
        var list = f.Ui.BuildDrawList(1920, 1080);
        Assert.Equal(2, LayersAt(list, new Vector2(600, 360)).Count);
    }
}
