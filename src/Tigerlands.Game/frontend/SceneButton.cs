using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>A button that loads a scene by name.</summary>
public sealed class SceneButton : Behaviour
{
    public void LoadScene(string sceneName) => Host.Scenes.Load(sceneName);
}
