/*
 * Builds the interface's texture atlas in code and looks up its sprites by name. IconArt.Build
 * gives each image a rectangle and queues a delegate that draws it, then runs the queue on a
 * canvas or takes a finished picture from the cache, and copies the pixels into the texture the
 * sprites already refer to. Shapes are signed distance functions, negative inside, and the icon
 * shapes use the coordinates of a 128-pixel cell with y growing downwards; the drawing helpers
 * shift them to their place on the canvas. The constants in Icons are the dictionary keys, so a
 * lookup succeeds only for names that Build registers.
 */
using System.Numerics;
using Tigerlands.Engine;
using static Tigerlands.Game.Art.CoatTextures;

namespace Tigerlands.Game.Art;

/// <summary>Names of the sprites in <see cref="IconAtlas"/>.</summary>
public static class Icons
{
    public const string Bite = "bite", Paw = "paw", Creep = "creep", Jump = "jump", Eat = "eat", Fly = "fly", Run = "run";
    public const string Power1 = "power1", Power2 = "power2", Power3 = "power3", Leap = "leap", Pause = "pause";
    public const string Look = "look", LookLeft = "look_left", LookRight = "look_right", LookUp = "look_up", LookDown = "look_down";
    public const string Switch = "switch", Fire = "fire", Aim = "aim", Coin = "coin", Coins = "coins";
    public const string ButtonRound = "button_round", Panel = "panel";
    public const string MapPlayer = "map_player", MapEnemy = "map_enemy", MapMeat = "map_meat", MapMission = "map_mission", MapDestination = "map_destination";

    /// <summary>Portrait names in the order of the skins.</summary>
    public static readonly string[] Portraits = ["portrait_bengal", "portrait_snow", "portrait_shadow", "portrait_amber"];

    /// <summary>
    /// The same twenty names that Build draws through Glyph: white shapes with a shadow and without
    /// a button behind them. The background, ButtonRound, is a separate sprite and not in this
    /// list.
    /// </summary>
    public static readonly string[] Buttons =
        [Bite, Paw, Creep, Jump, Eat, Fly, Run, Power1, Power2, Power3, Leap, Pause, Look, LookLeft, LookRight, LookUp, LookDown, Switch, Fire, Aim];

    /// <summary>
    /// The names that Build draws through Mark, which gives them a dark outline in place of the
    /// soft shadow of the buttons.
    /// </summary>
    public static readonly string[] Minimap = [MapPlayer, MapEnemy, MapMeat, MapMission, MapDestination];
}

/// <summary>All interface images in one texture, each a named <see cref="Sprite"/>.</summary>
public sealed class IconAtlas
{
    public Texture Texture { get; }
    readonly Dictionary<string, Sprite> sprites;

    /// <summary>
    /// Keeps the dictionary it is given without copying it, so the caller hands it over and must
    /// not change it afterwards.
    /// </summary>
    internal IconAtlas(Texture texture, Dictionary<string, Sprite> sprites)
    {
        Texture = texture;
        this.sprites = sprites;
    }

    public IReadOnlyDictionary<string, Sprite> Sprites => sprites;

    /// <summary>The sprite of a name from <see cref="Icons"/>; throws with the known names when missing.</summary>
    public Sprite this[string name] => sprites.TryGetValue(name, out var s) ? s
        : throw new KeyNotFoundException($"no icon '{name}'; known: {string.Join(", ", sprites.Keys)}");
}

/// <summary>Draws the interface art: white glyphs with a soft shadow for buttons, coloured minimap marks, coins, portraits.</summary>
public static class IconArt
{
    /// <summary>
    /// Side of an icon cell in pixels. The texture is 1024 wide, so 8 cells fit in a row; the 8 in
    /// the slot arithmetic and the shape coordinates centred on (64, 64) both depend on this value.
    /// </summary>
    const int Cell = 128;

    public static IconAtlas Build() => Build(null);

