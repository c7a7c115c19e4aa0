using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>The player's gun effects: a tracer that streams along the parent's forward, with a flash at the muzzle.</summary>
public static class WeaponEffects
{
    /// <summary>Speed of the tracer's particles: a shot's tracer lives distance / speed to end at its hit.</summary>
    public const float TracerSpeed = 80f;

    /// <summary>
    /// A short stream of hot blue-white sparks at a constant speed (its lifetime multiplier sets its reach),
    /// with a flash where it starts. Made stopped; a shot restarts it and its flash.
    /// </summary>
    public static ParticleSystem ShotTracer(SceneObject parent)
    {
        var art = ArtLibrary.Of(parent.Host);
        var o = parent.Scene.CreateObject("Shot Tracer", parent.Transform);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Material = art.Effect(art.Spark);
        ps.Additive = true;
        ps.MaxParticles = 24;
        ps.Looping = false;
        ps.Duration = 0.06f;
        ps.RateOverTime = 320f;
        ps.Shape = EmitterShape.Point;
        ps.StartSpeed = TracerSpeed;
        ps.StartLifetime = 1f;
        ps.StartSize = new FloatRange(0.12f, 0.2f);
        ps.StartColor = Color.FromHex(0xD8F4FF);
        ps.StartColorAlt = Color.FromHex(0x70C8FF);
        ps.SizeOverLifeEnd = 0.6f;
        ps.ColorOverLifeEnd = new Color(0.5f, 0.8f, 1f, 0.2f);
        ps.PlayOnEnable = false;

        var flash = EffectPresets.Make(o, "Flash", Quaternion.Identity, art.MuzzleFlash, additive: true, max: 2);
        EffectPresets.Burst(flash, 0.1f, 2);
        flash.SimulationSpace = SimulationSpace.Local;
        flash.Shape = EmitterShape.Point;
        flash.StartSpeed = 0.5f;
        flash.StartLifetime = new FloatRange(0.05f, 0.08f);
        flash.StartSize = new FloatRange(0.5f, 0.7f);
        flash.StartRotation = new FloatRange(0f, 360f);
        flash.StartColor = Color.FromHex(0xE0F4FF);
        flash.ColorOverLifeEnd = new Color(0.6f, 0.8f, 1f, 0f);
        flash.PlayOnEnable = false;
        ps.Stop(true);
        flash.Stop(true);
        return ps;
    }

    /// <summary>
    /// The smoke a missile leaves behind it, with a hot flame at its tail: parent it at the tail, its forward
    /// pointing back along the flight. Plays while the missile flies.
    /// </summary>
    public static ParticleSystem MissileTrail(SceneObject parent)
    {
        var art = ArtLibrary.Of(parent.Host);
        var o = parent.Scene.CreateObject("Missile Trail", parent.Transform);
        var smoke = o.AddComponent<ParticleSystem>();
        smoke.Material = art.Effect(art.SmokePuff);
        smoke.MaxParticles = 40;
        smoke.Looping = true;
        smoke.Duration = 1f;
        smoke.RateOverTime = 45f;
        smoke.ConeAngle = 8f;
        smoke.ShapeRadius = 0.05f;
        smoke.StartSpeed = new FloatRange(0.5f, 1.2f);
        smoke.StartLifetime = new FloatRange(0.5f, 0.8f);
        smoke.StartSize = new FloatRange(0.25f, 0.4f);
        smoke.StartRotation = new FloatRange(0f, 360f);
        smoke.StartColor = Color.FromHex(0xD8D4CC, 0.8f);
        smoke.StartColorAlt = Color.FromHex(0xA8A49C, 0.7f);
        smoke.SizeOverLifeEnd = 3f;
        smoke.Drag = 1.5f;
        smoke.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);

        var flame = EffectPresets.Make(o, "Flame", Quaternion.Identity, art.Flame, additive: true, max: 12);
        flame.Looping = true;
        flame.Duration = 1f;
        flame.RateOverTime = 60f;
        flame.SimulationSpace = SimulationSpace.Local;
        flame.ConeAngle = 5f;
        flame.ShapeRadius = 0.02f;
        flame.StartSpeed = new FloatRange(1.5f, 2.5f);
        flame.StartLifetime = new FloatRange(0.08f, 0.14f);
        flame.StartSize = new FloatRange(0.25f, 0.35f);
        flame.StartColor = Color.FromHex(0xFFE0A0);
        flame.SizeOverLifeEnd = 0.3f;
        flame.ColorOverLifeEnd = new Color(1f, 0.4f, 0.1f, 0f);
        return smoke;
    }
}
