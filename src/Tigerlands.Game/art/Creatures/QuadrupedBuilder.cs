/*
 * Turns a species' proportions into a posed skeleton, one skinned body mesh and the scene objects
 * that carry them. Plan lays the bones out as plain data with callbacks for their rigid details;
 * Body then lofts the skin through QuadrupedBody, runs those callbacks and caches the mesh; Build
 * creates one object for each bone and connects the mesh to them. Bone order ties it together: the
 * index in the plan is also the index in the skin and in the transform array, and a parent
 * precedes its children. Planning and meshing need no scene, so MakeBody can fill the cache before
 * Build runs. Forward is -Z, and positions are relative to the bone that carries them.
 */
using System.Numerics;
using Tigerlands.Engine;
using static Tigerlands.Game.Art.QuadrupedBones;

namespace Tigerlands.Game.Art;

/// <summary>
/// Builds a segmented four-legged animal: a tree of bone objects (rest rotations identity) each carrying
/// the segment mesh around it, UV-mapped onto the coat (u around the segment, 0 on top or outside; v along).
/// Details (eyes, nose, hooves, antlers) are vertex-coloured on the coat's white patch.
/// </summary>
public static class QuadrupedBuilder
{
    /// <summary>One bone of the skeleton: its parent (by index; -1 for the root), its place on the parent and in the model at rest.</summary>
    readonly record struct PlannedBone(string Name, int Parent, Vector3 Local, Vector3 Rest, Action<MeshBuilder>? Details);

    /// <summary>The skeleton of a kind laid out before any object exists, so its body can be made off the main thread.</summary>
    sealed class Ctx(QuadrupedProportions s)
    {
        /// <summary>
        /// Doubles as the cache key for the body, so it has to stay as it was when the plan was
        /// made.
        /// </summary>
        public QuadrupedProportions S = s;
        /// <summary>The bones in creation order, each with the rigid details it carries.</summary>
        public readonly List<PlannedBone> Bones = [];
    }

    static Color32 White => new(255, 255, 255);

    /// <summary>
    /// Finished bodies by proportions and detail level, kept for the life of the process. Threads
    /// may ask at the same time: GetOrAdd can then run its factory twice, but keeps one result and
    /// gives it to both callers. Because animals of a kind share the mesh, editing it in place
    /// would alter them all.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(QuadrupedProportions, bool far), Mesh> Bodies = new();

    /// <summary>Beyond this distance from the camera the body is drawn from its coarser version.</summary>
    public const float FarDistance = 25f;

    /// <summary>Share of the round shapes' sides the far body keeps.</summary>
    public const float FarSides = 0.55f;

    /// <summary>Builds the animal standing at the origin, facing -Z. Returns the root object (with a <see cref="Rig"/>).</summary>
    public static SceneObject Build(Scene scene, Species species, Material coat, string name)
    {
        // The proportions come from the table row of the species, and an unknown species throws
        // here, before anything is added to the scene.
        var c = Plan(AnimalKinds.Of(species).Proportions);
        var root = scene.CreateObject(name);
        var rig = root.AddComponent<Rig>();
        rig.Species = c.S.Species;
        rig.AnimalSpecies = species;
        var bones = new Transform[c.Bones.Count];
        // The root object itself serves as bone 0, so the loop below starts at 1 and creates no
        // second root.
        bones[0] = root.Transform;
        rig.Add(Root, root.Transform);
        for (int i = 1; i < bones.Length; i++)
        {
            var planned = c.Bones[i];
            // The parent's transform is already in the array, since a bone can only name a parent
            // that was planned before it.
            var o = scene.CreateObject(planned.Name, bones[planned.Parent]);
            // Only the position is set. The rest pose relies on bones without rotation, which is
            // what lets Plan add up offsets to get model positions.
            o.Transform.LocalPosition = planned.Local;
            rig.Add(planned.Name, o.Transform);
            bones[i] = o.Transform;
        }

        // one skin over the whole skeleton: the body lofted along the bones, the details riding on theirs
        var r = root.AddComponent<MeshRenderer>();
        // On a cache miss the mesh is made right here, which is the cost MakeBody lets a caller
        // pay earlier.
        r.Mesh = Body(c, far: false);
        r.FarMesh = Body(c, far: true);
        r.FarDistance = FarDistance;
        r.Material = coat;
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        // The skin weights hold indices into this array, so it must keep the order in which Body
        // registered the bones; a swap would make parts of the skin follow the wrong bone.
        skin.Bones = bones;
        return root;
    }

