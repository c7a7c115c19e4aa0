using System.Globalization;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The options panel: one row per volume, then fullscreen and the window size. Up and down (or the pad's
/// d-pad) choose a row, left and right turn a volume down or up by a tenth, switch fullscreen or step the
/// size; the sliders and the rows' buttons take the mouse. Escape or the pad's B closes the panel.
/// </summary>
public sealed class OptionsScript : Behaviour
{
    /// <summary>The rows' sliders and value texts, in the order of <see cref="GameOptions.Volumes"/>.</summary>
    public Slider[] Sliders = [];
    public Text[] Values = [];
    /// <summary>The fullscreen and window-size rows' value texts.</summary>
    public Text? FullscreenValue, SizeValue;
    /// <summary>The marks shown beside the chosen row.</summary>
    public SceneObject[] Marks = [];

    /// <summary>The controls page over the panel: while it is open the panel leaves the keys to it.</summary>
    public ControlsScript? Controls;

    /// <summary>The panel behind (the pause card), resting while the options are open.</summary>
    public CanvasGroup? Behind;

    public int Selected { get; private set; }

    long closedAt = -10;

    /// <summary>The panel is open, or closed this very frame: the back key that closed it is its own.</summary>
    public bool HoldsBackKey => Object.ActiveInHierarchy || Host.Time.FrameCount - closedAt <= 1;

    /// <summary>Opens the panel with <paramref name="behind"/> resting under it.</summary>
    public void OpenOver(CanvasGroup? behind)
    {
        Behind = behind;
        Object.SetActive(true);
    }

    /// <summary>Connects the sliders (call once they are set).</summary>
    public void Wire()
    {
        for (int i = 0; i < Sliders.Length; i++) Hook(i);
    }

    void Hook(int row) => Sliders[row].OnValueChanged.AddListener(v => Change(row, v));

    protected override void OnEnable()
    {
        Selected = 0;
        if (Behind != null) Behind.Interactable = false;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (Behind != null) Behind.Interactable = true;
    }

    public void OpenControls() => Controls?.Object.SetActive(true);

    protected override void OnUpdate()
    {
        var input = Host.TryGet<InputSystem>();
        if (input == null || (Controls != null && Controls.HoldsBackKey)) return;
        if (input.BackKeyDown || input.GetGamepadButtonDown(PadButton.B))
        {
            Close();
            return;
        }
        int rows = Rows;
        if (rows == 0) return;
        if (input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(PadButton.DPadDown)) Select((Selected + 1) % rows);
        if (input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(PadButton.DPadUp)) Select((Selected + rows - 1) % rows);
        if (input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(PadButton.DPadRight)) Step(+0.1f);
        if (input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(PadButton.DPadLeft)) Step(-0.1f);
    }

    /// <summary>The volumes' rows, then fullscreen, then the window size.</summary>
    public int Rows => Sliders.Length + 2;

    public void Select(int row)
    {
        Selected = Math.Clamp(row, 0, Rows - 1);
        for (int i = 0; i < Marks.Length; i++) Marks[i].SetActive(i == Selected);
    }

    public void Step(float by)
    {
        if (Selected < Sliders.Length) Change(Selected, GameOptions.Get(GameOptions.Volumes[Selected]) + by);
        else if (Selected == Sliders.Length) ToggleFullscreen();
        else StepSize(by > 0 ? 1 : -1);
    }

    public void ToggleFullscreen()
    {
        GameOptions.SetFullscreen(Host, !GameOptions.GetFullscreen());
        Refresh();
    }

    public void StepSize(int step)
    {
        GameOptions.StepWindowSize(Host, step);
        Refresh();
    }

    void Change(int row, float value)
    {
        if (row >= GameOptions.Volumes.Length) return;
        float kept = GameOptions.Set(Host, GameOptions.Volumes[row], value);
        Show(row, kept);
    }

    void Refresh()
    {
        for (int i = 0; i < Sliders.Length && i < GameOptions.Volumes.Length; i++) Show(i, GameOptions.Get(GameOptions.Volumes[i]));
        if (FullscreenValue != null) FullscreenValue.Value = GameOptions.GetFullscreen() ? "ON" : "OFF";
        var (w, h) = GameOptions.GetWindowSize();
        if (SizeValue != null) SizeValue.Value = w.ToString(CultureInfo.InvariantCulture) + " x " + h.ToString(CultureInfo.InvariantCulture);
        Select(Selected);
    }

    void Show(int row, float value)
    {
        if (row < Sliders.Length) Sliders[row].SetValueWithoutNotify(value);
        if (row < Values.Length) Values[row].Value = ((int)MathF.Round(value * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    public void Close()
    {
        closedAt = Host.Time.FrameCount;
        Object.SetActive(false);
    }
}
