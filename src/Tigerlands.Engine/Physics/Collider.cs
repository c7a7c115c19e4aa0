using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tigerlands.Engine.Physics;

/// <summary>
/// A collision shape on a scene object; solid, or a trigger volume. A collider belongs to the nearest
/// <see cref="RigidBody"/> on its object or a parent; without one it is static scenery.
/// </summary>
public abstract partial class Collider : Component
{
    bool isTrigger;
    Vector3 center;

    /// <summary>Reports overlaps instead of blocking.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value) return;
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody { get; internal set; }

    /// <summary>The object's layer (0..31), used by masks and layer-pair rules.</summary>
    public int Layer => Object.Layer;

    /// <summary>World-space bounding box of the collider (empty when it is not in a physics world).</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (parkedOn != null) return default;
            if (shapes.Count == 0) return world != null ? ComputeOwnBounds() : default;
            JBoundingBox box = ShapeBox(shapes[0]);
            for (int i = 1; i < shapes.Count; i++) JBoundingBox.CreateMerged(box, ShapeBox(shapes[i]), out box);
            var min = box.Min.ToV();
            var max = box.Max.ToV();
            return new Bounds((min + max) * 0.5f, (max - min) * 0.5f);
        }
    }

    internal virtual Bounds ComputeOwnBounds() => default;

    /// <summary>Set while the shapes are a trigger's: they ride on <see cref="body"/>'s pose without being on it (nor in the solver's tree).</summary>
    internal bool ShapesOffBody => isTriggerWhenAttached && body != null;

    /// <summary>
    /// The world box of one of the collider's shapes: the tree keeps a solid shape's up to date; a trigger's is
    /// made from its body's pose as it stands.
    /// </summary>
    internal JBoundingBox ShapeBox(RigidBodyShape shape)
    {
        if (!ShapesOffBody) return shape.WorldBoundingBox;
        ref var data = ref body!.Data;
        shape.CalculateBoundingBox(data.Orientation, data.Position, out var box);
        return box;
    }

    // ---- bookkeeping owned by PhysicsWorld ----
    internal PhysicsWorld? world;
    internal JBody? body;
    internal bool ownsBody;
    internal readonly List<RigidBodyShape> shapes = new();
    internal int id;
    internal int syncedVersion = -1;
    internal bool isTriggerWhenAttached;
    /// <summary>Pose of the collider's object relative to the body it is attached to.</summary>
    internal Vector3 relPosition;
    internal Quaternion relRotation = Quaternion.Identity;
    /// <summary>Points (in body space) and radius that stand for the shape against height fields.</summary>
    internal Vector3[] probes = [];
    internal float probeRadius;
    /// <summary>A sphere's or capsule's probes in world space, worked out once per trigger pass (its stamp).</summary>
    internal Vector3 roundP0, roundP1;
    internal int roundStamp;
    /// <summary>Trigger overlaps this collider takes part in.</summary>
    internal int triggerPairCount;

    /// <summary>Set while the collider sits on another object than its rigid body (a hit box on a bone).</summary>
    internal bool followsBody;

    /// <summary>Moves the shapes to a new relative pose without rebuilding them; false when it cannot.</summary>
    internal virtual bool Place(Vector3 relPos, Quaternion relRot) => false;

    /// <summary>Whether the shapes made last still fit the collider at this scale (nothing about it changed since).</summary>
    internal virtual bool ShapesFit(Vector3 scale) => false;

    /// <summary>
    /// Set while a switched-off trigger keeps its shapes and its place on its kinematic body, unseen by every
    /// pass and query: a bite that opens and closes every few seconds then makes no new shapes each time.
    /// </summary>
    internal RigidBody? parkedOn;
    internal PhysicsWorld? parkedIn;

    /// <summary>Builds the solver shapes in body space for the collider placed at relPos, relRot in the body.</summary>
    internal abstract void CreateShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 relPos, Quaternion relRot);

    protected override void OnEnable() => PhysicsWorld.Of(Host).AddCollider(this);

    protected override void OnDisable() => world?.RemoveCollider(this);

    protected override void OnDestroy() => parkedIn?.DropParked(this);

    /// <summary>Set when a size or flag changed since the solver shapes were made.</summary>
    internal bool shapesStale = true;

    /// <summary>Rebuilds the solver shape after a size or flag changed.</summary>
    protected void ShapeChanged()
    {
        shapesStale = true;
        world?.RebuildCollider(this);
    }
}

