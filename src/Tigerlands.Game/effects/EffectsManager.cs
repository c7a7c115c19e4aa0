using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>The scene's particle effects, played at a point from anywhere through <see cref="Instance"/>.</summary>
public class EffectsManager : Behaviour
{
    public ParticleSystem? stickEffect, spinEffect, failEffect, coinsEffect, blast;
    static EffectsManager? _instance;

    public static EffectsManager? Instance => _instance;

    protected override void OnStart() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>
    /// Plays <paramref name="effect"/> at <paramref name="playPoint"/> from its start. An effect whose object is
    /// not active in the scene (a template) is copied first, and the reference then names the copy.
    /// </summary>
    public void PlayEffect(ref ParticleSystem effect, Vector3 playPoint)
    {
        if (!effect.Object.ActiveInHierarchy)
        {
            var copy = CreateEffect(effect);
            copy.Object.SetActive(true);
            effect = copy;
        }
        effect.Transform.Position = playPoint;
        if (effect.IsPlaying) effect.Stop();
        effect.Play();
    }

    public void StopEffect(ref ParticleSystem effec)
    {
        if (effec.IsPlaying) effec.Stop();
    }

    public ParticleSystem CreateEffect(ParticleSystem effect) => SceneObject.Instantiate(effect);
}
