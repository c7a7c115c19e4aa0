using System.Numerics;

namespace Tigerlands.Engine.Physics;

/// <summary>The start of a solid contact: the other collider and the first contact point and normal.</summary>
public readonly record struct Contact(Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
