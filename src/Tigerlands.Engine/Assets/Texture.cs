namespace Tigerlands.Engine.Assets;

public enum TextureFilter { Point, Bilinear, Trilinear }
public enum TextureWrap { Repeat, Clamp }

/// <summary>An RGBA8 image in memory, row 0 at the top.</summary>
public sealed class Texture : Asset
{
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;
    public bool Mipmaps { get; set; } = true;

    /// <summary>Whether the texture is drawn with its smaller levels (point-filtered ones never are).</summary>
    public bool UsesMips => Mipmaps && Filter != TextureFilter.Point;

    public Texture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
        Name = name;
    }

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];

    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;

    /// <summary>Call after changing <see cref="Pixels"/> so the GPU copy is refreshed.</summary>
    public void Apply() => MarkChanged();

    Color32[]? mips;
    int mipsVersion = -1;

    /// <summary>
    /// Levels 1 and below of the full mip chain (see <see cref="MipChain"/>), made on the first call after a change of the
    /// pixels. Thread-safe only while nobody changes the texture.
    /// </summary>
    public Color32[] MipPixels()
    {
        if (mips == null || mipsVersion != Version)
        {
            mips = MipChain.Below(this);
            mipsVersion = Version;
        }
        return mips;
    }

    /// <summary>Whether <see cref="MipPixels"/> would answer without making the levels.</summary>
    public bool HasMipPixels => mips != null && mipsVersion == Version;

    /// <summary>Takes levels made earlier (the art cache's) for the pixels as they are now.</summary>
    public void KeepMipPixels(Color32[] levels)
    {
        if (levels.Length != MipChain.PixelsBelowTop(Width, Height)) throw new ArgumentException("not a full chain below this texture", nameof(levels));
        mips = levels;
        mipsVersion = Version;
    }
}

/// <summary>A rectangle of a texture drawn by interface images.</summary>
public sealed class Sprite : Asset
{
    public Texture Texture { get; }
    /// <summary>Pixel rectangle inside the texture (x, y from the top left).</summary>
    public RectInt Rect { get; }
    /// <summary>Corner radius in pixels kept unstretched when the sprite is drawn larger (nine-slice border).</summary>
    public float Border { get; init; }

    public Sprite(Texture texture, RectInt? rect = null, string name = "")
    {
        Texture = texture;
        Rect = rect ?? new RectInt(0, 0, texture.Width, texture.Height);
        Name = name.Length > 0 ? name : texture.Name;
    }

    public int Width => Rect.Width;
    public int Height => Rect.Height;
}

public readonly record struct RectInt(int X, int Y, int Width, int Height);