    /// <summary>
    /// Makes the near and far bodies of <paramref name="species"/> now (on any thread), so the first animal of
    /// the kind built in a scene finds them made.
    /// </summary>
    public static void MakeBody(Species species)
    {
        var c = Plan(AnimalKinds.Of(species).Proportions);
        // The result is dropped on purpose: the call is made for the cache entry it leaves behind.
        Body(c, far: false);
        Body(c, far: true);
    }

    /// <summary>The skeleton of a kind: the same bones in the same order every time, the root first at the origin.</summary>
    static Ctx Plan(QuadrupedProportions s)
    {
        var c = new Ctx(s);
        c.Bones.Add(new PlannedBone(Root, -1, Vector3.Zero, Vector3.Zero, null));
        const int root = 0;
        // Half the rise from hip to shoulder, applied once from hips to spine and once from spine
        // to chest, so the chest lands exactly at ShoulderHeight. For the boar: 0.56 + 0.05 + 0.05
        // = 0.66.
        float dy = (s.ShoulderHeight - s.HipHeight) * 0.5f;

        // The hips lie half a body length behind the origin and the next two bones step forward by
        // half a length each, which puts the spine over the origin and the chest as far in front
        // as the hips are behind.
        var hips = Bone(c, Hips, root, new Vector3(0, s.HipHeight, s.BodyLength * 0.5f), b =>
        {
            if (s.BackBristles) Ridge(b, c, new Vector3(0, s.HipRadius * 0.9f, 0.05f), new Vector3(0, s.BellyRadius + dy * 0.5f, -s.BodyLength * 0.5f), 0.05f);
        });
        var spine = Bone(c, Spine, hips, new Vector3(0, dy, -s.BodyLength * 0.5f), b =>
        {
            if (s.BackBristles) Ridge(b, c, new Vector3(0, s.BellyRadius * 0.95f, 0.1f), new Vector3(0, s.BellyRadius + dy, -s.BodyLength * 0.45f), 0.06f);
        });
        var chest = Bone(c, Chest, spine, new Vector3(0, dy, -s.BodyLength * 0.5f), null);

        // neck and head
        float na = s.NeckAngle * MathF.PI / 180f;
        // A unit vector, so multiplying by NeckLength gives a true distance. NeckAngle is measured
        // up from straight ahead: at 55 degrees it is about (0, 0.82, -0.57), and the horse's 0.7
        // neck lifts the head 0.57 and carries it 0.40 forward.
        var neckDir = new Vector3(0, MathF.Sin(na), -MathF.Cos(na));
        var neck = Bone(c, Neck, chest, new Vector3(0, s.ChestRadius * 0.45f, -s.ChestRadius * 0.5f), b =>
        {
            if (s.Mane) Mane(b, c, neckDir);
            if (s.BackBristles) Ridge(b, c, new Vector3(0, s.NeckRadius * 0.9f, 0.05f), neckDir * s.NeckLength + new Vector3(0, s.NeckEndRadius * 0.9f, 0), 0.06f);
        });
        var head = Bone(c, Head, neck, neckDir * s.NeckLength, b => HeadMesh(b, c));
        // The snout tip seen from the head bone. HeadMesh works out the same point as snoutTo, so
        // the two formulas must change together or the mouth and jaw part from the snout.
        float tipZ = -s.HeadLength * 0.25f - s.SnoutLength;
        float tipY = -s.HeadRadius * 0.4f - s.SnoutDrop;
        // Carries no geometry. It marks a point slightly below and in front of the snout tip.
        Bone(c, Mouth, head, new Vector3(0, tipY - s.SnoutRadius * 0.3f, tipZ - s.SnoutRadius * 0.5f), null);
        Bone(c, Jaw, head, new Vector3(0, -s.HeadRadius * 0.5f, -s.HeadLength * 0.08f), b =>
        {
            var m = b.Mark();
            // The tip is known relative to the head, but the jaw is drawn relative to its own
            // bone, so the bone's offset is added back: the full half head radius in y, and a
            // little more than the 0.08 head length in z, which ends the jaw just short of the
            // snout tip.
            var end = new Vector3(0, tipY + s.HeadRadius * 0.5f - s.SnoutRadius * 0.55f, tipZ + s.HeadLength * 0.1f + s.SnoutRadius * 0.3f);
            Shapes.Limb(b, Vector3.Zero, end, s.SnoutRadius * 0.75f, s.SnoutRadius * 0.5f, 8, Vector3.UnitY, new Vector2(1.1f, 0.7f), 0.88f, 0.92f);
            if (s.LightMuzzle) LightFur(b, m);
        });

        // legs
        float frontTotal = s.ShoulderHeight + s.ChestRadius * 0.0f - s.ChestRadius * 0.35f - s.PawHeight;
        // The vertical drop left for the two leg bones after taking off the attachment's depth
        // below the hips and the foot's height. The ankle therefore ends at PawHeight above the
        // ground; the attachment offset passed to Leg must use the same 0.3 of the hip radius.
        float hindTotal = s.HipHeight - s.HipRadius * 0.3f - s.PawHeight;
        foreach (var side in new[] { -1, 1 })
        {
            // Legs is indexed front left, front right, hind left, hind right, with left at
            // negative X. QuadrupedBody.Leg derives front and side from the same index, so the
            // order must match there.
            var names = Legs[side < 0 ? 0 : 1];
            Leg(c, chest, names, new Vector3(side * s.LegSpread, -s.ChestRadius * 0.35f, -s.ChestRadius * 0.1f), side, frontTotal, front: true);
            names = Legs[side < 0 ? 2 : 3];
            Leg(c, hips, names, new Vector3(side * s.LegSpread, -s.HipRadius * 0.3f, 0.02f), side, hindTotal, front: false);
        }

        // tail
        var parent = hips;
        // The tail starts above and behind the hips; from the second bone on, pos is the end of
        // the bone before.
        var pos = new Vector3(0, s.HipRadius * 0.45f, s.HipRadius * 0.85f);
        int n = Tail.Length;
        for (int i = 0; i < n; i++)
        {
            // Degrees below straight back, growing by TailCurl for each bone: the wolf's run 55,
            // 60, 65 and so on.
            float a = (s.TailDroop + i * s.TailCurl) * MathF.PI / 180f;
            var dir = new Vector3(0, -MathF.Sin(a), MathF.Cos(a));
            float seg = s.TailLength / n;
            float r0 = s.TailRadius + (s.TailEndRadius - s.TailRadius) * i / n;
            float r1 = s.TailRadius + (s.TailEndRadius - s.TailRadius) * (i + 1) / n;
            if (s.BushyTail) { r0 *= 1 + MathF.Sin((i + 0.2f) / n * MathF.PI) * 1.3f; r1 *= 1 + MathF.Sin((i + 1.2f) / n * MathF.PI) * 1.3f; }
            // The callback runs later, when the body is meshed, and the loop variable is shared by
            // all its closures, so it would read n by then. The copy keeps each bone's own number.
            int index = i;
            parent = Bone(c, Tail[i], parent, pos, b =>
            {
                // The first bone stays bare because the lofted skin covers it. On tails without
                // hair this callback adds nothing, as QuadrupedBody lofts them whole.
                if (s.HairTail && index >= 1)
                {
                    var m = b.Mark();
                    // Runs slightly past the bone's end and sags by 0.6 of its length, so
                    // neighbouring tufts overlap and hang. The widest ring is 2.2 tail radii,
                    // 0.132 on the horse.
                    Shapes.Lathe(b, Vector3.Zero, dir * seg * 1.1f + new Vector3(0, -seg * 0.6f, 0),
                        [new(0.02f, -0.05f), new(s.TailRadius * 1.6f, 0.1f), new(s.TailRadius * 2.2f, 0.6f), new(0, 1.05f)], 7, shading: Shading.Flat);
                    Detail(b, m, s.HairColor);
                    return;
                }
            });
            // Set only after the bone is added, because this offset places the next bone at this
            // one's tip.
            pos = dir * seg;
        }

        // Wings are planned last, so the other bones keep the same indices with or without them.
        if (s.Wings)
            foreach (var side in new[] { -1, 1 }) Wing(c, chest, side);

        return c;
    }

