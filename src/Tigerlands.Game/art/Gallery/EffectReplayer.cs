using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>
/// Fires a one-shot effect again every <see cref="Interval"/> seconds (a looping one just keeps running),
/// and makes a beam flicker, so the gallery always shows its effects live.
/// </summary>
public sealed class EffectReplayer : Behaviour
{
    float wait;
    LineRenderer? beam;
    ParticleSystem? burst;
    float beamWidth;

    public float Interval { get; set; } = 2f;

    protected override void OnStart()
    {
        wait = Interval;
        beam = GetComponent<LineRenderer>();
        burst = GetComponent<ParticleSystem>() is { Looping: false } ps ? ps : null;
        beamWidth = beam?.StartWidth ?? 0f;
    }

    protected override void OnUpdate()
    {
        if (beam != null)
        {
            float flicker = 0.85f + 0.15f * MathF.Sin(Time.Now * 47f) * MathF.Sin(Time.Now * 13f);
            beam.StartWidth = beamWidth * flicker;
            beam.EndWidth = beamWidth * 0.7f * flicker;
        }
        if (burst == null) return;
        wait -= Time.DeltaTime;
        if (wait > 0f) return;
        wait += Interval;
        EffectPresets.Replay(this);
    }
}
