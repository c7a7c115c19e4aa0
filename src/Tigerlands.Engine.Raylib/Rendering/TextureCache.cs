using Raylib_cs;
using EngineTexture = Tigerlands.Engine.Assets.Texture;
using TextureFilter = Tigerlands.Engine.Assets.TextureFilter;
using TextureWrap = Tigerlands.Engine.Assets.TextureWrap;

namespace Tigerlands.Engine.Raylib;

/// <summary>GPU copies of engine textures, re-uploaded when a texture's version changes. Main thread only.</summary>
public sealed class TextureCache : IDisposable
{
    readonly Dictionary<EngineTexture, (Texture2D gpu, int version)> map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The GPU texture of <paramref name="texture"/>, uploading it first when new or changed.</summary>
    public unsafe Texture2D Get(EngineTexture texture)
    {
        if (map.TryGetValue(texture, out var entry) && entry.version == texture.Version) return entry.gpu;
        if (entry.gpu.Id != 0) Raylib_cs.Raylib.UnloadTexture(entry.gpu);
        Texture2D gpu;
        fixed (Tigerlands.Engine.Assets.Color32* p = texture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        if (texture.Mipmaps && texture.Filter != TextureFilter.Point) Raylib_cs.Raylib.GenTextureMipmaps(ref gpu);
        Raylib_cs.Raylib.SetTextureFilter(gpu, texture.Filter switch
        {
            TextureFilter.Point => Raylib_cs.TextureFilter.Point,
            TextureFilter.Trilinear => Raylib_cs.TextureFilter.Trilinear,
            _ => Raylib_cs.TextureFilter.Bilinear,
        });
        Raylib_cs.Raylib.SetTextureWrap(gpu, texture.Wrap == TextureWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
        map[texture] = (gpu, texture.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in map.Values) Raylib_cs.Raylib.UnloadTexture(gpu);
        map.Clear();
    }

    /// <summary>The cache of <paramref name="host"/>, created on first use.</summary>
    public static TextureCache Of(GameHost host) => host.TryGet<TextureCache>() ?? host.AddService(new TextureCache());
}