    /// <summary>The atlas, its picture taken from <paramref name="cache"/> when that holds one made by this build.</summary>
    public static IconAtlas Build(GeneratedArtCache? cache)
    {
        var sprites = new Dictionary<string, Sprite>();
        // Created before anything is painted because every sprite needs a texture to refer to. Its
        // pixels are filled in at the end, which keeps those references valid whether the picture
        // was painted or cached.
        var tex = new Texture(1024, 1024, "IconAtlas") { Wrap = TextureWrap.Clamp };
        // the layout is laid down first; the drawing, the costly part, only runs when the picture is made
        var draws = new List<Action<Canvas>>();
        // Next free cell, counted row by row. The portraits start at y = 640, so slots 0 to 39 are
        // usable before an icon would land on them; 29 are taken.
        int slot = 0;
        void Icon(string name, Action<Canvas, Vector2> draw)
        {
            // Slot 10 (Leap), for example, gives x = 10 % 8 * 128 = 256 and y = 10 / 8 * 128 =
            // 128. The queued delegate captures x and y, which are new in each call, and not slot,
            // which has moved on by the time the queue runs.
            int x = slot % 8 * Cell, y = slot / 8 * Cell;
            slot++;
            draws.Add(cv => draw(cv, new Vector2(x, y)));
            // Assigning through the indexer means a name used twice keeps only its last sprite,
            // while both drawings still occupy a cell.
            sprites[name] = new Sprite(tex, new RectInt(x, y, Cell, Cell), name);
        }
        void Glyph(string name, Func<Vector2, float> sdf) => Icon(name, (cv, o) => DrawGlyph(cv, o, sdf));

        Glyph(Icons.Bite, BiteShape);
        Glyph(Icons.Paw, p => PawShape(p, new Vector2(64, 66), 1f));
        Glyph(Icons.Creep, CreepShape);
        Glyph(Icons.Jump, p => Sdf.Union(Arrow(p, new Vector2(64, 92), new Vector2(64, 22), 11, 26), Sdf.Segment(p, new Vector2(30, 106), new Vector2(98, 106), 5)));
        Glyph(Icons.Eat, p => MeatShape(p, new Vector2(64, 64), 1f));
        Glyph(Icons.Fly, WingShape);
        Glyph(Icons.Run, RunShape);
        Glyph(Icons.Power1, p => Sdf.Union(Sdf.Union(
            Sdf.Tapered(p, new Vector2(36, 22), new Vector2(58, 106), 3, 9), Sdf.Tapered(p, new Vector2(58, 18), new Vector2(80, 104), 3, 9)),
            Sdf.Tapered(p, new Vector2(80, 22), new Vector2(100, 98), 3, 8)));
        Glyph(Icons.Power2, p => Sdf.Union(Sdf.Circle(p, new Vector2(30, 64), 12), Sdf.Union(
            Sdf.Arc(p, new Vector2(30, 64), 38, -0.8f, 0.8f, 9), Sdf.Arc(p, new Vector2(30, 64), 66, -0.65f, 0.65f, 9))));
        Glyph(Icons.Power3, p => Sdf.Polygon(p, [new(74, 10), new(34, 70), new(60, 70), new(48, 118), new(96, 52), new(68, 52), new(84, 10)]));
        Glyph(Icons.Leap, p => Sdf.Union(Sdf.Arc(p, new Vector2(64, 100), 44, MathF.PI * 1.05f, MathF.PI * 1.75f, 11),
            Sdf.Polygon(p, [new(80, 36), new(112, 54), new(82, 72)])));
        Glyph(Icons.Pause, p => Sdf.Union(Sdf.Box(p, new Vector2(46, 64), new Vector2(11, 36), 5), Sdf.Box(p, new Vector2(82, 64), new Vector2(11, 36), 5)));
        Glyph(Icons.Look, EyeShape);
        // The arms trail 22 pixels behind the tip, so the tip sits 10 pixels past the centre to
        // balance the arrow: this one spans x = 54 to 76 before the stroke width. The other three
        // directions follow the same rule.
        Glyph(Icons.LookLeft, p => Chevron(p, new Vector2(54, 64), new Vector2(-1, 0)));
        Glyph(Icons.LookRight, p => Chevron(p, new Vector2(74, 64), new Vector2(1, 0)));
        Glyph(Icons.LookUp, p => Chevron(p, new Vector2(64, 54), new Vector2(0, -1)));
        Glyph(Icons.LookDown, p => Chevron(p, new Vector2(64, 74), new Vector2(0, 1)));
        // Two arrows chasing each other round (64, 64). The second is the first turned by half a
        // circle: its arc angles are smaller by pi, and each head corner (x, y) becomes (128 - x,
        // 128 - y), as (90, 20) becomes (38, 108).
        Glyph(Icons.Switch, p => Sdf.Union(Sdf.Union(
            Sdf.Arc(p, new Vector2(64, 64), 36, MathF.PI * 1.1f, MathF.PI * 1.85f, 11), Sdf.Arc(p, new Vector2(64, 64), 36, MathF.PI * 0.1f, MathF.PI * 0.85f, 11)),
            Sdf.Union(Sdf.Polygon(p, [new(90, 20), new(112, 46), new(82, 50)]), Sdf.Polygon(p, [new(38, 108), new(16, 82), new(46, 78)]))));
        Glyph(Icons.Fire, p => Sdf.Union(Sdf.Star(p, new Vector2(64, 64), 50, 22, 8), Sdf.Circle(p, new Vector2(64, 64), 20)));
        Glyph(Icons.Aim, p => Sdf.Union(Sdf.Union(Sdf.Ring(p, new Vector2(64, 64), 36, 8), Sdf.Circle(p, new Vector2(64, 64), 6)),
            Sdf.Union(Sdf.Union(Sdf.Segment(p, new(64, 10), new(64, 38), 4), Sdf.Segment(p, new(64, 90), new(64, 118), 4)),
                Sdf.Union(Sdf.Segment(p, new(10, 64), new(38, 64), 4), Sdf.Segment(p, new(90, 64), new(118, 64), 4)))));
        // DrawCoin works out its own drawing bounds and knows nothing of the cell, so centre and
        // radius must keep it inside. Here the bounds run from 64 - 54 - 4 = 6 to 64 + 54 + 6 =
        // 124, within the 128 pixels.
        Icon(Icons.Coin, (cv, o) => DrawCoin(cv, o + new Vector2(64, 64), 54));
        Icon(Icons.Coins, (cv, o) =>
        {
            DrawCoin(cv, o + new Vector2(44, 80), 34);
            DrawCoin(cv, o + new Vector2(86, 78), 32);
            // Drawn last so that it lies over the two lower coins.
            DrawCoin(cv, o + new Vector2(64, 46), 36);
        });
        Icon(Icons.ButtonRound, (cv, o) =>
        {
            var ctr = o + new Vector2(64, 64);
            // The shadow is 3 pixels lower than the button and 2 larger in radius, so it shows
            // mainly below. Its edge reaches 64 + 3 + 60 = 127, just inside the cell.
            cv.DrawSdf(p => Sdf.Circle(p, ctr + new Vector2(0, 3), 60), Color.Black.WithAlpha(0.35f), 4f, null, (int)o.X, (int)o.Y, (int)o.X + Cell, (int)o.Y + Cell);
            cv.DrawSdf(p => Sdf.Circle(p, ctr, 58), Color.White, 1.2f, p => Color.Lerp(Color.FromHex(0xF2A03A), Color.FromHex(0xB9561A), (p.Y - o.Y) / Cell),
                (int)o.X, (int)o.Y, (int)o.X + Cell, (int)o.Y + Cell);
            cv.DrawSdf(p => Sdf.Ring(p, ctr, 55, 4), Color.FromHex(0xFFE2A8).WithAlpha(0.8f), 1.2f, null, (int)o.X, (int)o.Y, (int)o.X + Cell, (int)o.Y + Cell);
        });
        Icon(Icons.Panel, (cv, o) =>
        {
            var ctr = o + new Vector2(64, 64);
            cv.DrawSdf(p => Sdf.Box(p, ctr, new Vector2(60, 60), 22), Color.White, 1.2f,
                p => Color.Lerp(Color.FromHex(0x3B2A1E), Color.FromHex(0x24180F), (p.Y - o.Y) / Cell).WithAlpha(0.92f),
                (int)o.X, (int)o.Y, (int)o.X + Cell, (int)o.Y + Cell);
            // Taking the absolute distance turns the filled box into its outline, and subtracting
            // 2 thickens that line to 2 pixels on either side, a 4-pixel frame following the
            // rounded corners.
            cv.DrawSdf(p => MathF.Abs(Sdf.Box(p, ctr, new Vector2(56, 56), 19)) - 2, Color.FromHex(0xE8A548), 1.2f, null,
                (int)o.X, (int)o.Y, (int)o.X + Cell, (int)o.Y + Cell);
        });
        Icon(Icons.MapPlayer, (cv, o) => Mark(cv, o, p => Sdf.Polygon(p, [new(64, 14), new(100, 108), new(64, 86), new(28, 108)]), Color.FromHex(0xFFD23C)));
        Icon(Icons.MapEnemy, (cv, o) => Mark(cv, o, p => Sdf.Circle(p, new Vector2(64, 64), 34), Color.FromHex(0xE8322A)));
        Icon(Icons.MapMeat, (cv, o) => Mark(cv, o, p => MeatShape(p, new Vector2(64, 64), 0.8f), Color.FromHex(0xC8503A)));
        Icon(Icons.MapMission, (cv, o) => Mark(cv, o, p => Sdf.Star(p, new Vector2(64, 68), 46, 20, 5), Color.FromHex(0xFFB21E)));
        Icon(Icons.MapDestination, (cv, o) => Mark(cv, o, p => Sdf.Union(Sdf.Segment(p, new Vector2(40, 20), new Vector2(40, 112), 5),
            Sdf.Polygon(p, [new(44, 20), new(104, 38), new(44, 60)])), Color.FromHex(0x3FD8FF)));

        // portraits: 256 x 256 each on the rows below the icons
        for (int i = 0; i < 4; i++)
        {
            // Declared inside the loop so that each queued delegate keeps its own position and
            // skin; capturing i itself would leave every delegate with the final value 4. The cast
            // ties the numeric values of TigerSkin to the order of Icons.Portraits, so the two
            // must change together.
            var o = new Vector2(i * 256, 640);
            var skin = (TigerSkin)i;
            draws.Add(cv => DrawPortrait(cv, o, skin));
            sprites[Icons.Portraits[i]] = new Sprite(tex, new RectInt((int)o.X, (int)o.Y, 256, 256), Icons.Portraits[i]);
        }

        // Replays the queue on an empty canvas of the same size as the texture. It must not be
        // called before the last drawing has been queued.
        Texture Paint()
        {
            var c = new Canvas(1024, 1024);
            foreach (var draw in draws) draw(c);
            return c.ToTexture("IconAtlas", TextureWrap.Clamp);
        }
        // Without a cache the picture is painted on every call. With one, the pixels may come from
        // an earlier run while the sprite rectangles are still computed above, so both must stem
        // from the same layout.
        var baked = cache == null ? Paint() : cache.Texture("icons", Paint);
        // Copies into the existing texture because the sprites refer to that one and not to the
        // baked one. Array.Copy throws if the baked picture has fewer pixels than the 1024 x 1024
        // expected here.
        Array.Copy(baked.Pixels, tex.Pixels, tex.Pixels.Length);
        tex.Apply();
        // Mip levels that came with the baked picture are passed on too, since the copy above
        // covers only the full-size pixels.
        if (baked.HasMipPixels) tex.KeepMipPixels(baked.MipPixels());
        return new IconAtlas(tex, sprites);
    }

