using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>
/// Ready-made effects on the art's effect textures. Each call adds a child object to <paramref name="parent"/>
/// (named after the effect) and returns its main system; composite effects (explosion, fire) carry their
/// smoke and sparks as children of it, so <see cref="Replay"/> and destroying the returned object cover them.
/// Bursts fire once as soon as the effect is made and again at each <see cref="Replay"/> (make the effect
/// where it is needed, or move it and replay); fire, smoke, the breath stream and the beam's glow loop. Pools are sized for one
/// burst or one lifetime of emission, so a preset never allocates while it plays.
/// <code>
/// var blood = EffectPresets.Blood(tiger);                // sprays up from the tiger's origin
/// blood.Transform.Position = hitPoint; EffectPresets.Replay(blood);
/// var beam = EffectPresets.LaserBeam(robotGun, 20f);     // along the gun's forward
/// </code>
/// </summary>
public static class EffectPresets
{
    /// <summary>Every preset by name, for tools and tests; each returns the object it made.</summary>
    public static readonly IReadOnlyList<(string Name, Func<SceneObject, SceneObject> Create)> All =
    [
        ("Blood", p => Blood(p).Object),
        ("Dust", p => Dust(p).Object),
        ("HitSparks", p => HitSparks(p).Object),
        ("Explosion", p => Explosion(p).Object),
        ("FireAndSmoke", p => FireAndSmoke(p).Object),
        ("MuzzleFlash", p => MuzzleFlash(p).Object),
        ("LaserBeam", p => LaserBeam(p).Object),
        ("CoinBurst", p => CoinBurst(p).Object),
        ("BreathStream", p => BreathStream(p).Object),
    ];

    /// <summary>Keeps the colour and takes the alpha to 0 (fading to clear black would darken covering particles).</summary>
    static readonly Color FadeOut = new(1f, 1f, 1f, 0f);

    /// <summary>Points an effect's forward (-Z, where particles leave) up the parent's Y.</summary>
    static readonly Quaternion Upward = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>A spray of dark red drops that arcs and falls (a bite or a shot landing).</summary>
    public static ParticleSystem Blood(SceneObject parent)
    {
        var ps = Make(parent, "Blood", Upward, ArtLibrary.Of(parent.Host).BloodDrop, additive: false, max: 40);
        Burst(ps, 0.9f, 26);
        ps.StartSpeed = new FloatRange(1.6f, 4.2f);
        ps.StartLifetime = new FloatRange(0.55f, 0.95f);
        ps.StartSize = new FloatRange(0.09f, 0.2f);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.StartColor = Color.FromHex(0xD01820);
        ps.StartColorAlt = Color.FromHex(0x800A10);
        ps.ConeAngle = 38f;
        ps.ShapeRadius = 0.08f;
        ps.GravityModifier = 1.1f;
        ps.Drag = 0.4f;
        ps.SizeOverLifeEnd = 0.7f;
        ps.ColorOverLifeEnd = new Color(0.8f, 0.8f, 0.8f, 0f);
        // a fine mist behind the drops
        var mist = Make(ps.Object, "Mist", Quaternion.Identity, ArtLibrary.Of(parent.Host).SoftDot, additive: false, max: 10);
        Burst(mist, 0.9f, 8);
        mist.StartSpeed = new FloatRange(0.4f, 1.1f);
        mist.StartLifetime = new FloatRange(0.35f, 0.6f);
        mist.StartSize = new FloatRange(0.25f, 0.4f);
        mist.StartColor = Color.FromHex(0x8E0C12, 0.55f);
        mist.ConeAngle = 50f;
        mist.Drag = 2f;
        mist.SizeOverLifeEnd = 2f;
        mist.ColorOverLifeEnd = FadeOut;
        return ps;
    }

