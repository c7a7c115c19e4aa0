namespace Tigerlands.Game.Scenes;

/// <summary>One story level of the plan: its objectives, its time limit and the instruction shown at its start.</summary>
public sealed record StoryLevel(int Number, string Title, int Objectives, float TimeLimit, string Instruction)
{
    public bool IsTimed => TimeLimit > 0;
}

/// <summary>The ten story levels.</summary>
public static class StoryLevels
{
    public static readonly IReadOnlyList<StoryLevel> All =
    [
        new(1, "The Rival", 3, 0,
            "A rival horse threatens the den. Drive it away, then follow your mate home and eat to regain your strength."),
        new(2, "The Race", 3, 0,
            "Reach the river ford. A stag has challenged you: win the race to the finish."),
        new(3, "Harvest", 4, 0,
            "The family is hungry. Eat the two crop patches in the farmland and bring the family together."),
        new(4, "Wolf Pack", 4, 180,
            "A wolf pack roams the clearing. Defeat all four wolves before time runs out. Use your power attacks and the leap."),
        new(5, "Deer Trail", 4, 0,
            "Follow the deer trail through the forest. The deer are shy: approach with care and reach the final spot."),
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