    static void DrawGlyph(Canvas c, Vector2 o, Func<Vector2, float> sdf)
    {
        int x0 = (int)o.X, y0 = (int)o.Y;
        // The shadow goes first so the glyph covers it. Subtracting o turns canvas pixels into
        // cell coordinates, and the further (0, 4) moves the shape 4 pixels down; the - 2 on the
        // distance grows it by 2 pixels on all sides.
        c.DrawSdf(p => sdf(p - o - new Vector2(0, 4)) - 2, Color.Black.WithAlpha(0.45f), 5f, null, x0, y0, x0 + Cell, y0 + Cell);
        c.DrawSdf(p => sdf(p - o), Color.White, 1.2f, p => Color.Lerp(Color.White, Color.FromHex(0xE4DCCF), (p.Y - o.Y) / Cell), x0, y0, x0 + Cell, y0 + Cell);
    }

    static void Mark(Canvas c, Vector2 o, Func<Vector2, float> sdf, Color color)
    {
        int x0 = (int)o.X, y0 = (int)o.Y;
        // The same shape grown by 7 pixels forms the dark outline, and the coloured one is then
        // laid on top. The enemy dot of radius 34 thus gets a dark disc of radius 41, so a shape
        // needs at least 7 pixels of room to the cell border.
        c.DrawSdf(p => sdf(p - o) - 7, Color.FromHex(0x1A1410), 1.5f, null, x0, y0, x0 + Cell, y0 + Cell);
        c.DrawSdf(p => sdf(p - o), color, 1.2f, p => Color.Lerp(Shift(color, 0.15f), color * 0.85f, (p.Y - o.Y) / Cell), x0, y0, x0 + Cell, y0 + Cell);
    }

