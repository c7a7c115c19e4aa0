using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// Keeps the player root on the body that plays. The bodies move themselves, but enemies, the leap attack and
/// the power attacks measure from the root and move it; the root follows the active body (the child with a
/// controller that can die: the animal, the robot form), the body keeps its place in the world.
/// </summary>
public sealed class PlayerRootFollow : Behaviour
{
    Transform? active;

    protected override void OnLateUpdate()
    {
        if (active == null || !active.Object.ActiveInHierarchy || active.Parent != Transform) active = FindActive();
        if (active == null) return;
        var offset = active.LocalPosition;
        if (offset.LengthSquared() < 1e-8f) return;
        var world = active.Position;
        Transform.Position += Vector3.Transform(offset, Transform.Rotation) * Transform.LossyScale;
        active.Position = world;
    }

    Transform? FindActive()
    {
        foreach (var c in Transform.Children)
            if (c.Object.ActiveSelf && c.Object.GetComponent<IKillable>() != null) return c;
        return null;
    }
}
