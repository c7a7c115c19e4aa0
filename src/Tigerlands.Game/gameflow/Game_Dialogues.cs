/*
 * Holds the scene references that LevelManager reaches through Game_Elements. ShowDialogue opens
 * the result, pause and instruction panels by name, the countdown writes to the timer text, and
 * leaving a level shows the loading screen and moves its bar. The manager checks references for
 * null before use, so a scene may leave them empty.
 */
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>The gameplay scene's panels and the interface pieces the level manager drives.</summary>
[Serializable]
public sealed class Game_Dialogues
{
    public SceneObject? Dialogue;
    public SceneObject? Pause;
    public SceneObject? LevelComplete;
    public SceneObject? GameComplete;
    public SceneObject? missionCompletePnale;
    public SceneObject? LevelFailed;
    public SceneObject? Instruction;
    public SceneObject? fireButton;
    public string Pause_Text = "";
    public string LevelComplete_Text = "";
    public string GameComplete_Text = "";
    public string LevelFailed_Text = "";
    public SceneObject? Resume_Btn;
    public SceneObject? Restart_Btn;
    public SceneObject? Next_Btn;
    public SceneObject? Menu_Btn;
    public SceneObject? CloseBtn;
    public SceneObject? LoadingScreen;
    public Slider? FillBar;
    public SceneObject? Timer;
    public Text? Timer_txt;
    public Text? Dialouge_Text;
    public Text? PragressText;
    public Text? objectivesText;
}
