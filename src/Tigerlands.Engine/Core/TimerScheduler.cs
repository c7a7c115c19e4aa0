using System.Collections.Concurrent;
using System.Reflection;

namespace Tigerlands.Engine;

/// <summary>Timed and repeating calls of a behaviour's named operation, in game time.</summary>
public sealed class TimerScheduler
{
    sealed class Timer
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Call;
        public double Due;
        public float Rate;       // < 0: once
        public bool Cancelled;
    }

    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    readonly GameHost host;
    readonly List<Timer> timers = [];

    internal TimerScheduler(GameHost host) { this.host = host; }

    public int Count => timers.Count;

    internal void Add(Behaviour owner, string name, float delay, float rate)
    {
        var method = methods.GetOrAdd((owner.GetType(), name), static k =>
            k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null));
        if (method == null)
        {
            Log.Error($"Timed call: {owner.GetType().Name} has no operation '{name}' without arguments");
            return;
        }
        if (!owner.Object.ActiveInHierarchy) return;
        var call = (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
        timers.Add(new Timer
        {
            Owner = owner,
            Name = name,
            Call = call,
            Due = host.Time.GameSeconds + Math.Max(0f, delay),
            Rate = rate,
        });
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        for (int i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            if (t.Owner == owner && (name == null || t.Name == name)) t.Cancelled = true;
        }
    }

    internal void CancelAllOn(SceneObject obj)
    {
        for (int i = 0; i < timers.Count; i++)
            if (timers[i].Owner.Object == obj) timers[i].Cancelled = true;
    }

    internal bool IsPending(Behaviour owner, string? name)
    {
        foreach (var t in timers)
            if (!t.Cancelled && t.Owner == owner && (name == null || t.Name == name)) return true;
        return false;
    }

    internal void Tick()
    {
        double now = host.Time.GameSeconds;
        int count = timers.Count;
        for (int i = 0; i < count; i++)
        {
            var t = timers[i];
            // A repeating call that fell behind (a long frame) runs once per frame until it catches up.
            if (t.Cancelled || t.Due > now + 1e-7) continue;
            if (t.Owner.IsDestroyed) { t.Cancelled = true; continue; }
            if (t.Rate > 0) t.Due += t.Rate;
            else t.Cancelled = true;
            try
            {
                t.Call();
            }
            catch (Exception e)
            {
                Log.Error($"Timed call {t.Owner.GetType().Name}.{t.Name} failed: {e}");
            }
        }
        timers.RemoveAll(static t => t.Cancelled);
    }
}
