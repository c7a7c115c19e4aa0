using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// On an aimable enemy: while it is on screen (away from the side edges, in front of the camera) and within
/// <see cref="minDis"/> of the player, it stands registered with <see cref="AutoAim"/> as a candidate.
/// </summary>
public class SetAutoAim : Behaviour
{
    public float Distance;
    public float minDis = 30;
    Transform? target;
    bool isadd;

    /// <summary>Registered with the aim.</summary>
    public bool IsRegistered => isadd;

    protected override void OnStart() => target = LevelManager.Instance?.PlayerMain?.Transform;

    protected override void OnUpdate()
    {
        var aim = AutoAim.instance;
        if (aim == null) return;
        if (!target.Exists()) target = LevelManager.Instance?.PlayerMain?.Transform;
        if (target == null) return;
        Distance = Vector3.Distance(target.Position, Transform.Position);
        var camera = Camera.Main;
        if (camera == null) return;
        var screen = ScreenInfo.Of(Host);
        var v = camera.WorldToViewport(Transform.Position, screen.Width / (float)Math.Max(1, screen.Height));
        bool qualifies = v.Y > 0 && v.Y < 1 && v.X > 0.05f && v.X < 0.95f && v.Z > 0 && Distance <= minDis;
        if (qualifies && !isadd)
        {
            isadd = true;
            aim.EnemiesList.Add(this);
            aim.Checkmindistance();
        }
        else if (!qualifies && isadd)
        {
            isadd = false;
            aim.EnemiesList.Remove(this);
            aim.Checkmindistance();
        }
    }

    protected override void OnDisable() => onAutoAimChange();

    /// <summary>Leaves the aim's candidates if it is one.</summary>
    public void onAutoAimChange()
    {
        if (!isadd) return;
        isadd = false;
        var aim = AutoAim.instance;
        if (aim == null) return;
        aim.EnemiesList.Remove(this);
        aim.Checkmindistance();
    }
}
