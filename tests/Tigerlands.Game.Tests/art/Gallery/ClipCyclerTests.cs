/*
 * Checks that ClipCycler shows the states of an animator one after another, whatever the
 * controller's own transitions ask for. Fixture builds a small controller with two loops and a
 * one-shot; the tests step the host and compare the cycler's Current with the state the animator
 * is really in. The last test uses a real tiger to see clip events come through.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Tests.Art.Gallery;

public class ClipCyclerTests
{
    const float Dt = 1 / 60f;

    /// <summary>
    /// The clip turns the child object named "Bone", which Fixture must create under the model with
    /// exactly that name.
    /// </summary>
    static AnimationClip Clip(string name, float length, bool loop) =>
        new ClipBuilder(name, length).Looping(loop).Rotate("Bone", t => new Vector3(0, 90 * t, 0)).Build();

    /// <summary>Three states whose own transitions would leave them at once: the cycler must hold each.</summary>
    static (GameHost host, Animator animator, ClipCycler cycler) Fixture(float dwell = 1f)
    {
        var host = new GameHost();
        var model = host.Scenes.Active.CreateObject("Model");
        host.Scenes.Active.CreateObject("Bone", model.Transform);
        var c = new AnimationController("test");
        var layer = c.BaseLayer;
        layer.AddState("A", Clip("a", 0.5f, loop: true)).AddTransition("B").AfterExitTime(0.1f).Over(0f);
        layer.AddState("B", Clip("b", 0.5f, loop: true)).AddTransition("A").AfterExitTime(0.1f).Over(0f);
        layer.AddState("Once", Clip("once", 2.5f, loop: false));
        // Applies from any state, so it pulls at "Once" too, which has no transition of its own.
        layer.AddAnyStateTransition("A").AfterExitTime(0.2f);
        var animator = model.AddComponent<Animator>();
        animator.Controller = c;
        var cycler = model.AddComponent<ClipCycler>();
        cycler.Dwell = dwell;
        // Without a fade the animator is in the new state at once, which lets the test compare
        // names after every step.
        cycler.Fade = 0f;
        return (host, animator, cycler);
    }

    [Fact]
    public void Visits_every_state_in_order_holds_each_and_wraps()
    {
        var (host, animator, cycler) = Fixture();
        using var _ = host;
        var shown = new List<(string name, float at)>();
        // Subscribed before the first step, because that step already announces "A".
        cycler.Changed += n => shown.Add((n, host.Time.Now));
        host.Step(Dt);
        // One round takes 1 + 1 + 2.5 seconds, or up to 5.3 by the limits below, so the second
        // "Once" starts after about 7.3 at the latest and 8 seconds cover six changes.
        for (int i = 0; i < (int)(8f / Dt); i++)
        {
            host.Step(Dt);
            Assert.Equal(cycler.Current, animator.GetCurrentState().Name);
        }

        Assert.Equal(["A", "B", "Once", "A", "B", "Once"], shown.Take(6).Select(s => s.name));
        Assert.Equal(3, cycler.StateCount);
        // looping states stay the dwell; the one-shot stays until it has played out
        Assert.InRange(shown[1].at - shown[0].at, 0.95f, 1.05f);
        Assert.InRange(shown[3].at - shown[2].at, 2.5f, 3.3f);
    }

    [Theory]
    [InlineData(1, "B")]
    [InlineData(5, "Once")]
    public void Starts_at_its_start_index_wrapped_to_the_states(int start, string first)
    {
        var (host, animator, cycler) = Fixture();
        using var _ = host;
        // Has to be set before the first step, which picks the opening state. With three states,
        // index 5 wraps to 5 - 3 = 2, "Once".
        cycler.StartIndex = start;
        host.Step(Dt);
        Assert.Equal(first, cycler.Current);
        Assert.Equal(first, animator.GetCurrentState().Name);
    }

    [Fact]
    public void Clip_events_show_as_the_latest_event()
    {
        using var host = new GameHost();
        var tiger = AnimalArt.Tiger(host.Scenes.Active, ArtLibrary.Of(host));
        AnimalAnimations.Attach(tiger);
        var cycler = tiger.AddComponent<ClipCycler>();
        host.Step(Dt);
        // the bite's clip opens the head's hit box
        while (cycler.Current != AnimalStates.Bite) host.Step(Dt * 30);
        host.RunUntil(() => cycler.LastEvent == "ColliderEnable(Head)", 3f);
        Assert.Equal("ColliderEnable(Head)", cycler.LastEvent);
    }
}
