using System.Reflection;
using Jitter2.Collision;
using Jitter2;

namespace Tigerlands.Engine.Physics;

/// <summary>
/// Grows the solver's own list of islands to put to sleep ahead of need. When a settled scene goes to sleep,
/// its islands are queued in one step, so the list doubles its way from nothing to a thousand or more
/// entries inside one frame of play; reserved for the bodies there are, that step makes nothing. The library
/// offers no way to size it, so it is looked up by name; if a later version renames it, nothing is reserved
/// and the solver grows it itself as before.
/// </summary>
static class SolverReserve
{
    static readonly FieldInfo? Sleeping = typeof(World).GetField("inactivateIslands", BindingFlags.Instance | BindingFlags.NonPublic);

    /// <summary>The room <see cref="Islands"/> reserves (0 when the library's queue is not found).</summary>
    internal static int Room(World world) => Sleeping?.GetValue(world) is Stack<(Island, bool)> queue ? queue.Capacity : 0;

    /// <summary>Room for at least <paramref name="islands"/> islands going to sleep in one step.</summary>
    public static void Islands(World world, int islands)
    {
        if (Sleeping?.GetValue(world) is Stack<(Island, bool)> queue) queue.EnsureCapacity(islands);
    }
}
