using System.Numerics;

namespace Tigerlands.Engine.Tests.Physics;

/// <summary>
/// The same scene stepped the same way comes out the same, to the bit, whatever other worlds made meanwhile:
/// tests and hosts run side by side in one process, and a play-through must not hang on its neighbours.
/// </summary>
public class PhysicsRepeatTests
{
    /// <summary>A heap of boxes and balls dropped onto a floor, with <paramref name="between"/> run before each body.</summary>
    static Vector3[] Heap(Action between)
    {
        using var s = new PhysicsTestScene();
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var bodies = new List<RigidBody>();
        var rnd = new Random(3);
        for (int i = 0; i < 40; i++)
        {
            between();
            var at = new Vector3((float)rnd.NextDouble() * 3 - 1.5f, 1 + i * 0.6f, (float)rnd.NextDouble() * 3 - 1.5f);
            Collider c = i % 2 == 0 ? s.Box("box " + i, at, new Vector3(0.8f, 0.5f, 0.6f)) : s.Sphere("ball " + i, at, 0.35f);
            bodies.Add(s.Body(c));
        }
        s.Steps(240);
        return bodies.Select(b => b.Position).ToArray();
    }

    [Fact]
    public void A_heap_settles_the_same_though_other_worlds_made_bodies_in_between()
    {
        var alone = Heap(() => { });
        using var other = new PhysicsTestScene();
        int k = 0;
        var beside = Heap(() =>
        {
            // Another world's bodies take ids in between, as a test running beside this one would.
            var c = other.Sphere("other " + k, new Vector3(k++ * 3, 0, 0), 0.5f);
            other.Body(c, gravity: false);
        });
        Assert.Equal(alone, beside);
    }

    [Fact]
    public async Task Heaps_stepped_in_several_worlds_at_once_settle_as_one_alone()
    {
        var alone = Heap(() => { });
        for (int round = 0; round < 3; round++)
        {
            var runs = Enumerable.Range(0, 4).Select(_ => Task.Run(() => Heap(() => { }))).ToArray();
            foreach (var r in await Task.WhenAll(runs)) Assert.Equal(alone, r);
        }
    }
}
