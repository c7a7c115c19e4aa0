using System.Collections.Concurrent;
using System.Reflection;

namespace Tigerlands.Engine.Core;

/// <summary>Timed and repeating calls of a behaviour's named operation, in game time.</summary>
public sealed class TimerScheduler
{
    sealed class Timer
    {
        public Component Owner = null!;
        // The owner's object as the call was made: its count of calls in the list goes down as the call leaves.
        public SceneObject Object = null!;
        public string Name = "";
        public Action Call = null!;
        public double Due;
        public float Rate;       // < 0: once
        public bool Cancelled;
    }

    // Timers that ran out wait here for the next call, and each behaviour keeps the calls made for it: a
    // crowd of animals that each close their bite two seconds after opening it makes no garbage.
    readonly Stack<Timer> free = new();
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<Component, Dictionary<string, Action>> calls = new();

    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    readonly GameHost host;
    readonly List<Timer> timers = [];

    internal TimerScheduler(GameHost host) { this.host = host; }

    public int Count => timers.Count;

    /// <summary>
    /// Makes room for <paramref name="count"/> calls pending at once, while loading: a crowd's timed calls come
    /// in bursts as it closes in, and each burst past the last would otherwise grow the tables in play.
    /// </summary>
    public void Reserve(int count)
    {
        if (timers.Capacity < count) timers.Capacity = count;
        free.EnsureCapacity(count);
        while (free.Count + timers.Count < count) free.Push(new Timer());
    }

    /// <summary>
    /// Makes the call of <paramref name="owner"/>'s operation <paramref name="name"/> ahead of its first timed use
    /// (while loading: a crowd's first bites would each make theirs in play).
    /// </summary>
    public void Prepare(Component owner, string name)
    {
        if (MethodOf(owner, name) is { } method) CallOf(owner, name, method);
    }

    static MethodInfo? MethodOf(Component owner, string name)
    {
        var method = methods.GetOrAdd((owner.GetType(), name), static k =>
            k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null));
        if (method == null) Log.Error($"Timed call: {owner.GetType().Name} has no operation '{name}' without arguments");
        return method;
    }

    Action CallOf(Component owner, string name, MethodInfo method)
    {
        var byName = calls.GetOrCreateValue(owner);
        if (!byName.TryGetValue(name, out var call)) byName[name] = call = (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
        return call;
    }

    internal void Add(Component owner, string name, float delay, float rate)
    {
        var method = MethodOf(owner, name);
        if (method == null) return;
        if (!owner.Object.ActiveInHierarchy) return;
        var call = CallOf(owner, name, method);
        var t = free.Count > 0 ? free.Pop() : new Timer();
        t.Owner = owner;
        t.Name = name;
        t.Call = call;
        t.Due = host.Time.GameSeconds + Math.Max(0f, delay);
        t.Rate = rate;
        t.Cancelled = false;
        t.Object = owner.Object;
        t.Object.timersListed++;
        timers.Add(t);
    }

    internal void Cancel(Component owner, string? name)
    {
        for (int i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            if (t.Owner == owner && (name == null || t.Name == name)) t.Cancelled = true;
        }
    }

    internal void CancelAllOn(SceneObject obj)
    {
        // A crowd's objects come and go with no calls on them: they need not look through everyone's.
        if (obj.timersListed == 0) return;
        for (int i = 0; i < timers.Count; i++)
            if (timers[i].Owner.Object == obj) timers[i].Cancelled = true;
    }

    internal bool IsPending(Component owner, string? name)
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
        int kept = 0;
        for (int i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            if (!t.Cancelled)
            {
                timers[kept++] = t;
                continue;
            }
            t.Object.timersListed--;
            t.Owner = null!;
            t.Object = null!;
            t.Call = null!;
            free.Push(t);
        }
        timers.RemoveRange(kept, timers.Count - kept);
    }
}
