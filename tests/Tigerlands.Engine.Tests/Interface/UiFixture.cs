using System.Numerics;

namespace Tigerlands.Engine.Tests.Interface;

/// <summary>A host with scripted devices, an interface and one full-screen canvas at the reference size.</summary>
sealed class UiFixture : IDisposable
{
    public readonly GameHost Host = new();
    public readonly ScriptedInputBackend Devices = new();
    public readonly InputSystem Input;
    public readonly InterfaceSystem Ui;
    public readonly Canvas Canvas;

    public UiFixture(int width = 1920, int height = 1080)
    {
        Input = InputSystem.Of(Host);
        Input.Backend = Devices;
        Ui = InterfaceSystem.Of(Host);
        Devices.SetScreen(width, height);
        Canvas = Tigerlands.Engine.Interface.Ui.Canvas(Host.Scenes.Active, "canvas");
    }

    public Transform Root => Canvas.Transform;

    /// <summary>A plain raycast-target image at a fixed rectangle (canvas units from the top left).</summary>
    public UiImage Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var l = Tigerlands.Engine.Interface.Ui.Element(parent, name, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return l.Object.AddComponent<UiImage>();
    }

    public void Frame() => Host.Step(1f / 60f);

    /// <summary>Left-clicks at a screen point: press in one frame, release in the next.</summary>
    public void Click(float x, float y)
    {
        Devices.MoveMouse(x, y).PressMouse();
        Frame();
        Devices.ReleaseMouse();
        Frame();
    }

    public void Dispose() => Host.Dispose();
}
