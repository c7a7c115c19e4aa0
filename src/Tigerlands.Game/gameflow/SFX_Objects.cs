using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>The gameplay scene's result and background sounds.</summary>
[Serializable]
public sealed class SFX_Objects
{
    public SceneObject? Background_SFX;
    public AudioSource? FXAudioSource;
    public AudioClip? LevelCompleteSFX;
    public AudioClip? LevelFailedSFX;
    public SceneObject? CoundDownSFX;
}
