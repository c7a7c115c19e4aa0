using System.Numerics;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;
using Tigerlands.Engine.Rendering;

namespace Tigerlands.Engine.Effects;

public enum SimulationSpace { World, Local }
public enum EmitterShape { Point, Cone, Sphere }

/// <summary>One live particle. Positions and velocities are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    public float StartSize;
    public float Age;
    public float Lifetime;
    public float Rotation;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Life01 => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}

/// <summary>A number of particles emitted at one moment of a cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Emits, moves and retires particles in game time (time scale 0 freezes them). Particles leave along
/// the object's forward (-Z). The pool is allocated once for <see cref="MaxParticles"/>; a full pool
/// drops new particles. The effects system simulates every enabled system once per frame.
/// </summary>
public sealed class ParticleSystem : Component
{
    Particle[] pool = [];
    int count;
    bool playing, emitting;
    float cycleTime, delayLeft, emitCarry;
    int nextBurst;
    uint rng;
    int maxParticles = 1000;
    // A copy starts out sharing its original's pool and bursts until it takes its own.
    [NonSerialized] bool ownStorage;

    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnEnable { get; set; } = true;
    public float StartDelay { get; set; }
    public FloatRange StartLifetime { get; set; } = 5f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;
    public FloatRange StartRotation { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>A second colour; each particle starts at a random mix of the two.</summary>
    public Color? StartColorAlt { get; set; }
    /// <summary>Multiplier of world gravity (-9.81 on Y).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public bool EmissionEnabled { get; set; } = true;
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; private set; } = [];

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;
    /// <summary>Half angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Radius of the cone's base or of the sphere.</summary>
    public float ShapeRadius { get; set; } = 0.5f;

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;
    public bool UseUnscaledTime { get; set; }

    /// <summary>Size factor at birth and at death (linear in between).</summary>
    public float SizeOverLifeStart { get; set; } = 1f;
    public float SizeOverLifeEnd { get; set; } = 1f;
    /// <summary>Colour factor at birth and at death (linear in between); fade out with an end alpha of 0.</summary>
    public Color ColorOverLifeStart { get; set; } = Color.White;
    public Color ColorOverLifeEnd { get; set; } = Color.White;

    /// <summary>Texture and blending of the billboards; null uses a soft round dot.</summary>
    public Material? Material { get; set; }
    /// <summary>Light adds up (fire, sparks) instead of covering (smoke, dust).</summary>
    public bool Additive { get; set; }

    /// <summary>Particles test the world through <see cref="IParticleCollisionQuery"/> and die where they hit.</summary>
    public bool Collides { get; set; }
    public LayerMask CollisionMask { get; set; } = LayerMask.Everything;

