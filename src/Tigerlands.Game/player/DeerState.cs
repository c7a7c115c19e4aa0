namespace Tigerlands.Game;

/// <summary>The animal controller's mode.</summary>
public enum DeerState
{
    /// <summary>On foot: ground check, movement, turning, animation.</summary>
    normal = 0,
    /// <summary>Airborne: ground check and air time only.</summary>
    onAir = 1,
    /// <summary>Nothing runs.</summary>
    vualting = 2,
    /// <summary>Hovering above the ground, with movement and turning.</summary>
    flying = 3,
}
