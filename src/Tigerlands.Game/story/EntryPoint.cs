using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>A one-time entry gate: the player passing it hides it.</summary>
public class EntryPoint : Behaviour
{
    bool once;

    protected override void OnStart() => once = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!once || !StoryInterface.IsPlayer(other)) return;
        once = false;
        Object.SetActive(false);
    }
}
