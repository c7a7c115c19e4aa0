using System.Numerics;

namespace Tigerlands.Engine.Core;

/// <summary>Whether a rotation or move is about the object's own axes or the world's.</summary>
public enum Space { Self, World }

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the ordered children.
/// The world is right-handed with Y up; an object's forward is its local -Z and its right is local +X.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = [];
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    bool dirty = true;

    internal Transform(SceneObject owner) { Object = owner; }

    /// <summary>The object this transform places.</summary>
    public SceneObject Object { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    /// <summary>The children in order.</summary>
    public IReadOnlyList<Transform> Children => children;

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    /// <summary>
    /// Changes whenever this transform or one of its parents moves, and never returns to an earlier value.
    /// It is this transform's own count of moves plus its parent's version, read up the chain, so a move marks
    /// nothing below it but the stale matrices, and those only down to the first one already stale.
    /// </summary>
    public int Version => Parent == null ? ownVersion : unchecked(ownVersion + Parent.Version);

    int ownVersion;

    // Under a new parent (or none) the sum starts from another base: lifted above what it was, it still
    // never repeats a version a reader may hold.
    void KeepVersionRising(int before)
    {
        int now = Version;
        if (now <= before) ownVersion = unchecked(ownVersion + (before - now) + 1);
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    /// <summary>
    /// Sets the local pose without marking the tree below as moved: a rig posing all its bones marks each moved
    /// subtree once afterwards (<see cref="MarkMoved"/>), where a setter per bone marks the bones below it again
    /// for every bone above. Until then the world pose of this tree is stale.
    /// </summary>
    internal void SetLocalPoseQuietly(bool setRotation, Quaternion rotation, bool setPosition, Vector3 position)
    {
        if (setRotation) localRotation = Quaternion.Normalize(rotation);
        if (setPosition) localPosition = position;
    }

    /// <summary>Marks this transform and everything below it as moved (after <see cref="SetLocalPoseQuietly"/>).</summary>
    internal void MarkMoved() => MarkDirty();

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as angles in degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local to world matrix (row-vector convention: p_world = p_local * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (dirty)
            {
                localToWorld = Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;
                dirty = false;
            }
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>Approximate world scale (exact without skew).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(-Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Moves under a new parent. With <paramref name="keepWorldPose"/> the world pose stays as it was.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Object.Name}' cannot be parented under its own child");
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        bool wasActive = Object.ActiveInHierarchy;
        bool wasLive = Object.Scene.IsLive;
        int version = Version;
        Object.DetachFromCurrentPlace();
        Parent = parent;
        KeepVersionRising(version);
        if (parent != null)
        {
            parent.children.Add(this);
            Object.AttachToScene(parent.Object.Scene, asRoot: false);
        }
        else
        {
            Object.AttachToScene(Object.Scene, asRoot: true);
        }
        if (keepWorldPose)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            Rotation = rot;
            Position = pos;
        }
        MarkDirty();
        Object.OnHierarchyActiveChanged(wasActive);
        // Moved out of a scene still being built (or a template) into a live one: its components come up now.
        if (!wasLive && Object.Scene.IsLive && Object.ActiveInHierarchy) Object.Host.Lifecycle.BringTree(Object);
    }

    /// <summary>Hangs this transform under <paramref name="parent"/> without pose changes or callbacks.</summary>
    internal void AttachSilently(Transform parent)
    {
        int version = Version;
        Parent = parent;
        KeepVersionRising(version);
        parent.children.Add(this);
        Object.AttachToScene(parent.Object.Scene, asRoot: false);
        MarkDirty();
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public int GetSiblingIndex() => Parent == null ? Object.Scene?.RootIndexOf(Object) ?? 0 : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            Object.Scene?.MoveRoot(Object, index);
            return;
        }
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Moves the given children of this transform to the end, in the order given: what
    /// <see cref="SetAsLastSibling"/> on each in turn leaves (one given twice ends where it comes last), in one
    /// pass over the children, where a move each would shift the whole list once per child.
    /// </summary>
    public void SetAsLastSiblings(ReadOnlySpan<Transform> inOrder)
    {
        if (inOrder.Length == 0) return;
        foreach (var t in inOrder)
            if (t.Parent != this) throw new ArgumentException($"'{t.Object.Name}' is not a child of '{Object.Name}'", nameof(inOrder));
        foreach (var t in inOrder) t.movingToEnd = true;
        int kept = 0;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].movingToEnd) children[kept++] = children[i];
        children.RemoveRange(kept, children.Count - kept);
        // From the back, so that each goes in at its last place in the given order; then the tail turned round.
        for (int i = inOrder.Length - 1; i >= 0; i--)
        {
            var t = inOrder[i];
            if (!t.movingToEnd) continue;
            t.movingToEnd = false;
            children.Add(t);
        }
        children.Reverse(kept, children.Count - kept);
    }

    bool movingToEnd;

    /// <summary>A child by name, or by a path of names such as "Body/Head".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.Object.Name == part) { next = c; break; }
            }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>A descendant at any depth with this name (depth first), or null.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Object.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Both at once: the tree below is marked as moved once, not once for each.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent == null)
        {
            localRotation = Quaternion.Normalize(rotation);
            localPosition = position;
        }
        else
        {
            localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
            localPosition = Vector3.Transform(position, Parent.WorldToLocal);
        }
        MarkDirty();
    }

    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Rotates by <paramref name="degrees"/> about <paramref name="axis"/>.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates by Euler angles in degrees.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathUtil.FromEulerDegrees(eulerDegrees);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns the object about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns the object so that its forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? up = null) => LookAt(target.Position, up);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>Rotates a direction from local to world (no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>Transforms a vector from local to world with scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocal);

    internal void DetachChild(Transform child) => children.Remove(child);

    internal void ClearParentForDestroy()
    {
        int version = Version;
        Parent = null;
        KeepVersionRising(version);
    }

    void MarkDirty()
    {
        ownVersion++;
        MarkStale();
    }

    // A stale matrix has stale matrices all below it (a matrix is only made fresh after its parent's), so the
    // walk down stops at the first one already stale: a rig moved twice in a frame is walked once.
    void MarkStale()
    {
        if (dirty) return;
        dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkStale();
    }

    public override string ToString() => $"Transform of '{Object.Name}'";
}
