/*
 * Keeps the body measurements of the animal kinds and turns a scene and an art library into a
 * finished animal. A build method asks the library for a coat material and hands it, with a
 * Species value, to QuadrupedBuilder.Build, which looks the measurements up through the
 * AnimalKinds table instead of receiving them here. That table reads the proportions fields of
 * this class, so the two must agree on which set belongs to which kind. Static fields are
 * initialised in text order, so a base set has to stand above the sets derived from it. Once an
 * animal is built, its coat is reached through the mesh renderers in its hierarchy.
 */
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>The animals of the world, each built standing at the origin facing -Z with a <see cref="Rig"/> on its root.</summary>
public static class AnimalArt
{
    /// <summary>
    /// Tigress, cub and dragon start from this set, so a change here reaches them too, except in
    /// the values they override. It must stay above them: moved below, it would still be null or
    /// default when their initialisers run.
    /// </summary>
    public static readonly QuadrupedProportions TigerProportions = new();

    /// <summary>
    /// The values in the braces replace the scaled ones, so they are final sizes and are not
    /// multiplied by 0.9 again. A change to the tiger's HipRadius therefore does not reach the
    /// tigress, while a change to a measurement not listed here can.
    /// </summary>
    public static readonly QuadrupedProportions TigressProportions = TigerProportions.Scaled(0.9f) with
    {
        Species = "Tigress",
        HipRadius = 0.19f, HipWidth = 0.19f, BellyRadius = 0.2f, BellyWidth = 0.185f, ChestRadius = 0.24f, ChestWidth = 0.23f,
        NeckRadius = 0.15f, NeckEndRadius = 0.135f, HeadRadius = 0.16f, HeadWidth = 0.2f, ThighRadius = 0.12f, FrontLegRadius = 0.07f, HindLegRadius = 0.08f,
    };

    /// <summary>Small, big-headed, short-legged, with a stubby tail.</summary>
    public static readonly QuadrupedProportions CubProportions = MakeCub(TigerProportions.Scaled(0.42f));

    /// <summary>
    /// Each factor multiplies the value in s, which is already scaled, and reads on the right
    /// always see s and not the copy being filled, so the order of the assignments does not matter.
    /// TailDroop is an angle in degrees and is set outright. The hip drops a little more than the
    /// shoulder (0.9 against 0.92), and since leg length is worked out from those heights, the legs
    /// shorten with them.
    /// </summary>
    static QuadrupedProportions MakeCub(QuadrupedProportions s) => s with
    {
        Species = "Cub",
        HeadLength = s.HeadLength * 1.35f, HeadRadius = s.HeadRadius * 1.5f, HeadWidth = s.HeadWidth * 1.3f,
        SnoutLength = s.SnoutLength * 0.9f, SnoutRadius = s.SnoutRadius * 1.3f, SnoutWidth = s.SnoutWidth * 1.3f,
        EyeRadius = s.EyeRadius * 1.9f, EarSize = s.EarSize * 1.6f, NeckLength = s.NeckLength * 0.6f, NeckRadius = s.NeckRadius * 1.2f,
        PawWidth = s.PawWidth * 1.35f, PawLength = s.PawLength * 1.3f, FrontLegRadius = s.FrontLegRadius * 1.25f, HindLegRadius = s.HindLegRadius * 1.2f,
        HipHeight = s.HipHeight * 0.9f, ShoulderHeight = s.ShoulderHeight * 0.92f,
        TailLength = s.TailLength * 0.7f, TailRadius = s.TailRadius * 1.3f, TailDroop = 20, Fangs = false,
    };

