using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The controls page of the options: one button per action showing its key. Pressing one (click, or Enter on
/// the focus) waits for the next key, which becomes the action's key; Escape cancels the wait, or closes the page.
/// </summary>
public sealed class ControlsScript : Behaviour
{
    /// <summary>The key buttons' texts, in the order of <see cref="KeyBindings.All"/>.</summary>
    public Text[] KeyTexts = [];

    /// <summary>The options card behind, resting while this page is open.</summary>
    public CanvasGroup? Behind;

    /// <summary>The row waiting for its new key, or -1.</summary>
    public int Listening { get; private set; } = -1;

    long closedAt = -10, listenedAt = -10;

    /// <summary>The page is open, or closed this very frame: the back key that closed it is its own.</summary>
    public bool HoldsBackKey => Object.ActiveInHierarchy || Host.Time.FrameCount - closedAt <= 1;

    protected override void OnEnable()
    {
        Listening = -1;
        if (Behind != null) Behind.Interactable = false;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (Behind != null) Behind.Interactable = true;
    }

    /// <summary>The row's button: wait for a key.</summary>
    public void Listen(int row)
    {
        Listening = row;
        listenedAt = Host.Time.FrameCount;
        Refresh();
    }

    protected override void OnUpdate()
    {
        var input = Host.TryGet<InputSystem>();
        if (input == null) return;
        if (Listening >= 0)
        {
            // The press that started the wait is not the new key.
            if (Host.Time.FrameCount == listenedAt) return;
            var key = input.FirstKeyDown;
            if (key == Key.None) return;
            if (key != Key.Escape) KeyBindings.Set(Host, KeyBindings.All[Listening].Name, key);
            Listening = -1;
            listenedAt = Host.Time.FrameCount;
            Refresh();
            return;
        }
        if (Host.Time.FrameCount == listenedAt) return;
        if (input.BackKeyDown || input.GetGamepadButtonDown(PadButton.B)) Close();
    }

    void Refresh()
    {
        for (int i = 0; i < KeyTexts.Length && i < KeyBindings.All.Length; i++)
            KeyTexts[i].Value = i == Listening ? "PRESS A KEY" : KeyBindings.Label(KeyBindings.Get(KeyBindings.All[i].Name));
    }

    public void Close()
    {
        closedAt = Host.Time.FrameCount;
        Object.SetActive(false);
    }
}
