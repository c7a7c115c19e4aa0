/*
 * Holds the story's fixed level data as an ordered, read-only table of immutable records. Each
 * entry pairs the player's instruction with an objective count and a time limit, and whether a
 * level is timed is worked out from that limit rather than stored. The table is built once, when
 * the class is initialised.
 */
namespace Tigerlands.Game.Scenes;

/// <summary>One story level of the plan: its objectives, its time limit and the instruction shown at its start.</summary>
public sealed record StoryLevel(int Number, string Title, int Objectives, float TimeLimit, string Instruction)
{
    /// <summary>
    /// A limit of 0 means no limit: levels 4 (180) and 7 (240) are timed, the others are not.
    /// </summary>
    public bool IsTimed => TimeLimit > 0;
}

/// <summary>The ten story levels.</summary>
public static class StoryLevels
{
    /// <summary>
    /// Entries stand in number order from 1, so level n is at index n - 1; keep that when adding or
    /// moving one. The objective count is a plain number that nothing here checks against the
    /// instruction's wording.
    /// </summary>
    public static readonly IReadOnlyList<StoryLevel> All =
    [
        new(1, "The Rival", 3, 0,
            "A rival horse threatens the den. Watch for it from the lookout, then fight it: it bites back. Eat meat to regain your strength; your mate will come to you."),
        new(2, "The Race", 3, 0,
            "A stag has challenged you to a race. Meet it at the flag, then win the race to the river ford."),
        new(3, "Harvest", 5, 0,
            "The family is hungry. Eat the two crop patches in the farmland, kill the wild boar that raids them, and bring the family together."),
        new(4, "Wolf Pack", 4, 180,
            "A wolf pack roams the clearing. Defeat all four wolves before time runs out. Use your power attacks and the leap."),
        new(5, "Deer Trail", 5, 0,
            "Follow the deer trail through the forest. The deer are shy: approach with care, kill the wolf that stalks them and reach the final spot."),
        new(6, "Metal Jungle", 5, 0,
            "Robots have come to the outpost. Take the robot form, destroy the patrol robots and the tower, and change form once more."),
        new(7, "Highway", 4, 240,
            "Enemy cars rule the highway. Destroy them, attach the trailer and reach the meeting place in time."),
        new(8, "Sky Hunter", 4, 0,
            "Take to the air. Destroy the towers in the hills and reach the lookout."),
        new(9, "The Ranger", 4, 0,
            "As the ranger, defend the den from the robots."),
        new(10, "Homecoming", 4, 0,
            "Burn the last robots with the dragon's breath, then ride home to the family."),
    ];
}
