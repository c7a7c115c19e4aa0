/*
 * Builds the animals, people and machines in an empty scene and checks what skinning, clips and IK
 * rely on: bone names, rest poses, contact with the ground, sound meshes and shared coats. The
 * animal theories run once for each value of Species and mostly build through BuildAnimal. Their
 * checks then follow the indices that tie a mesh's bone weights to the skin's bone array and that
 * array to the rig. The remaining tests build named models directly, up to the whole gallery.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Tests.Art.Creatures;

public class RigTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has a host and
    /// scene of its own, which Dispose releases.
    /// </summary>
    readonly GameHost host = new();
    /// <summary>
    /// Looked up again on each use. The coat test compares textures by reference, so it relies on
    /// getting the same library for the same host.
    /// </summary>
    ArtLibrary Art => ArtLibrary.Of(host);
    Scene Scene => host.Scenes.Active;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Taken from the enum, so a new species is tested without a change here and fails until it has
    /// a row in AnimalKinds.
    /// </summary>
    public static TheoryData<Species> Animals => new(Enum.GetValues<Species>());

    SceneObject BuildAnimal(Species species) => AnimalKinds.Of(species).Build(Scene, Art);

    // The table's builder, proportions and the rig's own name all speak of the one species.
    [Theory]
    [MemberData(nameof(Animals))]
    public void Each_species_builds_an_animal_whose_rig_carries_that_species(Species species)
    {
        var row = AnimalKinds.Of(species);
        Assert.Equal(species, row.Species);
        var animal = row.Build(Scene, Art);
        var rig = animal.GetComponent<Rig>()!;
        // The rig holds the species both as the enum value and as a string; the two must agree,
        // because the string is compared with the enum's name below.
        Assert.Equal(species, rig.AnimalSpecies);
        Assert.Equal(species, AnimalAnimations.SpeciesOf(animal));
        Assert.Equal(species.ToString(), rig.Species);
        Assert.Equal(species.ToString(), row.Proportions.Species);
    }

    [Theory]
    [MemberData(nameof(Animals))]
    public void Animals_have_every_bone_at_rest_and_stand_on_the_ground(Species species)
    {
        var animal = BuildAnimal(species);
        var rig = animal.GetComponent<Rig>()!;
        foreach (var bone in QuadrupedBones.All)
        {
            var t = rig.Bone(bone);
            Assert.True(t != null, $"{species} has no bone {bone}");
            // The root is exempt from the name check, as its object need not be named after the
            // bone.
            if (bone != QuadrupedBones.Root) Assert.Equal(bone, t!.Object.Name);
            Assert.Equal(Quaternion.Identity, t!.LocalRotation);
        }
        if (species == Species.Dragon) Assert.True(rig.Has(QuadrupedBones.LeftWingTip) && rig.Has(QuadrupedBones.RightWing));
        // the feet carry the body: the lowest point of what every paw bone moves is on y = 0
        var body = animal.GetComponent<MeshRenderer>()!;
        var skin = animal.GetComponent<SkinnedMeshRenderer>()!;
        foreach (var leg in QuadrupedBones.Legs)
        {
            // The third entry of a leg is its paw. Bone weights refer to positions in the skin's
            // bone array, so the paw's index there is what picks out its vertices.
            int paw = Array.IndexOf(skin.Bones, rig.Bone(leg[2]));
            Assert.True(paw >= 0, $"{species}: the skin does not know {leg[2]}");
            // Counts a vertex for the paw if the paw is its main bone. Positions are read in mesh
            // space without a transform, so y = 0 is the ground only while the body's origin lies
            // on it. Min throws on an empty sequence, so a paw that moves no vertex fails too.
            float lowest = body.Mesh!.Positions.Where((_, v) => body.Mesh.BoneWeights![v].Main == paw).Min(p => p.Y);
            Assert.InRange(lowest, -0.06f, 0.04f);
        }
        foreach (var r in animal.GetComponentsInChildren<MeshRenderer>()) MeshChecks.AssertWellFormed(r.Mesh!, $"{species}.{r.Object.Name}");
        Assert.InRange(QuadrupedBuilder.TriangleCount(animal), 1000, 6000);
    }

    [Theory]
    [MemberData(nameof(Animals))]
    public void Far_away_an_animal_is_drawn_from_coarser_segments_of_the_same_size(Species species)
    {
        var animal = BuildAnimal(species);
        var renderers = animal.GetComponentsInChildren<MeshRenderer>();
        Assert.All(renderers, r =>
        {
            Assert.NotNull(r.FarMesh);
            Assert.Equal(QuadrupedBuilder.FarDistance, r.FarDistance);
            MeshChecks.AssertWellFormed(r.FarMesh!, $"{species}.{r.Object.Name} far");
            // One segment may keep its triangle count, for a simple shape can have nothing to
            // spare; the saving is demanded of the whole animal at the end.
            Assert.True(r.FarMesh!.TriangleCount <= r.Mesh!.TriangleCount, r.Object.Name);
            // same reach: fewer sides round a shape shrink it by a few percent at most
            var near = r.Mesh.Bounds; var far = r.FarMesh.Bounds;
            // Each corner may move by 12% of the near box's diagonal plus 0.01, so a diagonal of 2
            // allows 0.25. The fixed part keeps tiny segments from having almost no tolerance.
            // Comparing both corners also catches a far mesh that kept its size but shifted.
            Assert.True(Vector3.Distance(near.Min, far.Min) < near.Size.Length() * 0.12f + 0.01f, $"{r.Object.Name}: {near.Min} vs {far.Min}");
            Assert.True(Vector3.Distance(near.Max, far.Max) < near.Size.Length() * 0.12f + 0.01f, $"{r.Object.Name}: {near.Max} vs {far.Max}");
        });
        int nearTris = renderers.Sum(r => r.Mesh!.TriangleCount), farTris = renderers.Sum(r => r.FarMesh!.TriangleCount);
        Assert.True(farTris < nearTris * 0.7f, $"{species}: far {farTris} of {nearTris} triangles");
    }

    // The bodies are made from a plan of the skeleton (on a worker, ahead of the scene): the objects built
    // for the bones must stand exactly where that plan put them, or the skin would tear at the first pose.
    [Theory]
    [MemberData(nameof(Animals))]
    public async Task A_body_made_ahead_on_a_worker_is_worn_by_every_animal_of_its_kind_and_fits_its_skeleton(Species species)
    {
        // Awaited, so the body is finished before the first animal is built. Its result is not
        // used directly: the two animals must turn out to wear the same mesh objects.
        await Task.Run(() => QuadrupedBuilder.MakeBody(species));
        var first = BuildAnimal(species);
        var second = BuildAnimal(species);
        var (r1, r2) = (first.GetComponent<MeshRenderer>()!, second.GetComponent<MeshRenderer>()!);
        Assert.Same(r1.Mesh, r2.Mesh);
        Assert.Same(r1.FarMesh, r2.FarMesh);
        var bones = first.GetComponent<SkinnedMeshRenderer>()!.Bones;
        // Near and far mesh are driven by the same bone array, so both need one bind pose per bone
        // in the same order.
        foreach (var mesh in new[] { r1.Mesh!, r1.FarMesh! })
        {
            Assert.Equal(bones.Length, mesh.BindPoses!.Length);
            for (int i = 0; i < bones.Length; i++)
            {
                // A bind pose takes mesh space into the bone's space, so its inverse holds the
                // bone's planned place. A bone planned at (0, 1, 0) has a bind pose that shifts by
                // (0, -1, 0), and the inverse gives (0, 1, 0) back for comparison with the real
                // object.
                Assert.True(Matrix4x4.Invert(mesh.BindPoses[i], out var rest));
                Assert.True(Vector3.Distance(rest.Translation, bones[i].Position) < 1e-5f, $"{species} bone {i} {bones[i].Object.Name}: {rest.Translation} vs {bones[i].Position}");
            }
            // A main bone outside this range would point past the end of the bone array.
            Assert.All(mesh.BoneWeights!, w => Assert.InRange(w.Main, 0, bones.Length - 1));
        }
    }

    [Fact]
    public void All_tiger_segments_share_one_coat_and_a_skin_swap_reaches_every_segment()
    {
        var tiger = AnimalArt.Tiger(Scene, Art, TigerSkin.Bengal);
        var renderers = tiger.GetComponentsInChildren<MeshRenderer>();
        var coat = AnimalArt.CoatMaterial(tiger)!;
        // Every segment must hold the very same material object; that is how one SetCoat reaches
        // them all.
        Assert.All(renderers, r => Assert.Same(coat, r.Material));
        Assert.Same(Art.TigerSkins[0], coat.MainTexture);
        // The skins are indexed by the enum's number: Bengal is 0 and Amber is 3, the index
        // expected below.
        AnimalArt.SetCoat(tiger, Art.TigerSkins[(int)TigerSkin.Amber]);
        Assert.All(renderers, r => Assert.Same(Art.TigerSkins[3], r.Material!.MainTexture));
        // another tiger keeps its own coat
        var other = AnimalArt.Tiger(Scene, Art, TigerSkin.Bengal, "Other");
        // Built after the swap on purpose: if all tigers shared one material, this one would come
        // out in Amber.
        Assert.Same(Art.TigerSkins[0], AnimalArt.CoatMaterial(other)!.MainTexture);
    }

    [Fact]
    public void Ranger_and_robot_have_the_humanoid_bones_clips_and_ik_look_for()
    {
        var ranger = HumanoidArt.Ranger(Scene, Art).GetComponent<Rig>()!;
        foreach (var bone in HumanoidBones.All) Assert.True(ranger.Has(bone), $"ranger has no {bone}");
        Assert.True(ranger.Has(HumanoidBones.Muzzle));
        // the left side is on -X for a body facing -Z
        Assert.True(ranger.Bone(HumanoidBones.LeftHand)!.Position.X < 0 && ranger.Bone(HumanoidBones.RightHand)!.Position.X > 0);
        var robot = MachineArt.PatrolRobot(Scene, Art).GetComponent<Rig>()!;
        // The robot is held to a chosen list and not to HumanoidBones.All, as its skeleton in
        // TestRigs also does without a neck and a right hand.
        foreach (var bone in new[] { HumanoidBones.Hips, HumanoidBones.Chest, HumanoidBones.Head, HumanoidBones.LeftUpperLeg, HumanoidBones.RightLowerLeg, HumanoidBones.LeftFoot, HumanoidBones.RightUpperArm, HumanoidBones.Muzzle })
            Assert.True(robot.Has(bone), $"robot has no {bone}");
    }

    [Fact]
    public void Ranger_and_robot_stand_on_their_feet()
    {
        foreach (var body in new[] { HumanoidArt.Ranger(Scene, Art), MachineArt.PatrolRobot(Scene, Art) })
        {
            var rig = body.GetComponent<Rig>()!;
            foreach (var foot in new[] { HumanoidBones.LeftFoot, HumanoidBones.RightFoot })
            {
                var rs = rig.Bone(foot)!.Object.GetComponentsInChildren<MeshRenderer>();
                // These bodies are made of separate meshes hung on the bones, so each vertex goes
                // through its own renderer's transform before heights are compared. The animals'
                // single skin above needs no such step.
                float lowest = rs.SelectMany(r => r.Mesh!.Positions.Select(p => Vector3.Transform(p, r.Transform.LocalToWorld).Y)).Min();
                Assert.InRange(lowest, -0.05f, 0.05f);
            }
            float top = body.GetComponentsInChildren<MeshRenderer>().SelectMany(r => r.Mesh!.Positions.Select(p => Vector3.Transform(p, r.Transform.LocalToWorld).Y)).Max();
            Assert.InRange(top, 1.6f, 2.6f);
        }
    }

    [Fact]
    public void Machines_have_their_moving_parts()
    {
        var tower = MachineArt.Tower(Scene, Art).GetComponent<Rig>()!;
        Assert.True(tower.Has(MachineBones.Turret) && tower.Has(MachineBones.Barrel) && tower.Has(MachineBones.Muzzle));
        Assert.True(tower.Bone(MachineBones.Muzzle)!.Position.Y > 6);
        var car = MachineArt.Car(Scene, Art, 1).GetComponent<Rig>()!;
        Assert.All(MachineBones.CarWheels, w => Assert.True(car.Has(w)));
        var wreck = MachineArt.CarWreck(Scene, Art, 2).GetComponent<Rig>()!;
        // A wreck has lost wheels, so exactly three of the names a whole car must have are
        // expected.
        Assert.Equal(3, MachineBones.CarWheels.Count(wreck.Has));
        Assert.True(MachineArt.Aircraft(Scene, Art).GetComponent<Rig>()!.Has(MachineBones.Propeller));
        var bike = MachineArt.Bike(Scene, Art).GetComponent<Rig>()!;
        Assert.True(bike.Has(MachineBones.FrontWheel) && bike.Has(MachineBones.RearWheel) && bike.Has(MachineBones.FrontFork));
    }

    [Fact]
    public void Gallery_builds_every_model_on_one_ground()
    {
        var root = GalleryScene.Build(Scene);
        var species = root.GetComponentsInChildren<Rig>().Select(r => r.Species).ToHashSet();
        // Only the presence of each name is required, so further models may join the gallery
        // without breaking this.
        foreach (var s in new[] { "Tiger", "Tigress", "Cub", "Horse", "Stag", "Deer", "Wolf", "Boar", "Dragon", "Ranger", "Robot", "Tower", "Car", "CarWreck", "Aircraft", "Bike" })
            Assert.Contains(s, species);
        Assert.Equal(4, root.GetComponentsInChildren<Rig>().Count(r => r.Species == "Tiger"));
        Assert.All(root.GetComponentsInChildren<MeshRenderer>(), r => Assert.NotNull(r.Material));
    }
}
