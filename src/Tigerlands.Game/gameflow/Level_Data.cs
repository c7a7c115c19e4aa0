using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>One story level as the gameplay scene sets it up.</summary>
[Serializable]
public sealed class Level_Data
{
    /// <summary>The level's object tree: child 0 groups the objects with minimap icons, child 2 holds the cut-scene copy "Tiger R".</summary>
    public SceneObject? LevelObject;
    public Transform? SpawnPoint;
    public int Objective;
    public bool isTimeBased;
    public float LevelTime;
    public string Instruction = "";
}
