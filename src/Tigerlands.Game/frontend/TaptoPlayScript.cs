using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>The boot scene's tap-to-play button: straight to the main menu.</summary>
public sealed class TaptoPlayScript : Behaviour
{
    public void LoadMenuScene() => Host.Scenes.Load("MainMenu");
}
