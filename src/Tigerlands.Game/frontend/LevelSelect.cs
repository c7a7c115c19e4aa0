using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The level select: story or open world on the mode panel, then (story only) one button per level of
/// which the unlocked ones can be pressed. It writes the choice into the game state and loads the
/// character selection behind its loading panel.
/// </summary>
public sealed class LevelSelect : Behaviour
{
    public SceneObject? Load_Screen;
    public SceneObject? Levelpanel;
    public SceneObject? ModePanel;
    /// <summary>Levels above the highest unlocked one cannot be pressed.</summary>
    public bool Locked = true;
    /// <summary>Button k stands for level k + 1; its first child is its selection marker.</summary>
    public List<Button> LevelButtons = [];
    public SceneLoadOperation? async;
    public Slider? FillBar;

    protected override void OnStart()
    {
        SelectMode(1);
        if (FillBar != null) FillBar.Value = 0;
        LevelStatus();
        AdsUtility.hideBigBanner();
        AdsUtility.showBanner(0);
        PlayLevel(Preferences.Instance.Level);
    }

    protected override void OnUpdate()
    {
        if (Input.BackKeyDown) Host.Scenes.Load(1);
    }

    public void SelectMode(int Mode) => GameManager.Instance.Mode = Mode;

    public void NextModeSelection()
    {
        if (GameManager.Instance.Mode != 1)
        {
            NextButton();
            return;
        }
        ModePanel?.SetActive(false);
        Levelpanel?.SetActive(true);
        AdsUtility.showAd(false);
    }

    public void PlayLevel(int level)
    {
        // The stored level may lie outside the buttons (an old or edited save): mark the nearest one.
        if (LevelButtons.Count > 0) level = Math.Clamp(level, 1, LevelButtons.Count);
        var game = GameManager.Instance;
        game.CurrentLevel = level;
        game.SessionStatus = 1;
        for (int k = 0; k < LevelButtons.Count; k++)
            Marker(LevelButtons[k])?.SetActive(k == level - 1);
    }

    static SceneObject? Marker(Button b) => b.Transform.ChildCount > 0 ? b.Transform.GetChild(0).Object : null;

    public void LevelStatus()
    {
        int open = Preferences.Instance.Level;
        for (int k = 0; k < LevelButtons.Count; k++)
        {
            bool pressable = !(Locked && k >= open);
            LevelButtons[k].Interactable = pressable;
            LevelButtons[k].Transform.Find("Lock")?.Object.SetActive(!pressable);
        }
    }

    /// <summary>Whether level <paramref name="level"/> (1-based) can be pressed.</summary>
    public bool IsOpen(int level) => level >= 1 && level <= LevelButtons.Count && LevelButtons[level - 1].Interactable;

    public void NextButton()
    {
        Load_Screen?.SetActive(true);
        StartRoutine(FillBarProccess());
        StartRoutine(adwait());
    }

    public void BackBtn() => Host.Scenes.Load(1);

    IEnumerator<Wait> FillBarProccess()
    {
        yield return Wait.Seconds(0.05f);
        if (FillBar == null) yield break;
        FillBar.Value = MathF.Min(1f, FillBar.Value + 0.005f);
        if (FillBar.Value < 1f) StartRoutine(FillBarProccess());
    }

    IEnumerator<Wait> adwait()
    {
        Time.Scale = 1;
        yield return Wait.Seconds(2);
        StartRoutine(LevelStart());
    }

    IEnumerator<Wait> LevelStart()
    {
        async = Host.Scenes.LoadAsync(3);
        yield return Wait.For(async);
    }
}
