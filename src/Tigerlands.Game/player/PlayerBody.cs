using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>A tiger body made playable by <see cref="PlayerRig.Build"/>.</summary>
public sealed record PlayerBody(
    SceneObject Body, RigidBody Rigid, CapsuleCollider Capsule, Animator Animator, DeerControllers Controller,
    SceneObject Head, SceneObject Leg, CapsuleCollider[] FrontLegs, CapsuleCollider[] BackLegs, SceneObject PowerVolume,
    Transform MainTarget, Transform LeftTarget, Transform RightTarget);
