using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Keeps its button's shortcut (and so the key shown on it) on the key the player chose for an action.</summary>
public sealed class BoundShortcut : Behaviour
{
    public string Action = "";

    protected override void OnStart() => Refresh();

    public void Refresh()
    {
        if (GetComponent<Button>() is { } b && KeyBindings.Find(Action) != null) b.ShortcutKey = KeyBindings.Get(Action);
    }
}