    /// <summary>A low puff of sandy dust that rolls out and settles (landing, skidding, a falling body).</summary>
    public static ParticleSystem Dust(SceneObject parent)
    {
        var ps = Make(parent, "Dust", Upward, ArtLibrary.Of(parent.Host).Dust, additive: false, max: 18);
        Burst(ps, 1.6f, 16);
        ps.StartSpeed = new FloatRange(0.8f, 2.4f);
        ps.StartLifetime = new FloatRange(0.9f, 1.5f);
        ps.StartSize = new FloatRange(0.35f, 0.7f);
        ps.StartRotation = new FloatRange(0f, 360f);
        // unlit particles sit among sunlit ground: brighter than the soil they stand for
        ps.StartColor = Color.FromHex(0xFFF4E0, 0.8f);
        ps.StartColorAlt = Color.FromHex(0xF0DCC0, 0.65f);
        ps.ConeAngle = 75f;
        ps.ShapeRadius = 0.35f;
        ps.Drag = 2.6f;
        ps.GravityModifier = -0.02f;
        ps.SizeOverLifeEnd = 2.6f;
        ps.ColorOverLifeStart = new Color(1, 1, 1, 0.9f);
        ps.ColorOverLifeEnd = FadeOut;
        return ps;
    }

    /// <summary>Bright sparks that shower from a hit on metal or stone.</summary>
    public static ParticleSystem HitSparks(SceneObject parent)
    {
        var ps = Make(parent, "HitSparks", Upward, ArtLibrary.Of(parent.Host).Spark, additive: true, max: 28);
        Burst(ps, 0.6f, 22);
        ps.StartSpeed = new FloatRange(3.5f, 7.5f);
        ps.StartLifetime = new FloatRange(0.2f, 0.5f);
        ps.StartSize = new FloatRange(0.1f, 0.22f);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.StartColor = Color.FromHex(0xFFE9A0);
        ps.StartColorAlt = Color.FromHex(0xFF9A30);
        ps.ConeAngle = 60f;
        ps.ShapeRadius = 0.05f;
        ps.GravityModifier = 0.9f;
        ps.Drag = 0.8f;
        ps.SizeOverLifeEnd = 0.25f;
        ps.ColorOverLifeEnd = new Color(1f, 0.4f, 0.1f, 0f);
        var flash = Make(ps.Object, "Flash", Quaternion.Identity, ArtLibrary.Of(parent.Host).SoftDot, additive: true, max: 1);
        Burst(flash, 0.6f, 1);
        flash.Shape = EmitterShape.Point;
        flash.StartSpeed = 0f;
        flash.StartLifetime = 0.12f;
        flash.StartSize = 0.9f;
        flash.StartColor = Color.FromHex(0xFFF0C0);
        flash.SizeOverLifeEnd = 0.4f;
        flash.ColorOverLifeEnd = FadeOut;
        return ps;
    }

    /// <summary>A fireball that swells and fades into rising dark smoke, with flying embers (a car or the tower blowing up).</summary>
    public static ParticleSystem Explosion(SceneObject parent)
    {
        var art = ArtLibrary.Of(parent.Host);
        var ps = Make(parent, "Explosion", Upward, art.Explosion, additive: true, max: 14);
        Burst(ps, 3f, 12);
        ps.Shape = EmitterShape.Sphere;
        ps.ShapeRadius = 0.5f;
        ps.StartSpeed = new FloatRange(0.8f, 2.6f);
        ps.StartLifetime = new FloatRange(0.45f, 0.8f);
        ps.StartSize = new FloatRange(1.4f, 2.4f);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.StartColor = Color.White;
        ps.StartColorAlt = Color.FromHex(0xFFC070);
        ps.Drag = 2.5f;
        ps.GravityModifier = -0.15f;
        ps.SizeOverLifeStart = 0.5f;
        ps.SizeOverLifeEnd = 1.8f;
        ps.ColorOverLifeEnd = new Color(0.9f, 0.3f, 0.1f, 0f);

        var smoke = Make(ps.Object, "Smoke", Quaternion.Identity, art.SmokePuff, additive: false, max: 14);
        Burst(smoke, 3f, 12);
        smoke.StartDelay = 0.12f;
        smoke.Shape = EmitterShape.Sphere;
        smoke.ShapeRadius = 0.7f;
        smoke.StartSpeed = new FloatRange(0.4f, 1.4f);
        smoke.StartLifetime = new FloatRange(1.6f, 2.6f);
        smoke.StartSize = new FloatRange(1.1f, 1.7f);
        smoke.StartRotation = new FloatRange(0f, 360f);
        smoke.StartColor = Color.FromHex(0x7A726C, 0.6f);
        smoke.StartColorAlt = Color.FromHex(0xB0A8A0, 0.5f);
        smoke.GravityModifier = -0.12f;
        smoke.Drag = 0.9f;
        smoke.SizeOverLifeStart = 0.6f;
        smoke.SizeOverLifeEnd = 2f;
        smoke.ColorOverLifeStart = new Color(1, 1, 1, 0.85f);
        smoke.ColorOverLifeEnd = FadeOut;

        var embers = Make(ps.Object, "Embers", Quaternion.Identity, art.Spark, additive: true, max: 24);
        Burst(embers, 3f, 22);
        embers.ConeAngle = 70f;
        embers.ShapeRadius = 0.3f;
        embers.StartSpeed = new FloatRange(5f, 10f);
        embers.StartLifetime = new FloatRange(0.5f, 1.1f);
        embers.StartSize = new FloatRange(0.1f, 0.22f);
        embers.StartColor = Color.FromHex(0xFFD27A);
        embers.StartColorAlt = Color.FromHex(0xFF7A20);
        embers.GravityModifier = 1f;
        embers.Drag = 0.6f;
        embers.SizeOverLifeEnd = 0.3f;
        embers.ColorOverLifeEnd = new Color(1f, 0.3f, 0.05f, 0f);
        return ps;
    }

