/*
 * Builds the patrol robot, gun tower, car, car wreck, aircraft and bike as trees of named parts
 * that other code can move or look up. The public builders are independent of each other and keep
 * nothing between calls, except that Car and CarWreck both go through BuildCar with a different
 * wreck flag. A builder makes a parent before its children and draws in the part's own space.
 * Glowing and glass pieces are overlays because they need another material than the part they sit
 * on, and parts without a mesh mark points such as a muzzle or the seat. The robot uses the
 * humanoid bone names, while the other models draw on MachineBones.
 */
using System.Numerics;
using Tigerlands.Engine;
using static Tigerlands.Game.Art.ModelBuilder;
using H = Tigerlands.Game.Art.HumanoidBones;

namespace Tigerlands.Game.Art;

/// <summary>Bone names of the machines that are not humanoid.</summary>
public static class MachineBones
{
    /// <summary>
    /// The parts below are created under these strings, so a lookup by name has to use the same
    /// text. A model has just some of them; the tower, for example, has Mast, Turret, Barrel and
    /// Muzzle.
    /// </summary>
    public const string Body = "Body", Mast = "Mast", Turret = "Turret", Barrel = "Barrel", Muzzle = "Muzzle";
    public const string WheelFrontLeft = "WheelFrontLeft", WheelFrontRight = "WheelFrontRight", WheelRearLeft = "WheelRearLeft", WheelRearRight = "WheelRearRight";
    public const string Propeller = "Propeller", FrontFork = "FrontFork", FrontWheel = "FrontWheel", RearWheel = "RearWheel", Handlebar = "Handlebar", Seat = "Seat";
    /// <summary>
    /// BuildCar pairs this array with its wheel positions by index and treats even entries as left,
    /// so the order has to stay front left, front right, rear left, rear right.
    /// </summary>
    public static readonly string[] CarWheels = [WheelFrontLeft, WheelFrontRight, WheelRearLeft, WheelRearRight];
}

/// <summary>Robots, towers, cars and their wrecks, the aircraft and the bike. All face -Z and stand on y = 0.</summary>
public static class MachineArt
{
    /// <summary>Car paints, in the order <see cref="Car"/> takes by index.</summary>
    public static readonly uint[] CarColors = [0xC8322A, 0x2E64B4, 0xF0C030, 0xE8E8E4, 0x3A8A4A];

