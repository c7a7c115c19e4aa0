/*
 * Checks routines, timed calls by name and physics steps against the host's clocks. Tests start
 * the work on a component in the active scene, advance the host with Step or RunFor, and then look
 * at a log, a counter or the pending calls. No real time passes: the frame length given to the
 * host moves both clocks, and only game time is multiplied by Time.Scale. Run lengths usually end
 * a little before or after a due time, so the result does not hang on rounding.
 */
namespace Tigerlands.Engine.Tests.Core;

public class RoutineAndTimerTests
{
    /// <summary>
    /// Twenty frames make one second, so 0.95 and 1.05 lie one frame either side of it.
    /// </summary>
    const float Dt = 0.05f;

    /// <summary>
    /// An operation that the test completes by hand, to choose the frame in which its waiter may go
    /// on.
    /// </summary>
    sealed class Flag : IBackgroundOperation
    {
        public bool IsDone { get; set; }
    }

    /// <summary>
    /// The log tells the states apart: "before" alone means still waiting or stopped, and "after"
    /// means the wait ended.
    /// </summary>
    static IEnumerator<Wait> WaitThen(Wait wait, List<string> log)
    {
        log.Add("before");
        yield return wait;
        log.Add("after");
    }

    // kind, time scale, seconds run, resumed?
    [Theory]
    [InlineData("game", 1f, 0.95f, false)]
    [InlineData("game", 1f, 1.05f, true)]
    [InlineData("game", 0f, 5f, false)]
    [InlineData("game", 0.5f, 1.95f, false)]
    [InlineData("game", 0.5f, 2.05f, true)]
    [InlineData("real", 1f, 0.95f, false)]
    [InlineData("real", 1f, 1.05f, true)]
    [InlineData("real", 0f, 1.05f, true)]
    public void Timed_waits_follow_their_clock(string kind, float scale, float seconds, bool resumed)
    {
        using var host = HostFactory.New();
        var b = new SceneObject("o", host.Scenes.Active).AddComponent<Probe>();
        // At scale 0.5, 1.95 s give 0.975 s of game time, short of the one second wait, while 2.05
        // s give 1.025 s. The real clock ignores the scale.
        host.Time.Scale = scale;
        var log = new List<string>();
        b.StartRoutine(WaitThen(kind == "game" ? Wait.Seconds(1) : Wait.RealSeconds(1), log));
        Assert.Equal(["before"], log); // runs at once up to its first wait
        host.RunFor(seconds, Dt);
        Assert.Equal(resumed, log.Contains("after"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void One_frame_condition_and_operation_waits_ignore_the_time_scale(float scale)
    {
        using var host = HostFactory.New();
        var b = new SceneObject("o", host.Scenes.Active).AddComponent<Probe>();
        host.Time.Scale = scale;
        var frame = new List<string>();
        var cond = new List<string>();
        var op = new List<string>();
        bool go = false;
        var flag = new Flag();
        b.StartRoutine(WaitThen(Wait.NextFrame, frame));
        b.StartRoutine(WaitThen(Wait.Until(() => go), cond));
        b.StartRoutine(WaitThen(Wait.For(flag), op));
        // Each step ends just one wait: first the one-frame wait, then the condition once go is
        // true, then the operation once the flag is done.
        host.Step(Dt);
        Assert.Contains("after", frame);
        Assert.DoesNotContain("after", cond);
        go = true;
        host.Step(Dt);
        Assert.Contains("after", cond);
        Assert.DoesNotContain("after", op);
        flag.IsDone = true;
        host.Step(Dt);
        Assert.Contains("after", op);
    }

    [Fact]
    public void A_routine_started_in_an_update_resumes_the_next_frame_not_the_same()
    {
        using var host = HostFactory.New();
        var p = new SceneObject("o", host.Scenes.Active).AddComponent<Probe>();
        var log = new List<string>();
        p.OnUpdateDo = self =>
        {
            // Limited to the first frame so that a single routine is started; its one-frame wait
            // must not end within that same frame.
            if (host.Time.FrameCount == 1) self.StartRoutine(WaitThen(Wait.NextFrame, log));
        };
        host.Step(Dt);
        Assert.Equal(["before"], log);
        host.Step(Dt);
        Assert.Equal(["before", "after"], log);
    }

    /// <summary>
    /// The flags say whether the first and the second routine still finish. Disabling the component
    /// leaves both running, whereas deactivating or destroying its object stops them.
    /// </summary>
    [Theory]
    [InlineData("stop one", false, true)]
    [InlineData("stop all", false, false)]
    [InlineData("deactivate object", false, false)]
    [InlineData("disable component", true, true)]
    [InlineData("destroy object", false, false)]
    public void Stopping_routines(string how, bool firstRuns, bool secondRuns)
    {
        using var host = HostFactory.New();
        var p = new SceneObject("o", host.Scenes.Active).AddComponent<Probe>();
        var a = new List<string>();
        var b = new List<string>();
        var first = p.StartRoutine(WaitThen(Wait.Seconds(0.5f), a));
        p.StartRoutine(WaitThen(Wait.Seconds(0.5f), b));
        switch (how)
        {
            case "stop one": p.StopRoutine(first); break;
            case "stop all": p.StopAllRoutines(); break;
            case "deactivate object": p.Object.SetActive(false); break;
            case "disable component": p.Enabled = false; break;
            case "destroy object": SceneObject.Destroy(p.Object); break;
        }
        host.RunFor(1, Dt);
        Assert.Equal(firstRuns, a.Contains("after"));
        Assert.Equal(secondRuns, b.Contains("after"));
        // WasStopped separates a routine that was cut short from one that ran to its end; IsDone
        // is true for both.
        Assert.Equal(!firstRuns, first.WasStopped);
        Assert.True(first.IsDone);
    }

    [Fact]
    public void A_routine_can_wait_for_another()
    {
        using var host = HostFactory.New();
        var p = new SceneObject("o", host.Scenes.Active).AddComponent<Probe>();
        var inner = new List<string>();
        var outer = new List<string>();
        var r = p.StartRoutine(WaitThen(Wait.Seconds(0.3f), inner));
        p.StartRoutine(WaitThen(Wait.For(r), outer));
        // At 0.25 s the inner wait of 0.3 s is still open, so the outer one must be too; 0.45 s in
        // total covers both.
        host.RunFor(0.25f, Dt);
        Assert.DoesNotContain("after", outer);
        host.RunFor(0.2f, Dt);
        Assert.Contains("after", inner);
        Assert.Contains("after", outer);
    }

    /// <summary>
    /// The first call comes after the delay and the next ones at the rate. Delay 0.5 and rate 1
    /// give calls at 0.5, 1.5 and 2.5, so three by 2.55 s; delay 0 and rate 0.25 give 0, 0.25, 0.5,
    /// 0.75 and 1, so five by 1.01 s.
    /// </summary>
    [Theory]
    // delay, rate, seconds run at scale 1, expected calls
    [InlineData(0.5f, 1f, 0.45f, 0)]
    [InlineData(0.5f, 1f, 0.55f, 1)]
    [InlineData(0.5f, 1f, 2.55f, 3)]
    [InlineData(0f, 0.25f, 1.01f, 5)]
    public void Repeating_calls_come_at_their_rate(float delay, float rate, float seconds, int calls)
    {
        using var host = HostFactory.New();
        var p = new SceneObject("o", host.Scenes.Active).AddComponent<Probe>();
        p.InvokeRepeating(nameof(Probe.Tick), delay, rate);
        host.RunFor(seconds, Dt);
        Assert.Equal(calls, p.Ticks);
        Assert.True(p.IsInvoking(nameof(Probe.Tick)));
    }

    [Fact]
    public void Repeating_calls_stand_still_at_time_scale_zero_and_stop_when_cancelled()
    {
        using var host = HostFactory.New();
        var p = new SceneObject("o", host.Scenes.Active).AddComponent<Probe>();
        p.InvokeRepeating(nameof(Probe.Tick), 1, 1);
        host.RunFor(1.05f, Dt);
        Assert.Equal(1, p.Ticks);
        // The frozen 5 s are not made up later: one more second at scale 1 brings game time to
        // 2.05 and just one more tick.
        host.Time.Scale = 0;
        host.RunFor(5, Dt);
        Assert.Equal(1, p.Ticks);
        host.Time.Scale = 1;
        host.RunFor(1, Dt);
        Assert.Equal(2, p.Ticks);
        p.CancelInvoke();
        Assert.False(p.IsInvoking());
        host.RunFor(3, Dt);
        Assert.Equal(2, p.Ticks);
    }

    [Fact]
    public void A_single_timed_call_runs_once_and_cancel_by_name_leaves_the_others()
    {
        using var host = HostFactory.New();
        var p = new SceneObject("o", host.Scenes.Active).AddComponent<Probe>();
        p.Invoke(nameof(Probe.Once), 0.2f);
        p.InvokeRepeating(nameof(Probe.Tick), 0.1f, 0.1f);
        // Cancelled before any frame runs, so Ticks must stay 0 while the pending Once call
        // survives.
        p.CancelInvoke(nameof(Probe.Tick));
        host.RunFor(1, Dt);
        Assert.Equal(["p:create", "p:enable", "p:start"], p.Journal.Take(3));
        Assert.Single(p.Journal, "p:once");
        Assert.Equal(0, p.Ticks);
        Assert.False(p.IsInvoking());
    }

    [Fact]
    public void A_timed_call_of_a_missing_operation_is_logged_not_thrown()
    {
        using var host = HostFactory.New();
        var p = new SceneObject("o", host.Scenes.Active).AddComponent<Probe>();
        p.Invoke("NoSuchThing", 0);
        // Checked without stepping the host: the error is logged by Invoke itself and nothing is
        // queued.
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("NoSuchThing"));
        Assert.False(p.IsInvoking());
    }

    /// <summary>
    /// The counts fit a physics step of 0.02 s of game time: 0.04 s at scale 0.5 gives 0.02 s and
    /// one step, and the capped 0.1 s gives five.
    /// </summary>
    [Theory]
    // frame time, scale, expected physics steps per frame (after warm-up)
    [InlineData(0.02f, 1f, 1)]
    [InlineData(0.04f, 1f, 2)]
    [InlineData(0.04f, 0.5f, 1)]
    [InlineData(0.04f, 0f, 0)]
    [InlineData(0.5f, 1f, 5)] // a long frame is capped at 0.1 s of game time
    public void Physics_steps_follow_scaled_time(float frame, float scale, int steps)
    {
        using var host = HostFactory.New();
        var p = new SceneObject("o", host.Scenes.Active).AddComponent<Probe>();
        p.RecordPhysics = true;
        host.Time.Scale = scale;
        // The warm-up frame also writes the create, enable and start entries, which are cleared
        // before counting.
        host.Step(frame);
        p.Journal.Clear();
        host.Step(frame);
        Assert.Equal(steps, p.Journal.Count(x => x == "p:physics"));
    }

    public sealed class Ticker : Behaviour
    {
        public int Ticks;
        public void Tick() => Ticks++;
    }

    [Fact]
    public void Calls_prepared_and_room_reserved_ahead_run_as_plain_ones_and_more_than_reserved_still_all_run()
    {
        using var host = HostFactory.New();
        var tickers = new List<Ticker>();
        for (int i = 0; i < 12; i++) tickers.Add(new SceneObject($"t{i}", host.Scenes.Active).AddComponent<Ticker>());
        // Room for 4 is less than the 13 calls queued below, so the list has to grow past what was
        // reserved.
        host.Timers.Reserve(4);
        host.Timers.Prepare(tickers[0], nameof(Ticker.Tick));
        foreach (var t in tickers) t.Invoke(nameof(Ticker.Tick), 0.5f);
        tickers[0].Invoke(nameof(Ticker.Tick), 1f);
        Assert.Equal(13, host.Timers.Count);
        host.RunFor(0.6f, Dt);
        Assert.All(tickers, t => Assert.Equal(1, t.Ticks));
        // Game time reaches 1.1 s, past the extra call at 1 s, so the first ticker counts 2 and no
        // call is left.
        host.RunFor(0.5f, Dt);
        Assert.Equal(2, tickers[0].Ticks);
        Assert.Equal(0, host.Timers.Count);
    }

    [Fact]
    public void Deactivating_an_object_cancels_its_calls_only_however_many_came_and_went_before()
    {
        using var host = HostFactory.New();
        var a = new SceneObject("a", host.Scenes.Active).AddComponent<Ticker>();
        var b = new SceneObject("b", host.Scenes.Active).AddComponent<Ticker>();
        // Calls cancelled by name (both of a's) and one that ran out (b's) leave the list first; then each object
        // gets one pending.
        a.Invoke(nameof(Ticker.Tick), 0.1f);
        b.Invoke(nameof(Ticker.Tick), 0.1f);
        a.InvokeRepeating(nameof(Ticker.Tick), 5f, 1f);
        a.CancelInvoke(nameof(Ticker.Tick));
        host.RunFor(0.3f, Dt);
        Assert.Equal(0, host.Timers.Count);
        Assert.Equal((0, 1), (a.Ticks, b.Ticks));
        a.Invoke(nameof(Ticker.Tick), 0.5f);
        b.InvokeRepeating(nameof(Ticker.Tick), 0.5f, 0.5f);

        // Each object must lose its own pending call only, so b is checked as idle while a is
        // still invoking.
        b.Object.SetActive(false);
        Assert.False(b.IsInvoking());
        Assert.True(a.IsInvoking());
        a.Object.SetActive(false);
        Assert.False(a.IsInvoking());
        host.RunFor(1.5f, Dt);
        Assert.Equal(0, a.Ticks);
        // The one tick dates from before the deactivation.
        Assert.Equal(1, b.Ticks);
        Assert.Equal(0, host.Timers.Count);
    }
}
