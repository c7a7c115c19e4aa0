using System.Runtime.CompilerServices;

namespace Tigerlands.Engine.Core;

/// <summary>
/// A value kept per game host behind a static name: every host (the game's one, or each test's own) has its
/// own, starting from the initial value. The host is the one current in the calling flow (the last
/// <see cref="GameHost"/> made or stepped there). Values set in a flow before its first host is made are
/// that host's when it comes, as if the host had been there all along.
/// </summary>
public sealed class HostLocal<T>
{
    readonly int slot = HostLocalStore.NextSlot();
    readonly Func<T>? make;
    readonly T initial;

    public HostLocal(T initial = default!) { this.initial = initial; }

    /// <summary>Each host's value starts as a fresh <paramref name="make"/>().</summary>
    public HostLocal(Func<T> make)
    {
        this.make = make;
        initial = default!;
    }

    public T Value
    {
        get => Box.Value!;
        set => Box.Value = value;
    }

    /// <summary>The current host's value itself (for code that takes the value by reference).</summary>
    public ref T Ref => ref Box.Value!;

    /// <summary>Puts the current host's value back to its initial one.</summary>
    public void Reset() => Box.Value = Initial();

    T Initial() => make != null ? make() : initial;

    StrongBox<T> Box
    {
        get
        {
            var store = HostLocalStore.Current;
            return store.Get(slot) as StrongBox<T> ?? (StrongBox<T>)store.GetOrAdd(slot, () => new StrongBox<T>(Initial()));
        }
    }
}

/// <summary>The host-local values of one host (or of a flow that has no host yet).</summary>
sealed class HostLocalStore
{
    static int lastSlot = -1;
    // A flow's values from before its first host.
    static readonly AsyncLocal<HostLocalStore?> beforeHost = new();
    object?[] slots = new object?[16];
    readonly object gate = new();

    public static int NextSlot() => Interlocked.Increment(ref lastSlot);

    public static HostLocalStore Current
    {
        get
        {
            if (GameHost.Ambient is { } host) return host.Locals;
            return beforeHost.Value ??= new HostLocalStore();
        }
    }

    /// <summary>The store of a host made now: the flow's own if it has no host yet, else a fresh one.</summary>
    public static HostLocalStore ForNewHost()
    {
        if (GameHost.Ambient == null && beforeHost.Value is { } early)
        {
            beforeHost.Value = null;
            return early;
        }
        return new HostLocalStore();
    }

    public object? Get(int slot)
    {
        var s = slots;
        return (uint)slot < (uint)s.Length ? Volatile.Read(ref s[slot]) : null;
    }

    public object GetOrAdd(int slot, Func<object> make)
    {
        lock (gate)
        {
            if (slots.Length <= slot)
            {
                var grown = new object?[Math.Max(slot + 1, slots.Length * 2)];
                Array.Copy(slots, grown, slots.Length);
                slots = grown;
            }
            return slots[slot] ??= make();
        }
    }
}
