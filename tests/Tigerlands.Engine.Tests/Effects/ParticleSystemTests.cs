/*
 * Checks particle emission, ageing, bursts, collisions and drawing order by stepping a host by
 * known amounts of time and counting what is alive. Make builds a system with common settings that
 * a test can override before the object is activated. Emit adds particles directly, so tests of a
 * single behaviour set the rate to zero and know exactly how many exist. Time reaches the systems
 * through the host's steps and its time scale, except where Simulate is called directly. The
 * second class checks the quads that a billboard batch writes for a system.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Engine.Tests.Effects;

public class ParticleSystemTests
{
    static ParticleSystem Make(GameHost host, Action<ParticleSystem>? setup = null)
    {
        var o = new SceneObject("fx", host.Scenes.Active);
        // The object stays inactive while it is set up, so the system only starts running once its
        // settings are in place. Setup runs after the common values and can replace them.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.StartLifetime = 1f;
        ps.RateOverTime = 10f;
        ps.Duration = 5f;
        setup?.Invoke(ps);
        o.SetActive(true);
        return ps;
    }

    [Theory]
    [InlineData(1f, 10)]
    [InlineData(0f, 0)]
    public void Rate_emission_follows_game_time(float scale, int expected)
    {
        using var host = new GameHost();
        // The long lifetime keeps particles from dying during the one simulated second, so the
        // count equals the number emitted: 60 steps of 1/60 s at 10 per second.
        var ps = Make(host, p => p.StartLifetime = 10f);
        host.Time.Scale = scale;
        host.StepFrames(60, 1f / 60f);
        // One particle less is accepted because the summed steps can fall just short of the last
        // emission. At scale 0 the range is -1 to 0, which leaves only 0.
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Particles_die_at_their_lifetime_and_a_frozen_clock_keeps_them()
    {
        using var host = new GameHost();
        var ps = Make(host, p => { p.RateOverTime = 0f; p.StartLifetime = 0.5f; });
        host.Step(1f / 60f);
        ps.Emit(20);
        Assert.Equal(20, ps.ParticleCount);
        // Frames go on but game time stands still, so particles must not age however many frames
        // are stepped.
        host.Time.Scale = 0f;
        host.StepFrames(120);
        Assert.Equal(20, ps.ParticleCount);
        host.Time.Scale = 1f;
        host.StepFrames(24); // 0.4 s
        Assert.Equal(20, ps.ParticleCount);
        host.StepFrames(12); // past 0.5 s
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Lifetime_multiplier_sets_a_constant_lifetime_and_scales_a_range()
    {
        using var host = new GameHost();
        var ps = Make(host);
        ps.StartSpeed = 40f;
        // The multiplier becomes the new maximum: 20 / 40 turns the constant 1 into 0.5. For a
        // range the minimum keeps its proportion, so 1 to 2 with a multiplier of 4 becomes 2 to 4.
        ps.LifetimeMultiplier = 20f / ps.StartSpeed.Max;
        Assert.Equal(new FloatRange(0.5f), ps.StartLifetime);
        ps.StartLifetime = new FloatRange(1f, 2f);
        ps.LifetimeMultiplier = 4f;
        Assert.Equal(new FloatRange(2f, 4f), ps.StartLifetime);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_one_shot_system_stops_when_its_particles_are_gone()
    {
        using var host = new GameHost();
        var ps = Make(host, p =>
        {
            p.RateOverTime = 0f;
            p.Duration = 1f;
            p.Looping = false;
            p.StartLifetime = 0.3f;
            p.Bursts.Add(new ParticleBurst(0f, 12));
            p.Bursts.Add(new ParticleBurst(0.5f, 5));
        });
        host.Step(1f / 60f);
        Assert.Equal(12, ps.ParticleCount);
        // The time is now about 0.57 s: the first 12 particles died at about 0.3 s, and the burst
        // at 0.5 s has just added 5.
        host.RunFor(0.55f);
        Assert.Equal(5, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // By about 1.57 s the single 1 s cycle is over and the last particles are gone as well;
        // both are needed before the system counts as finished.
        host.RunFor(1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Looping_bursts_repeat_every_cycle()
    {
        using var host = new GameHost();
        int seen = 0;
        var ps = Make(host, p =>
        {
            p.RateOverTime = 0f;
            p.Duration = 0.5f;
            // A lifetime shorter than the gap between bursts lets each burst die out before the
            // next. Births and deaths then never fall in the same frame, and each rise in the
            // count is exactly what was emitted.
            p.StartLifetime = 0.1f;
            p.Bursts.Add(new ParticleBurst(0.25f, 3));
        });
        for (int i = 0; i < 120; i++)
        {
            int before = ps.ParticleCount;
            host.Step(1f / 60f);
            if (ps.ParticleCount > before) seen += ps.ParticleCount - before;
        }
        // Bursts fall at about 0.25, 0.75, 1.25 and 1.75 s, with 3 particles each.
        Assert.Equal(12, seen); // 2 s, four cycles
    }

    [Fact]
    public void Stop_ends_emission_at_once_and_restart_begins_again()
    {
        using var host = new GameHost();
        var ps = Make(host);
        host.StepFrames(30);
        int live = ps.ParticleCount;
        Assert.True(live > 0);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        host.Step(1f / 60f);
        Assert.True(ps.ParticleCount <= live);
        // Stopping ends emission only. The particles are at most about half a second into a 1 s
        // lifetime, so the system is still alive though no longer playing.
        Assert.True(ps.IsAlive);
        ps.Restart();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        host.StepFrames(30);
        Assert.True(ps.ParticleCount > 0);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_full_pool_drops_new_particles()
    {
        using var host = new GameHost();
        // With the rate at zero only Emit fills the pool: 8 of the 20 fit, and the other 12 are
        // dropped without an error.
        var ps = Make(host, p => { p.MaxParticles = 8; p.RateOverTime = 0f; });
        ps.Emit(20);
        Assert.Equal(8, ps.ParticleCount);
    }

    [Fact]
    public void World_particles_stay_behind_a_moving_emitter_and_local_ones_travel_with_it()
    {
        using var host = new GameHost();
        // Zero speed and a point shape put both particles exactly at the emitter, so any later
        // difference comes from the simulation space alone.
        var world = Make(host, p => { p.RateOverTime = 0f; p.StartSpeed = 0f; p.Shape = EmitterShape.Point; });
        var local = Make(host, p => { p.RateOverTime = 0f; p.StartSpeed = 0f; p.Shape = EmitterShape.Point; p.SimulationSpace = SimulationSpace.Local; });
        world.Emit(1);
        local.Emit(1);
        world.Transform.Position = new Vector3(5, 0, 0);
        local.Transform.Position = new Vector3(5, 0, 0);
        host.Step(1f / 60f);
        Assert.Equal(Vector3.Zero, world.WorldPosition(world.Particles[0]));
        Assert.Equal(new Vector3(5, 0, 0), local.WorldPosition(local.Particles[0]));
    }

    [Fact]
    public void Particles_leave_along_the_forward_axis_and_gravity_pulls_them_down()
    {
        using var host = new GameHost();
        var ps = Make(host, p =>
        {
            p.RateOverTime = 0f;
            p.Shape = EmitterShape.Point;
            p.StartSpeed = 10f;
            p.GravityModifier = 1f;
        });
        ps.Emit(1);
        var v0 = ps.Particles[0].Velocity;
        Assert.Equal(-10f, v0.Z, 4);
        // Half a second at speed 10 carries the particle about 5 units along -Z, and it is still
        // within its 1 s lifetime. The limits are loose so that the exact integration steps do not
        // matter.
        host.StepFrames(30);
        var p = ps.Particles[0];
        Assert.True(p.Position.Z < -4f);
        Assert.True(p.Velocity.Y < -4f);
    }

    [Fact]
    public void Size_and_colour_change_over_life()
    {
        using var host = new GameHost();
        var ps = Make(host, p =>
        {
            p.RateOverTime = 0f;
            p.StartSize = 2f;
            p.SizeOverLifeEnd = 0f;
            p.ColorOverLifeEnd = new Color(1, 1, 1, 0);
        });
        ps.Emit(1);
        var particle = ps.Particles[0];
        // The age is set by hand to the middle of the life, so no frames are needed. Halfway from
        // 2 to 0 gives size 1, and halfway from opaque to clear gives alpha 0.5.
        particle.Age = particle.Lifetime * 0.5f;
        ps.Evaluate(particle, out float size, out var color);
        Assert.Equal(1f, size, 4);
        Assert.Equal(0.5f, color.A, 4);
    }

    sealed class Wall : IParticleCollisionQuery
    {
        public SceneObject Target = null!;
        public bool Cast(Vector3 from, Vector3 to, LayerMask mask, out SceneObject hit, out Vector3 point)
        {
            hit = Target;
            point = to;
            return to.Z < -3f;
        }
    }

    [Fact]
    public void Colliding_particles_report_the_object_they_hit_and_die()
    {
        using var host = new GameHost();
        var target = new SceneObject("target", host.Scenes.Active);
        host.AddService<IParticleCollisionQuery>(new Wall { Target = target });
        // At speed 10 the particles reach the wall after about 0.3 s, well before their 1 s
        // lifetime and within the 30 frames. An empty system at the end is therefore due to the
        // hits, not to age.
        var ps = Make(host, p => { p.RateOverTime = 0f; p.Shape = EmitterShape.Point; p.StartSpeed = 10f; p.Collides = true; });
        var hits = new List<SceneObject>();
        ps.ParticleHit += (_, o, _) => hits.Add(o);
        ps.Emit(3);
        host.StepFrames(30);
        Assert.Equal(3, hits.Count);
        Assert.All(hits, h => Assert.Same(target, h));
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_warm_system_allocates_nothing_per_frame()
    {
        using var host = new GameHost();
        var ps = Make(host, p => { p.RateOverTime = 200f; p.StartLifetime = 1f; p.MaxParticles = 500; });
        // Two seconds of warm-up bring the system to its steady state: 200 per second living 1 s
        // is about 200 particles, below the limit of 500. Births and deaths then go on during the
        // measurement.
        host.StepFrames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Simulate is called directly so that allocations made elsewhere in a host step are not
        // counted.
        for (int i = 0; i < 60; i++) ps.Simulate(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class BillboardBatchTests
{
    [Fact]
    public void Blended_particles_are_written_farthest_first()
    {
        using var host = new GameHost();
        var o = new SceneObject("fx", host.Scenes.Active);
        var ps = o.AddComponent<ParticleSystem>();
        ps.RateOverTime = 0f;
        ps.Shape = EmitterShape.Point;
        // Different speeds spread the particles in depth: after 0.1 s they lie between about 0.1
        // and 3 units along -Z. With one speed they would all be equally far away and the order
        // would prove nothing.
        ps.StartSpeed = new FloatRange(1f, 30f);
        ps.StartLifetime = 10f;
        ps.Emit(40);
        host.Step(0.1f);
        var batch = new BillboardBatch();
        var eye = new Vector3(0, 0, 5);
        batch.AddParticles(ps, Vector3.UnitX, Vector3.UnitY, eye);
        Assert.Equal(40 * 4, batch.VertexCount);
        float last = float.MaxValue;
        for (int q = 0; q < 40; q++)
        {
            // Corners 0 and 2 are opposite each other, so their midpoint is the quad's centre
            // whatever its size.
            var centre = (batch.Positions[q * 4] + batch.Positions[q * 4 + 2]) * 0.5f;
            float d = Vector3.Distance(eye, centre);
            Assert.True(d <= last + 1e-4f, $"quad {q} at {d} is nearer than the one before at {last}");
            last = d;
        }
    }
}
