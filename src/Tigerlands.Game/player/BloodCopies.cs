using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The copies of a blood effect that a bite leaves where it lands. A copy that has played out is shown again
/// for a later bite instead of a new copy being made: placed, given a seed from the host's random as a new copy
/// takes one when it is first shown, and started, it plays as the new copy would have. Only a template waiting
/// under a hidden holder with nothing but particle systems (and its <see cref="RemoveAfter"/>) is kept this way;
/// any other is copied for every bite as before.
/// </summary>
sealed class BloodCopies
{
    sealed class Copy
    {
        public required SceneObject Object;
        public required ParticleSystem[] Systems;
        /// <summary>Made ahead and never shown yet: it waits switched off.</summary>
        public bool Ahead;
    }

    readonly List<Copy> copies = [];
    readonly List<ParticleSystem> systemScratch = [];
    SceneObject? template;
    bool poolable;

    /// <summary>
    /// Makes <paramref name="count"/> copies ahead, switched off until bites show them: the copying bites would
    /// do (and the code it runs for the first time) is done while loading instead. A copy made ahead is not
    /// created before it is shown, so it draws its seed from the game's random when a new copy would.
    /// </summary>
    public void Prepare(SceneObject original, int count = 1)
    {
        Adopt(original);
        if (!poolable) return;
        while (copies.Count < count)
        {
            var copy = MakeCopy(original, original.Transform.Position, switchedOff: true);
            copy.Ahead = true;
            copies.Add(copy);
        }
    }

    void Adopt(SceneObject original)
    {
        if (ReferenceEquals(original, template)) return;
        copies.Clear();
        template = original;
        poolable = Poolable(original);
    }

    public void Show(SceneObject original, Vector3 position, GameHost host)
    {
        Adopt(original);
        if (!poolable)
        {
            SceneObject.Instantiate(original, null, position, Quaternion.Identity);
            return;
        }
        for (int i = 0; i < copies.Count; i++)
        {
            var c = copies[i];
            if (!c.Object.Exists())
            {
                copies.RemoveAt(i--);
                continue;
            }
            if (!c.Ahead && (!c.Object.ActiveSelf || Playing(c))) continue;
            // Off and on again: it leaves the drawn effects and comes back last, as a new copy would. A copy
            // made ahead is created now and draws its seed as a new copy does, so the game's random is drawn
            // from as often as without it.
            c.Object.SetActive(false);
            c.Object.Transform.Position = position;
            c.Object.Transform.Rotation = Quaternion.Identity;
            if (!c.Ahead)
                foreach (var ps in c.Systems) ps.Seed = (uint)host.Random.Next(1, int.MaxValue);
            c.Ahead = false;
            c.Object.SetActive(true);
            return;
        }
        copies.Add(MakeCopy(original, position));
    }

    /// <summary>Made under the template's hidden holder, so nothing of it runs before it is placed at the bite.</summary>
    Copy MakeCopy(SceneObject original, Vector3 position, bool switchedOff = false)
    {
        var obj = SceneObject.Instantiate(original, original.Transform.Parent, position, Quaternion.Identity);
        foreach (var r in obj.GetComponents<RemoveAfter>()) SceneObject.DestroyImmediate(r);
        systemScratch.Clear();
        obj.CollectInChildren(systemScratch, includeInactive: true);
        var copy = new Copy { Object = obj, Systems = [.. systemScratch] };
        if (switchedOff)
        {
            obj.SetActive(false);
            // Its storage now, so that its first showing allocates nothing.
            foreach (var ps in copy.Systems) ps.TakeOwnStorage();
        }
        obj.Transform.SetParent(null, true);
        obj.Transform.Position = position;
        obj.Transform.Rotation = Quaternion.Identity;
        return copy;
    }

    static bool Playing(Copy c)
    {
        foreach (var ps in c.Systems)
            if (ps.IsAlive) return true;
        return false;
    }

    static bool Poolable(SceneObject original)
    {
        var holder = original.Transform.Parent;
        if (holder == null || holder.Object.ActiveInHierarchy || !original.ActiveSelf) return false;
        if (original.Transform.ChildCount != 0) return false;
        bool any = false;
        foreach (var c in original.Components)
        {
            if (c is ParticleSystem) any = true;
            else if (c is not RemoveAfter) return false;
        }
        return any;
    }
}