    /// <summary>
    /// Heights are measured from the ground to the hip and chest bones, and the legs fill what is
    /// left: the hind leg bones drop 1.45 - 0.3 * 0.3 - 0.13 = 1.23, which leaves the ankle at
    /// PawHeight, 0.13. HairTail ends the lofted tail skin at the second tail bone and hangs hair
    /// from there on. Hooves are sized from the leg radius and PawHeight, so no paw width or length
    /// is given.
    /// </summary>
    public static readonly QuadrupedProportions HorseProportions = new()
    {
        Species = "Horse", HipHeight = 1.45f, ShoulderHeight = 1.5f, BodyLength = 1.25f,
        HipRadius = 0.3f, HipWidth = 0.27f, BellyRadius = 0.32f, BellyWidth = 0.27f, ChestRadius = 0.34f, ChestWidth = 0.26f,
        NeckLength = 0.7f, NeckAngle = 55, NeckRadius = 0.2f, NeckEndRadius = 0.13f,
        HeadLength = 0.3f, HeadRadius = 0.12f, HeadWidth = 0.11f, SnoutLength = 0.36f, SnoutRadius = 0.085f, SnoutWidth = 0.085f, SnoutDrop = 0.12f,
        EyeRadius = 0.026f, Ears = EarShape.Pointed, EarSize = 0.045f, Feet = FootShape.Hoof,
        FrontLegRadius = 0.075f, HindLegRadius = 0.085f, ThighRadius = 0.23f, PawHeight = 0.13f, LegSpread = 0.17f,
        TailLength = 0.8f, TailRadius = 0.06f, TailEndRadius = 0.05f, TailDroop = 55, TailCurl = 10, HairTail = true,
        LightMuzzle = false, CheekRuffs = false, Fangs = false, Mane = true, DarkTailTip = false,
        EyeColor = Color.FromHex(0x2A1A10), NoseColor = Color.FromHex(0x3A2A24), InnerEarColor = Color.FromHex(0x4A3020), HairColor = Color.FromHex(0x1E140E),
    };

    /// <summary>
    /// A negative TailDroop lifts the tail: the first bone points 10 degrees upward, and TailCurl
    /// adds 25 for each bone after it, so the second already points 15 degrees down.
    /// </summary>
    public static readonly QuadrupedProportions DeerProportions = new()
    {
        Species = "Deer", HipHeight = 1.0f, ShoulderHeight = 1.02f, BodyLength = 0.85f,
        HipRadius = 0.2f, HipWidth = 0.17f, BellyRadius = 0.21f, BellyWidth = 0.17f, ChestRadius = 0.23f, ChestWidth = 0.17f,
        NeckLength = 0.45f, NeckAngle = 58, NeckRadius = 0.12f, NeckEndRadius = 0.085f,
        HeadLength = 0.2f, HeadRadius = 0.085f, HeadWidth = 0.085f, SnoutLength = 0.16f, SnoutRadius = 0.05f, SnoutWidth = 0.055f, SnoutDrop = 0.05f,
        EyeRadius = 0.024f, Ears = EarShape.Pointed, EarSize = 0.05f, Feet = FootShape.Hoof,
        FrontLegRadius = 0.042f, HindLegRadius = 0.05f, ThighRadius = 0.13f, PawHeight = 0.07f, LegSpread = 0.1f,
        TailLength = 0.16f, TailRadius = 0.045f, TailEndRadius = 0.03f, TailDroop = -10, TailCurl = 25,
        LightMuzzle = false, CheekRuffs = false, Fangs = false, DarkTailTip = false,
        EyeColor = Color.FromHex(0x1A100A), NoseColor = Color.FromHex(0x1E1614), InnerEarColor = Color.FromHex(0xD8B8A0),
    };

    /// <summary>
    /// NeckRadius is set after the scaling, so the neck is thicker than growth alone would make it:
    /// 0.12 * 1.15 is 0.138, against 0.15 here. The antlers' branch lengths are fixed in the
    /// builder and do not follow the 1.15.
    /// </summary>
    public static readonly QuadrupedProportions StagProportions = DeerProportions.Scaled(1.15f) with { Species = "Stag", Antlers = true, NeckRadius = 0.15f };

