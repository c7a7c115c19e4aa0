/*
 * Builds a small fight scene with a main camera, a corner map and wolves, runs frames, and checks
 * where the overhead bars end up on a 1920 x 1080 screen. Tests place wolves through
 * Fight.WolfUnder, which works back from a wanted screen point to a spot on the ground, then call
 * Fight.Frames and read the marker's holder: its rectangle, its active state and its sibling
 * index. Frames must come before rectangles are read, because it ends with the interface layout.
 * The screen size given to the host, the camera ray and the layout has to stay the same, or the
 * bars would be measured on a different screen from the one the wolves were placed for.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Enemies;

/// <summary>
/// Real wolves with their markers, a camera looking down on them and the corner map, laid out by the
/// interface at 1920 x 1080: what the player would see of the bars.
/// </summary>
public class OverheadMarkerLayoutTests
{
    sealed class Fight : IDisposable
    {
        public readonly CombatScene S = new();
        public readonly Camera Camera;
        public readonly MinimapView Map;
        public readonly InterfaceSystem Ui;

        /// <summary>
        /// Pitch is in degrees below the horizon: the negative turn about X tips the view down. The
        /// default of 25 looks down on nearby ground, while 10 looks far across it, which squeezes
        /// distant wolves together on screen.
        /// </summary>
        public Fight(float pitchDegrees = 25)
        {
            ScreenInfo.Of(S.Host).SetSize(1920, 1080);
            Ui = InterfaceSystem.Of(S.Host);
            var cam = S.Scene.CreateObject("Camera");
            cam.Tag = Camera.MainTag;
            Camera = cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 4, 10);
            cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitchDegrees * MathF.PI / 180f);
            Map = S.Scene.CreateObject("Minimap").AddComponent<MinimapView>();
            Map.Corner = ScreenCorner.TopRight;
            Map.Player = S.PlayerMain.Transform;
        }

        /// <summary>A wolf standing where its marker's anchor shows at <paramref name="screen"/>.</summary>
        public EnemyAIAgent WolfUnder(Vector2 screen)
        {
            // The wolf has to exist before it can be placed, since the height of its marker's
            // anchor is read from the finished object.
            var wolf = EnemyAnimals.Wolf(S.Scene, null, Vector3.Zero);
            wolf.EnemyAttack = false;
            float lift = Marker(wolf).anchor!.LocalPosition.Y;
            var ray = Camera.ScreenPointToRay(screen, 1920, 1080);
            // Solves origin.Y + t * direction.Y = lift for the point where the ray passes at
            // anchor height. With the origin at height 4, an anchor at 2 and a direction Y of
            // -0.25, t is (2 - 4) / -0.25 = 8. The screen point must give a ray that points down
            // towards the anchor's height; a level ray would divide by zero.
            float t = (lift - ray.Origin.Y) / ray.Direction.Y;
            // Keeps X and Z of the point found and drops Y to the ground, so the anchor, not the
            // wolf's feet, shows at the screen point.
            wolf.Transform.Position = ray.GetPoint(t) with { Y = 0 };
            return wolf;
        }

        public static OverheadMarker Marker(EnemyAIAgent e) => e.GetComponent<OverheadMarker>()!;

        /// <summary>
        /// The holder is the interface object that carries one wolf's bar; hiding, stacking and
        /// overlap are all judged on it.
        /// </summary>
        public static RectLayout Holder(EnemyAIAgent e) => Marker(e).holder!;

        /// <summary>Runs frames, then lays the interface out as the painter does.</summary>
        public void Frames(int n)
        {
            S.Frames(n);
            Ui.Layout(1920, 1080);
        }

        public void Dispose() => S.Dispose();
    }

    /// <summary>
    /// Strict comparisons let rectangles share an edge: one ending at X 100 and one starting at X
    /// 100 do not overlap.
    /// </summary>
    static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void A_pack_in_a_heap_gets_bars_that_do_not_cover_each_other_with_the_nearest_on_top()
    {
        // Looking far over the ground: four wolves one behind the other, from about 12 to 30 away, whose heads
        // land within a few pixels of each other on screen.
        using var f = new Fight(pitchDegrees: 10);
        // Lower on the screen means nearer on the ground, so the pack runs from nearest (580) to
        // farthest (480). The width check further down relies on this order.
        var pack = new[] { new Vector2(960, 580), new Vector2(966, 530), new Vector2(950, 500), new Vector2(970, 480) }
            .Select(f.WolfUnder).ToArray();
        f.Frames(2);

        var rects = pack.Select(w => Fight.Holder(w).ScreenRect).ToArray();
        Assert.All(pack, w => Assert.True(Fight.Holder(w).Object.ActiveInHierarchy));
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(Overlap(rects[i], rects[j]), $"bars {i} and {j} overlap: {rects[i]} {rects[j]}");
        // Farther is smaller.
        Assert.True(rects[0].Width > rects[3].Width, $"{rects[0].Width} vs {rects[3].Width}");

        // Siblings are drawn in index order, so the farthest wolf must have the lowest index and
        // the nearest the highest.
        var camPos = f.Camera.Transform.Position;
        var byDistance = pack.OrderByDescending(w => Vector3.Distance(w.Transform.Position, camPos)).ToArray();
        var bySibling = pack.OrderBy(w => Fight.Holder(w).Transform.GetSiblingIndex()).ToArray();
        Assert.Equal(byDistance, bySibling);
        var drawn = f.Ui.Elements.Select(e => e.Layout).ToList();
        // Finds the last drawn element lying under a wolf's holder, or -1 when nothing of its bar
        // is drawn. Sibling order alone would not show that the painter follows it, so the nearest
        // wolf's last element must also come after those of the rest of the pack.
        int LastDrawn(EnemyAIAgent w) => drawn.FindLastIndex(l => l.Transform.IsChildOf(Fight.Holder(w).Transform));
        Assert.All(pack, w => Assert.True(LastDrawn(w) >= 0));
        Assert.Equal(pack.Max(LastDrawn), LastDrawn(byDistance[^1]));
    }

    [Fact]
    public void Bars_are_drawn_nearest_on_top_again_after_the_wolves_change_places()
    {
        using var f = new Fight(pitchDegrees: 10);
        var pack = new[] { new Vector2(960, 580), new Vector2(966, 530), new Vector2(950, 500), new Vector2(970, 480), new Vector2(700, 520) }
            .Select(f.WolfUnder).ToArray();
        f.Frames(2);
        var camPos = f.Camera.Transform.Position;
        // Compares the order by distance with the order by sibling index; it reads current
        // positions on each call, so it serves both before and after the swap.
        void DrawnFarthestFirst()
        {
            var byDistance = pack.OrderByDescending(w => Vector3.Distance(w.Transform.Position, camPos)).ToArray();
            var bySibling = pack.OrderBy(w => Fight.Holder(w).Transform.GetSiblingIndex()).ToArray();
            Assert.Equal(byDistance, bySibling);
        }
        DrawnFarthestFirst();
        // The nearest and the farthest swap, the middle ones turn round: every bar changes rank but one.
        var at = pack.Select(w => w.Transform.Position).ToArray();
        // Entry i names the old place that wolf i takes: wolf 0 goes to where wolf 3 stood and
        // wolf 3 to where wolf 0 stood, while wolf 4 stays. The positions were copied out first,
        // so no move overwrites one still to be read.
        int[] to = [3, 2, 1, 0, 4];
        for (int i = 0; i < pack.Length; i++) pack[i].Transform.Position = at[to[i]];
        f.Frames(2);
        DrawnFarthestFirst();
    }

    [Fact]
    public void Bars_hide_when_their_wolf_leaves_the_view_instead_of_sticking_to_its_edge()
    {
        using var f = new Fight();
        var wolf = f.WolfUnder(new Vector2(960, 600));
        var holder = Fight.Holder(wolf);
        f.Frames(2);
        Assert.True(holder.Object.ActiveSelf);

        // Each turn replaces the whole rotation, so the camera also looks level here. The half
        // turn matters apart from the side turns: a point behind a camera can still project to
        // coordinates inside the screen.
        foreach (var yaw in new[] { 60f, -60f, 180f })
        {
            f.Camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            f.Frames(1);
            Assert.False(holder.Object.ActiveSelf, $"shown with the camera turned {yaw}°");
        }
        // Restores the constructor's default pitch, and the same holder must show again.
        f.Camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -25f * MathF.PI / 180f);
        f.Frames(1);
        Assert.True(holder.Object.ActiveSelf);
    }

    [Fact]
    public void No_bar_is_drawn_over_the_corner_map()
    {
        using var f = new Fight();
        var (centre, radius) = f.Map.Layout(1920, 1080);
        // Half a radius from the centre lies inside the map's circle, so this wolf's bar would
        // fall on the map.
        var under = f.WolfUnder(centre + new Vector2(0, radius * 0.5f));
        var clear = f.WolfUnder(new Vector2(960, 600));
        f.Frames(2);
        Assert.False(Fight.Holder(under).Object.ActiveSelf);
        Assert.True(Fight.Holder(clear).Object.ActiveSelf);
        Assert.All(f.Ui.Elements, e =>
        {
            // The holders share a parent, so this keeps the check to marker elements and passes
            // over the map's own graphics.
            if (!e.Layout.Transform.IsChildOf(Fight.Holder(clear).Transform.Parent!)) return;
            var r = e.Layout.ScreenRect;
            // Clamping the centre into the rectangle gives the rectangle's point nearest to it.
            // With a centre X of 1800 and a rectangle from 900 to 1000, the clamp gives 1000 and
            // dx is 800. A centre inside the rectangle gives 0 for both and fails the check.
            float dx = centre.X - Math.Clamp(centre.X, r.X, r.XMax), dy = centre.Y - Math.Clamp(centre.Y, r.Y, r.YMax);
            Assert.True(dx * dx + dy * dy > radius * radius, $"{e.Graphic.Object.Name} at {r} is on the map");
        });

        // With the map hidden the bar comes back.
        f.Map.Object.SetActive(false);
        f.Frames(1);
        Assert.True(Fight.Holder(under).Object.ActiveSelf);
    }
}
