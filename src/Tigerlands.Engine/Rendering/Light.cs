using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;
using Tigerlands.Engine.Rendering;

namespace Tigerlands.Engine.Rendering;

public enum LightType { Directional, Point, Spot }

/// <summary>
/// A light read by the renderer every frame, so components may animate any value. Directional lights
/// shine along the object's forward (-Z); spot lights too, within <see cref="SpotAngle"/>. Switching a
/// light off is disabling the component (<see cref="On"/> is the same flag).
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach of point and spot lights in world units.</summary>
    public float Range { get; set; } = 10f;
    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;
    /// <summary>Only the sun casts shadows; this lets a scene turn them off for it.</summary>
    public bool CastShadows { get; set; } = true;

    public bool On
    {
        get => Enabled;
        set => Enabled = value;
    }

    /// <summary>Colour times intensity, what the shader adds.</summary>
    public Color Radiance => new(Color.R * Intensity, Color.G * Intensity, Color.B * Intensity, Color.A);

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Host).lights, this);
    protected override void OnDisable() => RenderWorld.Of(Host).lights.Remove(this);
}
