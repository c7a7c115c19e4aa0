using System.Numerics;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    /// <summary>Surface normal at the hit, facing the ray's origin side.</summary>
    public Vector3 Normal;
    /// <summary>Distance from the ray origin along its (normalised) direction.</summary>
    public float Distance;
    public Collider Collider;

    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;
    public readonly Transform Transform => Collider.Transform;
    public readonly SceneObject Object => Collider.Object;

    public override readonly string ToString() => $"hit {Collider} at {Point} d={Distance:0.###}";
}
