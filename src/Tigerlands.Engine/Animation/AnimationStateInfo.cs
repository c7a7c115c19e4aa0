namespace Tigerlands.Engine.Animation;

/// <summary>
/// What a layer is playing. <see cref="NormalizedTime"/> counts passes: 0.5 is half way through the first,
/// 2.25 a quarter into the third. A state that does not loop holds its last pose while its normalized time
/// keeps growing past 1.
/// </summary>
public readonly record struct AnimationStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public static readonly AnimationStateInfo None = new("", 0f, 0f, 0f, false);

    public bool IsName(string name) => Name == name;

    /// <summary>Whether a state is playing at all.</summary>
    public bool IsValid => Name.Length > 0;
}
