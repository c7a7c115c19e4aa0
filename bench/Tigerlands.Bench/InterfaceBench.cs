/*
 * Builds a HUD with a panel on top, then drives it with a scripted mouse. Run sets everything up
 * and calls Frame 200 times as a warm-up before timing it. Frame feeds the input, steps the host
 * and rebuilds the draw list, in that order, so each step sees that frame's pointer. The one draw
 * list is passed to every call.
 */
using System.Diagnostics;
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Bench;

/// <summary>Cost of a gameplay HUD per frame: the pointer pass (inside the frame) and building the draw list.</summary>
public static class InterfaceBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 3000;
        using var host = new GameHost();
        var devices = new ScriptedInputBackend();
        // Replaces the input backend before the first step, so the pointer comes from Frame's
        // script.
        InputSystem.Of(host).Backend = devices;
        var ui = InterfaceSystem.Of(host);
        var canvas = Ui.Canvas(host.Scenes.Active, "HUD");
        var root = canvas.Transform;
        Ui.Bar(root, "Health", Ui.TopLeft, new Vector2(40, 40), new Vector2(500, 40));
        Ui.Text(root, "Coins", Money.Format(40000) + "$", Ui.TopRight, new Vector2(-40, 40), new Vector2(400, 70), 52);
        Ui.Text(root, "Objectives", "Find the cubs and bring them home before the night falls", Ui.Top, new Vector2(0, 120), new Vector2(900, 120));
        Ui.Stick(root, "Stick", Ui.BottomLeft, new Vector2(80, -80));
        string[] names = ["Fire", "Fire2", "Fire3", "Jump", "Switch"];
        for (int i = 0; i < names.Length; i++)
            Ui.InputButton(root, names[i], names[i], names[i], Ui.BottomRight, new Vector2(-80 - i * 190, -80));
        // The eight buttons share four keys: Power0 and Power4 both get D1, Power3 and Power7 the
        // key three after it.
        for (int i = 0; i < 8; i++)
            Ui.Button(root, "Power" + i, "P" + i, Ui.Right, new Vector2(-60, -400 + i * 110), new Vector2(120, 100), null, Key.D1 + i % 4);
        var popup = Ui.Panel(root, "Pause", Ui.Center, Vector2.Zero, new Vector2(900, 600));
        for (int i = 0; i < 4; i++) Ui.Button(popup.Transform, "B" + i, "Button " + i, Ui.Top, new Vector2(0, 60 + i * 130));

        var list = new UiDrawList();
        for (int i = 0; i < 200; i++) Frame(host, devices, ui, list, i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(host, devices, ui, list, i);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The list still holds the last frame's result, so these counts describe that frame only.
        Console.WriteLine($"interface: {ui.Elements.Count} graphics, {list.Items.Count} draw items, {list.Vertices.Count} vertices");
        Console.WriteLine($"interface: {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us per frame (host step + draw list), {bytes / frames} bytes allocated per frame");
        return 0;
    }

    static void Frame(GameHost host, ScriptedInputBackend devices, InterfaceSystem ui, UiDrawList list, int i)
    {
        // Moves one pixel right and down per frame and jumps back at the ends of its ranges, x
        // from 400 to 1199 and y from 300 to 699.
        devices.MoveMouse(400 + i % 800, 300 + i % 400);
        if (i % 30 == 0) devices.PressMouse();
        // Each press is held for five steps. The warm-up ends at frame 199, after the release at
        // 185, so timing starts with the mouse up.
        if (i % 30 == 5) devices.ReleaseMouse();
        host.Step(1f / 60f);
        ui.BuildDrawList(1920, 1080, list);
    }
}
