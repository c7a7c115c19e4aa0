/*
 * Runs each effect preset in a host of its own and checks that it shows particles, stops with
 * time, fits its pools and can be replayed. Make finds the preset by name and creates it under a
 * holder object; Systems gathers its particle systems, children included, for the checks. The
 * laser beam is a line and not a particle preset, so it has a test of its own.
 */
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Tests.Art.Effects;

public class EffectPresetTests
{
    const float Dt = 1 / 60f;

    public static TheoryData<string> Presets => new(EffectPresets.All.Select(p => p.Name));

    /// <summary>
    /// The caller owns the returned host and must dispose it. The time scale is set before the
    /// effect exists, so a frozen effect never sees time running. Single throws if a name is
    /// missing or used twice.
    /// </summary>
    static (GameHost host, SceneObject effect) Make(string name, float timeScale = 1f)
    {
        var host = new GameHost();
        host.Time.Scale = timeScale;
        var parent = host.Scenes.Active.CreateObject("Holder");
        var effect = EffectPresets.All.Single(p => p.Name == name).Create(parent);
        return (host, effect);
    }

    static List<ParticleSystem> Systems(SceneObject effect)
    {
        var list = new List<ParticleSystem>();
        effect.CollectInChildren(list);
        return list;
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void A_preset_shows_particles_within_its_first_second_and_none_while_time_stands_still(string name)
    {
        var (host, effect) = Make(name);
        using (host)
        {
            // Comes first because Assert.All passes on an empty list.
            Assert.NotEmpty(Systems(effect));
            Assert.All(Systems(effect), ps => Assert.NotNull(ps.Material?.MainTexture));
            // The highest count is kept, since a short burst may be over again by the sixtieth
            // step.
            int peak = 0;
            for (int i = 0; i < 60; i++)
            {
                host.Step(Dt);
                peak = Math.Max(peak, EffectPresets.LiveParticles(effect));
            }
            Assert.True(peak > 0, $"{name} showed no particle in its first second");
        }

        var (frozen, still) = Make(name, timeScale: 0f);
        using (frozen)
        {
            // The host still steps, but with a scale of 0 no game time passes, so not even a burst
            // at time 0 may show.
            for (int i = 0; i < 60; i++) frozen.Step(Dt);
            Assert.Equal(0, EffectPresets.LiveParticles(still));
        }
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void Pools_hold_a_whole_burst_or_a_whole_lifetime_of_a_loop(string name)
    {
        var (host, effect) = Make(name);
        using var _ = host;
        foreach (var ps in Systems(effect))
        {
            // At a rate of 10 and a longest lifetime of 2 seconds, 20 particles live at once, so a
            // pool of 20 just passes. A burst must fit as a whole, as if all its parts were alive
            // together.
            if (ps.Looping)
            {
                // the most a steady loop keeps alive is its rate times its longest lifetime
                Assert.True(ps.RateOverTime * ps.StartLifetime.Max <= ps.MaxParticles, $"{name}/{ps.Object.Name} drops particles");
            }
            else
            {
                Assert.True(ps.Bursts.Sum(b => b.Count) <= ps.MaxParticles, $"{name}/{ps.Object.Name} drops part of its burst");
                Assert.True(ps.StartLifetime.Max <= 3f, $"{name}/{ps.Object.Name} lingers");
            }
            Assert.True(ps.MaxParticles <= 64, $"{name}/{ps.Object.Name} reserves a big pool");
        }
    }

    [Theory]
    [InlineData("Blood")]
    [InlineData("Explosion")]
    [InlineData("CoinBurst")]
    [InlineData("MuzzleFlash")]
    public void A_spent_burst_fires_again_on_replay_with_its_children(string name)
    {
        var (host, effect) = Make(name);
        using var _ = host;
        // Bursts live 3 seconds at most by the test above, so 6 seconds leave room for them to
        // end. Zero live particles here means that any seen later come from the replay.
        host.RunUntil(() => Systems(effect).All(ps => !ps.IsAlive), 6f);
        Assert.Equal(0, EffectPresets.LiveParticles(effect));

        // Only the system on the effect's own object is handed over; its children must start with
        // it.
        EffectPresets.Replay(effect.GetComponent<ParticleSystem>()!);
        host.RunFor(0.05f, Dt);
        // After 0.05 seconds a very short system may have stopped playing while its particles
        // still live, so either sign counts.
        Assert.All(Systems(effect), ps => Assert.True(ps.IsPlaying || ps.ParticleCount > 0, $"{ps.Object.Name} did not replay"));
        Assert.True(EffectPresets.LiveParticles(effect) > 0);
    }

    [Fact]
    public void The_laser_beam_runs_along_the_parents_forward_to_its_length()
    {
        using var host = new GameHost();
        var gun = host.Scenes.Active.CreateObject("Gun");
        gun.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
        var line = EffectPresets.LaserBeam(gun, 12f);
        Assert.True(line.IsDrawable);
        Assert.Equal(12f, line.Length, 3);
        var end = line.WorldPosition(line.PositionCount - 1);
        // Forward is -Z: from z = 3 a beam of 12 ends at 3 - 12 = -9, with x and y unchanged.
        Assert.True(System.Numerics.Vector3.Distance(new System.Numerics.Vector3(1, 2, -9), end) < 1e-4f, $"ends at {end}");
        Assert.True(System.Numerics.Vector3.Distance(end, line.Transform.Find("Glow")!.Position) < 1e-4f, "the glow is not where the beam lands");
    }
}
