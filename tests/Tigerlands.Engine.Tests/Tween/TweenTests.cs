/*
 * Runs transform tweens in a GameHost stepped by hand, 0.05 seconds at a time, and checks where
 * they are, when they complete and how they are stopped. Setup gives each test its own host and
 * one object in the active scene; tweens started on that object's transform advance as the host is
 * stepped. Many runs last slightly longer than the tween, which leaves a spare step for rounding.
 */
using System.Numerics;

namespace Tigerlands.Engine.Tests.Tween;

public class TweenTests
{
    /// <summary>
    /// The caller owns the host and must dispose of it, as the tests do right after the call.
    /// </summary>
    static (GameHost host, Transform t) Setup()
    {
        var host = new GameHost();
        return (host, new SceneObject("mover", host.Scenes.Active).Transform);
    }

    [Fact]
    public void Completions_chain_one_tween_into_the_next()
    {
        var (host, t) = Setup();
        using var _ = host;
        var log = new List<string>();
        t.MoveTo(new Vector3(10, 0, 0), 1f)
            .OnComplete(() => log.Add($"moved {host.Time.Now:0.00}"))
            .Then(() => t.RotateTo(new Vector3(0, 0, 6.5f), 0.5f, Space.Self).OnComplete(() => log.Add($"turned {host.Time.Now:0.00}")));
        host.RunFor(0.5f, 0.05f);
        Assert.True(t.Position.X is > 0f and < 10f);
        // The total is now 1.05 seconds, one step past the move, so the turn cannot have completed
        // yet.
        host.RunFor(0.55f, 0.05f);
        Assert.Equal(new Vector3(10, 0, 0), t.Position);
        Assert.Equal(["moved 1.00"], log);
        host.RunFor(0.6f, 0.05f);
        Assert.Equal(2, log.Count);
        Assert.Equal(6.5f, MathUtil.WrapAngle(t.LocalEulerAngles.Z), 3);
    }

    [Fact]
    public void A_rocking_loop_turns_there_and_back_for_ever()
    {
        var (host, t) = Setup();
        using var _ = host;
        int swings = 0;
        void Swing(float sign) => t.RotateTo(new Vector3(0, 0, 6.5f * sign), 0.5f, Space.Self)
            .SetEase(Ease.InOutSine).OnComplete(() => { swings++; Swing(-sign); });
        Swing(1);
        host.RunFor(5.2f, 0.05f);
        // Ten turns of 0.5 seconds fit into 5.2; nine allows for a step lost at each restart, as
        // 5.2 / 0.55 is about 9.5.
        Assert.InRange(swings, 9, 10);
        Assert.InRange(MathF.Abs(MathUtil.WrapAngle(t.LocalEulerAngles.Z)), 0f, 6.51f);
    }

    [Theory]
    [InlineData(20f, 5, 90f)]
    [InlineData(20f, 5, 0f)]
    [InlineData(45f, 10, 180f)]
    public void A_rotation_shake_stays_within_its_strength_and_ends_at_the_start(float strength, int vibrato, float randomness)
    {
        var (host, t) = Setup();
        using var _ = host;
        var start = MathUtil.FromEulerDegrees(0, 30, 0);
        t.LocalRotation = start;
        bool done = false;
        float maxAngle = 0f;
        t.ShakeRotation(1f, strength, vibrato, randomness).OnComplete(() => done = true);
        // At most 25 steps, or 1.25 seconds: enough for the 1-second shake, and an end to the loop
        // if it does not complete.
        for (int i = 0; i < 25 && !done; i++)
        {
            host.Step(0.05f);
            maxAngle = MathF.Max(maxAngle, MathUtil.Angle(start, t.LocalRotation));
        }
        Assert.True(done);
        // For strength 20 the largest angle must be above 4 and at most 36, so the limit leaves
        // room beyond the strength itself.
        Assert.True(maxAngle > strength * 0.2f, $"barely moved: {maxAngle}");
        Assert.True(maxAngle <= strength * 1.8f, $"moved {maxAngle} for strength {strength}");
        Assert.True(MathUtil.Angle(start, t.LocalRotation) < 1e-2f);
    }

    [Fact]
    public void Destroying_the_object_kills_its_tweens_without_completion()
    {
        var (host, t) = Setup();
        using var _ = host;
        bool completed = false;
        var tween = t.MoveTo(new Vector3(5, 0, 0), 1f).OnComplete(() => completed = true);
        host.RunFor(0.3f, 0.05f);
        SceneObject.Destroy(t.Object);
        // Well past the second the move needed, so a tween still alive would have completed by
        // now.
        host.RunFor(1.5f, 0.05f);
        Assert.False(completed);
        Assert.True(tween.IsKilled);
        Assert.Equal(0, host.Get<TweenSystem>().ActiveCount);
    }

    [Theory]
    [InlineData(false, 0f, false)]
    [InlineData(true, 5f, true)]
    public void Kill_stops_or_finishes_the_tweens_of_a_transform(bool complete, float x, bool completed)
    {
        var (host, t) = Setup();
        using var _ = host;
        bool ran = false;
        t.MoveTo(new Vector3(5, 0, 0), 1f).SetDelay(0.5f).OnComplete(() => ran = true);
        host.RunFor(0.2f, 0.05f);
        // At 0.2 seconds the tween is still in its 0.5-second delay, yet it is counted. Completing
        // it jumps to x = 5 and runs the callback; a plain kill leaves x at 0.
        Assert.Equal(1, t.KillTweens(complete));
        host.RunFor(2f, 0.05f);
        Assert.Equal(x, t.Position.X, 4);
        Assert.Equal(completed, ran);
    }

    [Fact]
    public void Tweens_run_on_game_time()
    {
        var (host, t) = Setup();
        using var _ = host;
        t.MoveTo(new Vector3(1, 0, 0), 1f);
        host.Time.Scale = 0f;
        // Game time stands still at scale 0, so these 2 seconds must not use up any of the tween,
        // which still needs its full second afterwards.
        host.RunFor(2f, 0.05f);
        Assert.Equal(0f, t.Position.X);
        host.Time.Scale = 1f;
        host.RunFor(1.05f, 0.05f);
        Assert.Equal(1f, t.Position.X, 4);
    }
}
