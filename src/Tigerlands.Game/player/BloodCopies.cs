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
    }

    readonly List<Copy> copies = [];
    readonly List<ParticleSystem> systemScratch = [];
    SceneObject? template;
    bool poolable;

    public void Show(SceneObject original, Vector3 position, GameHost host)
    {
        if (!ReferenceEquals(original, template))
        {
            copies.Clear();
            template = original;
            poolable = Poolable(original);
        }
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
            if (!c.Object.ActiveSelf || Playing(c)) continue;
            // Off and on again: it leaves the drawn effects and comes back last, as a new copy would.
            c.Object.SetActive(false);
            c.Object.Transform.Position = position;
            c.Object.Transform.Rotation = Quaternion.Identity;
            foreach (var ps in c.Systems) ps.Seed = (uint)host.Random.Next(1, int.MaxValue);
            c.Object.SetActive(true);
            return;
        }
        copies.Add(MakeCopy(original, position));
    }

    /// <summary>Made under the template's hidden holder, so nothing of it runs before it is placed at the bite.</summary>
    Copy MakeCopy(SceneObject original, Vector3 position)
    {
        var obj = SceneObject.Instantiate(original, original.Transform.Parent, position, Quaternion.Identity);
        foreach (var r in obj.GetComponents<RemoveAfter>()) SceneObject.DestroyImmediate(r);
        systemScratch.Clear();
        obj.CollectInChildren(systemScratch, includeInactive: true);
        var copy = new Copy { Object = obj, Systems = [.. systemScratch] };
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
