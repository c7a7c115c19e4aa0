/*
 * Tests the height field collider and the wheel collider in small physics scenes. Rays against a
 * hilly field are compared with a slow search over its triangles, which shares nothing with the
 * query but the samples and the way the cells are split. Interpolated heights are checked on a
 * one-cell plane whose values can be worked out by hand, and malformed height data must throw. The
 * wheel test runs one body through three phases that build on each other: settling on its springs,
 * driving and braking.
 */
using System.Numerics;

namespace Tigerlands.Engine.Tests.Physics;

public class TerrainColliderTests
{
    /// <summary>
    /// The field is sampled in coordinates measured from its own corner, so x and z here are not
    /// world positions.
    /// </summary>
    static float Hills(float x, float z) => 3f * MathF.Sin(x * 0.21f) * MathF.Cos(z * 0.17f) + 0.05f * x;

    /// <summary>The nearest hit over every triangle of the field, wound as the field winds them.</summary>
    static float BruteForce(TerrainCollider t, Vector3 o, Vector3 d, float max)
    {
        // Infinity stands for a miss: the caller turns it into the expected hit flag with
        // IsFinite.
        float best = float.PositiveInfinity;
        var origin = t.Transform.Position;
        float cx = t.SizeX / (t.SamplesX - 1), cz = t.SizeZ / (t.SamplesZ - 1);
        Vector3 P(int x, int z) => origin + new Vector3(x * cx, t.GetSample(x, z), z * cz);
        for (int z = 0; z < t.SamplesZ - 1; z++)
            for (int x = 0; x < t.SamplesX - 1; x++)
            {
                // Both triangles share the diagonal from (x, z) to (x + 1, z + 1). Splitting along
                // the other diagonal would give different heights inside a cell whose corners are
                // not in one plane.
                foreach (var (a, b, c) in new[] { (P(x, z), P(x, z + 1), P(x + 1, z + 1)), (P(x, z), P(x + 1, z + 1), P(x + 1, z)) })
                {
                    var e1 = b - a; var e2 = c - a;
                    var p = Vector3.Cross(d, e2);
                    float det = Vector3.Dot(e1, p);
                    // A determinant near zero means that the ray runs along the triangle's plane,
                    // and dividing by it would give meaningless values. Its sign is not tested, so
                    // triangles are hit from below as well as from above.
                    if (MathF.Abs(det) < 1e-9f) continue;
                    var tv = o - a;
                    float u = Vector3.Dot(tv, p) / det;
                    var q = Vector3.Cross(tv, e1);
                    float v = Vector3.Dot(d, q) / det;
                    float dist = Vector3.Dot(e2, q) / det;
                    // u and v are the weights of corners b and c; the hit is inside when neither
                    // is negative and their sum is at most 1.
                    if (u >= 0 && v >= 0 && u + v <= 1 && dist >= 0 && dist <= max) best = MathF.Min(best, dist);
                }
            }
        return best;
    }

