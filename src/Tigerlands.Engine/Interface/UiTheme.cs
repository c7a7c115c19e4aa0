using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Interface;

/// <summary>
/// The interface look: a warm, rounded mobile style. Sprites are drawn in code (white, tinted when used):
/// rounded rectangles with a nine-slice border, a circle, a soft shadow and a pill for key badges.
/// </summary>
public sealed class UiTheme
{
    public static UiTheme Default { get; } = new();

    public Color Primary { get; init; } = Color.FromHex(0xFF8A1F);
    public Color PrimaryDark { get; init; } = Color.FromHex(0xD9620B);
    public Color Accent { get; init; } = Color.FromHex(0x3DBE5A);
    public Color AccentDark { get; init; } = Color.FromHex(0x23903E);
    public Color Danger { get; init; } = Color.FromHex(0xE5484D);
    public Color Info { get; init; } = Color.FromHex(0x2F8FEA);
    public Color Gold { get; init; } = Color.FromHex(0xFFC83D);
    public Color PanelColor { get; init; } = Color.FromHex(0x1F2B3D, 0.94f);
    public Color PanelLight { get; init; } = Color.FromHex(0xFFF6E8);
    public Color TrackColor { get; init; } = Color.FromHex(0x0E1622, 0.75f);
    public Color TextColor { get; init; } = Color.FromHex(0xFFFFFF);
    public Color TextDark { get; init; } = Color.FromHex(0x2A2320);
    public Color TextShadow { get; init; } = new(0, 0, 0, 0.45f);
    public float ButtonFontSize { get; init; } = 44;
    public float TitleFontSize { get; init; } = 64;
    public float BodyFontSize { get; init; } = 36;

    /// <summary>Rounded rectangle, 16 unit corners.</summary>
    public Sprite RoundedSmall { get; }
    /// <summary>Rounded rectangle, 36 unit corners (panels and large buttons).</summary>
    public Sprite RoundedLarge { get; }
    public Sprite Circle { get; }
    /// <summary>Soft shadow with a wide blurred border; drawn sliced and spread around a shape.</summary>
    public Sprite Shadow { get; }
    /// <summary>A plain white square.</summary>
    public Sprite White { get; }

    UiTheme()
    {
        RoundedSmall = Rounded(48, 16, "ui-rounded-small");
        RoundedLarge = Rounded(96, 36, "ui-rounded-large");
        Circle = MakeCircle(128);
        Shadow = MakeShadow(128, 48, 24);
        var w = new Texture(4, 4, "ui-white") { Mipmaps = false, Wrap = TextureWrap.Clamp };
        Array.Fill(w.Pixels, new Color32(255, 255, 255));
        White = new Sprite(w);
    }

    /// <summary>Signed distance from (x, y) to a rounded box centred at c with half size h and corner radius r.</summary>
    static float RoundedBoxDistance(float x, float y, float c, float h, float r)
    {
        float qx = MathF.Abs(x - c) - (h - r), qy = MathF.Abs(y - c) - (h - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    static Texture NewTexture(int size, string name) => new(size, size, name) { Mipmaps = false, Wrap = TextureWrap.Clamp };

    static Sprite Rounded(int size, float radius, string name)
    {
        var t = NewTexture(size, name);
        float c = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = RoundedBoxDistance(x + 0.5f, y + 0.5f, c, c, radius);
                // A slight top-to-bottom shade gives the flat shapes some body.
                byte shade = (byte)(255 - (int)(y / (float)size * 28));
                t.SetPixel(x, y, new Color32(shade, shade, shade, Coverage(d)));
            }
        return new Sprite(t, name: name) { Border = radius + 2 };
    }

    static byte Coverage(float signedDistance) => (byte)(Math.Clamp(0.5f - signedDistance, 0f, 1f) * 255);

    static Sprite MakeCircle(int size)
    {
        var t = NewTexture(size, "ui-circle");
        float c = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                t.SetPixel(x, y, new Color32(255, 255, 255, Coverage(MathF.Sqrt(dx * dx + dy * dy) - (c - 1))));
            }
        return new Sprite(t, name: "ui-circle");
    }

    static Sprite MakeShadow(int size, float blur, float radius)
    {
        var t = NewTexture(size, "ui-shadow");
        float c = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = RoundedBoxDistance(x + 0.5f, y + 0.5f, c, c - blur, radius);
                float a = d <= 0 ? 1f : MathF.Max(0, 1 - d / blur);
                a = a * a * (3 - 2 * a);
                t.SetPixel(x, y, new Color32(0, 0, 0, (byte)(a * 255)));
            }
        return new Sprite(t, name: "ui-shadow") { Border = blur + radius };
    }
}