    /// <summary>A gold coin with a paw print, centred on <paramref name="c"/> with radius <paramref name="r"/> (pixels).</summary>
    public static void DrawCoin(Canvas cv, Vector2 c, float r)
    {
        // Bounds with a small margin, larger at the bottom because the dark rim is shifted down by
        // 0.08 r. For r = 54 the rim ends 58.32 pixels below the centre, inside the 60 allowed.
        int x0 = (int)(c.X - r - 4), y0 = (int)(c.Y - r - 4), x1 = (int)(c.X + r + 5), y1 = (int)(c.Y + r + 6);
        cv.DrawSdf(p => Sdf.Circle(p, c + new Vector2(0, r * 0.08f), r), Color.FromHex(0x8A5A0A), 1.2f, null, x0, y0, x1, y1);
        cv.DrawSdf(p => Sdf.Circle(p, c, r * 0.97f), Color.White, 1.2f,
            p => Color.Lerp(Color.FromHex(0xFFE27A), Color.FromHex(0xE09A1A), (p.Y - c.Y + r) / (2 * r)), x0, y0, x1, y1);
        cv.DrawSdf(p => Sdf.Ring(p, c, r * 0.78f, r * 0.07f), Color.FromHex(0xB87A12).WithAlpha(0.8f), 1.2f, null, x0, y0, x1, y1);
        float k = r / 64f;
        // Dividing the offset by k * 0.55 shrinks the paw to that share of its cell size, about
        // 0.46 for r = 54. The distance is then multiplied by the same factor to be in canvas
        // pixels again; without that the edge softness would change with the coin size.
        cv.DrawSdf(p => PawShape((p - c) / (k * 0.55f) + new Vector2(64, 66), new Vector2(64, 66), 1f) * k * 0.55f, Color.FromHex(0xB87A12), 1.2f, null, x0, y0, x1, y1);
        cv.DrawSdf(p => Sdf.Ellipse(p, c + new Vector2(-r * 0.42f, -r * 0.45f), new Vector2(r * 0.18f, r * 0.1f)), Color.White.WithAlpha(0.7f), 2f, null, x0, y0, x1, y1);
    }

