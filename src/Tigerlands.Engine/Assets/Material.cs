namespace Tigerlands.Engine.Assets;

/// <summary>Surface description for the one lit shader.</summary>
public sealed class Material : Asset
{
    /// <summary>Queue that orders drawing: below 2500 opaque, from 2500 on transparent, back to front within a queue.</summary>
    public const int OpaqueQueue = 2000, TransparentQueue = 3000;

    public Texture? MainTexture { get; set; }
    public Color Color { get; set; } = Color.White;
    public int RenderQueue { get; set; } = OpaqueQueue;
    /// <summary>Alpha-blended; also implied by a render queue of 2500 or more.</summary>
    public bool Transparent { get; set; }
    /// <summary>Not lit by the sun or ambient (sky, effects, beams).</summary>
    public bool Unlit { get; set; }
    public bool DoubleSided { get; set; }
    public bool CastsShadows { get; set; } = true;
    /// <summary>Light the surface emits on its own (added after lighting).</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Texture coordinate scale.</summary>
    public float Tiling { get; set; } = 1f;

    public Material(string name = "") { Name = name; }

    public bool IsTransparent => Transparent || RenderQueue >= 2500;

    /// <summary>A copy with the same settings (a renderer's own instance).</summary>
    public Material Clone() => (Material)MemberwiseClone();
}