    /// <summary>
    /// Whiskers is switched off explicitly because LightMuzzle is on, and the head builder
    /// considers whiskers only on a light muzzle. TailTipColor takes effect through DarkTailTip,
    /// which shades the end of the lofted tail.
    /// </summary>
    public static readonly QuadrupedProportions WolfProportions = new()
    {
        Species = "Wolf", HipHeight = 0.75f, ShoulderHeight = 0.8f, BodyLength = 0.8f,
        HipRadius = 0.16f, HipWidth = 0.14f, BellyRadius = 0.17f, BellyWidth = 0.14f, ChestRadius = 0.22f, ChestWidth = 0.17f,
        NeckLength = 0.25f, NeckAngle = 30, NeckRadius = 0.16f, NeckEndRadius = 0.12f,
        HeadLength = 0.22f, HeadRadius = 0.11f, HeadWidth = 0.12f, SnoutLength = 0.17f, SnoutRadius = 0.055f, SnoutWidth = 0.06f, SnoutDrop = 0.02f,
        EyeRadius = 0.022f, Ears = EarShape.Pointed, EarSize = 0.045f,
        FrontLegRadius = 0.05f, HindLegRadius = 0.06f, ThighRadius = 0.1f, PawHeight = 0.06f, PawLength = 0.08f, PawWidth = 0.05f, LegSpread = 0.09f,
        TailLength = 0.6f, TailRadius = 0.05f, TailEndRadius = 0.04f, TailDroop = 55, TailCurl = 5, BushyTail = true,
        LightMuzzle = true, CheekRuffs = true, Whiskers = false, DarkTailTip = true, TailTipColor = Color.FromHex(0x2A2624),
        EyeColor = Color.FromHex(0xE8C030), NoseColor = Color.FromHex(0x141210), InnerEarColor = Color.FromHex(0xB8A898),
    };

    /// <summary>
    /// The shoulder stands 0.1 above the hip, which the spine climbs in two steps of 0.05. With
    /// NeckAngle at 5 degrees the head sits only about 0.014 above the neck bone. EarShape.Small
    /// makes the ears 0.05 * 1.2 = 0.06 tall, where Pointed would double that. HairColor is what
    /// paints the bristles, as this kind has no wings.
    /// </summary>
    public static readonly QuadrupedProportions BoarProportions = new()
    {
        Species = "Boar", HipHeight = 0.56f, ShoulderHeight = 0.66f, BodyLength = 0.75f,
        HipRadius = 0.24f, HipWidth = 0.22f, BellyRadius = 0.27f, BellyWidth = 0.25f, ChestRadius = 0.3f, ChestWidth = 0.275f,
        NeckLength = 0.16f, NeckAngle = 5, NeckRadius = 0.24f, NeckEndRadius = 0.2f,
        HeadLength = 0.28f, HeadRadius = 0.15f, HeadWidth = 0.14f, SnoutLength = 0.2f, SnoutRadius = 0.07f, SnoutWidth = 0.07f, SnoutDrop = 0.05f,
        EyeRadius = 0.018f, Ears = EarShape.Small, EarSize = 0.05f, Feet = FootShape.Hoof,
        FrontLegRadius = 0.06f, HindLegRadius = 0.065f, ThighRadius = 0.16f, PawHeight = 0.06f, LegSpread = 0.12f,
        TailLength = 0.2f, TailRadius = 0.018f, TailEndRadius = 0.012f, TailDroop = 60, TailCurl = 10,
        LightMuzzle = false, CheekRuffs = false, Fangs = false, Tusks = true, BackBristles = true, DarkTailTip = false,
        EyeColor = Color.FromHex(0x1A0E08), NoseColor = Color.FromHex(0xB87878), InnerEarColor = Color.FromHex(0x5A4034), HairColor = Color.FromHex(0x1A120C),
    };

    /// <summary>A winged, horned, long-tailed body that breathes from its <see cref="QuadrupedBones.Mouth"/>.</summary>
    public static readonly QuadrupedProportions DragonProportions = TigerProportions.Scaled(1.35f) with
    {
        Species = "Dragon", NeckLength = 0.75f, NeckAngle = 40, HeadLength = 0.45f, SnoutLength = 0.3f, SnoutDrop = 0f,
        Ears = EarShape.Pointed, TailLength = 2.2f, TailRadius = 0.1f, TailEndRadius = 0.02f, TailDroop = 15, TailCurl = 8,
        LightMuzzle = false, CheekRuffs = false, Wings = true, Horns = true, BackBristles = true, DarkTailTip = false,
        EyeColor = Color.FromHex(0xFF5020), NoseColor = Color.FromHex(0x203A28), InnerEarColor = Color.FromHex(0x2E6B4A), HornColor = Color.FromHex(0xF0E0B0),
    };

