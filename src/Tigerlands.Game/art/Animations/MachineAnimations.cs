using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>State names of the machines' motion loops.</summary>
public static class MachineStates
{
    /// <summary>The tower's turret sweeping, the propeller or the wheels turning.</summary>
    public const string Loop = "Loop";
}

/// <summary>
/// Motion loops of the machines that only need one: the tower's turret sweep, the aircraft's propeller and
/// the wheels of cars and the bike. Scale a loop with <see cref="Animator.Speed"/> (0 stops it).
/// </summary>
public static class MachineAnimations
{
    // Bone names as the machine models name them.
    const string Turret = "Turret", Barrel = "Barrel", Propeller = "Propeller", FrontWheel = "FrontWheel", RearWheel = "RearWheel";
    static readonly string[] CarWheels = ["WheelFrontLeft", "WheelFrontRight", "WheelRearLeft", "WheelRearRight"];

    static readonly Lazy<AnimationClip> towerScan = new(() => new ClipBuilder("Tower.Scan", 8f).Looping().WithSamples(32)
        .Rotate(Turret, t => new Vector3(0, 70 * MathF.Sin(MathF.Tau * t), 0))
        .Rotate(Barrel, t => new Vector3(4 + 3 * MathF.Sin(2 * MathF.Tau * t + 0.5f), 0, 0)).Build());

    static readonly Lazy<AnimationClip> propellerSpin = new(() => new ClipBuilder("Aircraft.Propeller", 0.12f).Looping().WithSamples(12)
        .WithInterpolation(CurveInterpolation.Linear).Rotate(Propeller, t => new Vector3(0, 0, -360 * t)).Build());

    /// <summary>One wheel turn per pass: a wheel of radius r covers 2πr per pass at speed 1.</summary>
    static AnimationClip Wheels(string name, IEnumerable<string> wheels)
    {
        var b = new ClipBuilder(name, 0.4f).Looping().WithSamples(16).WithInterpolation(CurveInterpolation.Linear);
        // Rolling forward (-Z) turns the top of the wheel forward: a negative pitch.
        foreach (var w in wheels) b.Rotate(w, t => new Vector3(-360 * t, 0, 0));
        return b.Build();
    }

    static readonly Lazy<AnimationClip> carWheels = new(() => Wheels("Car.Wheels", CarWheels));
    static readonly Lazy<AnimationClip> bikeWheels = new(() => Wheels("Bike.Wheels", [FrontWheel, RearWheel]));

    public static AnimationClip TowerScan => towerScan.Value;
    public static AnimationClip PropellerSpin => propellerSpin.Value;
    public static AnimationClip CarWheelsTurn => carWheels.Value;
    public static AnimationClip BikeWheelsTurn => bikeWheels.Value;

    /// <summary>The loop of a machine species ("Tower", "Aircraft", "Car", "Bike"), or null when it has none.</summary>
    public static AnimationClip? LoopOf(string species) => species switch
    {
        "Tower" => TowerScan,
        "Aircraft" => PropellerSpin,
        "Car" => CarWheelsTurn,
        "Bike" => BikeWheelsTurn,
        _ => null,
    };

    /// <summary>A one-state controller that plays a loop.</summary>
    public static AnimationController LoopController(AnimationClip clip)
    {
        var c = new AnimationController(clip.Name);
        c.BaseLayer.AddState(MachineStates.Loop, clip);
        return c;
    }

    /// <summary>Adds an animator that plays the machine's loop; null (and nothing added) for machines without one.</summary>
    public static Animator? Attach(SceneObject model)
    {
        if (model.GetComponent<Rig>() is not { } rig || LoopOf(rig.Species) is not { } clip) return null;
        var animator = model.GetComponent<Animator>() ?? model.AddComponent<Animator>();
        animator.Controller = LoopController(clip);
        return animator;
    }
}
