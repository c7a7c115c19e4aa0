namespace Tigerlands.Game;

/// <summary>Flags kept by the animal controller; only <see cref="onGround"/> is used, the result of the last ground check.</summary>
public sealed class DeerStates
{
    public bool onGround;
    public bool isShooting;
    public bool isAiming;
    public bool isCrouching;
    public bool isRunning;
    public bool onOverride;
    public bool isFlying;
}
