using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>The back key leads from a front-end screen back to the main menu.</summary>
public sealed class BackKeyToMenu : Behaviour
{
    protected override void OnUpdate()
    {
        if (Input.BackKeyDown) Host.Scenes.Load("MainMenu");
    }
}
