using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>A one-time cut-in camera shown when the player walks in.</summary>
public class EnemyCamera : Behaviour
{
    public SceneObject? camera1;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || !camera1.Exists()) return;
        camera1!.SetActive(true);
        SceneObject.Destroy(camera1, 2);
    }
}