    static float PawShape(Vector2 p, Vector2 c, float s)
    {
        // The scale s applies to offsets and radii but not to the blend width 6, so the pad's join
        // keeps its proportions only at s = 1, which both callers pass.
        float pad = Sdf.SmoothUnion(Sdf.Ellipse(p, c + new Vector2(0, 18) * s, new Vector2(24, 19) * s), Sdf.Ellipse(p, c + new Vector2(0, 30) * s, new Vector2(30, 12) * s), 6);
        float toes = Sdf.Union(Sdf.Union(Sdf.Ellipse(p, c + new Vector2(-32, -8) * s, new Vector2(10, 12) * s), Sdf.Ellipse(p, c + new Vector2(-12, -28) * s, new Vector2(10, 13) * s)),
            Sdf.Union(Sdf.Ellipse(p, c + new Vector2(12, -28) * s, new Vector2(10, 13) * s), Sdf.Ellipse(p, c + new Vector2(32, -8) * s, new Vector2(10, 12) * s)));
        return Sdf.Union(pad, toes);
    }

    static float BiteShape(Vector2 p)
    {
        float upper = Sdf.Box(p, new Vector2(64, 30), new Vector2(44, 10), 8);
        float lower = Sdf.Box(p, new Vector2(64, 100), new Vector2(40, 10), 8);
        // Starts at the largest value so that the first Min simply takes the first tooth.
        float teeth = float.MaxValue;
        for (int i = 0; i < 5; i++)
        {
            // Upper teeth stand at x = 30, 47, 64, 81 and 98, and the four lower ones point into
            // the gaps at 38.5 to 89.5. Their bases lie inside the jaw bars so no seam shows. The
            // outer teeth are longest, ending at y = 64 above and 70 below, which leaves the mouth
            // slightly open.
            float x = 30 + i * 17;
            teeth = MathF.Min(teeth, Sdf.Polygon(p, [new(x - 8, 36), new(x + 8, 36), new(x, i is 0 or 4 ? 64 : 56)]));
            if (i < 4) teeth = MathF.Min(teeth, Sdf.Polygon(p, [new(x + 1, 94), new(x + 16, 94), new(x + 8.5f, i is 0 or 3 ? 70 : 76)]));
        }
        return Sdf.Union(Sdf.Union(upper, lower), teeth);
    }

