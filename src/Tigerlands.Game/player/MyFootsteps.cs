using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>A paw touching walkable ground restarts the footstep sound of its audio source.</summary>
public class MyFootsteps : Behaviour
{
    static readonly string[] GroundTags = ["Tarren", "Road", "Street", "Grass"];

    protected override void OnTriggerEnter(Collider other)
    {
        if (Array.IndexOf(GroundTags, other.Tag) < 0) return;
        var sound = GetComponent<AudioSource>();
        if (sound == null) return;
        sound.Enabled = false;
        sound.Enabled = true;
    }
}
