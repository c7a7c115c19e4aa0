using System.Numerics;

namespace Tigerlands.Engine.Tests.Physics;

/// <summary>A host with a physics world and helpers to place bodies; steps at the fixed step.</summary>
sealed class PhysicsTestScene : IDisposable
{
    public readonly GameHost Host = new();
    public readonly PhysicsWorld World;

    public PhysicsTestScene()
    {
        World = PhysicsWorld.Of(Host);
    }

    public SceneObject Make(string name, Vector3 position, int layer = 0)
    {
        var o = new SceneObject(name, Host.Scenes.Active);
        o.Layer = layer;
        o.Transform.Position = position;
        return o;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var c = Make(name, position, layer).AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var c = Make(name, position, layer).AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public RigidBody Body(Collider c, float mass = 1f, bool gravity = true, bool kinematic = false)
    {
        var rb = c.Object.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        rb.IsKinematic = kinematic;
        return rb;
    }

    /// <summary>A height field of <paramref name="n"/> × <paramref name="n"/> samples over size × size from a height function.</summary>
    public TerrainCollider Terrain(Vector3 corner, float size, int n, Func<float, float, float> height, int layer = 0)
    {
        var t = Make("Terrain", corner, layer).AddComponent<TerrainCollider>();
        var h = new float[n * n];
        float cell = size / (n - 1);
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                h[z * n + x] = height(x * cell, z * cell);
        t.SetHeights(h, n, n, size, size);
        return t;
    }

    /// <summary>Runs exactly <paramref name="n"/> physics steps of the fixed step.</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) World.PhysicsStep(Host.Time.FixedDeltaTime);
    }

    /// <summary>A frame with no physics step: pending destroys take effect.</summary>
    public void Frame() => Host.Step(0f);

    public void Dispose() => Host.Dispose();
}

/// <summary>Records trigger and contact callbacks as text.</summary>
sealed class EventLog : Behaviour
{
    public readonly List<string> Events = [];
    public readonly List<Contact> Contacts = [];
    protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    protected override void OnContact(Contact contact)
    {
        Contacts.Add(contact);
        Events.Add("contact " + contact.Other.Name);
    }
}
