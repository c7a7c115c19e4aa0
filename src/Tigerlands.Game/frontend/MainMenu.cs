using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The main menu's controller: resets what a level may have left frozen, asks for the menu's ads, and
/// shows the exit question while the back key is held. Its button handlers are wired in the scene.
/// </summary>
public sealed class MainMenu : Behaviour
{
    public SceneObject? ExitDialog;
    public SceneObject? IconAds;
    /// <summary>The menu's pop-up panels; the house-ad icon only returns when none is open.</summary>
    public SceneObject[] PopUps = [];
    /// <summary>The store page with the maker's other games, the privacy policy, and this game's store page.</summary>
    public string MoreGamesAddress = "https://tigerlands.example/more-games";
    public string PrivacyAddress = "https://tigerlands.example/privacy";
    public string StoreAddress = "https://tigerlands.example/store/tigerlands";

    protected override void OnStart()
    {
        GameManager.Instance.isDialogue = true;
        Time.Scale = 1;
        AudioListener.Paused = false;
        if (StoredSettings.GetInt("FirstAd", 0) == 1) AdsUtility.showAd(false);
        AdsUtility.hideBigBanner();
        AdsUtility.showBanner(0);
        Host.TryGet<InputSystem>()?.SetCursorLocked(false);
    }

    bool popUpWasOpen;

    protected override void OnUpdate()
    {
        // The desktop's back key is Escape (or the pad's Start). An open pop-up takes it for its own close
        // button; on the bare menu it asks before leaving.
        if (Input.BackKeyDown && !popUpWasOpen && ExitDialog != null && !ExitDialog.ActiveSelf) ExitDialog.SetActive(true);
    }

    protected override void OnLateUpdate()
    {
        popUpWasOpen = AnyPopUpOpen() || (ExitDialog != null && ExitDialog.ActiveInHierarchy);
        // The menu's own buttons (and their keys) rest while a pop-up is in front of them.
        if (GetComponent<CanvasGroup>() is { } group) group.Interactable = !popUpWasOpen;
    }

    bool AnyPopUpOpen()
    {
        foreach (var p in PopUps)
            if (p.Exists() && p.ActiveInHierarchy) return true;
        return false;
    }

    public void PlayBtn()
    {
        Host.Scenes.Load(2);
        StoredSettings.SetInt("FirstAd", 1);
        StoredSettings.Save();
    }

    public void Exit() => Device.Quit();

    public void MoreFunBtn() => Device.OpenAddress(MoreGamesAddress);

    public void PrivacyBtn() => Device.OpenAddress(PrivacyAddress);

    public void RateUsURL() => Device.OpenAddress(StoreAddress);

    public void OnShowLeaderBoard()
    {
    }

    /// <summary>The exit question's refusal: back to the menu.</summary>
    public void HideExitDialog() => ExitDialog?.SetActive(false);

    public void CheckIconAd()
    {
        if (!AnyPopUpOpen()) IconAds?.SetActive(true);
    }
}
