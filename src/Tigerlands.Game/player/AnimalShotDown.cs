using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// An animal body that projectiles can hurt: once its <see cref="PlayerHealth"/> runs out, its animal controller
/// dies (it stops, falls and the level is lost) instead of walking on until the health's own report.
/// </summary>
public sealed class AnimalShotDown : Behaviour
{
    public PlayerHealth? health;
    public DeerControllers? controller;
    bool down;

    protected override void OnUpdate()
    {
        if (down || health is not { isDead: true } || controller == null) return;
        down = true;
        controller.Die();
        controller.Enabled = false;
    }
}
