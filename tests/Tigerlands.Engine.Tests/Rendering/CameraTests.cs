/*
 * Pins down the camera's coordinate conventions: world to viewport, to screen pixels, back again,
 * and to rays and frustum planes. Each test builds its own host and poses a camera through
 * MakeCamera. Most compare one conversion with another or with hand-worked trigonometry, so a
 * change of axis direction or depth meaning in one method breaks its partners here. The last two
 * tests cover which camera the render world calls main and what the frustum culls.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Position is set before LookAt because the aim is worked out from where the object stands.
    /// The field of view is in degrees and vertical.
    /// </summary>
    static Camera MakeCamera(GameHost host, Vector3 position, Vector3 target, float fov = 60f)
    {
        var o = new SceneObject("cam", host.Scenes.Active);
        o.Transform.Position = position;
        o.Transform.LookAt(target);
        var c = o.AddComponent<Camera>();
        c.FieldOfView = fov;
        return c;
    }

    [Fact]
    public void A_point_straight_ahead_is_in_the_middle_of_the_view_at_its_distance()
    {
        using var host = new GameHost();
        var cam = MakeCamera(host, new Vector3(0, 0, 10), Vector3.Zero);
        var v = cam.WorldToViewport(Vector3.Zero, 16f / 9f);
        Assert.Equal(0.5f, v.X, 4);
        Assert.Equal(0.5f, v.Y, 4);
        // Z is the distance from the eye in world units, not a 0 to 1 depth: the camera at z = 10
        // sees the origin at 10.
        Assert.Equal(10f, v.Z, 3);
        var s = cam.WorldToScreen(Vector3.Zero, 1280, 720);
        Assert.Equal(new Vector2(640, 360), new Vector2(MathF.Round(s.X), MathF.Round(s.Y)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1280, 720)]
    [InlineData(3f, -2f, 4f, 1280, 720)]
    [InlineData(-7f, 5f, -30f, 800, 800)]
    [InlineData(1f, 1f, 20f, 1920, 1080)] // behind the camera
    public void A_projection_made_once_puts_points_where_the_viewport_does(float x, float y, float z, int width, int height)
    {
        using var host = new GameHost();
        var cam = MakeCamera(host, new Vector3(2, 3, 10), new Vector3(0, 1, 0), fov: 50f);
        var world = new Vector3(x, y, z);
        var v = cam.WorldToViewport(world, (float)width / height);
        // Y is flipped because viewport Y grows upward and screen Y downward: at height 720, a
        // viewport Y of 0.75 is row 180. Depth passes through unscaled.
        var expected = new Vector3(v.X * width, (1f - v.Y) * height, v.Z);
        var projection = cam.ScreenProjection(width, height);
        // The comparison is exact, without a tolerance, so the ready-made projection must follow
        // the same arithmetic as the viewport route, also for a point behind the camera.
        Assert.Equal(expected, Camera.ToScreen(projection, world, width, height));
        Assert.Equal(expected, cam.WorldToScreen(world, width, height));
    }

    [Fact]
    public void Viewport_runs_from_the_bottom_left_and_screen_from_the_top_left()
    {
        using var host = new GameHost();
        var cam = MakeCamera(host, new Vector3(0, 0, 10), Vector3.Zero);
        // up and to the right of the centre, seen from +Z looking at -Z
        var v = cam.WorldToViewport(new Vector3(1, 1, 0), 1f);
        Assert.True(v.X > 0.5f && v.Y > 0.5f);
        var s = cam.WorldToScreen(new Vector3(1, 1, 0), 800, 800);
        Assert.True(s.X > 400 && s.Y < 400);
        // the top edge of the view at distance d is tan(fov/2) * d above the axis
        var top = cam.WorldToViewport(new Vector3(0, MathF.Tan(30f * MathF.PI / 180f) * 10f, 0), 1f);
        // With 60 degrees and distance 10 the point is 5.77 units up, which is exactly the upper
        // edge.
        Assert.Equal(1f, top.Y, 3);
    }

    public static TheoryData<Vector3, Vector3, float> Poses => new()
    {
        { new Vector3(0, 0, 10), Vector3.Zero, 60f },
        { new Vector3(5, 8, -3), new Vector3(-2, 0, 4), 45f },
        { new Vector3(-20, 3, 7), new Vector3(10, 2, 7), 90f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_to_viewport_and_back_returns_the_point(Vector3 position, Vector3 target, float fov)
    {
        using var host = new GameHost();
        var cam = MakeCamera(host, position, target, fov);
        // The target lies on the view axis; the other two are off it, one near the target and one
        // about 30% of the way there, so errors that grow with offset or depth show.
        var points = new[] { target, target + new Vector3(1.5f, -0.7f, 0.3f), position + (target - position) * 0.3f + new Vector3(0.2f, 0.4f, 0f) };
        foreach (var p in points)
        {
            var v = cam.WorldToViewport(p, 1.6f);
            // The round trip needs v.Z as well as X and Y, and the same aspect ratio both ways;
            // 1280 by 800 below is also 1.6.
            var back = cam.ViewportToWorld(v, 1.6f);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
            var s = cam.WorldToScreen(p, 1280, 800);
            Assert.True(Vector3.Distance(p, cam.ScreenToWorld(s, 1280, 800)) < 1e-3f);
        }
    }

    [Fact]
    public void A_ray_through_a_pixel_passes_through_the_points_drawn_there()
    {
        using var host = new GameHost();
        var cam = MakeCamera(host, new Vector3(3, 4, 12), new Vector3(0, 1, 0));
        var target = new Vector3(-1.2f, 0.5f, 0.8f);
        var s = cam.WorldToScreen(target, 1280, 720);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y), 1280, 720);
        // The dot product gives the distance along the ray to the point closest to the target.
        // That holds only for a unit-length direction, which the last assertion checks.
        float t = Vector3.Dot(target - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(t), target) < 1e-3f);
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_first_enabled()
    {
        using var host = new GameHost();
        var a = MakeCamera(host, Vector3.UnitZ, Vector3.Zero);
        var b = MakeCamera(host, Vector3.UnitX, Vector3.Zero);
        // A step runs before the main camera is first read and again after one is disabled, while
        // the tag change is expected to count without a step.
        host.Step(0.02f);
        Assert.Same(a, RenderWorld.Of(host).MainCamera);
        b.Object.Tag = Camera.MainTag;
        Assert.Same(b, RenderWorld.Of(host).MainCamera);
        b.Enabled = false;
        host.Step(0.02f);
        Assert.Same(a, RenderWorld.Of(host).MainCamera);
    }

    [Fact]
    public void Frustum_keeps_boxes_in_view_and_drops_those_behind_or_beyond_the_far_plane()
    {
        using var host = new GameHost();
        var cam = MakeCamera(host, new Vector3(0, 0, 10), Vector3.Zero);
        cam.FarClip = 100f;
        var f = Frustum.FromMatrix(cam.ViewProjection(1f));
        Assert.True(f.Intersects(new Bounds(Vector3.Zero, Vector3.One)));
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, 20), Vector3.One)));
        // The eye is at z = 10, so this box is about 105 units away, past the far clip of 100.
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, -95), Vector3.One)));
        Assert.False(f.Intersects(new Bounds(new Vector3(40, 0, 0), Vector3.One)));
        // Same centre as the dropped box, but the second argument is a half-size, so this one
        // reaches from x = 0 to 80 and enters the view, which is 5.77 units to each side at that
        // distance.
        Assert.True(f.Intersects(new Bounds(new Vector3(40, 0, 0), new Vector3(40, 1, 1))));
    }
}
