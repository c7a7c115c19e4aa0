using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Player;

public class BloodCopiesTests
{
    /// <summary>What a bite's blood shows after bites on the player; the copy is reused when the template allows.</summary>
    sealed record Outcome(Particle[] Particles, Vector3 At, int Roots, int NextRandom, int Shown);

    static Outcome Bites(bool poolableTemplate, int bites, bool prepared = false, int gap = 120)
    {
        using var s = new CombatScene();
        s.PlayerMain.AddComponent<Health>();
        var body = s.Scene.CreateObject("Body", s.PlayerMain.Transform);
        body.Tag = "Player";
        body.Transform.Position = new Vector3(-10, 0.5f, 0);
        body.AddComponent<SphereCollider>().Radius = 0.3f;
        var o = s.Scene.CreateObject("Bite");
        o.Transform.Position = new Vector3(0, 1, 50);
        o.AddComponent<RigidBody>().IsKinematic = true;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = 0.6f;
        c.IsTrigger = true;
        var bite = o.AddComponent<EnemyHitBox>();
        var template = EnemyAnimals.BloodTemplate(s.Scene, s.Scene.CreateObject("Wolf").Transform);
        // A child the copier carries along makes the template one that is copied for every bite.
        if (!poolableTemplate) s.Scene.CreateObject("Drop", template.Transform);
        bite.BloodParticles = template;
        bite.ParticlePoint = o.Transform;
        int roots = s.Scene.Roots.Count;
        if (prepared) bite.PrepareBlood();
        s.Frames(1);
        for (int i = 0; i < bites; i++)
        {
            bite.Transform.Position = new Vector3(-10, 0.5f + 0.05f * i, 0);
            s.Frames(3);
            bite.Transform.Position = new Vector3(0, 1, 50);
            // By default long enough for the copy to have played out and, when copied, to have been removed.
            s.Frames(gap);
        }
        bite.Transform.Position = new Vector3(-10, 0.7f, 0);
        s.Frames(12);
        var shown = s.Scene.Roots.Where(r => r.GetComponent<ParticleSystem>() is { IsAlive: true }).ToList();
        var ps = shown[^1].GetComponent<ParticleSystem>()!;
        return new Outcome(ps.Particles.ToArray(), shown[^1].Transform.Position, s.Scene.Roots.Count - roots, s.Host.Random.Next(), shown.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_played_out_copy_shown_again_looks_as_a_new_copy_would(int earlierBites)
    {
        var copied = Bites(poolableTemplate: false, earlierBites);
        var reused = Bites(poolableTemplate: true, earlierBites);
        Assert.Equal(1, reused.Shown);
        Assert.Equal(copied.Shown, reused.Shown);
        Assert.Equal(copied.At, reused.At);
        Assert.Equal(copied.Particles.Length, reused.Particles.Length);
        Assert.True(copied.Particles.Length > 0);
        for (int i = 0; i < copied.Particles.Length; i++)
        {
            Assert.Equal(copied.Particles[i].Position, reused.Particles[i].Position);
            Assert.Equal(copied.Particles[i].StartColor, reused.Particles[i].StartColor);
            Assert.Equal(copied.Particles[i].StartSize, reused.Particles[i].StartSize);
        }
        // The game's random has been drawn from as often, and one copy stands in for all of them.
        Assert.Equal(copied.NextRandom, reused.NextRandom);
        Assert.Equal(1, reused.Roots);
        // The copies made ahead while loading are the ones the bites show: no other copy is made, each bursts
        // as fully where the bite lands, and the game's random is drawn from as often.
        var ahead = Bites(poolableTemplate: true, earlierBites, prepared: true);
        Assert.Equal(EnemyHitBox.CopiesAhead, ahead.Roots);
        Assert.Equal(reused with { Roots = EnemyHitBox.CopiesAhead }, ahead with { Particles = reused.Particles });
        Assert.Equal(reused.Particles.Length, ahead.Particles.Length);
    }

    [Fact]
    public void A_copy_made_ahead_waits_unseen_until_the_first_bite()
    {
        using var s = new CombatScene();
        var o = s.Scene.CreateObject("Bite");
        var bite = o.AddComponent<EnemyHitBox>();
        bite.BloodParticles = EnemyAnimals.BloodTemplate(s.Scene, s.Scene.CreateObject("Wolf").Transform);
        bite.ParticlePoint = o.Transform;
        int roots = s.Scene.Roots.Count;
        bite.PrepareBlood();
        bite.PrepareBlood();
        s.Frames(30);
        var made = s.Scene.Roots.Skip(roots).ToList();
        Assert.Equal(EnemyHitBox.CopiesAhead, made.Count);
        Assert.All(made, m => Assert.False(m.ActiveSelf));
        Assert.All(made, m => Assert.False(m.GetComponent<ParticleSystem>()!.IsAlive));
    }

    [Theory]
    [InlineData(4, 6)]
    [InlineData(7, 10)]
    public void Overlapping_bites_shown_by_copies_made_ahead_play_as_new_copies_would(int bites, int gap)
    {
        // Bites closer together than a copy plays: several play at once, more than one when bites overlap.
        var copied = Bites(poolableTemplate: false, bites, gap: gap);
        var ahead = Bites(poolableTemplate: true, bites, prepared: true, gap: gap);
        Assert.True(copied.Shown > 1);
        Assert.Equal(copied.Shown, ahead.Shown);
        Assert.Equal(copied.At, ahead.At);
        Assert.Equal(copied.NextRandom, ahead.NextRandom);
        Assert.Equal(copied.Particles.Select(p => p.Position), ahead.Particles.Select(p => p.Position));
        Assert.Equal(copied.Particles.Select(p => p.StartColor), ahead.Particles.Select(p => p.StartColor));
        // Within the copies made ahead, bites in play copy nothing.
        if (bites + 1 <= EnemyHitBox.CopiesAhead) Assert.Equal(EnemyHitBox.CopiesAhead, ahead.Roots);
    }
}
