using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tigerlands.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tigerlands.Engine.Physics;

/// <summary>
/// Puts its object under physics: gravity, forces and contacts move it (or, when kinematic, the game moves it
/// and it pushes others). Colliders on the object and its children (without a rigid body of their own) are its shape.
/// Drag is the usual per-step damping: each step multiplies velocity by 1 / (1 + dt · drag).
/// Forces added between steps are applied at the start of the next step.
/// </summary>
public sealed class RigidBody : Component
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    bool isKinematic;
    bool useGravity = true;
    bool freezeX, freezeY, freezeZ;
    Vector3 velocity, angularVelocity;

    internal PhysicsWorld? world;
    internal JBody? body;
    internal readonly List<Collider> colliders = new();
    internal int triggerColliders;
    internal int syncedVersion = -1;
    internal Vector3 pendingDv, pendingDw, pendingTorque;
    internal bool hasMove, hasTurn;
    internal Vector3 moveTarget;
    internal Quaternion turnTarget;
    internal bool wasMovedByTarget;
    internal float dampedDrag = -1f, dampedAngularDrag = -1f, dampedStep = -1f;

    /// <summary>Mass in kilograms (at least 1e-4).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = Math.Max(1e-4f, float.IsFinite(value) ? value : 1f);
            world?.UpdateMass(this);
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => drag;
        set => drag = Math.Max(0f, value);
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = Math.Max(0f, value);
    }

    /// <summary>Moved by the game (transform, <see cref="MovePosition"/>, velocity), not by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body != null)
            {
                var v = body.Velocity;
                var w = body.AngularVelocity;
                body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
                else { body.Velocity = v; body.AngularVelocity = w; }
                world?.UpdateMass(this);
                // Now dynamic, it meets what its broad phase left out while it was kinematic.
                if (!value) world?.RefreshPairs(this);
                body.SetActivationState(true);
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body != null) { body.AffectedByGravity = value; body.SetActivationState(true); }
        }
    }

    public bool FreezeRotationX { get => freezeX; set { freezeX = value; ApplyMotionAxes(); } }
    public bool FreezeRotationY { get => freezeY; set { freezeY = value; ApplyMotionAxes(); } }
    public bool FreezeRotationZ { get => freezeZ; set { freezeZ = value; ApplyMotionAxes(); } }

    /// <summary>All three rotation axes frozen (an upright character).</summary>
    public bool FreezeRotation
    {
        get => freezeX && freezeY && freezeZ;
        set { freezeX = freezeY = freezeZ = value; ApplyMotionAxes(); }
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => body != null ? body.Velocity.ToV() : velocity;
        set
        {
            velocity = value;
            if (body != null)
            {
                body.Velocity = value.ToJ();
                if (value != Vector3.Zero) body.SetActivationState(true);
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? body.AngularVelocity.ToV() : angularVelocity;
        set
        {
            angularVelocity = value;
            if (body != null)
            {
                body.AngularVelocity = Filter(value).ToJ();
                if (value != Vector3.Zero) body.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's position as the solver sees it (the object's position between steps).</summary>
    public Vector3 Position => body != null ? body.Position.ToV() : Transform.Position;

    public Quaternion Rotation => body != null ? body.Orientation.ToQ() : Transform.Rotation;

    /// <summary>Colliders that make up this body.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>The solver put this body to rest; touching it, forces or a velocity wake it.</summary>
    public bool IsSleeping => body != null && !body.IsActive;

    public void Sleep()
    {
        if (body == null) return;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.SetActivationState(false);
    }

    public void WakeUp() => body?.SetActivationState(true);

    /// <summary>Adds a force, acceleration, impulse or velocity change through the centre of the body.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) return;
        float dt = StepSeconds;
        switch (mode)
        {
            case ForceMode.Force: pendingDv += force / mass * dt; break;
            case ForceMode.Acceleration: pendingDv += force * dt; break;
            case ForceMode.Impulse: pendingDv += force / mass; break;
            case ForceMode.VelocityChange: pendingDv += force; break;
        }
        body?.SetActivationState(true);
    }

    /// <summary>Adds a torque (world axes); the mass-dependent modes use the body's inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) return;
        float dt = StepSeconds;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Impulse: pendingTorque += torque / dt; break;
            case ForceMode.Acceleration: pendingDw += torque * dt; break;
            case ForceMode.VelocityChange: pendingDw += torque; break;
        }
        body?.SetActivationState(true);
    }

    /// <summary>A force applied at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - Position, force), mode);
    }

    /// <summary>Velocity of the body at a world point (linear plus the spin's share).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    /// <summary>Kinematic: moves to <paramref name="position"/> over the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        if (!isKinematic || body == null) { Transform.Position = position; return; }
        moveTarget = position;
        hasMove = true;
        body.SetActivationState(true);
    }

    /// <summary>Kinematic: turns to <paramref name="rotation"/> over the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!isKinematic || body == null) { Transform.Rotation = rotation; return; }
        turnTarget = Quaternion.Normalize(rotation);
        hasTurn = true;
        body.SetActivationState(true);
    }

    float StepSeconds => Object != null && Host != null ? Time.FixedDeltaTime : 0.02f;

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal Vector3 Filter(Vector3 w) => new(freezeX ? 0 : w.X, freezeY ? 0 : w.Y, freezeZ ? 0 : w.Z);

    internal void ApplyMotionAxes()
    {
        if (body == null) return;
        var axes = MotionAxes.Linear;
        if (!freezeX) axes |= MotionAxes.AngularX;
        if (!freezeY) axes |= MotionAxes.AngularY;
        if (!freezeZ) axes |= MotionAxes.AngularZ;
        body.AllowedMotion = axes;
        body.AngularVelocity = Filter(body.AngularVelocity.ToV()).ToJ();
    }

    internal void ApplyStoredState()
    {
        var b = body!;
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        b.Damping = (0f, 0f);
        b.Velocity = velocity.ToJ();
        b.AngularVelocity = Filter(angularVelocity).ToJ();
        ApplyMotionAxes();
    }

    internal void KeepState()
    {
        if (body == null) return;
        velocity = body.Velocity.ToV();
        angularVelocity = body.AngularVelocity.ToV();
    }

    protected override void OnEnable() => PhysicsWorld.Of(Host).AddBody(this);

    protected override void OnDisable() => world?.RemoveBody(this);
}
