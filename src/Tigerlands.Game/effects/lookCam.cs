using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>A billboard: keeps its object facing the main camera (labels and bars above enemies).</summary>
public class lookCam : Behaviour
{
    protected override void OnLateUpdate()
    {
        if (Camera.Main is { } camera) Transform.LookAt(camera.Transform.Position);
    }
}