/// <summary>A convex primitive (box, sphere, capsule) with an offset from the object's origin.</summary>
public abstract class PrimitiveCollider : Collider
{
    /// <summary>The shape centred at the origin, and its rotation within the collider's space.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion rotation, List<Vector3> probes, out float probeRadius);

    Vector3[] baseProbes = [];
    Quaternion baseRotation = Quaternion.Identity;
    Vector3 scaledCenter;
    TransformedShape? placed;

    // The solver shapes last made, kept for the next time the collider is switched on with the same size
    // (a bite's volume opens and closes many times a minute).
    RigidBodyShape? primitive;
    TransformedShape? placeable;
    Vector3 primitiveScale;

    /// <summary>
    /// Makes the solver shapes ahead, while loading, for a collider first switched on in play (a bite, scenery
    /// coming into reach): switching it on at its present size then makes none.
    /// </summary>
    public void PrepareShapes()
    {
        var scale = Transform.LossyScale;
        if (primitive == null || shapesStale || primitiveScale != scale) MakePrimitive(scale);
        placeable ??= new TransformedShape(primitive!, JVector.Zero, JMatrix.Identity);
    }

    void MakePrimitive(Vector3 scale)
    {
        var probeList = new List<Vector3>(8);
        primitive = CreatePrimitive(scale, out baseRotation, probeList, out probeRadius);
        baseProbes = probeList.ToArray();
        probes = new Vector3[baseProbes.Length];
        primitiveScale = scale;
        placeable = null;
        shapesStale = false;
    }

    internal sealed override void CreateShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 relPos, Quaternion relRot)
    {
        // (Only shapes no body holds any more can go onto one again.)
        if (primitive == null || shapesStale || primitiveScale != scale || primitive.RigidBody != null || placeable?.RigidBody != null)
            MakePrimitive(scale);
        var shape = primitive!;
        scaledCenter = Center * scale;
        Vector3 offset = relPos + Vector3.Transform(scaledCenter, relRot);
        Quaternion q = relRot * baseRotation;
        bool identity = offset.LengthSquared() < 1e-12f && Math.Abs(Math.Abs(q.W) - 1f) < 1e-6f;
        placed = null;
        // A collider on a child of its body may be moved by animation: keep it placeable.
        if (!identity || followsBody)
        {
            var m = JMatrix.CreateFromQuaternion(Quaternion.Normalize(q).ToJ());
            if (placeable == null) placeable = new TransformedShape(shape, offset.ToJ(), m);
            else
            {
                placeable.Translation = offset.ToJ();
                placeable.Transformation = m;
            }
            placed = placeable;
            shape = placed;
        }
        into.Add(shape);
        for (int i = 0; i < probes.Length; i++) probes[i] = offset + Vector3.Transform(baseProbes[i], q);
    }

    internal override bool ShapesFit(Vector3 scale) => placed != null && !shapesStale && primitiveScale == scale;

    /// <summary>Moves the shape on its body to a new pose of the collider's object relative to the body.</summary>
    internal override bool Place(Vector3 relPos, Quaternion relRot)
    {
        if (placed == null) return false;
        relPosition = relPos;
        relRotation = relRot;
        Vector3 offset = relPos + Vector3.Transform(scaledCenter, relRot);
        Quaternion q = Quaternion.Normalize(relRot * baseRotation);
        placed.Translation = offset.ToJ();
        placed.Transformation = JMatrix.CreateFromQuaternion(q.ToJ());
        for (int i = 0; i < probes.Length; i++) probes[i] = offset + Vector3.Transform(baseProbes[i], q);
        return true;
    }
}

