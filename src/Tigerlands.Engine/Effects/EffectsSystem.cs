using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Effects;

/// <summary>Simulates every enabled particle system once a frame, after the late updates, in game time.</summary>
public sealed class EffectsSystem : IEngineSystem
{
    readonly GameHost host;
    internal readonly List<ParticleSystem> particles = [];

    internal EffectsSystem(GameHost host) { this.host = host; }

    public FrameSlot Slot => FrameSlot.Effects;

    /// <summary>The enabled particle systems (they join and leave as they are enabled and disabled).</summary>
    public IReadOnlyList<ParticleSystem> Particles => particles;

    public void AfterLateUpdate(float deltaTime)
    {
        var list = particles;
        float unscaled = host.Time.UnscaledDeltaTime;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var ps = list[i];
            ps.Simulate(ps.UseUnscaledTime ? unscaled : deltaTime);
        }
    }

    /// <summary>The effects system of <paramref name="host"/>.</summary>
    public static EffectsSystem Of(GameHost host) => host.Get<EffectsSystem>();
}
