/*
 * Dresses a family member in a coat chosen by BusSelection.vehcileNumber when it starts, and
 * offers methods that end a family scene. The Mom_tex methods schedule later calls by method name:
 * one brings the player controls back, another takes an objective off the LevelManager and has it
 * check the level.
 */
using Tigerlands.Engine;

namespace Tigerlands.Game;

public enum HorseType
{
    Hair,
    Horse,
}

/// <summary>
/// A family member's coat: takes the selected character's coat, and closes the level 3 family scenes
/// through the events of their animations.
/// </summary>
public class ChangeMaterial : Behaviour
{
    public const string ControlsName = "Controls";

    public HorseType MyHorse;
    public Texture[] Horse_tex = [];
    public Texture[] Hair_tex = [];
    MeshRenderer? rend;
#pragma warning disable CS0169 // kept for the scene layout
    MeshRenderer? rend1;
#pragma warning restore CS0169

    protected override void OnStart()
    {
        rend = GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>(includeInactive: true);
        int character = BusSelection.vehcileNumber;
        // Selections 2 and 3 map to coats 0 and 1. Any other value gives -1, and the present coat
        // stays, as it does when the texture list is too short.
        int coat = character switch { 2 => 0, 3 => 1, _ => -1 };
        if (coat >= 0 && coat < Horse_tex.Length && rend?.Material != null) rend.Material.MainTexture = Horse_tex[coat];
        Log.Info("BusSelection" + character);
    }

    public void Mom_tex1() => Invoke(nameof(Mom1), 1);
    public void Mom_tex2() => Invoke(nameof(Mom2), 1);

    /// <summary>
    /// Both delays start here, so the objective drops after 2. In Mom_tex1 and Mom_tex2 the delays
    /// follow one another, 1 and then 2, making 3.
    /// </summary>
    public void Mom_tex3()
    {
        Invoke(nameof(Mom3), 1);
        Invoke(nameof(ObjectiveMinus), 2);
    }

    public void Mom1()
    {
        Invoke(nameof(ObjectiveMinus), 2);
        ControlsBack();
    }

    public void Mom2()
    {
        Invoke(nameof(ObjectiveMinus), 2);
        ControlsBack();
    }

    public void Mom3() => ControlsBack();

    public void ObjectiveMinus()
    {
        Log.Info("Objective Minus");
        var lm = LevelManager.Instance;
        if (lm == null) return;
        lm.Objectives -= 1;
        lm.OnLevelCheck();
    }

    public void ChangeTexture() => Invoke(nameof(kidTexture), 1);

    public void kidTexture()
    {
    }

    public void ChangeTexture_1()
    {
    }

    /// <summary>
    /// Does nothing outside level 3, or when no Controls object with a CanvasGroup is found.
    /// </summary>
    static void ControlsBack()
    {
        if (GameManager.Instance.CurrentLevel != 3) return;
        var group = SceneObject.Find(ControlsName)?.GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = 1;
    }
}
