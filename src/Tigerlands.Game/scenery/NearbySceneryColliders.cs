using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// Keeps the scenery colliders on only in the cells round what the follow camera follows (the tiger): every static
/// collider costs each physics step a little, and only those near the tiger and its camera are ever met.
/// The walkable grid does not need them; it is baked from the solids themselves.
/// </summary>
public sealed class NearbySceneryColliders : Behaviour
{
    /// <summary>Side of a cell of colliders.</summary>
    public float CellSize = 16f;

    /// <summary>
    /// Cells no further than this from the focus's cell keep their colliders on, so everything within this of
    /// the focus stands solid (a trunk, a camera's ray, a shot at the tiger from a little way off).
    /// </summary>
    public float Reach = 48f;

    /// <summary>What the colliders are kept round; when left unset, what the scene's follow camera follows.</summary>
    public Transform? Focus;

    CameraManager? camera;
    bool searched;

    readonly Dictionary<(int x, int z), SceneObject> cells = [];
    (int x, int z) focusCell;
    bool placed, allOn;

    /// <summary>Cells with their colliders on.</summary>
    public int ActiveCells => cells.Values.Count(c => c.ActiveSelf);

    /// <summary>Colliders on.</summary>
    public int ActiveColliders => cells.Values.Where(c => c.ActiveSelf).Sum(c => c.Transform.ChildCount);

    /// <summary>The cell object that holds the colliders standing at (<paramref name="x"/>, <paramref name="z"/>).</summary>
    internal SceneObject CellAt(float x, float z)
    {
        var key = Key(x, z);
        if (cells.TryGetValue(key, out var cell)) return cell;
        cell = Object.Scene.CreateObject($"Cell {key.x} {key.z}", Transform);
        cell.Layer = Object.Layer;
        cells[key] = cell;
        // Off until it is known to be near (so far cells never make their bodies at all).
        cell.SetActive(allOn || (placed && Near(key)));
        return cell;
    }

    (int x, int z) Key(float x, float z) => ((int)MathF.Floor(x / CellSize), (int)MathF.Floor(z / CellSize));

    protected override void OnStart()
    {
        // Every cell on once while loading: a collider keeps its solver shapes when it goes off and its body
        // waits among the world's spares, so a cell the tiger first reaches in play switches on without
        // allocating. (Level 4: 1,800 colliders, about 1.7 MB kept and 15 ms of loading, against 1.5 to 2 KB
        // at every first visit of a cell.)
        foreach (var cell in cells.Values) cell.SetActive(true);
        Refresh();
    }

    // Before the solver's step, so a tiger that has just been moved meets what stands where it now is.
    protected override void OnPhysicsStep() => Refresh();

    void Refresh()
    {
        if (!searched)
        {
            camera = SceneObject.FindFirst<CameraManager>(Host);
            searched = true;
        }
        // The camera's target itself, not the rig gliding after it: a tiger moved across the world finds its
        // colliders on at its next step.
        var focus = Focus ?? camera?.target ?? camera?.Transform;
        if (focus == null)
        {
            // Nothing to keep them round: all on.
            if (!allOn) foreach (var cell in cells.Values) cell.SetActive(true);
            allOn = true;
            placed = false;
            return;
        }
        allOn = false;
        var p = focus.Position;
        var key = Key(p.X, p.Z);
        if (placed && key == focusCell) return;
        placed = true;
        focusCell = key;
        foreach (var (k, cell) in cells) cell.SetActive(Near(k));
    }

    /// <summary>A cell is near when the gap between it and the focus's cell is within reach.</summary>
    bool Near((int x, int z) cell)
    {
        float dx = MathF.Max(0, MathF.Abs(cell.x - focusCell.x) - 1) * CellSize;
        float dz = MathF.Max(0, MathF.Abs(cell.z - focusCell.z) - 1) * CellSize;
        return dx * dx + dz * dz <= Reach * Reach;
    }
}
