using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>One animal species: its body, how it builds, how fast it moves and which controller it gets by default.</summary>
public sealed record SpeciesRow(
    Species Species, QuadrupedProportions Proportions, (float Walk, float Run) GroundSpeeds, AnimalRole DefaultRole,
    Func<Scene, ArtLibrary, SceneObject> Build);

/// <summary>Every <see cref="Species"/> in one table, in the order of the enum.</summary>
public static class SpeciesTable
{
    // Ground speeds: the player's walk and run (the tiger's bodies, the family and the dragon follow them), the
    // enemies' agent speeds (their one moving state is the run), and for the bodies the levels never move, a
    // pace of their kind at their size.
    static readonly SpeciesRow[] rows =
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

    public static IReadOnlyList<SpeciesRow> All => rows;

    public static SpeciesRow Of(Species species) =>
        (uint)species < (uint)rows.Length && rows[(int)species].Species == species
            ? rows[(int)species]
            : throw new ArgumentOutOfRangeException(nameof(species), species, "no row for this species");
}