    /// <summary>
    /// The patrol robot: a biped with a hazard-striped hull, a glowing visor, a claw on the left and a gun arm on
    /// the right. <paramref name="accentHex"/> and <paramref name="lightHex"/> paint its stripes and its visor,
    /// <paramref name="chestHex"/> its chest light (the player's robot form wears blue).
    /// </summary>
    public static SceneObject PatrolRobot(Scene scene, ArtLibrary art, string name = "PatrolRobot", uint accentHex = 0xF08A24, uint lightHex = 0xFF3A20, uint chestHex = 0xFF5030)
    {
        var m = new ModelBuilder(scene, name, "Robot");
        var metal = art.Metal;
        var hull = C(0xD8DCE0); var dark = C(0x3A424C); var accent = C(accentHex); var joint = C(0x5A626C);
        // This rig leaves out some humanoid bones: the head hangs straight from the chest with no
        // neck, the feet have no toes, and the gun arm has no right hand. Code that drives both
        // this robot and the ranger by bone name has to allow for that.
        var hips = m.Part(H.Hips, null, new Vector3(0, 1.15f, 0), metal, b =>
        {
            b.Color = dark;
            Shapes.BevelBox(b, Vector3.Zero, new Vector3(0.5f, 0.22f, 0.32f), 0.06f);
        });
        var spine = m.Part(H.Spine, hips, new Vector3(0, 0.15f, 0), metal, b =>
        {
            b.Color = joint;
            Shapes.Cylinder(b, new Vector3(0, -0.05f, 0), new Vector3(0, 0.18f, 0), 0.12f, 0.14f, 8, Shading.Flat);
        });
        var chest = m.Part(H.Chest, spine, new Vector3(0, 0.2f, 0), metal, b =>
        {
            b.Color = hull;
            Shapes.BevelBox(b, new Vector3(0, 0.22f, 0), new Vector3(0.72f, 0.5f, 0.46f), 0.1f);
            b.Color = accent;
            // The five stripes are 0.06 wide at a pitch of 0.12, so gaps and stripes are equal.
            // Their front at z -0.245 clears the hull front at -0.23.
            for (int i = -2; i <= 2; i++) Shapes.Box(b, new Vector3(i * 0.12f, 0.02f, -0.235f), new Vector3(0.06f, 0.07f, 0.02f));
            b.Color = dark;
            Shapes.BevelBox(b, new Vector3(0, 0.3f, -0.23f), new Vector3(0.34f, 0.18f, 0.04f), 0.03f);
            b.Color = C(0x8A929C);
            Shapes.BevelBox(b, new Vector3(0, 0.3f, 0.28f), new Vector3(0.44f, 0.36f, 0.16f), 0.05f); // power pack
            Shapes.Cylinder(b, new Vector3(0.15f, 0.5f, 0.3f), new Vector3(0.15f, 0.85f, 0.3f), 0.015f, 0.01f, 4, Shading.Flat); // antenna
        });
        // The light is drawn in chest space, at the height of the dark panel. Its front at z
        // -0.265 stands 0.015 ahead of that panel; moving the panel forward would bury it.
        m.Overlay(chest, "ChestLight", art.Glow, b =>
        {
            b.Color = C(chestHex);
            Shapes.BevelBox(b, new Vector3(0, 0.3f, -0.255f), new Vector3(0.12f, 0.07f, 0.02f), 0.01f);
        });
        var head = m.Part(H.Head, chest, new Vector3(0, 0.5f, -0.02f), metal, b =>
        {
            b.Color = hull;
            Shapes.BevelBox(b, new Vector3(0, 0.12f, 0), new Vector3(0.3f, 0.22f, 0.28f), 0.07f, Shading.Smooth);
            b.Color = dark;
            Shapes.BevelBox(b, new Vector3(0, 0.13f, -0.12f), new Vector3(0.26f, 0.09f, 0.08f), 0.03f);
            b.Color = accent;
            Shapes.Box(b, new Vector3(0, 0.245f, 0), new Vector3(0.06f, 0.03f, 0.24f));
        });
        // The visor's front is at z -0.17, just ahead of the dark face plate at -0.16, and as an
        // overlay on the head it is placed in head space.
        m.Overlay(head, "Visor", art.Glow, b =>
        {
            b.Color = C(lightHex);
            Shapes.BevelBox(b, new Vector3(0, 0.13f, -0.16f), new Vector3(0.2f, 0.04f, 0.02f), 0.008f);
        });
        // Side mirrors X as in a figure facing -Z: -1 is the left with the claw, 1 the right with
        // the cannon.
        foreach (var side in new[] { -1, 1 })
        {
            bool left = side < 0;
            var shoulder = m.Part(left ? H.LeftShoulder : H.RightShoulder, chest, new Vector3(side * 0.42f, 0.36f, 0), metal, b =>
            {
                b.Color = accent;
                Shapes.BevelBox(b, new Vector3(side * 0.04f, 0.02f, 0), new Vector3(0.2f, 0.18f, 0.26f), 0.06f);
            });
            var upper = m.Part(left ? H.LeftUpperArm : H.RightUpperArm, shoulder, new Vector3(side * 0.06f, -0.08f, 0), metal, b =>
            {
                b.Color = joint;
                Shapes.Limb(b, Vector3.Zero, new Vector3(0, -0.3f, 0), 0.07f, 0.06f, 8);
            });
            // Both forearms share the same joint offset and differ in mesh alone. The loop
            // variables are new in each pass, so a callback keeps the side it was made for.
            var lower = m.Part(left ? H.LeftLowerArm : H.RightLowerArm, upper, new Vector3(0, -0.32f, 0), metal, b =>
            {
                if (left)
                {
                    b.Color = hull;
                    Shapes.BevelBox(b, new Vector3(0, -0.15f, 0), new Vector3(0.14f, 0.3f, 0.14f), 0.04f);
                }
                else
                {
                    // the gun arm: a heavy cannon pointing forward
                    b.Color = hull;
                    Shapes.BevelBox(b, new Vector3(0, -0.08f, -0.1f), new Vector3(0.2f, 0.2f, 0.42f), 0.05f);
                    b.Color = dark;
                    Shapes.Cylinder(b, new Vector3(0, -0.05f, -0.3f), new Vector3(0, -0.05f, -0.62f), 0.055f, 0.05f, 8, Shading.Flat);
                    // The muzzle ring starts at -0.6, inside the barrel that ends at -0.62, and is
                    // wider than it, so the two read as one piece.
                    Shapes.Cylinder(b, new Vector3(0, -0.05f, -0.6f), new Vector3(0, -0.05f, -0.68f), 0.07f, 0.07f, 8, Shading.Flat);
                    b.Color = accent;
                    Shapes.Box(b, new Vector3(0, 0.03f, -0.1f), new Vector3(0.21f, 0.04f, 0.3f));
                }
            });
            if (left)
                m.Part(H.LeftHand, lower, new Vector3(0, -0.32f, 0), metal, b =>
                {
                    b.Color = dark;
                    // Three fingers: k moves the root by 0.04 and the tip by 0.05, so they spread
                    // slightly towards the tips, and the -0.03 bends them forward.
                    for (int k = -1; k <= 1; k++) Shapes.Limb(b, new Vector3(k * 0.04f, 0, 0), new Vector3(k * 0.05f, -0.12f, -0.03f), 0.025f, 0.015f, 5);
                });
            else
            {
                // The cannon is already part of the forearm mesh, so Gun and Muzzle are bare
                // points. Gun sits where the barrel begins, and Muzzle, 0.4 further on at z -0.7,
                // lies just beyond the ring's end at -0.68.
                var gun = m.Part(H.Gun, lower, new Vector3(0, -0.05f, -0.3f), null, null);
                m.Part(H.Muzzle, gun, new Vector3(0, 0, -0.4f), null, null);
            }
            var thigh = m.Part(left ? H.LeftUpperLeg : H.RightUpperLeg, hips, new Vector3(side * 0.18f, -0.06f, 0), metal, b =>
            {
                b.Color = hull;
                Shapes.BevelBox(b, new Vector3(0, -0.22f, 0), new Vector3(0.2f, 0.42f, 0.24f), 0.06f);
                b.Color = accent;
                // The strip is centred at 0.101 on the outer side of a thigh whose half width is
                // 0.1, so it shows as a layer 0.006 thick.
                Shapes.Box(b, new Vector3(side * 0.101f, -0.2f, 0), new Vector3(0.01f, 0.25f, 0.1f));
            });
            var shin = m.Part(left ? H.LeftLowerLeg : H.RightLowerLeg, thigh, new Vector3(0, -0.48f, 0), metal, b =>
            {
                b.Color = joint;
                // The ball fills the knee: the thigh box ends 0.05 above this joint and the shin
                // box starts 0.04 below it, and a radius of 0.1 covers both gaps.
                Shapes.Sphere(b, Vector3.Zero, 0.1f, 8, 5);
                b.Color = hull;
                Shapes.BevelBox(b, new Vector3(0, -0.25f, 0.02f), new Vector3(0.17f, 0.42f, 0.2f), 0.05f);
            });
            m.Part(left ? H.LeftFoot : H.RightFoot, shin, new Vector3(0, -0.5f, 0), metal, b =>
            {
                b.Color = dark;
                Shapes.BevelBox(b, new Vector3(0, -0.07f, -0.06f), new Vector3(0.22f, 0.12f, 0.36f), 0.04f);
            });
        }
        return m.Root;
    }

