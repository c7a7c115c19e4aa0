using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// Clicks the attack and jump buttons from the game's virtual buttons (left click, right click, the pad), so
/// mouse and gamepad play reaches the same locked buttons as touches do; a press on a locked one waits for it
/// with <see cref="Ahead"/>. A button's own key already pressed it as its shortcut this frame and is not
/// counted twice.
/// </summary>
public sealed class ControlKeys : Behaviour
{
    public Button? Attack1, Attack2, Jump;
    public PressAhead? Ahead;

    protected override void OnUpdate()
    {
        Press(Attack1, "Fire1");
        Press(Attack2, "Fire2");
        Press(Jump, "Jump");
    }

    void Press(Button? b, string name)
    {
        if (b == null || !Input.GetButtonDown(name)) return;
        if (b.ShortcutKey != Key.None && Input.GetKeyDown(b.ShortcutKey)) return;
        if (Ahead != null) Ahead.Press(b);
        else b.Click();
    }
}