    /// <summary>The player's tiger in one of the four skins. Its coat material is its own: swap skins with <see cref="SetCoat"/>.</summary>
    public static SceneObject Tiger(Scene scene, ArtLibrary art, TigerSkin skin = TigerSkin.Bengal, string name = "Tiger") =>
        QuadrupedBuilder.Build(scene, Species.Tiger, art.Coat(art.TigerSkinTexture(skin), name + "Coat"), name);

    /// <summary>
    /// The skin parameter is optional, so the method cannot serve directly as the two-argument
    /// Build delegate in AnimalKinds; the table wraps it in a lambda and gets the Bengal skin.
    /// </summary>
    public static SceneObject Tigress(Scene scene, ArtLibrary art, TigerSkin skin = TigerSkin.Bengal) =>
        QuadrupedBuilder.Build(scene, Species.Tigress, art.Coat(art.TigerSkinTexture(skin), "TigressCoat"), "Tigress");

    public static SceneObject Cub(Scene scene, ArtLibrary art, TigerSkin skin = TigerSkin.Bengal) =>
        QuadrupedBuilder.Build(scene, Species.Cub, art.Coat(art.TigerSkinTexture(skin), "CubCoat"), "Cub");

    /// <summary>
    /// This and the builders below take exactly a scene and a library, because AnimalKinds stores
    /// them directly as delegates. Another parameter, even an optional one, would stop that table
    /// from compiling.
    /// </summary>
    public static SceneObject Horse(Scene scene, ArtLibrary art) => QuadrupedBuilder.Build(scene, Species.Horse, art.Coat(art.HorseCoat, "HorseCoat"), "Horse");
    public static SceneObject Deer(Scene scene, ArtLibrary art) => QuadrupedBuilder.Build(scene, Species.Deer, art.Coat(art.DeerCoat, "DeerCoat"), "Deer");
    public static SceneObject Stag(Scene scene, ArtLibrary art) => QuadrupedBuilder.Build(scene, Species.Stag, art.Coat(art.StagCoat, "StagCoat"), "Stag");
    public static SceneObject Wolf(Scene scene, ArtLibrary art) => QuadrupedBuilder.Build(scene, Species.Wolf, art.Coat(art.WolfCoat, "WolfCoat"), "Wolf");
    public static SceneObject Boar(Scene scene, ArtLibrary art) => QuadrupedBuilder.Build(scene, Species.Boar, art.Coat(art.BoarCoat, "BoarCoat"), "Boar");
    public static SceneObject Dragon(Scene scene, ArtLibrary art) => QuadrupedBuilder.Build(scene, Species.Dragon, art.Coat(art.DragonCoat, "DragonCoat"), "Dragon");

    /// <summary>Puts another coat on a built animal (all its segments share one coat material).</summary>
    public static void SetCoat(SceneObject animal, Texture coat)
    {
        // Remembers the materials already handled, so one that several renderers share gets its
        // texture set once.
        var done = new HashSet<Material>();
        // The material object stays and only its main texture changes, so whatever else draws with
        // the same material changes too. Renderers without a material are skipped. The walk covers
        // the hierarchy, not just the body on the root, so a mesh attached below the animal is
        // recoloured as well.
        foreach (var r in animal.GetComponentsInChildren<MeshRenderer>(true))
            if (r.Material is { } m && done.Add(m)) m.MainTexture = coat;
    }

    /// <summary>The coat material of a built animal (the one <c>HorseTexture</c> swaps change).</summary>
    public static Material? CoatMaterial(SceneObject animal) => animal.GetComponentInChildren<MeshRenderer>(true)?.Material;
}
