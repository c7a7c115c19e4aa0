using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// Binds a body's fire input to its hitscan gun: each shot the rate timer lets go is fired at the aim target
/// (2 units above its feet would be its head: the middle of its body is taken) or, without one, straight ahead.
/// </summary>
public class RobotGunner : Behaviour
{
    public WeaponScript? trigger;
    public Weapons? gun;
    Action? onFired;

    protected override void OnEnable()
    {
        trigger ??= GetComponent<WeaponScript>();
        gun ??= GetComponentInChildren<Weapons>();
        if (trigger == null) return;
        onFired ??= Fire;
        trigger.Fired += onFired;
    }

    protected override void OnDisable()
    {
        if (trigger != null && onFired != null) trigger.Fired -= onFired;
    }

    /// <summary>One shot of the gun toward the aim target, or along the body's forward.</summary>
    public void Fire()
    {
        if (gun == null) return;
        gun.Shoot(AimDirection());
        // A scene without the combat sounds still hears the body's own gun.
        if (SoundManager.Instance?.fireSound == null && trigger is { GunPlay: { } voice, FireSound: { } clip }) voice.PlayOneShot(clip);
    }

    /// <summary>Where the next shot goes from the gun.</summary>
    public Vector3 AimDirection()
    {
        var from = gun != null ? gun.Transform.Position : Transform.Position;
        if (AutoAim.instance?.ObjectEnemy is { } enemy && enemy.Exists())
        {
            var to = AimPoint.Of(enemy) - from;
            if (to.LengthSquared() > 1e-4f) return Vector3.Normalize(to);
        }
        return Transform.Forward;
    }
}
