namespace Tigerlands.Engine.Tests.Interface;

/// <summary>The layout keeps its search for canvases between frames: every way a canvas comes or goes still shows.</summary>
public class CanvasSearchTests
{
    public enum Change { NewCanvasDeepInTheWorld, CanvasSwitchedOff, HolderDeactivated, HolderActivated, CanvasDestroyed, NewRoot }

    [Theory]
    [InlineData(Change.NewCanvasDeepInTheWorld, true)]
    [InlineData(Change.CanvasSwitchedOff, false)]
    [InlineData(Change.HolderDeactivated, false)]
    [InlineData(Change.HolderActivated, true)]
    [InlineData(Change.CanvasDestroyed, false)]
    [InlineData(Change.NewRoot, true)]
    public void A_canvas_that_comes_or_goes_is_seen_by_the_next_layout(Change change, bool shown)
    {
        using var f = new UiFixture();
        var scene = f.Host.Scenes.Active;
        var world = scene.CreateObject("World");
        var holder = scene.CreateObject("Holder", scene.CreateObject("Branch", world.Transform).Transform);
        Canvas? extra = null;
        if (change != Change.NewCanvasDeepInTheWorld && change != Change.NewRoot)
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
        }
        f.Frame();
        Assert.Equal(shown, f.Ui.Canvases.Contains(extra!));
        Assert.Contains(f.Canvas, f.Ui.Canvases);
    }
}
