/*
 * Holds the body measurements, feature switches and colours that set one four-legged animal apart
 * from another. The defaults together describe a tiger, so another animal states only what
 * differs, through an object initializer or a with expression. Instances do not change after
 * construction: Scaled returns a copy in which the lengths, radii and widths are multiplied by one
 * factor, while angles, switches, colours and the species label carry over. Scaled names each
 * measurement by hand, so a new length property must be added there too, or it keeps its full size
 * on a resized animal.
 */
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>
/// Chosen per animal through Ears, with EarSize as the measurement that Scaled resizes.
/// </summary>
public enum EarShape { Round, Pointed, Small }
/// <summary>
/// Both shapes share PawHeight, PawLength and PawWidth, as there is no separate set of hoof
/// measurements.
/// </summary>
public enum FootShape { Paw, Hoof }

/// <summary>Proportions of a four-legged animal in world units; the builder turns them into bones and segments.</summary>
public sealed record QuadrupedProportions
{
    /// <summary>
    /// A text label, unlike the Species enum that keys SpeciesTable. An animal that doesn't set it
    /// stays labelled "Tiger", and Scaled copies keep it.
    /// </summary>
    public string Species { get; init; } = "Tiger";
    /// <summary>
    /// Scaled multiplies this and ShoulderHeight alike, so the slope of the back is kept: 0.84 and
    /// 0.9 at factor 0.5 become 0.42 and 0.45.
    /// </summary>
    public float HipHeight { get; init; } = 0.84f;
    public float ShoulderHeight { get; init; } = 0.9f;
    /// <summary>Distance from the hips to the chest.</summary>
    public float BodyLength { get; init; } = 1.2f;
    /// <summary>
    /// Radius and width are separate values, which lets a cross-section be other than round. Scaled
    /// must multiply both to keep its shape.
    /// </summary>
    public float HipRadius { get; init; } = 0.25f;
    public float HipWidth { get; init; } = 0.27f;
    public float BellyRadius { get; init; } = 0.25f;
    public float BellyWidth { get; init; } = 0.245f;
    public float ChestRadius { get; init; } = 0.32f;
    public float ChestWidth { get; init; } = 0.31f;
    public float NeckLength { get; init; } = 0.32f;
    /// <summary>
    /// An angle, so Scaled leaves it out; multiplying it would change the posture instead of the
    /// size.
    /// </summary>
    public float NeckAngle { get; init; } = 32f;
    public float NeckRadius { get; init; } = 0.22f;
    public float NeckEndRadius { get; init; } = 0.19f;
    public float HeadLength { get; init; } = 0.36f;
    public float HeadRadius { get; init; } = 0.235f;
    public float HeadWidth { get; init; } = 0.3f;
    public float SnoutLength { get; init; } = 0.13f;
    public float SnoutRadius { get; init; } = 0.1f;
    public float SnoutWidth { get; init; } = 0.15f;
    /// <summary>
    /// A length and not an angle, as Scaled multiplies it: 0.02 at factor 0.5 gives 0.01.
    /// </summary>
    public float SnoutDrop { get; init; } = 0.02f;
    /// <summary>
    /// Grows in step with the head under Scaled, so a young animal with relatively bigger eyes
    /// needs its own value set after scaling.
    /// </summary>
    public float EyeRadius { get; init; } = 0.034f;
    public EarShape Ears { get; init; } = EarShape.Round;
    public float EarSize { get; init; } = 0.07f;
    public FootShape Feet { get; init; } = FootShape.Paw;
    public float FrontLegRadius { get; init; } = 0.112f;
    public float HindLegRadius { get; init; } = 0.105f;
    public float ThighRadius { get; init; } = 0.205f;
    public float PawHeight { get; init; } = 0.08f;
    public float PawLength { get; init; } = 0.13f;
    public float PawWidth { get; init; } = 0.095f;
    public float LegSpread { get; init; } = 0.165f;
    public float TailLength { get; init; } = 0.95f;
    public float TailRadius { get; init; } = 0.055f;
    public float TailEndRadius { get; init; } = 0.035f;
    /// <summary>Droop of the first tail segment below the horizontal, and extra droop per segment (degrees).</summary>
    public float TailDroop { get; init; } = 35f;
    /// <summary>
    /// Like TailDroop it stays the same under Scaled, so a smaller animal holds its tail in the
    /// same curve.
    /// </summary>
    public float TailCurl { get; init; } = 10f;
    public bool BushyTail { get; init; }
    public bool HairTail { get; init; }
    /// <summary>
    /// On by default, as are CheekRuffs, Fangs, DarkTailTip and Whiskers; an animal without these
    /// features has to switch each off explicitly.
    /// </summary>
    public bool LightMuzzle { get; init; } = true;
    public bool CheekRuffs { get; init; } = true;
    public bool Fangs { get; init; } = true;
    public bool Antlers { get; init; }
    public bool Mane { get; init; }
    public bool Tusks { get; init; }
    public bool BackBristles { get; init; }
    public bool Wings { get; init; }
    public bool Horns { get; init; }
    public bool DarkTailTip { get; init; } = true;
    public bool Whiskers { get; init; } = true;
    /// <summary>
    /// Colours have defaults even for features that are off, so switching on a feature such as
    /// Horns does not require choosing a colour.
    /// </summary>
    public Color EyeColor { get; init; } = Color.FromHex(0xF0B020);
    public Color NoseColor { get; init; } = Color.FromHex(0xC87878);
    public Color HoofColor { get; init; } = Color.FromHex(0x2E2620);
    public Color InnerEarColor { get; init; } = Color.FromHex(0xE8C8B8);
    /// <summary>Backs of round ears.</summary>
    public Color EarBackColor { get; init; } = Color.FromHex(0x201814);
    public Color HairColor { get; init; } = Color.FromHex(0x2A1C14);
    public Color HornColor { get; init; } = Color.FromHex(0xE8DCC0);
    public Color TailTipColor { get; init; } = Color.FromHex(0x141010);

    /// <summary>The same animal at another size (cubs, calves, bigger specimens).</summary>
    public QuadrupedProportions Scaled(float k) => this with
    {
        HipHeight = HipHeight * k, ShoulderHeight = ShoulderHeight * k, BodyLength = BodyLength * k,
        HipRadius = HipRadius * k, HipWidth = HipWidth * k, BellyRadius = BellyRadius * k, BellyWidth = BellyWidth * k,
        ChestRadius = ChestRadius * k, ChestWidth = ChestWidth * k, NeckLength = NeckLength * k, NeckRadius = NeckRadius * k, NeckEndRadius = NeckEndRadius * k,
        HeadLength = HeadLength * k, HeadRadius = HeadRadius * k, HeadWidth = HeadWidth * k, SnoutLength = SnoutLength * k, SnoutRadius = SnoutRadius * k,
        SnoutWidth = SnoutWidth * k, SnoutDrop = SnoutDrop * k, EyeRadius = EyeRadius * k, EarSize = EarSize * k, FrontLegRadius = FrontLegRadius * k,
        HindLegRadius = HindLegRadius * k, ThighRadius = ThighRadius * k, PawHeight = PawHeight * k, PawLength = PawLength * k, PawWidth = PawWidth * k,
        LegSpread = LegSpread * k, TailLength = TailLength * k, TailRadius = TailRadius * k, TailEndRadius = TailEndRadius * k,
    };
}
