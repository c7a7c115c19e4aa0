using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>The combat sounds of the scene (shots, a robot down, blasts, a change of body), played through <see cref="Instance"/>.</summary>
public class SoundManager : Behaviour
{
    public AudioSource? fireSound, targetNutralized, Blast, transformingSound;
    static SoundManager? _instance;

    public static SoundManager? Instance => _instance;

    protected override void OnStart() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Plays <paramref name="effect"/> from its beginning, also when it was playing.</summary>
    public void PlayEffect(AudioSource effect)
    {
        if (effect.IsPlaying) effect.Stop();
        effect.Play();
    }

    public void StopEffect(ref AudioSource effec)
    {
        if (effec.IsPlaying) effec.Stop();
    }
}