    public static IEnumerable<object[]> Rays()
    {
        // The fixed seed gives the same 40 rays on each run, so a failing case can be repeated.
        var rng = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            // Origins span -10 to 60 in x and z while the field covers -3 to 47 and 2 to 52, so
            // some rays can start beside it and miss.
            var o = new Vector3(rng.NextSingle() * 70 - 10, 4 + rng.NextSingle() * 10, rng.NextSingle() * 70 - 10);
            var d = Vector3.Normalize(new Vector3(rng.NextSingle() * 2 - 1, -0.05f - rng.NextSingle(), rng.NextSingle() * 2 - 1));
            yield return [o.X, o.Y, o.Z, d.X, d.Y, d.Z];
        }
        yield return [25f, 20f, 25f, 0f, -1f, 0f];     // straight down
        yield return [-5f, 1f, 10f, 1f, 0f, 0f];       // level, through the hills
        yield return [10f, -20f, 10f, 0f, 1f, 0f];     // from below
    }

    [Theory]
    [MemberData(nameof(Rays))]
    public void Ray_matches_a_brute_force_test_of_every_triangle(float ox, float oy, float oz, float dx, float dy, float dz)
    {
        using var s = new PhysicsTestScene();
        var t = s.Terrain(new Vector3(-3, 1, 2), 50, 26, Hills);
        var o = new Vector3(ox, oy, oz);
        var d = Vector3.Normalize(new Vector3(dx, dy, dz));
        float expected = BruteForce(t, o, d, 200f);
        bool hit = s.World.Raycast(o, d, out var h, 200f);
        Assert.Equal(float.IsFinite(expected), hit);
        if (!hit) return;
        Assert.Equal(expected, h.Distance, 3);
        Assert.Same(t, h.Collider);
        // This holds for the ray from below too: the normal is the surface's own and is not turned
        // towards the ray.
        Assert.True(h.Normal.Y > 0f, "the field faces up");
        Assert.Equal(t.SampleHeight(h.Point), h.Point.Y, 3);
    }

    [Fact]
    public void Height_is_interpolated_on_the_triangles_and_missing_outside()
    {
        using var s = new PhysicsTestScene();
        // The corners are 0, 2, 4 and 6 high and lie in one plane, so both triangles give the same
        // slope and normal.
        var t = s.Terrain(new Vector3(10, 0, 10), 2, 2, (x, z) => x + 2 * z); // one cell: a plane
        Assert.True(t.TryGetHeight(10.5f, 11f, out float h, out var n));
        Assert.Equal(0.5f + 2f, h, 4);
        Assert.Equal(Vector3.Normalize(new Vector3(-1, 1, -2)), n, new Vector3Comparer(1e-4f));
        Assert.False(t.TryGetHeight(9f, 11f, out _, out _));
        Assert.Equal(6f, t.SampleHeight(new Vector3(50, 0, 50)), 4); // clamped to the far corner
    }

    /// <summary>
    /// The cases are three values for a 2 by 2 grid, a single sample that spans no cell, and a
    /// height that is not a number.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0, 0, 0 }, 2, 2)]
    [InlineData(new float[] { 0 }, 1, 1)]
    [InlineData(new float[] { 0, 0, float.NaN, 0 }, 2, 2)]
    public void Bad_height_data_is_refused_with_a_clear_error(float[] heights, int nx, int nz)
    {
        using var s = new PhysicsTestScene();
        var t = s.Make("T", Vector3.Zero).AddComponent<TerrainCollider>();
        var ex = Assert.Throws<ArgumentException>(() => t.SetHeights(heights, nx, nz, 10, 10));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
    }
}

public class WheelColliderTests
{
    [Fact]
    public void A_four_wheeled_body_rides_on_its_springs_and_drives_forward()
    {
        using var s = new PhysicsTestScene();
        s.Terrain(new Vector3(-100, 0, -100), 200, 41, (_, _) => 0f);
        var bike = s.Make("Bike", new Vector3(0, 1.2f, 0));
        bike.AddComponent<BoxCollider>().Size = new Vector3(1, 0.4f, 2);
        var rb = bike.AddComponent<RigidBody>();
        rb.Mass = 200f;
        var wheels = new List<WheelCollider>();
        foreach (var (x, z) in new[] { (-0.6f, -0.8f), (0.6f, -0.8f), (-0.6f, 0.8f), (0.6f, 0.8f) })
        {
            var w = s.Host.Scenes.Active.CreateObject("Wheel", bike.Transform);
            w.Transform.LocalPosition = new Vector3(x, -0.2f, z);
            var wc = w.AddComponent<WheelCollider>();
            wc.Spring = 20000f;
            wc.Damper = 2000f;
            wheels.Add(wc);
        }
        s.Steps(150);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        // Rest height: the springs carry the weight above the ground, the box never touches it.
        float y = bike.Transform.Position.Y;
        // The box reaches 0.2 below the body's centre, so at 0.5 or more its underside is at least
        // 0.3 above the ground.
        Assert.InRange(y, 0.5f, 0.95f);
        wheels[0].GetWorldPose(out var pos, out _);
        // The ground is at 0, so the centre of a wheel standing on it is one radius up.
        Assert.Equal(wheels[0].Radius, pos.Y, 0.05f);

        foreach (var w in wheels) w.MotorTorque = 150f;
        s.Steps(100);
        // Forward is negative Z, and equal torque on both sides should keep the body from drifting
        // along X.
        Assert.True(bike.Transform.Position.Z < -1f, $"moved to {bike.Transform.Position}");
        Assert.True(MathF.Abs(bike.Transform.Position.X) < 0.2f);

        foreach (var w in wheels) { w.MotorTorque = 0f; w.BrakeTorque = 2000f; }
        s.Steps(150);
        Assert.True(rb.Velocity.Length() < 0.2f, $"still moving {rb.Velocity}");
    }
}