    /// <summary>A steady campfire-sized flame with a column of smoke above it (a burning wreck, a torch).</summary>
    public static ParticleSystem FireAndSmoke(SceneObject parent)
    {
        var art = ArtLibrary.Of(parent.Host);
        var ps = Make(parent, "FireAndSmoke", Upward, art.Flame, additive: true, max: 30);
        ps.Looping = true;
        ps.Duration = 2f;
        ps.RateOverTime = 34f;
        ps.ConeAngle = 10f;
        ps.ShapeRadius = 0.28f;
        ps.StartSpeed = new FloatRange(0.9f, 1.7f);
        ps.StartLifetime = new FloatRange(0.45f, 0.8f);
        ps.StartSize = new FloatRange(0.45f, 0.75f);
        ps.StartRotation = new FloatRange(-12f, 12f);
        ps.StartColor = Color.FromHex(0xFFE6A0);
        ps.StartColorAlt = Color.FromHex(0xFFB050);
        ps.GravityModifier = -0.1f;
        ps.SizeOverLifeEnd = 0.25f;
        ps.ColorOverLifeStart = new Color(1f, 1f, 1f, 0.9f);
        ps.ColorOverLifeEnd = new Color(1f, 0.25f, 0.05f, 0f);

        var smoke = Make(ps.Object, "Smoke", Quaternion.Identity, art.SmokePuff, additive: false, max: 24);
        smoke.Transform.LocalPosition = new Vector3(0, 0, -0.7f);
        smoke.Looping = true;
        smoke.Duration = 2f;
        smoke.RateOverTime = 9f;
        smoke.ConeAngle = 14f;
        smoke.ShapeRadius = 0.2f;
        smoke.StartSpeed = new FloatRange(0.7f, 1.2f);
        smoke.StartLifetime = new FloatRange(1.8f, 2.6f);
        smoke.StartSize = new FloatRange(0.5f, 0.8f);
        smoke.StartRotation = new FloatRange(0f, 360f);
        smoke.StartColor = Color.FromHex(0x8A847E, 0.36f);
        smoke.StartColorAlt = Color.FromHex(0xB4ACA4, 0.3f);
        smoke.SizeOverLifeStart = 0.7f;
        smoke.SizeOverLifeEnd = 2.6f;
        smoke.ColorOverLifeStart = new Color(1, 1, 1, 0.8f);
        smoke.ColorOverLifeEnd = FadeOut;
        return ps;
    }

