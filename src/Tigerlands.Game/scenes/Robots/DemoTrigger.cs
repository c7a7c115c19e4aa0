using Tigerlands.Engine;

namespace Tigerlands.Game.Scenes;

/// <summary>Holds a body's fire for the robot views: its gunner shoots on the body's own rate, no hand on the keys.</summary>
public sealed class DemoTrigger : Behaviour
{
    protected override void OnStart()
    {
        var trigger = GetComponent<WeaponScript>();
        if (trigger == null) return;
        trigger.IsCar = true;
        trigger.StartShooting(true);
    }
}
