using System.Numerics;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Physics;

/// <summary>
/// A wheel for a vehicle's rigid body (on the body's object or a child): a suspension ray down the body's up axis,
/// a spring and damper pushing the body, motor and brake torque along the wheel's heading, grip against sliding
/// sideways, and the steer angle. It is not a solid shape; the body's own colliders are.
/// </summary>
public sealed class WheelCollider : Component
{
    public float Radius { get; set; } = 0.35f;
    /// <summary>Travel of the suspension below the wheel's rest point.</summary>
    public float SuspensionDistance { get; set; } = 0.3f;
    /// <summary>Spring stiffness in newtons per unit of compression.</summary>
    public float Spring { get; set; } = 35000f;
    /// <summary>Damping in newtons per unit per second.</summary>
    public float Damper { get; set; } = 4500f;
    /// <summary>Drive torque (N·m); positive pushes forward.</summary>
    public float MotorTorque { get; set; }
    /// <summary>Brake torque (N·m), never negative.</summary>
    public float BrakeTorque { get; set; }
    /// <summary>Steering in degrees about the body's up axis; positive turns right.</summary>
    public float SteerAngle { get; set; }
    /// <summary>How much of the wheel's load can drive or brake it (more spins or locks the wheel).</summary>
    public float ForwardGrip { get; set; } = 1f;
    /// <summary>How much of the wheel's load can resist sliding sideways.</summary>
    public float SidewaysGrip { get; set; } = 1.2f;
    /// <summary>Layers the suspension ray stands on.</summary>
    public int LayerMask { get; set; } = PhysicsWorld.DefaultRaycastLayers;

    public bool IsGrounded { get; private set; }
    /// <summary>Revolutions per minute, from the ground speed when grounded.</summary>
    public float Rpm { get; private set; }
    /// <summary>Spring force of the last step.</summary>
    public float SuspensionForce { get; private set; }

    RaycastHit groundHit;
    float compression, spin;

    public RigidBody? AttachedRigidBody => GetComponentInParent<RigidBody>();

    /// <summary>Mass of the body as felt by a push along <paramref name="axis"/> at <paramref name="point"/>.</summary>
    static float EffectiveMass(RigidBody rb, Vector3 point, Vector3 axis)
    {
        var b = rb.body!;
        ref var data = ref b.Data;
        var r = point - b.Position.ToV();
        var rn = Vector3.Cross(r, axis).ToJ();
        var iw = Jitter2.LinearMath.JVector.Transform(rn, data.InverseInertiaWorld);
        float inv = 1f / rb.Mass + Jitter2.LinearMath.JVector.Dot(rn, iw);
        return inv > 1e-9f ? 1f / inv : rb.Mass;
    }

    public bool GetGroundHit(out RaycastHit hit)
    {
        hit = groundHit;
        return IsGrounded;
    }

    /// <summary>Where the wheel's centre is and how it is turned (steer and spin), for the wheel's model.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var rb = AttachedRigidBody;
        var bodyRot = rb != null ? rb.Transform.Rotation : t.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, bodyRot);
        float travel = IsGrounded ? SuspensionDistance - compression : SuspensionDistance;
        position = t.Position - up * travel;
        rotation = bodyRot
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerAngle * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -spin);
    }

    protected override void OnEnable() => PhysicsWorld.Of(Host).AddWheel(this);

    protected override void OnDisable()
    {
        if (Host?.TryGet<PhysicsWorld>() is { } w) w.RemoveWheel(this);
        IsGrounded = false;
    }

    internal void Simulate(PhysicsWorld world, float dt)
    {
        var rb = AttachedRigidBody;
        if (rb == null || rb.body == null || rb.IsKinematic)
        {
            IsGrounded = false;
            return;
        }
        var bodyRot = rb.body.Orientation.ToQ();
        var up = Vector3.Transform(Vector3.UnitY, bodyRot);
        // The wheel's rest point moves with the body between transform syncs.
        var origin = rb.body.Position.ToV() + Vector3.Transform(rb.Transform.InverseTransformPoint(Transform.Position), bodyRot);
        float reach = SuspensionDistance + Radius;
        IsGrounded = world.Raycast(origin, -up, out groundHit, reach, LayerMask, false, rb.body);
        if (!IsGrounded)
        {
            compression = 0f;
            SuspensionForce = 0f;
            spin += Rpm / 60f * MathF.Tau * dt;
            return;
        }
        compression = Math.Clamp(reach - groundHit.Distance, 0f, SuspensionDistance + Radius);
        // Damp on the speed towards the ground (current; a compression difference would lag a step). Speed along
        // the ground does not compress the spring even when the body is tilted.
        var gn = groundHit.Normal;
        float compressionSpeed = -Vector3.Dot(rb.GetPointVelocity(groundHit.Point), gn) / Math.Max(0.2f, Vector3.Dot(up, gn));
        // Implicit damping: a stiff damper on a light body must not overshoot within one step (roll and pitch
        // have little inertia at the wheels), so divide by 1 + c·dt / m where m is the body's mass seen at the wheel.
        float effectiveMass = EffectiveMass(rb, groundHit.Point, up);
        float damping = Damper * compressionSpeed / (1f + Damper * dt / effectiveMass);
        float load = Math.Max(0f, Spring * compression + damping);
        SuspensionForce = load;

        var point = groundHit.Point;
        var n = groundHit.Normal;
        var steer = Quaternion.CreateFromAxisAngle(up, -SteerAngle * MathUtil.Deg2Rad);
        var forward = MathUtil.ProjectOnPlane(Vector3.Transform(-Vector3.UnitZ, steer * bodyRot), n);
        if (forward.LengthSquared() < 1e-8f) forward = Vector3.Transform(-Vector3.UnitZ, bodyRot);
        forward = Vector3.Normalize(forward);
        var side = Vector3.Normalize(Vector3.Cross(forward, n));

        var v = rb.GetPointVelocity(point);
        float vForward = Vector3.Dot(v, forward);
        float vSide = Vector3.Dot(v, side);
        Rpm = vForward / (MathF.Tau * Math.Max(Radius, 1e-3f)) * 60f;
        spin += vForward / Math.Max(Radius, 1e-3f) * dt;

        rb.AddForceAtPosition(up * load, point, ForceMode.Force);

        float drive = MotorTorque / Math.Max(Radius, 1e-3f);
        float brake = Math.Max(0f, BrakeTorque) / Math.Max(Radius, 1e-3f);
        // The brake can at most stop this wheel's share of the body within the step; grip takes out half of the
        // sideways slip per step, which stays stable with several wheels pulling at once.
        float share = rb.Mass / Math.Max(1, world.WheelsOn(rb));
        float brakeStop = Math.Abs(vForward) * share / dt;
        drive -= Math.Sign(vForward) * Math.Min(brake, brakeStop);
        float forwardLimit = ForwardGrip * load;
        drive = Math.Clamp(drive, -forwardLimit, forwardLimit);
        float sideStop = -0.5f * vSide * share / dt;
        float sideLimit = SidewaysGrip * load;
        var traction = forward * drive + side * Math.Clamp(sideStop, -sideLimit, sideLimit);
        // Tyre forces act at the height of the centre of mass so that they do not roll the body over.
        var com = rb.body.Position.ToV();
        var at = point + up * Vector3.Dot(com - point, up);
        rb.AddForceAtPosition(traction, at, ForceMode.Force);
    }
}
