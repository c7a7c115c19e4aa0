using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Level 1's story panel: five messages typed out letter by letter, each next press moving on; the fifth closes it.</summary>
public class StoryScript : Behaviour
{
    public float Letter_Pause = 0.2f;
    public SceneObject? Story_image;
#pragma warning disable CS0649, CS0169 // kept for the scene layout
    public SceneObject? Story_image_BG;
    char letter;
    bool Next_msg;
#pragma warning restore CS0649, CS0169
    public UiImage? Dialog;
    public Text? Story_text;
    public string[] story_text = [];
    int check_count;
    string msg = "";

    /// <summary>Messages started so far.</summary>
    public int MessagesStarted => check_count;

    protected override void OnEnable() => check_count = 0;

    protected override void OnStart()
    {
        check_count = 0;
        if (GameManager.Instance.CurrentLevel != 1) return;
        Log.Info("Story called 2 ");
        StartRoutine(Story());
    }

    IEnumerator<Wait> Story()
    {
        yield return Wait.Seconds(0.1f);
        Dialog?.Object.SetActive(true);
        msg = Story_text?.Value ?? "";
        if (Story_text != null) Story_text.Value = "";
        check_count = 1;
        StartRoutine(TypeText());
    }

    IEnumerator<Wait> TypeText()
    {
        yield return Wait.Seconds(0.5f);
        foreach (char c in msg)
        {
            if (Story_text != null) Story_text.Value += c;
            if (c != ' ') yield return Wait.Seconds(Letter_Pause);
        }
    }

    public void Next_Button_OnClick()
    {
        if (check_count is >= 1 and <= 4)
        {
            StopAllRoutines();
            msg = check_count - 1 < story_text.Length ? story_text[check_count - 1] : "";
            if (Story_text != null) Story_text.Value = "";
            check_count += 1;
            StartRoutine(TypeText());
        }
        else if (check_count == 5)
        {
            LevelManager.StoryComplete = true;
            Story_image?.SetActive(false);
        }
    }
}
