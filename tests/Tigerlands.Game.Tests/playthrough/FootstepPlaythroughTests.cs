using Tigerlands.Engine;
using Xunit;

namespace Tigerlands.Game.Tests.Playthrough;

/// <summary>The played tiger's footsteps on the real world's ground.</summary>
public sealed class FootstepPlaythroughTests
{
    [Fact]
    public void Walking_on_the_grass_sounds_steps_and_standing_still_sounds_none()
    {
        using var game = new StoryLevel(3);
        game.Play();
        game.Session.Run(5);
        var paws = game.Tiger.Object.GetComponentsInChildren<MyFootsteps>().Select(f => f.GetComponent<AudioSource>()!).ToArray();
        Assert.Equal(4, paws.Length);

        game.Idle(1);
        foreach (var p in paws) p.Stop();
        game.Idle(2);
        Assert.DoesNotContain(paws, p => p.IsPlaying);

        // A step is a sound that has just started: a paw that came down on the ground this frame.
        var ahead = game.Tiger.Position + game.Tiger.Forward * 20;
        int steps = 0;
        for (int i = 0; i < 60; i++)
        {
            game.SteerTo(ahead);
            steps += paws.Count(p => p.IsPlaying && p.PlaybackTime < 1.5f / 30);
        }
        Assert.InRange(steps, 4, 40);
    }
}
