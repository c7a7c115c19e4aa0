using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Shows a mode card's gold frame (its first child) while that mode is the chosen one.</summary>
public sealed class ChosenModeFrame : Behaviour
{
    public int Mode;

    protected override void OnUpdate()
    {
        if (Transform.ChildCount > 0) Transform.GetChild(0).Object.SetActive(GameManager.Instance.Mode == Mode);
    }
}
