/*
 * Builds the ranger as a tree of bone parts in a single call and keeps nothing between calls.
 * ModelBuilder makes a part from a bone name, a parent and an offset from that parent, so a parent
 * has to exist before its children are added. The mesh callbacks draw in the bone's own space with
 * the joint at the origin, which lets a bone turn without pulling its mesh off the joint. The
 * trunk is built from hips to head, then one loop adds both arms and legs, mirrored over X, and
 * the rifle on the right. The model's root is what the caller gets back.
 */
using System.Numerics;
using Tigerlands.Engine;
using static Tigerlands.Game.Art.HumanoidBones;
using static Tigerlands.Game.Art.ModelBuilder;

namespace Tigerlands.Game.Art;

/// <summary>People: the ranger, a humanoid rig with the usual bone names for foot and hand IK.</summary>
public static class HumanoidArt
{
    /// <summary>The ranger: khaki shirt, green trousers, boots, a wide hat and a rifle in the right hand. Stands at the origin facing -Z.</summary>
    public static SceneObject Ranger(Scene scene, ArtLibrary art, string name = "Ranger")
    {
        var m = new ModelBuilder(scene, name, "Ranger");
        var mat = art.Painted;
        var skin = C(0xD8A27A); var shirt = C(0xB89A5E); var trousers = C(0x4E5E3A); var boots = C(0x3A2A1E); var hat = C(0x8A6A3E); var belt = C(0x4A3424);
        // The hips sit at 1.0 because the leg offsets below add up to 0.90: 0.04 to the thigh,
        // 0.43 to the shin and 0.43 to the foot. That leaves the ankle at 0.10 and the sole, 0.075
        // lower, at 0.025. A change in leg length needs the same change here, or the feet float or
        // sink.
        var hips = m.Part(Hips, null, new Vector3(0, 1.0f, 0), mat, b =>
        {
            b.Color = trousers;
            Shapes.BevelBox(b, new Vector3(0, 0.02f, 0), new Vector3(0.34f, 0.2f, 0.2f), 0.06f, Shading.Smooth);
            b.Color = belt;
            Shapes.BevelBox(b, new Vector3(0, 0.1f, 0), new Vector3(0.36f, 0.06f, 0.22f), 0.02f);
            b.Color = C(0xC8A040);
            // The buckle's front face lies at z -0.125 and the belt's at -0.11, so the two do not
            // share a plane.
            Shapes.Box(b, new Vector3(0, 0.1f, -0.115f), new Vector3(0.06f, 0.045f, 0.02f));
        });
        var spine = m.Part(Spine, hips, new Vector3(0, 0.12f, 0), mat, b =>
        {
            b.Color = shirt;
            Shapes.Limb(b, new Vector3(0, 0, 0), new Vector3(0, 0.2f, 0), 0.15f, 0.17f, 10, -Vector3.UnitZ, new Vector2(1.05f, 0.7f));
        });
        var chest = m.Part(Chest, spine, new Vector3(0, 0.2f, 0), mat, b =>
        {
            b.Color = shirt;
            Shapes.Limb(b, new Vector3(0, 0, 0), new Vector3(0, 0.2f, 0), 0.18f, 0.17f, 10, -Vector3.UnitZ, new Vector2(1.15f, 0.68f));
            // vest with pockets
            b.Color = C(0x6E6A3A);
            Shapes.BevelBox(b, new Vector3(0, 0.08f, -0.1f), new Vector3(0.3f, 0.22f, 0.05f), 0.02f);
            b.Color = C(0x5A5630);
            foreach (var x in new[] { -0.08f, 0.08f }) Shapes.Box(b, new Vector3(x, 0.1f, -0.13f), new Vector3(0.09f, 0.07f, 0.02f));
            b.Color = C(0x4A3424);
            // At 0.27 deep the strap reaches z -0.135, past the vest front at -0.125 but just
            // behind the pocket fronts at -0.14.
            Shapes.Box(b, new Vector3(0.0f, 0.08f, 0.0f), new Vector3(0.04f, 0.3f, 0.27f)); // rifle strap across
        });
        var neck = m.Part(Neck, chest, new Vector3(0, 0.22f, 0), mat, b =>
        {
            b.Color = skin;
            Shapes.Cylinder(b, new Vector3(0, -0.03f, 0), new Vector3(0, 0.08f, 0), 0.055f, 0.05f, 8);
        });
        // The head pivot ends up at 1.62 (1.0 + 0.12 + 0.2 + 0.22 + 0.08). Face and hat are drawn
        // into this one mesh, so they turn with the head; the crown tops out at 1.93.
        m.Part(Head, neck, new Vector3(0, 0.08f, 0), mat, b =>
        {
            b.Color = skin;
            Shapes.Ellipsoid(b, new Vector3(0, 0.11f, 0), new Vector3(0.095f, 0.12f, 0.105f), 12, 8);
            Shapes.Ellipsoid(b, new Vector3(0, 0.09f, -0.1f), new Vector3(0.018f, 0.03f, 0.022f), 6, 4); // nose
            foreach (var x in new[] { -1f, 1f })
            {
                Shapes.Ellipsoid(b, new Vector3(x * 0.095f, 0.1f, 0), new Vector3(0.02f, 0.035f, 0.025f), 6, 4); // ears
                b.Color = C(0x1E1612);
                Shapes.Sphere(b, new Vector3(x * 0.038f, 0.125f, -0.088f), 0.014f, 6, 4);
                b.Color = C(0x5A3A22);
                Shapes.Box(b, new Vector3(x * 0.04f, 0.155f, -0.092f), new Vector3(0.04f, 0.01f, 0.01f));
                // The colour stays in force until it is set again, so without this reset the
                // second ear would come out in the brown of the brow.
                b.Color = skin;
            }
            b.Color = C(0x5A3A22); // beard shadow / hair at the back
            Shapes.Ellipsoid(b, new Vector3(0, 0.1f, 0.03f), new Vector3(0.1f, 0.09f, 0.09f), 10, 6);
            b.Color = hat;
            Shapes.Cylinder(b, new Vector3(0, 0.19f, 0), new Vector3(0, 0.205f, 0), 0.2f, 0.19f, 14, Shading.Flat);
            // A profile point is a radius and a fraction of the axis. The last two share fraction
            // 1, so the radius drops from 0.07 to 0 on the spot and closes the crown with a flat
            // top.
            Shapes.Lathe(b, new Vector3(0, 0.2f, 0), new Vector3(0, 0.31f, 0), [new(0.105f, 0), new(0.1f, 0.7f), new(0.07f, 1), new(0, 1)], 12);
            b.Color = C(0x4A3424);
            Shapes.Cylinder(b, new Vector3(0, 0.205f, 0), new Vector3(0, 0.235f, 0), 0.107f, 0.105f, 12, Shading.Flat);
        });
        // The figure faces -Z, so its left is at -X: multiplying an X offset by side mirrors it.
        foreach (var side in new[] { -1, 1 })
        {
            bool left = side < 0;
            // The shoulder has no mesh; it is an extra joint between the chest and the upper arm.
            var shoulder = m.Part(left ? LeftShoulder : RightShoulder, chest, new Vector3(side * 0.1f, 0.17f, 0), mat, null);
            var upper = m.Part(left ? LeftUpperArm : RightUpperArm, shoulder, new Vector3(side * 0.1f, 0, 0), mat, b =>
            {
                b.Color = shirt;
                Shapes.Limb(b, Vector3.Zero, new Vector3(side * 0.02f, -0.28f, 0), 0.06f, 0.05f, 8);
            });
            // This offset repeats the end point of the upper arm's limb, which puts the elbow
            // where that limb stops. Change both together.
            var lower = m.Part(left ? LeftLowerArm : RightLowerArm, upper, new Vector3(side * 0.02f, -0.28f, 0), mat, b =>
            {
                b.Color = shirt;
                Shapes.Limb(b, Vector3.Zero, new Vector3(0, -0.14f, 0), 0.05f, 0.046f, 8);
                b.Color = skin;
                // The skin starts at -0.13 while the sleeve runs to -0.14, so no gap shows at the
                // cuff.
                Shapes.Limb(b, new Vector3(0, -0.13f, 0), new Vector3(0, -0.25f, 0), 0.04f, 0.035f, 8);
            });
            var hand = m.Part(left ? LeftHand : RightHand, lower, new Vector3(0, -0.26f, 0), mat, b =>
            {
                b.Color = skin;
                Shapes.BevelBox(b, new Vector3(0, -0.05f, 0), new Vector3(0.05f, 0.1f, 0.08f), 0.02f, Shading.Smooth);
            });
            if (!left)
            {
                // As a child of the right hand the rifle follows whatever moves the arm.
                var gun = m.Part(Gun, hand, new Vector3(0, -0.06f, -0.02f), mat, b =>
                {
                    b.Color = C(0x2A2A2E);
                    Shapes.Box(b, new Vector3(0, 0, -0.15f), new Vector3(0.04f, 0.07f, 0.5f));
                    Shapes.Cylinder(b, new Vector3(0, 0.01f, -0.4f), new Vector3(0, 0.01f, -0.7f), 0.013f, 0.013f, 6);
                    b.Color = C(0x6A4428);
                    Shapes.Box(b, new Vector3(0, -0.03f, 0.15f), new Vector3(0.045f, 0.1f, 0.22f));
                    b.Color = C(0x1A1A1E);
                    Shapes.Cylinder(b, new Vector3(0, 0.06f, -0.05f), new Vector3(0, 0.06f, -0.25f), 0.018f, 0.018f, 6);
                });
                // A bare marker, 0.02 beyond the barrel tip at z -0.7 and at the barrel's own
                // height.
                m.Part(Muzzle, gun, new Vector3(0, 0.01f, -0.72f), null, null);
            }
            var thigh = m.Part(left ? LeftUpperLeg : RightUpperLeg, hips, new Vector3(side * 0.09f, -0.04f, 0), mat, b =>
            {
                b.Color = trousers;
                Shapes.Limb(b, new Vector3(0, 0.02f, 0), new Vector3(0, -0.43f, 0), 0.085f, 0.065f, 8);
            });
            var shin = m.Part(left ? LeftLowerLeg : RightLowerLeg, thigh, new Vector3(0, -0.43f, 0), mat, b =>
            {
                b.Color = trousers;
                Shapes.Limb(b, Vector3.Zero, new Vector3(0, -0.3f, 0), 0.065f, 0.055f, 8);
                b.Color = boots;
                // The boot starts at -0.24, above the trouser end at -0.3, and is the wider of the
                // two there, so the trouser leg disappears into it.
                Shapes.Limb(b, new Vector3(0, -0.24f, 0), new Vector3(0, -0.42f, 0), 0.062f, 0.055f, 8);
            });
            var foot = m.Part(left ? LeftFoot : RightFoot, shin, new Vector3(0, -0.43f, 0), mat, b =>
            {
                b.Color = boots;
                Shapes.BevelBox(b, new Vector3(0, -0.035f, -0.04f), new Vector3(0.1f, 0.08f, 0.2f), 0.03f, Shading.Smooth);
            });
            m.Part(left ? LeftToes : RightToes, foot, new Vector3(0, -0.05f, -0.12f), mat, b =>
            {
                b.Color = C(0x2A1E16);
                Shapes.BevelBox(b, new Vector3(0, 0.01f, -0.02f), new Vector3(0.095f, 0.06f, 0.06f), 0.02f, Shading.Smooth);
            });
        }
        return m.Root;
    }
}
