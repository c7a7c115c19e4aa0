using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The boot scene's loading screen: cycles its instruction texts two seconds each while the bar fills,
/// then loads the main menu. It starts by itself once consent was stored, or when the consent dialog
/// calls <see cref="StartDisclaimer"/> after an answer.
/// </summary>
public sealed class AssetsLoadingScript : Behaviour
{
    public string[] Instructions = [];
    public Text? ShowText;
    public UiImage? FillBar;

    float incrementvalue;
    int i;

    protected override void OnStart()
    {
        if (StoredSettings.GetInt("ConsentAccepted", 0) > 0) StartRoutine(Start_Disclaimer());
    }

    public void StartDisclaimer() => StartRoutine(Start_Disclaimer());

    IEnumerator<Wait> Start_Disclaimer()
    {
        yield return Wait.Seconds(1);
        _ = Preferences.Instance;
        // A first launch: the character selection's first visit then gives its welcome coins once.
        if (StoredSettings.GetInt("IsFirsttime", 0) == 0)
        {
            StoredSettings.SetInt("IsFirsttime", 1);
            StoredSettings.Save();
        }
        StartLoading();
    }

    public void StartLoading()
    {
        if (FillBar != null) FillBar.FillAmount = 0;
        // An empty list would divide by zero and index past the end: one empty text stands in.
        if (Instructions.Length == 0) Instructions = [""];
        incrementvalue = 1f / (20f * Instructions.Length);
        StartRoutine(waitforchange());
        InvokeRepeating(nameof(barset), 0.1f, 0.1f);
    }

    public void barset()
    {
        if (FillBar != null) FillBar.FillAmount = MathF.Min(1f, FillBar.FillAmount + incrementvalue);
    }

    IEnumerator<Wait> waitforchange()
    {
        if (ShowText != null) ShowText.Value = Instructions[i];
        i++;
        yield return Wait.Seconds(2);
        if (i < Instructions.Length)
        {
            StartRoutine(waitforchange());
            yield break;
        }
        yield return Wait.Seconds(2);
        Host.Scenes.Load("MainMenu");
    }
}