/// <summary>A box of <see cref="Size"/> (full extents) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : PrimitiveCollider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion rotation, List<Vector3> probes, out float probeRadius)
    {
        rotation = Quaternion.Identity;
        probeRadius = 0f;
        var s = Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-3f));
        var h = s * 0.5f;
        for (int i = 0; i < 8; i++)
            probes.Add(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : PrimitiveCollider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value) return;
            radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion rotation, List<Vector3> probes, out float probeRadius)
    {
        rotation = Quaternion.Identity;
        float r = Math.Max(1e-3f, Math.Abs(radius) * MaxAbs(scale));
        probeRadius = r;
        probes.Add(Vector3.Zero);
        return new SphereShape(r);
    }

    internal static float MaxAbs(Vector3 v) => Math.Max(Math.Abs(v.X), Math.Max(Math.Abs(v.Y), Math.Abs(v.Z)));
}

/// <summary>Axis of a capsule in the collider's local space.</summary>
public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>A capsule of total <see cref="Height"/> (caps included) and <see cref="Radius"/> along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    float radius = 0.5f;
    float height = 2f;
    CapsuleDirection direction = CapsuleDirection.Y;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { if (height == value) return; height = value; ShapeChanged(); }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set { if (direction == value) return; direction = value; ShapeChanged(); }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion rotation, List<Vector3> probes, out float probeRadius)
    {
        var a = Vector3.Abs(scale);
        float axisScale, radialScale;
        switch (direction)
        {
            case CapsuleDirection.X:
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                axisScale = a.X; radialScale = Math.Max(a.Y, a.Z);
                break;
            case CapsuleDirection.Z:
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                axisScale = a.Z; radialScale = Math.Max(a.X, a.Y);
                break;
            default:
                rotation = Quaternion.Identity;
                axisScale = a.Y; radialScale = Math.Max(a.X, a.Z);
                break;
        }
        float r = Math.Max(1e-3f, Math.Abs(radius) * radialScale);
        float length = Math.Max(0f, Math.Abs(height) * axisScale - 2f * r);
        probeRadius = r;
        probes.Add(new Vector3(0, -length * 0.5f, 0));
        probes.Add(new Vector3(0, length * 0.5f, 0));
        // The solver's capsule runs along its local Y; a zero-length one is a sphere.
        return length <= 1e-4f ? new SphereShape(r) : new CapsuleShape(r, length);
    }
}

/// <summary>
/// A triangle mesh for static scenery (rocks, walls, buildings), in the object's local space with its scale.
/// Wind triangles counter-clockwise seen from the side that should block. Degenerate triangles are dropped.
/// For the ground prefer <see cref="TerrainCollider"/>: it is exact and far cheaper.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set { if (ReferenceEquals(mesh, value)) return; mesh = value; ShapeChanged(); }
    }

    /// <summary>Takes up changes made to the mesh's arrays since it was assigned.</summary>
    public void Rebuild() => ShapeChanged();

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 relPos, Quaternion relRot)
    {
        probes = [];
        if (mesh == null || mesh.Indices.Length < 3) return;
        var pos = mesh.Positions;
        var verts = new JVector[pos.Length];
        for (int i = 0; i < pos.Length; i++)
            verts[i] = (relPos + Vector3.Transform((pos[i] + Center) * scale, relRot)).ToJ();
        // Drop degenerate triangles: the solver rejects them.
        var idx = new List<int>(mesh.Indices.Length);
        var src = mesh.Indices;
        for (int t = 0; t + 2 < src.Length; t += 3)
        {
            int a = src[t], b = src[t + 1], c = src[t + 2];
            if ((uint)a >= verts.Length || (uint)b >= verts.Length || (uint)c >= verts.Length) continue;
            var n = JVector.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            if (n.LengthSquared() < 1e-12f) continue;
            idx.Add(a); idx.Add(b); idx.Add(c);
        }
        if (idx.Count == 0) return;
        var tm = new TriangleMesh(verts, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(idx), false);
        foreach (var s in TriangleShape.CreateAllShapes(tm)) into.Add(s);
    }
}
