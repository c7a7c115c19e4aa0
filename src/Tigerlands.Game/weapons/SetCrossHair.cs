using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Colours the crosshair while the view (this object's forward) points at a patrol robot within 200.</summary>
public class SetCrossHair : Behaviour
{
    public UiImage? Crosshair;
    public Color simplecolor = Color.White;
    public Color onEnemycolor = new(1f, 0.25f, 0.2f);
    RaycastHit Hit;

    /// <summary>What the last ray hit, if anything.</summary>
    public Collider? LastHit => Hit.Collider as Collider;

    protected override void OnUpdate()
    {
        if (Crosshair == null) return;
        bool hit = Physics.Raycast(Transform.Position, Transform.Forward, out Hit, 200);
        if (!hit) Hit = default;
        if (hit && Hit.Collider is { } seen && seen.CompareTag("PatrolAi")) Crosshair.Color = onEnemycolor;
        else if (!AutoAim.isAimset) Crosshair.Color = simplecolor;
    }
}