    static float CreepShape(Vector2 p)
    {
        // a half-closed eye over a low line: sneaking
        float eye = Sdf.Intersect(Sdf.Circle(p, new Vector2(64, 104), 56), Sdf.Circle(p, new Vector2(64, 22), 56));
        float lid = Sdf.Box(p, new Vector2(64, 52), new Vector2(60, 3.5f), 2);
        float pupil = Sdf.Ellipse(p, new Vector2(64, 66), new Vector2(6, 12));
        // Flattens the top of the eye and cuts the pupil out as a hole. The lid is joined only
        // afterwards, because the pupil begins at y = 54 and would otherwise bite into the lid,
        // which reaches 55.5.
        float shape = Sdf.Subtract(Sdf.Subtract(eye, Sdf.Box(p, new Vector2(64, 40), new Vector2(70, 10))), pupil);
        return Sdf.Union(Sdf.Union(shape, lid), Sdf.Segment(p, new Vector2(22, 106), new Vector2(106, 106), 5));
    }

    static float EyeShape(Vector2 p)
    {
        float eye = Sdf.Intersect(Sdf.Circle(p, new Vector2(64, 118), 66), Sdf.Circle(p, new Vector2(64, 10), 66));
        // Cutting a thinner lens out of the first leaves the outline of the eye. At the middle the
        // outer lens spans y = 52 to 76 and the inner one 62 to 66, so the line is 10 pixels thick
        // there and thins towards the corners.
        float ring = Sdf.Subtract(eye, Sdf.Intersect(Sdf.Circle(p, new Vector2(64, 124), 62), Sdf.Circle(p, new Vector2(64, 4), 62)));
        return Sdf.Union(ring, Sdf.Subtract(Sdf.Circle(p, new Vector2(64, 64), 20), Sdf.Circle(p, new Vector2(70, 58), 6)));
    }

    static float MeatShape(Vector2 p, Vector2 c, float s)
    {
        // Every offset and radius here is multiplied by s, so the result stays a distance in
        // pixels at any scale and Mark's outline keeps its width at 0.8.
        float meat = Sdf.Ellipse(p, c + new Vector2(-12, -12) * s, new Vector2(34, 30) * s);
        float bone = Sdf.Segment(p, c + new Vector2(8, 8) * s, c + new Vector2(36, 36) * s, 7 * s);
        float knobs = Sdf.Union(Sdf.Circle(p, c + new Vector2(34, 46) * s, 10 * s), Sdf.Circle(p, c + new Vector2(46, 34) * s, 10 * s));
        return Sdf.Union(Sdf.Union(meat, bone), knobs);
    }

    static float WingShape(Vector2 p)
    {
        float d = Sdf.Tapered(p, new Vector2(20, 96), new Vector2(100, 24), 14, 6);
        for (int i = 0; i < 4; i++)
        {
            // Feather roots climb along the wing bone from (34, 86) to (88, 38). Each next feather
            // reaches further right and less far down, and the small blend melts them into the
            // bone.
            var root = new Vector2(34 + i * 18, 86 - i * 16);
            d = Sdf.SmoothUnion(d, Sdf.Tapered(p, root, root + new Vector2(10 + i * 4, 28 - i * 3), 9, 3), 4);
        }
        return d;
    }

