using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// On the instruction panel: closing the panel switches the intro camera rig off. The rig asks for the panel
/// every frame once its flight is over, so it must be gone the moment the player closes it.
/// </summary>
public sealed class IntroEndsWithInstruction : Behaviour
{
    public SceneObject? Rig;

    protected override void OnDisable()
    {
        // Only a rig that has started: the panel is also hidden while the scene is being put together.
        if (Rig != null && Rig.GetComponent<Cinematic>() is { Started: true }) Rig.SetActive(false);
    }
}
