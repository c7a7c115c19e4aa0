using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The boot scene's consent question: asked on every launch until the player accepts (a refusal is not
/// stored), and the outside services started once with the answer. With an acceptance stored the dialog
/// stays hidden and the services start at once.
/// </summary>
public sealed class ConsentScript : Behaviour
{
    public string PrivacyPolicyLink = "";

    /// <summary>Where the link leads when the scene leaves its address empty: the maker's privacy page.</summary>
    readonly string TempPrivacyPolicyLink = PrivacyScript.MakersPrivacyPage;

    SceneObject? consentDailouge;

    /// <summary>An acceptance was stored when the dialog's component started (it keeps that value for the run).</summary>
    public static bool consentValue;

    /// <summary>Held back while the question is open, so no other press answers it (the tap-to-play layer).</summary>
    public SceneObject? WaitingBehind;

    protected override void OnCreate()
    {
        // The answer starts the services; the stored-answer start of a launch without this dialog must wait.
        OutsideServices.WaitForAnswer = true;
    }

    protected override void OnStart()
    {
        consentDailouge = Transform.ChildCount > 0 ? Transform.GetChild(0).Object : null;
        consentValue = StoredSettings.GetInt("ConsentAccepted", 0) == 1;
        if (consentValue)
        {
            InitilizedSDKs(true);
            consentDailouge?.SetActive(false);
            return;
        }
        if (string.IsNullOrEmpty(PrivacyPolicyLink)) PrivacyPolicyLink = TempPrivacyPolicyLink;
        consentDailouge?.SetActive(true);
        WaitingBehind?.SetActive(false);
    }

    public void Yes()
    {
        Close();
        StoredSettings.SetInt("ConsentAccepted", 1);
        StoredSettings.Save();
        InitilizedSDKs(true);
    }

    public void No()
    {
        Close();
        InitilizedSDKs(false);
    }

    void Close()
    {
        consentDailouge?.SetActive(false);
        if (WaitingBehind != null) StartRoutine(ShowBehindNextFrame(WaitingBehind));
    }

    // A frame later, so the key that answered does not also press what waited behind.
    static IEnumerator<Wait> ShowBehindNextFrame(SceneObject behind)
    {
        yield return Wait.NextFrame;
        behind.SetActive(true);
    }

    public void openPrivacyPolicy() => Device.OpenAddress(PrivacyPolicyLink);

    public void InitilizedSDKs(bool consent)
    {
        var services = SceneObject.FindFirst<OutsideServices>(Host, includeInactive: true);
        if (services != null) services.StartAll(consent);
        else Log.Warning("No outside services in this scene: the ads and the remote switches stay off");
    }
}