    /// <summary>Counts the triangles of a built model (its skinned body and any other meshes on it).</summary>
    public static int TriangleCount(SceneObject root) => root.GetComponentsInChildren<MeshRenderer>(true).Sum(r => r.Mesh?.TriangleCount ?? 0);

    /// <summary>
    /// Appends a bone and returns its index for use as a parent. The rest position is the parent's
    /// plus the local offset, which holds only while rest rotations are identity. The root has no
    /// parent and is therefore added to the list directly.
    /// </summary>
    static int Bone(Ctx c, string name, int parent, Vector3 local, Action<MeshBuilder>? details)
    {
        c.Bones.Add(new PlannedBone(name, parent, local, c.Bones[parent].Rest + local, details));
        return c.Bones.Count - 1;
    }

    // The body depends only on the species' proportions, so every animal of a kind shares its meshes.
    static Mesh Body(Ctx c, bool far) => Bodies.GetOrAdd((c.S, far), _ =>
    {
        // The bones must be registered before anything else, since both the loft and the rigid
        // details look them up by name, and in plan order, since the position becomes the index
        // that the weights use.
        var skin = new SkinAssembly();
        foreach (var bone in c.Bones) skin.AddBone(bone.Name, bone.Rest);
        void Build()
        {
            QuadrupedBody.Loft(skin, c.S);
            foreach (var bone in c.Bones)
                if (bone.Details != null) skin.Rigid(bone.Name, bone.Details);
        }
        // The coarser setting holds only inside the using scope, so the whole body has to be built
        // within it; the near body is built outside and keeps its full side count.
        if (far) { using (Shapes.Coarser(FarSides)) Build(); }
        else Build();
        // Yields names such as Wolf.Body and Wolf.Body.Far.
        return skin.ToMesh($"{c.S.Species}.Body" + (far ? ".Far" : ""));
    });

