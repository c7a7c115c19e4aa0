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

    /// <summary>
    /// Makes what the level holds beyond its tree, spawn point and marker; null once made. The gameplay scene
    /// makes only the level being played while it loads: the others wait for a first activation.
    /// </summary>
    public Action? BuildContent;

    /// <summary>Makes the level's content now if it is still waiting.</summary>
    public void EnsureContent()
    {
        var build = BuildContent;
        BuildContent = null;
        build?.Invoke();
    }
}
