using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>One kind of animal: its body, how it is built, how fast it moves and which controller it gets by default.</summary>
public sealed record AnimalKind(
    Species Species, QuadrupedProportions Proportions, (float Walk, float Run) GroundSpeeds, AnimalRole DefaultRole,
    Func<Scene, ArtLibrary, SceneObject> Build);

/// <summary>Every kind of animal in one table, in the order of its enum value.</summary>
public static class AnimalKinds
{
    // Walk and run on the ground: the played bodies' paces (the family and the dragon keep up with the tiger),
    // the chasing speed for the animals that hunt or flee, and for the rest a pace that suits their size.
    static readonly AnimalKind[] rows =
    [
        new(Species.Tiger, AnimalArt.TigerProportions, (3f, 8f), AnimalRole.Player, static (s, a) => AnimalArt.Tiger(s, a)),
        new(Species.Tigress, AnimalArt.TigressProportions, (2.7f, 7.2f), AnimalRole.Player, static (s, a) => AnimalArt.Tigress(s, a)),
        new(Species.Cub, AnimalArt.CubProportions, (1.2f, 3.6f), AnimalRole.Player, static (s, a) => AnimalArt.Cub(s, a)),
        new(Species.Horse, AnimalArt.HorseProportions, (1.6f, 7f), AnimalRole.Enemy, AnimalArt.Horse),
        new(Species.Deer, AnimalArt.DeerProportions, (1.6f, 6f), AnimalRole.Enemy, AnimalArt.Deer),
        new(Species.Stag, AnimalArt.StagProportions, (1.8f, 9f), AnimalRole.Enemy, AnimalArt.Stag),
        new(Species.Wolf, AnimalArt.WolfProportions, (1.8f, 6.5f), AnimalRole.Enemy, AnimalArt.Wolf),
        new(Species.Boar, AnimalArt.BoarProportions, (1.5f, 5.5f), AnimalRole.Enemy, AnimalArt.Boar),
        new(Species.Dragon, AnimalArt.DragonProportions, (3f, 8f), AnimalRole.Player, AnimalArt.Dragon),
    ];

    public static IReadOnlyList<AnimalKind> All => rows;

    public static AnimalKind Of(Species species) =>
        (uint)species < (uint)rows.Length && rows[(int)species].Species == species
            ? rows[(int)species]
            : throw new ArgumentOutOfRangeException(nameof(species), species, "no row for this kind of animal");
}
