/*
 * Checks a scene object's transform: world poses through a parent chain, re-parenting, turning,
 * sibling order and the Version number that shows a pose has changed. Each test builds its own
 * host, puts objects in the active scene and disposes the host when done; Pair supplies a parent
 * and child whose world pose can be worked out by hand. The expected numbers rest on one
 * convention: forward is -Z, right is +X, up is +Y, and a positive turn about Y takes forward
 * towards -X. Vectors worked out through rotations are compared with Near, since they carry
 * rounding errors.
 */
using System.Numerics;

namespace Tigerlands.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The tolerance is an absolute distance, so with the default eps a result must lie less than
    /// 0.0001 units away however large its coordinates are. A NaN in the result fails too, because
    /// the comparison is then false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The host comes back undisposed, so the caller owns it and has to put it in a using. The
    /// child's local (0, 0, -1) becomes (0, 0, -2) by the parent's scale, (-2, 0, 0) by its quarter
    /// turn and (8, 0, 0) by its offset.
    /// </summary>
    static (GameHost host, Transform parent, Transform child) Pair()
    {
        var host = HostFactory.New();
        var parent = new SceneObject("parent", host.Scenes.Active).Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // quarter turn left
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = host.Scenes.Active.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, -1); // one unit ahead of the parent
        return (host, parent, child);
    }

    [Fact]
    public void World_pose_follows_the_parent_chain()
    {
        var (host, parent, child) = Pair();
        using (host)
        {
            // ahead of a parent turned a quarter left is world -X; scaled by 2
            Near(new Vector3(8, 0, 0), child.Position);
            Near(new Vector3(-1, 0, 0), child.Forward);
            Near(child.Position, child.LocalToWorld.Translation);
            Near(Vector3.Zero, child.InverseTransformPoint(child.Position));
            // The inverse has to undo the scale as well as the turn: the child is 2 world units
            // from the parent but only 1 unit away in the parent's own space.
            Near(new Vector3(0, 0, -1), parent.InverseTransformPoint(child.Position));
            int before = child.Version;
            // Nothing is set on the child itself, so a new child version can only come from the
            // parent's move being passed down.
            parent.LocalPosition += Vector3.UnitY;
            Assert.NotEqual(before, child.Version); // moved with its parent
            Near(new Vector3(8, 1, 0), child.Position);
        }
    }

    /// <summary>
    /// With keepWorld the child stays at (8, 0, 0) and its local position has to change to allow
    /// it. Without it the local (0, 0, -1) is kept and lands at (0, 5, -1); plain addition gives
    /// that result only because the new parent is neither turned nor scaled.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Re_parenting_keeps_the_world_pose_or_the_local_one(bool keepWorld)
    {
        var (host, _, child) = Pair();
        using (host)
        {
            var other = new SceneObject("other", host.Scenes.Active).Transform;
            other.LocalPosition = new Vector3(0, 5, 0);
            var world = child.Position;
            var local = child.LocalPosition;
            child.SetParent(other, keepWorld);
            Assert.Same(other, child.Parent);
            Assert.Equal(1, other.ChildCount);
            if (keepWorld) Near(world, child.Position);
            else Near(local + other.Position, child.Position);
        }
    }

    [Fact]
    public void Parenting_under_its_own_child_is_refused()
    {
        var (host, parent, child) = Pair();
        // Allowing this would close the parent chain into a loop, and a walk up to the root would
        // never end.
        using (host) Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    /// <summary>
    /// None of the targets is the object's own position (1, 1, 1), where the direction would have
    /// no length and Normalize would give NaN. The first one gives the direction (-1, -1, -6)
    /// before normalizing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -5)]
    [InlineData(3, 0, 0)]
    [InlineData(-2, 4, 1)]
    public void LookAt_points_forward_at_the_target(float x, float y, float z)
    {
        using var host = HostFactory.New();
        var t = new SceneObject("o", host.Scenes.Active).Transform;
        t.Position = new Vector3(1, 1, 1);
        var target = new Vector3(x, y, z);
        t.LookAt(target);
        Near(Vector3.Normalize(target - t.Position), t.Forward);
    }

    // Tip forward up about X, then turn 90 degrees about Y: about its own (tipped) Y the object turns
    // sideways; about the world's Y, which it now points along, its forward stays.
    [Theory]
    [InlineData(Space.Self, -1, 0, 0, 0, 1, 0)]
    [InlineData(Space.World, 0, 1, 0, 0, 0, -1)]
    public void Rotate_about_an_axis_in_own_or_world_space(Space space, float fx, float fy, float fz, float rx, float ry, float rz)
    {
        using var host = HostFactory.New();
        var t = new SceneObject("o", host.Scenes.Active).Transform;
        // The object is still unturned here, so its own X and the world's X agree and both cases
        // reach the same tipped pose. Rotate takes degrees, unlike the Quaternion factory methods,
        // which take radians.
        t.Rotate(Vector3.UnitX, 90, space);
        Near(Vector3.UnitY, t.Forward);
        t.Rotate(Vector3.UnitY, 90, space);
        Near(new Vector3(fx, fy, fz), t.Forward);
        // Forward alone cannot prove the world-space turn, since it lies along the axis and stays
        // put. Right shows it, going from +X to -Z.
        Near(new Vector3(rx, ry, rz), t.Right);
    }

    [Fact]
    public void RotateAround_turns_position_and_facing_about_a_point()
    {
        using var host = HostFactory.New();
        var t = new SceneObject("o", host.Scenes.Active).Transform;
        t.Position = new Vector3(1, 0, 0);
        // The offset from the pivot and the facing turn by the same quarter: (1, 0, 0) goes to (0,
        // 0, -1), and forward goes from -Z to -X.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), t.Position);
        Near(new Vector3(-1, 0, 0), t.Forward);
    }

    [Fact]
    public void Children_keep_their_order_and_are_found_by_path()
    {
        using var host = HostFactory.New();
        var root = new SceneObject("root", host.Scenes.Active).Transform;
        var a = host.Scenes.Active.CreateObject("a", root).Transform;
        var b = host.Scenes.Active.CreateObject("b", root).Transform;
        var deep = host.Scenes.Active.CreateObject("Tiger R", b).Transform;
        Assert.Same(a, root.GetChild(0));
        b.SetSiblingIndex(0);
        Assert.Equal([b, a], root.Children);
        // Find follows the path one name per level, starting among root's children, so the same
        // name under the wrong parent gives null. FindDeep needs only the name and reaches below
        // the direct children.
        Assert.Same(deep, root.Find("b/Tiger R"));
        Assert.Null(root.Find("a/Tiger R"));
        Assert.Same(deep, root.FindDeep("Tiger R"));
        Assert.Same(root, deep.Root);
        Assert.True(deep.IsChildOf(root));
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 1.2f)]
    [InlineData(true, 0f)]
    [InlineData(true, -2.5f)]
    public void Setting_position_and_rotation_at_once_places_as_setting_each(bool underParent, float yaw)
    {
        var (host, parent, child) = Pair();
        using var owner = host;
        var grandchild = host.Scenes.Active.CreateObject("grandchild", child).Transform;
        grandchild.LocalPosition = new Vector3(0, 1, 0);
        var target = underParent ? child : parent;
        var position = new Vector3(3, -1, 7);
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw, 0.3f, 0f);
        // Read first, so that the cached world poses below have to be marked stale.
        _ = grandchild.Position;
        int before = grandchild.Version;
        target.SetPositionAndRotation(position, rotation);
        // The results are copied out before the separate setters run, because those act on the
        // same target and would overwrite what is being compared.
        var together = (Position: target.Position, Rotation: target.Rotation, Below: grandchild.Position);
        Assert.NotEqual(before, grandchild.Version);
        target.Rotation = rotation;
        target.Position = position;
        Near(position, together.Position);
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle between the two, so this limit allows a
        // difference of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, together.Rotation)) > 1 - 1e-5f, $"rotation {together.Rotation}");
        Near(target.Position, together.Position);
        Near(grandchild.Position, together.Below);
    }

    /// <summary>
    /// Moves in a row with and without reads between them (a rig turned, then placed, then posed in one frame):
    /// every move changes the versions below and the world poses below follow each one, also where the matrices
    /// below were already stale from the move before.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_move_of_an_ancestor_reaches_the_poses_and_versions_below(bool readBetween)
    {
        var (host, parent, child) = Pair();
        using var owner = host;
        var grandchild = host.Scenes.Active.CreateObject("grandchild", child).Transform;
        grandchild.LocalPosition = new Vector3(0, 1, 0);
        _ = grandchild.Position;
        // Add returns false for a version already in the set, so each check compares with all
        // those seen so far, not just the last one.
        var seen = new HashSet<int> { grandchild.Version };
        for (int i = 1; i <= 4; i++)
        {
            parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f * i);
            // Reading the position brings the cached world pose up to date before the next move.
            // Without the read, the parent is placed while the pose below is still out of date
            // from the turn.
            if (readBetween) _ = grandchild.Position;
            Assert.True(seen.Add(grandchild.Version), $"turn {i}: version {grandchild.Version} seen before");
            parent.Position = new Vector3(i, 0, -i);
            child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.1f * i);
            Assert.True(seen.Add(grandchild.Version), $"move {i}: version {grandchild.Version} seen before");
            // The expected position is built from the local matrices alone, the child's first and
            // then the parent's. The parent has no parent of its own, so its local matrix is also
            // its world matrix.
            var expected = Vector3.Transform(Vector3.Transform(new Vector3(0, 1, 0), child.LocalMatrix), parent.LocalMatrix);
            Near(expected, grandchild.Position);
        }
    }

    /// <summary>
    /// A transform moved under parents of very different version counts, and out from under them, never shows a
    /// version it showed before: a reader comparing against an old one always sees the change.
    /// </summary>
    [Fact]
    public void Re_parenting_never_brings_back_an_earlier_version()
    {
        var (host, parent, child) = Pair();
        using var owner = host;
        var busy = new SceneObject("busy", host.Scenes.Active).Transform;
        for (int i = 0; i < 50; i++) busy.LocalPosition = new Vector3(i, 0, 0);
        var fresh = new SceneObject("fresh", host.Scenes.Active).Transform;
        var below = host.Scenes.Active.CreateObject("below", child).Transform;
        var seenChild = new List<int> { child.Version };
        var seenBelow = new List<int> { below.Version };
        // The child goes to the busy parent, to the fresh one, to no parent and back to its first,
        // then to busy and fresh again. Returning to a parent with an unchanged version is where a
        // number derived from the parent's could repeat.
        foreach (var next in new[] { busy, fresh, null, parent, busy, fresh })
        {
            child.SetParent(next, keepWorldPose: false);
            Assert.DoesNotContain(child.Version, seenChild);
            seenChild.Add(child.Version);
            // This object is never re-parented itself, so its new version must come down from the
            // child's change of parent.
            Assert.DoesNotContain(below.Version, seenBelow);
            seenBelow.Add(below.Version);
        }
    }

    /// <summary>
    /// When a name is repeated, its last occurrence decides. For cac, moving in turn gives abdefc,
    /// then bdefca, then bdefac, so the single call has to leave a before c and ignore the first c.
    /// </summary>
    [Theory]
    [InlineData("", "abcdef")]
    [InlineData("b", "acdefb")]
    [InlineData("fa", "bcdefa")]
    [InlineData("ecab", "dfecab")]
    [InlineData("abcdef", "abcdef")]
    [InlineData("fedcba", "fedcba")]
    [InlineData("cac", "bdefac")]
    [InlineData("dbdad", "cefbad")]
    public void Moving_children_to_the_end_at_once_leaves_them_as_moving_each_in_turn(string moved, string expected)
    {
        using var host = HostFactory.New();
        var scene = host.Scenes.Active;
        Transform[] Build(string name)
        {
            var root = scene.CreateObject(name).Transform;
            // The root sits at index 0 and the children a to f at 1 to 6, which is why the lookups
            // below use c - 'a' + 1.
            return [root, .. "abcdef".Select(c => scene.CreateObject(c.ToString(), root).Transform)];
        }
        static string Names(Transform root) => string.Concat(root.Children.Select(c => c.Object.Name));
        var once = Build("once");
        var each = Build("each");
        once[0].SetAsLastSiblings(moved.Select(c => once[c - 'a' + 1]).ToArray());
        foreach (char c in moved) each[c - 'a' + 1].SetAsLastSibling();
        Assert.Equal(expected, Names(each[0]));
        Assert.Equal(expected, Names(once[0]));
        // The next move starts from a clean slate: nothing is left marked from the last one.
        once[0].SetAsLastSiblings([once[1]]);
        // The right-hand side is compared with itself after taking a out and putting it back at
        // the end, so this holds only if a occurs exactly once and is last.
        Assert.Equal(Names(once[0]).Replace("a", "") + "a", Names(once[0]));
        Assert.Equal(6, once[0].ChildCount);
    }

    [Fact]
    public void Moving_a_transform_that_is_not_a_child_to_the_end_is_refused_and_changes_nothing()
    {
        using var host = HostFactory.New();
        var scene = host.Scenes.Active;
        var root = scene.CreateObject("root").Transform;
        var a = scene.CreateObject("a", root).Transform;
        var b = scene.CreateObject("b", root).Transform;
        var stranger = scene.CreateObject("stranger").Transform;
        // The valid child comes first in the list on purpose: if children were moved while the
        // list was still being checked, a would already be at the end when the stranger is found.
        Assert.Throws<ArgumentException>(() => root.SetAsLastSiblings([a, stranger]));
        Assert.Equal([a, b], root.Children);
        // A valid call straight after the refused one shows that a is not left marked from the
        // failed attempt.
        root.SetAsLastSiblings([a]);
        Assert.Equal([b, a], root.Children);
    }
}