    /// <summary>A particle hit an object (also sent as the message "OnParticleCollision" to this object).</summary>
    public event Action<ParticleSystem, SceneObject, Vector3>? ParticleHit;

    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Max(1, value);
            if (pool.Length != 0 && pool.Length != maxParticles)
            {
                var old = pool;
                pool = new Particle[maxParticles];
                count = Math.Min(count, maxParticles);
                Array.Copy(old, pool, count);
            }
        }
    }

    /// <summary>The lifetime scale: with a constant lifetime, the lifetime in seconds. Setting it rescales the range.</summary>
    public float LifetimeMultiplier
    {
        get => StartLifetime.Max;
        set
        {
            var l = StartLifetime;
            StartLifetime = l.Max > 0f ? l.Scaled(value / l.Max) : new FloatRange(value);
        }
    }

    /// <summary>Emitting, or not yet past its duration (a stopped system is not playing even while its last particles live).</summary>
    public bool IsPlaying => playing;
    /// <summary>Playing, or still showing particles.</summary>
    public bool IsAlive => playing || count > 0;
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, count);
    /// <summary>Seconds into the current cycle.</summary>
    public float Time01 => Duration <= 0 ? 0 : cycleTime / Duration;

    /// <summary>
    /// Where this system's random sequence stands. A copy draws it from the host's random when first shown;
    /// an effect shown again in place of a new copy sets it the same way, so that it plays as that copy would.
    /// </summary>
    public uint Seed
    {
        get => rng;
        set => rng = value;
    }

    public void Play()
    {
        EnsurePool();
        if (playing) return;
        playing = true;
        emitting = true;
        cycleTime = 0f;
        nextBurst = 0;
        emitCarry = 0f;
        delayLeft = StartDelay;
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        if (clear) count = 0;
    }

    public void Clear() => count = 0;

    /// <summary>Stop, clear and play from the start.</summary>
    public void Restart()
    {
        Stop(clear: true);
        Play();
    }

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        EnsurePool();
        var world = Transform.LocalToWorld;
        for (int i = 0; i < n; i++) Spawn(world);
    }

    protected override void OnCreate()
    {
        rng = (uint)Host.Random.Next(1, int.MaxValue);
        TakeOwnStorage();
    }

    /// <summary>
    /// Gives a copy its own pool and bursts now instead of when it is first shown: a copy made ahead while
    /// loading then allocates nothing when it plays.
    /// </summary>
    public void TakeOwnStorage()
    {
        if (ownStorage) return;
        ownStorage = true;
        pool = pool.Length == maxParticles ? (Particle[])pool.Clone() : new Particle[maxParticles];
        Bursts = [.. Bursts];
        Host.TryGet<EffectsSystem>()?.Reserve();
    }

    protected override void OnDestroy()
    {
        if (ownStorage) Host.TryGet<EffectsSystem>()?.Release();
    }

    protected override void OnEnable()
    {
        RenderWorld.Add(EffectsSystem.Of(Host).particles, this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        EffectsSystem.Of(Host).particles.Remove(this);
        Stop(clear: true);
    }

    void EnsurePool()
    {
        if (pool.Length != maxParticles) pool = new Particle[maxParticles];
        if (rng == 0) rng = 0x9E3779B9u;
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the effects system calls this).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || (count == 0 && !playing)) return;
        var world = Transform.LocalToWorld;

        // age and move
        var gravity = new Vector3(0f, -9.81f * GravityModifier * dt, 0f);
        if (SimulationSpace == SimulationSpace.Local && GravityModifier != 0f)
            gravity = Vector3.TransformNormal(gravity, Transform.WorldToLocal);
        float dragFactor = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var query = Collides ? Host.TryGet<IParticleCollisionQuery>() : null;
        for (int i = 0; i < count;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * dragFactor;
            var next = p.Position + p.Velocity * dt;
            if (query != null)
            {
                var from = SimulationSpace == SimulationSpace.Local ? Vector3.Transform(p.Position, world) : p.Position;
                var to = SimulationSpace == SimulationSpace.Local ? Vector3.Transform(next, world) : next;
                if (query.Cast(from, to, CollisionMask, out var hit, out var point) && hit != Object)
                {
                    pool[i] = pool[--count];
                    ParticleHit?.Invoke(this, hit, point);
                    Object.SendMessage("OnParticleCollision", hit);
                    continue;
                }
            }
            p.Position = next;
            i++;
        }

        if (!playing) return;
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }

        // emit across the step, cycle by cycle (a long step may wrap a looping cycle)
        for (int guard = 0; dt > 0f && emitting && guard < 64; guard++)
        {
            float step = Duration > 0f ? MathF.Min(dt, Duration - cycleTime) : dt;
            float end = cycleTime + step;
            while (nextBurst < Bursts.Count && Bursts[nextBurst].Time <= end)
            {
                if (EmissionEnabled) for (int k = 0; k < Bursts[nextBurst].Count; k++) Spawn(world);
                nextBurst++;
            }
            if (EmissionEnabled && RateOverTime > 0f)
            {
                emitCarry += RateOverTime * step;
                int n = (int)emitCarry;
                emitCarry -= n;
                for (int k = 0; k < n; k++) Spawn(world);
            }
            cycleTime = end;
            dt -= step;
            if (Duration > 0f && cycleTime >= Duration)
            {
                if (Looping)
                {
                    cycleTime = 0f;
                    nextBurst = 0;
                }
                else emitting = false;
            }
        }
        if (!emitting && count == 0) playing = false;
    }

    void Spawn(in Matrix4x4 world)
    {
        if (count >= pool.Length) return;
        Vector3 pos, dir;
        switch (Shape)
        {
            case EmitterShape.Sphere:
                dir = RandomUnit();
                pos = dir * (ShapeRadius * MathF.Cbrt(Next()));
                break;
            case EmitterShape.Cone:
            {
                float a = Next() * MathF.Tau;
                float r = MathF.Sqrt(Next());
                var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                pos = new Vector3(offset.X * ShapeRadius, offset.Y * ShapeRadius, 0f);
                float spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathUtil.Deg2Rad);
                dir = Vector3.Normalize(new Vector3(offset.X * spread, offset.Y * spread, -1f));
                break;
            }
            default:
                pos = Vector3.Zero;
                dir = -Vector3.UnitZ;
                break;
        }
        var v = dir * StartSpeed.Lerp(Next());
        if (SimulationSpace == SimulationSpace.World)
        {
            pos = Vector3.Transform(pos, world);
            v = Vector3.TransformNormal(v, world);
        }
        var c = StartColorAlt is { } alt ? Color.Lerp(StartColor, alt, Next()) : StartColor;
        pool[count++] = new Particle
        {
            Position = pos,
            Velocity = v,
            StartColor = c,
            StartSize = StartSize.Lerp(Next()),
            Lifetime = MathF.Max(1e-3f, StartLifetime.Lerp(Next())),
            Rotation = StartRotation.Lerp(Next()),
        };
    }

    /// <summary>The size and colour of a particle now.</summary>
    public void Evaluate(in Particle p, out float size, out Color color)
    {
        float t = p.Life01;
        size = p.StartSize * (SizeOverLifeStart + (SizeOverLifeEnd - SizeOverLifeStart) * t);
        color = p.StartColor * Color.Lerp(ColorOverLifeStart, ColorOverLifeEnd, t);
    }

    /// <summary>A particle's position in the world.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == SimulationSpace.Local ? Vector3.Transform(p.Position, Transform.LocalToWorld) : p.Position;

    float Next()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng & 0xFFFFFF) / 16777216f;
    }

    Vector3 RandomUnit()
    {
        float z = Next() * 2f - 1f;
        float a = Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}

/// <summary>How colliding particles test the world; the physics layer provides it as a host service.</summary>
public interface IParticleCollisionQuery
{
    /// <summary>The first object on the segment <paramref name="from"/>-<paramref name="to"/>.</summary>
    bool Cast(Vector3 from, Vector3 to, LayerMask mask, out SceneObject hit, out Vector3 point);
}
