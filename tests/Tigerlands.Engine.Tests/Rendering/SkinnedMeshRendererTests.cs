/*
 * Checks software skinning against the bones themselves: where vertices land, which matrices the
 * palette holds, how far the bounds reach and when the posed mesh is rebuilt. Chain builds a small
 * animal at rest; Pose then turns its root and bones, and SkinnedWorld returns the bent vertices
 * in world space. Expected places come from carrying a vertex's rest offset through its bone's
 * transform, so they do not depend on the palette. The last tests cover switching the skin off,
 * copying the animal and normalising bone weights.
 */
using System.Numerics;

namespace Tigerlands.Engine.Tests.Rendering;

public class SkinnedMeshRendererTests
{
    /// <summary>A root with a two-bone chain (upper at y 1, lower at y 2) and a skinned mesh of three vertices.</summary>
    sealed class Chain : IDisposable
    {
        public readonly GameHost Host = new();
        public readonly SceneObject Root;
        public readonly Transform Upper, Lower;
        public readonly MeshRenderer Renderer;
        public readonly SkinnedMeshRenderer Skin;
        public readonly Mesh Mesh;

        /// <summary>
        /// lowerShare is the third vertex's weight on Lower; Upper gets the rest, so the two add up
        /// to one.
        /// </summary>
        public Chain(float lowerShare = 0.5f)
        {
            Root = new SceneObject("animal", Host.Scenes.Active);
            Upper = new SceneObject("Upper", Host.Scenes.Active).Transform;
            Upper.SetParent(Root.Transform, false);
            Upper.LocalPosition = new Vector3(0, 1, 0);
            Lower = new SceneObject("Lower", Host.Scenes.Active).Transform;
            Lower.SetParent(Upper, false);
            // Local to Upper, which is already at y 1, so Lower rests at y 2 in the root's space.
            Lower.LocalPosition = new Vector3(0, 1, 0);
            // Each bind pose takes away its bone's rest height. Vertex 1 at (0.3, 2.5, 0.1)
            // becomes (0.3, 0.5, 0.1) as seen from Lower, and the shared vertex (0.2, 2, 0) is
            // (0.2, 1, 0) from Upper and (0.2, 0, 0) from Lower. The tests use these offsets, so
            // change them together.
            Mesh = new Mesh
            {
                Positions = [new(0.5f, 1.2f, 0), new(0.3f, 2.5f, 0.1f), new(0.2f, 2f, 0)],
                Normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitZ],
                Indices = [0, 1, 2],
                BoneWeights = [BoneWeight4.Single(0), BoneWeight4.Single(1), BoneWeight4.From([(0, 1 - lowerShare), (1, lowerShare)])],
                BindPoses = [Matrix4x4.CreateTranslation(0, -1, 0), Matrix4x4.CreateTranslation(0, -2, 0)],
            };
            Mesh.RecalculateBounds();
            Renderer = Root.AddComponent<MeshRenderer>();
            Renderer.Mesh = Mesh;
            Skin = Root.AddComponent<SkinnedMeshRenderer>();
            // The order must match the bone indices in the weights and the order of BindPoses: 0
            // is Upper, 1 is Lower.
            Skin.Bones = [Upper, Lower];
        }

        /// <summary>Where the software skin puts each vertex, in world space.</summary>
        public Vector3[] SkinnedWorld()
        {
            // Posed positions are in the root's space, so the root's transform takes them to world
            // space.
            var posed = Skin.PosedMesh(Mesh);
            return [.. posed.Positions.Select(p => Root.Transform.TransformPoint(p))];
        }

