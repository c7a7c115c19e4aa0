using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Scene data of a cut scene's length and level object; nothing acts on it.</summary>
public class CutSceneDisabler : Behaviour
{
    public float time;
    public SceneObject? level_object;
}