    /// <summary>A short star of light at a gun's mouth along the parent's forward, with a few sparks.</summary>
    public static ParticleSystem MuzzleFlash(SceneObject parent)
    {
        var art = ArtLibrary.Of(parent.Host);
        var ps = Make(parent, "MuzzleFlash", Quaternion.Identity, art.MuzzleFlash, additive: true, max: 2);
        Burst(ps, 0.15f, 2);
        ps.SimulationSpace = SimulationSpace.Local;
        ps.Shape = EmitterShape.Point;
        ps.StartSpeed = new FloatRange(0.4f, 1f);
        ps.StartLifetime = new FloatRange(0.05f, 0.08f);
        ps.StartSize = new FloatRange(0.5f, 0.75f);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.StartColor = Color.FromHex(0xFFF2C8);
        ps.SizeOverLifeStart = 0.8f;
        ps.SizeOverLifeEnd = 1.3f;
        ps.ColorOverLifeEnd = new Color(1f, 0.6f, 0.2f, 0f);

        var sparks = Make(ps.Object, "Sparks", Quaternion.Identity, art.Spark, additive: true, max: 8);
        Burst(sparks, 0.15f, 6);
        sparks.ConeAngle = 14f;
        sparks.ShapeRadius = 0.02f;
        sparks.StartSpeed = new FloatRange(6f, 11f);
        sparks.StartLifetime = new FloatRange(0.08f, 0.16f);
        sparks.StartSize = new FloatRange(0.05f, 0.1f);
        sparks.StartColor = Color.FromHex(0xFFD890);
        sparks.ColorOverLifeEnd = new Color(1f, 0.5f, 0.1f, 0f);
        return ps;
    }

    /// <summary>A roaring cone of fire along the parent's forward (the winged creature's breath), about six units long.</summary>
    public static ParticleSystem BreathStream(SceneObject parent)
    {
        var art = ArtLibrary.Of(parent.Host);
        var ps = Make(parent, "BreathStream", Quaternion.Identity, art.Flame, additive: true, max: 52);
        ps.Looping = true;
        ps.Duration = 2f;
        ps.RateOverTime = 80f;
        ps.ConeAngle = 8f;
        ps.ShapeRadius = 0.1f;
        ps.StartSpeed = new FloatRange(9f, 11f);
        ps.StartLifetime = new FloatRange(0.45f, 0.6f);
        ps.StartSize = new FloatRange(0.45f, 0.65f);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.StartColor = Color.FromHex(0xFFF4C0);
        ps.StartColorAlt = Color.FromHex(0xFFC860);
        ps.Drag = 0.9f;
        ps.GravityModifier = -0.15f;
        ps.SizeOverLifeStart = 0.5f;
        ps.SizeOverLifeEnd = 3.2f;
        ps.ColorOverLifeStart = new Color(1f, 1f, 1f, 0.95f);
        ps.ColorOverLifeEnd = new Color(0.9f, 0.2f, 0.05f, 0f);
        // a white-hot core that fills the gaps between the tongues of flame
        var core = Make(ps.Object, "Core", Quaternion.Identity, art.SoftDot, additive: true, max: 20);
        core.Looping = true;
        core.Duration = 2f;
        core.RateOverTime = 60f;
        core.ConeAngle = 5f;
        core.ShapeRadius = 0.05f;
        core.StartSpeed = new FloatRange(8f, 10f);
        core.StartLifetime = new FloatRange(0.22f, 0.3f);
        core.StartSize = new FloatRange(0.35f, 0.5f);
        core.StartColor = Color.FromHex(0xFFE0A0, 0.8f);
        core.Drag = 0.9f;
        core.SizeOverLifeEnd = 2.4f;
        core.ColorOverLifeEnd = new Color(1f, 0.45f, 0.1f, 0f);
        return ps;
    }

