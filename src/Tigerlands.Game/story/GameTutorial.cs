using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>A sequence of message panels, each closed by its control; 3 s after the last one an objective is counted.</summary>
public class GameTutorial : Behaviour
{
    public SceneObject[] Instruction = [];
    public SceneObject? MsgPanel;
    bool nextMsg;
    int x;

    /// <summary>Number of the message shown or last closed, from 1.</summary>
    public int Shown => x;

    protected override void OnStart()
    {
        MsgPanel?.SetActive(true);
        if (Instruction.Length > 0) Instruction[0]?.SetActive(true);
        nextMsg = true;
        x = 1;
    }

    public void ShowInstruction(int count)
    {
        if (!nextMsg || count != x) return;
        x = count + 1;
        Time.Scale = 1;
        MsgPanel?.SetActive(false);
        if (count - 1 < Instruction.Length) Instruction[count - 1]?.SetActive(false);
        nextMsg = false;
        StartRoutine(Next(count));
    }

    IEnumerator<Wait> Next(int count)
    {
        yield return Wait.Seconds(3);
        if (count != Instruction.Length)
        {
            MsgPanel?.SetActive(true);
            if (count < Instruction.Length) Instruction[count]?.SetActive(true);
            nextMsg = true;
        }
        else
        {
            var lm = SceneObject.FindWithTag(Host, "GameController")?.GetComponent<LevelManager>();
            if (lm == null) yield break;
            lm.Objectives -= 1;
            lm.OnLevelCheck();
        }
    }
}
