/*
 * Checks that a HostLocal value belongs to the host that is current in a flow, not to the whole
 * process. The static fields Count and Names are shared by both tests, so isolation must come from
 * HostLocal itself. One test switches between two hosts within a single flow; the other runs two
 * flows in parallel and compares their values and log lines.
 */
namespace Tigerlands.Engine.Tests.Core;

public class HostLocalTests
{
    static readonly HostLocal<int> Count = new(7);
    static readonly HostLocal<List<string>> Names = new(() => []);

    [Fact]
    public void Each_host_has_its_own_value_and_what_a_flow_set_before_its_first_host_is_that_hosts()
    {
        // Set while this flow has no host yet; the first host created afterwards takes both values
        // over.
        Count.Value = 3;
        Names.Value.Add("early");
        using var first = HostFactory.New();
        Assert.Equal(3, Count.Value);
        Assert.Equal(["early"], Names.Value);

        Count.Value = 11;
        using var second = HostFactory.New();
        Assert.Equal(7, Count.Value);
        Assert.Empty(Names.Value);

        // Stepping a host makes it the flow's current one again.
        first.Step(1f / 60f);
        // The 11 was set while first was current; creating second hid it, and stepping first
        // brings it back.
        Assert.Equal(11, Count.Value);
        Count.Reset();
        Assert.Equal(7, Count.Value);
        second.Step(1f / 60f);
        Assert.Equal(7, Count.Value);
    }

    // With hosts, or without (a flow then keeps its values and, once it clears the log, its lines to itself).
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Flows_side_by_side_see_only_their_own_host_values_and_log_lines(bool withHosts)
    {
        // Both flows meet before the loop and again at i == 100, so their writes overlap instead
        // of one finishing before the other starts.
        using var start = new Barrier(2);
        async Task<(int Value, GameHost? Current, string[] Lines)> Run(int n)
        {
            using var host = withHosts ? HostFactory.New() : null;
            if (!withHosts) Log.ClearRecent();
            start.SignalAndWait();
            for (int i = 0; i < 200; i++)
            {
                Count.Value += n;
                Log.Info($"flow {n} line {i}");
                if (i == 100) start.SignalAndWait();
            }
            // Workers started from the flow keep its host.
            var current = await Task.Run(() => GameHost.Current);
            return (Count.Value, host != null && ReferenceEquals(current, host) ? current : null, Log.Messages.Where(m => m.StartsWith("flow ", StringComparison.Ordinal)).ToArray());
        }
        var results = await Task.WhenAll(Task.Run(() => Run(1)), Task.Run(() => Run(2)));
        var (a, b) = (results[0], results[1]);
        // Each flow starts at 7 and adds its n 200 times.
        Assert.Equal(7 + 200, a.Value);
        Assert.Equal(7 + 400, b.Value);
        Assert.Equal(withHosts, a.Current != null);
        Assert.Equal(withHosts, b.Current != null);
        Assert.Equal(Enumerable.Range(0, 200).Select(i => $"flow 1 line {i}"), a.Lines);
        Assert.Equal(Enumerable.Range(0, 200).Select(i => $"flow 2 line {i}"), b.Lines);
    }
}
