/*
 * Checks that the interface's list of canvases follows changes in the scene once earlier frames
 * have settled. A case builds a nested holder, places or withholds a second canvas, runs three
 * frames, makes one change, then runs another frame and looks for that canvas in the list. The
 * fixture's own canvas must be listed both before and after the change, so an emptied list cannot
 * pass for a canvas that rightly went.
 */
namespace Tigerlands.Engine.Tests.Interface;

/// <summary>The layout keeps its search for canvases between frames: every way a canvas comes or goes still shows.</summary>
public class CanvasSearchTests
{
    /// <summary>
    /// Steers the test twice: the scene built before the settling frames and the change made after
    /// them. A value not named in the set-up conditions starts with a canvas on the holder.
    /// </summary>
    public enum Change
    {
        NewCanvasDeepInTheWorld, CanvasSwitchedOff, HolderDeactivated, HolderActivated, CanvasDestroyed, NewRoot,
        BareRootsComeAndGo, CanvasRootMovedUnderNewRoot, NewRootWithCanvasAmongBareOnes,
    }

    [Theory]
    [InlineData(Change.NewCanvasDeepInTheWorld, true)]
    [InlineData(Change.CanvasSwitchedOff, false)]
    [InlineData(Change.HolderDeactivated, false)]
    [InlineData(Change.HolderActivated, true)]
    [InlineData(Change.CanvasDestroyed, false)]
    [InlineData(Change.NewRoot, true)]
    [InlineData(Change.BareRootsComeAndGo, true)]
    [InlineData(Change.CanvasRootMovedUnderNewRoot, true)]
    [InlineData(Change.NewRootWithCanvasAmongBareOnes, true)]
    public void A_canvas_that_comes_or_goes_is_seen_by_the_next_layout(Change change, bool shown)
    {
        using var f = new UiFixture();
        var scene = f.Host.Scenes.Active;
        var world = scene.CreateObject("World");
        var holder = scene.CreateObject("Holder", scene.CreateObject("Branch", world.Transform).Transform);
        Canvas? extra = null;
        // This canvas sits on a root of its own, so the later SetParent takes one root away while
        // another appears.
        if (change == Change.CanvasRootMovedUnderNewRoot) extra = scene.CreateObject("Own").AddComponent<Canvas>();
        else if (change != Change.NewCanvasDeepInTheWorld && change != Change.NewRoot && change != Change.NewRootWithCanvasAmongBareOnes)
        {
            extra = holder.AddComponent<Canvas>();
            if (change == Change.HolderActivated) holder.SetActive(false);
        }
        for (int i = 0; i < 3; i++) f.Frame();
        Assert.Contains(f.Canvas, f.Ui.Canvases);
        switch (change)
        {
            case Change.NewCanvasDeepInTheWorld: extra = holder.AddComponent<Canvas>(); break;
            case Change.CanvasSwitchedOff: extra!.Enabled = false; break;
            case Change.HolderDeactivated: holder.SetActive(false); break;
            case Change.HolderActivated: holder.SetActive(true); break;
            case Change.CanvasDestroyed: SceneObject.Destroy(extra!.Object); f.Frame(); break;
            case Change.NewRoot: extra = Tigerlands.Engine.Interface.Ui.Canvas(scene, "late"); break;
            case Change.BareRootsComeAndGo:
                // Effects come and go as roots in play: the roots differ every frame, the canvases do not.
                var spawned = new List<SceneObject>();
                for (int frame = 0; frame < 6; frame++)
                {
                    for (int k = 0; k < 4; k++) spawned.Add(scene.CreateObject($"Blood {frame} {k}"));
                    // From frame 2 the four roots made two frames earlier go: indexes 0 to 3 at
                    // frame 2, 12 to 15 at frame 5. Four come as four go, so the number of roots
                    // holds steady while the set differs.
                    if (frame >= 2) for (int k = 0; k < 4; k++) SceneObject.Destroy(spawned[(frame - 2) * 4 + k]);
                    f.Frame();
                    Assert.Equal([f.Canvas, extra!], f.Ui.Canvases.Where(c => c == f.Canvas || c == extra));
                }
                break;
            case Change.CanvasRootMovedUnderNewRoot:
                extra!.Transform.SetParent(scene.CreateObject("Carrier").Transform);
                break;
            case Change.NewRootWithCanvasAmongBareOnes:
                scene.CreateObject("Blood");
                // This frame lets the layout see the first bare root before two more arrive
                // together, with the canvas on the second.
                f.Frame();
                scene.CreateObject("More blood");
                extra = scene.CreateObject("Late").AddComponent<Canvas>();
                break;
        }
        f.Frame();
        Assert.Equal(shown, f.Ui.Canvases.Contains(extra!));
        Assert.Contains(f.Canvas, f.Ui.Canvases);
    }
}
