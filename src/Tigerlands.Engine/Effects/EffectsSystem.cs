using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Effects;

/// <summary>Simulates every enabled particle system once a frame, after the late updates, in game time.</summary>
public sealed class EffectsSystem : IEngineSystem
{
    readonly GameHost host;
    internal readonly List<ParticleSystem> particles = [];

    // Systems with storage of their own, enabled or not: the list keeps room for them all, so that a copy made
    // ahead while loading does not grow it when it is first shown in play.
    int reserved;

    internal EffectsSystem(GameHost host) { this.host = host; }

    internal void Reserve()
    {
        reserved++;
        if (particles.Capacity < reserved) particles.Capacity = Math.Max(reserved, particles.Capacity * 2);
    }

    internal void Release() => reserved = Math.Max(0, reserved - 1);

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
