namespace Tigerlands.Engine.Effects;

/// <summary>A value picked between two bounds (equal bounds: a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float constant) : this(constant, constant) { }

    public bool IsConstant => Min == Max;

    public float Lerp(float t) => Min + (Max - Min) * t;

    public FloatRange Scaled(float s) => new(Min * s, Max * s);

    public static implicit operator FloatRange(float constant) => new(constant, constant);
}
