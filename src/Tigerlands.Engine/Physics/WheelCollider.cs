using System.Numerics;

namespace Tigerlands.Engine;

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
    float compression, lastCompression, spin;
    bool hadContact;

    public RigidBody? AttachedRigidBody => GetComponentInParent<RigidBody>();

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
            hadContact = false;
            SuspensionForce = 0f;
            spin += Rpm / 60f * MathF.Tau * dt;
            return;
        }
        lastCompression = hadContact ? compression : reach - groundHit.Distance;
        compression = Math.Clamp(reach - groundHit.Distance, 0f, SuspensionDistance + Radius);
        hadContact = true;
        float compressionSpeed = (compression - lastCompression) / dt;
        float load = Math.Max(0f, Spring * compression + Damper * compressionSpeed);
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

        var force = up * load;
        float drive = MotorTorque / Math.Max(Radius, 1e-3f);
        float brake = Math.Max(0f, BrakeTorque) / Math.Max(Radius, 1e-3f);
        // The brake can at most stop this wheel's share of the body within the step.
        float share = rb.Mass / Math.Max(1, CountWheels(rb));
        float brakeStop = Math.Abs(vForward) * share / dt;
        drive -= Math.Sign(vForward) * Math.Min(brake, brakeStop);
        force += forward * drive;
        float sideStop = -vSide * share / dt;
        float sideLimit = SidewaysGrip * load;
        force += side * Math.Clamp(sideStop, -sideLimit, sideLimit);
        rb.AddForceAtPosition(force, point, ForceMode.Force);
    }

    static int CountWheels(RigidBody rb)
    {
        int n = 0;
        foreach (var w in rb.GetComponentsInChildren<WheelCollider>()) if (w.IsActiveAndEnabled) n++;
        return n;
    }
}
