namespace Tigerlands.Game.Scenes;

/// <summary>The physics layers the gameplay scene uses, side by side so no two features take the same number.</summary>
public static class GameLayers
{
    /// <summary>The player's bodies; the camera's collision rays pass through it.</summary>
    public const int Player = 8;
    /// <summary>The ground and the standing scenery: what the camera pulls in before.</summary>
    public const int Scenery = 9;
    /// <summary>Enemy and prey animals: the tiger's ground rays pass through them, so it never stands on one.</summary>
    public const int Animals = 10;
    /// <summary>Bullets and missiles in flight: they pass through one another.</summary>
    public const int Projectiles = 14;
}
