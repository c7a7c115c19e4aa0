using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>A mechanical enemy: its death effect and sound, and whether its death counts for the level.</summary>
public class AIRobotCharacter : Behaviour
{
    public ParticleSystem? deathEffectt;
    public AudioClip? deathSound;
    public bool isObjective = true;

    // The death effect waits for the death; a scene may have left it playing.
    protected override void OnStart()
    {
        if (deathEffectt != null) deathEffectt.Stop();
    }

    /// <summary>Stops the death effect if it plays and plays it from the start.</summary>
    protected void RestartDeathEffect()
    {
        if (deathEffectt == null) return;
        if (deathEffectt.IsPlaying) deathEffectt.Stop();
        deathEffectt.Play();
    }
}
