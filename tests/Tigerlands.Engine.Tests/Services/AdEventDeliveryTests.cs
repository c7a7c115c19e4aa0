/*
 * Checks the order in which the ad simulator runs queued callbacks, by letting each add its name
 * to a list. Due callbacks run by time and ties by order of scheduling, while one posted from a
 * running callback waits for the next delivery, unless that callback calls Deliver itself.
 */
namespace Tigerlands.Engine.Tests.Services;

public class AdEventDeliveryTests
{
    [Fact]
    public void Due_events_run_by_time_then_schedule_order_and_those_raised_meanwhile_wait_for_the_next_delivery()
    {
        using var f = new AdSimulationFixture();
        var sim = f.Simulator;
        var heard = new List<string>();
        // all three fall due within the first frame, in another order than they were scheduled
        sim.After(0.02, () => heard.Add("late"));
        sim.After(0.01, () => heard.Add("early"));
        sim.After(0.01, () =>
        {
            heard.Add("early second");
            sim.Post(() => heard.Add("raised meanwhile"));
        });
        sim.After(5, () => heard.Add("not yet"));
        f.Host.StepFrames(1, AdSimulationFixture.Frame);

        Assert.Equal(["early", "early second", "late"], heard);
        f.Host.StepFrames(1, AdSimulationFixture.Frame);
        Assert.Equal(["early", "early second", "late", "raised meanwhile"], heard);
        // What is left is the five-second event, as two frames cover only about 0.067 seconds.
        Assert.Equal(1, sim.Pending);
    }

    [Fact]
    public void A_handler_that_delivers_again_neither_cuts_nor_repeats_the_outer_pass()
    {
        using var f = new AdSimulationFixture();
        var sim = f.Simulator;
        var heard = new List<string>();
        sim.Post(() =>
        {
            heard.Add("first");
            sim.Post(() => heard.Add("inner"));
            // The nested call runs "inner" at once, and "second" and "third" still follow it once
            // each.
            sim.Deliver();
        });
        sim.Post(() => heard.Add("second"));
        sim.Post(() => heard.Add("third"));
        sim.Deliver();

        Assert.Equal(["first", "inner", "second", "third"], heard);
        Assert.Equal(0, sim.Pending);
        sim.Deliver();
        Assert.Equal(4, heard.Count);
    }
}