    /// <summary>A gun tower: a braced lattice mast with a platform, a turret that yaws and a twin barrel that pitches.</summary>
    public static SceneObject Tower(Scene scene, ArtLibrary art, string name = "Tower")
    {
        var m = new ModelBuilder(scene, name, "Tower");
        var metal = art.Metal;
        // Height of the platform's centre. The legs, the braces, the railing and the turret are
        // all placed from it, so the tower can be made taller here alone.
        float h = 7f;
        var steel = C(0x7A848E); var dark = C(0x3A424C); var accent = C(0xE0B030);
        var mast = m.Part(MachineBones.Mast, null, Vector3.Zero, metal, b =>
        {
            b.Color = C(0x8A8A82);
            Shapes.BevelBox(b, new Vector3(0, 0.25f, 0), new Vector3(2.6f, 0.5f, 2.6f), 0.12f);
            b.Color = steel;
            foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                // The legs lean inwards, from 1.0 off the axis near the ground to 0.5 at the
                // platform.
                Shapes.Cylinder(b, new Vector3(x * 1.0f, 0.4f, z * 1.0f), new Vector3(x * 0.5f, h, z * 0.5f), 0.09f, 0.07f, 6, Shading.Flat);
            }
            for (int k = 0; k < 4; k++)
            {
                // The braces fill the height from 0.6 to h - 0.2 in four equal tiers. With h = 7 a
                // tier is 1.55 high, so they start at 0.6, 2.15, 3.7 and 5.25 and end at 6.8.
                float y0 = 0.6f + k * (h - 0.8f) / 4, y1 = y0 + (h - 0.8f) / 4;
                // Half width of the mast at the bottom and top of the tier, following the lean of
                // the legs closely enough for the brace ends to meet them: about 0.96 at y 0.6 and
                // 0.51 at y 6.8.
                float w0 = 1.0f - 0.5f * (y0 / h), w1 = 1.0f - 0.5f * (y1 / h);
                foreach (var (ax, az) in new[] { (1f, 0f), (0f, 1f), (-1f, 0f), (0f, -1f) })
                {
                    // A vector along the face, at right angles to its outward direction (ax, az).
                    // Subtracting it at the bottom and adding it at the top gives a diagonal: on
                    // the +X face the first brace runs from (0.96, 0.6, 0.96) to (0.85, 2.15,
                    // -0.85).
                    var side = new Vector3(az, 0, -ax);
                    Shapes.Cylinder(b, new Vector3(ax * w0, y0, az * w0) - side * w0, new Vector3(ax * w1, y1, az * w1) + side * w1, 0.04f, 0.04f, 4, Shading.Flat);
                }
            }
            b.Color = dark;
            Shapes.BevelBox(b, new Vector3(0, h, 0), new Vector3(2.0f, 0.25f, 2.0f), 0.06f);
            b.Color = accent;
            // One rail for each edge of the platform. The box is thin along the direction it faces
            // and 2.0 long along the other: for (1, 0) that is 0.06 in X and 2.0 in Z.
            foreach (var (ax, az) in new[] { (1f, 0f), (0f, 1f), (-1f, 0f), (0f, -1f) })
                Shapes.Box(b, new Vector3(ax * 1.0f, h + 0.4f, az * 1.0f), new Vector3(az == 0 ? 0.06f : 2.0f, 0.08f, ax == 0 ? 0.06f : 2.0f));
        });
        // The turret's origin is on the mast's axis and 0.025 above the platform's top face, so a
        // yaw turns it in place without touching the floor.
        var turret = m.Part(MachineBones.Turret, mast, new Vector3(0, h + 0.15f, 0), metal, b =>
        {
            b.Color = C(0xC8CCD0);
            Shapes.Cylinder(b, Vector3.Zero, new Vector3(0, 0.25f, 0), 0.7f, 0.65f, 10, Shading.Flat);
            Shapes.BevelBox(b, new Vector3(0, 0.6f, 0.05f), new Vector3(1.1f, 0.7f, 1.2f), 0.15f);
            b.Color = accent;
            Shapes.Box(b, new Vector3(0, 0.6f, 0.66f), new Vector3(0.9f, 0.12f, 0.04f));
            b.Color = dark;
            Shapes.BevelBox(b, new Vector3(0, 1.0f, 0.2f), new Vector3(0.5f, 0.14f, 0.5f), 0.04f);
        });
        m.Overlay(turret, "Sensor", art.Glow, b =>
        {
            b.Color = C(0xFF3A20);
            // The sphere's centre is 0.01 ahead of the housing front at z -0.55, so about half of
            // it shows.
            Shapes.Sphere(b, new Vector3(0, 0.75f, -0.56f), 0.09f, 8, 5);
        });
        // The pitch joint lies inside the housing, 0.15 behind its front, so the rear ends of the
        // barrels stay hidden while they tilt.
        var barrel = m.Part(MachineBones.Barrel, turret, new Vector3(0, 0.55f, -0.4f), metal, b =>
        {
            b.Color = dark;
            foreach (var x in new[] { -0.2f, 0.2f })
            {
                Shapes.Cylinder(b, new Vector3(x, 0, 0), new Vector3(x, 0, -1.5f), 0.08f, 0.07f, 8, Shading.Flat);
                Shapes.Cylinder(b, new Vector3(x, 0, -1.4f), new Vector3(x, 0, -1.6f), 0.1f, 0.1f, 8, Shading.Flat);
            }
            b.Color = C(0x8A929C);
            Shapes.BevelBox(b, new Vector3(0, 0, -0.15f), new Vector3(0.62f, 0.26f, 0.4f), 0.06f);
        });
        // One marker serves both barrels: it lies midway between them, 0.05 beyond their ends at
        // -1.6.
        m.Part(MachineBones.Muzzle, barrel, new Vector3(0, 0, -1.65f), null, null);
        return m.Root;
    }

    /// <summary>A hatchback in one of <see cref="CarColors"/>: body with cabin and windows, lights, four wheels; a roof laser point.</summary>
    public static SceneObject Car(Scene scene, ArtLibrary art, int colorIndex = 0, string? name = null) =>
        BuildCar(scene, art, Color.FromHex(CarColors[((colorIndex % CarColors.Length) + CarColors.Length) % CarColors.Length]).ToColor32(), false, name ?? $"Car{colorIndex}");

    /// <summary>A burnt, crumpled wreck of a car: blackened paint, bent panels, a wheel gone, tilted on its rims.</summary>
    public static SceneObject CarWreck(Scene scene, ArtLibrary art, int variant = 0, string? name = null) =>
        BuildCar(scene, art, Color.FromHex(CarColors[variant % CarColors.Length]).ToColor32(), true, name ?? $"CarWreck{variant}", variant);

    /// <summary>
    /// Car passes a colour index wrapped in both directions (-1 picks entry 4 of 5) and leaves
    /// variant at 0. CarWreck uses its variant for the paint here and also for the dents, the
    /// missing wheel and the tilt, so one number settles the whole look of a wreck.
    /// </summary>
    static SceneObject BuildCar(Scene scene, ArtLibrary art, Color32 paint, bool wreck, string name, int variant = 0)
    {
        var m = new ModelBuilder(scene, name, wreck ? "CarWreck" : "Car");
        var mat = art.Painted;
        // The seed comes from variant alone, so wrecks of different variants get different dents
        // and stains.
        var n = new Noise(40 + variant);
        var glass = wreck ? C(0x1A1614) : C(0x2A3E52);
        var trim = wreck ? C(0x2A2624) : C(0x2A2A2E);
        var body = m.Part(MachineBones.Body, null, new Vector3(0, 0.35f, 0), mat, b =>
        {
            // Taken before anything is drawn, so that the wreck's Deform and Shade below reach the
            // entire body mesh. Geometry added ahead of this line would stay undamaged.
            var mk = b.Mark();
            b.Color = paint;
            Shapes.BevelBox(b, new Vector3(0, 0.35f, 0), new Vector3(1.8f, 0.6f, 4.1f), 0.16f, Shading.Flat);
            Shapes.BevelBox(b, new Vector3(0, 0.88f, 0.3f), new Vector3(1.6f, 0.55f, 2.2f), 0.18f, Shading.Flat);
            b.Color = glass;
            Shapes.BevelBox(b, new Vector3(0, 0.9f, -0.8f), new Vector3(1.45f, 0.42f, 0.1f), 0.03f); // windscreen
            Shapes.BevelBox(b, new Vector3(0, 0.92f, 1.4f), new Vector3(1.4f, 0.38f, 0.1f), 0.03f);
            foreach (var x in new[] { -0.805f, 0.805f })
            {
                // The side windows are thin boxes around the cabin wall at 0.8 and stick out to
                // 0.815, so no opening has to be cut in the cabin.
                Shapes.Box(b, new Vector3(x, 0.92f, -0.1f), new Vector3(0.02f, 0.34f, 0.8f));
                Shapes.Box(b, new Vector3(x, 0.92f, 0.85f), new Vector3(0.02f, 0.34f, 0.7f));
            }
            b.Color = trim;
            Shapes.BevelBox(b, new Vector3(0, 0.15f, -2.06f), new Vector3(1.84f, 0.22f, 0.12f), 0.05f); // bumpers
            Shapes.BevelBox(b, new Vector3(0, 0.15f, 2.06f), new Vector3(1.84f, 0.22f, 0.12f), 0.05f);
            b.Color = wreck ? C(0x2A2420) : C(0xFFF4D0);
            foreach (var x in new[] { -0.65f, 0.65f }) Shapes.BevelBox(b, new Vector3(x, 0.45f, -2.05f), new Vector3(0.3f, 0.14f, 0.06f), 0.02f);
            b.Color = wreck ? C(0x2A2420) : C(0xD02020);
            foreach (var x in new[] { -0.7f, 0.7f }) Shapes.BevelBox(b, new Vector3(x, 0.5f, 2.05f), new Vector3(0.26f, 0.12f, 0.06f), 0.02f);
            // The dents move points by noise sampled at shifted positions, so the three axes do
            // not move in step. Points ahead of z -1.2 also sag by 0.12 for each unit beyond it,
            // which lowers the bumper at -2.06 by about 0.10 and makes the nose droop.
            if (wreck)
            {
                // crumple, scorch and rust
                b.Deform(mk, p => p + new Vector3(n.Value(p * 3f) * 0.08f, n.Value(p * 2.5f + new Vector3(9)) * 0.1f - MathF.Max(0, -p.Z - 1.2f) * 0.12f, n.Value(p * 3f + new Vector3(3)) * 0.08f));
                b.Shade(mk, (p, c) =>
                {
                    // Shifts the noise so that zero gives 0.5. The soot weight is then 0.78 + 0.2
                    // * 0.5 = 0.88, which leaves a trace of the paint, glass or trim colour
                    // beneath.
                    float k = 0.5f + 0.5f * n.Value(p * 4f + new Vector3(5));
                    // soot over everything, rust where the paint burnt through, some grey ash
                    var burnt = SceneryMeshes.Lerp(c, C(0x161412), 0.78f + 0.2f * k);
                    // Rust appears just where this noise is above zero and reaches its full weight
                    // of 0.55 at 0.625, since 0.625 * 1.6 = 1.
                    burnt = SceneryMeshes.Lerp(burnt, C(0x8A4422), Math.Clamp(n.Value(p * 5f + new Vector3(1)) * 1.6f, 0, 1) * 0.55f);
                    // Ash comes last, over soot and rust, and starts where its noise passes 0.4; a
                    // value of 0.6 blends in 0.2 of grey.
                    return SceneryMeshes.Lerp(burnt, C(0x6A6660), Math.Clamp(n.Value(p * 7f + new Vector3(4)) - 0.4f, 0, 1));
                });
                var fm = b.Mark();
                b.Finish(fm, Shading.Flat);
            }
        });
        // Listed in the order of CarWheels, with the front at -Z. Y is 0 because the body's origin
        // is at axle height, 0.35, which matches the tyre radius of 0.36 closely enough to put the
        // tyres on the ground.
        var positions = new[] { new Vector3(-0.82f, 0, -1.3f), new Vector3(0.82f, 0, -1.3f), new Vector3(-0.82f, 0, 1.35f), new Vector3(0.82f, 0, 1.35f) };
        for (int i = 0; i < 4; i++)
        {
            // The variant picks the wheel: variant 6 gives 2, the rear left. No part is made for
            // it, so a wreck has three of the four wheel bones.
            if (wreck && i == (variant % 4)) continue; // a wheel torn off
            int side = i % 2 == 0 ? -1 : 1;
            m.Part(MachineBones.CarWheels[i], body, positions[i], mat, b =>
            {
                b.Color = wreck ? C(0x1E1A18) : C(0x1E1E22);
                Shapes.Cylinder(b, new Vector3(-0.12f, 0, 0), new Vector3(0.12f, 0, 0), 0.36f, 0.36f, 12, Shading.Smooth);
                b.Color = wreck ? C(0x5A3A2A) : C(0xC8CCD0);
                // The hub cap goes on the outer face: the tyre ends at 0.12 and the cap at 0.13 on
                // the wheel's own side.
                Shapes.Cylinder(b, new Vector3(side * 0.1f, 0, 0), new Vector3(side * 0.13f, 0, 0), 0.2f, 0.18f, 8, Shading.Flat);
            });
        }
        // The roof point for the laser, 0.145 above the cabin's top at 1.155 in body space. Wrecks
        // have it too.
        m.Part(MachineBones.Muzzle, body, new Vector3(0, 1.3f, -0.6f), null, null);
        if (wreck)
        {
            // The body drops from 0.35 to 0.2 to sit low. The wheels and the roof point are its
            // children and move with it, while the returned root keeps its own pose for the caller
            // to place.
            body.LocalPosition = new Vector3(0, 0.2f, 0);
            // Angles are in radians. Yaw steps through -0.1, 0 and 0.1 and roll alternates between
            // 0.08 and -0.08, so the poses repeat after six variants; variant 1 has no yaw and a
            // roll of -0.08.
            body.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.1f * (variant % 3 - 1), 0.04f, 0.08f * (variant % 2 == 0 ? 1 : -1));
        }
        return m.Root;
    }

    /// <summary>A small propeller aircraft: fuselage, cockpit canopy, high wings, tail, a propeller that spins about Z, two wing guns.</summary>
    public static SceneObject Aircraft(Scene scene, ArtLibrary art, string name = "Aircraft")
    {
        var m = new ModelBuilder(scene, name, "Aircraft");
        var mat = art.Painted;
        var paint = C(0xF0B830); var stripe = C(0xC83A2A); var dark = C(0x2A2A2E);
        var body = m.Part(MachineBones.Body, null, new Vector3(0, 1.3f, 0), mat, b =>
        {
            b.Color = paint;
            // The profile gives a radius at a fraction of the axis, from the nose at z -2.2 to the
            // tail at 3.2, where the axis has risen by 0.25. It is widest, 0.62, at 12 percent of
            // the length, and the final zero radius closes the tail.
            Shapes.Lathe(b, new Vector3(0, 0, -2.2f), new Vector3(0, 0.25f, 3.2f),
                [new(0.45f, 0), new(0.62f, 0.12f), new(0.6f, 0.4f), new(0.35f, 0.8f), new(0.12f, 1), new(0, 1)], 12, Vector3.UnitY);
            b.Color = dark;
            Shapes.Cylinder(b, new Vector3(0, 0, -2.35f), new Vector3(0, 0, -2.15f), 0.47f, 0.47f, 12, Shading.Flat); // cowling ring
            b.Color = paint;
            Shapes.BevelBox(b, new Vector3(0, 0.55f, -0.4f), new Vector3(6.8f, 0.12f, 1.3f), 0.05f); // wing
            b.Color = stripe;
            // The bands are 0.01 thicker and deeper than the wing, so their faces lie just outside
            // it instead of in the same plane.
            foreach (var x in new[] { -3.0f, 3.0f }) Shapes.Box(b, new Vector3(x, 0.55f, -0.4f), new Vector3(0.5f, 0.13f, 1.31f));
            Shapes.Box(b, new Vector3(0, 0.0f, 0.8f), new Vector3(1.02f, 0.3f, 0.5f));
            b.Color = paint;
            Shapes.BevelBox(b, new Vector3(0, 0.3f, 2.9f), new Vector3(2.4f, 0.08f, 0.7f), 0.03f); // tailplane
            // Kept so that the transform set for the fin can be undone once it is drawn.
            var save = b.Transform;
            // The fin's outline is drawn in X and Y, so a quarter turn about Y lays its X along
            // +Z, towards the tail, and the translation then moves it into place. The outline
            // point (0.9, 0) lands at z 3.25, and (0.45, 1.1) at y 1.4 and z 2.8.
            b.Transform = Matrix4x4.CreateRotationY(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.3f, 2.35f);
            Shapes.Extrude(b, [new(0, 0), new(0.9f, 0), new(0.9f, 0.2f), new(0.75f, 1.1f), new(0.45f, 1.1f)], 0.08f);
            // Without this the struts and wheels that follow would be turned and shifted like the
            // fin.
            b.Transform = save;
            b.Color = dark;
            foreach (var x in new[] { -0.9f, 0.9f })
            {
                Shapes.Cylinder(b, new Vector3(x, 0.45f, -0.3f), new Vector3(x * 0.6f, -0.9f, -0.4f), 0.04f, 0.04f, 5, Shading.Flat); // struts
                // The wheel sits under the strut's foot at x * 0.6, which is 0.54 to either side.
                // Its lowest point is -1.05 - 0.24 = -1.29, so the body height of 1.3 puts it on
                // the ground.
                Shapes.Cylinder(b, new Vector3(x * 0.6f - 0.1f, -1.05f, -0.4f), new Vector3(x * 0.6f + 0.1f, -1.05f, -0.4f), 0.24f, 0.24f, 10);
            }
            Shapes.Cylinder(b, new Vector3(0, -0.15f, 3.0f), new Vector3(0, -0.3f, 3.05f), 0.03f, 0.03f, 4, Shading.Flat);
        });
        m.Overlay(body, "Canopy", art.Glass, b => Shapes.Ellipsoid(b, new Vector3(0, 0.55f, -0.9f), new Vector3(0.4f, 0.35f, 0.7f), 10, 6));
        // The part's origin is on the fuselage axis at the nose, so turning it about its own Z
        // spins the blades around the hub.
        m.Part(MachineBones.Propeller, body, new Vector3(0, 0, -2.4f), mat, b =>
        {
            b.Color = dark;
            Shapes.Lathe(b, new Vector3(0, 0, 0.1f), new Vector3(0, 0, -0.35f), [new(0.22f, 0), new(0.15f, 0.6f), new(0, 1)], 10);
            b.Color = C(0x5A4A3A);
            foreach (var a in new[] { 0f, MathF.PI })
            {
                var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                // A blade is centred 0.8 from the hub and is 1.56 long, so it covers 0.02 to 1.58.
                // Abs keeps the size positive for the blade at -X. The box stays aligned with the
                // axes, so this works for blades along X or Y but not for angles between them.
                Shapes.BevelBox(b, dir * 0.8f, new Vector3(MathF.Abs(dir.X) * 1.4f + 0.16f, MathF.Abs(dir.Y) * 1.4f + 0.16f, 0.05f), 0.03f);
            }
        });
        // The gun points are 0.15 ahead of the wing's front edge and just below its underside.
        foreach (var x in new[] { -1.6f, 1.6f })
            m.Part(x < 0 ? "MuzzleLeft" : "MuzzleRight", body, new Vector3(x, 0.45f, -1.2f), null, null);
        // The midpoint of the two wing guns, under the common Muzzle name that the other armed
        // models use.
        m.Part(MachineBones.Muzzle, body, new Vector3(0, 0.45f, -1.2f), null, null);
        return m.Root;
    }

    /// <summary>A motorbike: two spoked wheels, a frame with tank and seat, a fork that steers.</summary>
    public static SceneObject Bike(Scene scene, ArtLibrary art, string name = "Bike")
    {
        var m = new ModelBuilder(scene, name, "Bike");
        var mat = art.Painted;
        var paint = C(0x2E8AC8); var dark = C(0x1E1E22); var chrome = C(0xC8CCD0);
        // Shared by both wheels. It is drawn around the origin with the axle along X, so the
        // part's origin is the axle and a turn about X rolls the wheel.
        void Wheel(MeshBuilder b)
        {
            b.Color = dark;
            Shapes.Torus(b, Vector3.Zero, Vector3.UnitX, 0.3f, 0.07f, 16, 6);
            b.Color = chrome;
            Shapes.Cylinder(b, new Vector3(-0.05f, 0, 0), new Vector3(0.05f, 0, 0), 0.06f, 0.06f, 8, Shading.Flat);
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 3;
                // Six spokes, 60 degrees apart, reach 0.26, which is inside the tyre because its
                // ring starts at 0.3 - 0.07 = 0.23.
                Shapes.Cylinder(b, Vector3.Zero, new Vector3(0, MathF.Sin(a), MathF.Cos(a)) * 0.26f, 0.01f, 0.01f, 3, Shading.Flat);
            }
        }
        // The frame's origin is at axle height: 0.37 is the outer radius of a wheel, 0.3 + 0.07,
        // so the tyres touch y = 0.
        var frame = m.Part(MachineBones.Body, null, new Vector3(0, 0.37f, 0), mat, b =>
        {
            b.Color = paint;
            Shapes.Ellipsoid(b, new Vector3(0, 0.42f, -0.15f), new Vector3(0.17f, 0.13f, 0.3f), 10, 6); // tank
            b.Color = dark;
            Shapes.Cylinder(b, new Vector3(0, 0.35f, -0.45f), new Vector3(0, 0.0f, 0.55f), 0.035f, 0.035f, 6);
            Shapes.Cylinder(b, new Vector3(0, 0.35f, -0.45f), new Vector3(0, 0.35f, 0.35f), 0.03f, 0.03f, 6);
            Shapes.BevelBox(b, new Vector3(0, 0.1f, 0.0f), new Vector3(0.22f, 0.26f, 0.36f), 0.06f); // engine
            b.Color = chrome;
            Shapes.Cylinder(b, new Vector3(0.14f, 0.0f, -0.05f), new Vector3(0.14f, 0.05f, 0.7f), 0.04f, 0.05f, 6); // exhaust
            b.Color = C(0x3A2A22);
            Shapes.BevelBox(b, new Vector3(0, 0.46f, 0.25f), new Vector3(0.2f, 0.08f, 0.42f), 0.04f, Shading.Smooth); // seat
            b.Color = paint;
            Shapes.BevelBox(b, new Vector3(0, 0.3f, 0.62f), new Vector3(0.16f, 0.06f, 0.4f), 0.02f); // rear fender
        });
        // Handlebar, lamp and front wheel all belong to the fork, by mesh or as child parts, so
        // turning this part steers them together.
        var fork = m.Part(MachineBones.FrontFork, frame, new Vector3(0, 0.42f, -0.5f), mat, b =>
        {
            b.Color = chrome;
            // The legs end at y -0.42 and z -0.2, the offset of the front wheel below. Change both
            // together or the wheel leaves the fork.
            foreach (var x in new[] { -0.06f, 0.06f }) Shapes.Cylinder(b, Vector3.Zero, new Vector3(x, -0.42f, -0.2f), 0.022f, 0.022f, 5, Shading.Flat);
            b.Color = dark;
            Shapes.Cylinder(b, new Vector3(-0.3f, 0.2f, 0.02f), new Vector3(0.3f, 0.2f, 0.02f), 0.02f, 0.02f, 5, Shading.Flat);
            Shapes.Cylinder(b, Vector3.Zero, new Vector3(0, 0.2f, 0.02f), 0.025f, 0.025f, 5, Shading.Flat);
            b.Color = C(0xFFF4D0);
            Shapes.Cylinder(b, new Vector3(0, 0.05f, -0.06f), new Vector3(0, 0.05f, -0.11f), 0.07f, 0.075f, 8, Shading.Flat); // lamp
        });
        // Marks the middle of the bar, whose mesh is drawn in the fork; the grips are 0.3 to
        // either side.
        m.Part(MachineBones.Handlebar, fork, new Vector3(0, 0.2f, 0.02f), null, null);
        // The -0.42 cancels the fork's own height above the frame, so this axle is level with the
        // rear one.
        m.Part(MachineBones.FrontWheel, fork, new Vector3(0, -0.42f + 0.0f, -0.2f), mat, Wheel);
        m.Part(MachineBones.RearWheel, frame, new Vector3(0, -0.0f, 0.62f), mat, Wheel);
        // Marks the top of the seat cushion, 0.46 + 0.04 in frame space, rather than its centre.
        m.Part(MachineBones.Seat, frame, new Vector3(0, 0.5f, 0.25f), null, null);
        return m.Root;
    }
}
