using System.Runtime.InteropServices;
using Raylib_cs;
using Tigerlands.Engine.Assets;
using EngineTexture = Tigerlands.Engine.Assets.Texture;
using TextureFilter = Tigerlands.Engine.Assets.TextureFilter;
using TextureWrap = Tigerlands.Engine.Assets.TextureWrap;

namespace Tigerlands.Engine.Raylib;

/// <summary>GPU copies of engine textures, re-uploaded when a texture's version changes. Main thread only.</summary>
public sealed class TextureCache : IDisposable
{
    readonly Dictionary<EngineTexture, (Texture2D gpu, int version)> map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The GPU texture of <paramref name="texture"/>, uploading it first when new or changed.</summary>
    public Texture2D Get(EngineTexture texture)
    {
        if (map.TryGetValue(texture, out var entry) && entry.version == texture.Version) return entry.gpu;
        if (entry.gpu.Id != 0) Raylib_cs.Raylib.UnloadTexture(entry.gpu);
        var gpu = texture.UsesMips ? UploadWithMips(texture) : UploadTop(texture);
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

    static unsafe Texture2D UploadTop(EngineTexture texture)
    {
        fixed (Color32* p = texture.Pixels)
            return Raylib_cs.Raylib.LoadTextureFromImage(ImageOf(p, texture, 1));
    }

    // The levels come from the CPU (kept by the art cache, or made now): the driver's own mipmap generation costs
    // far more in a software GL, most of all its first. The upload wants every level in one block; levels not kept
    // are made straight into it (a texture first drawn in play allocates nothing).
    static unsafe Texture2D UploadWithMips(EngineTexture texture)
    {
        int top = texture.Pixels.Length;
        int below = MipChain.PixelsBelowTop(texture.Width, texture.Height);
        var block = (Color32*)NativeMemory.Alloc((nuint)(top + below), (nuint)sizeof(Color32));
        try
        {
            texture.Pixels.AsSpan().CopyTo(new Span<Color32>(block, top));
            var levels = new Span<Color32>(block + top, below);
            if (texture.HasMipPixels) texture.MipPixels().AsSpan().CopyTo(levels);
            else MipChain.WriteBelow(texture, levels);
            return Raylib_cs.Raylib.LoadTextureFromImage(ImageOf(block, texture, MipChain.LevelCount(texture.Width, texture.Height)));
        }
        finally
        {
            NativeMemory.Free(block);
        }
    }

    static unsafe Image ImageOf(Color32* pixels, EngineTexture texture, int levels) => new()
    {
        Data = pixels,
        Width = texture.Width,
        Height = texture.Height,
        Mipmaps = levels,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public void Dispose()
    {
        foreach (var (gpu, _) in map.Values) Raylib_cs.Raylib.UnloadTexture(gpu);
        map.Clear();
    }

    /// <summary>The cache of <paramref name="host"/>, created on first use.</summary>
    public static TextureCache Of(GameHost host) => host.TryGet<TextureCache>() ?? host.AddService(new TextureCache());
}