    static float RunShape(Vector2 p)
    {
        float lines = Sdf.Union(Sdf.Union(Sdf.Segment(p, new Vector2(12, 44), new Vector2(40, 44), 5), Sdf.Segment(p, new Vector2(6, 64), new Vector2(40, 64), 5)),
            Sdf.Segment(p, new Vector2(12, 84), new Vector2(40, 84), 5));
        return Sdf.Union(lines, Sdf.Union(Chevron(p, new Vector2(64, 64), new Vector2(1, 0)), Chevron(p, new Vector2(92, 64), new Vector2(1, 0))));
    }

    /// <summary>
    /// The two strokes run from the tip to points 22 pixels back and 26 to either side. Those
    /// lengths hold only if dir has length 1, as it is not normalised here.
    /// </summary>
    static float Chevron(Vector2 p, Vector2 tip, Vector2 dir)
    {
        var side = new Vector2(-dir.Y, dir.X);
        var back = tip - dir * 22;
        return Sdf.Union(Sdf.Segment(p, tip, back + side * 26, 8), Sdf.Segment(p, tip, back - side * 26, 8));
    }

    static float Arrow(Vector2 p, Vector2 from, Vector2 to, float shaft, float head)
    {
        // The two ends must differ, since normalising a zero vector gives NaN.
        var dir = Vector2.Normalize(to - from);
        var side = new Vector2(-dir.Y, dir.X);
        // The head is 1.3 times as long as its half-width. For the jump arrow, with its tip at y =
        // 22 and head 26, the base lies at 22 + 33.8 = 55.8, and the shaft stops there so it
        // cannot show beside the point.
        var baseHead = to - dir * head * 1.3f;
        return Sdf.Union(Sdf.Segment(p, from, baseHead, shaft * 0.5f), Sdf.Polygon(p, [to, baseHead + side * head, baseHead - side * head]));
    }