        public void Dispose() => Host.Dispose();
    }

    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Poses => new()
    {
        // root position, root turn, upper bend, lower bend (degrees)
        { Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero },
        { new(5, 0, -3), new(0, 90, 0), Vector3.Zero, Vector3.Zero },
        { Vector3.Zero, Vector3.Zero, new(0, 0, 90), Vector3.Zero },
        { new(1, 2, 3), new(0, 30, 0), new(40, 0, 0), new(0, 0, -75) },
        { new(-2, 0, 7), new(10, 200, 5), new(-30, 60, 10), new(80, -20, 45) },
    };

    /// <summary>
    /// Turns are given as (x, y, z) in degrees, while CreateFromYawPitchRoll wants yaw, pitch, roll
    /// in radians, hence the order Y, X, Z.
    /// </summary>
    static void Pose(Chain c, Vector3 rootAt, Vector3 rootTurn, Vector3 upper, Vector3 lower)
    {
        c.Root.Transform.Position = rootAt;
        c.Root.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(rootTurn.Y * MathUtil.Deg2Rad, rootTurn.X * MathUtil.Deg2Rad, rootTurn.Z * MathUtil.Deg2Rad);
        c.Upper.LocalRotation = Quaternion.CreateFromYawPitchRoll(upper.Y * MathUtil.Deg2Rad, upper.X * MathUtil.Deg2Rad, upper.Z * MathUtil.Deg2Rad);
        c.Lower.LocalRotation = Quaternion.CreateFromYawPitchRoll(lower.Y * MathUtil.Deg2Rad, lower.X * MathUtil.Deg2Rad, lower.Z * MathUtil.Deg2Rad);
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory, MemberData(nameof(Poses))]
    public void A_vertex_bound_to_one_bone_moves_rigidly_with_it(Vector3 rootAt, Vector3 rootTurn, Vector3 upper, Vector3 lower)
    {
        using var c = new Chain();
        Pose(c, rootAt, rootTurn, upper, lower);
        var world = c.SkinnedWorld();
        // the offsets from each bone at rest, carried by the bone wherever it went
        Near(c.Upper.TransformPoint(new Vector3(0.5f, 0.2f, 0)), world[0]);
        Near(c.Lower.TransformPoint(new Vector3(0.3f, 0.5f, 0.1f)), world[1]);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    [InlineData(0.9f)]
    public void A_shared_vertex_lies_between_its_bones_by_weight(float lowerShare)
    {
        using var c = new Chain(lowerShare);
        Pose(c, new Vector3(2, 0, 1), new Vector3(0, 45, 0), new Vector3(0, 0, 30), new Vector3(0, 0, 90));
        // The same rest vertex is read once as if bound wholly to Upper and once wholly to Lower.
        // Blending by weight must land on the line between the two, a quarter of the way to
        // byLower when lowerShare is 0.25.
        var byUpper = c.Upper.TransformPoint(new Vector3(0.2f, 1f, 0));
        var byLower = c.Lower.TransformPoint(new Vector3(0.2f, 0f, 0));
        // If both readings met in one point, any weights would pass.
        Assert.True(Vector3.Distance(byUpper, byLower) > 0.1f, "the pose must pull the two bones' readings apart");
        Near(Vector3.Lerp(byUpper, byLower, lowerShare), c.SkinnedWorld()[2]);
    }

    [Theory, MemberData(nameof(Poses))]
    public void The_palette_carries_rest_space_to_each_bone_in_the_objects_space(Vector3 rootAt, Vector3 rootTurn, Vector3 upper, Vector3 lower)
    {
        using var c = new Chain();
        Pose(c, rootAt, rootTurn, upper, lower);
        var palette = c.Skin.Palette.ToArray();
        Assert.Equal(2, palette.Length);
        Transform[] bones = [c.Upper, c.Lower];
        for (int i = 0; i < bones.Length; i++)
        {
            // a bone's own rest point lands on the bone, its rest axes on the bone's axes
            var restPoint = new Vector3(0, i + 1, 0);
            // Rest height i + 1 is 1 for Upper and 2 for Lower. The palette's result is in the
            // root's space and must go through the root before it can be compared with the bone's
            // world position.
            Near(bones[i].Position, c.Root.Transform.TransformPoint(Vector3.Transform(restPoint, palette[i])));
            // TransformNormal ignores translation, so this checks the turn alone.
            Near(bones[i].TransformDirection(Vector3.UnitX), c.Root.Transform.TransformDirection(Vector3.TransformNormal(Vector3.UnitX, palette[i])));
        }
    }

    [Fact]
    public void At_rest_the_palette_is_identity_and_the_skin_returns_the_rest_mesh()
    {
        using var c = new Chain();
        // The root is moved off the origin to show that its own place does not enter the palette.
        c.Root.Transform.Position = new Vector3(3, 0, 3);
        foreach (var m in c.Skin.Palette.ToArray())
        {
            var d = m - Matrix4x4.Identity;
            for (int r = 0; r < 4; r++)
                for (int k = 0; k < 4; k++) Assert.True(MathF.Abs(d[r, k]) < 1e-5f, $"palette differs from identity at {r},{k}: {m}");
        }
        Assert.Equal(c.Mesh.Positions, c.Skin.PosedMesh(c.Mesh).Positions);
    }

    [Theory, MemberData(nameof(Poses))]
    public void The_bounds_hold_the_bent_mesh(Vector3 rootAt, Vector3 rootTurn, Vector3 upper, Vector3 lower)
    {
        using var c = new Chain();
        Pose(c, rootAt, rootTurn, upper, lower);
        // Only containment is checked, not a tight fit; the small inflation absorbs float
        // rounding.
        var box = c.Renderer.WorldBounds;
        foreach (var p in c.SkinnedWorld())
            Assert.True(Inflated(box, 1e-4f).Contains(p), $"{p} outside {box.Min}..{box.Max}");
    }

    [Fact]
    public void The_bounds_move_when_a_bone_bends()
    {
        using var c = new Chain();
        var rest = c.Renderer.WorldBounds;
        // the lower bone swings its vertex out to the side and below
        c.Lower.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.75f);
        var bent = c.Renderer.WorldBounds;
        // Turned by 135 degrees, the offset (0.3, 0.5, 0.1) becomes about (-0.57, -0.14, 0.1),
        // which puts the vertex near (-0.57, 1.86, 0.1). The rest vertices span only x 0.2 to 0.5.
        var swung = c.SkinnedWorld()[1];
        Assert.False(Inflated(rest, 1e-3f).Contains(swung), "the rest box already held the swung vertex: the fixture does not test anything");
        Assert.True(Inflated(bent, 1e-4f).Contains(swung));
    }

    [Fact]
    public void The_posed_mesh_changes_only_when_the_pose_does()
    {
        using var c = new Chain();
        var first = c.Skin.PosedMesh(c.Mesh);
        // The number is saved because the same mesh object is updated for the next pose, so
        // comparing first with again would show no difference.
        int v = first.Version;
        c.Root.Transform.Position = new Vector3(4, 0, 0); // the whole animal moves: the bend stays
        Assert.Equal(v, c.Skin.PosedMesh(c.Mesh).Version);
        c.Upper.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        var again = c.Skin.PosedMesh(c.Mesh);
        Assert.Same(first, again);
        Assert.NotEqual(v, again.Version);
        // Bending moves vertices but not triangles, so the index array is shared with the rest
        // mesh.
        Assert.Same(c.Mesh.Indices, again.Indices);
    }

    [Fact]
    public void The_renderer_knows_its_skin_only_while_the_skin_is_enabled()
    {
        using var c = new Chain();
        Assert.Same(c.Skin, c.Renderer.Skin);
        c.Skin.Enabled = false;
        Assert.Null(c.Renderer.Skin);
        Assert.Same(c.Mesh, c.Renderer.Drawn(c.Mesh));
        c.Skin.Enabled = true;
        // The pose is still the rest pose, so only the instance tells the posed mesh from the
        // source mesh.
        Assert.NotSame(c.Mesh, c.Renderer.Drawn(c.Mesh));
    }

    [Fact]
    public void A_copied_animal_bends_by_its_own_bones()
    {
        using var c = new Chain();
        var copy = SceneObject.Instantiate(c.Root);
        var skin = copy.GetComponent<SkinnedMeshRenderer>()!;
        var renderer = copy.GetComponent<MeshRenderer>()!;
        Assert.Same(skin, renderer.Skin);
        // A copy still pointing at the source's bones would bend with the original.
        Assert.All(skin.Bones, b => Assert.Same(copy, b.Root.Object));
        // Copied to an array before the bend, so a later update of the posed mesh cannot alter the
        // values compared against.
        var restOfOriginal = c.Skin.PosedMesh(c.Mesh).Positions.ToArray();
        skin.Bones[1].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        // Bones[1] is the copy's Lower, the only bone that carries vertex 1.
        Assert.NotEqual(c.Mesh.Positions[1], renderer.Drawn(c.Mesh).Positions[1]);
        Assert.Equal(restOfOriginal, c.Skin.PosedMesh(c.Mesh).Positions);
    }

    /// <summary>
    /// Each row gives the input pairs, then the expected bones from heaviest to lightest, then
    /// their weights. In the second row 1 and 3 add up to 4, giving 0.75 for bone 2 and 0.25 for
    /// bone 1. In the third the lightest of five, 0.05, is dropped and the others are divided by
    /// the remaining 0.95. The last row drops zero and negative weights.
    /// </summary>
    public static TheoryData<(int, float)[], int[], float[]> Influences => new()
    {
        { [(3, 2f)], [3], [1f] },
        { [(1, 1f), (2, 3f)], [2, 1], [0.75f, 0.25f] },
        { [(0, 0.1f), (1, 0.4f), (2, 0.2f), (3, 0.05f), (4, 0.25f)], [1, 4, 2, 0], [0.4f / 0.95f, 0.25f / 0.95f, 0.2f / 0.95f, 0.1f / 0.95f] },
        { [(5, 0f), (6, -1f), (7, 0.5f)], [7], [1f] },
    };

    [Theory, MemberData(nameof(Influences))]
    public void Weights_keep_the_four_heaviest_bones_and_add_up_to_one((int, float)[] given, int[] bones, float[] weights)
    {
        var w = BoneWeight4.From(given);
        for (int k = 0; k < BoneWeight4.MaxInfluences; k++)
        {
            // Slots past the expected list must weigh zero; their bone index is not checked.
            float expected = k < weights.Length ? weights[k] : 0f;
            Assert.Equal(expected, w.WeightAt(k), 5);
            if (k < bones.Length) Assert.Equal(bones[k], w.BoneAt(k));
        }
    }

    /// <summary>
    /// With zero and negative weights left out, nothing remains to scale up to one.
    /// </summary>
    [Fact]
    public void A_vertex_without_a_positive_weight_is_refused() =>
        Assert.Throws<ArgumentException>(() => BoneWeight4.From([(0, 0f), (1, -2f)]));

    /// <summary>
    /// Extents are half sizes, so the box grows by this amount on every side.
    /// </summary>
    static Bounds Inflated(Bounds b, float by) => new(b.Center, b.Extents + new Vector3(by));
}
