/*
 * Checks how a line renderer stores its points and how a billboard batch turns them into a ribbon
 * of quads facing the camera. Make puts a renderer on a new object in the host's active scene, and
 * each test then sets points and reads them back, either from the renderer or as vertices in the
 * batch. No frames are stepped, so changes must show at once.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Engine.Tests.Effects;

public class LineRendererTests
{
    static LineRenderer Make(GameHost host)
    {
        var o = new SceneObject("line", host.Scenes.Active);
        return o.AddComponent<LineRenderer>();
    }

    [Fact]
    public void Growing_keeps_the_points_and_adds_origins_and_shrinking_hides_the_rest()
    {
        using var host = new GameHost();
        var l = Make(host);
        l.SetPositions([new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(3, 0, 0)]);
        l.PositionCount = 5;
        Assert.Equal(new Vector3(3, 0, 0), l.GetPosition(2));
        Assert.Equal(Vector3.Zero, l.GetPosition(4));
        l.PositionCount = 2;
        Assert.Throws<ArgumentOutOfRangeException>(() => l.GetPosition(2));
        l.PositionCount = 3;
        // Index 2 held (3, 0, 0) before the count dropped to 2, so growing again has to clear the
        // slot instead of uncovering the old value.
        Assert.Equal(Vector3.Zero, l.GetPosition(2)); // a point dropped earlier does not come back
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    public void Only_two_or_more_points_are_drawn(int count, bool drawable)
    {
        using var host = new GameHost();
        var l = Make(host);
        l.PositionCount = count;
        for (int i = 0; i < count; i++) l.SetPosition(i, new Vector3(i, 0, 0));
        Assert.Equal(drawable, l.IsDrawable);
        var batch = new BillboardBatch();
        // The camera is above a line running along X, so the view direction is never parallel to
        // the line and the ribbon has a sideways direction to widen in.
        batch.AddLine(l, new Vector3(0, 10, 0));
        // Each pair of neighbouring points makes one quad of four vertices, so 7 points give 6
        // quads and 24 vertices. With 0 or 1 points there is no segment, and nothing may be
        // written.
        Assert.Equal(drawable ? (count - 1) * 4 : 0, batch.VertexCount);
    }

    [Fact]
    public void Bad_indices_and_counts_are_refused()
    {
        using var host = new GameHost();
        var l = Make(host);
        Assert.Throws<ArgumentOutOfRangeException>(() => l.SetPosition(-1, Vector3.One));
        // A new renderer has no point at index 2, and SetPosition must refuse it rather than grow
        // the line.
        Assert.Throws<ArgumentOutOfRangeException>(() => l.SetPosition(2, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => l.PositionCount = -1);
    }

    [Fact]
    public void Local_points_follow_the_object_and_world_points_do_not()
    {
        using var host = new GameHost();
        var l = Make(host);
        l.SetPositions([Vector3.Zero, new Vector3(0, 0, -4)]);
        l.Transform.Position = new Vector3(10, 0, 0);
        // World space is the starting mode, so moving the object leaves the point alone. Once
        // switched to local, the same stored point is shifted by the object's position to (10, 0,
        // -4).
        Assert.Equal(new Vector3(0, 0, -4), l.WorldPosition(1));
        l.UseWorldSpace = false;
        Assert.Equal(new Vector3(10, 0, -4), l.WorldPosition(1));
        Assert.Equal(4f, l.Length, 4);
    }

    [Fact]
    public void The_ribbon_has_the_width_at_each_end_and_faces_the_camera()
    {
        using var host = new GameHost();
        var l = Make(host);
        l.SetPositions([Vector3.Zero, new Vector3(10, 0, 0)]);
        l.StartWidth = 2f;
        l.EndWidth = 0.5f;
        var batch = new BillboardBatch();
        batch.AddLine(l, new Vector3(5, 0, 20)); // camera in front, looking along -Z
        var p = batch.Positions;
        // Vertices 0 and 3 are the two edges at the start of the segment, 1 and 2 the two at its
        // end. Changing the corner order in the batch breaks these checks.
        Assert.Equal(2f, Vector3.Distance(p[0], p[3]), 4);
        Assert.Equal(0.5f, Vector3.Distance(p[1], p[2]), 4);
        // the ribbon spreads across Y, so its face points at the camera on +Z
        Assert.Equal(0f, p[0].Z, 4);
        Assert.Equal(0f, p[3].Z, 4);
    }
}