    /// <summary>
    /// A red beam of <paramref name="length"/> units along the parent's forward, with a glow where it lands.
    /// Move the end with <c>line.SetPosition(1, localEnd)</c> and the glow's object with it.
    /// </summary>
    public static LineRenderer LaserBeam(SceneObject parent, float length = 8f)
    {
        var art = ArtLibrary.Of(parent.Host);
        var obj = parent.Scene.CreateObject("LaserBeam", parent.Transform);
        var line = obj.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SetPositions([Vector3.Zero, new Vector3(0, 0, -length)]);
        line.StartWidth = 0.16f;
        line.EndWidth = 0.12f;
        line.StartColor = Color.FromHex(0xFF6A50);
        line.EndColor = Color.FromHex(0xFF2A20, 0.85f);
        line.Material = art.Effect(art.LaserBeam);
        line.Additive = true;

        var glow = Make(obj, "Glow", Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), art.SoftDot, additive: true, max: 12);
        glow.Transform.LocalPosition = new Vector3(0, 0, -length);
        glow.Looping = true;
        glow.Duration = 1f;
        glow.RateOverTime = 14f;
        glow.Shape = EmitterShape.Cone;
        glow.ConeAngle = 60f;
        glow.ShapeRadius = 0.05f;
        glow.StartSpeed = new FloatRange(0.3f, 1.2f);
        glow.StartLifetime = new FloatRange(0.2f, 0.4f);
        glow.StartSize = new FloatRange(0.35f, 0.6f);
        glow.StartColor = Color.FromHex(0xFF5030);
        glow.SizeOverLifeEnd = 0.3f;
        glow.ColorOverLifeEnd = FadeOut;
        return line;
    }

    /// <summary>Gold coins that pop up, tumble and fall, with a glint (a reward picked up).</summary>
    public static ParticleSystem CoinBurst(SceneObject parent)
    {
        var art = ArtLibrary.Of(parent.Host);
        var ps = Make(parent, "CoinBurst", Upward, art.CoinParticle, additive: false, max: 14);
        Burst(ps, 1.5f, 12);
        ps.ConeAngle = 28f;
        ps.ShapeRadius = 0.1f;
        ps.StartSpeed = new FloatRange(3.2f, 5.2f);
        ps.StartLifetime = new FloatRange(0.9f, 1.3f);
        ps.StartSize = new FloatRange(0.22f, 0.3f);
        ps.StartRotation = new FloatRange(0f, 360f);
        ps.StartColor = Color.White;
        ps.StartColorAlt = Color.FromHex(0xFFE8A0);
        ps.GravityModifier = 1f;
        ps.ColorOverLifeStart = Color.White;
        ps.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);

        var glint = Make(ps.Object, "Glint", Quaternion.Identity, art.Spark, additive: true, max: 10);
        Burst(glint, 1.5f, 8);
        glint.Shape = EmitterShape.Sphere;
        glint.ShapeRadius = 0.2f;
        glint.StartSpeed = new FloatRange(0.6f, 1.6f);
        glint.StartLifetime = new FloatRange(0.3f, 0.6f);
        glint.StartSize = new FloatRange(0.18f, 0.3f);
        glint.StartColor = Color.FromHex(0xFFF2B0);
        glint.SizeOverLifeEnd = 0.2f;
        glint.ColorOverLifeEnd = FadeOut;
        return ps;
    }

    /// <summary>Fires an effect again from the start, with the smoke and sparks below it.</summary>
    public static void Replay(Component effect)
    {
        var list = new List<ParticleSystem>();
        effect.Object.CollectInChildren(list);
        foreach (var ps in list) ps.Restart();
    }

    /// <summary>Particles alive now in an effect and the systems below it.</summary>
    public static int LiveParticles(SceneObject effect)
    {
        var list = new List<ParticleSystem>();
        effect.CollectInChildren(list);
        int n = 0;
        foreach (var ps in list) n += ps.ParticleCount;
        return n;
    }

    internal static ParticleSystem Make(SceneObject parent, string name, Quaternion rotation, Texture texture, bool additive, int max)
    {
        var obj = parent.Scene.CreateObject(name, parent.Transform);
        obj.Transform.LocalRotation = rotation;
        var ps = obj.AddComponent<ParticleSystem>();
        ps.MaxParticles = max;
        ps.Material = ArtLibrary.Of(parent.Host).Effect(texture);
        ps.Additive = additive;
        return ps;
    }

    /// <summary>One burst at the start of a cycle that does not loop.</summary>
    internal static void Burst(ParticleSystem ps, float duration, int count)
    {
        ps.Looping = false;
        ps.Duration = duration;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
    }
}
