namespace Tigerlands.Engine;

/// <summary>Simulates every enabled particle system once a frame, after the late updates, in game time.</summary>
public sealed class EffectsSystem : IEngineSystem
{
    readonly GameHost host;

    EffectsSystem(GameHost host) { this.host = host; }

    public int Order => 100;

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

    /// <summary>
    /// The effects system of <paramref name="host"/>, added on first use (a particle system adds it when
    /// enabled). A window or game loop should add it before the first frame, so it never joins the
    /// system list from inside another system's phase.
    /// </summary>
    public static EffectsSystem Of(GameHost host)
    {
        var s = host.TryGet<EffectsSystem>();
        if (s != null) return s;
        s = new EffectsSystem(host);
        host.AddService(s);
        host.AddSystem(s);
        return s;
    }
}
