/*
 * Pins down the order in which a host runs its systems within a frame. One test fixes the built-in
 * list, another checks where added systems are inserted, and the last adds a system while a frame
 * is running. Recorder stands in as a system that writes each phase it is called for to a journal
 * shared between instances, so the journal shows the order across systems.
 */
using Tigerlands.Engine.Navigation;

namespace Tigerlands.Engine.Tests.Core;

public class FrameOrderTests
{
    sealed class Recorder(string name, FrameSlot slot, List<string> journal) : IEngineSystem
    {
        public FrameSlot Slot => slot;
        public Action? OnAfterUpdate { get; set; }
        public void FrameStart() => journal.Add(name + ":start");
        public void AfterUpdate(float deltaTime)
        {
            journal.Add(name + ":update");
            // The hook runs after this system's own entry is written and is then cleared, so a
            // second Step does not add the same system again.
            OnAfterUpdate?.Invoke();
            OnAfterUpdate = null;
        }
        public void AfterLateUpdate(float deltaTime) => journal.Add(name + ":late");
        public void Render() => journal.Add(name + ":render");
        public void FrameEnd() => journal.Add(name + ":end");
    }

    [Fact]
    public void A_new_host_runs_the_engine_systems_in_frame_order_and_Of_finds_them_without_adding()
    {
        using var host = HostFactory.New();
        Assert.Equal(
            [typeof(InputSystem), typeof(PhysicsWorld), typeof(NavigationSystem), typeof(AnimationSystem),
             typeof(TweenSystem), typeof(EffectsSystem), typeof(AudioSystem), typeof(InterfaceSystem)],
            host.Systems.Select(s => s.GetType()));
        // A copy taken before the Of calls. Comparing it with host.Systems afterwards shows that
        // the lookups returned the existing systems and added none.
        var listed = host.Systems.ToList();
        IEngineSystem[] found =
        [
            InputSystem.Of(host), PhysicsWorld.Of(host), NavigationSystem.Of(host), AnimationSystem.Of(host),
            TweenSystem.Of(host), EffectsSystem.Of(host), AudioSystem.Of(host), InterfaceSystem.Of(host),
        ];
        Assert.Equal(listed, found);
        Assert.Equal(listed, host.Systems);
    }

    // slot of the added system, where it lands among the engine's systems
    [Theory]
    [InlineData(FrameSlot.Input, 1)]
    [InlineData(FrameSlot.Behaviours, 1)]
    [InlineData(FrameSlot.Physics, 2)]
    [InlineData(FrameSlot.Tween, 5)]
    [InlineData(FrameSlot.Services, 5)]
    [InlineData(FrameSlot.Render, 8)]
    [InlineData(FrameSlot.Overlays, 8)]
    public void A_system_added_between_frames_takes_its_place_after_the_systems_of_its_slot(FrameSlot slot, int index)
    {
        using var host = HostFactory.New();
        var journal = new List<string>();
        var first = host.AddSystem(new Recorder("first", slot, journal));
        var second = host.AddSystem(new Recorder("second", slot, journal));
        // The engine's input system is at 0, so an added Input system lands at 1. Tween and
        // Services both give 5: the first goes right after the tween system, the second right
        // before the effects system. Two systems in one slot keep the order they were added in.
        Assert.Same(first, host.Systems[index]);
        Assert.Same(second, host.Systems[index + 1]);
        Assert.Equal(host.Systems.Select(s => s.Slot).Order(), host.Systems.Select(s => s.Slot));
    }

    [Fact]
    public void A_system_added_during_a_frame_runs_last_for_the_rest_of_it_then_in_its_slot()
    {
        using var host = HostFactory.New();
        var journal = new List<string>();
        var late = host.AddSystem(new Recorder("late", FrameSlot.Render, journal));
        var early = new Recorder("early", FrameSlot.Input, journal);
        // Adds a system of an early slot from within the update phase, when that slot's turn has
        // already passed.
        late.OnAfterUpdate = () => host.AddSystem(early);

        host.Step(1f / 60f);
        // "early" has no start entry, because it joined after that phase. From update on it runs
        // after "late" in every phase, despite its lower slot.
        Assert.Equal(
            ["late:start", "late:update", "early:update", "late:late", "early:late", "late:render", "early:render", "late:end", "early:end"],
            journal);
        // Once the frame is over it sits in its slot, right behind the input system.
        Assert.Same(early, host.Systems[1]);

        journal.Clear();
        host.Step(1f / 60f);
        // Four entries cover two phases, enough to show that "early" now runs first and gets its
        // start call.
        Assert.Equal(["early:start", "late:start", "early:update", "late:update"], journal.Take(4));
    }
}
