namespace Tigerlands.Engine;

/// <summary>
/// The look of a scene: sky, ambient light, fog and shadows. A scene builder puts one on any object;
/// the most recently enabled one is used, defaults otherwise.
/// </summary>
public sealed class RenderSettings : Component
{
    /// <summary>The look of a scene that has no settings of its own; read-only by convention, never attached.</summary>
    public static RenderSettings Default { get; } = new();

    /// <summary>The sun; null picks the brightest directional light.</summary>
    public Light? Sun { get; set; }

    /// <summary>Direction the light travels in a scene without any directional light.</summary>
    public System.Numerics.Vector3 SunDirectionWithoutSun { get; set; } = new(-0.4f, -0.8f, -0.3f);
    public Color SunColorWithoutSun { get; set; } = new(1f, 0.93f, 0.8f);

    public Color SkyTop { get; set; } = Color.FromHex(0x3F7ACB);
    public Color SkyHorizon { get; set; } = Color.FromHex(0xF2D3A8);
    /// <summary>Hemisphere ambient: light from above and from the ground.</summary>
    public Color AmbientSky { get; set; } = Color.FromHex(0x9DB4D8);
    public Color AmbientGround { get; set; } = Color.FromHex(0x6B5A40);
    public float AmbientIntensity { get; set; } = 0.7f;

    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = Color.FromHex(0xE6D2B4);
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 220f;

    public bool Shadows { get; set; } = true;
    /// <summary>Side of the square around the camera that casts and receives shadows.</summary>
    public float ShadowDistance { get; set; } = 70f;
    public float ShadowStrength { get; set; } = 0.75f;
    /// <summary>Centre of the shadowed square (the player); null: a little ahead of the camera.</summary>
    public Transform? ShadowFocus { get; set; }

    /// <summary>
    /// Adds a directional sun turned by <paramref name="sunEulerDegrees"/> and, on the same object, the scene's
    /// settings pointing at it: the usual start of an outdoor scene.
    /// </summary>
    public static RenderSettings AddWithSun(Scene scene, System.Numerics.Vector3 sunEulerDegrees, Color sunColor, float intensity)
    {
        var sunObj = scene.CreateObject("Sun");
        sunObj.Transform.Rotation = MathUtil.FromEulerDegrees(sunEulerDegrees);
        var sun = sunObj.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = sunColor;
        sun.Intensity = intensity;
        var settings = sunObj.AddComponent<RenderSettings>();
        settings.Sun = sun;
        return settings;
    }

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Host).settings, this);
    protected override void OnDisable() => RenderWorld.Of(Host).settings.Remove(this);
}
