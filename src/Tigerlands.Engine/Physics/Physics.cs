/*
 * Static shorthand for game code that forwards each call to the physics world of the current host.
 * It keeps no state of its own: the world is looked up again on every call, so a result always
 * concerns the host that is current at that moment, and a host must be current before anything
 * here is used.
 */
using System.Numerics;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Physics;

/// <summary>Queries and rules of the current host's <see cref="PhysicsWorld"/>, for game code.</summary>
public static class Physics
{
    /// <summary>
    /// Must stay a constant, since the raycasts below use it as a default argument.
    /// </summary>
    public const int DefaultRaycastLayers = PhysicsWorld.DefaultRaycastLayers;

    public static PhysicsWorld World => PhysicsWorld.Of(GameHost.RequireCurrent());

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        World.Raycast(origin, direction, maxDistance, layerMask, includeTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);

    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        World.RaycastAll(origin, direction, results, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// The default mask -1 has all 32 bits set, so no layer is left out, and triggers count too,
    /// unlike in the raycasts.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = -1, bool includeTriggers = true) =>
        World.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = -1, bool includeTriggers = true) =>
        World.OverlapSphere(center, radius, layerMask, includeTriggers);

    /// <summary>
    /// Leaves triggers out by default, so a sphere touching only a trigger can give false here
    /// while OverlapSphere, with its own defaults, includes that trigger.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = -1, bool includeTriggers = false) =>
        World.CheckSphere(center, radius, layerMask, includeTriggers);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        World.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);
}
