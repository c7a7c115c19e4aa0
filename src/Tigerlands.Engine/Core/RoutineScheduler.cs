namespace Tigerlands.Engine.Core;

/// <summary>Runs resumable routines once a frame after the frame updates.</summary>
public sealed class RoutineScheduler
{
    readonly GameHost host;
    readonly List<Routine> running = [];
    int iterating = -1;

    internal RoutineScheduler(GameHost host) { this.host = host; }

    /// <summary>Number of live routines.</summary>
    public int Count => running.Count;

    /// <summary>Starts a routine that belongs to no behaviour (it ends only by itself or by <see cref="Stop"/>).</summary>
    public Routine Start(IEnumerator<Wait> body) => Start(body, null);

    internal Routine Start(IEnumerator<Wait> body, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(body, owner);
        if (owner != null && (owner.IsDestroyed || !owner.Object.ActiveInHierarchy))
        {
            // A routine cannot start on an inactive object.
            Log.Warning($"Routine not started: '{owner.Object.Name}' is inactive");
            r.IsDone = true;
            r.WasStopped = true;
            return r;
        }
        if (Advance(r)) running.Add(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        r.WasStopped = true;
        r.Body.Dispose();
    }

    // Index loops: stopping disposes the iterator, whose finally blocks may start new routines.
    internal void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) Stop(running[i]);
    }

    /// <summary>Stops the routines of every behaviour on this object.</summary>
    internal void StopAllOn(SceneObject obj)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.Owner != null && r.Owner.Object == obj) Stop(r);
        }
    }

    internal void Tick()
    {
        long frame = host.Time.FrameCount;
        int count = running.Count;
        for (iterating = 0; iterating < count; iterating++)
        {
            var r = running[iterating];
            if (r.IsDone || r.YieldedFrame >= frame || !Ready(r)) continue;
            Advance(r);
        }
        iterating = -1;
        running.RemoveAll(static r => r.IsDone);
    }

    bool Ready(Routine r)
    {
        var w = r.Current;
        switch (w.Kind)
        {
            case Wait.WaitKind.NextFrame: return true;
            case Wait.WaitKind.GameSeconds: return host.Time.GameSeconds >= r.WakeAt - 1e-7;
            case Wait.WaitKind.RealSeconds: return host.Time.RealSeconds >= r.WakeAt - 1e-7;
            case Wait.WaitKind.Until: return w.Condition!();
            case Wait.WaitKind.While: return !w.Condition!();
            case Wait.WaitKind.Operation: return w.Operation!.IsDone;
            default: return true;
        }
    }

    /// <summary>Runs the routine to its next wait; false when it finished.</summary>
    bool Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error($"Routine of {(r.Owner?.ToString() ?? "host")} failed: {e}");
            more = false;
        }
        if (!more || r.IsDone)
        {
            r.IsDone = true;
            return false;
        }
        r.Current = r.Body.Current;
        r.YieldedFrame = host.Time.FrameCount;
        r.WakeAt = r.Current.Kind switch
        {
            Wait.WaitKind.GameSeconds => host.Time.GameSeconds + r.Current.Duration,
            Wait.WaitKind.RealSeconds => host.Time.RealSeconds + r.Current.Duration,
            _ => 0,
        };
        return true;
    }
}