    /// <summary>Points a part at the coat's pale belly colour (muzzle, chin, cheeks).</summary>
    static void LightFur(MeshBuilder b, (int vertex, int index) m)
    {
        // Moves u to 0.5, the inner or under side of the coat, and keeps v. It reaches from the
        // mark to the newest vertex, so it has to run before unrelated geometry is added.
        for (int v = m.vertex; v < b.VertexCount; v++) b.SetUV(v, new Vector2(0.5f, b.GetUV(v).Y));
    }

    /// <summary>Paints a part with a flat colour on the coat's white patch.</summary>
    static void Detail(MeshBuilder b, (int vertex, int index) m, Color color)
    {
        // Every vertex since the mark gets the same texture point and one colour, so the coat's
        // pattern cannot show through. As with LightFur, a mark taken too early would repaint the
        // shapes before it.
        var c = color.ToColor32();
        for (int v = m.vertex; v < b.VertexCount; v++) { b.SetUV(v, CoatTextures.DetailUV); b.SetColor(v, c); }
    }

    /// <summary>
    /// Builds the head around the head bone's pivot, with the face toward -Z. Each part takes a
    /// fresh mark just before its shape, so the recolouring that follows touches that part alone;
    /// parts without recolouring keep the coat.
    /// </summary>
    static void HeadMesh(MeshBuilder b, Ctx c)
    {
        var s = c.S;
        float hl = s.HeadLength, hr = s.HeadRadius, hw = s.HeadWidth;
        // cranium
        Shapes.Limb(b, new Vector3(0, 0, hl * 0.3f), new Vector3(0, -hr * 0.05f, -hl * 0.22f), hr, hr * 0.85f, 12, Vector3.UnitY, new Vector2(hw / hr, 1), 0.86f, 0.93f);
        // snout
        var m = b.Mark();
        // Starts inside the cranium, so the join between the two shapes is hidden.
        var snoutFrom = new Vector3(0, -hr * 0.25f, -hl * 0.1f);
        var snoutTo = new Vector3(0, -hr * 0.4f - s.SnoutDrop, -hl * 0.25f - s.SnoutLength);
        // The cross-section is stretched by width over radius: 0.055 / 0.05 = 1.1 for the deer.
        // SnoutRadius must not be zero.
        Shapes.Limb(b, snoutFrom, snoutTo, s.SnoutRadius * 1.1f, s.SnoutRadius * 0.85f, 10, Vector3.UnitY, new Vector2(s.SnoutWidth / s.SnoutRadius, 1), 0.9f, 0.93f);
        if (s.LightMuzzle)
        {
            LightFur(b, m);
            // whisker pads
            foreach (var x in new[] { -1f, 1f })
            {
                var wm = b.Mark();
                // The pads overlap the sides of the snout tip and bring their own coat
                // coordinates, which is why they are lightened again after the snout.
                Shapes.Ellipsoid(b, snoutTo + new Vector3(x * s.SnoutWidth * 0.45f, -s.SnoutRadius * 0.15f, s.SnoutRadius * 0.5f), new Vector3(s.SnoutWidth * 0.5f, s.SnoutRadius * 0.55f, s.SnoutRadius * 0.6f), 8, 5, 0.9f, 0.92f);
                LightFur(b, wm);
                if (s.Whiskers)
                    for (int k = 0; k < 3; k++)
                    {
                        // fine strands fanning out and back from the pad
                        var from = snoutTo + new Vector3(x * s.SnoutWidth * 0.8f, -s.SnoutRadius * (0.05f + 0.12f * k), s.SnoutRadius * 0.45f);
                        // The height factor runs 0.3, -0.05, -0.4 for the three strands, so the
                        // top one rises, the middle one is nearly level and the last one falls.
                        var to = from + new Vector3(x * s.HeadWidth * 0.45f, s.SnoutRadius * (0.3f - 0.35f * k), s.HeadLength * 0.4f);
                        wm = b.Mark();
                        Shapes.Lathe(b, from, to, [new(s.SnoutRadius * 0.035f, 0), new(0, 1)], 3, shading: Shading.Flat);
                        Detail(b, wm, Color.FromHex(0xF6F2EA));
                    }
            }
        }
        // nose
        m = b.Mark();
        Shapes.Ellipsoid(b, snoutTo + new Vector3(0, s.SnoutRadius * 0.55f, -s.SnoutRadius * 0.2f), new Vector3(s.SnoutWidth * 0.42f, s.SnoutRadius * 0.3f, s.SnoutRadius * 0.35f), 8, 4);
        Detail(b, m, s.NoseColor);
        // eyes: a coloured ball with a dark pupil and a glint
        foreach (var x in new[] { -1f, 1f })
        {
            var e = new Vector3(x * hw * 0.44f, hr * 0.22f, -hl * 0.22f - hr * 0.52f); // on the front of the skull, not inside it
            m = b.Mark();
            Shapes.Sphere(b, e, s.EyeRadius, 8, 5);
            Detail(b, m, s.EyeColor);
            // Points forward and somewhat to the side, so that pupil and glint look the way the
            // eye faces. The pupil's centre lies 0.75 of the eye radius out and it is about 0.35
            // deep, so it stands roughly a tenth of a radius proud of the ball.
            var outward = Vector3.Normalize(new Vector3(x * 0.6f, 0.1f, -1f));
            m = b.Mark();
            Shapes.Ellipsoid(b, e + outward * s.EyeRadius * 0.75f, new Vector3(s.EyeRadius * 0.35f, s.EyeRadius * 0.6f, s.EyeRadius * 0.35f), 6, 4);
            Detail(b, m, Color.FromHex(0x0C0A08));
            m = b.Mark();
            // Centred further out than the pupil, so it is not buried in it, and shifted up and
            // toward the middle of the face.
            Shapes.Sphere(b, e + outward * s.EyeRadius * 0.95f + new Vector3(-x * 0.004f, s.EyeRadius * 0.3f, 0), s.EyeRadius * 0.16f, 4, 3);
            Detail(b, m, Color.White);
            if (s.LightMuzzle)
            {
                // pale patch above the eye (the tiger's brow spot)
                m = b.Mark();
                Shapes.Ellipsoid(b, e + new Vector3(-x * hw * 0.08f, s.EyeRadius * 1.3f, s.EyeRadius * 0.2f), new Vector3(s.EyeRadius * 1.1f, s.EyeRadius * 0.5f, s.EyeRadius * 0.8f), 6, 4, 0.9f, 0.92f);
                LightFur(b, m);
            }
        }
        // ears
        foreach (var x in new[] { -1f, 1f })
        {
            var basePos = new Vector3(x * hw * 0.58f, hr * 0.75f, hl * 0.08f);
            switch (s.Ears)
            {
                case EarShape.Round:
                    // dark backs with a pale spot: what a tiger shows to whoever walks behind it
                    m = b.Mark();
                    Shapes.Ellipsoid(b, basePos + new Vector3(0, s.EarSize * 0.5f, 0), new Vector3(s.EarSize, s.EarSize, s.EarSize * 0.4f), 8, 5, 0.2f, 0.3f);
                    Detail(b, m, s.EarBackColor);
                    m = b.Mark();
                    // The spot goes on the back (+Z) and the inner ear on the front (-Z). Both are
                    // pushed out just beyond the ear's own 0.4 thickness, 0.3 + 0.14 = 0.44 here
                    // and 0.28 + 0.15 = 0.43 there, or they would vanish inside it.
                    Shapes.Ellipsoid(b, basePos + new Vector3(0, s.EarSize * 0.5f, s.EarSize * 0.3f), new Vector3(s.EarSize * 0.45f, s.EarSize * 0.4f, s.EarSize * 0.14f), 6, 4);
                    Detail(b, m, Color.FromHex(0xF4EEE4));
                    m = b.Mark();
                    Shapes.Ellipsoid(b, basePos + new Vector3(0, s.EarSize * 0.45f, -s.EarSize * 0.28f), new Vector3(s.EarSize * 0.62f, s.EarSize * 0.62f, s.EarSize * 0.15f), 8, 4);
                    Detail(b, m, s.InnerEarColor);
                    break;
                default:
                {
                    // Every shape other than Round lands here. Small gives 1.2 and the others 2.4
                    // times EarSize, so the horse's 0.045 makes an ear 0.108 tall.
                    float h = s.Ears == EarShape.Small ? s.EarSize * 1.2f : s.EarSize * 2.4f;
                    var tip = basePos + new Vector3(x * h * 0.35f, h, h * 0.15f);
                    Shapes.Lathe(b, basePos - new Vector3(0, s.EarSize * 0.3f, 0), tip, [new(s.EarSize * 0.9f, 0), new(s.EarSize * 0.7f, 0.45f), new(0, 1)], 7,
                        Vector3.UnitZ, new Vector2(1, 0.45f), 0.2f, 0.3f, Shading.Flat);
                    // The mark comes after the outer shell, so the shell keeps the coat and only
                    // the inner face is painted.
                    m = b.Mark();
                    Shapes.Lathe(b, basePos + new Vector3(0, 0, -s.EarSize * 0.22f), tip + new Vector3(0, -h * 0.12f, -s.EarSize * 0.2f),
                        [new(s.EarSize * 0.55f, 0), new(0, 1)], 6, Vector3.UnitZ, new Vector2(1, 0.25f), shading: Shading.Flat);
                    Detail(b, m, s.InnerEarColor);
                    break;
                }
            }
        }
        if (s.CheekRuffs)
            foreach (var x in new[] { -1f, 1f })
            {
                m = b.Mark();
                Shapes.Ellipsoid(b, new Vector3(x * hw * 0.62f, -hr * 0.38f, hl * 0.02f), new Vector3(hw * 0.3f, hr * 0.36f, hl * 0.24f), 8, 5, 0.88f, 0.9f);
                LightFur(b, m);
                // Flares the ruff below 0.3 head radii under the pivot, and more the lower a point
                // lies: at -0.5 it moves out by 0.2 * 0.6 = 0.12 head radii. Points above that
                // line stay put.
                b.Deform(m, p => p + new Vector3(x * MathF.Max(0, -p.Y - hr * 0.3f) * 0.6f, 0, 0));
            }
        if (s.Fangs)
            foreach (var x in new[] { -1f, 1f })
            {
                m = b.Mark();
                // Follows the snoutTo formula at 0.8 of the snout's length, so the fangs move
                // along when the snout is lengthened or dropped.
                var root = new Vector3(x * s.SnoutWidth * 0.45f, -hr * 0.4f - s.SnoutDrop - s.SnoutRadius * 0.75f, -hl * 0.25f - s.SnoutLength * 0.8f);
                Shapes.Lathe(b, root, root + new Vector3(0, -s.SnoutRadius * 0.5f, 0), [new(s.SnoutRadius * 0.14f, 0), new(0, 1)], 5, shading: Shading.Flat);
                Detail(b, m, Color.FromHex(0xF4F0E4));
            }
        if (s.Antlers) Antlers(b, c);
        if (s.Tusks)
            foreach (var x in new[] { -1f, 1f })
            {
                m = b.Mark();
                var root = new Vector3(x * s.SnoutWidth * 0.8f, -hr * 0.45f - s.SnoutDrop, -hl * 0.22f - s.SnoutLength * 0.75f);
                // Length and thickness are fixed, unlike the root's place, so a larger head does
                // not grow larger tusks. The horns below work the same way.
                Shapes.Lathe(b, root, root + new Vector3(x * 0.03f, 0.09f, -0.04f), [new(0.022f, 0), new(0.015f, 0.5f), new(0, 1)], 5, shading: Shading.Flat);
                Detail(b, m, Color.FromHex(0xF2EAD2));
            }
        if (s.Horns)
            foreach (var x in new[] { -1f, 1f })
            {
                m = b.Mark();
                var root = new Vector3(x * hw * 0.45f, hr * 0.7f, hl * 0.05f);
                Shapes.Lathe(b, root, root + new Vector3(x * 0.08f, 0.18f, 0.32f), [new(0.05f, 0), new(0.035f, 0.5f), new(0, 1)], 6, shading: Shading.Flat);
                Detail(b, m, s.HornColor);
            }
    }

