using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Where a gun aims at a body: the middle of its first solid collider, or a little above its feet.</summary>
public static class AimPoint
{
    public static Vector3 Of(SceneObject body)
    {
        var solid = body.GetComponent<Collider>();
        if (solid == null || solid.IsTrigger || !solid.Enabled) return body.Transform.Position + new Vector3(0, 0.8f, 0);
        return solid.WorldBounds.Center;
    }
}
