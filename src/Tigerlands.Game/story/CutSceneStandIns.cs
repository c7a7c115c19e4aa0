using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// While its cut scene is shown, the objects that its actors stand in for (the tiger being played, an animal
/// whose copy acts) are not drawn, so that no one is seen twice. They go on living unseen and are drawn again
/// when the cut scene closes.
/// </summary>
public sealed class CutSceneStandIns : Behaviour
{
    public SceneObject?[] Hidden = [];

    // Only the renderers this component switched off come back: others were off for reasons of their own.
    readonly List<MeshRenderer> switchedOff = [];

    protected override void OnEnable()
    {
        foreach (var o in Hidden)
        {
            if (!o.Exists()) continue;
            foreach (var r in o!.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (!r.Enabled) continue;
                r.Enabled = false;
                switchedOff.Add(r);
            }
        }
    }

    protected override void OnDisable()
    {
        foreach (var r in switchedOff)
            if (r.Exists()) r.Enabled = true;
        switchedOff.Clear();
    }
}