    static void Antlers(MeshBuilder b, Ctx c)
    {
        var s = c.S;
        foreach (var x in new[] { -1f, 1f })
        {
            var m = b.Mark();
            // Only the base follows the head's size. The main beam then climbs by fixed steps,
            // 0.25 + 0.22 + 0.18 = 0.65 in height, and each limb begins with the radius the last
            // one ended on, so the beam tapers without a step.
            var a0 = new Vector3(x * s.HeadWidth * 0.4f, s.HeadRadius * 0.8f, s.HeadLength * 0.05f);
            var a1 = a0 + new Vector3(x * 0.12f, 0.25f, 0.1f);
            var a2 = a1 + new Vector3(x * 0.1f, 0.22f, -0.04f);
            var a3 = a2 + new Vector3(x * 0.02f, 0.18f, -0.1f);
            Shapes.Limb(b, a0, a1, 0.028f, 0.024f, 5);
            Shapes.Limb(b, a1, a2, 0.024f, 0.02f, 5);
            Shapes.Limb(b, a2, a3, 0.02f, 0.012f, 5);
            // The first tine leaves the beam 30 percent of the way up its lowest limb; the other
            // two start at its joints.
            Shapes.Limb(b, a0 + (a1 - a0) * 0.3f, a0 + new Vector3(x * 0.02f, 0.12f, -0.16f), 0.02f, 0.01f, 4);
            Shapes.Limb(b, a1, a1 + new Vector3(x * 0.03f, 0.14f, -0.13f), 0.018f, 0.009f, 4);
            Shapes.Limb(b, a2, a2 + new Vector3(x * 0.08f, 0.1f, 0.06f), 0.016f, 0.008f, 4);
            Detail(b, m, s.HornColor);
        }
    }

