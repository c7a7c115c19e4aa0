using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// While its cut scene is shown, the objects that its actors stand in for (the tiger being played, an animal
/// whose copy acts) are not drawn, nor the marks over their heads, so that no one is seen twice; nor is what
/// would stand in the way of its camera. They go on living unseen and are drawn again when the cut scene closes.
/// </summary>
public sealed class CutSceneStandIns : Behaviour
{
    public SceneObject?[] Hidden = [];

    // Only the renderers this component switched off come back: others were off for reasons of their own.
    readonly List<Component> switchedOff = [];

    protected override void OnEnable()
    {
        foreach (var o in Hidden)
        {
            if (!o.Exists()) continue;
            SwitchOff(o!.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
            SwitchOff(o!.GetComponentsInChildren<OverheadMarker>(includeInactive: true));
        }
    }

    void SwitchOff(IEnumerable<Component> parts)
    {
        foreach (var c in parts)
        {
            if (!c.Enabled) continue;
            c.Enabled = false;
            switchedOff.Add(c);
        }
    }

    protected override void OnDisable()
    {
        foreach (var c in switchedOff)
            if (c.Exists()) c.Enabled = true;
        switchedOff.Clear();
    }
}