    /// <summary>A tiger face in the colours of a skin on a warm backdrop.</summary>
    static void DrawPortrait(Canvas cv, Vector2 o, TigerSkin skin)
    {
        // Any skin not listed, Bengal included, falls through to the orange colours of the last
        // arm.
        var (baseC, stripe, belly, bg) = skin switch
        {
            TigerSkin.Snow => (Color.FromHex(0xEEEAE2), Color.FromHex(0x3E3F46), Color.White, Color.FromHex(0x7FA8C8)),
            TigerSkin.Shadow => (Color.FromHex(0x2E2A2C), Color.FromHex(0x0A0909), Color.FromHex(0x5A5250), Color.FromHex(0x6E4A8A)),
            TigerSkin.Amber => (Color.FromHex(0xF2B64A), Color.FromHex(0x70400F), Color.FromHex(0xFCEFD0), Color.FromHex(0xC8703A)),
            _ => (Color.FromHex(0xE97A20), Color.FromHex(0x18110C), Color.FromHex(0xF8EEDC), Color.FromHex(0x6A9A4A)),
        };
        int x0 = (int)o.X, y0 = (int)o.Y, x1 = x0 + 256, y1 = y0 + 256;
        var c = o + new Vector2(128, 140);
        // Draws one part in portrait coordinates, (0, 0) being the top left corner of the
        // 256-pixel square. Parts paint over earlier ones, so the order of the calls below decides
        // what is in front.
        void D(Func<Vector2, float> f, Color col, float soft = 1.2f) => cv.DrawSdf(p => f(p - o), col, soft, null, x0, y0, x1, y1);
        cv.DrawSdf(p => Sdf.Box(p, o + new Vector2(128, 128), new Vector2(124, 124), 28), bg, 1.2f,
            p => Color.Lerp(Shift(bg, 0.18f), bg * 0.7f, Vector2.Distance(p, o + new Vector2(128, 100)) / 200f), x0, y0, x1, y1);
        var lc = c - o;
        // ears
        foreach (var sx in new[] { -1f, 1f })
        {
            // Ears come before the head so that it hides their lower halves. The factor sx of -1
            // or 1 mirrors each part about the middle of the face.
            D(p => Sdf.Circle(p, lc + new Vector2(sx * 72, -78), 30), baseC * 0.92f);
            D(p => Sdf.Circle(p, lc + new Vector2(sx * 72, -76), 17), Color.Lerp(stripe, Color.FromHex(0x3A2424), 0.3f));
            D(p => Sdf.Circle(p, lc + new Vector2(sx * 72, -74), 9), belly);
        }
        // head with cheek ruffs
        D(p => Sdf.SmoothUnion(Sdf.Ellipse(p, lc + new Vector2(0, -10), new Vector2(92, 84)),
            Sdf.Union(Sdf.Ellipse(p, lc + new Vector2(-70, 30), new Vector2(38, 30)), Sdf.Ellipse(p, lc + new Vector2(70, 30), new Vector2(38, 30))), 18), baseC);
        // stripes: forehead and cheeks
        var sCol = stripe.WithAlpha(skin == TigerSkin.Shadow ? 0.55f : 1f);
        D(p => Sdf.Tapered(p, lc + new Vector2(0, -86), lc + new Vector2(0, -52), 9, 3), sCol);
        foreach (var sx in new[] { -1f, 1f })
        {
            D(p => Sdf.Tapered(p, lc + new Vector2(sx * 22, -88), lc + new Vector2(sx * 12, -56), 7, 2), sCol);
            D(p => Sdf.Tapered(p, lc + new Vector2(sx * 48, -76), lc + new Vector2(sx * 30, -48), 7, 2), sCol);
            // The lambda captures k, which a for loop shares between its rounds, so this relies on
            // D drawing at once; queuing these calls for later would break it.
            for (int k = 0; k < 3; k++)
                D(p => Sdf.Tapered(p, lc + new Vector2(sx * (96 - k * 4), 2 + k * 20), lc + new Vector2(sx * (60 - k * 6), 8 + k * 18), 7, 2), sCol);
        }
        // muzzle, eyes, nose, mouth
        D(p => Sdf.Union(Sdf.Ellipse(p, lc + new Vector2(-22, 38), new Vector2(28, 22)), Sdf.Ellipse(p, lc + new Vector2(22, 38), new Vector2(28, 22))), belly);
        foreach (var sx in new[] { -1f, 1f })
        {
            D(p => Sdf.Ellipse(p, lc + new Vector2(sx * 36, -22), new Vector2(19, 14)), belly);
            D(p => Sdf.Ellipse(p, lc + new Vector2(sx * 36, -22), new Vector2(14, 11)), skin == TigerSkin.Snow ? Color.FromHex(0x4AA0E0) : Color.FromHex(0xF0B020));
            D(p => Sdf.Ellipse(p, lc + new Vector2(sx * 36, -22), new Vector2(4, 10)), Color.FromHex(0x0E0A08));
            // The - 4 is not multiplied by sx, so the glint sits on the left in both eyes, as if
            // from a single light, and is not mirrored like the rest.
            D(p => Sdf.Circle(p, lc + new Vector2(sx * 36 - 4, -27), 3), Color.White);
            for (int k = 0; k < 3; k++)
                D(p => Sdf.Segment(p, lc + new Vector2(sx * 34, 40 + k * 6), lc + new Vector2(sx * 92, 30 + k * 12), 0.9f), Color.White.WithAlpha(0.7f));
        }
        D(p => Sdf.Polygon(p, [lc + new Vector2(-16, 14), lc + new Vector2(16, 14), lc + new Vector2(0, 30)]), Color.FromHex(0xD06A6A));
        // The mouth line starts at (0, 30), the lower tip of the nose, and ends at y = 44, level
        // with the centres of the two arcs that form the lips.
        D(p => Sdf.Union(Sdf.Segment(p, lc + new Vector2(0, 30), lc + new Vector2(0, 44), 2), Sdf.Union(
            Sdf.Arc(p, lc + new Vector2(-10, 44), 10, 0, MathF.PI * 0.9f, 3), Sdf.Arc(p, lc + new Vector2(10, 44), 10, MathF.PI * 0.1f, MathF.PI, 3))), Color.FromHex(0x2A1A16));
    }
}
