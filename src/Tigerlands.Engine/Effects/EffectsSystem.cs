namespace Tigerlands.Engine;

/// <summary>Simulates every enabled particle system once a frame, after the late updates, in game time.</summary>
public sealed class EffectsSystem : IEngineSystem
{
    readonly GameHost host;

    internal EffectsSystem(GameHost host) { this.host = host; }

    public FrameSlot Slot => FrameSlot.Effects;

    public void AfterLateUpdate(float deltaTime)
    {
        var list = RenderWorld.Of(host).particles;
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
