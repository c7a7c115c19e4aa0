using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Done once every listed button has been pressed, in any order, one a frame at most.</summary>
public class KeyTutorial : Tutorial
{
    public List<string> keys = [];
    public static string? currentInput { get => currentInputSlot.Value; set => currentInputSlot.Value = value; }
    static readonly HostLocal<string?> currentInputSlot = new();

    public override void CheckIfHappening()
    {
        for (int i = 0; i < keys.Count; i++)
        {
            if (Input.GetButtonDown(keys[i]) || keys[i] == currentInput)
            {
                keys.RemoveAt(i);
                break;
            }
        }
        if (keys.Count == 0) Complete();
        base.CheckIfHappening();
    }
}
