using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Counters and sounds of the player object, kept for the scene; the game reads none of them.</summary>
public class Player : Behaviour
{
    public int appleCount, stoneCount, woodCount;
    public bool hasHammer, hasHome;
    public AudioClip? footStepSound, hitSound, playerDeath;
#pragma warning disable IDE0052 // filled for the scene; nothing reads it yet
    Health? Health;
#pragma warning restore IDE0052

    protected override void OnStart() => Health = GetComponent<Health>();
}
