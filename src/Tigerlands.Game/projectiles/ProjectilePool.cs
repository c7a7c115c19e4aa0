using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// Copies of short-lived shots (bullets, missiles, hit effects), kept for reuse: a copy that ends is parked far
/// below the world, asleep and unseen, instead of being destroyed, and the next shot of the same template
/// takes it. Parking keeps its rigid body in the physics world, so a steady fire builds and frees nothing.
/// One pool per scene, on an object of its own.
/// </summary>
public sealed class ProjectilePool : Behaviour
{
    /// <summary>Where parked copies wait: far below any ground, each in a cell of its own.</summary>
    public static readonly Vector3 ParkingOrigin = new(0, -2000, 0);

    sealed class Entry
    {
        public required SceneObject Copy;
        public required SceneObject Template;
        public RigidBody? Body;
        public MeshRenderer[] Renderers = [];
        public ParticleSystem[] Effects = [];
        public OnParticleBulletCollision? Projectile;
        public float ReleaseAt;
        public bool Live;
        public int Slot;
    }

    readonly Dictionary<SceneObject, Stack<Entry>> free = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<SceneObject, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Entry> live = [];
    int slots;

    /// <summary>Copies in flight.</summary>
    public int LiveCount => live.Count;

    /// <summary>Copies of <paramref name="template"/> in flight.</summary>
    public int LiveCountOf(SceneObject template)
    {
        int n = 0;
        foreach (var e in live)
            if (e.Template == template) n++;
        return n;
    }

    /// <summary>Copies made so far (live and parked).</summary>
    public int CopyCount => entries.Count;

    /// <summary>The pool of <paramref name="scene"/>, made at its first use.</summary>
    public static ProjectilePool For(Scene scene)
    {
        if (last != null && !last.IsDestroyed && last.Object.Scene == scene) return last;
        for (int i = 0; i < scene.Roots.Count; i++)
            if (scene.Roots[i] is { Name: PoolName } root && root.GetComponent<ProjectilePool>() is { } found) return last = found;
        return last = scene.CreateObject(PoolName).AddComponent<ProjectilePool>();
    }

    static ProjectilePool? last;

    const string PoolName = "Projectile Pool";

    /// <summary>
    /// A live copy of <paramref name="template"/> at the pose given, ended after <paramref name="lifetime"/> seconds
    /// of game time (or earlier by <see cref="Release"/>).
    /// </summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation, float lifetime)
    {
        if (!free.TryGetValue(template, out var stack)) free[template] = stack = new Stack<Entry>();
        var e = stack.Count > 0 ? stack.Pop() : null;
        // A parked copy destroyed from outside (its scene going, a stray Destroy) is forgotten.
        while (e != null && e.Copy.IsDestroyed)
        {
            entries.Remove(e.Copy);
            e = stack.Count > 0 ? stack.Pop() : null;
        }
        e ??= Make(template, position, rotation);
        e.Copy.Transform.SetPositionAndRotation(position, rotation);
        if (!e.Copy.ActiveSelf) e.Copy.SetActive(true);
        foreach (var r in e.Renderers) r.Enabled = true;
        if (e.Body != null)
        {
            e.Body.Velocity = Vector3.Zero;
            e.Body.AngularVelocity = Vector3.Zero;
            e.Body.WakeUp();
        }
        foreach (var fx in e.Effects)
        {
            fx.Clear();
            fx.Play();
        }
        if (e.Projectile != null) e.Projectile.Live = true;
        e.ReleaseAt = Time.Now + lifetime;
        e.Live = true;
        live.Add(e);
        return e.Copy;
    }

    Entry Make(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var copy = SceneObject.Instantiate(template, null, position, rotation);
        var e = new Entry
        {
            Copy = copy,
            Template = template,
            Body = copy.GetComponent<RigidBody>(),
            Renderers = copy.GetComponentsInChildren<MeshRenderer>(true),
            Effects = copy.GetComponentsInChildren<ParticleSystem>(true),
            Projectile = copy.GetComponent<OnParticleBulletCollision>(),
            Slot = slots++,
        };
        if (e.Projectile != null) e.Projectile.Pool = this;
        entries[copy] = e;
        return e;
    }

    /// <summary>Whether <paramref name="copy"/> came from this pool.</summary>
    public bool Owns(SceneObject copy) => entries.ContainsKey(copy);

    /// <summary>Whether <paramref name="copy"/> is in flight.</summary>
    public bool IsLive(SceneObject copy) => entries.TryGetValue(copy, out var e) && e.Live;

    /// <summary>Ends a copy now: it is parked until the next shot of its template. Copies not of this pool are destroyed.</summary>
    public void Release(SceneObject copy)
    {
        if (!entries.TryGetValue(copy, out var e))
        {
            SceneObject.Destroy(copy);
            return;
        }
        if (!e.Live) return;
        int i = live.IndexOf(e);
        if (i >= 0)
        {
            live[i] = live[^1];
            live.RemoveAt(live.Count - 1);
        }
        Park(e);
    }

    void Park(Entry e)
    {
        e.Live = false;
        if (e.Projectile != null) e.Projectile.Live = false;
        foreach (var r in e.Renderers) r.Enabled = false;
        foreach (var fx in e.Effects) fx.Stop(true);
        int cellX = e.Slot % 64, cellZ = e.Slot / 64;
        e.Copy.Transform.SetPositionAndRotation(ParkingOrigin + new Vector3(cellX * 4, 0, cellZ * 4), Quaternion.Identity);
        if (e.Body != null)
        {
            e.Body.Velocity = Vector3.Zero;
            e.Body.AngularVelocity = Vector3.Zero;
            e.Body.Sleep();
        }
        free[e.Template].Push(e);
    }

    protected override void OnUpdate()
    {
        float now = Time.Now;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var e = live[i];
            if (now < e.ReleaseAt) continue;
            live[i] = live[^1];
            live.RemoveAt(live.Count - 1);
            Park(e);
        }
    }
}
