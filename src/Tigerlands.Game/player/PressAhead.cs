using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// Keeps a press made on an action button while an attack has it locked, and makes it as the button unlocks:
/// a player who taps the next bite a little early gets it as soon as the lock allows instead of losing it.
/// Only the latest press is kept, and for no longer than a lock lasts. Touches and clicks on the button, its
/// shortcut key, and presses routed through <see cref="Press"/> all count.
/// </summary>
public sealed class PressAhead : Behaviour
{
    /// <summary>The buttons whose locked presses are kept.</summary>
    public Button[] buttons = [];

    /// <summary>The controller whose attacks lock them.</summary>
    public DeerControllers? player;

    /// <summary>How long a kept press waits for its button at most, in game seconds: a little over a lock.</summary>
    public float keepSeconds = 1.25f;

    Button? held;
    float heldAt;

    /// <summary>The press waiting for its button, if any.</summary>
    public Button? Held => held;

    /// <summary>Clicks <paramref name="button"/> now, or keeps the press while it is locked.</summary>
    public void Press(Button button)
    {
        if (button.IsInteractable()) button.Click();
        else if (Locked(button)) Hold(button);
    }

    protected override void OnUpdate()
    {
        // The interface dropped presses on buttons that were already locked when they came; a press in the
        // frame the lock began is the one that locked it.
        if (player == null || !player.LockedThisFrame)
        {
            foreach (var b in buttons)
                if (Locked(b) && (ShortcutDown(b) || PointerPressedOn(b))) Hold(b);
        }
        if (held == null) return;
        if (!held.Exists() || Time.Now - heldAt > keepSeconds) held = null;
        else if (held.IsInteractable())
        {
            var b = held;
            held = null;
            b.Click();
        }
    }

    void Hold(Button b)
    {
        held = b;
        heldAt = Time.Now;
    }

    // Locked: shown but not taking presses (a hidden button is not locked, and keeps nothing).
    static bool Locked(Button b) => b.Exists() && b.Object.ActiveInHierarchy && !b.IsInteractable();

    bool ShortcutDown(Button b) => b.ShortcutKey != Key.None && Input.GetKeyDown(b.ShortcutKey);

    bool PointerPressedOn(Button b)
    {
        var ui = InterfaceSystem.Of(Host);
        foreach (var p in InputSystem.Of(Host).Pointers)
        {
            if (!p.PressedThisFrame) continue;
            var hit = ui.HitTest(p.Position);
            if (hit != null && hit.Transform.IsChildOf(b.Transform)) return true;
        }
        return false;
    }
}
