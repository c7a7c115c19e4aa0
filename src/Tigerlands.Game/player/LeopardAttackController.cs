/*
 * Passes the player's attack choice to the current level: ChangeLepordAttack writes the number
 * into LevelManager, and without a level the choice is dropped.
 */
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Stores the attack chosen on the attack buttons.</summary>
public class LeopardAttackController : Behaviour
{
    public void ChangeLepordAttack(int attackNo)
    {
        var level = LevelManager.Instance;
        if (level != null) level.LeopardAttackNo = attackNo;
    }

    /// <summary>
    /// A left click outside the interface casts a ray from the camera; a hit on this object is only
    /// logged and leaves the chosen attack unchanged.
    /// </summary>
    protected override void OnUpdate()
    {
        var input = Host.TryGet<InputSystem>();
        if (input == null || !input.GetMouseButtonDown(Mouse.Left) || input.PointerOverInterface) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var screen = ScreenInfo.Of(Host);
        var ray = cam.ScreenPointToRay(input.MousePosition, screen.Width, screen.Height);
        if (Physics.Raycast(ray.Origin, ray.Direction, out var hit) && hit.Collider.Object == Object)
            Log.Error("Leopard AttackButtonPressed");
    }
}
