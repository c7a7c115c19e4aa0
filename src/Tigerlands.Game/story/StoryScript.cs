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
    // Every message's prefixes, made when the story starts so that typing a letter makes no string.
    readonly Dictionary<string, TypedText> typed = [];

    /// <summary>Messages started so far.</summary>
    public int MessagesStarted => check_count;

    protected override void OnEnable() => check_count = 0;

    protected override void OnStart()
    {
        check_count = 0;
        if (GameManager.Instance.CurrentLevel != 1) return;
        Log.Info("Story called 2 ");
        if (Story_text != null) Typed(Story_text.Value);
        foreach (var m in story_text) Typed(m ?? "");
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
        var typing = Typed(msg);
        if (Story_text != null) Story_text.Typing = typing;
        for (int i = 0; i < msg.Length; i++)
        {
            if (Story_text != null)
            {
                // the letter goes after whatever the text holds; only an untouched text takes the ready prefix
                var now = Story_text.Value;
                Story_text.Value = now == typing.Prefix(i) ? typing.Prefix(i + 1) : now + msg[i];
            }
            if (msg[i] != ' ') yield return Wait.Seconds(Letter_Pause);
        }
    }

    TypedText Typed(string message)
    {
        if (!typed.TryGetValue(message, out var t)) typed[message] = t = new TypedText(message);
        return t;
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