    static void Mane(MeshBuilder b, Ctx c, Vector3 neckDir)
    {
        var s = c.S;
        var m = b.Mark();
        int n = 6;
        for (int i = 0; i < n; i++)
        {
            // Runs from 0 to 1 over the tufts, so n must be at least 2 to keep the divisor above
            // zero.
            float t = i / (float)(n - 1);
            // The first tuft sits slightly behind the neck's pivot, at -0.05 of its length, and
            // the last at the head. The height falls from 0.9 to 0.75 of the neck radius as the
            // neck narrows.
            var p = neckDir * (s.NeckLength * (t * 1.05f - 0.05f)) + new Vector3(0, s.NeckRadius * (0.9f - 0.15f * t), 0);
            Shapes.Ellipsoid(b, p, new Vector3(0.035f, 0.08f, s.NeckLength / n * 0.8f), 6, 4, shading: Shading.Flat);
        }
        Detail(b, m, s.HairColor);
    }

    /// <summary>
    /// Sets four spikes from one point to the other, both ends included. Each base is sunk by 0.4
    /// of the height so that no gap opens where the skin curves, and winged kinds take a fixed
    /// colour in place of HairColor.
    /// </summary>
    static void Ridge(MeshBuilder b, Ctx c, Vector3 from, Vector3 to, float height)
    {
        var m = b.Mark();
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Lerp(from, to, i / 3f);
            Shapes.Lathe(b, p - new Vector3(0, height * 0.4f, 0), p + new Vector3(0, height, 0.02f), [new(height * 0.7f, 0), new(0, 1)], 5,
                Vector3.UnitZ, new Vector2(0.4f, 1.3f), shading: Shading.Flat);
        }
        Detail(b, m, c.S.Wings ? Color.FromHex(0xD8A840) : c.S.HairColor);
    }

    static void Leg(Ctx c, int parent, string[] names, Vector3 attach, int side, float total, bool front)
    {
        var s = c.S;
        var outward = new Vector3(side, 0, 0);
        // Lower is the remainder, not a share of its own, so the two drops add up to total exactly
        // and the foot meets the ground.
        float upper = total * (front ? 0.5f : 0.52f), lower = total - upper;
        // The hind knee bends forward and its ankle comes back behind it, while the front leg
        // stays almost straight. With a total of 1.23 the horse's hind knee is 0.64 down and 0.18
        // forward, and the ankle 0.59 further down and 0.21 back.
        Vector3 knee = front ? new Vector3(0, -upper, upper * 0.08f) : new Vector3(0, -upper, -upper * 0.28f);
        Vector3 ankle = front ? new Vector3(0, -lower, -lower * 0.05f) : new Vector3(0, -lower, lower * 0.35f);
        float r = front ? s.FrontLegRadius : s.HindLegRadius;
        // upper and lower leg are lofted with the body; the foot is a detail of its bone
        var up = Bone(c, names[0], parent, attach, null);
        var low = Bone(c, names[1], up, knee, null);
        Bone(c, names[2], low, ankle, b =>
        {
            if (s.Feet == FootShape.Hoof)
            {
                var m = b.Mark();
                Shapes.Limb(b, Vector3.Zero, new Vector3(0, -s.PawHeight * 0.45f, -0.01f), r * 0.75f, r * 0.85f, 8, outward, null, 0.7f, 0.74f);
                m = b.Mark();
                // Spans from ground level, one PawHeight below the ankle, up to 0.4 of it, where
                // it overlaps the pastern that ends at 0.45. It is wider at the bottom.
                Shapes.Cylinder(b, new Vector3(0, -s.PawHeight, -0.015f), new Vector3(0, -s.PawHeight * 0.4f, -0.005f), r * 1.05f, r * 0.8f, 8, Shading.Flat);
                Detail(b, m, s.HoofColor);
            }
            else
            {
                var m = b.Mark();
                Shapes.Ellipsoid(b, new Vector3(0, -s.PawHeight * 0.5f, -s.PawLength * 0.35f), new Vector3(s.PawWidth, s.PawHeight * 0.55f, s.PawLength), 10, 6, 0.7f, 0.76f);
                // the paw takes the flank's colour, not the belly's: white socks read as shoes
                for (int v = m.vertex; v < b.VertexCount; v++) b.SetUV(v, new Vector2(0.3f, b.GetUV(v).Y));
                b.Deform(m, p => p.Y < -s.PawHeight * 0.8f ? new Vector3(p.X, -s.PawHeight * 0.8f - (p.Y + s.PawHeight * 0.8f) * 0.25f, p.Z) : p);
                // toe claws
                for (int k = -1; k <= 1; k++)
                {
                    var cm = b.Mark();
                    // The tips reach 1.3 paw lengths forward, while the middle of the paw ends at
                    // about 1.24 at this height, so the claws show.
                    var tip = new Vector3(k * s.PawWidth * 0.5f, -s.PawHeight * 0.75f, -s.PawLength * 1.3f);
                    Shapes.Lathe(b, tip + new Vector3(0, 0.01f, 0.03f), tip, [new(s.PawWidth * 0.16f, 0), new(0, 1)], 4, shading: Shading.Flat);
                    Detail(b, cm, Color.FromHex(0x3A322C));
                }
            }
        });
    }

    static void Wing(Ctx c, int chest, int side)
    {
        var s = c.S;
        string arm = side < 0 ? LeftWing : RightWing, tipName = side < 0 ? LeftWingTip : RightWingTip;
        float span = s.BodyLength * 1.1f;
        var membrane = Color.FromHex(0xB0483A);
        var inner = Bone(c, arm, chest, new Vector3(side * s.ChestWidth * 0.7f, s.ChestRadius * 0.7f, -s.ChestRadius * 0.1f), b =>
        {
            var m = b.Mark();
            Shapes.Limb(b, Vector3.Zero, new Vector3(side * span * 0.5f, span * 0.18f, 0.05f), 0.06f, 0.045f, 6);
            m = b.Mark();
            var save = b.Transform;
            // Row vectors apply the leftmost matrix first: the quarter turn lays the flat outline
            // down so that its y runs toward the tail, then the scale mirrors it for the left
            // wing, and then the builder's own transform applies.
            b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateScale(side, 1, 1) * save;
            Shapes.Extrude(b, [new(0, 0), new(span * 0.5f, -span * 0.18f), new(span * 0.5f, span * 0.6f), new(0.05f, s.BodyLength * 0.9f)], 0.03f);
            // Put back at once, or everything built afterwards would be turned and mirrored too.
            b.Transform = save;
            Detail(b, m, membrane);
        });
        // The offset equals the end of the arm's limb, so the outer wing hinges exactly at its
        // tip; change both together.
        Bone(c, tipName, inner, new Vector3(side * span * 0.5f, span * 0.18f, 0.05f), b =>
        {
            var m = b.Mark();
            Shapes.Limb(b, Vector3.Zero, new Vector3(side * span * 0.55f, span * 0.1f, 0.3f), 0.045f, 0.02f, 6);
            m = b.Mark();
            var save = b.Transform;
            b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateScale(side, 1, 1) * save;
            Shapes.Extrude(b, [new(0, 0), new(span * 0.55f, -span * 0.3f), new(span * 0.3f, span * 0.2f), new(0, span * 0.6f)], 0.03f);
            b.Transform = save;
            // A quarter of the way from the membrane's colour to the lighter one, which sets the
            // outer panel apart from the inner.
            Detail(b, m, Color.Lerp(membrane, Color.FromHex(0xE0A040), 0.25f));
        });
    }
}
