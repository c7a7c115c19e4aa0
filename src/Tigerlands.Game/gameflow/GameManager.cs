using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// What the running process plays: the mode, the story level, the character skin and whether the level
/// in progress is lost. Written by the front end, read by the gameplay scene, never saved.
/// </summary>
public sealed class GameManager
{
    static GameManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    static readonly HostLocal<GameManager?> instanceSlot = new();

    /// <summary>Cleared at every level start; the enemy agents read it.</summary>
    public static bool HorseAttack { get => horseAttackSlot.Value; set => horseAttackSlot.Value = value; }
    static readonly HostLocal<bool> horseAttackSlot = new();

    /// <summary>Set when the enemy horse dies in level 1 or 2; cleared at every level start.</summary>
    public static bool EnemyHorseDie { get => enemyHorseDieSlot.Value; set => enemyHorseDieSlot.Value = value; }
    static readonly HostLocal<bool> enemyHorseDieSlot = new();

    /// <summary>True while the player's hit box is inside water.</summary>
    public bool water;

    /// <summary>All tutorials completed; guards that completion against a second report.</summary>
    public bool gameover;

    /// <summary>1 story mode, 2 open world, 0 none chosen.</summary>
    public int Mode;

    /// <summary>Story level to play, 1-based.</summary>
    public int CurrentLevel = 1;

    /// <summary>Chosen character skin, 1-based.</summary>
    public int CurrentHorse = 1;

    /// <summary>Null while playing; "Loose" once the level is lost.</summary>
    public string? GameStatus;

    /// <summary>1 once a level was chosen or reached by moving on; 0 makes the gameplay scene use its own start level.</summary>
    public int SessionStatus;

    public string? leaderBoardID;

    /// <summary>Set by the rating prompt on its first run in the process, so that one process counts as one play.</summary>
    public bool IsGameStart;

    public bool isDialogue = true;

    public bool isAdShow;

    /// <summary>The one instance of the running game (each host has its own), created at first use.</summary>
    public static GameManager Instance => instance ??= new GameManager();

    public void ShowIntersitailAds(int index)
    {
    }

    /// <summary>The status value that marks a lost level.</summary>
    public const string Loose = "Loose";
}
